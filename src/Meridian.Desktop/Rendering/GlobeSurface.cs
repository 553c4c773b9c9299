using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using EMesh = Meridian.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// A globe drawn per pixel: its countries' land tops are drawn once into the six faces of a cube (<see cref="GlobeMaps"/>), and
/// each frame a few thousand triangles around the globe are shaded from it, whatever the zoom. The countries keep
/// their renderers: each renderer is a slot whose colour is read from its material every frame, so a swapped
/// material shows in the same frame; a renderer that leaves the batch's terms is drawn on its own, as in a
/// <see cref="MeshBatch"/>. The sphere the globe's collider stands for is the background: its renderer gives the
/// ocean's colour.
/// </summary>
internal sealed unsafe class GlobeSurface : IDisposable
{
    /// <summary>Texels along a cube face's edge: under a pixel at the default zoom, under two at the closest.</summary>
    public const int MapSize = 1024;

    /// <summary>Distances are kept up to this angle: the widest line's half-width and a pixel in the smallest window.</summary>
    public const float Range = 0.012f;

    /// <summary>Quads along a cube face's edge of the mesh the globe is shaded on.</summary>
    public const int Segments = 16;

    private const int SlotTexels = 256;

    private readonly BatchSlots slots;
    private readonly int background;
    private readonly EColor[] colours = new EColor[SlotTexels];
    private readonly Texture2D slotTexture;

    private GlobeSurface(SceneObject parent, Member[] members, int background, GlobeLook look)
    {
        Parent = parent;
        slots = new BatchSlots(parent, members);
        this.background = background;
        Look = look;
        fixed (EColor* c = colours)
            slotTexture = new Texture2D
            {
                Id = Rlgl.LoadTexture(c, SlotTexels, 1, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = SlotTexels,
                Height = 1,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
    }

    public SceneObject Parent { get; }

    /// <summary>
    /// Renderers so small that the maps' texels cannot hold their shapes (a few texels across, about a pixel and a half
    /// each at the closest zoom): islands and city states, drawn as meshes over the globe as well.
    /// </summary>
    public IEnumerable<Member> Small => slots.Members.Where((m, i) => i != background && m.Renderer.BoundsRadius < SmallRadius);

    /// <summary>The bounds radius (on the unit globe) under which a renderer counts as small: about six texels across.</summary>
    public const float SmallRadius = 0.012f;

    /// <summary>The maps and the mesh, which a later scene with the same meshes and lines shares.</summary>
    public GlobeLook Look { get; }

    public int MemberCount => slots.Colours.Length;

    /// <summary>The colour of the background (ocean) slot, lit or flat in its alpha as the slots are.</summary>
    public EColor Background => slots.Colours[background];

    /// <summary>
    /// A surface for the scene's globe: the parent of the sphere's object, with the renderers at its origin as slots
    /// (at most <see cref="GlobeMaps.MaxSlots"/>). Null when the scene has no such globe.
    /// </summary>
    /// <param name="previous">The look of the last scene's surface: kept when this scene's meshes and lines are the same.</param>
    public static GlobeSurface? For(Scene scene, SceneObject? sphereObject, float oceanRadius, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, GlobeLook? previous)
    {
        if (sphereObject?.Parent is not { } parent || !BatchSlots.AtParentOrigin(sphereObject))
            return null;
        var members = new List<Member>();
        int background = -1;
        foreach (var o in scene.Objects)
        {
            if (o.Parent != parent || !BatchSlots.AtParentOrigin(o))
                continue;
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer { Meshes.Count: > 0 } r)
                {
                    if (o == sphereObject && background < 0)
                        background = members.Count;
                    members.Add(new Member(r, o, r.Meshes));
                }
            }
        }
        if (background < 0 || members.Count > GlobeMaps.MaxSlots)
            return null;
        var tops = new IReadOnlyList<EMesh>[members.Count];
        for (int i = 0; i < members.Count; i++)
            tops[i] = i == background ? [] : members[i].Meshes;
        var look = previous != null && previous.IsFor(tops, borders, coasts, oceanRadius) ? previous : GlobeLook.Build(tops, borders, coasts, oceanRadius);
        return new GlobeSurface(parent, [.. members], background, look);
    }

    /// <summary>
    /// A sphere of quads on the six faces of a cube, with its vertices pushed out so that its flat triangles hold the
    /// sphere of the given radius; each face's triangles face outward.
    /// </summary>
    public static EMesh SphereOfFaces(int segments, float radius)
    {
        // The widest triangle is at a face's centre, a quad's diagonal across: its middle sinks by about 1 - cos(half of
        // it); the quads are not quite square on the sphere, hence the margin.
        float half = 1.2f * MathF.Atan(2f / segments * MathF.Sqrt(2f)) / 2f;
        float outer = radius / MathF.Cos(half);
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        for (int face = 0; face < 6; face++)
        {
            int first = positions.Count;
            for (int j = 0; j <= segments; j++)
            {
                for (int i = 0; i <= segments; i++)
                    positions.Add(CubeFaces.Direction(face, (float)i / segments, (float)j / segments) * outer);
            }
            for (int j = 0; j < segments; j++)
            {
                for (int i = 0; i < segments; i++)
                {
                    ushort a = (ushort)(first + j * (segments + 1) + i), b = (ushort)(a + 1), c = (ushort)(a + segments + 1), d = (ushort)(c + 1);
                    // Counter-clockwise seen from outside: each cube frame's s × t points inward, t × s outward.
                    indices.AddRange([a, c, b, b, c, d]);
                }
            }
        }
        var normals = positions.Select(Vector3.Normalize).ToArray();
        return new EMesh([.. positions], normals, [.. indices], "globe surface");
    }

