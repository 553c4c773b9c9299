using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The mesh renderers that share a parent and sit at its origin (the countries and the ocean of a globe), drawn
/// together: their triangles are cut by direction into spatial pieces that hold many renderers each, and every
/// vertex carries its renderer's slot. A one-row texture gives each slot its colour, whether it is lit, or that it
/// is not drawn; it is refreshed each frame from the renderers' materials, so a swapped material shows in the same
/// frame. A renderer that leaves the batch's terms (a transparent material, moved off its parent's origin, other
/// meshes) is hidden here and drawn on its own. Members whose meshes come in <see cref="LevelsOfDetail{T}"/> are cut
/// twice, and the far cut is drawn while a pixel spans at least the first such member's threshold.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Fewer renderers than this under one parent are not worth a batch.</summary>
    public const int MinMembers = 8;

    /// <summary>More than this would not fit the slot texture's row on every driver; such a group is drawn renderer by renderer.</summary>
    public const int MaxMembers = 4096;

    /// <summary>Close pieces uploaded in one frame once the background cut is done: a few milliseconds at most.</summary>
    public const int UploadsPerFrame = 24;

    private readonly BatchSlots slots;
    private readonly BatchPart[]? farParts;
    private readonly float farFrom;
    private readonly Task<(List<Piece> Pieces, BatchPart[] Parts)>? closeCut;
    private BatchPart[] parts;
    private int closeUploaded;
    private Texture2D texture;

    /// <param name="parts">The close pieces, or none yet while <paramref name="closeCut"/> makes them.</param>
    private MeshBatch(SceneObject parent, Member[] members, BatchPart[] parts, BatchPart[]? farParts, float farFrom, Task<(List<Piece>, BatchPart[])>? closeCut)
    {
        Parent = parent;
        slots = new BatchSlots(parent, members);
        this.parts = parts;
        this.farParts = farParts;
        this.farFrom = farFrom;
        this.closeCut = closeCut;
        fixed (EColor* c = slots.Colours)
            texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(c, members.Length, 1, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = members.Length,
                Height = 1,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
    }

    public SceneObject Parent { get; }

    public Texture2D Texture => texture;

    /// <summary>
    /// The pieces to draw when a pixel spans this many of the parent's units. Until the close level is cut and
    /// uploaded (in the first second or so) the far one stands in for it.
    /// </summary>
    public BatchPart[] PartsAt(float unitsPerPixel) =>
        farParts != null && (unitsPerPixel >= farFrom || closeCut != null && parts.Length == 0) ? farParts : parts;

    /// <summary>Uploads a few more close pieces once their background cut is done; called once a frame.</summary>
    public void Advance()
    {
        if (closeCut is not { IsCompletedSuccessfully: true } || parts.Length > 0)
            return;
        var (pieces, uploaded) = closeCut.Result;
        int end = Math.Min(pieces.Count, closeUploaded + UploadsPerFrame);
        for (; closeUploaded < end; closeUploaded++)
            uploaded[closeUploaded] = Upload(pieces[closeUploaded]);
        if (closeUploaded == pieces.Count)
            parts = uploaded;
    }

    public int MemberCount => slots.Colours.Length;

    /// <summary>Whether the batch draws what it will go on drawing: its close level is uploaded, or it has only one.</summary>
    public bool Settled => closeCut == null || parts.Length > 0;

    /// <summary>The batches of a scene: one for each parent with enough renderers at its origin.</summary>
    /// <param name="except">A parent whose renderers are drawn otherwise (a per-pixel globe).</param>
    public static List<MeshBatch> BuildAll(Scene scene, SceneObject? except = null)
    {
        var groups = new Dictionary<SceneObject, List<Member>>(ReferenceEqualityComparer.Instance);
        foreach (var o in scene.Objects)
        {
            if (o.Parent == null || o.Parent == except || !BatchSlots.AtParentOrigin(o))
                continue;
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer { Meshes.Count: > 0 } r)
                {
                    if (!groups.TryGetValue(o.Parent, out var list))
                        groups[o.Parent] = list = [];
                    list.Add(new Member(r, o, r.Meshes));
                }
            }
        }
        var batches = new List<MeshBatch>();
        foreach (var (parent, list) in groups)
        {
            if (list.Count is < MinMembers or > MaxMembers)
                continue;
            // Small things first, the all-round ocean last, so that what it hides is drawn before it and its hidden
            // pixels fail the depth test before they are shaded.
            var ordered = list.OrderBy(m => m.Renderer.BoundsRadius).ToArray();
            // With two levels the far one, which the default zoom shows, is cut now and the close one in the background.
            var levelled = ordered.Select(m => m.Meshes).OfType<LevelsOfDetail<Engine.Mesh>>().FirstOrDefault();
            if (levelled == null)
            {
                batches.Add(new MeshBatch(parent, ordered, [.. Cut(ordered, far: false).Select(Upload)], null, float.PositiveInfinity, null));
                continue;
            }
            var far = Cut(ordered, far: true).Select(Upload).ToArray();
            var close = Task.Run(() =>
            {
                var pieces = Cut(ordered, far: false);
                return (pieces, new BatchPart[pieces.Count]);
            });
            batches.Add(new MeshBatch(parent, ordered, [], far, levelled.FarFromUnitsPerPixel, close));
        }
        return batches;
    }

    /// <summary>A batch of some of a parent's renderers, at their close level only: the small ones over a per-pixel globe.</summary>
    public static MeshBatch Of(SceneObject parent, IReadOnlyList<Member> members)
    {
        var ordered = members.Select(m => m.Meshes is LevelsOfDetail<Engine.Mesh> levels ? m with { Meshes = levels.Close } : m).ToArray();
        return new MeshBatch(parent, [.. members], [.. Cut(ordered, far: false).Select(Upload)], null, float.PositiveInfinity, null);
    }

    /// <summary>Refreshes each slot from its renderer; true when the batch draws at least one of them.</summary>
    public bool Refresh()
    {
        bool any = slots.Update();
        if (slots.Stale)
        {
            fixed (EColor* c = slots.Colours)
                Raylib.UpdateTexture(texture, c);
            slots.Stale = false;
        }
        return any;
    }

    /// <summary>Whether a renderer is one of this batch's and is drawn by it in this frame.</summary>
    public bool Draws(MeshRenderer r) => slots.Draws(r);

    /// <summary>
    /// The batch's triangles by the direction they lie in from the origin, each piece with vertices of at most 16-bit
    /// reach: the far level in the coarse cells (it is seen whole), the close one in the fine cells (it is seen zoomed in).
    /// </summary>
    internal static List<Piece> Cut(IReadOnlyList<Member> members, bool far)
    {
        // Every mesh once, with its slot and where its vertices start in one numbering of all of them.
        var meshes = new List<(Engine.Mesh Mesh, int Slot, int First)>();
        int vertices = 0;
        for (int s = 0; s < members.Count; s++)
        {
            var list = far && members[s].Meshes is LevelsOfDetail<Engine.Mesh> levels ? levels.Far : members[s].Meshes;
            foreach (var mesh in list)
            {
                meshes.Add((mesh, s, vertices));
                vertices += mesh.Positions.Length;
            }
        }

        // Surfaces that face out from the origin (land tops, the ocean) and the steep ones (coast walls) go to
        // separate pieces: a piece of the first kind faces one way and can be skipped whole when it faces away.
        int cellsPerEdge = far ? MeshClusters.CellsPerEdge : MeshClusters.FineCellsPerEdge;
        int cellCount = 6 * cellsPerEdge * cellsPerEdge * 2;
        var cells = new List<(int Mesh, int Triangle)>?[cellCount];
        for (int m = 0; m < meshes.Count; m++)
        {
            var mesh = meshes[m].Mesh;
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var centroid = p[idx[3 * t]] + p[idx[3 * t + 1]] + p[idx[3 * t + 2]];
                var facing = Facing(mesh.Normals, idx, t);
                bool steep = Vector3.Dot(facing, centroid) < 0.5f * facing.Length() * centroid.Length();
                int cell = MeshClusters.CellOf(centroid, cellsPerEdge) * 2 + (steep ? 1 : 0);
                (cells[cell] ??= []).Add((m, t));
            }
        }

        var pieces = new List<Piece>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var slots = new List<float>();
        var idxOut = new List<ushort>();
        var local = new int[vertices];
        Array.Fill(local, -1);
        var used = new List<int>();
        foreach (var list in cells)
        {
            if (list == null)
                continue;
            foreach (var (m, t) in list)
            {
                if (pos.Count + 3 > BorderRibbons.MaxVertices)
                    Flush();
                var (mesh, slot, first) = meshes[m];
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[3 * t + k];
                    ref int at = ref local[first + v];
                    if (at < 0)
                    {
                        at = pos.Count;
                        used.Add(first + v);
                        pos.Add(mesh.Positions[v]);
                        nrm.Add(mesh.Normals[v]);
                        slots.Add(slot);
                    }
                    idxOut.Add((ushort)at);
                }
            }
            Flush();
        }
        return pieces;

        void Flush()
        {
            if (idxOut.Count > 0)
                pieces.Add(new Piece([.. pos], [.. nrm], [.. slots], [.. idxOut]));
            pos.Clear();
            nrm.Clear();
            slots.Clear();
            idxOut.Clear();
            foreach (int v in used)
                local[v] = -1;
            used.Clear();
        }
    }

    /// <summary>
    /// A triangle's facing, from its vertex normals: the cross product of the edges of a sliver a few metres
    /// across is mostly rounding noise in single precision.
    /// </summary>
    internal static Vector3 Facing(Vector3[] normals, ushort[] indices, int t) =>
        normals[indices[3 * t]] + normals[indices[3 * t + 1]] + normals[indices[3 * t + 2]];

    private static BatchPart Upload(Piece piece)
    {
        var (center, radius) = piece.Bounds;
        var (axis, spread) = piece.Facing;
        var native = GpuMeshes.Upload(piece.Positions, piece.Normals, piece.Indices, piece.Slots);
        return new BatchPart(new GpuPart(native, center, radius, piece.Span), axis, spread);
    }

    public void Dispose()
    {
        var close = parts.Length > 0 || closeCut is not { IsCompletedSuccessfully: true } ? parts : closeCut.Result.Parts[..closeUploaded];
        foreach (var part in close.Concat(farParts ?? []))
            Raylib.UnloadMesh(part.Gpu.Native);
        Raylib.UnloadTexture(texture);
    }
}

