using System.Buffers.Binary;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The glyphs of a TrueType face at one size, as the window library reads them, with the advance of every blank
/// space put right: the library gives a blank glyph its advance only for U+0020, so that the no-break space (U+00A0),
/// the narrow no-break space (U+202F) and the thin space (U+2009) that French, Russian and the CLDR numbers write would
/// otherwise take no room at all. Their advances are read from the face's own metrics (hhea, hmtx, cmap), scaled as the
/// library scales the others; a space the face has no glyph for takes the advance of U+0020.
/// </summary>
internal static unsafe class FontGlyphs
{
    /// <summary>Loads the glyphs of <paramref name="codepoints"/> at <paramref name="size"/>; null when the library cannot read the face. Free them with <see cref="Raylib.UnloadFontData"/>.</summary>
    public static GlyphInfo* Load(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Metrics? metrics = null;
        for (int i = 0; i < codepoints.Length; i++)
        {
            int c = codepoints[i];
            if (c == ' ' || glyphs[i].AdvanceX != 0 || !IsSpace(c))
                continue;
            metrics ??= Metrics.Read(ttf);
            if (metrics != null)
                glyphs[i].AdvanceX = metrics.Advance(c, size);
        }
        return glyphs;
    }

    /// <summary>The spaces of Unicode's separator class that a line of text may hold (no line or paragraph separators).</summary>
    private static bool IsSpace(int c) => c <= 0xFFFF && char.GetUnicodeCategory((char)c) == System.Globalization.UnicodeCategory.SpaceSeparator;

    /// <summary>What of a face's tables gives an advance: the em's scale, the advances by glyph and the glyphs by code point.</summary>
    private sealed class Metrics(byte[] ttf, int lineHeight, int hmtx, int metricCount, int cmap)
    {
        /// <summary>The advance in pixels at a size, truncated as stb_truetype's are in the library.</summary>
        public int Advance(int codepoint, int size)
        {
            int glyph = GlyphOf(codepoint);
            if (glyph == 0)
                glyph = GlyphOf(' ');
            int entry = Math.Min(glyph, metricCount - 1);
            int units = U16(hmtx + 4 * entry);
            return (int)(units * ((float)size / lineHeight));
        }

        public static Metrics? Read(byte[] ttf)
        {
            try
            {
                int tables = U16(ttf, 4);
                int head = 0, hhea = 0, hmtx = 0, cmap = 0;
                for (int t = 0; t < tables; t++)
                {
                    int record = 12 + 16 * t;
                    uint tag = BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record));
                    int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 8));
                    switch (tag)
                    {
                        case 0x68656164: head = offset; break; // head
                        case 0x68686561: hhea = offset; break; // hhea
                        case 0x686D7478: hmtx = offset; break; // hmtx
                        case 0x636D6170: cmap = FindUnicodeMap(ttf, offset); break; // cmap
                    }
                }
                if (head == 0 || hhea == 0 || hmtx == 0 || cmap == 0)
                    return null;
                int lineHeight = S16(ttf, hhea + 4) - S16(ttf, hhea + 6);
                int count = U16(ttf, hhea + 34);
                return lineHeight > 0 && count > 0 ? new Metrics(ttf, lineHeight, hmtx, count, cmap) : null;
            }
            catch (ArgumentOutOfRangeException)
            {
                return null;
            }
        }

        // The Unicode subtable of the cmap, in format 4 (the BMP) or 12 (all planes): Windows Unicode, else Unicode.
        private static int FindUnicodeMap(byte[] ttf, int cmap)
        {
            int found = 0;
            int count = U16(ttf, cmap + 2);
            for (int k = 0; k < count; k++)
            {
                int record = cmap + 4 + 8 * k;
                int platform = U16(ttf, record), encoding = U16(ttf, record + 2);
                int subtable = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(record + 4));
                int format = U16(ttf, subtable);
                if (format is not (4 or 12))
                    continue;
                if (platform == 3 && encoding is 1 or 10 || platform == 0)
                    found = subtable;
            }
            return found;
        }

        private int GlyphOf(int codepoint)
        {
            int format = U16(cmap);
            if (format == 12)
            {
                uint groups = BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(cmap + 12));
                for (int g = 0; g < groups; g++)
                {
                    int at = cmap + 16 + 12 * g;
                    uint start = BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at)), end = BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 4));
                    if (codepoint >= start && codepoint <= end)
                        return (int)(BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8)) + (codepoint - start));
                }
                return 0;
            }
            if (codepoint > 0xFFFF)
                return 0;
            int segments = U16(cmap + 6) / 2;
            int ends = cmap + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                if (codepoint > U16(ends + 2 * s))
                    continue;
                int start = U16(starts + 2 * s);
                if (codepoint < start)
                    return 0;
                int delta = S16(ttf, deltas + 2 * s), rangeOffset = U16(ranges + 2 * s);
                if (rangeOffset == 0)
                    return (codepoint + delta) & 0xFFFF;
                int glyph = U16(ranges + 2 * s + rangeOffset + 2 * (codepoint - start));
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }
            return 0;
        }

        private int U16(int offset) => U16(ttf, offset);

        private static int U16(byte[] b, int offset) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(offset));

        private static int S16(byte[] b, int offset) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(offset));
    }
}
