using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>
/// Plays the game's sound cues through the window library's audio. The audio device is opened away from the frame
/// loop, so a slow or missing device never holds up a frame: cues before it is ready, or without one (as under a
/// virtual display), are not heard, and the log says so once. Nothing here throws at the game.
/// </summary>
internal sealed unsafe partial class HostSounds : SoundOutput, IDisposable
{
    private readonly ILog log;
    private readonly Task opening;
    private Sound[] sounds = [];
    private volatile bool ready;
    private float volume;
    private volatile bool volumeChanged = true;

    /// <param name="open">Opens the device and says whether it is there (the library's own, unless a test gives another).</param>
    public HostSounds(ILog log, float volume, Func<bool>? open = null)
    {
        this.log = log;
        this.volume = volume;
        open ??= OpenDevice;
        opening = Task.Run(() =>
        {
            try
            {
                if (!open())
                {
                    log.Info("No audio device: the game plays without sound.");
                    return;
                }
                sounds = Enum.GetValues<SoundCue>().Select(Load).ToArray();
                ready = true;
            }
            catch (Exception e)
            {
                log.Info($"No audio device: the game plays without sound ({e.Message}).");
            }
        });
    }

    /// <summary>True once the device is open and the sounds are loaded.</summary>
    public bool Ready => ready;

    /// <summary>Waits for the device to be opened or found missing (tests, and the end of a run).</summary>
    public bool WaitOpened(TimeSpan timeout) => opening.Wait(timeout);

    /// <summary>The loudness of every sound from now on, 0 (silent) to 1.</summary>
    public void SetVolume(float loudness)
    {
        volume = Math.Clamp(loudness, 0, 1);
        volumeChanged = true;
    }

    public override void Play(SoundCue cue)
    {
        if (!ready)
            return;
        if (volumeChanged)
        {
            volumeChanged = false;
            Raylib.SetMasterVolume(volume);
        }
        if (volume > 0)
            Raylib.PlaySound(sounds[(int)cue]);
    }

    private static bool OpenDevice()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    // ALSA writes its own complaints about a missing sound card straight to the terminal, many lines of them; the log's
    // one line says it instead.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it to quieten.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);

    private static Sound Load(SoundCue cue)
    {
        var samples = SoundBank.Samples(cue);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        // A device still being opened at the end is left to the process's end rather than waited for long.
        if (!opening.Wait(TimeSpan.FromSeconds(2)) || !ready)
            return;
        ready = false;
        foreach (var s in sounds)
            Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
