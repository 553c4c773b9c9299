using System.Numerics;
using Meridian.Engine;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;
using EMesh = Meridian.Engine.Mesh;

namespace Meridian.Desktop.Rendering;

/// <summary>A mesh's copy in video memory, kept in <see cref="EMesh.HostData"/>.</summary>
internal sealed class GpuMesh(RMesh native, GpuMeshes owner)
{
    public RMesh Native = native;
    public GpuMeshes Owner { get; } = owner;
    public bool Unloaded;
}

/// <summary>
/// Uploads each engine mesh once, on first draw, and the border ribbons of each set of lines once; frees what a
/// newly loaded scene no longer uses.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly List<(EMesh Mesh, GpuMesh Gpu)> uploaded = [];
    private readonly Dictionary<IReadOnlyList<Vector3[]>, List<EMesh>> ribbons = new(ReferenceEqualityComparer.Instance);

    public int UploadCount { get; private set; }

    public unsafe bool TryGet(EMesh mesh, out RMesh native)
    {
        if (mesh.HostData is GpuMesh { Unloaded: false } g && g.Owner == this)
        {
            native = g.Native;
            return true;
        }
        native = default;
        if (mesh.Positions.Length == 0 || mesh.Indices.Length == 0)
            return false;

        var m = new RMesh { VertexCount = mesh.Positions.Length, TriangleCount = mesh.TriangleCount };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        fixed (Vector3* p = mesh.Positions)
            Buffer.MemoryCopy(p, m.Vertices, mesh.Positions.Length * 12L, mesh.Positions.Length * 12L);
        fixed (Vector3* n = mesh.Normals)
            Buffer.MemoryCopy(n, m.Normals, mesh.Normals.Length * 12L, mesh.Normals.Length * 12L);
        fixed (ushort* i = mesh.Indices)
            Buffer.MemoryCopy(i, m.Indices, mesh.Indices.Length * 2L, mesh.Indices.Length * 2L);
        Raylib.UploadMesh(ref m, false);

        // Drawing reads the video memory copy; the library only tests the index pointer to choose indexed drawing,
        // so the indices stay and the vertex arrays go (the engine keeps its own for the colliders).
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        m.Vertices = null;
        m.Normals = null;

        var gpu = new GpuMesh(m, this);
        mesh.HostData = gpu;
        uploaded.Add((mesh, gpu));
        UploadCount++;
        native = m;
        return true;
    }

    /// <summary>The ribbon meshes of a set of lines, built the first time they are asked for.</summary>
    public List<EMesh> RibbonsOf(IReadOnlyList<Vector3[]> lines)
    {
        if (!ribbons.TryGetValue(lines, out var meshes))
        {
            meshes = BorderRibbons.Build(lines);
            ribbons[lines] = meshes;
        }
        return meshes;
    }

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
                    keep.UnionWith(r.Meshes);
                else if (c is OutlineEffect e)
                {
                    keepLines.Add(e.Lines);
                    keepLines.Add(e.CoastLines);
                }
            }
        }
        foreach (var lines in ribbons.Keys.ToList())
        {
            if (keepLines.Contains(lines))
                keep.UnionWith(ribbons[lines]);
            else
                ribbons.Remove(lines);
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
        Raylib.UnloadMesh(gpu.Native);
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
    }
}
