namespace Meridian.Engine;

/// <summary>The system's clipboard, which the host gives (the game copies a line a player shares); tests keep what was copied.</summary>
public abstract class Clipboard
{
    public abstract void SetText(string text);
}

/// <summary>Keeps the last text copied (tests, and a host without a clipboard).</summary>
public sealed class MemoryClipboard : Clipboard
{
    public string? Text { get; private set; }

    public override void SetText(string text) => Text = text;
}
