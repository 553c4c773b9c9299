using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using EMesh = Meridian.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// A globe drawn per pixel: its countries' land tops are drawn once into the six faces of a cube (<see cref="GlobeMaps"/>), and
/// each frame a polygon over the globe's disc is shaded from it, whatever the zoom. The countries keep
/// their renderers: each renderer is a slot whose colour is read from its material every frame, so a swapped
/// material shows in the same frame; a renderer that leaves the batch's terms is drawn on its own, as in a
/// <see cref="MeshBatch"/>. The sphere the globe's collider stands for is the background: its renderer gives the
/// ocean's colour.
/// </summary>
internal sealed unsafe class GlobeSurface : IDisposable
{
    /// <summary>Texels along a cube face's edge of the close maps: under two pixels at the closest zoom.</summary>
    public const int MapSize = 1024;

    /// <summary>
    /// Texels along a cube face's edge of the far maps, read at the default zoom and farther, where a texel of the close
    /// ones is under half a pixel: about a pixel each, so that neighbouring pixels read neighbouring texels.
    /// </summary>
    public const int FarMapSize = 512;

    /// <summary>Distances are kept up to this angle: the widest line's half-width and a pixel in the smallest window.</summary>
    public const float Range = 0.012f;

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
    /// <param name="cacheFolder">Where a new look's faces are kept from one start to the next (null: worked out every time).</param>
    public static GlobeSurface? For(Scene scene, SceneObject? sphereObject, float oceanRadius, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, GlobeLook? previous,
        string? cacheFolder = null)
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
        var look = previous != null && previous.IsFor(tops, borders, coasts, oceanRadius) ? previous : GlobeLook.Build(tops, borders, coasts, oceanRadius, cacheFolder);
        return new GlobeSurface(parent, [.. members], background, look);
    }

    /// <summary>Sides of the polygon the globe is shaded on: it wastes 2 % of its area round the disc.</summary>
    public const int DiscSides = 12;

    /// <summary>
    /// A polygon round the unit circle in the plane z = 0, counter-clockwise seen from +z: every pixel of the
    /// globe's disc is shaded once. Its triangles zigzag across it, so that their shared edges, along which a
    /// software rasteriser shades some pixels twice, are few and short.
    /// </summary>
    public static EMesh DiscMesh(int sides = DiscSides)
    {
        float reach = 1f / MathF.Cos(MathF.PI / sides);
        var positions = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            positions[i] = new Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, 0);
        }
        var indices = new List<ushort>();
        int lo = 0, hi = sides - 1;
        bool fromLow = true;
        while (hi - lo >= 2)
        {
            if (fromLow)
            {
                indices.AddRange([(ushort)lo, (ushort)(lo + 1), (ushort)hi]);
                lo++;
            }
            else
            {
                indices.AddRange([(ushort)lo, (ushort)(hi - 1), (ushort)hi]);
                hi--;
            }
            fromLow = !fromLow;
        }
        return new EMesh(positions, [.. positions.Select(_ => Vector3.UnitZ)], [.. indices], "globe disc");
    }

    /// <summary>
    /// Where the disc mesh goes, in the globe's space, to cover a sphere of the given radius round its centre as the
    /// eye sees it: in the plane of the sphere's outline (through the centre for parallel rays), facing the eye, its
    /// unit circle on that outline. Points of the sphere's near side lie in front of the plane, so the depth it
    /// leaves hides exactly what the sphere hides.
    /// </summary>
    /// <param name="eye">The eye in the globe's space (unused for parallel rays).</param>
    /// <param name="towardViewer">The unit direction toward the viewer, for parallel rays.</param>
    /// <param name="up">A direction the disc's second axis leans to (the camera's up).</param>
    public static (Vector3 Center, Vector3 X, Vector3 Y) Disc(Vector3 eye, Vector3 towardViewer, bool parallel, Vector3 up, float radius)
    {
        var toward = towardViewer;
        var center = Vector3.Zero;
        float outline = radius;
        if (!parallel)
        {
            // The cone from the eye touches the sphere along a circle r²/d in front of the centre, r·√(1 − r²/d²) across.
            float d = MathF.Max(eye.Length(), radius * 1.0001f);
            toward = Vector3.Normalize(eye);
            center = toward * (radius * radius / d);
            outline = radius * MathF.Sqrt(1 - radius * radius / (d * d));
        }
        var x = Vector3.Cross(up, toward);
        if (x.LengthSquared() < 1e-8f)
            x = Vector3.Cross(MathF.Abs(toward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, toward);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(toward, x);
        return (center, x * outline, y * outline);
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
    public void Bind(ref RMaterial material, GlobeLook.Level level)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = slotTexture;
        GlobeLook.Bind(ref material, level);
    }

    /// <summary>Frees the slot texture and the small renderers' batch; the look is the owner's to keep or free.</summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(slotTexture);
        SmallBatch?.Dispose();
    }
}
