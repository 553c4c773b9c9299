using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>Builds interface objects: anchored rectangles with a panel, a label or a button.</summary>
internal sealed class UiKit(Scene scene)
{
    public SceneObject Rect(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new UiRect { Anchor = anchor, Offset = offset, Size = size });
        o.SetActive(active);
        return o;
    }

    public SceneObject Panel(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, Color? color = null,
        bool active = true, float roundness = 0.18f, Color? border = null)
    {
        var o = Rect(name, parent, anchor, offset, size, active);
        o.AddComponent(new Panel
        {
            Color = color ?? Palette.PanelBack,
            BorderColor = border ?? Palette.PanelEdge,
            BorderWidth = 1.5f,
            Roundness = roundness,
        });
        return o;
    }

    public TextLabel Label(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, string text,
        float fontSize = 24, Color? color = null, TextAlign align = TextAlign.Center, bool active = true)
    {
        var o = Rect(name, parent, anchor, offset, size, active);
        return o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Color = color ?? Palette.Text, Align = align });
    }

    public Button Button(string name, SceneObject? parent, Anchor anchor, Vector2 offset, Vector2 size, string text, Action onClick,
        Color? normal = null, float fontSize = 24)
    {
        var o = Rect(name, parent, anchor, offset, size);
        var baseColor = normal ?? Palette.Accent;
        var button = o.AddComponent(new Button
        {
            OnClick = onClick,
            Normal = baseColor,
            Hover = Lighten(baseColor, 0.18f),
            PressedColor = Lighten(baseColor, -0.18f),
        });
        o.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Color = Palette.Text });
        return button;
    }

    public static readonly Vector2 WindowSize = new(540, 240);

    /// <summary>
    /// A result window along the bottom of the screen, so that the globe's middle (where the answer is) stays in view:
    /// a coloured header with the title, a caption and a large name label.
    /// </summary>
    public (SceneObject Window, TextLabel Name) Window(SceneObject canvas, string title, string caption, Color accent)
    {
        var size = WindowSize;
        var w = Panel(title, canvas, Anchor.Bottom, new(0, -20), size, active: false, roundness: 0.12f, border: accent);
        Panel("Header", w, Anchor.Top, new(0, 6), new(size.X - 12, 48), accent, roundness: 0.5f, border: Color.Transparent);
        Label("Title", w, Anchor.Top, new(0, 8), new(size.X - 40, 44), title, 30);
        Label("Caption", w, Anchor.Top, new(0, 62), new(size.X - 40, 24), caption, 20, Palette.TextDim);
        return (w, Label("Country", w, Anchor.Top, new(0, 86), new(size.X - 40, 48), "", 38));
    }

    /// <summary>A centred row of buttons along the bottom of a window.</summary>
    public void ButtonRow(SceneObject window, params (string Text, Action Act, Color Color)[] buttons)
    {
        var size = new Vector2(buttons.Length > 2 ? 150 : 190, 52);
        float gap = 14, total = buttons.Length * size.X + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = -total / 2 + size.X / 2 + i * (size.X + gap);
            Button(buttons[i].Text, window, Anchor.Bottom, new(x, -16), size, buttons[i].Text, buttons[i].Act, buttons[i].Color);
        }
    }

    private static Color Lighten(Color c, float by)
    {
        float F(byte v) => by >= 0 ? v + (255 - v) * by : v * (1 + by);
        return new Color((byte)F(c.R), (byte)F(c.G), (byte)F(c.B), c.A);
    }
}
