using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Meridian.Geography;

/// <summary>
/// The built world kept on disk, so that a start reads it in milliseconds instead of triangulating every country.
/// The file is named by a hash of the outline file and of this library's build, so a new outline file or a new way
/// of building meshes never reads an old cache. It lives in the user's cache folder ($XDG_CACHE_HOME/meridian, else
/// ~/.cache/meridian; the local application data folder elsewhere), never beside the data. A cache that cannot be
/// read, is damaged (its own hash does not match) or cannot be written only costs the build: it never fails a start.
/// Writing a cache removes the others in the folder.
/// </summary>
public static class WorldCache
{
    // Version 3 holds shapes, names, neighbours and whether a piece of land has a state (version 2 had no such flag;
    // version 1 also held the game's decks and keys).
    private const ulong Magic = 0x33_44_4C_52_4F_57_44_4D; // "MDWORLD3"
    private const int HashBytes = 32;

    /// <summary>The cache folder of this user, or null when there is no home to put one in.</summary>
    public static string? DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "meridian");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Meridian", "cache");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "meridian");
    }

    /// <summary>
    /// The world of the outline file: read from the cache folder when a sound cache of this file and this build is
    /// there, else built (and then written there, if it can be).
    /// </summary>
    /// <param name="cacheFolder">Where the cache lives; null to build without one.</param>
    /// <exception cref="GeographyDataException">The outline file is missing, unreadable or not a usable topology.</exception>
    public static World Load(string topoJsonPath, string? cacheFolder)
    {
        ArgumentNullException.ThrowIfNull(topoJsonPath);
        if (cacheFolder == null)
            return World.Load(topoJsonPath);
        byte[] source;
        try
        {
            source = File.ReadAllBytes(topoJsonPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Let the builder report the problem with the outline file in its own words.
            return World.Load(topoJsonPath);
        }

        string path = PathFor(cacheFolder, source);
        if (TryRead(path) is { } cached)
            return cached;
        var world = World.Load(topoJsonPath);
        TryWrite(path, world);
        return world;
    }

    /// <summary>The cache file for this outline file and this build of the library.</summary>
    public static string PathFor(string cacheFolder, byte[] source)
    {
        var build = typeof(World).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        var hash = SHA256.HashData([.. source, .. build]);
        return Path.Combine(cacheFolder, $"world-{Convert.ToHexStringLower(hash, 0, 12)}.bin");
    }

    /// <summary>The world in the cache file, or null when there is none or it is not sound.</summary>
    public static World? TryRead(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HashBytes + 8)
                return null;
            var body = bytes.AsSpan(0, bytes.Length - HashBytes);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes)))
                return null;
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false));
            return reader.ReadUInt64() == Magic ? ReadWorld(reader) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or InvalidDataException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Writes the world to the cache file through a temporary file; false when the folder or the disk will not take it.</summary>
    public static bool TryWrite(string path, World world)
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new MemoryStream();
            using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(Magic);
                WriteWorld(writer, world);
            }
            stream.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
            temporary = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllBytes(temporary, stream.ToArray());
            File.Move(temporary, path, overwrite: true);
            RemoveOthers(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (temporary != null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // Nothing more to do: the cache is only a saving.
                }
            }

            return false;
        }
    }

    /// <summary>Deletes the caches of other outline files or builds beside this one: each is megabytes that no start will read again.</summary>
    private static void RemoveOthers(string path)
    {
        foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "world-*.bin"))
        {
            // Only finished caches: another copy of the game may be writing its temporary file right now.
            if (other == path || !other.EndsWith(".bin", StringComparison.Ordinal))
                continue;
            try
            {
                File.Delete(other);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may be reading it; it goes next time.
            }
        }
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
