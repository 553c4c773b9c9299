using System.Numerics;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the world of the loaded scene, pass by pass, each with its own shaders and state: the backdrop (the sky and
/// the globe's glow, <see cref="BackdropPass"/>), the globe per pixel with its coasts and borders
/// (<see cref="SurfacePass"/>), the meshes (the batches, every other renderer through the lit shader and the other
/// outlines as ribbons, <see cref="MeshPass"/>), and over them the globe's rim and the tap markers
/// (<see cref="OverlayPass"/>). A world that stands still is put back from a copy of its last picture
/// (<see cref="KeptPicture"/>) instead of drawn.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly KeptPicture kept = new();
    private readonly Halo halo = new();
    private readonly BlendState blend = new();
    private readonly BackdropPass backdrop;
    private readonly SurfacePass surface = new();
    private readonly MeshPass meshes;
    private readonly OverlayPass overlay;
    private Scene? lastScene;
    private bool built;

    public WorldRenderer()
    {
        backdrop = new BackdropPass(kept, halo);
        meshes = new MeshPass(surface, blend);
        overlay = new OverlayPass(halo);
    }

    /// <summary>
    /// Frames drawn without a per-pixel globe while its faces are worked out, at most; then a frame waits for them.
    /// A player's window shows its first frames at once and the globe as soon as it is ready; a screenshot waits.
    /// </summary>
    public int FramesWithoutGlobe { get => surface.FramesWithoutGlobe; init => surface.FramesWithoutGlobe = value; }

    /// <summary>Where the globe's faces are kept from one start to the next (the user's cache folder); null to work them out every time.</summary>
    public string? CacheFolder { get => surface.CacheFolder; init => surface.CacheFolder = value; }

    /// <summary>Frames drawn without the per-pixel globe while its faces were on their way.</summary>
    public int FramesWithoutGlobeDrawn => surface.FramesMissed;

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

    /// <summary>Renderers drawn in the last frame (the per-pixel globe's, the batches' and one by one).</summary>
    public int Drawn { get; private set; }
    public int PartsDrawn => meshes.PartsDrawn;
    public int PartsSkipped => meshes.PartsSkipped;
    public int TrianglesSent => meshes.TrianglesSent;

    /// <summary>Of <see cref="TrianglesSent"/>, those of the mesh renderers; the rest are the outlines' ribbons.</summary>
    public int MeshTrianglesSent => meshes.MeshTrianglesSent;
    public int Skipped => meshes.Skipped;
    public int Uploads => meshes.Uploads;

    /// <summary>Frames whose world was put back from the copy instead of drawn.</summary>
    public int Reused { get; private set; }

    /// <summary>Frames whose backdrop was put back from the copy instead of drawn.</summary>
    public int BackdropsReused => backdrop.Reused;

    /// <summary>The pins drawn in the last frame, with where their heads are, for the symbols drawn over them.</summary>
    public IReadOnlyList<(Sprite Sprite, Vector2 Head, float Radius)> Pins => overlay.Pins;

    public void Draw(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene != lastScene)
        {
            meshes.KeepOnly(scene);
            lastScene = scene;
            meshes.Forget();
            surface.Forget();
            built = false;
            kept.Forget();
        }
        if (!built)
        {
            surface.Build(scene);
            meshes.Build(scene);
            surface.BuildSmall();
            built = true;
        }
        var size = runtime.Screen.Size;
        var look = runtime.Look;
        // A world that stands still (nothing in it moved or changed since it was last drawn) is put back as it was.
        ulong worldKey = WorldKey.Of(scene, size, look);
        if (kept.Holds(PictureLayer.World, worldKey))
        {
            // The copy first: a blit waits for what was sent before it, and at the start of a frame nothing was.
            if (kept.Restore())
            {
                Gl.ClearDepth();
                Reused++;
                return;
            }
            kept.Forget();
        }
        partWatch.Restart();
        Find(scene, out var camera, out var globe);
        Vector2 globeScreen = default;
        float globePixels = 0;
        if (camera != null && globe != null)
        {
            globeScreen = camera.WorldToScreenPoint(globe.WorldCenter, out bool inFront);
            globePixels = inFront ? globe.WorldRadius / WorldView.UnitsPerPixel(camera, globe.WorldCenter, size) : 0;
        }
        // Until a per-pixel globe's faces are ready (its first frame or so), neither it nor its glow shows.
        bool globeShows = camera != null && globe != null && surface.Ready();
        bool settled = globe == null || globeShows;
        if (camera != null)
            surface.CountFrame();
        // Zoomed in, the globe's opaque sphere fills the window: the sky behind it would be shaded for nothing.
        if (surface.HidesSky(globeScreen, globePixels, size))
            BackdropPass.Clear(look);
        else
            backdrop.Draw(size, look, globeShows ? globeScreen : default, globeShows ? globePixels : 0);
        if (camera == null)
            return;
        var view = WorldView.Of(camera, globe, size);

        Lap(0);
        view.Begin3D();
        // What is opaque is drawn without blending, which the rasteriser would otherwise pay for on every pixel.
        blend.Set(false);
        int surfaceDrawn = surface.Draw(scene, view, ref settled);
        meshes.Draw(scene, view, ref settled);
        Drawn = surfaceDrawn + meshes.Drawn;
        Lap(1);
        meshes.DrawOutlines(scene, view, ref settled);
        Lap(2);
        Raylib.EndMode3D();

        overlay.Draw(scene, view, look, globeScreen, globePixels, globeShows);
        Lap(3);
        if (!settled)
            kept.Unsettled();
        else
            kept.Drawn(PictureLayer.World, worldKey);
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

    /// <summary>Whether a disc on screen holds the whole window (every corner lies inside it).</summary>
    internal static bool Covers(Vector2 center, float radius, Vector2 size)
    {
        float r2 = radius * radius;
        return Vector2.DistanceSquared(center, Vector2.Zero) < r2 && Vector2.DistanceSquared(center, size) < r2
            && Vector2.DistanceSquared(center, new Vector2(size.X, 0)) < r2 && Vector2.DistanceSquared(center, new Vector2(0, size.Y)) < r2;
    }

    public void Dispose()
    {
        meshes.Dispose();
        surface.Dispose();
        halo.Dispose();
        kept.Dispose();
    }
}
