/*
 * Checks the flag index and the packs of pictures that the build puts beside the tests, and how
 * the parser refuses damaged input. The index maps a country and a size to a piece, which is a
 * byte range in that size's pack. Read fetches those bytes and FlagAtlas.Check compares them with
 * what the index promises. Tests on real data share one parsed atlas, while the damaged cases
 * parse small JSON texts of their own or spoil copies of a real picture.
 */
using System.Buffers.Binary;
using System.Text;
using Meridian.Game.Kinds;

namespace Meridian.Game.Tests.Kinds;

public class FlagAtlasTests
{
    /// <summary>Where the game's build puts the atlas, as the host will find it.</summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "flags");

    /// <summary>
    /// Parsed on first use and then shared. If the index is missing or broken, the tests that ask
    /// for the atlas fail, not the initialisation of the whole class, so the cases with their own
    /// JSON still run.
    /// </summary>
    private static readonly Lazy<FlagAtlas> Atlas = new(() => FlagAtlas.Parse(File.ReadAllBytes(Path.Combine(Folder, "index.json"))));

    /// <summary>Reads one piece from its pack as the host does: only that piece's bytes.</summary>
    private static ReadOnlyMemory<byte> Read(FlagPiece piece)
    {
        using var pack = File.OpenRead(Path.Combine(Folder, piece.Size.File));
        pack.Seek(piece.Offset, SeekOrigin.Begin);
        var bytes = new byte[piece.Length];
        // A pack that ends early gives a shorter result instead of an exception here, which leaves
        // it to FlagAtlas.Check to refuse the piece by its length.
        return bytes[..pack.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
    }

    [Fact]
    public void Every_country_of_the_World_deck_has_its_flag_at_every_size()
    {
        var atlas = Atlas.Value;
        // Collects the keys of all countries without a flag first, so one failure lists them
        // together.
        var missing = Catalogue.Playable.Where(c => !atlas.Has(c.OutlineId)).Select(c => c.Key).ToList();
        Assert.True(missing.Count == 0, "no flag for " + string.Join(", ", missing));
        // Kosovo, Palestine and Taiwan, which not every list of flags has.
        Assert.Equal(["xk", "ps", "tw"], new[] { "kosovo", "275", "158" }.Select(atlas.SourceName));
        foreach (var row in Catalogue.Playable)
        {
            foreach (var size in atlas.Sizes)
            {
                var piece = atlas.Piece(row.OutlineId, size);
                FlagAtlas.Check(piece, Read(piece));
                // Width to height must be 4 to 3: for 160 x 120 both products are 480.
                Assert.Equal(size.Width * 3, size.Height * 4);
            }
        }
    }

    [Fact]
    public void Only_French_Guiana_shares_a_flag_and_it_flies_France_s()
    {
        var atlas = Atlas.Value;
        // SameFlag gives the other countries with the same flag, so both sides of a pair show up.
        // Ordinal order puts digits before letters, hence "250" before "FR-GF".
        var shared = Catalogue.Playable.Where(c => atlas.SameFlag(c.OutlineId).Count > 0).Select(c => c.OutlineId).Order(StringComparer.Ordinal);
        Assert.Equal(["250", "FR-GF"], shared);
        Assert.Equal("250", atlas.FlagOf("FR-GF"));
        Assert.Equal("250", atlas.FlagOf("250"));
        Assert.Equal("124", atlas.FlagOf("124"));
    }

    [Theory]
    [InlineData(94, 160)]   // an 800x600 window
    [InlineData(150, 160)]  // 1280x720
    [InlineData(160, 160)]
    [InlineData(161, 240)]
    [InlineData(225, 240)]  // 1920x1080
    [InlineData(300, 320)]  // 2560x1440
    [InlineData(450, 480)]  // 3840x2160
    [InlineData(2000, 480)] // wider than any: the widest, drawn larger
    public void A_flag_is_read_at_the_narrowest_size_as_wide_as_it_is_shown(float pixels, int width)
    {
        // A width that fits exactly is taken and one pixel more moves up: 160 gives 160, 161 gives
        // 240. Beyond the widest size there is nothing larger to choose, so 2000 gives 480.
        // PieceFor must make the same choice as SizeFor.
        Assert.Equal(width, Atlas.Value.SizeFor(pixels).Width);
        Assert.Equal(width, Atlas.Value.PieceFor("250", pixels).Size.Width);
    }

    /// <summary>
    /// Stands in for the word SIZES in the cases below. It declares two sizes, so a sound flag
    /// entry needs two pieces.
    /// </summary>
    private const string Sizes = """ "sizes": [{"width": 160, "height": 120, "file": "flags-160.pack"}, {"width": 320, "height": 240, "file": "flags-320.pack"}] """;

    /// <summary>
    /// Each case has one fault. The first lacks its last closing brace, and the last flies the flag
    /// of "250", which its index does not contain.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, SIZES, "flags": {"250": {"svg": "fr", "pieces": [[0, 10], [0, 20]]}}""", "cannot be read")]
    [InlineData("""{"format": 2, SIZES, "flags": {}}""", "format")]
    [InlineData("""{"format": 1, "sizes": [], "flags": {}}""", "no sizes")]
    [InlineData("""{"format": 1, "sizes": [{"width": 320, "height": 240, "file": "a.pack"}, {"width": 160, "height": 120, "file": "b.pack"}], "flags": {}}""", "widening")]
    [InlineData("""{"format": 1, "sizes": [{"width": 160, "height": 120, "file": "../../secret"}], "flags": {}}""", "plain file name")]
    [InlineData("""{"format": 1, SIZES, "flags": {"250": {"svg": "fr", "pieces": [[0, 10]]}}}""", "1 pieces for 2 sizes")]
    [InlineData("""{"format": 1, SIZES, "flags": {"250": {"svg": "fr", "pieces": [[0, 10], [-5, 20]]}}}""", "out of its pack")]
    [InlineData("""{"format": 1, SIZES, "flags": {"FR-GF": {"svg": "gf", "flies": "250", "pieces": [[0, 10], [0, 20]]}}}""", "flies the flag of \"250\"")]
    public void A_damaged_index_is_refused_naming_the_file_and_the_fault(string json, string said)
    {
        var e = Assert.Throws<FormatException>(() => FlagAtlas.Parse(Encoding.UTF8.GetBytes(json.Replace("SIZES", Sizes, StringComparison.Ordinal)), "index.json"));
        Assert.Contains("index.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_piece_that_is_not_its_picture_is_refused_naming_the_pack_and_the_country()
    {
        var piece = Atlas.Value.Piece("250", Atlas.Value.Sizes[0]);
        byte[] png = Read(piece).ToArray();
        byte[] wide = [.. png];
        // In a PNG the 8-byte signature is followed by the header chunk's length and type, 4 bytes
        // each, so the big-endian width starts at byte 16. The height stays 120, hence "999x120"
        // in the message.
        BinaryPrimitives.WriteInt32BigEndian(wide.AsSpan(16), 999);
        byte[] text = [.. png];
        // Byte 1 is the P of the signature, so changing it makes the data no PNG at all while the
        // length stays right.
        text[1] = (byte)'X';
        foreach (var (bytes, said) in new[] { (png[..^1], "not " + png.Length), (text, "not a PNG"), (wide, "999x120") })
        {
            var e = Assert.Throws<FormatException>(() => FlagAtlas.Check(piece, bytes));
            Assert.Contains("flags-160.pack", e.Message, StringComparison.Ordinal);
            Assert.Contains("\"250\"", e.Message, StringComparison.Ordinal);
            Assert.Contains(said, e.Message, StringComparison.Ordinal);
        }
        Assert.Throws<KeyNotFoundException>(() => Atlas.Value.Piece("atlantis", Atlas.Value.Sizes[0]));
    }
}
