using System.Numerics;

namespace Meridian.Engine;

/// <summary>Where a rectangle sits in its parent: the anchor point is also the rectangle's own pivot.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,

    /// <summary>Fills the parent; the offset is a margin on every side.</summary>
    Stretch,
}

public enum TextAlign { Left, Center, Right }

/// <summary>A rectangle in screen pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// An interface rectangle anchored to an edge, a corner or the centre of its parent rectangle (or of the window),
/// in reference pixels of a 1280×720 window, scaled with the window.
/// </summary>
public sealed class UiRect : Component
{
    public Anchor Anchor { get; set; } = Anchor.Center;

    /// <summary>Offset of the pivot from the anchor point, x right, y down (for <see cref="Anchor.Stretch"/>: the margin).</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 40);
}

/// <summary>
/// A text element whose string can be read and set. A label shown by key (<see cref="Show"/>) takes its string from
/// the runtime's texts, and takes it again whenever they change (<see cref="Runtime.Texts"/>), so that it follows the
/// language; until then the game may write over it like any other label.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>The key of the label's text in the runtime's texts, or null for a label whose text the game writes.</summary>
    public string? TextKey { get; private set; }

    /// <summary>What fills the placeholders of the keyed text.</summary>
    public IReadOnlyList<object> TextArgs { get; private set; } = [];

    /// <summary>Shows the text of <paramref name="key"/>, now and whenever the runtime's texts change.</summary>
    public TextLabel Show(string key, params object[] args)
    {
        TextKey = key;
        TextArgs = args;
        Retext();
        return this;
    }

    /// <summary>Writes a text of the game's own (not a key's): the label no longer follows the language.</summary>
    public void Write(string text)
    {
        TextKey = null;
        TextArgs = [];
        Text = text;
    }

    /// <summary>Takes the keyed text afresh from the runtime's texts; a key that no table has is shown as itself, and logged.</summary>
    internal void Retext()
    {
        if (TextKey == null)
            return;
        var texts = Runtime.Texts;
        if (!texts.TryGet(TextKey, out _))
            Runtime.Log.Warning($"No text has the key \"{TextKey}\" (label {SceneObject.Name}); the key is shown instead.");
        Text = texts.Format(TextKey, [.. TextArgs]);
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>
    /// The least size (reference pixels) the label may shrink to: a text that does not fit the box at
    /// <see cref="FontSize"/> is drawn at the largest size down to this one at which it does. 0: the label keeps its size.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>
    /// The whole of a text the label shows a beginning of (a name being typed): while <see cref="Text"/> begins it,
    /// the size is chosen for the whole, so that it holds as the rest is written.
    /// </summary>
    public string? FitFor { get; set; }

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public override string ToString() => $"TextLabel \"{Text}\" on {SceneObject?.Name}";
}

/// <summary>A filled, rounded rectangle behind its object's other elements.</summary>
public sealed class Panel : Component
{
    public Color Color { get; set; } = new(20, 28, 40, 230);
    public Color BorderColor { get; set; } = Color.Transparent;
    public float BorderWidth { get; set; }

    /// <summary>Corner roundness in [0, 1] of the shorter side.</summary>
    public float Roundness { get; set; } = 0.2f;

    /// <summary>Presses on the panel go no further (no tap on the globe behind it).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>While the panel is shown, the keys reach only the buttons inside it (a dialog over the game).</summary>
    public bool Modal { get; set; }
}

public enum ImageShape { Rectangle, Circle, Ring }

/// <summary>A flat image: a coloured shape within its rectangle.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    public bool BlocksPointer { get; set; }
}

/// <summary>
/// A picture the host draws to fill its rectangle, named by <see cref="Source"/> ("flag/250"): the game says which,
/// the host finds and decodes it. Nothing is drawn without a source, or for one the host cannot find.
/// </summary>
public sealed class UiPicture : Component
{
    public string? Source { get; set; }

    /// <summary>A thin line round the picture (a flag's white edge on a light panel), or transparent for none.</summary>
    public Color BorderColor { get; set; } = Color.Transparent;
}

