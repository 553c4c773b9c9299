using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using RMaterial = Raylib_cs.Material;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The globe drawn per pixel (<see cref="GlobeSurface"/>): its land, ocean, coasts and borders shaded on a polygon over
/// its disc from the cube's maps, which are kept from one scene to the next while they are the same.
/// </summary>
internal sealed unsafe class SurfacePass : IDisposable
{
    private readonly Shader shader;
    private RMaterial material;
    private readonly Uniforms at;
    private readonly Raylib_cs.Mesh disc;
    private GlobeSurface? surface;
    private GlobeLook? look;
    private int framesDrawn;

    public SurfacePass()
    {
        shader = Shaders.Load("surface", CubeAtlas.GlslDefines());
        Lighting.Apply(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        at = new Uniforms(shader);
        disc = UploadDisc();
    }

    /// <summary>The scene's per-pixel globe, if it has one.</summary>
    public GlobeSurface? Current => surface;

    /// <summary>
    /// Frames drawn without a per-pixel globe while its faces are worked out, at most; then a frame waits for them.
    /// A player's window shows its first frames at once and the globe as soon as it is ready; a screenshot waits.
    /// </summary>
    public int FramesWithoutGlobe { get; set; } = int.MaxValue;

    /// <summary>Where the globe's faces are kept from one start to the next; null to work them out every time.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>Frames with a camera drawn without the per-pixel globe, its faces not yet there.</summary>
    public int FramesMissed { get; private set; }

    /// <summary>The polygon the per-pixel globe is shaded on, in video memory: drawn whole, wherever it is placed.</summary>
    private static Raylib_cs.Mesh UploadDisc()
    {
        var mesh = GlobeSurface.DiscMesh();
        return GpuMeshes.Upload(mesh.Positions, mesh.Normals, mesh.Indices);
    }

    /// <summary>
    /// The per-pixel globe of the scene, if it has one: the globe's sphere and the renderers beside it, with the
    /// lines of the outline effect that follows them. The last scene's maps are kept when they are the same.
    /// </summary>
    public void Build(Scene scene)
    {
        WorldRenderer.Find(scene, out _, out var sphere);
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
        surface = sphere == null ? null : GlobeSurface.For(scene, sphere.SceneObject, sphere.Radius, effect?.Lines ?? [], effect?.CoastLines ?? [], look, CacheFolder);
        if (surface?.Look != look)
        {
            look?.Dispose();
            look = surface?.Look;
        }
    }

    /// <summary>The renderers too small for the maps, as a batch of meshes over the globe.</summary>
    public void BuildSmall()
    {
        if (surface != null && surface.Small.ToArray() is { Length: > 0 } small)
            surface.SmallBatch = MeshBatch.Of(surface.Parent, small);
    }

    /// <summary>Frees the scene's surface; its maps stay for the next scene to take if they fit it.</summary>
    public void Forget()
    {
        surface?.Dispose();
        surface = null;
    }

    /// <summary>Whether the scene's per-pixel globe shows in this frame (none: true); waits for its faces once enough frames went without.</summary>
    public bool Ready()
    {
        if (surface == null || surface.Look.Ready(wait: Waits))
            return true;
        FramesMissed++;
        return false;
    }

    /// <summary>Whether this frame waits for faces on their way rather than draw without them.</summary>
    private bool Waits => framesDrawn >= FramesWithoutGlobe;

    /// <summary>A frame with a camera was drawn.</summary>
    public void CountFrame() => framesDrawn++;

    /// <summary>Whether the globe's opaque sphere fills the window (a disc on screen), so that no sky shows.</summary>
    public bool HidesSky(Vector2 center, float radius, Vector2 size) =>
        surface != null && surface.Background.A != BatchSlots.HiddenAlpha && WorldRenderer.Covers(center, radius, size);

    /// <summary>Draws the globe, when it shows; the number of its renderers drawn.</summary>
    /// <param name="settled">Cleared when the far faces stand in for the close ones, which are on their way.</param>
    public int Draw(Scene scene, in WorldView view, ref bool settled)
    {
        if (surface == null || !surface.Parent.ActiveInHierarchy || !surface.Refresh() || !surface.Look.Ready())
            return 0;
        DrawDisc(scene, view, ref settled);
        return surface.MemberCount;
    }

    /// <summary>The uniforms of the surface shader that change from frame to frame.</summary>
    private sealed class Uniforms(Shader shader)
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

    private void DrawDisc(Scene scene, in WorldView view, ref bool settled)
    {
        var s = surface!;
        var look = s.Look;
        var parent = s.Parent;
        var world = parent.WorldMatrix;
        float scale = MathF.Max(1e-6f, parent.Scale);
        Matrix4x4.Invert(world, out var toModel);
        var u = at;
        var camera = view.Camera;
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
        var lightModel = ToModel(Lighting.Direction);
        var viewerModel = ToModel(Vector3.UnitZ);
        SetVec3(u.LightModel, lightModel);
        SetVec3(u.ViewerModel, viewerModel);
        SetVec3(u.HalfModel, Vector3.Normalize(lightModel + viewerModel));
        SetFloat(u.TopRadius, look.TopRadius);
        SetFloat(u.OceanRadius, look.OceanRadius);
        var ocean = s.Background;
        Raylib.SetShaderValue(shader, u.OceanColor, new Vector4(ocean.R / 255f, ocean.G / 255f, ocean.B / 255f, ocean.A / 255f), ShaderUniformDataType.Vec4);

        // The lines' widths as angles on the globe: a pixel here spans this much of the land's top sphere.
        float pixel = view.UnitsPerPixel(parent.Position) / scale / look.TopRadius;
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
        Raylib.SetShaderValue(shader, u.CoastColor, coast.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, u.BorderColor, border.ToVector4(), ShaderUniformDataType.Vec4);
        SetFloat(u.CoastHalf, Math.Clamp(LineWidths.CoastPixels * 0.5f * pixel, 0, widest));
        SetFloat(u.BorderHalf, Math.Clamp(LineWidths.BorderPixels * 0.5f * pixel, 0, widest));
        SetFloat(u.Pixel, pixel);
        SetFloat(u.Range, GlobeSurface.Range);
        var level = look.At(pixel, Waits, out bool levelSettled);
        settled &= levelSettled;
        SetFloat(u.FaceSize, level.Size);
        SetFloat(u.FaceSpan, level.Span);
        Raylib.SetShaderValue(shader, u.AtlasSize, new Vector2(level.Texture.Width, level.Texture.Height), ShaderUniformDataType.Vec2);

        s.Bind(ref material, level);
        Raylib.DrawMesh(disc, material, Matrix4x4.Transpose(world));
        Rlgl.DrawRenderBatchActive();
    }

    private void SetFloat(int location, float value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Forget();
        look?.Dispose();
        Raylib.UnloadMesh(disc);
        Raylib.UnloadShader(shader);
    }
}
