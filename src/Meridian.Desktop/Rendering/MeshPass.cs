using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using EColor = Meridian.Engine.Color;
using EMesh = Meridian.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The scene's meshes: the batches (<see cref="MeshBatch"/>, the small renderers over a per-pixel globe first), every
/// other active mesh renderer through the lit shader, and the outlines that no per-pixel globe draws, as ribbons.
/// Pieces wholly behind the globe's opaque sphere or outside the view are skipped. It owns the meshes' copies in video
/// memory (<see cref="GpuMeshes"/>).
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    /// <summary>How far lines are pulled toward the camera in the depth test, in the followed object's units.</summary>
    private const float LineDepthBias = 0.03f;

    /// <summary>How far, in the followed object's units, a ribbon's vertices may move sideways: kept in its pieces' bounds.</summary>
    private const float RibbonMargin = 0.02f;

    private readonly SurfacePass surface;
    private readonly BlendState blend;
    private readonly GpuMeshes meshes = new();
    private readonly Shader litShader, lineShader, batchShader;
    private RMaterial litMaterial, lineMaterial, batchMaterial;
    private readonly int locLit, locHalfWidth, locDepthBias;
    private List<MeshBatch> batches = [];
    private float currentLit = -1;

    /// <param name="surface">The per-pixel globe, whose renderers are drawn there and whose small ones are drawn here.</param>
    public MeshPass(SurfacePass surface, BlendState blend)
    {
        this.surface = surface;
        this.blend = blend;
        litShader = Shaders.Load("lit");
        lineShader = Shaders.Load("line");
        batchShader = Shaders.Load("batch");
        Lighting.Apply(litShader);
        Lighting.Apply(batchShader);
        locLit = Raylib.GetShaderLocation(litShader, "lit");
        locHalfWidth = Raylib.GetShaderLocation(lineShader, "halfWidth");
        locDepthBias = Raylib.GetShaderLocation(lineShader, "depthBias");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = litShader;
        lineMaterial = Raylib.LoadMaterialDefault();
        lineMaterial.Shader = lineShader;
        batchMaterial = Raylib.LoadMaterialDefault();
        batchMaterial.Shader = batchShader;
    }

    /// <summary>Renderers drawn in the last frame, one by one or in a batch, and those skipped wholly behind the globe.</summary>
    public int Drawn { get; private set; }
    public int Skipped { get; private set; }

    public int PartsDrawn { get; private set; }
    public int PartsSkipped { get; private set; }
    public int TrianglesSent { get; private set; }

    /// <summary>Of <see cref="TrianglesSent"/>, those of the mesh renderers; the rest are the outlines' ribbons.</summary>
    public int MeshTrianglesSent { get; private set; }

    public int Uploads => meshes.UploadCount;

    /// <summary>Frees every upload that the new scene does not use.</summary>
    public void KeepOnly(Scene scene) => meshes.KeepOnly(scene);

    /// <summary>The scene's batches: one for each parent with enough renderers at its origin, but the per-pixel globe's.</summary>
    public void Build(Scene scene) => batches = MeshBatch.BuildAll(scene, surface.Current?.Parent);

    /// <summary>Frees the scene's batches.</summary>
    public void Forget()
    {
        foreach (var batch in batches)
            batch.Dispose();
        batches = [];
    }

    /// <summary>The batches and the renderers, with blending off for what is opaque.</summary>
    /// <param name="settled">Cleared when a batch still shows its far level while its close one is on its way.</param>
    public void Draw(Scene scene, in WorldView view, ref bool settled)
    {
        PartsDrawn = PartsSkipped = TrianglesSent = 0;
        int drawn = 0, skipped = 0;
        var globe = surface.Current;
        for (int b = -1; b < batches.Count; b++)
        {
            // First the small renderers over a per-pixel globe, once it shows.
            var batch = b >= 0 ? batches[b] : globe?.Look.Ready() == true ? globe.SmallBatch : null;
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
            var parts = batch.PartsAt(view.UnitsPerPixel(batch.Parent.Position) / MathF.Max(1e-6f, scale));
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
            blend.Set(material.Color.A < 255);
            var list = r.Meshes is LevelsOfDetail<EMesh> levels ? levels.At(view.UnitsPerPixel(o.Position) / MathF.Max(1e-6f, scale)) : r.Meshes;
            for (int k = 0; k < list.Count; k++)
                DrawParts(meshes.Get(list[k]), litMaterial, world, scale, view);
            drawn++;
        }
        blend.Set(true);
        Drawn = drawn;
        Skipped = skipped;
        MeshTrianglesSent = TrianglesSent;
    }

    private bool InBatch(MeshRenderer r)
    {
        if (surface.Current is { } globe && globe.Draws(r))
            return true;
        for (int b = 0; b < batches.Count; b++)
        {
            if (batches[b].Draws(r))
                return true;
        }
        return false;
    }

    /// <summary>Draws the pieces of a mesh that may show, skipping those wholly behind the globe or outside the view.</summary>
    /// <param name="facesOut">Every triangle faces away from the mesh's origin (the ribbons), so a piece whose span faces away from the camera is skipped.</param>
    private void DrawParts(GpuMesh? gpu, RMaterial material, Matrix4x4 world, float scale, in WorldView view, bool facesOut = false)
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

    private void SetLit(float value)
    {
        if (value == currentLit)
            return;
        currentLit = value;
        Raylib.SetShaderValue(litShader, locLit, value, ShaderUniformDataType.Float);
    }

    /// <summary>The outlines that no per-pixel globe draws, as ribbons over what is drawn.</summary>
    /// <param name="settled">Cleared when some lines' ribbons are still being built.</param>
    public void DrawOutlines(Scene scene, in WorldView view, ref bool settled)
    {
        bool any = false;
        foreach (var e in scene.Active<OutlineEffect>())
        {
            var follow = e.Follow ?? e.SceneObject;
            // A per-pixel globe draws its own lines.
            if (!follow.ActiveInHierarchy || follow == surface.Current?.Parent)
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
            float perPixel = view.UnitsPerPixel(follow.Position) / scale;
            Raylib.SetShaderValue(lineShader, locDepthBias, LineDepthBias * scale, ShaderUniformDataType.Float);
            var world = follow.WorldMatrix;
            DrawLines(e.CoastLines, perPixel, e.CoastColor, LineWidths.CoastPixels * 0.5f * perPixel, world, scale, view);
            DrawLines(e.Lines, perPixel, e.Color, LineWidths.BorderPixels * 0.5f * perPixel, world, scale, view);
        }
        if (any)
            Rlgl.EnableDepthMask();
        settled &= !meshes.RibbonsPending;
    }

    /// <summary>The lines at the level for this pixel size; a close level is cut finely, as it is seen zoomed in.</summary>
    private void DrawLines(IReadOnlyList<Vector3[]> all, float unitsPerPixel, EColor color, float halfWidth, Matrix4x4 world, float scale, in WorldView view)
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

    public void Dispose()
    {
        meshes.Dispose();
        Forget();
        Raylib.UnloadShader(batchShader);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(lineShader);
    }
}
