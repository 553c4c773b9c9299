using System.Buffers.Binary;
using System.Text.Json;

namespace Meridian.Game.Kinds;

/// <summary>One stored size of the flags: every flag at this size is a PNG in one pack file.</summary>
public sealed record FlagSize(int Width, int Height, string File);

/// <summary>Where one flag's picture lies: <see cref="Length"/> bytes at <see cref="Offset"/> of a pack, a PNG of <see cref="Size"/>.</summary>
public readonly record struct FlagPiece(string CountryId, FlagSize Size, long Offset, int Length);

/// <summary>
/// The index of the flag atlas (assets/flags/index.json, written by tools/kinds/Import.cs): the flags of the World
/// deck's countries, 4:3, at a few widths, each width a pack of PNG files laid end to end. A flag is read one at a
/// time: the host reads the <see cref="FlagPiece"/> of the width it shows and decodes that one picture, so that no
/// other flag is held decoded. Countries whose flags are the same picture share one piece.
/// </summary>
public sealed class FlagAtlas
{
    /// <summary>How wide a flag is shown, in reference pixels of a 1280x720 window; the interface's scale makes it larger on larger windows.</summary>
    public const float ShownWidth = 150;

    private const string Resource = "Meridian.Game.Flags.index.json";
    private static readonly Lazy<FlagAtlas> Built = new(() =>
    {
        using var stream = typeof(FlagAtlas).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The flags' index ({Resource}) is not built into {typeof(FlagAtlas).Assembly.GetName().Name}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Parse(bytes.ToArray());
    });

    /// <summary>The index built into the game, the same as assets/flags/index.json beside the packs it describes.</summary>
    public static FlagAtlas BuiltIn => Built.Value;

    private readonly Dictionary<string, (string Svg, string? Flies, (long Offset, int Length)[] Pieces)> flags;

    private readonly FlagSize[] sizes;

    private FlagAtlas(FlagSize[] sizes, Dictionary<string, (string, string?, (long, int)[])> flags)
    {
        this.sizes = sizes;
        this.flags = flags;
    }

    /// <summary>The stored sizes, narrowest first.</summary>
    public IReadOnlyList<FlagSize> Sizes => sizes;

    /// <summary>The ids (<c>CountryTable</c>'s) of the countries that have a flag.</summary>
    public IEnumerable<string> Countries => flags.Keys;

    public bool Has(string countryId) => flags.ContainsKey(countryId);

    /// <summary>The flag-icons name of the country's flag (its ISO code in lower case: "fr", "xk").</summary>
    public string SourceName(string countryId) => Entry(countryId).Svg;

    /// <summary>The narrowest stored size at least <paramref name="pixels"/> wide (the widest when none is), so that a flag is only ever drawn smaller than stored.</summary>
    public FlagSize SizeFor(float pixels) => Sizes.FirstOrDefault(s => s.Width >= pixels) ?? Sizes[^1];

    /// <summary>Where the country's flag lies at the given size.</summary>
    /// <exception cref="KeyNotFoundException">The atlas has no flag for the country.</exception>
    public FlagPiece Piece(string countryId, FlagSize size)
    {
        int s = Array.IndexOf(sizes, size);
        if (s < 0)
            throw new ArgumentException($"{size} is not a size of this atlas.", nameof(size));
        var (offset, length) = Entry(countryId).Pieces[s];
        return new FlagPiece(countryId, size, offset, length);
    }

    /// <summary>Where the country's flag lies at the size to show it <paramref name="pixels"/> wide.</summary>
    public FlagPiece PieceFor(string countryId, float pixels) => Piece(countryId, SizeFor(pixels));

    /// <summary>
    /// The country whose flag this country flies: itself, or the sovereign whose flag it shares (France for French
    /// Guiana). A flag question asks only a flag's own country: the same picture cannot tell two countries apart.
    /// </summary>
    public string FlagOf(string countryId) => Entry(countryId).Flies ?? countryId;

    /// <summary>The other countries whose flag is the same picture as this country's (French Guiana's is France's).</summary>
    public IReadOnlyList<string> SameFlag(string countryId)
    {
        var mine = Entry(countryId).Pieces;
        return [.. flags.Where(f => f.Key != countryId && f.Value.Pieces.SequenceEqual(mine)).Select(f => f.Key).Order(StringComparer.Ordinal)];
    }

