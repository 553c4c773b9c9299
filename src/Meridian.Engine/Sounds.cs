namespace Meridian.Engine;

/// <summary>The sounds the game asks for; the host plays them (or not, without an audio device).</summary>
public enum SoundCue
{
    /// <summary>A button was pressed.</summary>
    Click,
    /// <summary>A letter of the question was typed.</summary>
    Letter,
    FullHit,
    NearHit,
    Miss,
    /// <summary>One of the last seconds of the countdown began.</summary>
    Tick,
}

/// <summary>Where the game's sound cues go: the host's audio, or a recording in tests.</summary>
public abstract class SoundOutput
{
    public abstract void Play(SoundCue cue);
}

/// <summary>Keeps every cue in order (tests).</summary>
public sealed class RecordingSounds : SoundOutput
{
    private readonly List<SoundCue> cues = [];

    public IReadOnlyList<SoundCue> Cues => cues;

    public override void Play(SoundCue cue) => cues.Add(cue);

    public void Clear() => cues.Clear();
}
