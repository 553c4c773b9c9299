using System.Numerics;
using Meridian.Desktop.Cli;
using Meridian.Desktop.Input;
using Meridian.Desktop.Loop;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Storage;
using Raylib_cs;

namespace Meridian.Desktop;

/// <summary>
/// The desktop game's start: reads the command line, loads the game while its window opens hidden, opens the data
/// folder and the services, then hands the window to the frame loop. The start runs in stages (<see cref="Start"/>);
/// each check that can stop it says why in one line and exits with its code, in this order: the command line, what
/// the window needs from the machine, the assets, the script, the data folder, a second copy, the window. Only this
/// layer touches the wall clock, the disk and the GPU.
/// </summary>
public static class DesktopHost
{
    public const string FontFile = "DejaVuSans.ttf";
    public const string Title = "Meridian";

    /// <summary>Exit code for a bad command line or an unusable data folder.</summary>
    public const int ExitUsage = 2;

    /// <summary>Exit code for a missing asset, a store that will not open or a window that will not start.</summary>
    public const int ExitFailure = 1;

    /// <summary>Exit code when another copy of the game already uses the data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    public const string ProgressFileName = "progress.db";

    /// <param name="args">The command line.</param>
    /// <param name="scenes">Builds the game's scene registry (loading its assets) before the data folder is touched.</param>
    /// <param name="firstScene">The scene to open first.</param>
    public static int Run(string[] args, Func<HostContext, SceneRegistry> scenes, string firstScene) =>
        Run(args, context => new GameContent(scenes(context)), firstScene);

    /// <param name="args">The command line.</param>
    /// <param name="game">Builds the game's scenes (loading its assets) and its script reader, before the data folder is touched.</param>
    /// <param name="firstScene">The scene to open first.</param>
    public static int Run(string[] args, Func<HostContext, GameContent> game, string firstScene)
    {
        Terminal.AttachOnWindows();
        // First of all, so that a polite kill (SIGTERM, Ctrl+C) at any moment of the start ends the game cleanly too.
        using var signals = StopSignals.Listen();
        using var lastResort = new LastResort(Console.Error).Install();
        try
        {
            return Start(args, game, firstScene, signals, lastResort);
        }
        catch (Exception e)
        {
            return lastResort.Report(e);
        }
    }

    private static int Start(string[] args, Func<HostContext, GameContent> game, string firstScene, StopSignals signals, LastResort lastResort)
    {
        using var start = new HostStart(game, signals, lastResort);
        return start.CommandLine(args)
            ?? start.Machine()
            ?? start.Assets()
            ?? start.Window()
            ?? start.AssetsLoaded()
            ?? start.FoldersAndLock()
            ?? start.Log()
            ?? start.WindowReady()
            ?? start.Settings()
            ?? start.Progress()
            ?? start.Loop(firstScene);
    }

    /// <summary>
    /// The start's stages, each run once in the order <see cref="Start"/> calls them. A stage returns the exit code
    /// that ends the start (having said why in one line), or null to go on; what it makes is kept for the stages
    /// after it. The window opens while the rest of the start's work runs beside it, one step after another on another
    /// thread (<see cref="Prepare"/>: the game's data, the script, the data folder and its lock, the progress), each
    /// step only once the one before it succeeded, so that nothing is written before the checks that come first. What
    /// the work finds is said by the stages, in their order, so the start's messages and exit codes are the same
    /// whichever work ends first.
    /// </summary>
    private sealed class HostStart(Func<HostContext, GameContent> game, StopSignals signals, LastResort lastResort) : IDisposable
    {
        // Each is set by the stage that makes it, before any stage that reads it runs.
        private HostOptions options = null!;
        private string assets = "", fontPath = "";
        private string? cacheFolder;
        private Task<(SettingsFile File, PlayerSettings Player)> settingsRead = null!;
        private Task<GameContent> loading = null!;
        private Task<Prepared> prepared = null!;
        private readonly ListLog early = new(), windowLog = new();
        private GameWindow? window;
        private string? windowProblem;
        private SettingsFile settingsFile = null!;
        private PlayerSettings player = null!;
        private int width, height;
        private GameContent content = null!;
        private ScriptFeed? script;
        private Prepared found = null!;
        private string? readOnly;
        private InstanceLock? instance;
        private FileLog log = null!;
        private int seed;
        private readonly Notices notices = new();
        private SettingsLink link = null!;
        private ProgressSlot store = null!;
        private bool progressTaken;

