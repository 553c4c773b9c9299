using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>
/// The game's sounds, made in code: short mono waves at <see cref="SampleRate"/>, each a few sine partials under an
/// envelope that rises in a few milliseconds (no click at the start) and dies away to silence (none at the end).
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>One partial: a frequency in hertz, its loudness, and how fast it dies away (per second).</summary>
    private readonly record struct Partial(double Hz, double Gain, double Decay);

    /// <summary>One note of a sound: when it starts (seconds), how long it lasts, and its partials.</summary>
    private readonly record struct Note(double At, double Seconds, double Gain, Partial[] Partials);

    private static Note Bell(double at, double hz, double seconds, double gain) =>
        new(at, seconds, gain, [new(hz, 1, 5), new(hz * 2, 0.35, 9), new(hz * 3.01, 0.12, 14)]);

    /// <summary>The notes of each cue.</summary>
    private static Note[] NotesOf(SoundCue cue) => cue switch
    {
        // A short, bright tap.
        SoundCue.Click => [new(0, 0.05, 0.45, [new(1850, 1, 90), new(3700, 0.3, 140)])],
        // Softer and lower than the click, so a typed name does not chatter.
        SoundCue.Letter => [new(0, 0.035, 0.16, [new(1250, 1, 120)])],
        // A rising major third and fifth: C6, E6, G6.
        SoundCue.FullHit => [Bell(0, 1046.5, 0.7, 0.38), Bell(0.09, 1318.5, 0.7, 0.34), Bell(0.18, 1568.0, 0.8, 0.32)],
        // One softer bell, A5 then C#6.
        SoundCue.NearHit => [Bell(0, 880.0, 0.55, 0.26), Bell(0.1, 1108.7, 0.6, 0.22)],
        // A low, dull tone falling a tone: G3 to F3.
        SoundCue.Miss => [new(0, 0.22, 0.42, [new(196.0, 1, 4), new(392.0, 0.25, 8)]), new(0.2, 0.32, 0.42, [new(174.6, 1, 4), new(349.2, 0.25, 8)])],
        // A wooden tick.
        SoundCue.Tick => [new(0, 0.06, 0.4, [new(980, 1, 60), new(2450, 0.25, 110)])],
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "a cue without a sound"),
    };

    /// <summary>The samples of a cue, in [-1, 1].</summary>
    public static float[] Samples(SoundCue cue)
    {
        var notes = NotesOf(cue);
        double length = notes.Max(n => n.At + n.Seconds);
        var samples = new float[(int)Math.Ceiling(length * SampleRate)];
        const double Attack = 0.004, Release = 0.02;
        foreach (var note in notes)
        {
            int start = (int)(note.At * SampleRate), count = (int)(note.Seconds * SampleRate);
            for (int i = 0; i < count && start + i < samples.Length; i++)
            {
                double t = i / (double)SampleRate;
                double envelope = Math.Min(1, t / Attack) * Math.Min(1, (note.Seconds - t) / Release);
                double v = 0;
                foreach (var p in note.Partials)
                    v += p.Gain * Math.Exp(-p.Decay * t) * Math.Sin(2 * Math.PI * p.Hz * t);
                samples[start + i] += (float)(note.Gain * envelope * v);
            }
        }
        return samples;
    }
}
