using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The globe's look as the six faces of a cube, so that it is drawn per pixel instead of triangle by triangle. The
/// faces lie in one texture (as <see cref="CubeAtlas"/> lays them out), each with a one-texel apron of the faces beside it, so that
/// a linearly filtered lookup near an edge reads the right texels (a cube map's own lookups cost a software
/// rasteriser about twice as much). Each texel holds
/// (R) the slot of the country whose land covers its centre, or for a sea texel beside land that land's (so that a
/// point the coast's filtered field puts on land, a fraction of a texel out to sea, still finds its country), else
/// <see cref="NoSlot"/>; (G) the signed distance to the nearest coast, positive on land, so that a texel is land by its
/// sign; (B, A) the distance to the nearest land border, signed by one of two bits of a four-colouring of the countries.
/// Distances are angles on the unit sphere, stored as 128 ± 127 × distance / <see cref="Range"/>. Signed fields interpolate to zero on the line itself, so a linearly
/// filtered lookup draws a line of any width to a fraction of a pixel even where texels are larger than pixels;
/// two bits of a four-colouring give every border a field whose sign changes across it.
/// </summary>
public sealed unsafe class GlobeMaps
{
    public const byte NoSlot = 255;

    /// <summary>The largest slot: the slot texture has 256 texels and the last means "none".</summary>
    public const int MaxSlots = 255;

    /// <summary>Texels of the neighbouring faces around each face.</summary>
    public const int Apron = 1;

    private readonly byte[] index;
    private readonly Segment[] borderSegments, coastSegments;
    private readonly byte[]?[] written = new byte[6][];
    private byte[][]? faceFields;
    private sbyte[]? faceSides;

    private GlobeMaps(int size, float range, byte[] index, int[] colours, Segment[] borderSegments, Segment[] coastSegments)
    {
        Size = size;
        Span = size + 2 * Apron;
        Range = range;
        this.index = index;
        Colours = colours;
        this.borderSegments = borderSegments;
        this.coastSegments = coastSegments;
    }

    /// <summary>Texels along a face's edge.</summary>
    public int Size { get; }

    /// <summary>Texels along a face's block in the texture: the face and its apron.</summary>
    public int Span { get; }

    /// <summary>The angle (radians) at which distances are clamped.</summary>
    public float Range { get; }

    /// <summary>The colour (0–3) given to each slot: neighbours differ.</summary>
    public IReadOnlyList<int> Colours { get; }

    /// <summary>A texel of a face, x and y from 0 to Size - 1 on the face itself, -1 and Size in its apron.</summary>
    public (byte Slot, float Coast, float Border0, float Border1) At(int face, int x, int y)
    {
        var block = written[face];
        if (block == null)
        {
            block = new byte[Span * Span * 4];
            fixed (byte* b = block)
                WriteFace(face, b);
            written[face] = block;
        }
        int i = ((y + Apron) * Span + x + Apron) * 4;
        return (block[i], Decode(block[i + 1]), Decode(block[i + 2]), Decode(block[i + 3]));
    }

    /// <summary>The texel whose centre is nearest to a direction.</summary>
    public (int Face, int X, int Y) TexelOf(Vector3 d)
    {
        int face = CubeFaces.FaceOf(d);
        CubeFaces.TryProject(face, d, out var st);
        return (face, Math.Clamp((int)(st.X * Size), 0, Size - 1), Math.Clamp((int)(st.Y * Size), 0, Size - 1));
    }

    private float Decode(byte b) => (b - 128) / (float)Steps * Range;

    /// <param name="slots">Each slot's meshes: the triangles that face away from the centre (land tops) fill the
    /// slot's texels; walls and slots without meshes fill none.</param>
    /// <param name="borders">Land borders, polylines about the centre (only their directions count).</param>
    /// <param name="coasts">Coasts, likewise.</param>
    /// <param name="size">Texels along a face's edge.</param>
    /// <param name="range">The angle at which distances are clamped: the widest line's half-width and a pixel.</param>
    /// <param name="colours">The four-colouring to use (that of other maps of the same slots), else worked out from these.</param>
    public static GlobeMaps Build(IReadOnlyList<IReadOnlyList<Mesh>> slots, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, int size, float range,
        IReadOnlyList<int>? colours = null) =>
        Build(slots, borders, coasts, [size], range, colours)[0];