        /// <summary>The command line: its help, version or error printed, and --export-history run without a window.</summary>
        public int? CommandLine(string[] args)
        {
            var parsed = Cli.CommandLine.Parse(args, HostEnvironment.Current);
            if (parsed.Output != null)
                Console.Out.Write(parsed.Output);
            if (parsed.Error != null)
                Console.Error.WriteLine(parsed.Error);
            if (parsed.Options is not { } checkedOptions)
                return parsed.ExitCode;
            options = checkedOptions;
            if (options.ExportHistory is { } csv)
                return ExportHistory(options.DataDirectory, csv);
            return null;
        }

        /// <summary>
        /// What the window needs from the machine (its libraries, glibc, an OpenGL 3.3 context), checked before the
        /// window library is first loaded, since that library ends the process on a machine that cannot run it.
        /// </summary>
        public int? Machine() =>
            WindowNeeds.Missing(new WindowNeeds.ThisMachine()) is { } missing ? CannotStart.Report(missing, options.DataDirectory) : null;

        /// <summary>
        /// The interface font checked, then the settings and the game's data read in the background, before anything
        /// is written, so that a missing or damaged asset leaves the data folder alone and shows no window. The
        /// settings are only read here; a damaged file is kept under a new name once the run is sure to go on.
        /// </summary>
        public int? Assets()
        {
            assets = Path.Join(AppContext.BaseDirectory, "assets");
            fontPath = Path.Join(assets, "fonts", FontFile);
            if (!File.Exists(fontPath))
            {
                Console.Error.WriteLine($"meridian: the interface font '{fontPath}' is missing; rebuild or reinstall the game.");
                return ExitFailure;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            if (FontCheck.Problem(fontPath) is { } fontProblem)
            {
                Console.Error.WriteLine($"meridian: {fontProblem}; rebuild or reinstall the game.");
                return ExitFailure;
            }
            Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);

            var env = HostEnvironment.Current;
            cacheFolder = CacheFolder.Resolve(env);
            settingsRead = Task.Run(() =>
            {
                var file = SettingsFile.Load(Path.Join(options.ConfigDirectory, SettingsFile.FileName),
                    new PlayerSettings { Language = Languages.FromLocale(env.GetVariable("LC_ALL"), env.GetVariable("LC_MESSAGES"), env.GetVariable("LANG"), env.GetVariable("LANGUAGE")) });
                return (File: file, Player: ForThisRun(file.Player, options));
            });
            loading = Task.Run(() => game(new HostContext(options, assets, early)
            {
                Settings = settingsRead.GetAwaiter().GetResult().Player,
                CacheDirectory = cacheFolder,
            }));
            prepared = Task.Run(Prepare);
            return null;
        }

        /// <summary>
        /// What the start finds beside the window's opening, step by step, each only once those before it passed: the
        /// script read against the game's data, the data folder made and its lock taken, the progress opened.
        /// </summary>
        private sealed class Prepared
        {
            public Exception? LoadFailure;
            public bool StoppedWhileLoading;
            public ScriptFeed? Script;
            public string? ScriptProblem;
            public string? FolderProblem, ReadOnly;
            public InstanceLock? Lock;
            public bool AlreadyRunning;
            public OpenedProgress? Progress;
        }

        /// <summary>Why the progress is only read when the lock could not guard the data folder; null when it is guarded.</summary>
        private static string? Unguarded(InstanceLock? held) => held is { IsHeld: false, Problem: { } why }
            ? $"is only read: nothing keeps a second copy of the game off the data folder ({why})" : null;

        private Prepared Prepare()
        {
            var found = new Prepared();
            GameContent loaded;
            try
            {
                loaded = loading.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                found.LoadFailure = e;
                return found;
            }
            if (signals.Requested)
            {
                found.StoppedWhileLoading = true;
                return found;
            }
            if (options.Script != null)
            {
                if (loaded.Script == null)
                {
                    found.ScriptProblem = "this game has no scripted play.";
                    return found;
                }
                try
                {
                    found.Script = loaded.Script(options.Script);
                }
                catch (FormatException e)
                {
                    found.ScriptProblem = TerminalText.Escaped(e.Message);
                    return found;
                }
            }
            found.FolderProblem = DataFolder.Prepare(options.DataDirectory, out found.ReadOnly);
            if (found.FolderProblem != null)
                return found;
            if (!InstanceLock.TryAcquire(options.DataDirectory, out var acquired, DataFolder.RuntimeFolder(HostEnvironment.Current)))
            {
                found.AlreadyRunning = true;
                return found;
            }
            found.Lock = acquired;
            // Progress that is there is opened now; a first start's file is made only once the window is sure (a start
            // without a window leaves no progress behind). A stop asked for by now ends the start before it is touched.
            string progress = Path.Join(options.DataDirectory, ProgressFileName);
            if (!signals.Requested && File.Exists(progress))
                found.Progress = ProgressFiles.OpenOrRecover(progress, DateTime.Now, Unguarded(acquired));
            return found;
        }