    /// <summary>Refreshes each slot from its renderer; true when the background or a slot is drawn.</summary>
    public bool Refresh()
    {
        bool any = slots.Update();
        if (slots.Stale)
        {
            var c = slots.Colours;
            for (int i = 0; i < c.Length; i++)
                colours[i] = i == background ? default : c[i];
            fixed (EColor* p = colours)
                Raylib.UpdateTexture(slotTexture, p);
            slots.Stale = false;
        }
        return any;
    }

    public bool Draws(MeshRenderer r) => slots.Draws(r);

    /// <summary>The small renderers' meshes, drawn over the globe once it shows.</summary>
    public MeshBatch? SmallBatch { get; set; }

    /// <summary>Puts the maps and the slot texture in the material's places and binds the filters of their units.</summary>
    public void Bind(ref RMaterial material)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = slotTexture;
        Look.Bind(ref material);
    }

    /// <summary>Frees the slot texture and the small renderers' batch; the look is the owner's to keep or free.</summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(slotTexture);
        SmallBatch?.Dispose();
    }
}

/// <summary>
/// The GPU side of a globe's look: the texture of its faces and the mesh it is shaded on. The faces are worked out
/// on the thread pool, so that the window's first frames do not wait for them (the globe shows a frame or so later,
/// as it grows in); <see cref="Ready"/> uploads them once they are done.
/// </summary>
internal sealed unsafe class GlobeLook : IDisposable
{
    private readonly IReadOnlyList<EMesh>[] tops;
    private readonly IReadOnlyList<Vector3[]> borders, coasts;
    private readonly Task<(GlobeMaps Maps, byte[][] Blocks)> faces;
    private bool uploaded;

    private GlobeLook(IReadOnlyList<EMesh>[] tops, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float topRadius, float oceanRadius)
    {
        this.tops = tops;
        this.borders = borders;
        this.coasts = coasts;
        TopRadius = topRadius;
        OceanRadius = oceanRadius;
        Mesh = GlobeSurface.SphereOfFaces(GlobeSurface.Segments, topRadius);
        faces = Task.Run(() =>
        {
            var maps = GlobeMaps.Build(tops, borders, coasts, GlobeSurface.MapSize, GlobeSurface.Range);
            var blocks = new byte[6][];
            for (int face = 0; face < 6; face++)
            {
                blocks[face] = new byte[maps.Span * maps.Span * 4];
                fixed (byte* b = blocks[face])
                    maps.WriteFace(face, b);
            }
            return (maps, blocks);
        });
    }

    /// <summary>The mesh the globe is shaded on, just outside the land's top sphere.</summary>
    public EMesh Mesh { get; }

    public Texture2D Faces { get; private set; }

    public float TopRadius { get; }
    public float OceanRadius { get; }
    public int FaceSize { get; private set; }
    public int FaceSpan { get; private set; }

    /// <summary>Whether the faces are in video memory: uploads them, on the window's thread, once they are worked out.</summary>
    /// <param name="wait">Wait for them to be worked out rather than draw without the globe.</param>
    public bool Ready(bool wait = false)
    {
        if (uploaded)
            return true;
        if (!faces.IsCompleted && !wait)
            return false;
        // A failure in the background is the window thread's to report.
        var (maps, blocks) = faces.GetAwaiter().GetResult();
        FaceSize = maps.Size;
        FaceSpan = maps.Span;
        Faces = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, maps.Width, maps.Height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = maps.Width,
            Height = maps.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        for (int face = 0; face < 6; face++)
        {
            var (x, y) = maps.BlockOf(face);
            fixed (byte* b = blocks[face])
                Rlgl.UpdateTexture(Faces.Id, x, y, maps.Span, maps.Span, PixelFormat.UncompressedR8G8B8A8, b);
            blocks[face] = [];
        }
        // Read both ways: texel by texel for the slots, filtered for the distances.
        Raylib.SetTextureFilter(Faces, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Faces, TextureWrap.Clamp);
        uploaded = true;
        return true;
    }

    public static GlobeLook Build(IReadOnlyList<EMesh>[] tops, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float oceanRadius)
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
        return new GlobeLook(tops, borders, coasts, MathF.Max(MathF.Sqrt(top), oceanRadius), oceanRadius);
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

    public void Bind(ref RMaterial material) => material.Maps[(int)MaterialMapIndex.Metalness].Texture = Faces;

    public void Dispose()
    {
        if (uploaded)
            Raylib.UnloadTexture(Faces);
        uploaded = false;
    }
}
