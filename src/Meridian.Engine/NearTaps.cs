using System.Numerics;

namespace Meridian.Engine;

/// <summary>
/// A place of a near-tap target's shape to ring, in its object's local space: a point on the surface near its middle,
/// the radius of a sphere about that point holding it, and the direction the surface faces there.
/// </summary>
public readonly record struct TapSpot(Vector3 Centre, float Radius, Vector3 Normal);

/// <summary>A ring around a piece of a target too small to see well: its screen centre and radius in pixels.</summary>
public readonly record struct TapRing(SceneObject Target, Vector2 Centre, float Radius);

/// <summary>
/// Marks its object's mesh collider as one that near taps reach (see <see cref="NearTaps"/>). The target is ringed
/// while its largest piece (a sphere of <see cref="PieceRadius"/>, local units) is small on screen, with a ring round
/// each of its <see cref="Spots"/>; a target without spots is reached but never ringed. A <see cref="Quiet"/> target is
/// ringed only while the view is zoomed in past <see cref="NearTaps.QuietViewSize"/>.
/// </summary>
public sealed class NearTapTarget : Component
{
    public IReadOnlyList<TapSpot> Spots { get; set; } = [];

    /// <summary>
    /// Ringed only when zoomed in far (a country the game cannot ask now, whose rings would crowd the view); it is reached
    /// over the sea as any other target, and through its rings while they show.
    /// </summary>
    public bool Quiet { get; set; }

    /// <summary>The radius of a sphere that holds the largest piece of its shape (its largest island), in local units.</summary>
    public float PieceRadius { get; set; }

    private MeshCollider? collider;

    /// <summary>Its object's mesh collider when it can be hit now (enabled, not on the ignore-raycast layer), else null.</summary>
    internal MeshCollider? HittableCollider
    {
        get
        {
            collider ??= SceneObject.GetComponent<MeshCollider>();
            return collider is { Enabled: true } && SceneObject.Layer != Layers.IgnoreRaycast ? collider : null;
        }
    }
}

/// <summary>
/// Help for taps on small targets. While this component is enabled on an active object of the scene:
/// <list type="bullet">
/// <item>A target whose largest piece is under <see cref="RingBelowPixels"/> across on screen is ringed: each spot in
/// view gets a ring <see cref="RingGapPixels"/> wider than the spot (<see cref="Rings"/>, which the host draws). A tap inside
/// a ring reaches that target, over the sea or over the land of a larger target around it (a microstate inside its
/// neighbour): the ring is what the player sees of it (unless <see cref="RingsReachLand"/> is off: then a ring reaches
/// over the sea only).</item>
/// <item>A tap whose nearest hit is a collider that hands on near taps (<see cref="Collider.HandsOnNearTaps"/>, the sea)
/// reaches the <see cref="NearTapTarget"/> whose shape is nearest on screen, if within <see cref="ReachPixels"/>.</item>
/// <item>When the tap reaches the <see cref="Preferred"/> object (its land is under the pointer, one of its rings holds
/// the pointer, or, on the sea, its shape is within reach), it goes there: where the pixels cannot tell several targets
/// apart, it answers for the one the game is asking for.</item>
/// <item>Otherwise, inside a ring, the ringed targets come first: the larger land nearby does not take the tap. Where
/// several targets are reached (rings overlap, or several shapes are within reach), the one whose shape is nearest the
/// pointer on screen wins.</item>
/// </list>
/// Any other tap is delivered as it is: on a ringed target's own land, on a larger target outside every ring, on a
/// collider that is neither a target nor a surface that hands on taps. Only the parts of a target in front of every
/// surface that hands on taps count, so land on the far side of a globe is never reached; and a spot is ringed only
/// where a tap would come to the help (not behind the sea, nor while another collider in front takes every tap).
/// </summary>
public sealed class NearTaps : Component
{
    /// <summary>How near, in screen pixels, a tap on the sea must land to a target's shape to reach it.</summary>
    public float ReachPixels { get; set; } = 8f;

    /// <summary>A target whose largest piece is smaller than this across, in screen pixels, is ringed.</summary>
    public float RingBelowPixels { get; set; } = 8f;

