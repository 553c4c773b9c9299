using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the interface of the loaded scene: every active rectangle in order (parents first), with its panel,
/// image or picture, button, and label or text field; then, when it is open, the pause menu over everything.
/// </summary>
/// <param name="pictures">Where the pictures the interface names come from (the flags); none are drawn without it.</param>
internal sealed unsafe class UiRenderer(FontSet fonts, FlagPictures? pictures = null) : IDisposable
{
    /// <summary>No label is drawn smaller than this many pixels, so that a small window's captions stay legible.</summary>
    public const float MinTextPixels = 11f;

    internal const float LineSpacing = 1.2f;
    private const float ButtonRoundness = 0.5f;

    // The host's own words, by their keys in the runtime's texts; each key also names its text's layout.
    private const string PauseTitle = "pause.title", OkKey = "notice.ok";
    private static readonly string[] PauseLabels = ["pause.resume", "pause.settings", "pause.quit"];
    private const string BannerOwner = "notice.banner", NoticeTitleOwner = "notice.title", NoticeTextOwner = "notice.text";

    /// <summary>The keys of the words the renderer says itself (the notices' own come from <see cref="Notices"/>).</summary>
    internal static readonly IReadOnlyList<string> TextKeys = [PauseTitle, OkKey, .. PauseLabels];

    private readonly Dictionary<object, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    private Scene? lastScene;

