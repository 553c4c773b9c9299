using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Input;

/// <summary>
/// What the host has to tell the player about their progress: a window that waits for OK (a damaged progress file
/// was kept under a new name) and a banner that stays while progress cannot be saved. The window owns the pointer
/// while it is open. Its words are keys of the runtime's texts, said in the language of the frame that draws them.
/// </summary>
public sealed class Notices
{
    public static readonly Vector2 PanelSize = new(620, 300);
    public static readonly Vector2 ButtonSize = new(200, 56);
    public static readonly Vector2 BannerSize = new(760, 48);

    private readonly Queue<(string Title, string Text, object[] Args)> windows = new();
    private bool pressed;

    public bool IsWindowOpen => windows.Count > 0;

    /// <summary>The text keys of the open window's title and text, and what fills the text's placeholders.</summary>
    public string WindowTitleKey => windows.Count > 0 ? windows.Peek().Title : "";
    public string WindowTextKey => windows.Count > 0 ? windows.Peek().Text : "";
    public object[] WindowArgs => windows.Count > 0 ? windows.Peek().Args : [];
    public bool OkHovered { get; private set; }
    public bool OkPressed => pressed && OkHovered;

    /// <summary>The text key of the banner, or null when there is nothing to warn about.</summary>
    public string? BannerKey { get; private set; }

    public const string NotSavingKey = "notice.notSaving";
    public const string NewerKey = "notice.newer";
    public const string SettingsNotSavedTitleKey = "notice.settingsNotSaved.title", SettingsNotSavedTextKey = "notice.settingsNotSaved.text";
    public const string ProgressKeptTitleKey = "notice.progressKept.title", ProgressKeptTextKey = "notice.progressKept.text";
    public const string SettingsKeptTitleKey = "notice.settingsKept.title", SettingsKeptTextKey = "notice.settingsKept.text";

    public void ShowWindow(string titleKey, string textKey, params object[] args) => windows.Enqueue((titleKey, textKey, args));

    /// <summary>The window that says a damaged progress file was kept as <paramref name="keptAs"/> and new progress begun.</summary>
    public void ShowProgressKept(string keptAs) =>
        ShowWindow(ProgressKeptTitleKey, ProgressKeptTextKey, Path.GetFileName(keptAs), Path.GetDirectoryName(keptAs) ?? "");

    /// <summary>The window that says a damaged settings file was kept as <paramref name="keptAs"/> and the defaults are used.</summary>
    public void ShowSettingsKept(string keptAs) =>
        ShowWindow(SettingsKeptTitleKey, SettingsKeptTextKey, Path.GetFileName(keptAs), Path.GetDirectoryName(keptAs) ?? "");

    /// <summary>The window that says the settings could not be written to <paramref name="path"/> (the change holds for this run).</summary>
    public void ShowSettingsNotSaved(string path) => ShowWindow(SettingsNotSavedTitleKey, SettingsNotSavedTextKey, path);

    /// <summary>
    /// The banner shows while the store cannot save, and goes once a write succeeds again. A newer build's file has
    /// a banner of its own: it is never saved to until the game is updated.
    /// </summary>
    public void FollowProgress(Meridian.Storage.ProgressSlot progress) => FollowProgress(progress.Current);

    public void FollowProgress(Meridian.Storage.ResilientStore store) => BannerKey = store.IsHealthy ? null
        : store.CannotSave is Meridian.Storage.ProgressFileException { Kind: Meridian.Storage.ProgressFileProblem.Newer } ? NewerKey : NotSavingKey;

    public ScreenRect Panel(Vector2 screen, float scale)
    {
        var size = PanelSize * scale;
        return new ScreenRect((screen.X - size.X) / 2, (screen.Y - size.Y) / 2, size.X, size.Y);
    }

    public ScreenRect OkButton(Vector2 screen, float scale)
    {
        var panel = Panel(screen, scale);
        var size = ButtonSize * scale;
        return new ScreenRect(panel.X + (panel.Width - size.X) / 2, panel.Y + panel.Height - size.Y - 24 * scale, size.X, size.Y);
    }

    public ScreenRect BannerRect(Vector2 screen, float scale)
    {
        var size = BannerSize * scale;
        return new ScreenRect((screen.X - size.X) / 2, screen.Y - size.Y - 96 * scale, size.X, size.Y);
    }

    /// <summary>True where a press belongs to a notice and not to the game.</summary>
    public bool Covers(Vector2 point, Vector2 screen, float scale) =>
        IsWindowOpen || (BannerKey != null && BannerRect(screen, scale).Contains(point));

    /// <summary>One frame of the open window: a click on OK (press and release on it), Enter or Esc closes it.</summary>
    public void Update(Vector2 pointer, bool wentDown, bool wentUp, bool confirm, Vector2 screen, float scale)
    {
        if (!IsWindowOpen)
            return;
        OkHovered = OkButton(screen, scale).Contains(pointer);
        if (confirm)
        {
            Close();
            return;
        }
        if (wentDown)
            pressed = OkHovered;
        if (wentUp)
        {
            bool chosen = pressed && OkHovered;
            pressed = false;
            if (chosen)
                Close();
        }
    }

    private void Close()
    {
        windows.Dequeue();
        pressed = false;
        OkHovered = false;
    }
}