        /// <summary>
        /// The window opened hidden while the game loads, at the size of this run's command line, then given the size
        /// remembered in the settings before it shows. A window that cannot be had is named later (<see cref="WindowReady"/>).
        /// </summary>
        public int? Window()
        {
            if (!options.Verbose)
                RaylibLog.SendTo(windowLog);
            window = GameWindow.Open(options.Width, options.Height, out windowProblem);
            (settingsFile, player) = settingsRead.GetAwaiter().GetResult();
            (width, height) = (options.Width, options.Height);
            if (!options.SizeGiven && settingsFile.Window is { } remembered)
            {
                width = Math.Clamp(remembered.Width, Cli.CommandLine.MinWidth, Cli.CommandLine.MaxSide);
                height = Math.Clamp(remembered.Height, Cli.CommandLine.MinHeight, Cli.CommandLine.MaxSide);
                window.Resize(width, height);
            }
            return null;
        }

        /// <summary>The game's data loaded, and the script read against it; a stop asked for while loading ends the start here.</summary>
        public int? AssetsLoaded()
        {
            found = prepared.GetAwaiter().GetResult();
            if (found.LoadFailure is { } e)
            {
                Console.Error.WriteLine($"meridian: the game's data did not load: {e.Message}");
                return ExitFailure;
            }
            content = loading.Result;
            if (found.StoppedWhileLoading)
                return 0; // asked to end while loading: nothing was written yet
            if (found.ScriptProblem != null)
            {
                Console.Error.WriteLine("meridian: --script: " + found.ScriptProblem);
                return ExitUsage;
            }
            script = found.Script;
            return null;
        }

        /// <summary>
        /// The data folder made and checked, and the lock that keeps a second copy of the game off it. A folder that
        /// cannot be written is played from all the same: the progress shows, and the banner says that nothing is saved.
        /// </summary>
        public int? FoldersAndLock()
        {
            readOnly = found.ReadOnly;
            if (found.FolderProblem is { } folderProblem)
            {
                Console.Error.WriteLine("meridian: " + folderProblem);
                return ExitUsage;
            }
            if (readOnly != null)
                Console.Error.WriteLine($"meridian: {readOnly}; play goes on, and nothing is saved.");
            if (found.AlreadyRunning)
            {
                Console.Error.WriteLine($"meridian: Meridian is already running with the data folder '{options.DataDirectory}'.");
                return ExitAlreadyRunning;
            }
            instance = found.Lock;
            return null;
        }

        /// <summary>The log in the data folder, with what was said before it opened, and the run's first lines.</summary>
        public int? Log()
        {
            log = new FileLog(Path.Join(options.DataDirectory, FileLog.FileName), TimeProvider.System, options.Verbose ? Console.Error : null);
            lastResort.Log = log;
            foreach (var line in early.Lines.Concat(windowLog.Lines))
                log.Info(line);
            if (!options.Verbose)
                RaylibLog.SendTo(log);
            if (readOnly != null)
                log.Warning($"The data folder cannot be written: {readOnly}.");
            if (instance is { IsHeld: false, Problem: { } lockProblem })
            {
                log.Warning("No guard against a second copy of the game: " + lockProblem);
                Console.Error.WriteLine("meridian: no guard against a second copy of the game: " + lockProblem);
            }
            seed = options.Seed ?? Random.Shared.Next();
            log.Info($"{Meridian.Game.GameVersion.Current} starts: data folder {options.DataDirectory}, settings {settingsFile.Path}, seed {seed}, window {width}x{height}{(player.Fullscreen ? " fullscreen" : "")}.");
            return null;
        }

        /// <summary>A window that could not be opened, named only now, after a bad command line, a bad data folder and a second copy.</summary>
        public int? WindowReady()
        {
            if (windowProblem == null)
                return null;
            log.Error("No window: " + windowProblem + ".");
            Console.Error.WriteLine("meridian: " + windowProblem + ".");
            // The progress was opened beside the window: it is closed unplayed, and a damaged file it kept is named.
            if (found.Progress is { } opened)
            {
                if (opened.MovedTo != null)
                    log.Warning($"The progress file was damaged ({opened.Problem?.Problem}); it was kept as {opened.MovedTo}.");
                opened.Store.Dispose();
                progressTaken = true;
            }
            return ExitFailure;
        }