    /// <summary>
    /// A spot is ringed only while its surface faces the camera at least this much (the cosine of the angle between its
    /// normal and the view), not where the edge of a globe shows its land edge-on.
    /// </summary>
    public float RingFacing { get; set; } = 0.2f;

    /// <summary>Pixels between a spot's edge and its ring.</summary>
    public float RingGapPixels { get; set; } = 6f;

    /// <summary>The rings' colour and line width (pixels), for the host's drawing.</summary>
    public Color RingColor { get; set; } = new(255, 255, 255, 200);

    public float RingWidth { get; set; } = 1.5f;

    /// <summary>
    /// A <see cref="NearTapTarget.Quiet"/> target is ringed only while the view's half height, in world units at the
    /// target, is at most this much (zoomed in so far that its rings no longer crowd the view).
    /// </summary>
    public float QuietViewSize { get; set; } = 0.9f;

    /// <summary>Whether a ring reaches over the land of a larger target round it (where no country is asked, the land under the pointer wins).</summary>
    public bool RingsReachLand { get; set; } = true;

    /// <summary>
    /// The object that a tap goes to whenever it reaches it, over any other target it reaches too (the country a
    /// question asks for); null for none. A tap that does not reach it is delivered as if there were none.
    /// </summary>
    public SceneObject? Preferred { get; set; }

    private readonly List<TapRing> scratch = new(16);

    /// <summary>The active, enabled helper of a scene, if it has one.</summary>
    internal static NearTaps? Of(Scene scene)
    {
        foreach (var helper in scene.Active<NearTaps>())
            return helper;
        return null;
    }

    /// <summary>
    /// The target that a tap at <paramref name="pointer"/>, whose nearest hit is <paramref name="hit"/>, reaches instead
    /// of the hit's object; null when the tap goes to the hit's object as it is.
    /// </summary>
    public SceneObject? Pick(Camera camera, Vector2 pointer, Collider hit)
    {
        var hitTarget = hit.SceneObject.GetComponent<NearTapTarget>();
        bool onSea = hit.HandsOnNearTaps;
        if (!onSea && (hitTarget is not { IsActiveAndEnabled: true } || !RingsReachLand))
            return null;
        // The preferred object's own land under the pointer: the tap goes there as it is, whatever rings hold it.
        if (Preferred != null && hit.SceneObject == Preferred)
            return null;

        var surfaces = Surfaces();
        var blockers = Blockers();
        var frame = new CameraFrame(camera);
        float ringReach = RingBelowPixels * 0.5f + RingGapPixels;
        if (Preferred?.GetComponent<NearTapTarget>() is { IsActiveAndEnabled: true } preferred
            && Reaches(preferred, camera, frame, pointer, onSea, ringReach, surfaces, blockers))
            return preferred.SceneObject;

        // A ring is what the player sees of a small target: inside one, the ringed targets come first.
        SceneObject? ringed = null, near = null;
        float ringedDistance = float.PositiveInfinity, nearDistance = float.PositiveInfinity;
        foreach (var target in Scene.Active<NearTapTarget>())
        {
            if (target.HittableCollider is not { } collider)
                continue;
            var view = new ScreenView(frame, target.SceneObject);
            if (!view.MayReach(collider.Bvh, pointer, MathF.Max(onSea ? ReachPixels : 0, ringReach)))
                continue;

            scratch.Clear();
            bool isRinged = AddRings(target, view, blockers, scratch);
            // A ringed target's own land is its own: no other ring takes the tap there.
            if (isRinged && target == hitTarget)
                return null;
            bool inRing = false;
            for (int i = 0; i < scratch.Count; i++)
                inRing |= Vector2.Distance(scratch[i].Centre, pointer) <= scratch[i].Radius;
            if (!inRing && (!onSea || ringed != null))
                continue;

            float limit = inRing ? ringedDistance : MathF.Min(ReachPixels, nearDistance);
            var toWorld = view;
            float d = collider.Bvh.NearestOnScreen(view, pointer, limit, local => InFront(camera, toWorld.ToWorld(local), surfaces));
            if (d == float.PositiveInfinity)
                continue;
            if (inRing)
                (ringed, ringedDistance) = (target.SceneObject, d);
            else
                (near, nearDistance) = (target.SceneObject, d);
        }
        return ringed ?? near;
    }

