/*
 * Checks the generated sounds as plain sample arrays, and the player that sends them to an audio
 * device. The sample tests need no device. The player is tested once with an opener the test
 * controls, so that the search for a device can be held up and made to fail, and once with the
 * real one, where both outcomes are accepted.
 */
using Meridian.Desktop.Services;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Services;

public class SoundTests
{
    public static TheoryData<SoundCue> Cues => [.. Enum.GetValues<SoundCue>()];

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_has_a_short_sound_that_neither_clips_nor_clicks_at_its_ends(SoundCue cue)
    {
        var s = SoundBank.Samples(cue);

        // With one sample per tick of the rate, this allows 20 milliseconds to one second.
        Assert.InRange(s.Length, SoundBank.SampleRate / 50, SoundBank.SampleRate);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.True(s.Max(MathF.Abs) > 0.05f, "audible");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "silent at both ends");
    }

    [Fact]
    public void The_ticks_of_typing_are_softer_than_the_click_of_a_button()
    {
        Assert.True(SoundBank.Samples(SoundCue.Letter).Max(MathF.Abs) < SoundBank.Samples(SoundCue.Click).Max(MathF.Abs));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_audio_device_the_game_is_silent_says_so_once_and_never_waits(bool throws)
    {
        var log = new ListLog();
        var opened = new ManualResetEventSlim();
        // The opener waits on the event, which keeps the search pending while the cues below are
        // played. It then fails in one of two ways, by returning false or by throwing, and both
        // must end the same.
        using var sounds = new HostSounds(log, 0.8f, () =>
        {
            opened.Wait(TimeSpan.FromSeconds(10));
            return throws ? throw new InvalidOperationException("no backend") : false;
        });

        // While the device is still being looked for, cues go nowhere at once.
        foreach (var cue in Enum.GetValues<SoundCue>())
            sounds.Play(cue);
        Assert.False(sounds.Ready);

        opened.Set();
        Assert.True(sounds.WaitOpened(TimeSpan.FromSeconds(10)));
        sounds.Play(SoundCue.FullHit);
        sounds.SetVolume(0.3f);
        Assert.False(sounds.Ready);
        // Cues were played before and after the failure, yet the log may hold a single line about
        // it.
        Assert.Single(log.Lines, l => l.Contains("No audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_device_opens_or_is_found_missing_and_every_cue_plays_either_way()
    {
        var log = new ListLog();
        using var sounds = new HostSounds(log, 0.5f);
        Assert.True(sounds.WaitOpened(TimeSpan.FromSeconds(30)));

        foreach (var cue in Enum.GetValues<SoundCue>())
            sounds.Play(cue);
        sounds.SetVolume(0);
        sounds.Play(SoundCue.Click);
        // Without a device the silence must have been logged exactly once; with one, Ready is
        // enough.
        Assert.True(sounds.Ready || log.Lines.Count(l => l.Contains("No audio device", StringComparison.Ordinal)) == 1);
    }
}
