using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>
/// Builds interface objects: anchored rectangles with a panel, a label or a button. Colours are given as what they
/// are in the theme (<c>t => t.Accent</c>), so that a switch of theme colours them again; texts are given by their
/// key in the runtime's texts, so that a switch of language says them again.
/// </summary>
internal sealed class UiKit(Scene scene, Appearance look)
{
    public Appearance Look => look;

    /// <summary>Colours something from the theme, now and at every switch of theme.</summary>
    public void Bind(Action<Theme> apply) => look.Bind(scene, apply);

    public SceneObject Rect(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size });
        o.SetActive(active);
        return o;
    }

    public SceneObject Panel(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, Func<Theme, Color>? color = null,
        bool active = true, float roundness = 0.18f, Func<Theme, Color>? border = null)
    {
        var o = Rect(name, parent, anchor, offset, size, active);
        var panel = o.AddComponent(new Panel { BorderWidth = 1.5f, Roundness = roundness });
        color ??= t => t.Panel;
        border ??= t => t.PanelEdge;
        Bind(t =>
        {
            panel.Color = color(t);
            panel.BorderColor = border(t);
        });
        return o;
    }

    /// <summary>A label that shows the text of <paramref name="textKey"/> (with <paramref name="args"/> filled in); without a key it starts empty, for the game to write.</summary>
    public TextLabel Label(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, string? textKey,
        float fontSize = 24, Func<Theme, Color>? color = null, TextAlign align = TextAlign.Center, bool active = true, object[]? args = null)
    {
        var o = Rect(name, parent, anchor, offset, size, active);
        return Text(o, textKey, fontSize, color ?? (t => t.Text), align, args);
    }

    /// <summary>
    /// A button under a stable object name (scripts and tests find it by the name in every language), showing the text
    /// of its key. A button with a key of its own (<paramref name="shortcut"/>) shows it on a key cap at its corner.
    /// </summary>
    public Button Button(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, string? textKey, Action onClick,
        Func<Theme, Color>? normal = null, float fontSize = 24, Key? shortcut = null)
    {
        var o = Rect(name, parent, anchor, offset, size);
        var button = o.AddComponent(new Button { OnClick = onClick, Shortcut = shortcut });
        normal ??= t => t.Accent;
        Bind(t => button.Colors = ButtonColors.Of(normal(t)));
        Text(o, textKey, fontSize, t => t.TextOn(normal(t)), TextAlign.Center, null);
        if (shortcut is { } key)
        {
            // The cap sits over the button's top right corner, so it takes nothing from the button's own text; a key
            // named by a word ("Esc") gets a wider cap.
            float width = key.Label.Length > 1 ? KeyCapSize * 1.6f : KeyCapSize;
            var cap = Panel("Key", o, Anchor.TopRight, new(width / 2, -KeyCapSize / 2), new(width, KeyCapSize), t => t.Panel, roundness: 0.35f, border: t => t.Text);
            cap.GetComponent<Panel>()!.BlocksPointer = false;
            Text(cap, null, 15, t => t.Text, TextAlign.Center, null).Text = key.Label;
        }
        return button;
    }

    /// <summary>The side of the key cap a button with a key of its own shows its key on.</summary>
    public const float KeyCapSize = 24;

    private TextLabel Text(SceneObject o, string? textKey, float fontSize, Func<Theme, Color> color, TextAlign align, object[]? args)
    {
        var label = o.AddComponent(new TextLabel { FontSize = fontSize, Align = align });
        Bind(t => label.Color = color(t));
        if (textKey != null)
            label.Show(textKey, args ?? []);
        return label;
    }

    public static readonly Vector2 WindowSize = new(540, 240);

    /// <summary>
    /// A result window along the bottom of the screen, so that the globe's middle (where the answer is) stays in view:
    /// a coloured header with the title, a caption and a large name label. Its texts are <paramref name="textKey"/>
    /// followed by ".title" and ".caption".
    /// </summary>
    /// <param name="symbol">The symbol the header shows beside the title in themes that show the answer's symbol.</param>
    public (SceneObject Window, TextLabel Name) Window(SceneObject canvas, string name, string textKey, Func<Theme, Color> accent, string? symbol = null)
    {
        var size = WindowSize;
        var w = Panel(name, canvas, Anchor.Bottom, new(0, -20), size, active: false, roundness: 0.12f, border: accent);
        Panel("Header", w, Anchor.Top, new(0, 6), new(size.X - 12, 48), accent, roundness: 0.5f, border: _ => Color.Transparent);
        if (symbol != null)
        {
            var mark = Label("Symbol", w, Anchor.TopLeft, new(22, 8), new(44, 44), null, 32, t => t.TextOn(accent(t)));
            mark.Text = symbol;
            var shown = mark.SceneObject;
            Bind(t => shown.SetActive(t.Symbols));
        }
        Label("Title", w, Anchor.Top, new(0, 8), new(size.X - 40 - 2 * 52, 44), textKey + ".title", 30, t => t.TextOn(accent(t)));
        Label("Caption", w, Anchor.Top, new(0, 62), new(size.X - 40, 24), textKey + ".caption", 20, t => t.TextDim);
        var country = Label("Country", w, Anchor.Top, new(0, 86), new(size.X - 40, 48), null, 38);
        // A long name ("South Georgia and the South Sandwich Islands") is drawn smaller rather than over the caption.
        country.MinFontSize = 20;
        return (w, country);
    }

    /// <summary>A centred row of buttons along the bottom of a window, each under its stable name.</summary>
    public void ButtonRow(SceneObject window, params RowButton[] buttons)
    {
        var size = new Vector2(buttons.Length > 2 ? 150 : 190, 52);
        float gap = 14, total = buttons.Length * size.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = -total / 2 + size.X / 2 + i * (size.X + gap);
            var b = buttons[i];
            Button(b.Name, window, Anchor.Bottom, new(x, -16), size, b.TextKey, b.Act, b.Color, shortcut: b.Shortcut);
        }
    }
}

/// <summary>A button of a window's row: its stable name, its text's key, what it does, its colour and its own key.</summary>
internal sealed record RowButton(string Name, string TextKey, Action Act, Func<Theme, Color> Color, Key? Shortcut = null);
