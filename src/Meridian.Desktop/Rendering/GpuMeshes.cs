using System.Numerics;
using Meridian.Engine;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;
using EMesh = Meridian.Engine.Mesh;

namespace Meridian.Desktop.Rendering;

/// <summary>A piece of a mesh in video memory, with its bounds in the mesh's space.</summary>
internal readonly record struct GpuPart(RMesh Native, Vector3 Center, float Radius, SpanCone Span)
{
    public int Triangles => Native.TriangleCount;
}

/// <summary>A mesh's copy in video memory, in spatial pieces, kept in <see cref="EMesh.HostData"/>.</summary>
internal sealed class GpuMesh(GpuPart[] parts, GpuMeshes owner)
{
    public GpuPart[] Parts { get; } = parts;
    public GpuMeshes Owner { get; } = owner;
    public bool Unloaded;
}

/// <summary>
/// Uploads each engine mesh once, on first draw, in spatial pieces that can be skipped one by one, and the border ribbons of each set of lines once; frees what a
/// newly loaded scene no longer uses.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly List<(EMesh Mesh, GpuMesh Gpu)> uploaded = [];
    private readonly Dictionary<IReadOnlyList<Vector3[]>, Task<List<(EMesh Mesh, List<MeshCluster> Pieces)>>> ribbons = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EMesh, List<MeshCluster>> cut = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> noRibbons = [];

    public int UploadCount { get; private set; }

    /// <summary>The mesh's pieces in video memory, uploaded on first use; null for an empty mesh.</summary>
    public GpuMesh? Get(EMesh mesh, float margin = 0f, int cellsPerEdge = MeshClusters.CellsPerEdge)
    {
        if (mesh.HostData is GpuMesh { Unloaded: false } g && g.Owner == this)
            return g;
        if (mesh.Positions.Length == 0 || mesh.Indices.Length == 0)
            return null;
        var gpu = new GpuMesh(UploadParts(cut.Remove(mesh, out var pieces) ? pieces : MeshClusters.Split(mesh, margin, cellsPerEdge), margin), this);
        mesh.HostData = gpu;
        uploaded.Add((mesh, gpu));
        UploadCount++;
        return gpu;
    }

    // On its own so that the lambda's closure is made only when a mesh is uploaded, not on every call to Get.
    private static GpuPart[] UploadParts(List<MeshCluster> pieces, float margin) =>
        pieces.Select(c => new GpuPart(Upload(c), c.Center, c.Radius, MeshClusters.Span(c.Positions, margin))).ToArray();

    private static RMesh Upload(MeshCluster c) => Upload(c.Positions, c.Normals, c.Indices);

    /// <summary>
    /// A mesh of positions, normals and 16-bit indices in video memory, with each vertex's slot in a batch as its first
    /// texture coordinate when slots are given; only its indices stay in main memory.
    /// </summary>
    internal static unsafe RMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices,
        ReadOnlySpan<float> slots = default)
    {
        var m = new RMesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        positions.CopyTo(m.VerticesAs<Vector3>());
        normals.CopyTo(m.NormalsAs<Vector3>());
        indices.CopyTo(m.IndicesAs<ushort>());
        if (!slots.IsEmpty)
        {
            m.AllocTexCoords();
            var texCoords = m.TexCoordsAs<Vector2>();
            for (int k = 0; k < slots.Length; k++)
                texCoords[k] = new Vector2(slots[k], 0);
        }
        Raylib.UploadMesh(ref m, false);

        // Drawing reads the video memory copy; the library only tests the index pointer to choose indexed drawing,
        // so the indices stay and the vertex arrays go (the engine keeps its own for the colliders).
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        return m;
    }

    /// <summary>
    /// The ribbon meshes of a set of lines, cut into pieces for uploading, built on the thread pool the first time they
    /// are asked for; empty until they are ready (a frame or two), so the first frame does not wait for them.
    /// </summary>
    public List<EMesh> RibbonsOf(IReadOnlyList<Vector3[]> lines, float margin, int cellsPerEdge)
    {
        if (!ribbons.TryGetValue(lines, out var task))
            ribbons[lines] = task = BuildRibbons(lines, margin, cellsPerEdge);
        if (!task.IsCompletedSuccessfully)
            return noRibbons;
        if (!ribbonMeshes.TryGetValue(lines, out var meshes))
        {
            // Ready: their pieces wait in the cut for the first draw of each mesh to upload them.
            meshes = [];
            foreach (var (mesh, pieces) in task.Result)
            {
                cut[mesh] = pieces;
                meshes.Add(mesh);
            }
            ribbonMeshes[lines] = meshes;
        }
        return meshes;
    }

    /// <summary>Whether some lines' ribbons are still being built.</summary>
    public bool RibbonsPending
    {
        get
        {
            foreach (var task in ribbons.Values)
            {
                if (!task.IsCompleted)
                    return true;
            }
            return false;
        }
    }

    // On its own, like UploadParts: a lambda's captures in RibbonsOf would make a closure on every call.
    private static Task<List<(EMesh Mesh, List<MeshCluster> Pieces)>> BuildRibbons(IReadOnlyList<Vector3[]> lines, float margin, int cellsPerEdge) =>
        Task.Run(() => BorderRibbons.Build(lines).Select(m => (m, MeshClusters.Split(m, margin, cellsPerEdge))).ToList());

    private readonly Dictionary<IReadOnlyList<Vector3[]>, List<EMesh>> ribbonMeshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Frees every upload that the scene's renderers and outlines do not refer to.</summary>
    public void KeepOnly(Scene scene)
    {
        var keep = new HashSet<EMesh>(ReferenceEqualityComparer.Instance);
        var keepLines = new HashSet<IReadOnlyList<Vector3[]>>(ReferenceEqualityComparer.Instance);
        foreach (var o in scene.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer r)
                {
                    keep.UnionWith(r.Meshes);
                    if (r.Meshes is LevelsOfDetail<EMesh> levels)
                        keep.UnionWith(levels.Far);
                }
                else if (c is OutlineEffect e)
                {
                    foreach (var lines in new[] { e.Lines, e.CoastLines })
                    {
                        keepLines.Add(lines);
                        if (lines is LevelsOfDetail<Vector3[]> levels)
                        {
                            keepLines.Add(levels.Close);
                            keepLines.Add(levels.Far);
                        }
                    }
                }
            }
        }
        foreach (var lines in ribbons.Keys.ToList())
        {
            if (keepLines.Contains(lines))
            {
                if (ribbonMeshes.TryGetValue(lines, out var meshes))
                    keep.UnionWith(meshes);
            }
            else
            {
                ribbons.Remove(lines);
                if (ribbonMeshes.Remove(lines, out var gone))
                {
                    foreach (var mesh in gone)
                        cut.Remove(mesh);
                }
            }
        }
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var (mesh, gpu) = uploaded[i];
            if (keep.Contains(mesh))
                continue;
            Unload(mesh, gpu);
            uploaded.RemoveAt(i);
        }
    }

    private static void Unload(EMesh mesh, GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
            Raylib.UnloadMesh(part.Native);
        gpu.Unloaded = true;
        if (mesh.HostData == gpu)
            mesh.HostData = null;
    }

    public void Dispose()
    {
        foreach (var (mesh, gpu) in uploaded)
            Unload(mesh, gpu);
        uploaded.Clear();
        ribbons.Clear();
        ribbonMeshes.Clear();
        cut.Clear();
    }
}