    /// <summary>
    /// Maps of the same slots and lines at several sizes, all with the four-colouring of the first (give the largest
    /// first: it sees the smallest borders). The land tops and the lines' segments are gathered once for them all.
    /// </summary>
    public static GlobeMaps[] Build(IReadOnlyList<IReadOnlyList<Mesh>> slots, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, IReadOnlyList<int> sizes, float range,
        IReadOnlyList<int>? colours = null)
    {
        if (slots.Count > MaxSlots)
            throw new ArgumentException($"A globe map holds at most {MaxSlots} slots; {slots.Count} were given.", nameof(slots));
        var triangles = Tops(slots);
        var borderSegments = Segments(borders);
        var coastSegments = Segments(coasts);
        var maps = new GlobeMaps[sizes.Count];
        for (int k = 0; k < maps.Length; k++)
        {
            int n = sizes[k], m = n + 2 * Apron;
            int faceTexels = m * m;
            var index = new byte[6 * faceTexels];
            Parallel.For(0, 6 * Bands, item =>
            {
                int face = item / Bands, band = item % Bands;
                FillBand(index.AsSpan(face * faceTexels, faceTexels), face, n, band * m / Bands, (band + 1) * m / Bands, triangles);
            });
            int[] fourColours = colours is { } given && given.Count == slots.Count ? [.. given] : FourColours(Neighbours(index, m), slots.Count);
            maps[k] = new GlobeMaps(n, range, index, fourColours, borderSegments, coastSegments);
            colours = fourColours;
        }
        return maps;
    }

    /// <summary>
    /// Works out a face's distance fields and writes its block (Span × Span RGBA texels, row after row), so that the
    /// texture is filled a face at a time and only one face's fields are ever held.
    /// </summary>
    /// <remarks>One face at a time: the fields are worked out in arrays kept from face to face.</remarks>
    public void WriteFace(int face, byte* block)
    {
        int m = Span, faceTexels = m * m;
        // Unsigned distances in steps of the range (as they are stored), the nearest kept: coasts, then the two border fields.
        // Kept from face to face: a new megabyte or so for every field of every face would stay as garbage in the
        // large object heap, which is seldom collected, and raise the game's peak memory.
        var distances = faceFields ??= [new byte[faceTexels], new byte[faceTexels], new byte[faceTexels]];
        foreach (var field in distances)
            field.AsSpan().Fill(Steps);
        Parallel.For(0, FaceBands, band =>
        {
            int y0 = band * m / FaceBands, y1 = (band + 1) * m / FaceBands;
            var coast = distances[0].AsSpan();
            var border0 = distances[1].AsSpan();
            var border1 = distances[2].AsSpan();
            foreach (ref readonly var segment in coastSegments.AsSpan())
                Stamp(face, y0, y1, segment, coast, 1);
            // Every border goes into both border fields: where its two sides' colours share a bit, that field only dips
            // near it, and the other field, whose sign changes across it, gives the line.
            foreach (ref readonly var segment in borderSegments.AsSpan())
                Stamp(face, y0, y1, segment, border0, 2, border1);
        });
        Encode(index.AsSpan(face * faceTexels, faceTexels), distances, block);
    }

    private readonly record struct Segment(Vector3 A, Vector3 B, Vector3 Normal);

    private static Segment[] Segments(IReadOnlyList<Vector3[]> lines)
    {
        // Sized for every segment at once: a growing list would leave its outgrown arrays behind as garbage.
        int most = 0;
        foreach (var line in lines)
            most += Math.Max(0, line.Length - 1);
        var segments = new Segment[most];
        int count = 0;
        foreach (var line in lines)
        {
            for (int i = 1; i < line.Length; i++)
            {
                if (line[i - 1].LengthSquared() == 0 || line[i].LengthSquared() == 0)
                    continue;
                var a = Vector3.Normalize(line[i - 1]);
                var b = Vector3.Normalize(line[i]);
                var normal = Vector3.Cross(a, b);
                float length = normal.Length();
                segments[count++] = new Segment(a, b, length > 1e-12f ? normal / length : Vector3.Zero);
            }
        }
        if (count < most)
            Array.Resize(ref segments, count);
        return segments;
    }