/// <summary>
/// A one-line text field that takes the keyboard while it is shown: the characters typed go into <see cref="Text"/>,
/// Backspace takes the last one off, Enter calls <see cref="OnSubmit"/> and Tab <see cref="OnTab"/>, and no key reaches
/// a button behind it (its key, the focus) while it has them, nor do + and - zoom. A modal panel over it takes the
/// keys from it. The host draws its text and a caret after it, in <see cref="Color"/>.
/// </summary>
public sealed class TextField : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value.Length > MaxLength ? value[..MaxLength] : value;
    }

    /// <summary>The most characters (UTF-16 units) the field holds; what is typed past it is dropped.</summary>
    public int MaxLength { get; set; } = 64;

    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;

    /// <summary>After the text changed by a key (a character typed or taken off).</summary>
    public Action? OnChanged { get; set; }

    /// <summary>Enter.</summary>
    public Action? OnSubmit { get; set; }

    /// <summary>Tab.</summary>
    public Action? OnTab { get; set; }
}

/// <summary>A button: pressed by a press on it, clicked by a release over it; calls its bound operation.</summary>
public sealed class Button : Component
{
    /// <summary>The public operation bound to this button in the scene data.</summary>
    public Action? OnClick { get; set; }

    public ButtonColors Colors { get; set; } = ButtonColors.Default;
    public bool Interactable { get; set; } = true;

    /// <summary>The key that presses the button while it is shown, or null; the button shows it on a key cap.</summary>
    public Key? Shortcut { get; set; }

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    /// <summary>The keyboard's focus is on the button: Enter or Space presses it.</summary>
    public bool Focused { get; internal set; }

    public Color CurrentColor => Colors.For(Interactable, Pressed, Hovered);
}

/// <summary>The colours of a button in each of its states.</summary>
public readonly record struct ButtonColors(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    /// <summary>The engine's button: a clear blue.</summary>
    public static readonly ButtonColors Default = new(new(46, 125, 196), new(66, 150, 222), new(30, 96, 160), new(90, 96, 104));

    /// <summary>A button of one colour: lighter under the pointer, darker while pressed.</summary>
    public static ButtonColors Of(Color normal) => new(normal, normal.Lighten(0.18f), normal.Lighten(-0.18f), Default.Disabled);

    /// <summary>The colour to draw: disabled, pressed, hovered or at rest, in that order of precedence.</summary>
    public Color For(bool interactable, bool pressed, bool hovered) => !interactable ? Disabled : pressed ? Pressed : hovered ? Hover : Normal;
}

/// <summary>Lays out interface rectangles for the window's size and routes the pointer to buttons.</summary>
public sealed class UiSystem
{
    /// <summary>The window size that interface sizes are given for.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private readonly Runtime runtime;
    private Button? pressed;
    private Button? hovered;
    private Button? focused;
    private readonly List<Button> keyButtons = [];
    private bool pressBeganOnUi;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float Scale
    {
        get
        {
            var s = runtime.Screen.Size;
            return MathF.Min(s.X / ReferenceSize.X, s.Y / ReferenceSize.Y);
        }
    }

    /// <summary>True when the interface took this frame's tap (it landed on a panel or button, or its press began on one).</summary>
    public bool TapTaken { get; private set; }

    /// <summary>The rectangle of an element in screen pixels.</summary>
    public ScreenRect RectOf(UiRect rect)
    {
        ScreenRect parent = new(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        var p = rect.SceneObject.Parent;
        while (p != null)
        {
            var pr = p.GetComponent<UiRect>();
            if (pr != null)
            {
                parent = RectOf(pr);
                break;
            }
            p = p.Parent;
        }
        float s = Scale;
        if (rect.Anchor == Anchor.Stretch)
        {
            float mx = rect.Offset.X * s, my = rect.Offset.Y * s;
            return new ScreenRect(parent.X + mx, parent.Y + my, MathF.Max(0, parent.Width - 2 * mx), MathF.Max(0, parent.Height - 2 * my));
        }
        int a = (int)rect.Anchor;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        float w = rect.Size.X * s, h = rect.Size.Y * s;
        float x = parent.X + parent.Width * fx + rect.Offset.X * s - w * fx;
        float y = parent.Y + parent.Height * fy + rect.Offset.Y * s - h * fy;
        return new ScreenRect(x, y, w, h);
    }

    /// <summary>The topmost active element under a screen point that stops the pointer (a button or a blocking panel or image).</summary>
    public UiRect? HitTest(Vector2 point)
    {
        var rects = runtime.Scene.UiRects;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            var r = rects[i];
            if (!r.IsActiveAndEnabled || !Blocks(r.SceneObject))
                continue;
            if (RectOf(r).Contains(point))
                return r;
        }
        return null;
    }