/// <summary>A renderer of a batch: its object and the meshes it had when the batch was cut.</summary>
internal readonly record struct Member(MeshRenderer Renderer, SceneObject Object, IReadOnlyList<Engine.Mesh> Meshes);

/// <summary>
/// The slots of a batch and the colour each shows in this frame: the renderer's material colour with alpha for lit
/// (255) or flat (128), or nothing (0) when the renderer is off, its object inactive, or it has left the batch's
/// terms (a transparent material, moved off its parent's origin, other meshes) and is drawn on its own.
/// </summary>
internal sealed class BatchSlots
{
    public const byte LitAlpha = 255, FlatAlpha = 128, HiddenAlpha = 0;

    private readonly SceneObject parent;
    private readonly Member[] members;
    private readonly Dictionary<MeshRenderer, int> slotOf = new(ReferenceEqualityComparer.Instance);

    public BatchSlots(SceneObject parent, Member[] members)
    {
        this.parent = parent;
        this.members = members;
        Colours = new EColor[members.Length];
        for (int i = 0; i < members.Length; i++)
            slotOf[members[i].Renderer] = i;
    }

    public EColor[] Colours { get; }

    public IReadOnlyList<Member> Members => members;

    /// <summary>Set when a colour changed since the slot texture was last written.</summary>
    public bool Stale { get; set; } = true;

