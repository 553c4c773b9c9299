using Meridian.Engine;
using Meridian.Game;

namespace Meridian.Desktop.Services;

/// <summary>
/// The host's side of the player's settings: what a change means outside the game (the sound's volume, full screen,
/// the settings file). The file keeps what the player chose, not what the command line set for one run: only the
/// settings the player changed are taken into the stored ones.
/// </summary>
internal sealed class SettingsLink(SettingsFile file, bool saves, ILog log)
{
    /// <summary>The settings as stored (without this run's overrides), with the player's changes of this run.</summary>
    public PlayerSettings Stored { get; private set; } = file.Player;

    /// <summary>The window's place when it last did not fill the screen; kept while it does.</summary>
    public WindowPlace? Windowed { get; set; } = file.Window;

    /// <summary>Turns full screen on or off (the window's), set by the host once the window is open.</summary>
    public Action<bool>? SetFullscreen { get; set; }

    /// <summary>Sets the sound's loudness (0 to 1).</summary>
    public Action<float>? SetLoudness { get; set; }

    /// <summary>Told once, at the first save that fails, with the settings file's path (the host shows it on screen).</summary>
    public Action<string>? SaveFailed { get; set; }

    private bool failureTold;

    public void Attach(GameSettings settings) => settings.Changed += Changed;

    /// <summary>What the player changed between <paramref name="before"/> and <paramref name="after"/>, taken into <paramref name="stored"/>.</summary>
    public static PlayerSettings Merge(PlayerSettings stored, PlayerSettings before, PlayerSettings after) => new()
    {
        Theme = after.Theme != before.Theme ? after.Theme : stored.Theme,
        Language = after.Language != before.Language ? after.Language : stored.Language,
        Volume = after.Volume != before.Volume ? after.Volume : stored.Volume,
        Muted = after.Muted != before.Muted ? after.Muted : stored.Muted,
        Fullscreen = after.Fullscreen != before.Fullscreen ? after.Fullscreen : stored.Fullscreen,
        Kind = after.Kind != before.Kind ? after.Kind : stored.Kind,
    };

    private void Changed(PlayerSettings before, PlayerSettings after)
    {
        if (after.Fullscreen != before.Fullscreen)
            SetFullscreen?.Invoke(after.Fullscreen);
        SetLoudness?.Invoke(after.Loudness);
        Stored = Merge(Stored, before, after);
        Save();
    }

    /// <summary>Writes the stored settings and the window's place, when this run saves settings; a failure is logged, and play goes on.</summary>
    public void Save()
    {
        if (!saves)
            return;
        try
        {
            file.Save(Stored, Windowed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings could not be saved to {file.Path}: {e.Message}");
            if (!failureTold)
                SaveFailed?.Invoke(file.Path);
            failureTold = true;
        }
    }
}