        /// <summary>
        /// The settings file's notes logged, a damaged file kept under a new name, and the game's settings linked to the
        /// file. Screenshots and timing runs read the settings but never write them.
        /// </summary>
        public int? Settings()
        {
            bool savesSettings = options.ScreenshotPath == null && options.BenchFrames == null;
            foreach (var note in settingsFile.Notes)
                log.Info(note);
            if (settingsFile.Problem is { } settingsProblem)
            {
                log.Warning($"The settings file {settingsFile.Path} is not usable ({settingsProblem}); the defaults are used.");
                if (savesSettings)
                    KeepDamagedSettings();
            }
            link = new SettingsLink(settingsFile, savesSettings, log) { SaveFailed = notices.ShowSettingsNotSaved };
            if (content.Settings is { } gameSettings)
                link.Attach(gameSettings);
            return null;
        }

        private void KeepDamagedSettings()
        {
            try
            {
                if (settingsFile.KeepDamaged(DateTime.Now) is { } keptAs)
                {
                    log.Warning($"The damaged settings file was kept as {keptAs}.");
                    notices.ShowSettingsKept(keptAs);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The damaged settings file could not be kept under another name ({e.Message}); it is left as it is and not written over.");
            }
        }

        /// <summary>The progress opened (a damaged file kept under a new name), and the settings' reset of progress linked to it.</summary>
        public int? Progress()
        {
            progressTaken = true;
            // Without a working guard another copy may be writing the same file: this one only reads it.
            string? unguarded = Unguarded(instance);
            store = ReportProgress(found.Progress ?? ProgressFiles.OpenOrRecover(Path.Join(options.DataDirectory, ProgressFileName), DateTime.Now, unguarded),
                log, notices, options.Verbose);
            if (unguarded != null)
                Console.Error.WriteLine("meridian: your progress " + unguarded + "; nothing is saved in this run.");
            if (content.Settings is { } gameSettings)
                gameSettings.ResetProgress = ResetProgress;
            return null;
        }

        private ResetOutcome ResetProgress()
        {
            log.Info("Progress reset asked for: the progress file is closed and kept under a new name.");
            var reset = store.Reset(DateTime.Now);
            if (reset.Done)
                log.Info($"Progress reset at the player's request; the old progress was kept as {reset.KeptAs}.");
            else
                log.Warning($"Progress could not be reset: {reset.Problem}");
            return new ResetOutcome(reset.Done, reset.Done ? Path.GetFileName(reset.KeptAs!) : reset.Problem ?? "");
        }

        /// <summary>The sound, the analytics and the runtime made, and the frames played until the run ends; its exit code.</summary>
        public int Loop(string firstScene)
        {
            var sounds = new HostSounds(log, player.Loudness);
            AnalyticsReporter analytics = options.NoAnalytics
                ? new NullAnalytics()
                : new EventLog(Path.Join(options.DataDirectory, EventLog.FileName), TimeProvider.System, log);
            try
            {
                var mode = RunMode.For(options, log);
                var runtime = new Runtime(new RuntimeOptions
                {
                    Clock = mode.Clock,
                    Random = new SeededRandom(seed),
                    Analytics = analytics,
                    Sounds = sounds,
                    Store = store,
                    History = store,
                    Calendar = TimeProvider.System,
                    Clipboard = new SystemClipboard(),
                    Log = log,
                    Scenes = content.Scenes,
                    Texts = content.Texts ?? TextTable.Empty,
                    ScreenSize = new Vector2(options.Width, options.Height),
                });
                return new WindowLoop(options, mode, runtime, log, fontPath, notices, store, script, signals)
                {
                    Content = content,
                    Settings = link,
                    Sounds = sounds,
                    FullscreenAtStart = player.Fullscreen,
                    CacheFolder = cacheFolder,
                }.Run(window!, firstScene);
            }
            catch (Exception e)
            {
                return lastResort.Report(e);
            }
            finally
            {
                // Progress is written through as it changes; closing saves whatever a failed write left pending.
                sounds.Dispose();
                store.Dispose();
                if (store.Current.UnsavedCount + store.Current.UnsavedAnswerCount > 0)
                    Console.Error.WriteLine($"meridian: the last changes to your progress could not be saved: {store.Current.LastError?.Message}");
                log.Info("Meridian ends.");
            }
        }

        /// <summary>The log, the lock and the window, in the reverse of their opening, and what the work beside the window opened that no stage took.</summary>
        public void Dispose()
        {
            log?.Dispose();
            instance?.Dispose();
            if (prepared is { IsCompletedSuccessfully: true } && prepared.Result is var left)
            {
                if (!progressTaken)
                    left.Progress?.Store.Dispose();
                if (instance == null)
                    left.Lock?.Dispose();
            }
            window?.Dispose();
        }
    }

