namespace Meridian.Desktop.Loop;

/// <summary>The parts of a frame, in the order they are done.</summary>
internal enum FramePart
{
    /// <summary>The window's input, the host's menus and the engine's frame.</summary>
    Engine,
    World,
    Interface,
    /// <summary>The notices, the pause menu and the picture shown.</summary>
    Present,
}

/// <summary>What became of a frame.</summary>
internal enum FrameOutcome
{
    Drawn,
    /// <summary>A frame of scripted play that the run does not draw.</summary>
    NotDrawn,
    /// <summary>The run cannot go on (a screenshot could not be written); it has said why.</summary>
    Failed,
}

/// <summary>
/// What a run does around the parts of each frame: a run on a manual clock moves it, a timing run times the parts,
/// a screenshot run saves the picture. Every hook does nothing unless a run needs it.
/// </summary>
internal abstract class FrameHooks
{
    /// <summary>Whether frames of scripted play are drawn (a screenshot shows only where the script ended).</summary>
    public virtual bool DrawsScriptedFrames => true;

    /// <summary>The frame begins, before the window's input is read.</summary>
    public virtual void FrameStarting()
    {
    }

    /// <summary>The host's half of the frame is done: who had its input.</summary>
    public virtual void Stepped(FrameStep step)
    {
    }

    /// <summary>Just before the engine's frame, which runs only while no menu of the host holds the game.</summary>
    public virtual void BeforeEngineFrame()
    {
    }

    /// <summary>A part of a drawn frame is done.</summary>
    public virtual void PartDone(FramePart part)
    {
    }

    /// <summary>Everything is drawn and not yet shown. False ends the run as a failure.</summary>
    public virtual bool BeforePresent() => true;
}