    /// <summary>Rows of texels worked on together: a face is cut into this many bands, so that every core has work.</summary>
    private const int Bands = 8;

    /// <summary>Bands of a face whose distances are worked out together, one face at a time.</summary>
    private const int FaceBands = 32;

    private readonly record struct Top(Vector3 A, Vector3 B, Vector3 C, byte Slot);

    /// <summary>The triangles that face away from the centre (land tops), slot by slot.</summary>
    private static ArraySegment<Top> Tops(IReadOnlyList<IReadOnlyList<Mesh>> slots)
    {
        // Room for every triangle, walls included, so that nothing is outgrown and left as garbage.
        int most = 0;
        foreach (var meshes in slots)
        {
            foreach (var mesh in meshes)
                most += mesh.TriangleCount;
        }
        var tops = new Top[most];
        int count = 0;
        for (int slot = 0; slot < slots.Count; slot++)
        {
            foreach (var mesh in slots[slot])
            {
                var p = mesh.Positions;
                var idx = mesh.Indices;
                for (int t = 0; t < mesh.TriangleCount; t++)
                {
                    var a = p[idx[3 * t]];
                    var b = p[idx[3 * t + 1]];
                    var c = p[idx[3 * t + 2]];
                    var facing = MeshBatch.Facing(mesh.Normals, idx, t);
                    var centroid = a + b + c;
                    if (Vector3.Dot(facing, centroid) >= 0.5f * facing.Length() * centroid.Length())
                        tops[count++] = new Top(a, b, c, (byte)slot);
                }
            }
        }
        return new ArraySegment<Top>(tops, 0, count);
    }

    /// <summary>
    /// Fills the rows y0 to y1 of a face's block (the face and its apron, Size + 2 texels across) with the slot of the
    /// land top that covers each texel's centre (the last one drawn).
    /// </summary>
    private static void FillBand(Span<byte> face, int faceNumber, int n, int y0, int y1, ArraySegment<Top> tops)
    {
        int m = n + 2 * Apron;
        face[(y0 * m)..(y1 * m)].Fill(NoSlot);
        var shift = new Vector2(Apron);
        foreach (ref readonly var t in tops.AsSpan())
        {
            if (CubeFaces.TryProject(faceNumber, t.A, out var a) && CubeFaces.TryProject(faceNumber, t.B, out var b) && CubeFaces.TryProject(faceNumber, t.C, out var c))
                FillTriangle(face, m, y0, y1, a * n + shift, b * n + shift, c * n + shift, t.Slot);
        }
    }