    /// <summary>
    /// --export-history: writes the data folder's answer history into a new CSV file and exits, without a window. The
    /// progress file is only read, so this may run beside a game that is playing.
    /// </summary>
    private static int ExportHistory(string dataDirectory, string csvPath)
    {
        string progress = Path.Join(dataDirectory, ProgressFileName);
        if (!File.Exists(progress))
        {
            Console.Error.WriteLine($"meridian: --export-history: there is no progress file '{progress}' (nothing has been played with this data folder; see --data-dir).");
            return ExitUsage;
        }
        try
        {
            var written = HistoryExport.ToFile(progress, csvPath,
                key => CatalogueCountries.ByKey.TryGetValue(key, out var c) ? new ExportedCountry(c.Alpha2, c.DisplayName) : null);
            Console.Out.WriteLine($"meridian: answers written to '{Path.GetFullPath(csvPath)}': {written.Rows}."
                + (written.Unreadable > 0 ? $" Rows of the progress file that could not be read, left out: {written.Unreadable}." : ""));
            return 0;
        }
        catch (ProgressFileException e)
        {
            Console.Error.WriteLine($"meridian: --export-history: the progress file '{progress}' cannot be read: {e.Message}");
            return ExitFailure;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("meridian: --export-history: " + e.Message);
            return ExitUsage;
        }
    }

    /// <summary>The stored settings with this run's command line over them: --theme, --lang, --mute, and --size or --fullscreen for the window.</summary>
    internal static PlayerSettings ForThisRun(PlayerSettings stored, HostOptions options) => stored with
    {
        Theme = options.Theme ?? stored.Theme,
        Language = options.Language ?? stored.Language,
        Muted = options.Mute || stored.Muted,
        Fullscreen = options.Fullscreen || (!options.SizeGiven && stored.Fullscreen),
    };

    private static string Listed(IReadOnlyDictionary<string, int> values) =>
        string.Join(' ', values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));

    /// <summary>
    /// The progress opened (or a damaged file kept under a new name and fresh progress started), told to the player. The slot
    /// it returns reports the failures of every store it opens, the fresh one after a reset too.
    /// </summary>
    /// <param name="trace">With --verbose: also log what was read at the start and every save that returned, so
    /// that a test can tell a confirmed write from one in flight. Nothing is traced otherwise.</param>
    private static ProgressSlot ReportProgress(OpenedProgress progress, ILog log, Notices notices, bool trace)
    {
        if (progress.OrphanKeptAs != null)
            log.Warning($"A write-ahead journal lay beside no progress file; it was kept as {progress.OrphanKeptAs} before new progress was started.");
        if (progress.IsNewer)
            log.Warning($"The progress file was made by a newer Meridian ({progress.Problem?.Message}); it is shown and not saved until the game is updated.");
        if (progress.MovedTo != null)
        {
            log.Warning($"The progress file was damaged ({progress.Problem?.Problem}); it was kept as {progress.MovedTo} and new progress was started.");
            notices.ShowProgressKept(progress.MovedTo);
        }
        if (!progress.IsSaving)
            log.Warning($"Progress is not being saved: {progress.Problem?.Message ?? progress.Store.LastError?.Message}");
        ResilientStore Reported(ResilientStore store)
        {
            int unreadable = (store.Inner as IAnswerTable)?.UnreadableAnswers ?? 0;
            log.Info($"Answer history: {store.Answers.Count} read" + (unreadable > 0 ? $", {unreadable} unreadable (left in the file as they are)." : "."));
            // The first failure of a run of them is logged in full; the rest would only fill the log with the same.
            bool failing = false;
            store.WriteFailed += e =>
            {
                if (!failing)
                    log.Error("A progress write failed; the game goes on and tries again at each change.", e);
                failing = true;
            };
            store.WritesResumed += () =>
            {
                failing = false;
                log.Info("Progress is being saved again.");
            };
            if (trace)
            {
                try
                {
                    log.Info($"Progress read: {Listed(store.ReadAll())}; answers {store.Answers.Count}.");
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException)
                {
                    log.Info($"Progress read: cannot be listed ({e.Message}).");
                }
                store.Saved += (values, answers) => log.Info($"Progress saved: {Listed(values)}; answers {answers}.");
            }
            return store;
        }
        Reported(progress.Store);
        return new ProgressSlot(progress, Reported);
    }
}
