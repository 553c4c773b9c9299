using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Meridian.Desktop.Services;
using Raylib_cs;
using EMesh = Meridian.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The GPU side of a globe's look: the textures of its faces, close and far. The faces come from the user's cache
/// folder when it holds them for these meshes and lines (<see cref="MapsCache"/>), else they are worked out on the
/// thread pool and written there for the next start. Either way they arrive a face at a time, and
/// <see cref="Ready"/> uploads each as soon as it is there, so that only a face or two are ever held outside video
/// memory. From the cache only the far faces are read at once (a frame waits the few milliseconds that takes); the
/// close ones are read when a zoom first comes near them, so that a start which never zooms in never holds them.
/// Worked out, they take a few tenths of a second, which a player's first frames do not wait for (the globe grows in
/// as soon as it is ready).
/// </summary>
internal sealed unsafe class GlobeLook : IDisposable
{
    /// <summary>The faces of one size in one texture, laid out as <see cref="CubeAtlas"/> says.</summary>
    public sealed class Level(int size)
    {
        private readonly bool[] faces = new bool[6];

        public int Size { get; } = size;
        public int Span { get; } = size + 2 * GlobeMaps.Apron;
        public Texture2D Texture { get; set; }
        public int FacesUploaded { get; private set; }
        public bool Complete => FacesUploaded == 6;
        internal MapsCache.Level Layout => new(Size, Span);

        internal void Uploaded(int face)
        {
            if (!faces[face])
                FacesUploaded++;
            faces[face] = true;
        }
    }

    private const int Close = 0, Far = 1;

    /// <summary>The levels as the cache file holds them: the far one first, which every start reads.</summary>
    private static readonly int[] FileOrder = [Far, Close];

    /// <summary>A zoom that brings a pixel within this factor of the close faces' angle starts reading them.</summary>
    private const float ReadAhead = 1.3f;

    private readonly IReadOnlyList<EMesh>[] tops;
    private readonly IReadOnlyList<Vector3[]> borders, coasts;
    private readonly Level[] levels = [new(GlobeSurface.MapSize), new(GlobeSurface.FarMapSize)];
    private readonly MapsCache.Level[] fileLevels;
    private readonly string? cacheFolder;
    private readonly BlockingCollection<(int Level, int Face, byte[] Block)> done = new(boundedCapacity: 2);
    private readonly BlockingCollection<byte[]>?[] free = new BlockingCollection<byte[]>?[2];
    private readonly CancellationTokenSource stop = new(), handoff = new();
    private readonly ManualResetEventSlim decided = new();
    private volatile bool reading;
    private UInt128 key;
    private readonly Task work;
    private Task? closeWork;

    private GlobeLook(IReadOnlyList<EMesh>[] tops, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float topRadius, float oceanRadius, string? cacheFolder)
    {
        this.tops = tops;
        this.borders = borders;
        this.coasts = coasts;
        TopRadius = topRadius;
        OceanRadius = oceanRadius;
        this.cacheFolder = cacheFolder;
        fileLevels = [.. FileOrder.Select(l => levels[l].Layout)];
        var token = stop.Token;
        work = Task.Run(() => Start(token), token);
    }

    public float TopRadius { get; }
    public float OceanRadius { get; }

    /// <summary>Whether the faces are being read from the cache (rather than worked out): then a frame may wait for them.</summary>
    public bool FromCache => reading;

    private string? CachePath => cacheFolder == null ? null : Path.Join(cacheFolder, MapsCache.FileName(key));

    /// <summary>The far faces from the cache when it holds them, else both levels worked out and written there.</summary>
    private void Start(CancellationToken token)
    {
        try
        {
            key = KeyOf(tops, borders, coasts, OceanRadius);
            if (CachePath is { } path && MapsCache.Reader.Open(path, key, fileLevels) is { } reader)
            {
                using (reader)
                {
                    reading = true;
                    decided.Set();
                    if (Read(reader, Far, token))
                        return;
                }
                // A face that fails its checksum: the maps are worked out and written again, as on a first start.
                reading = false;
            }
            decided.Set();
            Build([Close, Far], CachePath, token);
        }
        finally
        {
            decided.Set();
        }
    }

    /// <summary>The close faces, read when first wanted; when the cache no longer holds them whole, the maps are worked out and written again.</summary>
    private void StartClose(CancellationToken token)
    {
        if (CachePath is { } path && MapsCache.Reader.Open(path, key, fileLevels) is { } reader)
        {
            using (reader)
            {
                if (Read(reader, Close, token))
                    return;
            }
        }
        Build([Close, Far], CachePath, token);
    }