    public void Draw(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene != lastScene)
        {
            ClearLayouts();
            lastScene = scene;
        }
        var ui = runtime.Ui;
        float scale = ui.Scale;
        var rects = scene.UiRects;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (!r.IsActiveAndEnabled)
                continue;
            var box = ui.RectOf(r);
            var components = r.SceneObject.Components;
            for (int pass = 0; pass < 4; pass++)
            {
                for (int j = 0; j < components.Count; j++)
                {
                    var c = components[j];
                    if (!c.Enabled)
                        continue;
                    switch (pass, c)
                    {
                        case (0, Panel p): DrawPanel(box, p, scale); break;
                        case (1, UiImage img): DrawImage(box, img); break;
                        case (1, UiPicture picture): DrawPicture(box, picture, scale); break;
                        case (2, Button b): DrawButton(box, b, scale, runtime.Look.Focus); break;
                        case (3, TextLabel t): DrawLabel(t, box, scale); break;
                        case (3, TextField f): DrawField(f, box, scale, ui.KeyboardField() == f, runtime.Time.Now); break;
                    }
                }
            }
        }
    }

    private static Rectangle Rect(ScreenRect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    private static void DrawPanel(ScreenRect box, Panel p, float scale)
    {
        var rect = Rect(box);
        var color = p.Color.ToRaylib();
        bool bordered = p.BorderWidth > 0 && p.BorderColor.A > 0;
        // A clear panel only groups what lies on it: filling it would shade every pixel under it for nothing.
        if (color.A == 0 && !bordered)
            return;
        if (color.A > 60)
            Raylib.DrawRectangleRounded(Offset(rect, 0, 4 * scale), p.Roundness, 0, RaylibColors.Rgba(0, 0, 0, (byte)(color.A * 0.3f)));
        Raylib.DrawRectangleRounded(rect, p.Roundness, 0, color);
        if (bordered)
            Raylib.DrawRectangleRoundedLinesEx(rect, p.Roundness, 0, MathF.Max(1, p.BorderWidth * scale), p.BorderColor.ToRaylib());
    }

    private static void DrawImage(ScreenRect box, UiImage img)
    {
        var color = img.Color.ToRaylib();
        if (color.A == 0)
            return;
        float r = MathF.Min(box.Width, box.Height) / 2;
        int segments = Math.Clamp((int)(r * 1.5f), 24, 180);
        switch (img.Shape)
        {
            case ImageShape.Circle:
                Raylib.DrawCircleSector(box.Center, r, 0, 360, segments, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(box.Center, r * 0.78f, r, 0, 360, segments, color);
                break;
            default:
                Raylib.DrawRectangleRec(Rect(box), color);
                break;
        }
    }

    // A picture fills its box, drawn from the stored size just wider than the box, on whole pixels.
    private void DrawPicture(ScreenRect box, UiPicture picture, float scale)
    {
        if (picture.Source is not { } source || pictures?.For(source, box.Width) is not { } texture)
            return;
        var rect = Rect(box);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0, RColor.White);
        if (picture.BorderColor.A > 0)
            Raylib.DrawRectangleLinesEx(rect, MathF.Max(1, MathF.Round(scale)), picture.BorderColor.ToRaylib());
    }

    // The field's text on one line from its left edge, smaller when it is wider than the box, with a caret after it
    // while the field has the keyboard. Its width is measured once for each text.
    private (string Text, float Pixels, float Width) fieldText = ("", 0, 0);

    private void DrawField(TextField f, ScreenRect box, float scale, bool hasKeyboard, double now)
    {
        float pad = 14 * scale, room = MathF.Max(1, box.Width - 2 * pad);
        float pixels = MathF.Max(f.FontSize * scale, MinTextPixels);
        string text = f.Text;
        var font = fonts.At(pixels);
        float width = 0;
        if (text.Length > 0)
        {
            if (fieldText.Text != text || fieldText.Pixels != pixels)
            {
                fonts.CheckCoverage(text);
                fieldText = (text, pixels, Raylib.MeasureTextEx(font, text, pixels, 0).X);
            }
            width = fieldText.Width;
            if (width > room)
            {
                pixels = MathF.Max(MinTextPixels, MathF.Floor(pixels * room / width));
                font = fonts.At(pixels);
                width = Raylib.MeasureTextEx(font, text, pixels, 0).X;
            }
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(box.X + pad), MathF.Round(box.Y + (box.Height - pixels) / 2)), pixels, 0, f.Color.ToRaylib());
        }
        // The caret blinks in game time, so that a picture of the field is the same in every run.
        if (hasKeyboard && now % 1.0 < 0.6)
        {
            float x = MathF.Round(box.X + pad + MathF.Min(width, room) + 2 * scale);
            float h = pixels * 1.1f, y = box.Y + (box.Height - h) / 2;
            Raylib.DrawRectangleRec(new Rectangle(x, MathF.Round(y), MathF.Max(2, MathF.Round(2 * scale)), MathF.Round(h)), f.Color.ToRaylib());
        }
    }

    private static void DrawButton(ScreenRect box, Button b, float scale, Meridian.Engine.Color focus)
    {
        var rect = Rect(box);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 3 * scale), ButtonRoundness, 0, RaylibColors.Rgba(0, 0, 0, 70));
        if (b.Pressed)
            rect = Offset(rect, 0, MathF.Round(2 * scale));
        Raylib.DrawRectangleRounded(rect, ButtonRoundness, 0, b.CurrentColor.ToRaylib());
        if (b.Hovered && !b.Pressed)
            Raylib.DrawRectangleRoundedLinesEx(rect, ButtonRoundness, 0, MathF.Max(1, 1.5f * scale), RaylibColors.Rgba(255, 255, 255, 90));
        if (b.Focused)
            DrawFocus(rect, scale, focus);
    }

    /// <summary>The keyboard's focus: a ring round the button, a little outside it.</summary>
    private static void DrawFocus(Rectangle rect, float scale, Meridian.Engine.Color focus)
    {
        float gap = MathF.Round(4 * scale);
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, ButtonRoundness, 0, MathF.Max(2, 3 * scale), focus.ToRaylib());
    }

    /// <summary>The symbols that themes which show them put beside a pin's head (the answer on the tap marker).</summary>
    public void DrawPinLabels(IReadOnlyList<(Sprite Sprite, Vector2 Head, float Radius)> pins, Runtime runtime)
    {
        var look = runtime.Look;
        for (int i = 0; i < pins.Count; i++)
        {
            var (sprite, head, radius) = pins[i];
            if (!sprite.LabelShown || sprite.Label.Length == 0 || sprite.Opacity < 1)
                continue;
            float r = MathF.Max(radius * 1.15f, 9 * runtime.Ui.Scale);
            var at = new Vector2(head.X + radius * 1.6f, head.Y - radius * 1.3f);
            Raylib.DrawCircleV(at, r + MathF.Max(1.5f, r * 0.14f), look.Pause.Title.ToRaylib());
            Raylib.DrawCircleV(at, r, look.Pause.Back.ToRaylib());
            DrawText(sprite, sprite.Label, new ScreenRect(at.X - r, at.Y - r, 2 * r, 2 * r), r * 1.5f, look.Pause.Title.ToRaylib(), TextAlign.Center);
        }
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private void DrawLabel(TextLabel t, ScreenRect box, float scale)
    {
        var (pixels, least, fitFor) = Sizing(t, scale);
        DrawText(t, t.Text, box, pixels, t.Color.ToRaylib(), t.Align, least, fitFor);
    }

    /// <summary>Starts working out the atlases of the labels the loaded scene shows (see <see cref="FontSet.Prepare"/>).</summary>
    public void PrepareFonts(Runtime runtime) => fonts.Prepare(LabelPixels(runtime));

    private static IEnumerable<float> LabelPixels(Runtime runtime)
    {
        float scale = runtime.Ui.Scale;
        foreach (var r in runtime.Scene.UiRects)
        {
            if (!r.IsActiveAndEnabled)
                continue;
            foreach (var c in r.SceneObject.Components)
            {
                if (c is TextLabel { Enabled: true } t && !string.IsNullOrEmpty(t.Text))
                    yield return Sizing(t, scale).Pixels;
            }
        }
    }

    /// <summary>A label's size in pixels at this scale, the least it may shrink to, and the text its size is chosen for.</summary>
    internal static (float Pixels, float Least, string FitFor) Sizing(TextLabel t, float scale)
    {
        float pixels = MathF.Max(t.FontSize * scale, MinTextPixels);
        float least = t.MinFontSize > 0 ? MathF.Max(t.MinFontSize * scale, MinTextPixels) : pixels;
        string fitFor = t.FitFor is { } whole && whole.StartsWith(t.Text, StringComparison.Ordinal) ? whole : t.Text;
        return (pixels, least, fitFor);
    }

    /// <summary>
    /// Text in a box: wrapped to its width at spaces, each line aligned, the block centred vertically. Text that
    /// does not fit the box at <paramref name="pixels"/> is drawn smaller, down to <paramref name="least"/>
    /// (<see cref="TextLines.FitPixels"/>; 0: the text keeps its size), the size chosen for <paramref name="fitFor"/> when it is given.
    /// </summary>
    public void DrawText(object owner, string text, ScreenRect box, float pixels, RColor color, TextAlign align, float least = 0, string? fitFor = null)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1 || color.A == 0)
            return;
        fitFor ??= text;
        if (least <= 0)
            least = pixels;
        if (!layouts.TryGetValue(owner, out var layout))
            layouts[owner] = layout = new Layout();
        if (!layout.FitMatches(fitFor, pixels, least, box))
            layout.Fit(fitFor, pixels, least, box, TextLines.FitPixels(pixels, least, new FitsBox(fonts, layout, fitFor, box)));
        pixels = layout.Fitted;
        var font = fonts.At(pixels);
        if (!layout.Matches(text, pixels, box.Width, font))
        {
            fonts.CheckCoverage(text);
            layout.Set(text, pixels, box.Width, font);
        }
        float lineHeight = pixels * LineSpacing;
        float blockHeight = pixels + (layout.Lines.Count - 1) * lineHeight;
        float y = box.Y + (box.Height - blockHeight) / 2;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float width = layout.Lines[i].Width;
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            Raylib.DrawTextEx(font, layout.LineText(i), new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight)), pixels, 0, color);
        }
    }

    /// <summary>The pause menu over everything, in the runtime's look and texts.</summary>
    public void DrawPauseMenu(PauseMenu menu, Runtime runtime, Vector2 size)
    {
        float scale = runtime.Ui.Scale;
        var look = runtime.Look;
        var texts = runtime.Texts;
        var panel = menu.Panel(size, scale);
        DrawWindow(look.Pause, panel, 0.12f, size, scale);
        DrawText(PauseTitle, texts[PauseTitle], PauseTitleBox(panel, scale), PauseTitlePixels * scale, look.Pause.Title.ToRaylib(), TextAlign.Center);
        for (int i = 0; i < PauseLabels.Length; i++)
        {
            var b = menu.ButtonRect(i, size, scale);
            var br = Rect(b);
            bool pressed = menu.Pressed == i && menu.Hovered == i;
            var colors = i == 0 ? look.Button : look.QuietButton;
            if (menu.Focused == i)
                DrawFocus(Offset(br, 0, 0), scale, look.Focus);
            Raylib.DrawRectangleRounded(Offset(br, 0, 3 * scale), ButtonRoundness, 0, RaylibColors.Rgba(0, 0, 0, 70));
            if (pressed)
                br = Offset(br, 0, MathF.Round(2 * scale));
            Raylib.DrawRectangleRounded(br, ButtonRoundness, 0, colors.For(true, pressed, menu.Hovered == i).ToRaylib());
            DrawText(PauseLabels[i], texts[PauseLabels[i]], new ScreenRect(br.X, br.Y, br.Width, br.Height), ButtonPixels * scale, look.ButtonText.ToRaylib(), TextAlign.Center);
        }
    }

    /// <summary>The progress notices, in the runtime's look and texts: the banner while progress is not saved, and the window that waits for OK.</summary>
    public void DrawNotices(Notices notices, Runtime runtime, Vector2 size)
    {
        float scale = runtime.Ui.Scale;
        var look = runtime.Look;
        var texts = runtime.Texts;
        if (notices.BannerKey is { } banner)
        {
            var b = notices.BannerRect(size, scale);
            var br = Rect(b);
            Raylib.DrawRectangleRounded(br, 0.4f, 0, look.Banner.Back.ToRaylib());
            Raylib.DrawRectangleRoundedLinesEx(br, 0.4f, 0, MathF.Max(1, scale), look.Banner.Edge.ToRaylib());
            DrawText(BannerOwner, texts[banner], BannerTextBox(b, scale), BannerPixels * scale, look.Banner.Text.ToRaylib(), TextAlign.Center);
        }
        if (!notices.IsWindowOpen)
            return;
        var panel = notices.Panel(size, scale);
        DrawWindow(look.Notice, panel, 0.1f, size, scale);
        DrawText(NoticeTitleOwner, texts[notices.WindowTitleKey], NoticeTitleBox(panel, scale), NoticeTitlePixels * scale, look.Notice.Title.ToRaylib(), TextAlign.Center);
        DrawText(NoticeTextOwner, NoticeText(notices, texts), NoticeTextBox(panel, scale), NoticeTextPixels * scale, look.Notice.Text.ToRaylib(), TextAlign.Center);
        var ok = notices.OkButton(size, scale);
        Raylib.DrawRectangleRounded(Rect(ok), ButtonRoundness, 0, look.Button.For(true, notices.OkPressed, notices.OkHovered).ToRaylib());
        DrawText(OkKey, texts[OkKey], ok, ButtonPixels * scale, look.ButtonText.ToRaylib(), TextAlign.Center);
    }

    // Where the host's own windows put their words, and how large (reference pixels, times the interface's scale).
    internal const float PauseTitlePixels = 34, ButtonPixels = 24, NoticeTitlePixels = 30, NoticeTextPixels = 20, BannerPixels = 20;

    internal static ScreenRect PauseTitleBox(ScreenRect panel, float scale) => new(panel.X, panel.Y + 22 * scale, panel.Width, 50 * scale);

    internal static ScreenRect NoticeTitleBox(ScreenRect panel, float scale) => new(panel.X, panel.Y + 20 * scale, panel.Width, 44 * scale);

    internal static ScreenRect NoticeTextBox(ScreenRect panel, float scale) => new(panel.X + 28 * scale, panel.Y + 74 * scale, panel.Width - 56 * scale, 120 * scale);

    internal static ScreenRect BannerTextBox(ScreenRect banner, float scale) => new(banner.X + 16 * scale, banner.Y, banner.Width - 32 * scale, banner.Height);

    /// <summary>The keys the pause menu's buttons say, top to bottom.</summary>
    internal static IReadOnlyList<string> PauseButtonKeys => PauseLabels;

    /// <summary>The shade over the scene, then a window's shadow, back and edge.</summary>
    private static void DrawWindow(WindowLook look, ScreenRect panel, float roundness, Vector2 size, float scale)
    {
        Raylib.DrawRectangle(0, 0, (int)size.X, (int)size.Y, look.Shade.ToRaylib());
        var rect = Rect(panel);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 6 * scale), roundness, 0, RaylibColors.Rgba(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(rect, roundness, 0, look.Back.ToRaylib());
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 0, MathF.Max(1, scale), look.Edge.ToRaylib());
    }

    // The open notice's text, formatted once for its texts and arguments rather than in every frame.
    private (TextTable? Texts, string Key, object[]? Args, string Text) noticeText = (null, "", null, "");

    private string NoticeText(Notices notices, TextTable texts)
    {
        var (key, args) = (notices.WindowTextKey, notices.WindowArgs);
        if (!ReferenceEquals(noticeText.Texts, texts) || noticeText.Key != key || !ReferenceEquals(noticeText.Args, args))
            noticeText = (texts, key, args, texts.Format(key, args));
        return noticeText.Text;
    }

    private void ClearLayouts()
    {
        foreach (var l in layouts.Values)
            l.Dispose();
        layouts.Clear();
    }

    public void Dispose() => ClearLayouts();

    /// <summary>
    /// A label's text broken into lines for one size, width and atlas, ready to draw: the text in the library's
    /// encoding (UTF-8) in native memory, each line ended in place by a zero where it breaks. A label whose text
    /// changes (the countdown, the typed name) is laid out again in the same buffers, without managed garbage.
    /// </summary>
    private sealed class Layout : IDisposable
    {
        private string text = "";
        private float pixels, width;
        private uint texture;
        private byte* buffer;
        private int capacity;
        private (string Text, float Pixels, float Least, ScreenRect Box) fit = ("", -1, 0, default);

        /// <summary>The size the text is drawn at, as <see cref="Fit"/> chose it.</summary>
        public float Fitted { get; private set; }

        public bool FitMatches(string fitFor, float px, float least, ScreenRect box) =>
            fitFor == fit.Text && px == fit.Pixels && least == fit.Least && box.Width == fit.Box.Width && box.Height == fit.Box.Height;

        public void Fit(string fitFor, float px, float least, ScreenRect box, float fitted)
        {
            fit = (fitFor, px, least, box);
            Fitted = fitted;
            texture = 0;
        }

        /// <summary>Whether the text, laid out at this size, has no line wider than the box and is no taller than it.</summary>
        public bool Fits(string t, float px, ScreenRect box, Font font)
        {
            Set(t, px, box.Width, font);
            texture = 0;
            for (int i = 0; i < Lines.Count; i++)
            {
                if (Lines[i].Width > box.Width + 0.5f)
                    return false;
            }
            return px + (Lines.Count - 1) * px * LineSpacing <= box.Height + 0.5f;
        }

        /// <summary>Each line's start in the buffer and its width in pixels.</summary>
        public List<(int Start, float Width)> Lines { get; } = [];

        public sbyte* LineText(int line) => (sbyte*)(buffer + Lines[line].Start);

        public bool Matches(string t, float px, float w, Font font) =>
            t == text && px == pixels && w == width && font.Texture.Id == texture;

        public void Set(string text, float pixels, float width, Font font)
        {
            (this.text, this.pixels, this.width, texture) = (text, pixels, width, font.Texture.Id);
            int n = System.Text.Encoding.UTF8.GetByteCount(text);
            if (n + 1 > capacity)
            {
                capacity = Math.Max(n + 1, capacity * 2);
                buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Realloc(buffer, (nuint)capacity);
            }
            fixed (char* c = text)
                System.Text.Encoding.UTF8.GetBytes(c, text.Length, buffer, n);
            buffer[n] = 0;
            Lines.Clear();
            int start = 0;
            for (int k = 0; k <= n; k++)
            {
                if (k == n || buffer[k] == (byte)'\n')
                {
                    buffer[k] = 0;
                    Wrap(start, k, font);
                    start = k + 1;
                }
            }
        }

        private void Wrap(int start, int end, Font font) =>
            TextLines.Break(new Span<byte>(buffer, capacity), start, end, width, new FontMeasure(font, pixels), Lines);

        /// <summary>The library's measure of a zero-ended run of UTF-8.</summary>
        private readonly struct FontMeasure(Font font, float pixels) : TextLines.IMeasure
        {
            public float Width(byte* text) => Raylib.MeasureTextEx(font, (sbyte*)text, pixels, 0).X;
        }

        public void Dispose()
        {
            System.Runtime.InteropServices.NativeMemory.Free(buffer);
            buffer = null;
            capacity = 0;
        }
    }

    /// <summary>Whether a text fits its box at a size, as the renderer would lay it out with the atlas of that size.</summary>
    private readonly struct FitsBox(FontSet fonts, Layout layout, string text, ScreenRect box) : TextLines.IFit
    {
        public bool Fits(float pixels) => layout.Fits(text, pixels, box, fonts.At(pixels));
    }
}

