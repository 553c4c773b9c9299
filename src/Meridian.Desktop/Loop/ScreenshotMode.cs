using Meridian.Desktop.Rendering;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>Draws <c>frames</c> frames after any scripted play, saves the last one as a PNG and ends.</summary>
internal sealed class ScreenshotMode(string path, int frames, ILog log) : SteppedMode
{
    // Scripted frames are not drawn, so the window's events are read now and then while a long script runs.
    private const int PollEvery = 600;

    private int drawn;
    private int notDrawn;
    private bool saved;

    public override bool DrawsScriptedFrames => false;

    /// <summary>The picture always shows the globe.</summary>
    public override int FramesWithoutGlobe => 0;

    public override bool BeforePresent()
    {
        if (drawn + 1 < frames)
            return true;
        Rlgl.DrawRenderBatchActive();
        saved = Save();
        return saved;
    }

    public override bool Continue(FrameOutcome outcome)
    {
        if (outcome == FrameOutcome.NotDrawn)
        {
            if (++notDrawn % PollEvery == 0)
                Raylib.PollInputEvents();
            return true;
        }
        return ++drawn < frames;
    }

    public override int Finish(WorldRenderer world, KeptInterface ui)
    {
        if (saved)
        {
            log.Info($"Of the {drawn} frames drawn, {world.Reused} put the world back from the last one's picture, {ui.Reused} the interface.");
            return 0;
        }
        Console.Error.WriteLine($"meridian: the window closed before frame {frames}; no screenshot was saved.");
        return DesktopHost.ExitFailure;
    }

    private bool Save()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"meridian: the screenshot could not be written to '{path}'.");
                return false;
            }
            log.Info($"Screenshot of frame {frames} saved to {path}.");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