    /// <summary>Whether a tap reaches a target: a ring of it holds the pointer, or, on the sea, its shape is within reach.</summary>
    private bool Reaches(NearTapTarget target, Camera camera, in CameraFrame frame, Vector2 pointer, bool onSea, float ringReach,
        List<Collider> surfaces, List<Collider> blockers)
    {
        if (target.HittableCollider is not { } collider)
            return false;
        var view = new ScreenView(frame, target.SceneObject);
        if (!view.MayReach(collider.Bvh, pointer, MathF.Max(onSea ? ReachPixels : 0, ringReach)))
            return false;
        scratch.Clear();
        AddRings(target, view, blockers, scratch);
        bool inRing = false;
        for (int i = 0; i < scratch.Count; i++)
            inRing |= Vector2.Distance(scratch[i].Centre, pointer) <= scratch[i].Radius;
        if (!inRing && !onSea)
            return false;
        var toWorld = view;
        float d = collider.Bvh.NearestOnScreen(view, pointer, inRing ? float.PositiveInfinity : ReachPixels,
            local => InFront(camera, toWorld.ToWorld(local), surfaces));
        return d != float.PositiveInfinity;
    }

    /// <summary>Fills <paramref name="into"/> with the rings of every small target in view, as the camera shows them now.</summary>
    public void Rings(Camera camera, List<TapRing> into)
    {
        into.Clear();
        var frame = new CameraFrame(camera);
        var blockers = Blockers();
        foreach (var target in Scene.Active<NearTapTarget>())
        {
            if (target.Spots.Count > 0 && target.HittableCollider != null)
                AddRings(target, new ScreenView(frame, target.SceneObject), blockers, into);
        }
    }

    /// <summary>Adds the rings of a target's spots in view, when it is ringed; whether it is (its largest piece small on screen).</summary>
    private bool AddRings(NearTapTarget target, in ScreenView view, List<Collider> blockers, List<TapRing> into)
    {
        var spots = target.Spots;
        if (spots.Count == 0)
            return false;
        float scale = target.SceneObject.Scale;
        view.Project(spots[0].Centre, out float depth);
        float perUnit = view.PixelsPerUnit(MathF.Max(depth, 1e-6f));
        if (2 * target.PieceRadius * scale * perUnit >= RingBelowPixels)
            return false;
        if (target.Quiet && view.Height / (2 * perUnit) > QuietViewSize)
            return false;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            var centre = view.Project(spot.Centre, out depth);
            if (depth <= 0 || view.Facing(spot.Centre, spot.Normal) < RingFacing || !Open(view.Camera, view.ToWorld(spot.Centre), blockers))
                continue;
            into.Add(new TapRing(target.SceneObject, centre, spot.Radius * scale * view.PixelsPerUnit(depth) + RingGapPixels));
        }
        return true;
    }

    private readonly List<Collider> surfaceList = new(4);

    /// <summary>The scene's colliders that hand on near taps and can be hit now (a list kept for the next call).</summary>
    private List<Collider> Surfaces()
    {
        surfaceList.Clear();
        foreach (var c in Scene.Colliders)
        {
            if (IsSurface(c))
                surfaceList.Add(c);
        }
        return surfaceList;
    }

    private static bool IsSurface(Collider c) => c.HandsOnNearTaps && CanBeHit(c);

    private static bool CanBeHit(Collider c) => c.Enabled && c.SceneObject.ActiveInHierarchy && c.SceneObject.Layer != Layers.IgnoreRaycast;

    private readonly List<Collider> blockerList = new(64);

    /// <summary>The colliders that can be hit now and are no target's: what can stand between the camera and a ring.</summary>
    private List<Collider> Blockers()
    {
        blockerList.Clear();
        foreach (var c in Scene.Colliders)
        {
            if (CanBeHit(c) && c.SceneObject.GetComponent<NearTapTarget>() is not { Enabled: true })
                blockerList.Add(c);
        }
        return blockerList;
    }

    /// <summary>
    /// Whether a tap at a world point's place on screen would come to the help: nothing but targets lies in front of it
    /// (no surface that hands on taps, and no other collider, such as a shell that takes every tap for a while).
    /// </summary>
    private static bool Open(Camera camera, Vector3 world, List<Collider> blockers) => InFront(camera, world, blockers);

    // A point on a surface itself (the foot of a coast) counts as in front of it.
    private static float Slack(float along) => 1e-4f * MathF.Abs(along) + 1e-5f;

    /// <summary>Whether a world point lies in front of each of these colliders, seen from the camera.</summary>
    private static bool InFront(Camera camera, Vector3 world, List<Collider> colliders)
    {
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(world));
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Intersect(ray, out float t) && t < along - Slack(along))
                return false;
        }
        return true;
    }
}