/// <summary>Word wrap of UTF-8 text in place, measured by the caller's font, without managed garbage.</summary>
internal static unsafe class TextLines
{
    /// <summary>Whether a text, laid out at a size, fits its box.</summary>
    public interface IFit
    {
        bool Fits(float pixels);
    }

    /// <summary>
    /// The size a text is drawn at: <paramref name="pixels"/> when it fits there (or may not shrink), else the
    /// largest size a pixel at a time smaller, down to <paramref name="least"/>, at which it fits; the least when none does.
    /// </summary>
    public static float FitPixels<TFit>(float pixels, float least, TFit fit) where TFit : struct, IFit
    {
        if (least >= pixels || fit.Fits(pixels))
            return pixels;
        for (float p = pixels - 1; p > least; p--)
        {
            if (fit.Fits(p))
                return p;
        }
        return least;
    }

    /// <summary>Measures the run of UTF-8 from a pointer up to its zero.</summary>
    public interface IMeasure
    {
        float Width(byte* text);
    }

    /// <summary>
    /// Breaks the paragraph from <paramref name="start"/> to <paramref name="end"/> (which must hold a zero) at
    /// spaces, as many words on each line as fit the width; a word wider than the width stands alone. Each line is
    /// ended in place by a zero where it breaks, and added as its start and its width.
    /// </summary>
    public static void Break<TMeasure>(Span<byte> text, int start, int end, float width, TMeasure measure, List<(int Start, float Width)> lines)
        where TMeasure : struct, IMeasure
    {
        fixed (byte* buffer = text)
        {
            float full = measure.Width(buffer + start);
            if (full <= width || text[start..end].IndexOf((byte)' ') < 0)
            {
                lines.Add((start, full));
                return;
            }
            int lineStart = start, lastBreak = -1;
            for (int k = start; k <= end; k++)
            {
                if (k < end && buffer[k] != (byte)' ')
                    continue;
                // The line so far with the word that ends here: measured with a zero put in for a moment.
                byte saved = buffer[k];
                buffer[k] = 0;
                bool fits = measure.Width(buffer + lineStart) <= width;
                buffer[k] = saved;
                if (!fits && lastBreak >= 0)
                {
                    buffer[lastBreak] = 0;
                    lines.Add((lineStart, measure.Width(buffer + lineStart)));
                    lineStart = lastBreak + 1;
                }
                lastBreak = k < end ? k : -1;
            }
            lines.Add((lineStart, measure.Width(buffer + lineStart)));
        }
    }
}