    public static bool AtParentOrigin(SceneObject o) =>
        o.LocalPosition == Vector3.Zero && o.LocalRotation == Quaternion.Identity && o.LocalScale == 1f;

    /// <summary>Reads every renderer's state; true when at least one is drawn by the batch.</summary>
    public bool Update()
    {
        bool any = false;
        for (int i = 0; i < members.Length; i++)
        {
            var (r, o, meshes) = members[i];
            EColor c = default;
            if (r.Enabled && o.ActiveInHierarchy && ReferenceEquals(o.Parent, parent) && r.Material.Color.A == 255
                && ReferenceEquals(r.Meshes, meshes) && AtParentOrigin(o))
            {
                var m = r.Material.Color;
                c = new EColor(m.R, m.G, m.B, r.Material.Lit ? LitAlpha : FlatAlpha);
                any = true;
            }
            if (c != Colours[i])
            {
                Colours[i] = c;
                Stale = true;
            }
        }
        return any;
    }

    /// <summary>Whether the renderer is one of the batch's and was drawn by it at the last <see cref="Update"/>.</summary>
    public bool Draws(MeshRenderer r) => slotOf.TryGetValue(r, out int i) && Colours[i].A != HiddenAlpha;
}

/// <summary>A piece of a batch before upload: vertices with their slots, and 16-bit triangles.</summary>
internal sealed record Piece(Vector3[] Positions, Vector3[] Normals, float[] Slots, ushort[] Indices)
{
    // Worked out where the piece is cut (in the background for the close level), so that uploading it makes no garbage.
    public (Vector3 Axis, float Spread) Facing { get; } = FacingCone(Normals, Indices);

    public (Vector3 Center, float Radius) Bounds { get; } = MeshClusters.Bounds(Positions, 0f);

    public SpanCone Span { get; } = MeshClusters.Span(Positions, 0f);

    /// <summary>
    /// The cone that holds every triangle's facing: its axis and its half-angle in radians (π when the piece faces
    /// every way, or has no area).
    /// </summary>
    public static (Vector3 Axis, float Spread) FacingCone(Vector3[] normals, ushort[] indices)
    {
        var sum = Vector3.Zero;
        var faces = new Vector3[indices.Length / 3];
        for (int t = 0; t < faces.Length; t++)
        {
            var face = MeshBatch.Facing(normals, indices, t);
            float length = face.Length();
            faces[t] = length > 0 ? face / length : Vector3.Zero;
            sum += faces[t];
        }
        if (sum.LengthSquared() < 1e-12f)
            return (Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(sum);
        float minCos = 1;
        foreach (var f in faces)
        {
            if (f != Vector3.Zero)
                minCos = MathF.Min(minCos, Vector3.Dot(f, axis));
        }
        return (axis, MathF.Acos(Math.Clamp(minCos, -1f, 1f)));
    }
}

/// <summary>An uploaded piece of a batch and the cone of its triangles' facing in the batch's space.</summary>
internal readonly record struct BatchPart(GpuPart Gpu, Vector3 Axis, float Spread);
