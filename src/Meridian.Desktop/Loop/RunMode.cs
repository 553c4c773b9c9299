using Meridian.Desktop.Cli;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;

namespace Meridian.Desktop.Loop;

/// <summary>
/// What a run of the window is for, chosen once from the command line: play (the wall clock, 60 frames a second,
/// until the player quits), a screenshot or a timing run (a manual clock moved a 60th of a second each frame, frames
/// as fast as they go, for a set number of frames). Scripted play, when asked for, sets the input of the first
/// frames in any of them.
/// </summary>
internal abstract class RunMode : FrameHooks
{
    public const int PlayFps = 60;

    public abstract IClock Clock { get; }

    /// <summary>Frames a second the window is held to; 0 for as fast as they go.</summary>
    public abstract int TargetFps { get; }

    /// <summary>Whether the world's renderer times its own parts.</summary>
    public virtual bool ProfilesWorld => false;

    /// <summary>Frames drawn without the globe while its look is worked out, at most (see <see cref="WorldRenderer.FramesWithoutGlobe"/>).</summary>
    public virtual int FramesWithoutGlobe => int.MaxValue;

    /// <summary>Whether the run sleeps while its window is minimised and slows down while it is not focused (<see cref="Attention"/>).</summary>
    public virtual bool FollowsAttention => false;

    public static RunMode For(HostOptions options, ILog log)
    {
        if (options.ScreenshotPath != null)
            return new ScreenshotMode(options.ScreenshotPath, options.Frames, log);
        if (options.BenchFrames is { } frames)
            return new BenchMode(frames, log);
        return new PlayMode();
    }

    /// <summary>The first scene is loaded and the first frame comes next.</summary>
    public virtual void Begin()
    {
    }

    /// <summary>After each frame: whether the run goes on.</summary>
    public abstract bool Continue(FrameOutcome outcome);

    /// <summary>Once the frames have ended, or the window was closed: the run's exit code (the renderers say what they put back).</summary>
    public abstract int Finish(WorldRenderer world, KeptInterface ui);
}

/// <summary>The player's game: the wall clock, which the pause menu stops, and frames until Quit or the window closes.</summary>
internal sealed class PlayMode : RunMode
{
    public override IClock Clock { get; } = new WallClock(TimeProvider.System);

    public override int TargetFps => PlayFps;

    public override bool FollowsAttention => true;

    public override bool Continue(FrameOutcome outcome) => true;

    public override int Finish(WorldRenderer world, KeptInterface ui) => 0;
}

/// <summary>A run whose clock moves a 60th of a second before each engine frame, however long the frame took.</summary>
internal abstract class SteppedMode : RunMode
{
    private readonly ManualClock clock = new();

    public override IClock Clock => clock;

    public override int TargetFps => 0;

    public override void BeforeEngineFrame() => clock.Advance(FrameUpdate.StepSeconds);
}