    /// <summary>Sets the texels of rows y0 to y1 whose centres lie inside a triangle given in texel units.</summary>
    private static void FillTriangle(Span<byte> face, int n, int rowFrom, int rowTo, Vector2 a, Vector2 b, Vector2 c, byte value)
    {
        float area = Cross(b - a, c - a);
        if (area == 0 || !float.IsFinite(area))
            return;
        if (area < 0)
            (b, c) = (c, b);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        int y0 = Math.Max(rowFrom, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        int y1 = Math.Min(rowTo - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        if (x0 > x1)
            return;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                if (Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0)
                    face[y * n + x] = value;
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Pairs of slots whose texels touch (within a face).</summary>
    private static HashSet<(int, int)> Neighbours(byte[] index, int n)
    {
        var perFace = new HashSet<(int, int)>[6];
        Parallel.For(0, 6, face =>
        {
            var pairs = perFace[face] = [];
            var texels = index.AsSpan(face * n * n, n * n);
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    int s = texels[y * n + x];
                    if (s == NoSlot)
                        continue;
                    if (x + 1 < n)
                        Pair(pairs, s, texels[y * n + x + 1]);
                    if (y + 1 < n)
                        Pair(pairs, s, texels[(y + 1) * n + x]);
                }
            }
        });
        var all = perFace[0];
        for (int face = 1; face < 6; face++)
            all.UnionWith(perFace[face]);
        return all;

        static void Pair(HashSet<(int, int)> pairs, int s, int o)
        {
            if (o != NoSlot && o != s)
                pairs.Add(s < o ? (s, o) : (o, s));
        }
    }

    /// <summary>
    /// Four colours for the slots such that touching slots differ, as far as four allow: the slot with the most
    /// differently coloured neighbours first (DSatur), then passes that move a slot sharing its colour with a neighbour
    /// to a colour none of its neighbours has. A country in several pieces can make the map need more than four; such
    /// a slot keeps the colour fewest of its neighbours share, and only its borders with them lose some sharpness.
    /// </summary>
    internal static int[] FourColours(IEnumerable<(int A, int B)> pairs, int count)
    {
        var adjacent = new HashSet<int>[count];
        for (int i = 0; i < count; i++)
            adjacent[i] = [];
        foreach (var (a, b) in pairs)
        {
            if (a == b)
                continue;
            adjacent[a].Add(b);
            adjacent[b].Add(a);
        }
        var colour = new int[count];
        Array.Fill(colour, -1);
        var sharing = new int[4];
        for (int done = 0; done < count; done++)
        {
            int pick = -1, bestSaturation = -1, bestDegree = -1;
            for (int v = 0; v < count; v++)
            {
                if (colour[v] >= 0)
                    continue;
                int seen = 0;
                foreach (int o in adjacent[v])
                {
                    if (colour[o] >= 0)
                        seen |= 1 << colour[o];
                }
                int saturation = System.Numerics.BitOperations.PopCount((uint)seen);
                if (saturation > bestSaturation || saturation == bestSaturation && adjacent[v].Count > bestDegree)
                    (pick, bestSaturation, bestDegree) = (v, saturation, adjacent[v].Count);
            }
            colour[pick] = LeastShared(pick);
        }
        for (int pass = 0; pass < 8; pass++)
        {
            bool moved = false;
            for (int v = 0; v < count; v++)
            {
                int now = colour[v], best = LeastShared(v);
                if (Shared(v, best) < Shared(v, now))
                {
                    colour[v] = best;
                    moved = true;
                }
            }
            if (!moved)
                break;
        }
        return colour;

        int Shared(int v, int c)
        {
            int n = 0;
            foreach (int o in adjacent[v])
            {
                if (colour[o] == c)
                    n++;
            }
            return n;
        }

        int LeastShared(int v)
        {
            Array.Clear(sharing);
            foreach (int o in adjacent[v])
            {
                if (colour[o] >= 0)
                    sharing[colour[o]]++;
            }
            int best = 0;
            for (int c = 1; c < 4; c++)
            {
                if (sharing[c] < sharing[best])
                    best = c;
            }
            return best;
        }
    }

    /// <summary>Signs a face's distances by the side of each field each texel is on, and writes its texels.</summary>
    private void Encode(ReadOnlySpan<byte> index, byte[][] distances, byte* block)
    {
        int n = Span;
        var colours = (int[])Colours;
        var coast = distances[0];
        var border0 = distances[1];
        var border1 = distances[2];

        // Each texel's side of each field: land or ocean for the coast, its colour's bit for the borders. Ocean texels
        // near land take the bits of the land beside them, so that no border field changes sign along a coast.
        var bits = faceSides ??= new sbyte[n * n];
        for (int i = 0; i < n * n; i++)
            bits[i] = index[i] == NoSlot ? (sbyte)-1 : (sbyte)colours[index[i]];
        for (int pass = 0; pass < 4; pass++)
        {
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    int i = y * n + x;
                    if (bits[i] >= 0)
                        continue;
                    sbyte near = -1;
                    if (x > 0 && bits[i - 1] >= 0) near = bits[i - 1];
                    else if (x + 1 < n && bits[i + 1] >= 0) near = bits[i + 1];
                    else if (y > 0 && bits[i - n] >= 0) near = bits[i - n];
                    else if (y + 1 < n && bits[i + n] >= 0) near = bits[i + n];
                    // Marked for this pass only, so that a pass spreads one texel.
                    if (near >= 0)
                        bits[i] = (sbyte)(-2 - near);
                }
            }
            for (int i = 0; i < n * n; i++)
            {
                if (bits[i] <= -2)
                    bits[i] = (sbyte)(-2 - bits[i]);
            }
        }