/// <summary>
/// Rings the host draws round the places of its object's shape while the shape is small on screen (a revealed answer's
/// islands): while its largest piece (a sphere of <see cref="PieceRadius"/>, local units) is under
/// <see cref="BelowPixels"/> across, each of its <see cref="Spots"/> that faces the camera gets a ring
/// <see cref="GapPixels"/> wider than the spot, in <see cref="Color"/> over a thin <see cref="Outline"/>, so that it shows
/// on any sea. Unlike a <see cref="NearTaps"/> ring, it takes no taps and nothing in front of the object hides it.
/// </summary>
public sealed class SpotRings : Component
{
    public IReadOnlyList<TapSpot> Spots { get; set; } = [];

    /// <summary>The radius of a sphere that holds the largest piece of the shape, in local units.</summary>
    public float PieceRadius { get; set; }

    public float BelowPixels { get; set; } = 8f;

    /// <summary>Pixels between a spot's edge and its ring.</summary>
    public float GapPixels { get; set; } = 6f;

    /// <summary>How far the ring swells beyond <see cref="GapPixels"/> and back, once every <see cref="PulseSeconds"/> of game time (0: it stands still).</summary>
    public float PulsePixels { get; set; }

    public float PulseSeconds { get; set; } = 1f;

    /// <summary>The least cosine between a spot's surface and the view for it to be ringed (not on the edge of a globe).</summary>
    public float Facing { get; set; } = 0.2f;

    /// <summary>The ring's colour and line width (reference pixels), and the colour of the outline drawn a pixel beyond it on each side.</summary>
    public Color Color { get; set; } = Color.White;

    public float Width { get; set; } = 2.5f;

    public Color Outline { get; set; } = new(255, 255, 255, 170);

    /// <summary>Fills <paramref name="into"/> with the rings as the camera shows them now (none while the shape is large enough).</summary>
    public void Rings(Camera camera, List<TapRing> into)
    {
        into.Clear();
        if (Spots.Count == 0)
            return;
        var view = new ScreenView(new CameraFrame(camera), SceneObject);
        float scale = SceneObject.Scale;
        view.Project(Spots[0].Centre, out float depth);
        if (2 * PieceRadius * scale * view.PixelsPerUnit(MathF.Max(depth, 1e-6f)) >= BelowPixels)
            return;
        float gap = GapPixels;
        if (PulsePixels != 0 && PulseSeconds > 0)
            gap += PulsePixels * (0.5f - 0.5f * MathF.Cos((float)(Time.Now / PulseSeconds % 1.0) * MathF.Tau));
        for (int i = 0; i < Spots.Count; i++)
        {
            var spot = Spots[i];
            var centre = view.Project(spot.Centre, out depth);
            if (depth <= 0 || view.Facing(spot.Centre, spot.Normal) < Facing)
                continue;
            into.Add(new TapRing(SceneObject, centre, spot.Radius * scale * view.PixelsPerUnit(depth) + gap));
        }
    }
}

/// <summary>Where a camera is and how it projects, read once for many objects.</summary>
internal readonly struct CameraFrame
{
    public readonly Camera Camera;
    public readonly Vector3 Eye, Right, Up, Forward;
    public readonly bool Orthographic;
    public readonly float HalfHeight, Tan, Aspect, Width, Height;

    public CameraFrame(Camera camera)
    {
        Camera = camera;
        var c = camera.SceneObject;
        Eye = c.Position;
        Forward = c.Forward;
        Up = c.Up;
        Right = Vector3.Normalize(Vector3.Cross(Forward, Up));
        Orthographic = camera.Orthographic;
        HalfHeight = camera.OrthographicSize;
        Tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var size = camera.Runtime.Screen.Size;
        (Width, Height) = (size.X, size.Y);
        Aspect = Width / Height;
    }
}

