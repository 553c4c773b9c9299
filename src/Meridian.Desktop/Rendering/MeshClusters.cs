using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Where a piece lies as seen from its mesh's origin: every point within <see cref="Spread"/> radians of
/// <see cref="Axis"/> and no farther than <see cref="Reach"/> from the origin.
/// </summary>
public readonly record struct SpanCone(Vector3 Axis, float Spread, float Reach);

/// <summary>One spatially compact piece of a mesh, with its bounding sphere in the mesh's space.</summary>
public sealed record MeshCluster(Vector3[] Positions, Vector3[] Normals, ushort[] Indices, Vector3 Center, float Radius);

/// <summary>
/// Splits a mesh into pieces by the direction of each triangle from the mesh's origin (cells of a cube around it),
/// so that the pieces on the far side of a globe can be skipped one by one. Software rendering pays for every
/// triangle it is sent, even one that faces away, so a large country drawn whole costs as much as one seen whole.
/// </summary>
public static class MeshClusters
{
    /// <summary>
    /// Cells along each edge of a cube face by default: 6 × 4 × 4 = 96 cells around the origin. What is seen whole
    /// (the globe at the default zoom) is cut this coarsely; what is seen zoomed in is cut into <see cref="FineCellsPerEdge"/>.
    /// </summary>
    public const int CellsPerEdge = 4;

    /// <summary>6 × 8 × 8 = 384 cells: finer skipping at the edge of a zoomed-in view, for more draws.</summary>
    public const int FineCellsPerEdge = 8;

    /// <summary>Meshes with fewer triangles stay whole: another draw costs more than they would save.</summary>
    public const int MinTrianglesToSplit = 1500;

    /// <param name="margin">Added to every radius, for vertices that a shader moves (the ribbons' width).</param>
    /// <param name="cellsPerEdge">How finely each cube face is cut.</param>
    public static List<MeshCluster> Split(Mesh mesh, float margin = 0f, int cellsPerEdge = CellsPerEdge)
    {
        var result = new List<MeshCluster>();
        if (mesh.TriangleCount == 0)
            return result;
        var idx = mesh.Indices;
        if (mesh.TriangleCount < MinTrianglesToSplit)
        {
            result.Add(Cluster(mesh.Positions, mesh.Normals, idx, margin));
            return result;
        }

        var cells = new Dictionary<int, List<int>>();
        var p = mesh.Positions;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var c = p[idx[3 * t]] + p[idx[3 * t + 1]] + p[idx[3 * t + 2]];
            int cell = CellOf(c, cellsPerEdge);
            if (!cells.TryGetValue(cell, out var list))
                cells[cell] = list = [];
            list.Add(t);
        }

        var map = new int[p.Length];
        Array.Fill(map, -1);
        foreach (var cell in cells.Keys.Order())
        {
            var triangles = cells[cell];
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var local = new ushort[triangles.Count * 3];
            int k = 0;
            foreach (int t in triangles)
            {
                for (int corner = 0; corner < 3; corner++)
                {
                    int v = idx[3 * t + corner];
                    if (map[v] < 0)
                    {
                        map[v] = pos.Count;
                        pos.Add(p[v]);
                        nrm.Add(mesh.Normals[v]);
                    }
                    local[k++] = (ushort)map[v];
                }
            }
            foreach (int t in triangles)
            {
                for (int corner = 0; corner < 3; corner++)
                    map[idx[3 * t + corner]] = -1;
            }
            result.Add(Cluster([.. pos], [.. nrm], local, margin));
        }
        return result;
    }

    private static MeshCluster Cluster(Vector3[] pos, Vector3[] nrm, ushort[] idx, float margin)
    {
        var (center, radius) = Bounds(pos, margin);
        return new MeshCluster(pos, nrm, idx, center, radius);
    }

    /// <summary>A sphere about the centre of the points' box that holds them all, widened by the margin.</summary>
    public static (Vector3 Center, float Radius) Bounds(Vector3[] pos, float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in pos)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var center = (min + max) / 2;
        float r2 = 0;
        foreach (var v in pos)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        return (center, MathF.Sqrt(r2) + margin);
    }

    /// <summary>The cone from the origin that holds the points, and their farthest reach from it widened by the margin.</summary>
    public static SpanCone Span(Vector3[] pos, float margin)
    {
        var sum = Vector3.Zero;
        float reach = 0;
        foreach (var v in pos)
        {
            float length = v.Length();
            reach = MathF.Max(reach, length);
            if (length > 0)
                sum += v / length;
        }
        if (sum.LengthSquared() < 1e-12f)
            return new SpanCone(Vector3.UnitZ, MathF.PI, reach + margin);
        var axis = Vector3.Normalize(sum);
        float minCos = 1;
        foreach (var v in pos)
        {
            float length = v.Length();
            minCos = length > 0 ? MathF.Min(minCos, Vector3.Dot(v / length, axis)) : -1;
        }
        return new SpanCone(axis, MathF.Acos(Math.Clamp(minCos, -1f, 1f)), reach + margin);
    }

    /// <summary>The cube-face cell that a direction points into.</summary>
    public static int CellOf(Vector3 d, int cellsPerEdge = CellsPerEdge)
    {
        var a = Vector3.Abs(d);
        int face;
        float u, v, m;
        if (a.X >= a.Y && a.X >= a.Z)
            (face, u, v, m) = (d.X >= 0 ? 0 : 1, d.Y, d.Z, a.X);
        else if (a.Y >= a.Z)
            (face, u, v, m) = (d.Y >= 0 ? 2 : 3, d.X, d.Z, a.Y);
        else
            (face, u, v, m) = (d.Z >= 0 ? 4 : 5, d.X, d.Y, a.Z);
        if (m == 0)
            return 0;
        int iu = Math.Clamp((int)((u / m + 1) * 0.5f * cellsPerEdge), 0, cellsPerEdge - 1);
        int iv = Math.Clamp((int)((v / m + 1) * 0.5f * cellsPerEdge), 0, cellsPerEdge - 1);
        return (face * cellsPerEdge + iu) * cellsPerEdge + iv;
    }
}