        for (int y = 0; y < n; y++)
        {
            byte* p = block + (long)y * n * 4;
            for (int x = 0; x < n; x++, p += 4)
            {
                int i = y * n + x;
                int b = Math.Max(0, (int)bits[i]);
                p[0] = index[i] != NoSlot ? index[i] : LandBeside(index, n, x, y);
                p[1] = Encode(coast[i], index[i] != NoSlot);
                p[2] = Encode(border0[i], (b & 1) != 0);
                p[3] = Encode(border1[i], (b & 2) != 0);
            }
        }
    }

    private static readonly (int, int)[] Around = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1)];

    /// <summary>The slot of a land texel among the eight round a sea texel (those beside it first), or none.</summary>
    private static byte LandBeside(ReadOnlySpan<byte> index, int n, int x, int y)
    {
        foreach (var (dx, dy) in Around)
        {
            int nx = x + dx, ny = y + dy;
            if (nx >= 0 && nx < n && ny >= 0 && ny < n && index[ny * n + nx] != NoSlot)
                return index[ny * n + nx];
        }
        return NoSlot;
    }

    private const byte Steps = 127;

    private static byte Encode(byte steps, bool positive) => (byte)(positive ? 128 + steps : 128 - steps);

    /// <summary>Lowers the distances of the texels of rows y0 to y1 near a segment (its great-circle arc), in one field or two.</summary>
    private void Stamp(int face, int rowFrom, int rowTo, in Segment s, Span<byte> field, int fields, Span<byte> second = default)
    {
        if (!CubeFaces.TryProject(face, s.A, out var a) || !CubeFaces.TryProject(face, s.B, out var b))
            return;
        int n = Size, m = Span;
        // A texel spans 2/n of the face's plane, and an angle there is at least 1/(1 + u² + v²) of it: at most 3
        // on the face itself, which is all that is drawn into it.
        var ua = 2 * Vector2.Clamp(a, Vector2.Zero, Vector2.One) - Vector2.One;
        var ub = 2 * Vector2.Clamp(b, Vector2.Zero, Vector2.One) - Vector2.One;
        float stretch = 1 + MathF.Max(ua.LengthSquared(), ub.LengthSquared());
        float reach = Range * stretch * n / 2 + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) * n + Apron - reach));
        int x1 = Math.Min(m - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) * n + Apron + reach));
        int y0 = Math.Max(rowFrom, (int)MathF.Floor(MathF.Min(a.Y, b.Y) * n + Apron - reach));
        int y1 = Math.Min(rowTo - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) * n + Apron + reach));
        if (x0 > x1 || y0 > y1)
            return;
        var (axis, sAxis, tAxis) = CubeFaces.Frame(face);
        float scale = Steps / Range;
        // Per texel, with d not made unit: its offset from the arc's plane, the two end planes' sides (a·(n×p) and
        // (p×b)·n as dot products with fixed vectors) and the chords to the ends.
        var normal = s.Normal;
        var afterA = Vector3.Cross(normal, s.A);
        var beforeB = Vector3.Cross(s.B, normal);
        bool hasPlane = normal != Vector3.Zero;
        float du = 2f / n;
        for (int y = y0; y <= y1; y++)
        {
            float t = (y - Apron + 0.5f) * du - 1;
            var row = axis + t * tAxis;
            for (int x = x0; x <= x1; x++)
            {
                var d = row + ((x - Apron + 0.5f) * du - 1) * sAxis;
                float inverse = 1f / MathF.Sqrt(d.LengthSquared());
                float distance;
                if (hasPlane && Vector3.Dot(d, afterA) >= 0 && Vector3.Dot(d, beforeB) >= 0)
                {
                    distance = MathF.Abs(Vector3.Dot(d, normal)) * inverse;
                }
                else
                {
                    float cos = MathF.Max(Vector3.Dot(d, s.A), Vector3.Dot(d, s.B)) * inverse;
                    distance = MathF.Sqrt(MathF.Max(0, 2 - 2 * cos));
                }
                if (distance >= Range)
                    continue;
                var q = (byte)(distance * scale + 0.5f);
                int i = y * m + x;
                if (q < field[i])
                    field[i] = q;
                if (fields == 2 && q < second[i])
                    second[i] = q;
            }
        }
    }
}
