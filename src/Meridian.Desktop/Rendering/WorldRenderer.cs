using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using EMesh = Meridian.Engine.Mesh;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the world of the loaded scene: the backdrop, the globe's glow, the globe per pixel with its coasts and
/// borders (<see cref="GlobeSurface"/>) and its smallest countries as meshes, every other active mesh renderer
/// through the lit shader (skipping what lies wholly behind the globe's opaque sphere), other outlines as ribbons,
/// the rim of the globe and the tap markers.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Light direction in view space (x right, y up, z toward the viewer): from the upper left, in front.</summary>
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.38f, 0.48f, 0.80f));

    private const float Ambient = 0.5f;
    private const float BorderWidthPx = 1.6f;
    private const float CoastWidthPx = 1.2f;

    /// <summary>How far lines are pulled toward the camera in the depth test, in the followed object's units.</summary>
    private const float LineDepthBias = 0.03f;

    private static readonly Vector3 RimColor = new(0.55f, 0.75f, 1f);

    private readonly GpuMeshes meshes = new();
    private readonly Shader litShader, lineShader, haloShader, batchShader, surfaceShader;
    private RMaterial litMaterial, lineMaterial, batchMaterial, surfaceMaterial;
    private GlobeSurface? surface;
    private GlobeLook? globeLook;
    private readonly SurfaceUniforms surfaceAt;
    private readonly Raylib_cs.Mesh disc;
    private List<MeshBatch> batches = [];
    private bool batchesBuilt;
    private readonly int locLit, locHalfWidth, locDepthBias, locCenter, locRadius, locHaloColor, locMode;
    private readonly (Vector2 At, float Size, byte Alpha)[] stars;
    private Scene? lastScene;
    private float currentLit = -1;
    private bool blending = true;

    public WorldRenderer()
    {
        litShader = Load(Shaders.LitVertex, Shaders.LitFragment, "lit");
        lineShader = Load(Shaders.LineVertex, Shaders.LineFragment, "line");
        haloShader = Load(null, Shaders.HaloFragment, "halo");
        batchShader = Load(Shaders.BatchVertex, Shaders.BatchFragment, "batch");
        surfaceShader = Load(Shaders.SurfaceVertex, Shaders.SurfaceFragment, "surface");
        foreach (var shader in new[] { litShader, batchShader, surfaceShader })
        {
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), LightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rimColor"), RimColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "rimStrength"), 0.35f, ShaderUniformDataType.Float);
        }

        locLit = Raylib.GetShaderLocation(litShader, "lit");
        locHalfWidth = Raylib.GetShaderLocation(lineShader, "halfWidth");
        locDepthBias = Raylib.GetShaderLocation(lineShader, "depthBias");
        locCenter = Raylib.GetShaderLocation(haloShader, "center");
        locRadius = Raylib.GetShaderLocation(haloShader, "radius");
        locHaloColor = Raylib.GetShaderLocation(haloShader, "haloColor");
        locMode = Raylib.GetShaderLocation(haloShader, "mode");

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        lineMaterial = Raylib.LoadMaterialDefault();
        lineMaterial.Shader = lineShader;
        batchMaterial = Raylib.LoadMaterialDefault();
        batchMaterial.Shader = batchShader;
        surfaceMaterial = Raylib.LoadMaterialDefault();
        surfaceMaterial.Shader = surfaceShader;
        surfaceAt = new SurfaceUniforms(surfaceShader);
        disc = UploadDisc();

        // A fixed sky: the game's own random draws are left alone.
        var random = new Random(20_240_601);
        stars = new (Vector2, float, byte)[320];
        for (int i = 0; i < stars.Length; i++)
        {
            float size = random.NextDouble() < 0.12 ? 2f : 1f;
            stars[i] = (new Vector2((float)random.NextDouble(), (float)random.NextDouble()), size, (byte)random.Next(50, 170));
        }
    }

    /// <summary>
    /// Frames drawn without a per-pixel globe while its faces are worked out, at most; then a frame waits for them.
    /// A player's window shows its first frames at once and the globe as soon as it is ready; a screenshot waits.
    /// </summary>
    public int FramesWithoutGlobe { get; init; } = int.MaxValue;

    private int framesDrawn;

    /// <summary>Whether the scene's per-pixel globe shows in this frame (none: true).</summary>
    private bool GlobeReady() => surface == null || surface.Look.Ready(wait: framesDrawn >= FramesWithoutGlobe);

    /// <summary>When set, each part of the world pass is timed into <see cref="PartMillis"/> (timing runs only).</summary>
    public bool Profile { get; set; }

    /// <summary>Summed milliseconds of the backdrop and glow, the meshes, the lines, and the rim and markers.</summary>
    public double[] PartMillis { get; } = new double[4];

    private readonly System.Diagnostics.Stopwatch partWatch = new();

    /// <summary>
    /// Ends a part of the world pass: what it drew is flushed to the driver, so that a software rasteriser shades it
    /// on its threads while the next part is sent (a third off the frame under llvmpipe); timed when profiling.
    /// </summary>
    private void Lap(int part)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
        if (!Profile)
            return;
        PartMillis[part] += partWatch.Elapsed.TotalMilliseconds;
        partWatch.Restart();
    }

    public int Drawn { get; private set; }
    public int PartsDrawn { get; private set; }
    public int PartsSkipped { get; private set; }
    public int TrianglesSent { get; private set; }

    /// <summary>Of <see cref="TrianglesSent"/>, those of the mesh renderers; the rest are the outlines' ribbons.</summary>
    public int MeshTrianglesSent { get; private set; }
    public int Skipped { get; private set; }
    public int Uploads => meshes.UploadCount;

    /// <summary>The polygon the per-pixel globe is shaded on, in video memory: drawn whole, wherever it is placed.</summary>
    private static Raylib_cs.Mesh UploadDisc()
    {
        var mesh = GlobeSurface.DiscMesh();
        return GpuMeshes.Upload(mesh.Positions, mesh.Normals, mesh.Indices);
    }

    private static Shader Load(string? vertex, string fragment, string name)
    {
        Shader s;
        var fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = fs)
        {
            if (vertex == null)
            {
                s = Raylib.LoadShaderFromMemory(null, (sbyte*)f);
            }
            else
            {
                var vs = System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
                fixed (byte* v = vs)
                    s = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
            }
        }
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see meridian.log for the driver's message.");
        return s;
    }

    public void Draw(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene != lastScene)
        {
            meshes.KeepOnly(scene);
            lastScene = scene;
            DisposeBatches();
            reuse.Forget();
        }
        if (!batchesBuilt)
        {
            BuildSurface(scene);
            batches = MeshBatch.BuildAll(scene, surface?.Parent);
            if (surface != null && surface.Small.ToArray() is { Length: > 0 } small)
                surface.SmallBatch = MeshBatch.Of(surface.Parent, small);
            batchesBuilt = true;
        }
        var size = runtime.Screen.Size;
        var look = runtime.Look;
        // A world that stands still (nothing in it moved or changed since it was last drawn) is put back as it was.
        ulong worldKey = WorldKey.Of(scene, size, look);
        if (reuse.Holds(PictureLayer.World, worldKey))
        {
            // The copy first: a blit waits for what was sent before it, and at the start of a frame nothing was.
            if (copy.Restore())
            {
                Gl.ClearDepth();
                Reused++;
                return;
            }
            reuse.Forget();
        }
        partWatch.Restart();
        Find(scene, out var camera, out var globe);
        Vector2 globeScreen = default;
        float globePixels = 0;
        if (camera != null && globe != null)
        {
            globeScreen = camera.WorldToScreenPoint(globe.WorldCenter, out bool inFront);
            globePixels = inFront ? globe.WorldRadius / WorldPerPixelHeight(camera, globe.WorldCenter, size) : 0;
        }
        // Until a per-pixel globe's faces are ready (its first frame or so), neither it nor its glow shows.
        bool globeShows = camera != null && globe != null && GlobeReady();
        bool settled = globe == null || globeShows;
        if (camera != null)
            framesDrawn++;
        // Zoomed in, the globe's opaque sphere fills the window: the sky behind it would be shaded for nothing.
        if (surface != null && surface.Background.A != BatchSlots.HiddenAlpha && Covers(globeScreen, globePixels, size))
            Raylib.ClearBackground(look.BackdropBottom.ToRaylib());
        else
            DrawBackdrop(size, look, globeShows ? globeScreen : default, globeShows ? globePixels : 0);
        if (camera == null)
            return;
        var view = View.Of(camera, globe, size);

        Lap(0);
        Begin3D(camera, size);
        PartsDrawn = PartsSkipped = TrianglesSent = 0;
        DrawMeshes(scene, camera, size, view, ref settled);
        MeshTrianglesSent = TrianglesSent;
        Lap(1);
        DrawOutlines(scene, camera, size, view, ref settled);
        Lap(2);
        Raylib.EndMode3D();

        if (globeShows)
            DrawHalo(globeScreen, globePixels, size, 1, look.GlowEdge);
        DrawSprites(scene, camera, view, size);
        Lap(3);
        if (!settled)
            reuse.Unsettled();
        else if (reuse.Drawn(PictureLayer.World, worldKey))
            Keep(PictureLayer.World, worldKey);
    }

    private readonly ScreenCopy copy = new();
    private readonly PictureReuse reuse = new();

    /// <summary>Frames whose world was put back from the copy instead of drawn.</summary>
    public int Reused { get; private set; }

    /// <summary>Frames whose backdrop was put back from the copy instead of drawn.</summary>
    public int BackdropsReused { get; private set; }

    /// <summary>Copies the picture drawn so far as the given layer.</summary>
    private void Keep(PictureLayer layer, ulong key)
    {
        if (copy.Store())
            reuse.Stored(layer, key);
        else
            reuse.Forget();
    }

    /// <summary>What this frame's camera sees, for skipping what cannot show: behind the globe, or outside the view.</summary>
    private readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Up, float HalfWidth, float HalfHeight, bool Ortho,
        bool HasGlobe, Vector3 GlobeCenter, float GlobeRadius)
    {
        public static View Of(Camera camera, SphereCollider? globe, Vector2 size)
        {
            var o = camera.SceneObject;
            float aspect = size.X / MathF.Max(1, size.Y);
            float halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            return new View(o.Position, Vector3.Normalize(o.Forward), Vector3.Normalize(o.Up), halfHeight * aspect, halfHeight, camera.Orthographic,
                globe != null, globe?.WorldCenter ?? default, globe?.WorldRadius ?? 0);
        }

        /// <summary>Whether a piece that spans a cone from its mesh's origin lies wholly behind the globe.</summary>
        public bool BehindGlobe(in SpanCone span, Matrix4x4 world, float scale) =>
            HasGlobe && Ortho && Vector3.DistanceSquared(world.Translation, GlobeCenter) <= 1e-8f * GlobeRadius * GlobeRadius
            && Horizon.IsConeBehind(Vector3.Normalize(Vector3.TransformNormal(span.Axis, world)), span.Spread, span.Reach * scale, GlobeRadius, Forward);

        /// <summary>Whether every triangle whose facing lies in the cone faces away from the camera, from anywhere in the bounds.</summary>
        public bool FacesAway(Vector3 axis, float spread, Vector3 center, float radius) =>
            Horizon.FacesAway(axis, spread, center, radius, Eye, Forward, Ortho);

        public bool Hides(Vector3 center, float radius) =>
            (HasGlobe && Horizon.IsHidden(center, radius, GlobeCenter, GlobeRadius, Eye, Forward, Ortho))
            || Horizon.IsOutsideView(center, radius, Eye, Forward, Up, HalfWidth, HalfHeight, Ortho);
    }

    /// <summary>
    /// The first active camera, and the globe: the first active object whose sphere collider is also drawn
    /// (an enabled, opaque mesh renderer on the same object), so that it hides what lies behind it. A larger
    /// sphere kept only for taps is not taken.
    /// </summary>
    internal static void Find(Scene scene, out Camera? camera, out SphereCollider? globe)
    {
        camera = null;
        globe = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count && (camera == null || globe == null); i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            var components = o.Components;
            SphereCollider? sphere = null;
            bool drawnOpaque = false;
            for (int j = 0; j < components.Count; j++)
            {
                switch (components[j])
                {
                    case Camera { Enabled: true } c when camera == null:
                        camera = c;
                        break;
                    case SphereCollider s:
                        sphere ??= s;
                        break;
                    case MeshRenderer { Enabled: true } r when r.Material.Color.A == 255 && r.Meshes.Count > 0:
                        drawnOpaque = true;
                        break;
                }
            }
            if (globe == null && sphere != null && drawnOpaque)
                globe = sphere;
        }
    }

    /// <summary>World units per window pixel, vertically, at a point seen by the camera.</summary>
    private static float WorldPerPixelHeight(Camera camera, Vector3 at, Vector2 size)
    {
        if (camera.Orthographic)
            return 2f * camera.OrthographicSize / size.Y;
        float depth = MathF.Max(camera.Near, Vector3.Dot(at - camera.SceneObject.Position, Vector3.Normalize(camera.SceneObject.Forward)));
        return 2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / size.Y;
    }

    /// <summary>Whether a disc on screen holds the whole window (every corner lies inside it).</summary>
    internal static bool Covers(Vector2 center, float radius, Vector2 size)
    {
        float r2 = radius * radius;
        return Vector2.DistanceSquared(center, Vector2.Zero) < r2 && Vector2.DistanceSquared(center, size) < r2
            && Vector2.DistanceSquared(center, new Vector2(size.X, 0)) < r2 && Vector2.DistanceSquared(center, new Vector2(0, size.Y)) < r2;
    }

    /// <summary>
    /// The sky, its stars and the glow round the globe (when it shows: a radius over 0): drawn once and put back while
    /// none of them changes, which is always but while the globe moves across the window or zooms.
    /// </summary>
    private void DrawBackdrop(Vector2 size, ScreenLook look, Vector2 glowCenter, float glowRadius)
    {
        int w = (int)size.X, h = (int)size.Y;
        var top = look.BackdropTop.ToRaylib();
        var bottom = look.BackdropBottom.ToRaylib();
        // The copy and an opaque sky each cover the whole window, so only the depth is cleared with them; the copy goes
        // first, since a blit waits for what was sent before it, and at the start of a frame nothing was.
        ulong key = BackdropKey(size, look, glowCenter, glowRadius);
        if (reuse.Holds(PictureLayer.Backdrop, key) && copy.Restore())
        {
            Gl.ClearDepth();
            BackdropsReused++;
            return;
        }
        if (top.A == 255 && bottom.A == 255)
        {
            // An opaque sky covers the window: drawn without blending, which a software rasteriser pays for per pixel.
            Gl.ClearDepth();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            Raylib.ClearBackground(top);
            Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        }
        var star = look.Stars.ToRaylib();
        foreach (var (at, s, alpha) in stars)
            Raylib.DrawRectangleV(new Vector2(MathF.Floor(at.X * w), MathF.Floor(at.Y * h)), new Vector2(s, s), star with { A = alpha });
        DrawHalo(glowCenter, glowRadius, size, 0, look.Glow);
        if (reuse.Drawn(PictureLayer.Backdrop, key))
            Keep(PictureLayer.Backdrop, key);
    }

    private static ulong BackdropKey(Vector2 size, ScreenLook look, Vector2 glowCenter, float glowRadius)
    {
        var h = new KeyHash();
        h.AddScreen(size, look);
        h.Add(glowCenter.X);
        h.Add(glowCenter.Y);
        h.Add(glowRadius);
        return h.Value;
    }

    private void DrawHalo(Vector2 center, float radius, Vector2 size, int mode, EColor color)
    {
        if (radius < 2)
            return;
        // The glow's shader lets it go (alpha under 0.004) at 0.07 × ln 125 ≈ 0.34 of the radius out: the ring stops
        // there, since a software rasteriser shades every pixel the ring covers.
        float reach = mode == 0 ? radius * 1.34f + 2f : radius + 4f;
        var glCenter = new Vector2(center.X, size.Y - center.Y);
        Raylib.SetShaderValue(haloShader, locCenter, glCenter, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(haloShader, locRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(haloShader, locHaloColor, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(haloShader, locMode, (float)mode, ShaderUniformDataType.Float);
        // Only the ring where the halo shows is shaded, not the globe inside it.
        float inner = MathF.Max(0, radius - 3f);
        // The shader works the halo out per pixel, so the ring only bounds it: a hundred sides leave its edges within
        // a quarter of a pixel even round the closest zoom's globe, and each long thin side costs llvmpipe dearly.
        int segments = Math.Clamp((int)(reach * 0.25f), 48, 128);
        Raylib.BeginShaderMode(haloShader);
        Raylib.DrawRing(center, inner, reach, 0, 360, segments, RColor.White);
        Raylib.EndShaderMode();
    }

    private static void Begin3D(Camera camera, Vector2 size)
    {
        var o = camera.SceneObject;
        var position = o.Position;
        var cam = new Camera3D
        {
            Position = position,
            Target = position + o.Forward,
            Up = o.Up,
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam);

        // The camera's own clipping planes, in place of the library's fixed ones.
        double aspect = size.X / Math.Max(1.0, size.Y);
        double near = camera.Near, far = camera.Far;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <param name="settled">Cleared when a batch still shows its far level while its close one is on its way.</param>
    private void DrawMeshes(Scene scene, Camera camera, Vector2 size, in View view, ref bool settled)
    {
        int drawn = 0, skipped = 0;
        SetBlend(false);
        if (surface != null && surface.Parent.ActiveInHierarchy && surface.Refresh() && surface.Look.Ready())
        {
            DrawSurface(scene, camera, size, view);
            drawn += surface.MemberCount;
        }
        for (int b = -1; b < batches.Count; b++)
        {
            // First the small renderers over a per-pixel globe, once it shows.
            var batch = b >= 0 ? batches[b] : surface?.Look.Ready() == true ? surface.SmallBatch : null;
            if (batch == null)
                continue;
            batch.Advance();
            settled &= batch.Settled;
            if (!batch.Refresh() || !batch.Parent.ActiveInHierarchy)
                continue;
            batchMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = batch.Texture;
            var world = batch.Parent.WorldMatrix;
            float scale = batch.Parent.Scale;
            var transform = Matrix4x4.Transpose(world);
            var parts = batch.PartsAt(WorldPerPixelHeight(camera, batch.Parent.Position, size) / MathF.Max(1e-6f, scale));
            for (int p = 0; p < parts.Length; p++)
            {
                var (part, axis, spread) = parts[p];
                var center = Vector3.Transform(part.Center, world);
                if (view.Hides(center, part.Radius * scale) || view.BehindGlobe(part.Span, world, scale)
                    || view.FacesAway(Vector3.Normalize(Vector3.TransformNormal(axis, world)), spread, center, part.Radius * scale))
                {
                    PartsSkipped++;
                    continue;
                }
                Raylib.DrawMesh(part.Native, batchMaterial, transform);
                PartsDrawn++;
                TrianglesSent += part.Triangles;
            }
            drawn += batch.MemberCount;
        }
        foreach (var r in scene.Active<MeshRenderer>())
        {
            var o = r.SceneObject;
            if (r.Meshes.Count == 0 || InBatch(r))
                continue;
            var world = o.WorldMatrix;
            float scale = o.Scale;
            if (view.Hides(Vector3.Transform(r.BoundsCenter, world), r.BoundsRadius * scale))
            {
                skipped++;
                continue;
            }
            var material = r.Material;
            litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = material.Color.ToRaylib();
            SetLit(material.Lit ? 1f : 0f);
            // Opaque surfaces skip blending, which the rasteriser would otherwise pay for on every pixel.
            SetBlend(material.Color.A < 255);
            var list = r.Meshes is LevelsOfDetail<EMesh> levels ? levels.At(WorldPerPixelHeight(camera, o.Position, size) / MathF.Max(1e-6f, scale)) : r.Meshes;
            for (int k = 0; k < list.Count; k++)
                DrawParts(meshes.Get(list[k]), litMaterial, world, scale, view);
            drawn++;
        }
        SetBlend(true);
        Drawn = drawn;
        Skipped = skipped;
    }

    private bool InBatch(MeshRenderer r)
    {
        if (surface != null && surface.Draws(r))
            return true;
        for (int b = 0; b < batches.Count; b++)
        {
            if (batches[b].Draws(r))
                return true;
        }
        return false;
    }

    private void DisposeBatches()
    {
        foreach (var batch in batches)
            batch.Dispose();
        batches = [];
        surface?.Dispose();
        surface = null;
        batchesBuilt = false;
    }

    /// <summary>
    /// The per-pixel globe of the scene, if it has one: the globe's sphere and the renderers beside it, with the
    /// lines of the outline effect that follows them. The last scene's maps are kept when they are the same.
    /// </summary>
    private void BuildSurface(Scene scene)
    {
        Find(scene, out _, out var sphere);
        var parent = sphere?.SceneObject.Parent;
        OutlineEffect? effect = null;
        foreach (var e in scene.FindAll<OutlineEffect>())
        {
            if (parent != null && (e.Follow ?? e.SceneObject) == parent)
            {
                effect = e;
                break;
            }
        }
        surface = sphere == null ? null : GlobeSurface.For(scene, sphere.SceneObject, sphere.Radius, effect?.Lines ?? [], effect?.CoastLines ?? [], globeLook);
        if (surface?.Look != globeLook)
        {
            globeLook?.Dispose();
            globeLook = surface?.Look;
        }
    }

    /// <summary>The uniforms of the surface shader that change from frame to frame.</summary>
    private sealed class SurfaceUniforms(Shader shader)
    {
        public readonly int Eye = Raylib.GetShaderLocation(shader, "eye"), ViewRay = Raylib.GetShaderLocation(shader, "viewRay"),
            Ortho = Raylib.GetShaderLocation(shader, "ortho"), DiscCenter = Raylib.GetShaderLocation(shader, "discCenter"),
            DiscX = Raylib.GetShaderLocation(shader, "discX"), DiscY = Raylib.GetShaderLocation(shader, "discY"),
            TopRadius = Raylib.GetShaderLocation(shader, "topRadius"), OceanRadius = Raylib.GetShaderLocation(shader, "oceanRadius"),
            OceanColor = Raylib.GetShaderLocation(shader, "oceanColor"), CoastColor = Raylib.GetShaderLocation(shader, "coastColor"),
            BorderColor = Raylib.GetShaderLocation(shader, "borderColor"), CoastHalf = Raylib.GetShaderLocation(shader, "coastHalf"),
            BorderHalf = Raylib.GetShaderLocation(shader, "borderHalf"), Pixel = Raylib.GetShaderLocation(shader, "pixel"),
            Range = Raylib.GetShaderLocation(shader, "range"), FaceSize = Raylib.GetShaderLocation(shader, "faceSize"),
            FaceSpan = Raylib.GetShaderLocation(shader, "faceSpan"), AtlasSize = Raylib.GetShaderLocation(shader, "atlasSize"),
            LightModel = Raylib.GetShaderLocation(shader, "lightModel"), ViewerModel = Raylib.GetShaderLocation(shader, "viewerModel"),
            HalfModel = Raylib.GetShaderLocation(shader, "halfModel");
    }

    private void DrawSurface(Scene scene, Camera camera, Vector2 size, in View view)
    {
        var s = surface!;
        var look = s.Look;
        var parent = s.Parent;
        var world = parent.WorldMatrix;
        float scale = MathF.Max(1e-6f, parent.Scale);
        Matrix4x4.Invert(world, out var toModel);
        var u = surfaceAt;
        var cameraObject = camera.SceneObject;
        var eye = Vector3.Transform(cameraObject.Position, toModel);
        var viewRay = Vector3.Normalize(Vector3.TransformNormal(cameraObject.Forward, toModel));
        SetVec3(u.Eye, eye);
        SetVec3(u.ViewRay, viewRay);
        SetFloat(u.Ortho, camera.Orthographic ? 1f : 0f);
        var (discCenter, discX, discY) = GlobeSurface.Disc(eye, -viewRay, camera.Orthographic,
            Vector3.Normalize(Vector3.TransformNormal(cameraObject.Up, toModel)), look.TopRadius);
        SetVec3(u.DiscCenter, discCenter);
        SetVec3(u.DiscX, discX);
        SetVec3(u.DiscY, discY);
        // The camera's axes as the library's view matrix has them (z toward the viewer), to bring the light into the globe's space.
        var back = -Vector3.Normalize(cameraObject.Forward);
        var right = Vector3.Normalize(Vector3.Cross(cameraObject.Up, back));
        var upward = Vector3.Cross(back, right);
        Vector3 ToModel(Vector3 viewDirection) =>
            Vector3.Normalize(Vector3.TransformNormal(right * viewDirection.X + upward * viewDirection.Y + back * viewDirection.Z, toModel));
        var lightModel = ToModel(LightDir);
        var viewerModel = ToModel(Vector3.UnitZ);
        SetVec3(u.LightModel, lightModel);
        SetVec3(u.ViewerModel, viewerModel);
        SetVec3(u.HalfModel, Vector3.Normalize(lightModel + viewerModel));
        SetFloat(u.TopRadius, look.TopRadius);
        SetFloat(u.OceanRadius, look.OceanRadius);
        var ocean = s.Background;
        Raylib.SetShaderValue(surfaceShader, u.OceanColor, new Vector4(ocean.R / 255f, ocean.G / 255f, ocean.B / 255f, ocean.A / 255f), ShaderUniformDataType.Vec4);

        // The lines' widths as angles on the globe: a pixel here spans this much of the land's top sphere.
        float pixel = WorldPerPixelHeight(camera, parent.Position, size) / scale / look.TopRadius;
        float widest = MathF.Max(0, GlobeSurface.Range * 0.9f - pixel);
        EColor coast = default, border = default;
        foreach (var e in scene.Active<OutlineEffect>())
        {
            if ((e.Follow ?? e.SceneObject) == parent && parent.ActiveInHierarchy)
            {
                (coast, border) = (e.CoastColor, e.Color);
                break;
            }
        }
        Raylib.SetShaderValue(surfaceShader, u.CoastColor, coast.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(surfaceShader, u.BorderColor, border.ToVector4(), ShaderUniformDataType.Vec4);
        SetFloat(u.CoastHalf, Math.Clamp(CoastWidthPx * 0.5f * pixel, 0, widest));
        SetFloat(u.BorderHalf, Math.Clamp(BorderWidthPx * 0.5f * pixel, 0, widest));
        SetFloat(u.Pixel, pixel);
        SetFloat(u.Range, GlobeSurface.Range);
        var level = look.At(pixel);
        SetFloat(u.FaceSize, level.Size);
        SetFloat(u.FaceSpan, level.Span);
        Raylib.SetShaderValue(surfaceShader, u.AtlasSize, new Vector2(level.Texture.Width, level.Texture.Height), ShaderUniformDataType.Vec2);

        s.Bind(ref surfaceMaterial, level);
        Raylib.DrawMesh(disc, surfaceMaterial, Matrix4x4.Transpose(world));
        Rlgl.DrawRenderBatchActive();
    }

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(surfaceShader, location, value, ShaderUniformDataType.Float);

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(surfaceShader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>Draws the pieces of a mesh that may show, skipping those wholly behind the globe or outside the view.</summary>
    /// <param name="facesOut">Every triangle faces away from the mesh's origin (the ribbons), so a piece whose span faces away from the camera is skipped.</param>
    private void DrawParts(GpuMesh? gpu, RMaterial material, Matrix4x4 world, float scale, in View view, bool facesOut = false)
    {
        if (gpu == null)
            return;
        var transform = Matrix4x4.Transpose(world);
        var parts = gpu.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            ref readonly var part = ref parts[p];
            if (parts.Length > 1 && (view.Hides(Vector3.Transform(part.Center, world), part.Radius * scale) || view.BehindGlobe(part.Span, world, scale)
                || (facesOut && view.FacesAway(Vector3.Normalize(Vector3.TransformNormal(part.Span.Axis, world)), part.Span.Spread, Vector3.Transform(part.Center, world), part.Radius * scale))))
            {
                PartsSkipped++;
                continue;
            }
            Raylib.DrawMesh(part.Native, material, transform);
            PartsDrawn++;
            TrianglesSent += part.Triangles;
        }
    }

    private void SetBlend(bool on)
    {
        if (on == blending)
            return;
        blending = on;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    private void SetLit(float value)
    {
        if (value == currentLit)
            return;
        currentLit = value;
        Raylib.SetShaderValue(litShader, locLit, value, ShaderUniformDataType.Float);
    }

    /// <param name="settled">Cleared when some lines' ribbons are still being built.</param>
    private void DrawOutlines(Scene scene, Camera camera, Vector2 size, in View view, ref bool settled)
    {
        bool any = false;
        foreach (var e in scene.Active<OutlineEffect>())
        {
            var follow = e.Follow ?? e.SceneObject;
            // A per-pixel globe draws its own lines.
            if (!follow.ActiveInHierarchy || follow == surface?.Parent)
                continue;
            if (!any)
            {
                // Lines blend over what is drawn and leave the depth buffer as it is; the ribbons face outward,
                // so those on the far side go as back faces before they cost the rasteriser anything.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                any = true;
            }
            float scale = MathF.Max(1e-6f, follow.Scale);
            float perPixel = WorldPerPixelHeight(camera, follow.Position, size) / scale;
            Raylib.SetShaderValue(lineShader, locDepthBias, LineDepthBias * scale, ShaderUniformDataType.Float);
            var world = follow.WorldMatrix;
            DrawLines(e.CoastLines, perPixel, e.CoastColor, CoastWidthPx * 0.5f * perPixel, world, scale, view);
            DrawLines(e.Lines, perPixel, e.Color, BorderWidthPx * 0.5f * perPixel, world, scale, view);
        }
        if (any)
            Rlgl.EnableDepthMask();
        settled &= !meshes.RibbonsPending;
    }


    /// <summary>How far, in the followed object's units, a ribbon's vertices may move sideways: kept in its pieces' bounds.</summary>
    private const float RibbonMargin = 0.02f;

    /// <summary>The lines at the level for this pixel size; a close level is cut finely, as it is seen zoomed in.</summary>
    private void DrawLines(IReadOnlyList<Vector3[]> all, float unitsPerPixel, EColor color, float halfWidth, Matrix4x4 world, float scale, in View view)
    {
        if (all.Count == 0 || color.A == 0)
            return;
        const float margin = RibbonMargin + LineDepthBias;
        var levels = all as LevelsOfDetail<Vector3[]>;
        var lines = levels?.At(unitsPerPixel) ?? all;
        int cells = levels != null && ReferenceEquals(lines, levels.Close) ? MeshClusters.FineCellsPerEdge : MeshClusters.CellsPerEdge;
        var ribbons = meshes.RibbonsOf(lines, margin, cells);
        if (levels != null)
        {
            // Both levels are built from the start, in the background; one that is not ready yet gives way to the other.
            bool close = ReferenceEquals(lines, levels.Close);
            var other = meshes.RibbonsOf(close ? levels.Far : levels.Close, margin, close ? MeshClusters.CellsPerEdge : MeshClusters.FineCellsPerEdge);
            if (ribbons.Count == 0)
                (ribbons, cells) = (other, close ? MeshClusters.CellsPerEdge : MeshClusters.FineCellsPerEdge);
        }
        Raylib.SetShaderValue(lineShader, locHalfWidth, halfWidth, ShaderUniformDataType.Float);
        lineMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = color.ToRaylib();
        for (int i = 0; i < ribbons.Count; i++)
            DrawParts(meshes.Get(ribbons[i], margin, cells), lineMaterial, world, scale, view, facesOut: true);
    }

    private readonly List<(Sprite Sprite, Vector2 Head, float Radius)> pins = [];

    /// <summary>The pins drawn in the last frame, with where their heads are, for the symbols drawn over them.</summary>
    public IReadOnlyList<(Sprite Sprite, Vector2 Head, float Radius)> Pins => pins;

    private void DrawSprites(Scene scene, Camera camera, in View view, Vector2 size)
    {
        pins.Clear();
        foreach (var s in scene.Active<Sprite>())
        {
            var world = s.SceneObject.Position;
            var at = camera.WorldToScreenPoint(world, out bool inFront);
            if (!inFront || view.Hides(world, 0))
                continue;
            float pinSize = s.Size * size.Y / UiSystem.ReferenceSize.Y;
            DrawPin(at, pinSize, s.Color.ToRaylib(), Math.Clamp(s.Opacity, 0f, 1f));
            pins.Add((s, new Vector2(at.X, at.Y - pinSize * 0.95f), pinSize * 0.42f));
        }
    }

    /// <summary>A map pin whose tip stands on the point: a round head on a short tapered stem, with a white edge and a shadow.</summary>
    private static void DrawPin(Vector2 tip, float size, RColor color, float opacity)
    {
        float r = size * 0.42f;
        var head = new Vector2(tip.X, tip.Y - size * 0.95f);
        float edge = MathF.Max(1.5f, size * 0.08f);
        RColor Faded(RColor c) => c with { A = (byte)(c.A * opacity) };
        Raylib.DrawEllipse((int)tip.X, (int)tip.Y, r * 0.55f, r * 0.22f, Faded(RaylibColors.Rgba(0, 0, 0, 90)));
        Stem(tip, head, r + edge, Faded(RColor.White), edge * 1.4f);
        Raylib.DrawCircleV(head, r + edge, Faded(RColor.White));
        Stem(tip, head, r, Faded(color), 0);
        Raylib.DrawCircleV(head, r, Faded(color));
        Raylib.DrawCircleV(head, r * 0.38f, Faded(RaylibColors.Rgba(255, 255, 255, 235)));
    }

    private static void Stem(Vector2 tip, Vector2 head, float r, RColor color, float tipGrow)
    {
        var t = tip + new Vector2(0, tipGrow);
        var left = new Vector2(head.X - r * 0.86f, head.Y + r * 0.5f);
        var right = new Vector2(head.X + r * 0.86f, head.Y + r * 0.5f);
        // Counter-clockwise on screen as the library wants it.
        Raylib.DrawTriangle(left, t, right, color);
    }

    public void Dispose()
    {
        meshes.Dispose();
        DisposeBatches();
        globeLook?.Dispose();
        Raylib.UnloadMesh(disc);
        Raylib.UnloadShader(surfaceShader);
        Raylib.UnloadShader(batchShader);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(lineShader);
        Raylib.UnloadShader(haloShader);
    }
}
