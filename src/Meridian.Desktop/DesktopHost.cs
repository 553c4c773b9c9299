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
/// folder and the services, then hands the window to the frame loop. Each check that can stop the start says why
/// in one line and exits with its code, in this order: the command line, the assets, the script, the data folder,
/// a second copy, the window. Only this layer touches the wall clock, the disk and the GPU.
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
        var parsed = CommandLine.Parse(args, HostEnvironment.Current);
        if (parsed.Output != null)
            Console.Out.Write(parsed.Output);
        if (parsed.Error != null)
            Console.Error.WriteLine(parsed.Error);
        if (parsed.Options is not { } options)
            return parsed.ExitCode;
        if (options.ExportHistory is { } csv)
            return ExportHistory(options.DataDirectory, csv);
        // Before the window library is first loaded, which ends the process on a machine that cannot run it.
        if (WindowNeeds.Missing(new WindowNeeds.ThisMachine()) is { } missing)
            return CannotStart.Report(missing, options.DataDirectory);

        string assets = Path.Join(AppContext.BaseDirectory, "assets");
        string fontPath = Path.Join(assets, "fonts", FontFile);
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

        // The settings and then the game's data load while the window opens, hidden, and before anything is written,
        // so that a missing or damaged asset leaves the data folder alone and shows no window. The settings are only
        // read here; a damaged file is kept under a new name once the run is sure to go on.
        var env = HostEnvironment.Current;
        var settingsRead = Task.Run(() =>
        {
            var file = SettingsFile.Load(Path.Join(options.ConfigDirectory, SettingsFile.FileName),
                new PlayerSettings { Language = Languages.FromLocale(env.GetVariable("LC_ALL"), env.GetVariable("LC_MESSAGES"), env.GetVariable("LANG")) });
            return (File: file, Player: ForThisRun(file.Player, options));
        });
        var early = new ListLog();
        var loading = Task.Run(() => game(new HostContext(options, assets, early) { Settings = settingsRead.GetAwaiter().GetResult().Player }));
        var windowLog = new ListLog();
        if (!options.Verbose)
            RaylibLog.SendTo(windowLog);
        // Opened at the size of this run's command line; a size remembered in the settings is given to it before it shows.
        using var window = GameWindow.Open(options.Width, options.Height, out string? windowProblem);
        var (settingsFile, player) = settingsRead.GetAwaiter().GetResult();
        var (width, height) = (options.Width, options.Height);
        if (!options.SizeGiven && settingsFile.Window is { } remembered)
        {
            width = Math.Clamp(remembered.Width, CommandLine.MinWidth, CommandLine.MaxSide);
            height = Math.Clamp(remembered.Height, CommandLine.MinHeight, CommandLine.MaxSide);
            window.Resize(width, height);
        }
        GameContent content;
        try
        {
            content = loading.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"meridian: the game's data did not load: {e.Message}");
            return ExitFailure;
        }
        if (signals.Requested)
            return 0; // asked to end while loading: nothing was written yet
        var registry = content.Scenes;
        ScriptFeed? script = null;
        if (options.Script != null)
        {
            if (content.Script == null)
            {
                Console.Error.WriteLine("meridian: --script: this game has no scripted play.");
                return ExitUsage;
            }
            try
            {
                script = content.Script(options.Script);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("meridian: --script: " + e.Message);
                return ExitUsage;
            }
        }

        string? folderProblem = DataFolder.Prepare(options.DataDirectory, out string? readOnly);
        if (folderProblem != null)
        {
            Console.Error.WriteLine("meridian: " + folderProblem);
            return ExitUsage;
        }
        // A folder that cannot be written is played from all the same: the progress shows, and the banner says that
        // nothing is saved.
        if (readOnly != null)
            Console.Error.WriteLine($"meridian: {readOnly}; play goes on, and nothing is saved.");

        if (!InstanceLock.TryAcquire(options.DataDirectory, out var instance, DataFolder.RuntimeFolder(HostEnvironment.Current)))
        {
            Console.Error.WriteLine($"meridian: Meridian is already running with the data folder '{options.DataDirectory}'.");
            return ExitAlreadyRunning;
        }
        using var held = instance;

        using var log = new FileLog(Path.Join(options.DataDirectory, FileLog.FileName), TimeProvider.System, options.Verbose ? Console.Error : null);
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
        int seed = options.Seed ?? Random.Shared.Next();
        log.Info($"{Meridian.Game.GameVersion.Current} starts: data folder {options.DataDirectory}, settings {settingsFile.Path}, seed {seed}, window {width}x{height}{(player.Fullscreen ? " fullscreen" : "")}.");
        // Reported only now, so that a bad command line, a bad data folder and a second copy are named first.
        if (windowProblem != null)
        {
            log.Error("No window: " + windowProblem + ".");
            Console.Error.WriteLine("meridian: " + windowProblem + ".");
            return ExitFailure;
        }

        var notices = new Notices();
        // Screenshots and timing runs read the settings but never write them.
        bool savesSettings = options.ScreenshotPath == null && options.BenchFrames == null;
        foreach (var note in settingsFile.Notes)
            log.Info(note);
        if (settingsFile.Problem is { } settingsProblem)
        {
            log.Warning($"The settings file {settingsFile.Path} is not usable ({settingsProblem}); the defaults are used.");
            if (savesSettings)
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
        }
        var store = OpenProgress(options.DataDirectory, log, notices, options.Verbose);
        var sounds = new HostSounds(log, player.Loudness);
        var link = new SettingsLink(settingsFile, savesSettings, log);
        if (content.Settings is { } gameSettings)
        {
            link.Attach(gameSettings);
            gameSettings.ResetProgress = () =>
            {
                var reset = store.Reset(DateTime.Now);
                if (reset.Done)
                    log.Info($"Progress reset at the player's request; the old progress was kept as {reset.KeptAs}.");
                else
                    log.Warning($"Progress could not be reset: {reset.Problem}");
                return new ResetOutcome(reset.Done, reset.Done ? Path.GetFileName(reset.KeptAs!) : reset.Problem ?? "");
            };
        }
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
                Log = log,
                Scenes = registry,
                Texts = content.Texts ?? TextTable.Empty,
                ScreenSize = new Vector2(options.Width, options.Height),
            });
            return new WindowLoop(options, mode, runtime, log, fontPath, notices, store, script, signals)
            {
                Content = content,
                Settings = link,
                Sounds = sounds,
                FullscreenAtStart = player.Fullscreen,
            }.Run(window, firstScene);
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
            var written = HistoryExport.ToFile(progress, csvPath);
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
    /// Opens the progress, or keeps a damaged file under a new name and starts afresh, telling the player so. The slot
    /// it returns reports the failures of every store it opens, the fresh one after a reset too.
    /// </summary>
    /// <param name="trace">With --verbose: also log what was read at the start and every save that returned, so
    /// that a test can tell a confirmed write from one in flight. Nothing is traced otherwise.</param>
    private static ProgressSlot OpenProgress(string dataDirectory, ILog log, Notices notices, bool trace)
    {
        var progress = ProgressFiles.OpenOrRecover(Path.Join(dataDirectory, ProgressFileName), DateTime.Now);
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
