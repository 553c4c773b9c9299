using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the interface of the loaded scene: every active rectangle in order (parents first), with its panel,
/// image, button and label; then, when it is open, the pause menu over everything.
/// </summary>
internal sealed unsafe class UiRenderer(FontSet fonts) : IDisposable
{
    private const float LineSpacing = 1.2f;
    private const float ButtonRoundness = 0.5f;

    private static readonly string[] PauseLabels = ["Resume", "Quit"];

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
                        case (2, Button b): DrawButton(box, b, scale); break;
                        case (3, TextLabel t): DrawText(t, t.Text, box, t.FontSize * scale, t.Color.ToRaylib(), t.Align); break;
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
        if (color.A > 60)
            Raylib.DrawRectangleRounded(Offset(rect, 0, 4 * scale), p.Roundness, 0, RaylibColors.Rgba(0, 0, 0, (byte)(color.A * 0.3f)));
        Raylib.DrawRectangleRounded(rect, p.Roundness, 0, color);
        if (p.BorderWidth > 0 && p.BorderColor.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(rect, p.Roundness, 0, MathF.Max(1, p.BorderWidth * scale), p.BorderColor.ToRaylib());
    }

    private static void DrawImage(ScreenRect box, UiImage img)
    {
        var color = img.Color.ToRaylib();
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

    private static void DrawButton(ScreenRect box, Button b, float scale)
    {
        var rect = Rect(box);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 3 * scale), ButtonRoundness, 0, RaylibColors.Rgba(0, 0, 0, 70));
        if (b.Pressed)
            rect = Offset(rect, 0, MathF.Round(2 * scale));
        Raylib.DrawRectangleRounded(rect, ButtonRoundness, 0, b.CurrentColor.ToRaylib());
        if (b.Hovered && !b.Pressed)
            Raylib.DrawRectangleRoundedLinesEx(rect, ButtonRoundness, 0, MathF.Max(1, 1.5f * scale), RaylibColors.Rgba(255, 255, 255, 90));
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>Text in a box: wrapped to its width at spaces, each line aligned, the block centred vertically.</summary>
    public void DrawText(object owner, string text, ScreenRect box, float pixels, RColor color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1 || color.A == 0)
            return;
        var font = fonts.At(pixels);
        if (!layouts.TryGetValue(owner, out var layout))
        {
            fonts.CheckCoverage(text);
            layout = new Layout(text, pixels, box.Width, font);
            layouts[owner] = layout;
        }
        else if (!layout.Matches(text, pixels, box.Width, font))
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

    public void DrawPauseMenu(PauseMenu menu, Vector2 size, float scale)
    {
        Raylib.DrawRectangle(0, 0, (int)size.X, (int)size.Y, RaylibColors.Rgba(4, 8, 18, 160));
        var panel = menu.Panel(size, scale);
        var rect = Rect(panel);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 6 * scale), 0.12f, 0, RaylibColors.Rgba(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(rect, 0.12f, 0, RaylibColors.Rgba(22, 32, 52, 248));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.12f, 0, MathF.Max(1, scale), RaylibColors.Rgba(90, 130, 190, 120));
        var title = new ScreenRect(panel.X, panel.Y + 22 * scale, panel.Width, 50 * scale);
        DrawText("pause.title", "Paused", title, 34 * scale, RaylibColors.Rgba(235, 242, 255), TextAlign.Center);
        for (int i = 0; i < 2; i++)
        {
            var b = menu.ButtonRect(i, size, scale);
            var br = Rect(b);
            bool pressed = menu.Pressed == i && menu.Hovered == i;
            var color = i == 0
                ? (pressed ? RaylibColors.Rgba(30, 96, 160) : menu.Hovered == i ? RaylibColors.Rgba(66, 150, 222) : RaylibColors.Rgba(46, 125, 196))
                : (pressed ? RaylibColors.Rgba(60, 68, 82) : menu.Hovered == i ? RaylibColors.Rgba(96, 106, 124) : RaylibColors.Rgba(74, 84, 102));
            Raylib.DrawRectangleRounded(Offset(br, 0, 3 * scale), ButtonRoundness, 0, RaylibColors.Rgba(0, 0, 0, 70));
            if (pressed)
                br = Offset(br, 0, MathF.Round(2 * scale));
            Raylib.DrawRectangleRounded(br, ButtonRoundness, 0, color);
            DrawText(PauseLabels[i], PauseLabels[i], new ScreenRect(br.X, br.Y, br.Width, br.Height), 24 * scale, RColor.White, TextAlign.Center);
        }
    }

    /// <summary>The progress notices: the banner while progress is not saved, and the window that waits for OK.</summary>
    public void DrawNotices(Notices notices, Vector2 size, float scale)
    {
        if (notices.Banner is { } banner)
        {
            var b = notices.BannerRect(size, scale);
            var br = Rect(b);
            Raylib.DrawRectangleRounded(br, 0.4f, 0, RaylibColors.Rgba(120, 34, 30, 236));
            Raylib.DrawRectangleRoundedLinesEx(br, 0.4f, 0, MathF.Max(1, scale), RaylibColors.Rgba(255, 140, 120, 160));
            DrawText("notice.banner", banner, new ScreenRect(b.X + 16 * scale, b.Y, b.Width - 32 * scale, b.Height), 20 * scale, RaylibColors.Rgba(255, 238, 232), TextAlign.Center);
        }
        if (!notices.IsWindowOpen)
            return;
        Raylib.DrawRectangle(0, 0, (int)size.X, (int)size.Y, RaylibColors.Rgba(4, 8, 18, 170));
        var panel = notices.Panel(size, scale);
        var rect = Rect(panel);
        Raylib.DrawRectangleRounded(Offset(rect, 0, 6 * scale), 0.1f, 0, RaylibColors.Rgba(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(rect, 0.1f, 0, RaylibColors.Rgba(22, 32, 52, 250));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.1f, 0, MathF.Max(1, scale), RaylibColors.Rgba(240, 136, 62, 200));
        DrawText("notice.title", notices.WindowTitle, new ScreenRect(panel.X, panel.Y + 20 * scale, panel.Width, 44 * scale), 30 * scale, RaylibColors.Rgba(235, 242, 255), TextAlign.Center);
        DrawText("notice.text", notices.WindowText, new ScreenRect(panel.X + 28 * scale, panel.Y + 74 * scale, panel.Width - 56 * scale, 120 * scale), 20 * scale, RaylibColors.Rgba(200, 210, 224), TextAlign.Center);
        var ok = notices.OkButton(size, scale);
        var okRect = Rect(ok);
        var color = notices.OkPressed ? RaylibColors.Rgba(30, 96, 160) : notices.OkHovered ? RaylibColors.Rgba(66, 150, 222) : RaylibColors.Rgba(46, 125, 196);
        Raylib.DrawRectangleRounded(okRect, ButtonRoundness, 0, color);
        DrawText("notice.ok", "OK", ok, 24 * scale, RColor.White, TextAlign.Center);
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

        public Layout(string text, float pixels, float width, Font font) => Set(text, pixels, width, font);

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
}

/// <summary>Word wrap of UTF-8 text in place, measured by the caller's font, without managed garbage.</summary>
internal static unsafe class TextLines
{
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
