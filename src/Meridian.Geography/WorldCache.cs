using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Meridian.Geography;

/// <summary>
/// The built world as the bytes of a cache file, so that a start reads it in milliseconds instead of triangulating
/// every country. A cache is named by a hash of the outline file and of this library's build, so a new outline file or
/// a new way of building meshes never reads an old cache, and it ends in a hash of its own, so a damaged one is never
/// read. Where the file lives and how it is written is the host's business: this only turns a world into bytes and back.
/// </summary>
public static class WorldCache
{
    // Version 3 holds shapes, names, neighbours and whether a piece of land has a state (version 2 had no such flag;
    // version 1 also held the game's decks and keys).
    private const ulong Magic = 0x33_44_4C_52_4F_57_44_4D; // "MDWORLD3"
    private const int HashBytes = 32;

    /// <summary>What the name of every cache file matches, this build's or another's.</summary>
    public const string FilePattern = "world-*.bin";

    /// <summary>The name of the cache file for this outline file (its bytes) and this build of the library.</summary>
    public static string FileName(ReadOnlySpan<byte> source)
    {
        var build = typeof(World).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var hash = SHA256.HashData([.. source, .. build]);
        return $"world-{Convert.ToHexStringLower(hash, 0, 12)}.bin";
    }

    /// <summary>The world in a cache file's bytes, or null when they are not a sound cache of this version.</summary>
    public static World? Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            if (bytes.Length < HashBytes + 8)
                return null;
            var body = bytes.AsSpan(0, bytes.Length - HashBytes);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
                return null;
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false));
            return reader.ReadUInt64() == Magic ? ReadWorld(reader) : null;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or InvalidDataException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The bytes of a cache file that holds <paramref name="world"/>.</summary>
    public static byte[] Write(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            WriteWorld(writer, world);
        }
        stream.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        return stream.ToArray();
    }

    private static void WriteWorld(BinaryWriter w, World world)
    {
        w.Write(world.Countries.Count);
        foreach (var c in world.Countries)
        {
            w.Write(c.Id);
            w.Write(c.FeatureName);
            w.Write(c.DisplayName);
            w.Write(c.NoState);
            w.Write(c.ColorIndex);
            w.Write(c.AreaKm2);
            WriteVector(w, c.RepresentativePoint);
            w.Write(c.Neighbours.Count);
            foreach (int n in c.Neighbours)
                w.Write(n);
            WriteChunks(w, c.Meshes);
            WriteChunks(w, c.FarMeshes);
        }

        WriteBorders(w, world.Borders);
        WriteBorders(w, world.FarBorders);
    }

    private static World ReadWorld(BinaryReader r)
    {
        int count = Count(r);
        var countries = new CountryData[count];
        for (int i = 0; i < count; i++)
        {
            string id = r.ReadString(), feature = r.ReadString(), name = r.ReadString();
            bool noState = r.ReadBoolean();
            int colour = r.ReadInt32();
            double area = r.ReadDouble();
            var representative = ReadVector(r);
            var neighbours = new int[Count(r)];
            for (int k = 0; k < neighbours.Length; k++)
                neighbours[k] = Index(r.ReadInt32(), count);
            var meshes = ReadChunks(r);
            countries[i] = new CountryData(i, id, feature, name, meshes)
            {
                NoState = noState,
                AreaKm2 = area,
                RepresentativePoint = representative,
                ColorIndex = colour,
                Neighbours = neighbours,
                FarMeshes = ReadChunks(r),
            };
        }

        var borders = ReadBorders(r, count);
        var farBorders = ReadBorders(r, count);
        if (r.BaseStream.Position != r.BaseStream.Length)
            throw new InvalidDataException("The cache has bytes past its end.");
        return new World(countries, borders, farBorders);
    }

    private static void WriteChunks(BinaryWriter w, IReadOnlyList<MeshChunk> chunks)
    {
        w.Write(chunks.Count);
        foreach (var chunk in chunks)
        {
            w.Write(chunk.Positions.Length);
            w.Write(MemoryMarshal.AsBytes(chunk.Positions.AsSpan()));
            w.Write(MemoryMarshal.AsBytes(chunk.Normals.AsSpan()));
            w.Write(chunk.Indices.Length);
            w.Write(MemoryMarshal.AsBytes(chunk.Indices.AsSpan()));
        }
    }

    private static MeshChunk[] ReadChunks(BinaryReader r)
    {
        var chunks = new MeshChunk[Count(r)];
        for (int i = 0; i < chunks.Length; i++)
        {
            int vertices = Count(r);
            var positions = new Vector3[vertices];
            var normals = new Vector3[vertices];
            Fill(r, MemoryMarshal.AsBytes(positions.AsSpan()));
            Fill(r, MemoryMarshal.AsBytes(normals.AsSpan()));
            var indices = new ushort[Count(r)];
            Fill(r, MemoryMarshal.AsBytes(indices.AsSpan()));
            foreach (ushort index in indices)
            {
                if (index >= vertices)
                    throw new InvalidDataException("A cached triangle refers to a vertex past its chunk.");
            }

            chunks[i] = new MeshChunk(positions, normals, indices);
        }

        return chunks;
    }

    private static void WriteBorders(BinaryWriter w, IReadOnlyList<BorderLine> borders)
    {
        w.Write(borders.Count);
        foreach (var b in borders)
        {
            w.Write(b.Shared);
            w.Write(b.Left);
            w.Write(b.Right);
            w.Write(b.Points.Length);
            w.Write(MemoryMarshal.AsBytes(b.Points.AsSpan()));
        }
    }

    private static BorderLine[] ReadBorders(BinaryReader r, int countries)
    {
        var borders = new BorderLine[Count(r)];
        for (int i = 0; i < borders.Length; i++)
        {
            bool shared = r.ReadBoolean();
            int left = Index(r.ReadInt32(), countries);
            int right = r.ReadInt32();
            if (right != -1)
                Index(right, countries);
            var points = new Vector3[Count(r)];
            Fill(r, MemoryMarshal.AsBytes(points.AsSpan()));
            borders[i] = new BorderLine(points, shared, left, right);
        }

        return borders;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>A count, checked against what is left of the file so that a damaged one cannot ask for gigabytes.</summary>
    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position)
            throw new InvalidDataException("A cached count runs past the end of the file.");
        return n;
    }

    private static int Index(int i, int count) =>
        i >= 0 && i < count ? i : throw new InvalidDataException("A cached country index is out of range.");

    private static void Fill(BinaryReader r, Span<byte> target)
    {
        if (r.Read(target) != target.Length)
            throw new EndOfStreamException();
    }
}
