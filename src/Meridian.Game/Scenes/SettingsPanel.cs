using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>
/// The settings panel both globe scenes have, over everything else: the theme, the language, the sound, full screen
/// and the reset of progress (which asks first). It opens from the idle menu's Settings button or when the host asks
/// (its pause menu); it is modal, so the keys reach only its buttons, and Esc closes it.
/// </summary>
internal static class SettingsPanel
{
    public static readonly Vector2 Size = new(640, 540);
    public static readonly Vector2 ConfirmSize = new(540, 250);

    /// <summary>How far above the middle of the screen the reset's question stands (reference pixels).</summary>
    public const float ConfirmOffset = -110;

    /// <summary>
    /// Pixels within the 640 wide panel: captions start at 30, controls at 250, and 250 + 360 = 610
    /// leaves the same margin of 30 on the right.
    /// </summary>
    private const float RowTop = 86, RowStep = 66, RowHeight = 48, Controls = 250, ControlsWidth = 360;

    public static SettingsControl Build(UiKit ui, SceneObject canvas, GameSettings settings)
    {
        var root = ui.Panel("Settings", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, t => t.Screen.Pause.Shade, active: false, roundness: 0, border: _ => Color.Transparent);
        root.GetComponent<Panel>()!.Modal = true;
        // The control stays active while the panel is hidden, so that it hears the host's requests.
        var control = ui.Rect("Settings Control", canvas, Anchor.Center, Vector2.Zero, Vector2.Zero).AddComponent(new SettingsControl { Settings = settings, Panel = root });
        var panel = ui.Panel("Settings Panel", root, Anchor.Center, Vector2.Zero, Size, roundness: 0.06f);
        ui.Label("Settings Title", panel, Anchor.Top, new(0, 18), new(Size.X - 40, 44), "settings.title", 32);

        float y = RowTop;
        SceneObject Row(string name, string key)
        {
            ui.Label(name + " Caption", panel, Anchor.TopLeft, new(30, y), new(Controls - 46, RowHeight), key, 22, t => t.TextDim, TextAlign.Left);
            float top = y;
            y += RowStep;
            return ui.Rect(name + " Row", panel, Anchor.TopLeft, new(Controls, top), new(ControlsWidth, RowHeight));
        }
        Button Small(string name, SceneObject row, float x, float width, string key, Action act, float font = 22) =>
            ui.Button(name, row, Anchor.Left, new(x, 0), new(width, RowHeight), key, act, t => t.Tile, font);

        var themes = Row("Theme", "settings.theme");
        float half = (ControlsWidth - 8) / 2;
        for (int i = 0; i < Themes.All.Count; i++)
        {
            var choice = Themes.All[i];
            var b = Small(ThemeButtonName(choice), themes, i * (half + 8), half, choice.TextKey, () => control.ChooseTheme(choice.Name), 18);
            control.ThemeButtons.Add((choice.Name, b));
        }

        var language = Row("Language", "settings.language");
        Small("Previous Language", language, 0, RowHeight, "settings.previous", () => control.StepLanguage(-1));
        control.LanguageName = ui.Label("Language Name", language, Anchor.Left, new(RowHeight + 8, 0), new(ControlsWidth - 2 * (RowHeight + 8), RowHeight), null, 22);
        Small("Next Language", language, ControlsWidth - RowHeight, RowHeight, "settings.next", () => control.StepLanguage(1));

        var sound = Row("Sound", "settings.sound");
        Small("Quieter", sound, 0, RowHeight, "settings.quieter", () => control.StepVolume(-1));
        control.Volume = ui.Label("Volume", sound, Anchor.Left, new(RowHeight + 4, 0), new(88, RowHeight), null, 22);
        Small("Louder", sound, RowHeight + 96, RowHeight, "settings.louder", () => control.StepVolume(1));
        control.Mute = Small("Mute", sound, 2 * RowHeight + 108, ControlsWidth - (2 * RowHeight + 108), "settings.mute", control.ToggleMute, 18).GetComponent<TextLabel>()!;

        var screen = Row("Fullscreen", "settings.fullscreen");
        control.Fullscreen = Small("Fullscreen", screen, 0, 160, "settings.off", control.ToggleFullscreen, 20).GetComponent<TextLabel>()!;

        var progress = Row("Progress", "settings.progress");
        Small("Reset Progress", progress, 0, ControlsWidth, "settings.reset", control.AskReset, 20);

        control.Status = ui.Label("Settings Status", panel, Anchor.Bottom, new(0, -84), new(Size.X - 60, 44), null, 17, t => t.TextDim);
        ui.Button("Close Settings", panel, Anchor.Bottom, new(0, -20), new(200, 52), "settings.close", control.Close, t => t.Accent, 22);

        // The question sits on a shade of its own, so that the panel's words do not show through its box. The box stands
        // above the button that asks it, so that a second click of a double-click lands on neither of its answers.
        var confirm = ui.Panel("Reset Confirm", root, Anchor.Stretch, Vector2.Zero, Vector2.Zero, t => t.Shade, active: false, roundness: 0, border: _ => Color.Transparent);
        confirm.GetComponent<Panel>()!.Modal = true;
        var box = ui.Panel("Reset Box", confirm, Anchor.Center, new(0, ConfirmOffset), ConfirmSize, roundness: 0.1f, border: t => t.Miss);
        ui.Label("Reset Title", box, Anchor.Top, new(0, 18), new(ConfirmSize.X - 40, 40), "reset.title", 28);
        ui.Label("Reset Text", box, Anchor.Top, new(0, 66), new(ConfirmSize.X - 48, 90), "reset.text", 19, t => t.TextDim);
        ui.ButtonRow(box, new("Cancel Reset", "reset.cancel", control.CancelReset, t => t.Panel), new("Confirm Reset", "reset.confirm", control.ConfirmReset, t => t.Miss));
        control.Confirm = confirm;
        control.Answers = [.. box.Children.Select(c => c.GetComponent<Button>()).OfType<Button>()];
        control.Cancel = control.Answers.Single(b => b.SceneObject.Name == "Cancel Reset");
        return control;
    }