/// <summary>How a camera shows the local space of one object on the screen, in pixels from the top left.</summary>
internal readonly struct ScreenView
{
    private readonly Matrix4x4 toWorld;
    private readonly Vector3 eye, right, up, forward;
    private readonly bool orthographic;
    private readonly float halfHeight, tan, aspect, width, height;

    public ScreenView(in CameraFrame frame, SceneObject o)
    {
        Camera = frame.Camera;
        toWorld = o.WorldMatrix;
        (eye, right, up, forward) = (frame.Eye, frame.Right, frame.Up, frame.Forward);
        orthographic = frame.Orthographic;
        (halfHeight, tan, aspect, width, height) = (frame.HalfHeight, frame.Tan, frame.Aspect, frame.Width, frame.Height);
    }

    public Camera Camera { get; }

    public Vector3 ToWorld(Vector3 local) => Vector3.Transform(local, toWorld);

    /// <summary>The screen point of a local point, and its depth in front of the camera.</summary>
    public Vector2 Project(Vector3 local, out float depth)
    {
        var rel = Vector3.Transform(local, toWorld) - eye;
        depth = Vector3.Dot(rel, forward);
        float x = Vector3.Dot(rel, right), y = Vector3.Dot(rel, up);
        float nx, ny;
        if (orthographic)
        {
            nx = x / (halfHeight * aspect);
            ny = y / halfHeight;
        }
        else
        {
            nx = x / (depth * tan * aspect);
            ny = y / (depth * tan);
        }
        return new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
    }

    /// <summary>Screen pixels per world unit across the view at a depth.</summary>
    public float PixelsPerUnit(float depth) => height / (2f * (orthographic ? halfHeight : depth * tan));

    /// <summary>The screen's height in pixels.</summary>
    public float Height => height;

    /// <summary>How squarely a local surface direction at a local point faces the camera: the cosine of the angle to the view.</summary>
    public float Facing(Vector3 local, Vector3 normal)
    {
        var n = Vector3.TransformNormal(normal, toWorld);
        var towards = orthographic ? -forward : eye - ToWorld(local);
        float lengths = n.Length() * towards.Length();
        return lengths == 0 ? 1 : Vector3.Dot(n, towards) / lengths;
    }

    /// <summary>Whether a triangle given by a local corner and two edges faces the camera: edge1 × edge2 points towards it.</summary>
    public bool FacesCamera(Vector3 corner, Vector3 edge1, Vector3 edge2)
    {
        var normal = Vector3.TransformNormal(Vector3.Cross(edge1, edge2), toWorld);
        return orthographic ? Vector3.Dot(normal, forward) < 0 : Vector3.Dot(normal, eye - ToWorld(corner)) > 0;
    }

    /// <summary>Whether any of the hierarchy's shape can come within <paramref name="pixels"/> of the pointer (its bounding sphere does).</summary>
    public bool MayReach(Bvh bvh, Vector2 pointer, float pixels)
    {
        var centre = Project(bvh.BoundsCenter, out float depth);
        if (!orthographic && depth <= 0)
            return true;
        float radius = bvh.BoundsRadius * Scale * PixelsPerUnit(MathF.Max(depth, 1e-6f));
        return Vector2.Distance(centre, pointer) <= radius + pixels;
    }

    private float Scale => Vector3.TransformNormal(Vector3.UnitX, toWorld).Length();
}

internal static class ScreenGeometry
{
    /// <summary>
    /// The distance from <paramref name="p"/> to the nearest point of triangle abc, with that point's weights on b and c
    /// (the point is a + (b − a)·wb + (c − a)·wc); 0 when p lies inside.
    /// </summary>
    public static float NearestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float wb, out float wc)
    {
        float area = Cross(b - a, c - a);
        if (area != 0)
        {
            float u = Cross(p - a, c - a) / area, v = Cross(b - a, p - a) / area;
            if (u >= 0 && v >= 0 && u + v <= 1)
            {
                (wb, wc) = (u, v);
                return 0;
            }
        }
        float best = Segment(p, a, b, out float t);
        (wb, wc) = (t, 0);
        float d = Segment(p, a, c, out t);
        if (d < best)
            (best, wb, wc) = (d, 0, t);
        d = Segment(p, b, c, out t);
        if (d < best)
            (best, wb, wc) = (d, 1 - t, t);
        return best;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        t = len == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
