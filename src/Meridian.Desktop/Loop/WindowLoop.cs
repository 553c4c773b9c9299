using Meridian.Desktop.Cli;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Storage;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>Shows the window, loads the first scene and plays frames until the run, the player or a signal ends them.</summary>
internal sealed class WindowLoop(HostOptions options, RunMode mode, Runtime runtime, ILog log, string fontPath, Notices notices, ProgressSlot store, ScriptFeed? script, StopSignals signals)
{
    /// <summary>What the game handed the host: its settings and every text it may show.</summary>
    public GameContent? Content { get; init; }

    /// <summary>The host's side of the settings: the file, the window's place, the sound and full screen.</summary>
    public SettingsLink? Settings { get; init; }

    public HostSounds? Sounds { get; init; }

    public bool FullscreenAtStart { get; init; }

    /// <summary>The user's cache folder, where the globe's built faces are kept; null when there is none.</summary>
    public string? CacheFolder { get; init; }

    public int Run(GameWindow window, string firstScene)
    {
        try
        {
            GlfwButtons.Install(log);
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            // The window comes back where it was, unless this run gives its size; a place off every monitor is centred.
            if (!options.SizeGiven && Settings?.Windowed is { } place)
                WindowPlacement.Restore(place);
            else if (!options.SizeGiven)
                WindowPlacement.FitDisplayScale();
            if (FullscreenAtStart)
                Raylib.ToggleBorderlessWindowed();
            Raylib.SetTargetFPS(mode.TargetFps);
            var gameSettings = Content?.Settings;
            if (Settings != null)
            {
                Settings.SetFullscreen = SetFullscreen;
                Settings.SetLoudness = loudness => Sounds?.SetVolume(loudness);
            }

            using var fonts = new FontSet(fontPath, log, Content?.AllTexts);
            using var world = new WorldRenderer { Profile = mode.ProfilesWorld, FramesWithoutGlobe = mode.FramesWithoutGlobe, CacheFolder = CacheFolder };
            using var flags = new FlagPictures(FlagPictures.DefaultFolder, Meridian.Game.Kinds.FlagAtlas.BuiltIn, log);
            using var ui = new UiRenderer(fonts, flags);
            using var keptUi = new KeptInterface();

            runtime.Screen.Size = RaylibInput.WindowSize();
            if (!runtime.LoadSceneNow(firstScene))
            {
                Console.Error.WriteLine($"meridian: there is no scene named '{firstScene}'.");
                return DesktopHost.ExitFailure;
            }

            var frame = new WindowFrame(new FrameUpdate(runtime, notices, store)
            {
                Script = script,
                Settings = gameSettings,
                ToggleFullscreen = () =>
                {
                    if (gameSettings != null)
                        gameSettings.Change(gameSettings.Current with { Fullscreen = !gameSettings.Current.Fullscreen }, runtime);
                    else
                        SetFullscreen(!WindowPlacement.IsFullscreen);
                },
            }, world, ui, keptUi) { ShowFirst = window }; // hidden until its first picture is drawn, shown just before it
            // While the game is played, a window moved or resized has its place stored once it rests, as at the end of the run.
            var moves = Settings != null && !options.SizeGiven && !options.Fullscreen && mode is PlayMode ? Follow(Settings) : null;
            var attention = new Attention(runtime.Clock, mode.TargetFps);
            int fps = mode.TargetFps;
            mode.Begin();
            while (!Raylib.WindowShouldClose() && !signals.Requested)
            {
                if (mode.FollowsAttention && frame.ShowFirst == null)
                {
                    var turn = attention.Next(Raylib.IsWindowMinimized() || Raylib.IsWindowHidden(), Raylib.IsWindowFocused());
                    if (!turn.Draws)
                    {
                        Raylib.PollInputEvents();
                        Raylib.WaitTime(Attention.AsleepSeconds);
                        continue;
                    }
                    if (turn.Fps != fps)
                        Raylib.SetTargetFPS(fps = turn.Fps);
                }
                var outcome = frame.Run(mode);
                if (outcome == FrameOutcome.Failed)
                    return DesktopHost.ExitFailure;
                if (frame.ShowFirst == null)
                    moves?.Look(runtime.Clock.Elapsed);
                if (frame.Update.ScriptFailure is { } failure)
                {
                    log.Warning("Scripted play stopped: " + failure);
                    Console.Error.WriteLine("meridian: --script: " + failure);
                    return DesktopHost.ExitUsage;
                }
                if (frame.Update.QuitChosen || !mode.Continue(outcome))
                    break;
            }
            // The window's place is remembered for the next start, unless this run was given its size.
            if (Settings != null && !options.SizeGiven && !options.Fullscreen)
            {
                if (!WindowPlacement.IsFullscreen)
                    Settings.Windowed = WindowPlacement.Now();
                Settings.Save();
            }
            return mode.Finish(world, keptUi);
        }
        finally
        {
            // However the run ended (Quit, the window closed, a stop signal, the last frame of a screenshot), the game
            // hears it while the store is still open: a result window's coins are paid.
            runtime.EndGame();
            window.Dispose();
        }
    }

    /// <summary>Follows the window's place into the settings; a remembered place it was opened at is looked after once it shows.</summary>
    private WindowMoves Follow(SettingsLink settings)
    {
        var remembered = settings.Windowed;
        var monitors = WindowPlacement.Monitors();
        (int X, int Y)? openedAt = null;
        if (remembered is { } r)
        {
            // Where the restore put it: the remembered corner, with the size fitted to the monitor, when that is reachable.
            var (width, height) = WindowPlacement.FitSize(r, monitors, CommandLine.MinWidth, CommandLine.MinHeight);
            if (WindowPlacement.Reachable(r with { Width = width, Height = height }, monitors))
                openedAt = (r.X, r.Y);
        }
        return new WindowMoves(WindowPlacement.Now, () => WindowPlacement.IsFullscreen, place =>
        {
            settings.Windowed = place;
            settings.Save();
        }, Raylib.SetWindowPosition).From(remembered, openedAt);
    }

    private void SetFullscreen(bool on)
    {
        if (on == WindowPlacement.IsFullscreen)
            return;
        if (on && Settings != null)
            Settings.Windowed = WindowPlacement.Now();
        Raylib.ToggleBorderlessWindowed();
    }
}