    /// <summary>Hands on a level's faces from the cache, each once its checksum is good; false at the first that is not.</summary>
    private bool Read(MapsCache.Reader reader, int level, CancellationToken token)
    {
        int inFile = Array.IndexOf(FileOrder, level);
        var pool = Pool(level);
        try
        {
            for (int face = 0; face < 6 && !handoff.IsCancellationRequested; face++)
            {
                var block = pool.Take(token);
                if (!reader.ReadFace(inFile, face, block))
                    return false;
                Hand(level, face, block, pool);
            }
            return true;
        }
        finally
        {
            free[level] = null;
        }
    }

    /// <summary>
    /// Works out the given levels (the close one first among them: it sees the smallest borders, and the others share
    /// its colouring) and hands on their faces, the far ones first; writes them all to the cache when given a path.
    /// </summary>
    private void Build(int[] which, string? path, CancellationToken token)
    {
        var maps = GlobeMaps.Build(tops, borders, coasts, [.. which.Select(l => levels[l].Size)], GlobeSurface.Range);
        using var writer = path == null ? null : MapsCache.Writer.Create(path, key, fileLevels);
        foreach (int level in FileOrder)
        {
            int k = Array.IndexOf(which, level);
            if (k < 0)
                continue;
            var pool = Pool(level);
            for (int face = 0; face < 6; face++)
            {
                var block = pool.Take(token);
                fixed (byte* b = block)
                    maps[k].WriteFace(face, b);
                writer?.Write(Array.IndexOf(FileOrder, level), face, block);
                Hand(level, face, block, pool);
            }
            free[level] = null; // its blocks are garbage once uploaded
        }
        writer?.Commit();
    }

    /// <summary>
    /// Hands a face to the window's thread; once the look is given up, the block goes straight back, so that a build
    /// still finishes writing the cache (a game that ends soon after its start still leaves it whole).
    /// </summary>
    private void Hand(int level, int face, byte[] block, BlockingCollection<byte[]> pool)
    {
        if (!handoff.IsCancellationRequested)
        {
            try
            {
                done.Add((level, face, block), handoff.Token);
                return;
            }
            catch (OperationCanceledException)
            {
            }
        }
        pool.Add(block);
    }

    /// <summary>Two new blocks of a level's size that go round between a worker and the window's thread while it hands on that level.</summary>
    private BlockingCollection<byte[]> Pool(int level)
    {
        int bytes = levels[level].Layout.FaceBytes;
        return free[level] = [new byte[bytes], new byte[bytes]];
    }

    /// <summary>The faces to read when a pixel spans this angle of the land's top sphere (radians).</summary>
    /// <param name="wait">Wait for the close faces when they are wanted, rather than draw the far ones meanwhile.</param>
    /// <param name="settled">False when the far faces stand in for the close ones, which are on their way.</param>
    public Level At(float pixelAngle, bool wait, out bool settled)
    {
        // A far texel spans 2/512 of a face's plane, 0.0039 rad at its middle and a third of that at its corners.
        const float FarFrom = 0.0025f;
        settled = true;
        if (pixelAngle >= FarFrom * ReadAhead)
            return levels[Far];
        if (closeWork == null && reading)
        {
            var token = stop.Token;
            closeWork = Task.Run(() => StartClose(token), token);
        }
        if (pixelAngle >= FarFrom)
            return levels[Far];
        if (Pump(levels[Close], wait))
            return levels[Close];
        settled = false;
        return levels[Far];
    }

    /// <summary>Whether the far faces are in video memory: uploads each face, on the window's thread, as soon as it is there.</summary>
    /// <param name="wait">Wait for them to be worked out rather than draw without the globe. Faces read from the cache are always waited for.</param>
    public bool Ready(bool wait = false)
    {
        if (levels[Far].Complete)
        {
            Pump(levels[Close], false);
            return true;
        }
        decided.Wait();
        return Pump(levels[Far], wait || reading);
    }

    /// <summary>Uploads the faces that are there; true once <paramref name="needed"/> is whole, waiting for it when asked.</summary>
    private bool Pump(Level needed, bool wait)
    {
        while (true)
        {
            while (done.TryTake(out var item))
                Upload(item.Level, item.Face, item.Block);
            if (needed.Complete)
                return true;
            if (work.IsCompleted && closeWork?.IsCompleted != false)
            {
                // The workers ended without these faces: their failure is the window thread's to report.
                work.GetAwaiter().GetResult();
                closeWork?.GetAwaiter().GetResult();
                if (done.Count == 0)
                    return false;
                continue;
            }
            if (!wait)
                return false;
            if (done.TryTake(out var next, 50))
                Upload(next.Level, next.Face, next.Block);
        }
    }