    private (string Svg, string? Flies, (long Offset, int Length)[] Pieces) Entry(string countryId) =>
        flags.TryGetValue(countryId, out var entry) ? entry : throw new KeyNotFoundException($"The flag atlas has no flag for the country \"{countryId}\".");

    /// <summary>Reads the index.</summary>
    /// <param name="file">The index's file name, for the errors.</param>
    /// <exception cref="FormatException">The index is not the atlas's JSON, naming <paramref name="file"/> and what is wrong.</exception>
    public static FlagAtlas Parse(ReadOnlySpan<byte> json, string file = "index.json")
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.GetProperty("format").GetInt32() != 1)
                throw new FormatException("its format is not 1");
            var sizes = root.GetProperty("sizes").EnumerateArray()
                .Select(s => new FlagSize(s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32(), s.GetProperty("file").GetString()!))
                .ToArray();
            if (sizes.Length == 0)
                throw new FormatException("it has no sizes");
            for (int i = 0; i < sizes.Length; i++)
            {
                var s = sizes[i];
                if (s.Width <= 0 || s.Height <= 0 || (i > 0 && s.Width <= sizes[i - 1].Width))
                    throw new FormatException($"its sizes are not positive and widening ({s.Width}x{s.Height})");
                if (s.File.Length == 0 || s.File != Path.GetFileName(s.File) || s.File.StartsWith('.'))
                    throw new FormatException($"the file of a size, \"{s.File}\", is not a plain file name beside the index");
            }
            var flags = new Dictionary<string, (string, string?, (long, int)[])>(StringComparer.Ordinal);
            foreach (var f in root.GetProperty("flags").EnumerateObject())
            {
                var pieces = f.Value.GetProperty("pieces").EnumerateArray().Select(p => (p[0].GetInt64(), p[1].GetInt32())).ToArray();
                if (pieces.Length != sizes.Length)
                    throw new FormatException($"the flag of \"{f.Name}\" has {pieces.Length} pieces for {sizes.Length} sizes");
                if (pieces.Any(p => p.Item1 < 0 || p.Item2 <= 0))
                    throw new FormatException($"the flag of \"{f.Name}\" has a piece out of its pack");
                string? flies = f.Value.TryGetProperty("flies", out var owner) ? owner.GetString() : null;
                flags.Add(f.Name, (f.Value.GetProperty("svg").GetString() ?? "", flies, pieces));
            }
            foreach (var (id, (_, flies, pieces)) in flags)
            {
                if (flies != null && (!flags.TryGetValue(flies, out var owner) || owner.Item2 != null || !owner.Item3.SequenceEqual(pieces)))
                    throw new FormatException($"\"{id}\" flies the flag of \"{flies}\", which is not a country of the atlas with its own flag and the same picture");
            }
            return new FlagAtlas(sizes, flags);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException or ArgumentException)
        {
            throw new FormatException($"The flag atlas's index {file} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Checks the bytes the host read for a piece: exactly the piece's length, a PNG of the piece's size. Returns them,
    /// ready to decode.
    /// </summary>
    /// <exception cref="FormatException">They are not that picture, naming the pack and the country.</exception>
    public static ReadOnlyMemory<byte> Check(FlagPiece piece, ReadOnlyMemory<byte> bytes)
    {
        string Where() => $"The flag of \"{piece.CountryId}\" in {piece.Size.File} (bytes {piece.Offset} to {piece.Offset + piece.Length})";
        var span = bytes.Span;
        if (span.Length != piece.Length)
            throw new FormatException($"{Where()} is {span.Length} bytes long, not {piece.Length}: the pack is shorter or not the index's.");
        // The PNG signature, then the IHDR chunk: its length (13), its type, the width and the height.
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        if (span.Length < 24 || !span[..16].SequenceEqual(signature))
            throw new FormatException($"{Where()} is not a PNG picture.");
        int width = BinaryPrimitives.ReadInt32BigEndian(span[16..]), height = BinaryPrimitives.ReadInt32BigEndian(span[20..]);
        if (width != piece.Size.Width || height != piece.Size.Height)
            throw new FormatException($"{Where()} is {width}x{height}, not {piece.Size.Width}x{piece.Size.Height}.");
        return bytes;
    }
}
