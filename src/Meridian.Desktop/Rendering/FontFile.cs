using System.Buffers.Binary;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Reads the structure of a TrueType or OpenType file before the window library is given it. The library's font
/// reader trusts every offset in the file, so a file cut short or altered makes it read past the end of its bytes
/// and crash the game; here each table must lie inside the file and match its checksum, the tables the reader uses
/// must be there, and their counts and offsets must agree with one another.
/// </summary>
internal static class FontFile
{
    private const uint WholeFileSum = 0xB1B0AFBA;

    /// <summary>Null for a sound font; otherwise what is wrong, in a few words.</summary>
    public static string? Problem(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12)
            return "it is too short to be a font";
        uint version = U32(d, 0);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            return "it is not a TrueType or OpenType file";
        int count = U16(d, 4);
        if (count == 0 || 12 + 16 * count > d.Length)
            return "it is cut short: its table directory runs past the end";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var record = d.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint sum = U32(record, 4);
            long offset = U32(record, 8), length = U32(record, 12);
            if (offset + length > d.Length)
                return offset >= d.Length ? "it is cut short: its tables lie past the end" : $"it is cut short: its '{tag}' table runs past the end";
            var table = d.Slice((int)offset, (int)length);
            if (Sum(table, tag == "head") != sum)
                return $"its '{tag}' table does not match its checksum";
            tables[tag] = ((int)offset, (int)length);
        }

        foreach (string needed in (string[])["cmap", "head", "hhea", "hmtx", "maxp"])
        {
            if (!tables.ContainsKey(needed))
                return $"it has no '{needed}' table";
        }
        var head = Table(d, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5)
            return "its 'head' table is not a font header";
        if (unchecked(WholeFileSum - Sum(d, headAt: tables["head"].Offset)) != U32(head, 8))
            return "its bytes do not add up to the checksum in its header";

        var maxp = Table(d, tables["maxp"]);
        var hhea = Table(d, tables["hhea"]);
        if (maxp.Length < 6 || hhea.Length < 36)
            return "its 'maxp' or 'hhea' table is cut short";
        int glyphs = U16(maxp, 4);
        int metrics = U16(hhea, 34);
        if (glyphs == 0 || metrics == 0 || metrics > glyphs || tables["hmtx"].Length < 4 * metrics + 2 * (glyphs - metrics))
            return "its glyph count and its metrics do not agree";

        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf))
        {
            if (LocaProblem(Table(d, loca), U16(head, 50), glyphs, glyf.Length) is { } locaProblem)
                return locaProblem;
        }
        else if (!tables.ContainsKey("CFF "))
        {
            return "it has neither TrueType outlines ('glyf' and 'loca') nor OpenType ones ('CFF ')";
        }
        return CmapProblem(Table(d, tables["cmap"]));
    }

    /// <summary>The glyph index: one offset more than there are glyphs, never falling, and all inside the outlines.</summary>
    private static string? LocaProblem(ReadOnlySpan<byte> loca, int format, int glyphs, int glyfLength)
    {
        if (format is not (0 or 1))
            return "its glyph index has an unknown format";
        int size = format == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1) * size)
            return "its glyph index is shorter than its glyph count";
        long last = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            long at = format == 0 ? 2L * U16(loca, 2 * i) : U32(loca, 4 * i);
            if (at < last || at > glyfLength)
                return "its glyph index points outside its outlines";
            last = at;
        }
        return null;
    }

    /// <summary>The character map: each of its subtables inside it, and as long as its own header says.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
            return "its character map is cut short";
        int count = U16(cmap, 2);
        if (count == 0 || 4 + 8 * count > cmap.Length)
            return "its character map is cut short";
        for (int i = 0; i < count; i++)
        {
            long at = U32(cmap, 4 + 8 * i + 4);
            if (at + 4 > cmap.Length)
                return "its character map points outside itself";
            int format = U16(cmap, (int)at);
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(cmap, (int)at + 2),
                8 or 10 or 12 or 13 when at + 8 <= cmap.Length => U32(cmap, (int)at + 4),
                14 when at + 6 <= cmap.Length => U32(cmap, (int)at + 2),
                _ => -1,
            };
            if (length < 0 || at + length > cmap.Length)
                return "its character map points outside itself";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> d, (int Offset, int Length) t) => d.Slice(t.Offset, t.Length);

    /// <summary>The OpenType checksum: the sum of big-endian 32-bit words, the last one padded with zeros.</summary>
    private static uint Sum(ReadOnlySpan<byte> bytes, bool isHead = false, int headAt = -1)
    {
        uint sum = 0;
        int whole = bytes.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            // The header's own adjustment word is left out of every sum that covers it.
            if ((isHead && i == 8) || (headAt >= 0 && i == headAt + 8))
                continue;
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]));
        }
        if (whole < bytes.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            bytes[whole..].CopyTo(last);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(last));
        }
        return sum;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;

    private static uint U32(ReadOnlySpan<byte> d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0;
}
