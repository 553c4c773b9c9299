using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>
/// One frame in the window, the same for the game and for the window benchmark: the window's input, the host's
/// menus and the engine's frame, then the world with the rings round its tiny countries and the marks on it, the
/// interface (put back from the last frame's while it is the same, <see cref="KeptInterface"/>), and the notices and
/// pause menu over them.
/// </summary>
internal sealed class WindowFrame(FrameUpdate update, WorldRenderer world, UiRenderer ui, KeptInterface keptUi)
{
    private readonly RingRenderer rings = new();
    private readonly MarkRenderer marks = new();

    public FrameUpdate Update => update;

    /// <summary>A hidden window to show just before the first picture is presented, so that it never shows empty.</summary>
    public GameWindow? ShowFirst { get; set; }

    public FrameOutcome Run(FrameHooks hooks)
    {
        hooks.FrameStarting();
        var input = RaylibInput.ReadFrame();
        var step = update.Run(input, hooks);
        hooks.Stepped(step);
        if (step == FrameStep.Scripted && !hooks.DrawsScriptedFrames)
            return FrameOutcome.NotDrawn;
        hooks.PartDone(FramePart.Engine);

        var runtime = update.Runtime;
        var size = input.Size;
        // The first picture's labels are rasterised on the thread pool while its world is drawn.
        if (ShowFirst != null)
            ui.PrepareFonts(runtime);
        Raylib.BeginDrawing();
        world.Draw(runtime);
        rings.Draw(runtime);
        marks.Draw(runtime);
        hooks.PartDone(FramePart.World);
        keptUi.Begin();
        ui.Draw(runtime);
        keptUi.End();
        ui.DrawPinLabels(world.Pins, runtime);
        hooks.PartDone(FramePart.Interface);
        ui.DrawNotices(update.Notices, runtime, size);
        if (update.Pause.IsOpen)
            ui.DrawPauseMenu(update.Pause, runtime, size);
        if (!hooks.BeforePresent())
        {
            Raylib.EndDrawing();
            return FrameOutcome.Failed;
        }
        ShowFirst?.Show();
        ShowFirst = null;
        Raylib.EndDrawing();
        hooks.PartDone(FramePart.Present);
        return FrameOutcome.Drawn;
    }
}
