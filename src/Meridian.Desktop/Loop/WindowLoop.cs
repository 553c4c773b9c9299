using Meridian.Desktop.Cli;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Storage;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>Shows the window, loads the first scene and plays frames until the run, the player or a signal ends them.</summary>
internal sealed class WindowLoop(HostOptions options, RunMode mode, Runtime runtime, ILog log, string fontPath, Notices notices, ResilientStore store, ScriptFeed? script, StopSignals signals)
{
    public int Run(GameWindow window, string firstScene)
    {
        try
        {
            GlfwButtons.Install(log);
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
                Raylib.ToggleBorderlessWindowed();
            Raylib.SetTargetFPS(mode.TargetFps);

            using var fonts = new FontSet(fontPath, log);
            using var world = new WorldRenderer { Profile = mode.ProfilesWorld, FramesWithoutGlobe = mode.FramesWithoutGlobe };
            using var ui = new UiRenderer(fonts);

            runtime.Screen.Size = RaylibInput.WindowSize();
            if (!runtime.LoadSceneNow(firstScene))
            {
                Console.Error.WriteLine($"meridian: there is no scene named '{firstScene}'.");
                return DesktopHost.ExitFailure;
            }

            // The window stays hidden until its first picture is drawn, and is shown just before that picture.
            var frame = new WindowFrame(new FrameUpdate(runtime, notices, store) { Script = script }, world, ui) { ShowFirst = window };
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
                if (frame.Update.ScriptFailure is { } failure)
                {
                    log.Warning("Scripted play stopped: " + failure);
                    Console.Error.WriteLine("meridian: --script: " + failure);
                    return DesktopHost.ExitUsage;
                }
                if (frame.Update.QuitChosen || !mode.Continue(outcome))
                    break;
            }
            return mode.Finish(world);
        }
        finally
        {
            window.Dispose();
        }
    }
}
