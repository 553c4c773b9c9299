using System.Text;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// How wide text comes out as the interface draws it, from the font file alone (no window needed): the glyph
/// advances the window library lays text out with, taken at the atlas size <see cref="FontSet"/> draws each pixel size
/// from, and the same word wrap as <see cref="UiRenderer"/>.
/// </summary>
internal sealed unsafe class FontMetrics
{
    private readonly byte[] ttf;
    private readonly Dictionary<int, Dictionary<int, int>> advances = [];

    public FontMetrics(string path) => ttf = File.ReadAllBytes(path);

    /// <summary>The width in pixels of one line of text drawn at <paramref name="pixels"/>.</summary>
    public float Width(string text, float pixels)
    {
        int size = FontSet.AtlasSize(pixels);
        var table = Advances(size, text);
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
            width += table.GetValueOrDefault(rune.Value);
        return width * pixels / size;
    }

    /// <summary>The lines the text breaks into in a box of this width, with their widths, and the height of the block.</summary>
    public (List<(string Line, float Width)> Lines, float Height) Layout(string text, float boxWidth, float pixels)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var lines = new List<(int Start, float Width)>();
        var result = new List<(string, float)>();
        int start = 0;
        for (int k = 0; k < bytes.Length; k++)
        {
            if (k == bytes.Length - 1 || bytes[k] == (byte)'\n')
            {
                bytes[k] = 0;
                lines.Clear();
                TextLines.Break(bytes, start, k, boxWidth, new Measure(this, pixels), lines);
                foreach (var (s, w) in lines)
                    result.Add((Zeroed(bytes, s), w));
                start = k + 1;
            }
        }
        return (result, pixels + (result.Count - 1) * pixels * UiRenderer.LineSpacing);
    }

    /// <summary>The size the renderer draws the text at in this box (<see cref="TextLines.FitPixels"/>).</summary>
    public float FitPixels(string text, ScreenRect box, float pixels, float least) =>
        TextLines.FitPixels(pixels, least, new FitsBox(this, text, box));

    private readonly struct FitsBox(FontMetrics metrics, string text, ScreenRect box) : TextLines.IFit
    {
        public bool Fits(float pixels)
        {
            var (lines, height) = metrics.Layout(text, box.Width, pixels);
            float widest = lines.Max(l => l.Width);
            return widest <= box.Width + 0.5f && height <= box.Height + 0.5f;
        }
    }

    private static string Zeroed(byte[] bytes, int start)
    {
        int end = Array.IndexOf(bytes, (byte)0, start);
        return Encoding.UTF8.GetString(bytes, start, end - start);
    }

    private readonly struct Measure(FontMetrics metrics, float pixels) : TextLines.IMeasure
    {
        public float Width(byte* text)
        {
            int n = 0;
            while (text[n] != 0)
                n++;
            return metrics.Width(Encoding.UTF8.GetString(text, n), pixels);
        }
    }

    private Dictionary<int, int> Advances(int size, string text)
    {
        if (!advances.TryGetValue(size, out var table))
            advances[size] = table = [];
        var missing = text.EnumerateRunes().Select(r => r.Value).Where(c => !table.ContainsKey(c)).Distinct().ToArray();
        if (missing.Length == 0)
            return table;
        var glyphs = FontGlyphs.Load(ttf, size, missing);
        if (glyphs == null)
            throw new InvalidOperationException("The interface font's glyphs cannot be read.");
        for (int i = 0; i < missing.Length; i++)
            table[missing[i]] = glyphs[i].AdvanceX;
        Raylib.UnloadFontData(glyphs, missing.Length);
        return table;
    }
}