    public static string ThemeButtonName(Themes.Choice choice) => "Theme " + choice.Name;
}

/// <summary>The settings panel's hand: opens and closes the panel, shows the current settings, and changes them.</summary>
internal sealed class SettingsControl : Component
{
    public GameSettings Settings { get; set; } = null!;
    public SceneObject Panel { get; set; } = null!;
    public SceneObject Confirm { get; set; } = null!;

    /// <summary>The reset question's answers, and Cancel among them (the one Enter presses).</summary>
    public Button[] Answers { get; set; } = [];
    public Button? Cancel { get; set; }

    /// <summary>Seconds (running on while the game is paused) for which the reset's question takes no answer after it opens.</summary>
    public const double ArmSeconds = 0.5;

    private double armsAt = double.NegativeInfinity;
    public TextLabel LanguageName { get; set; } = null!;
    public TextLabel Volume { get; set; } = null!;
    public TextLabel Mute { get; set; } = null!;
    public TextLabel Fullscreen { get; set; } = null!;
    public TextLabel Status { get; set; } = null!;
    public List<(string Theme, Button Button)> ThemeButtons { get; } = [];

    protected override void OnStart()
    {
        Settings.PanelOpen = false;
        // After a reset the game starts afresh in a new scene, and the panel says how it went.
        if (Settings.ResetNotice is { } notice)
        {
            Settings.ResetNotice = null;
            Open();
            Status.Show("reset.done", notice.Detail);
        }
    }

    protected override void OnFrame()
    {
        if (Settings.PanelRequested)
        {
            Settings.PanelRequested = false;
            Open();
        }
        if (Panel.ActiveSelf && Input.WasPressed(Key.Escape))
        {
            if (Confirm.ActiveSelf)
                CancelReset();
            else
                Close();
        }
        if (Panel.ActiveSelf)
            Refresh();
        // The question takes answers only once it has been seen: a click meant for the button under it does not answer.
        if (Confirm.ActiveSelf && Answers.Length > 0 && !Answers[0].Interactable && Time.UnpausedNow >= armsAt)
        {
            foreach (var b in Answers)
                b.Interactable = true;
            Runtime.Ui.Focus(Cancel);
        }
    }

    public void Open()
    {
        Status.Write("");
        Confirm.SetActive(false);
        Panel.SetActive(true);
        Settings.PanelOpen = true;
        Refresh();
    }

    public void Close()
    {
        Panel.SetActive(false);
        Settings.PanelOpen = false;
    }

    public void ChooseTheme(string name) => Change(Settings.Current with { Theme = name });

    public void StepLanguage(int by)
    {
        var all = Languages.All;
        int at = Math.Max(0, all.ToList().IndexOf(Settings.Current.Language));
        Change(Settings.Current with { Language = all[((at + by) % all.Count + all.Count) % all.Count] });
    }

    public void StepVolume(int by) =>
        Change(Settings.Current with { Volume = Math.Clamp(Settings.Current.Volume + by * PlayerSettings.VolumeStep, 0, PlayerSettings.MaxVolume), Muted = false });

    public void ToggleMute() => Change(Settings.Current with { Muted = !Settings.Current.Muted });

    public void ToggleFullscreen() => Change(Settings.Current with { Fullscreen = !Settings.Current.Fullscreen });

    /// <summary>Opens the reset's question; its answers take no press for the first <see cref="ArmSeconds"/>, then Cancel has the focus.</summary>
    public void AskReset()
    {
        Status.Write("");
        Confirm.SetActive(true);
        armsAt = Time.UnpausedNow + ArmSeconds;
        foreach (var b in Answers)
            b.Interactable = false;
    }

    public void CancelReset() => Confirm.SetActive(false);

    public void ConfirmReset()
    {
        Confirm.SetActive(false);
        var outcome = Settings.ResetProgress?.Invoke() ?? new ResetOutcome(false, Runtime.Texts["reset.noStore"]);
        if (!outcome.Done)
        {
            Status.Show("reset.failed", outcome.Detail);
            return;
        }
        // The counters are loaded again from the fresh progress when the game scene starts anew.
        Settings.ResetNotice = outcome;
        Runtime.LoadScene(GameScenes.Game);
    }

    private void Change(PlayerSettings next)
    {
        Settings.Change(next, Runtime);
        Refresh();
    }

    private void Refresh()
    {
        var now = Settings.Current;
        LanguageName.Text = GameTexts.For(now.Language)[Languages.OwnNameKey];
        if (Volume.TextKey != "settings.volume" || !Equals(Volume.TextArgs[0], now.Volume))
            Volume.Show("settings.volume", now.Volume);
        string muteKey = now.Muted ? "settings.unmute" : "settings.mute";
        if (Mute.TextKey != muteKey)
            Mute.Show(muteKey);
        string screenKey = now.Fullscreen ? "settings.on" : "settings.off";
        if (Fullscreen.TextKey != screenKey)
            Fullscreen.Show(screenKey);
        var theme = Settings.Look.Theme;
        foreach (var (name, button) in ThemeButtons)
            button.Colors = ButtonColors.Of(name == now.Theme ? theme.Accent : theme.Tile);
    }
}