    private void Upload(int index, int face, byte[] block)
    {
        var level = levels[index];
        if (level.Texture.Id == 0)
        {
            level.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, CubeAtlas.Columns * level.Span, CubeAtlas.Rows * level.Span, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = CubeAtlas.Columns * level.Span,
                Height = CubeAtlas.Rows * level.Span,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Read both ways: texel by texel for the slots, filtered for the distances.
            Raylib.SetTextureFilter(level.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(level.Texture, TextureWrap.Clamp);
        }
        var (column, row) = CubeAtlas.Block(face);
        fixed (byte* b = block)
            Rlgl.UpdateTexture(level.Texture.Id, column * level.Span, row * level.Span, level.Span, level.Span, PixelFormat.UncompressedR8G8B8A8, b);
        level.Uploaded(face);
        free[index]?.Add(block);
    }

    /// <param name="cacheFolder">Where the built faces are kept from one start to the next; null to work them out every time.</param>
    public static GlobeLook Build(IReadOnlyList<EMesh>[] tops, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float oceanRadius, string? cacheFolder)
    {
        float top = 0;
        foreach (var list in tops)
        {
            foreach (var mesh in list)
            {
                foreach (var p in mesh.Positions)
                    top = MathF.Max(top, p.LengthSquared());
            }
        }
        return new GlobeLook(tops, borders, coasts, MathF.Max(MathF.Sqrt(top), oceanRadius), oceanRadius, cacheFolder);
    }

    /// <summary>
    /// The key of the faces worked out from these meshes (slot by slot: positions, normals and triangles) and lines, at
    /// this ocean's radius, by this build of the program (its faces' sizes, range and drawing): two starts with the same
    /// key would work out the same bytes.
    /// </summary>
    internal static UInt128 KeyOf(IReadOnlyList<EMesh>[] tops, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float oceanRadius)
    {
        var hash = new XxHash128();
        hash.Append(typeof(GlobeLook).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        Add(hash, GlobeSurface.MapSize, GlobeSurface.FarMapSize, GlobeMaps.Apron, BitConverter.SingleToInt32Bits(GlobeSurface.Range), BitConverter.SingleToInt32Bits(oceanRadius), tops.Length);
        foreach (var slot in tops)
        {
            Add(hash, slot.Count);
            foreach (var mesh in slot)
            {
                Add(hash, mesh.Positions.Length, mesh.Indices.Length);
                hash.Append(MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
                hash.Append(MemoryMarshal.AsBytes(mesh.Normals.AsSpan()));
                hash.Append(MemoryMarshal.AsBytes(mesh.Indices.AsSpan()));
            }
        }
        foreach (var lines in (ReadOnlySpan<IReadOnlyList<Vector3[]>>)[borders, coasts])
        {
            Add(hash, lines.Count);
            foreach (var line in lines)
            {
                Add(hash, line.Length);
                hash.Append(MemoryMarshal.AsBytes(line.AsSpan()));
            }
        }
        return hash.GetCurrentHashAsUInt128();

        static void Add(XxHash128 hash, params ReadOnlySpan<int> values)
        {
            Span<byte> bytes = stackalloc byte[4];
            foreach (int v in values)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes, v);
                hash.Append(bytes);
            }
        }
    }

    /// <summary>Whether this look was drawn from the same meshes (slot by slot) and lines.</summary>
    public bool IsFor(IReadOnlyList<EMesh>[] otherTops, IReadOnlyList<Vector3[]> otherBorders, IReadOnlyList<Vector3[]> otherCoasts, float oceanRadius)
    {
        if (!ReferenceEquals(borders, otherBorders) || !ReferenceEquals(coasts, otherCoasts) || otherTops.Length != tops.Length || oceanRadius != OceanRadius)
            return false;
        for (int i = 0; i < tops.Length; i++)
        {
            if (!ReferenceEquals(tops[i], otherTops[i]) && !(tops[i].Count == 0 && otherTops[i].Count == 0))
                return false;
        }
        return true;
    }

    public static void Bind(ref RMaterial material, Level level) => material.Maps[(int)MaterialMapIndex.Metalness].Texture = level.Texture;

    /// <summary>How long giving up a look waits for its build to finish writing the cache.</summary>
    private static readonly TimeSpan WriteGrace = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        handoff.Cancel();
        try
        {
            if (work.Wait(WriteGrace))
                closeWork?.Wait(WriteGrace);
        }
        catch (AggregateException)
        {
            // A failed build only loses the cache; the textures go all the same.
        }
        stop.Cancel();
        foreach (var level in levels)
        {
            if (level.Texture.Id != 0)
                Raylib.UnloadTexture(level.Texture);
            level.Texture = default;
        }
    }
}
