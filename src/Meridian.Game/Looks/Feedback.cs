namespace Meridian.Game;

/// <summary>The symbols that say how an answer went, beside its colour: correct, close, wrong.</summary>
public static class Feedback
{
    public const string Correct = "✓", Close = "≈", Wrong = "✗";

    /// <summary>Every symbol, for the font's atlases and the check that the font has them.</summary>
    public static IReadOnlyList<string> All { get; } = [Correct, Close, Wrong];
}

/// <summary>The themes a player can choose, each under the name the settings file and the command line use.</summary>
public static class Themes
{
    public sealed record Choice(string Name, string TextKey, Theme Theme);

    public const string StandardName = "standard", ColourBlindName = "colour-blind";

    public static IReadOnlyList<Choice> All { get; } =
    [
        new(StandardName, "settings.theme.standard", Theme.Standard),
        new(ColourBlindName, "settings.theme.colourBlind", Theme.ColourBlindSafe),
    ];

    /// <summary>The theme of a name, or null for a name the game does not have.</summary>
    public static Choice? Named(string? name) => All.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.Ordinal));
}
