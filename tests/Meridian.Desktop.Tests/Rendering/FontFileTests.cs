/*
 * Damages copies of the game's font in memory and checks what FontFile.Problem says of each, with
 * null for the font as it is. Damaged makes one kind of harm for each name in Damage, finding the
 * bytes to alter through Record and Table, which read the font's table directory. Where the harm
 * is an inconsistency between tables, Mend then recomputes the checksums with Sum, so that a
 * checksum mismatch can't be reported in its place.
 */
using System.Buffers.Binary;
using Meridian.Desktop.Rendering;

namespace Meridian.Desktop.Tests.Rendering;

/// <summary>The game's own font, cut short or altered, is found out before the window library reads it.</summary>
public class FontFileTests
{
    private static readonly byte[] Font = File.ReadAllBytes(Path.Join(AppContext.BaseDirectory, "assets", "fonts", DesktopHost.FontFile));

    [Fact]
    public void The_games_font_is_sound() => Assert.Null(FontFile.Problem(Font));

    /// <summary>
    /// Each first string must match a case in Damaged, which throws on others; the second is a part
    /// of the expected message.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut in half", "cut short" },
        { "cut inside its table directory", "cut short" },
        { "a byte of its outlines changed", "'glyf' table does not match its checksum" },
        { "a byte outside every table changed", "do not add up" },
        { "its glyph index pointing past its outlines, checksums mended", "glyph index points outside" },
        { "more metrics than glyphs, checksums mended", "metrics do not agree" },
        { "a character map subtable placed outside it, checksums mended", "character map points outside" },
        { "its glyph index removed", "neither TrueType outlines" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_font_cut_short_or_altered_is_named_for_what_is_wrong(string damage, string said)
    {
        var problem = FontFile.Problem(Damaged(damage));

        Assert.NotNull(problem);
        Assert.Contains(said, problem, StringComparison.Ordinal);
    }

    private static byte[] Damaged(string damage)
    {
        // Font is shared by the tests, so the harm is done to a copy.
        var d = (byte[])Font.Clone();
        switch (damage)
        {
            case "cut in half":
                return d[..(d.Length / 2)];
            case "cut inside its table directory":
                // The directory starts at byte 12 with 16 bytes a record: five records end at byte
                // 92, so the cut falls inside the sixth.
                return d[..100];
            case "a byte of its outlines changed":
                // XOR with a nonzero value is sure to change the byte, and the checksum in the
                // directory stays as it was.
                d[Table(d, "glyf").Offset + 1000] ^= 0x5A;
                return d;
            case "a byte outside every table changed": // the padding after a table of odd length
                // This needs an fpgm table whose length is not a multiple of four; otherwise the
                // byte after it might belong to another table. No table's own sum changes, only
                // that of the whole file.
                var fpgm = Table(d, "fpgm");
                d[fpgm.Offset + fpgm.Length] ^= 0x5A;
                return d;
            case "its glyph index pointing past its outlines, checksums mended":
                var loca = Table(d, "loca");
                // The head table's field at byte 50 is 0 when loca holds 16-bit entries, which
                // count in units of two bytes, and 1 when it holds 32-bit ones. The last entry
                // marks the end of the outlines, so 0xFFFF puts that end at byte 131,070.
                bool shortIndex = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(Table(d, "head").Offset + 50)) == 0;
                if (shortIndex)
                    BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(loca.Offset + loca.Length - 2), 0xFFFF);
                else
                    BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(loca.Offset + loca.Length - 4), 0x7FFFFFFF);
                return Mend(d);
            case "more metrics than glyphs, checksums mended":
                // Bytes 34 and 35 of hhea hold the number of horizontal metrics.
                BinaryPrimitives.WriteUInt16BigEndian(d.AsSpan(Table(d, "hhea").Offset + 34), 0xFFFF);
                return Mend(d);
            case "a character map subtable placed outside it, checksums mended":
                // The first subtable's offset follows cmap's 4-byte header and two 16-bit ids,
                // hence byte 8.
                BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(Table(d, "cmap").Offset + 8), 0x00FFFFFF);
                return Mend(d);
            case "its glyph index removed": // its tag renamed, so the outlines are there and their index is not
                d[Record(d, "loca")] = (byte)'x';
                return Mend(d);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// Returns where the table's 16-byte record starts in the directory: tag, checksum, offset and
    /// length, four bytes each.
    /// </summary>
    private static int Record(byte[] d, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        }
        throw new InvalidOperationException($"no '{tag}' table");
    }

    private static (int Offset, int Length) Table(byte[] d, string tag)
    {
        int r = Record(d, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(r + 12)));
    }

    /// <summary>Writes every checksum again, so that only the inconsistency itself is left to find.</summary>
    private static byte[] Mend(byte[] d)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        int head = Table(d, "head").Offset;
        // The adjustment in head counts as zero in both head's checksum and the file's, so it is
        // cleared before any sum is taken.
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(head + 8), 0);
        for (int i = 0; i < count; i++)
        {
            int r = 12 + 16 * i;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(r + 8)), length = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(r + 12));
            BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(r + 4), Sum(d.AsSpan(offset, Math.Min(length, d.Length - offset))));
        }
        // This comes last because the file's sum covers the table checksums just written. With the
        // adjustment in place the whole file adds up to 0xB1B0AFBA.
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(head + 8), unchecked(0xB1B0AFBA - Sum(d)));
        return d;
    }

    private static uint Sum(ReadOnlySpan<byte> bytes)
    {
        // Rounds the length up to a multiple of four, 5 to 8 while 8 stays 8, and the added bytes
        // are zero. So 00 00 00 01 02 sums as 0x00000001 + 0x02000000 = 0x02000001.
        var padded = new byte[(bytes.Length + 3) & ~3];
        bytes.CopyTo(padded);
        uint sum = 0;
        for (int i = 0; i < padded.Length; i += 4)
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(i)));
        return sum;
    }
}
