using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

/// <summary>What a player sets: the theme and language by name, the sound, and whether the window fills the screen.</summary>
public sealed record PlayerSettings
{
    public const int MaxVolume = 100, VolumeStep = 10, DefaultVolume = 80;

    /// <summary>A name of <see cref="Themes.All"/>.</summary>
    public string Theme { get; init; } = Themes.StandardName;

    /// <summary>A tag of <see cref="Languages.All"/>.</summary>
    public string Language { get; init; } = Languages.English;

    /// <summary>Sound volume in percent, 0 to <see cref="MaxVolume"/>.</summary>
    public int Volume { get; init; } = DefaultVolume;

    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The kind of question the regions ask in, as chosen on the region panel.</summary>
    public QuestionKind Kind { get; init; } = QuestionKind.Find;

    /// <summary>What the sound plays at, 0 to 1: nothing while muted.</summary>
    public float Loudness => Muted ? 0f : Math.Clamp(Volume, 0, MaxVolume) / (float)MaxVolume;
}

/// <summary>What a reset of progress came to: done, with the name the old progress was kept under, or not, and why.</summary>
public sealed record ResetOutcome(bool Done, string Detail);

/// <summary>
/// The player's settings while the game runs, shared by every scene. A change of theme or language takes effect at
/// once: the theme through <see cref="Look"/>, the language as the runtime's texts and the countries' names in the
/// loaded scene. Whatever else a change means (saving it, the sound's volume, the window) is the host's, which hears
/// of every change through <see cref="Changed"/>, and which resets the progress when asked (<see cref="ResetProgress"/>).
/// </summary>
public sealed class GameSettings
{
    /// <param name="initial">The settings to start with; the defaults without them.</param>
    /// <param name="look">The appearance to draw in, when the caller keeps one of its own; its theme is then the one set.</param>
    public GameSettings(PlayerSettings? initial = null, Appearance? look = null)
    {
        Current = Checked(initial ?? new PlayerSettings());
        if (look != null && Themes.All.FirstOrDefault(c => c.Theme == look.Theme) is { } kept)
            Current = Current with { Theme = kept.Name };
        Look = look ?? new Appearance(Themes.Named(Current.Theme)!.Theme);
    }

    public PlayerSettings Current { get; private set; }

    /// <summary>The theme the scenes are drawn in, with the materials their globes share.</summary>
    public Appearance Look { get; }

    /// <summary>The texts of the current language.</summary>
    public TextTable Texts => GameTexts.For(Current.Language);

    /// <summary>After every change that changed something: the settings before and after.</summary>
    public event Action<PlayerSettings, PlayerSettings>? Changed;

    /// <summary>The host's reset of the progress: keeps the old progress and opens fresh progress. None in a game without a store of its own.</summary>
    public Func<ResetOutcome>? ResetProgress { get; set; }

    /// <summary>The settings panel of the loaded scene is open (the host holds the game's clock meanwhile).</summary>
    public bool PanelOpen { get; internal set; }

    /// <summary>The host asked for the panel (from its own menu); the loaded scene's panel opens at its next frame.</summary>
    public bool PanelRequested { get; internal set; }

    public void OpenPanel() => PanelRequested = true;

    /// <summary>A reset just done, for the next scene's panel to tell the player about.</summary>
    internal ResetOutcome? ResetNotice { get; set; }

    /// <summary>Applies new settings to the running game and tells the host.</summary>
    /// <exception cref="ArgumentException">A theme or language the game does not have.</exception>
    public void Change(PlayerSettings next, Runtime runtime)
    {
        next = Checked(next);
        var before = Current;
        if (next == before)
            return;
        Current = next;
        if (next.Theme != before.Theme)
            Look.Use(Themes.Named(next.Theme)!.Theme, runtime);
        if (next.Language != before.Language)
        {
            runtime.Texts = GameTexts.For(next.Language);
            foreach (var record in runtime.Scene.FindAll<CountryWriter>())
            {
                if (record.NameKey == null)
                    continue;
                record.nameCountry = runtime.Texts[record.NameKey];
                // The asked name, typed or being typed, is said in the new language at once.
                if (record.target && record.textQuest?.GetComponent<TextWriter>() is { } writer)
                    writer.Retype(record.nameCountry);
            }
        }
        Changed?.Invoke(before, next);
    }

    private static PlayerSettings Checked(PlayerSettings s)
    {
        if (Themes.Named(s.Theme) == null)
            throw new ArgumentException($"There is no theme '{s.Theme}'.", nameof(s));
        if (!Languages.IsKnown(s.Language))
            throw new ArgumentException($"The game does not speak '{s.Language}'.", nameof(s));
        return s with { Volume = Math.Clamp(s.Volume, 0, PlayerSettings.MaxVolume), Kind = Enum.IsDefined(s.Kind) ? s.Kind : QuestionKind.Find };
    }
}