    /// <summary>The button that a click at this point would press, if any.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var hit = HitTest(point);
        var b = hit?.SceneObject.GetComponent<Button>();
        return b is { Enabled: true, Interactable: true } ? b : null;
    }

    private static bool Blocks(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Button { Enabled: true }:
                case Panel { Enabled: true, BlocksPointer: true }:
                case UiImage { Enabled: true, BlocksPointer: true }:
                    return true;
            }
        }
        return false;
    }

    internal void HandlePointer(InputState input)
    {
        TapTaken = false;
        var under = ButtonAt(input.PointerPosition);
        if (hovered != under)
        {
            if (hovered != null) hovered.Hovered = false;
            hovered = under;
            if (hovered != null) hovered.Hovered = true;
        }
        if (input.PointerWentDown)
        {
            Focus(null);
            pressBeganOnUi = HitTest(input.PointerPosition) != null;
            if (pressed != null) pressed.Pressed = false;
            pressed = under;
            if (pressed != null) pressed.Pressed = true;
        }
        if (input.Tap)
            TapTaken = pressBeganOnUi || HitTest(input.PointerPosition) != null;
        if (input.PointerWentUp)
        {
            var clicked = pressed != null && pressed == under && pressed.IsActiveAndEnabled ? pressed : null;
            if (pressed != null) pressed.Pressed = false;
            pressed = null;
            pressBeganOnUi = false;
            if (clicked != null)
                Click(clicked);
        }
        if (pressed != null && !pressed.IsActiveAndEnabled)
        {
            pressed.Pressed = false;
            pressed = null;
        }
    }

    /// <summary>The button that has the keyboard's focus, or null.</summary>
    public Button? Focused => focused;

    /// <summary>
    /// The frame's keys: Tab and Shift+Tab move the focus through the buttons that can be pressed, in drawing order
    /// and round again; Enter and Space press the focused one; a button's own key presses it (the topmost one, when
    /// two are shown). While a modal panel is shown, only the buttons inside the topmost one count.
    /// </summary>
    internal void HandleKeys(InputState input)
    {
        if (focused != null && !CanPress(focused))
            Focus(null);
        var scope = ModalScope();
        if (scope != null)
        {
            // A dialog has the keyboard: the arrows and +/- do not turn or zoom what is behind it.
            input.Turn = Vector2.Zero;
            input.Zoom = 0;
        }
        if (KeyboardField(scope) is { } field)
        {
            Focus(null);
            Type(field, input);
            return;
        }
        var keys = input.KeysPressed;
        if (keys.Count == 0)
            return;
        for (int k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            KeyButtons();
            if (focused != null && !keyButtons.Contains(focused))
                Focus(null);
            if (key == Key.Tab)
            {
                if (keyButtons.Count == 0)
                    continue;
                int at = focused == null ? (input.Shift ? 0 : -1) : keyButtons.IndexOf(focused);
                int next = ((at + (input.Shift ? -1 : 1)) % keyButtons.Count + keyButtons.Count) % keyButtons.Count;
                Focus(keyButtons[next]);
            }
            else if (key == Key.Enter || key == Key.Space)
            {
                if (focused != null)
                    Click(focused);
            }
            else
            {
                for (int i = keyButtons.Count - 1; i >= 0; i--)
                {
                    if (keyButtons[i].Shortcut == key)
                    {
                        Click(keyButtons[i]);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The text field that has the keyboard: the topmost shown one, inside the topmost modal panel while one is shown; null for none.</summary>
    public TextField? KeyboardField() => KeyboardField(ModalScope());

    private TextField? KeyboardField(SceneObject? scope)
    {
        var rects = runtime.Scene.UiRects;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            var o = rects[i].SceneObject;
            if (rects[i].IsActiveAndEnabled && o.GetComponent<TextField>() is { Enabled: true } f && (scope == null || Within(o, scope)))
                return f;
        }
        return null;
    }

    // The field takes the frame's characters and keys; + and - are letters to it, not zoom steps.
    private void Type(TextField field, InputState input)
    {
        input.ZoomKeySteps = 0;
        input.ZoomKeyHeld = 0;
        string before = field.Text;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(field.Text);
            foreach (char c in typed)
            {
                if (!char.IsControl(c))
                    sb.Append(c);
            }
            field.Text = sb.ToString();
        }
        var keys = input.KeysPressed;
        for (int k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            if (key == Key.Backspace && field.Text.Length > 0)
            {
                // One character off, a surrogate pair whole.
                int cut = field.Text.Length >= 2 && char.IsLowSurrogate(field.Text[^1]) && char.IsHighSurrogate(field.Text[^2]) ? 2 : 1;
                field.Text = field.Text[..^cut];
            }
            else if (key == Key.Enter || key == Key.Tab)
            {
                Changed(field, ref before);
                Call(key == Key.Enter ? field.OnSubmit : field.OnTab, field.SceneObject);
                // What the handler wrote (a completion) was not typed: it is no change of the player's.
                before = field.Text;
            }
        }
        Changed(field, ref before);
    }

    // OnChanged for what the keys typed; what it writes itself is not a change again.
    private void Changed(TextField field, ref string before)
    {
        if (field.Text == before)
            return;
        Call(field.OnChanged, field.SceneObject);
        before = field.Text;
    }

    private void Call(Action? action, SceneObject on)
    {
        if (action == null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"The text field {on.Name} failed; the frame goes on.", e);
        }
    }

    /// <summary>
    /// Whether a key would press a button now: a button that the keys reach (inside the topmost shown modal panel,
    /// when one is shown) has it as its own key. The host leaves such a key to the game (Esc on a button that means
    /// "back" or "stay" rather than opening its own menu).
    /// </summary>
    public bool TakesKey(Key key)
    {
        // A text field that has the keyboard takes its keys itself, and no button's.
        if (KeyboardField() != null)
            return false;
        KeyButtons();
        foreach (var b in keyButtons)
        {
            if (b.Shortcut == key)
                return true;
        }
        return false;
    }

    /// <summary>Gives the keyboard's focus to <paramref name="button"/> (none: null), so that Enter or Space presses it; a press of the pointer takes it away.</summary>
    public void Focus(Button? button)
    {
        if (focused != null)
            focused.Focused = false;
        focused = button;
        if (focused != null)
            focused.Focused = true;
    }

    private static bool CanPress(Button b) => b is { Enabled: true, Interactable: true } && b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponent<UiRect>() is { Enabled: true };

    /// <summary>The topmost shown modal panel's object, or null when none is shown.</summary>
    public SceneObject? ModalScope()
    {
        var rects = runtime.Scene.UiRects;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            if (rects[i].IsActiveAndEnabled && rects[i].SceneObject.GetComponent<Panel>() is { Enabled: true, Modal: true })
                return rects[i].SceneObject;
        }
        return null;
    }

    // The buttons the keys can reach now, in drawing order: inside the topmost shown modal panel, if any.
    private void KeyButtons()
    {
        keyButtons.Clear();
        var rects = runtime.Scene.UiRects;
        var scope = ModalScope();
        for (int i = 0; i < rects.Count; i++)
        {
            var o = rects[i].SceneObject;
            if (o.GetComponent<Button>() is { } b && CanPress(b) && (scope == null || Within(o, scope)))
                keyButtons.Add(b);
        }
    }

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private void Click(Button button)
    {
        if (button.OnClick == null)
            return;
        runtime.Sounds.Play(SoundCue.Click);
        try
        {
            button.OnClick();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"The button {button.SceneObject.Name} failed; the frame goes on.", e);
        }
    }
}
