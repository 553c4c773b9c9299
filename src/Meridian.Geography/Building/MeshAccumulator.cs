/*
 * Gathers one mesh in shared position, normal and index lists, then splits it into chunks small
 * enough for 16-bit indices. The lists belong to the caller and may already hold triangles;
 * AddQuadFacing appends to them in place. ToChunks comes last, reading the lists without changing
 * them.
 */
using System.Numerics;

namespace Meridian.Geography.Building;

/// <summary>Collects a mesh's vertices and triangles and cuts it into chunks of at most 65,535 vertices.</summary>
internal sealed class MeshAccumulator
{
    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<int> indices;

    public MeshAccumulator(List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        this.positions = positions;
        this.normals = normals;
        this.indices = indices;
    }

    /// <summary>
    /// Adds a flat-lit quad (corners in order round it) as two triangles, each turned if need be to face
    /// <paramref name="normal"/>.
    /// </summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        // The quad gets four vertices of its own, even where a position already exists, because
        // its flat normal differs from that of the surface it meets.
        int first = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        positions.Add(d);
        for (int k = 0; k < 4; k++)
        {
            normals.Add(normal);
        }

        AddFacing(first, first + 1, first + 2, normal);
        AddFacing(first, first + 2, first + 3, normal);
    }

    private void AddFacing(int i, int j, int k, Vector3 normal)
    {
        var a = positions[i];
        // The cross product points to the side from which i, j, k run counter-clockwise; a
        // negative dot product means that side is the wrong one, so j and k swap.
        bool outward = Vector3.Dot(Vector3.Cross(positions[j] - a, positions[k] - a), normal) >= 0;
        indices.Add(i);
        indices.Add(outward ? j : k);
        indices.Add(outward ? k : j);
    }

    public IReadOnlyList<MeshChunk> ToChunks(int maxVertices = MeshChunk.MaxVertices)
    {
        var chunks = new List<MeshChunk>();
        // Maps each mesh vertex to its place in the current chunk, or -1 when it is not in it.
        var local = new int[positions.Count];
        Array.Fill(local, -1);
        var chunkVertices = new List<int>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t < indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (local[indices[t + k]] < 0)
                {
                    fresh++;
                }
            }

            // Flushing before the triangle keeps it whole: with 65,534 vertices held and two
            // fresh, 65,536 exceeds 65,535, so all three corners enter the next chunk.
            if (chunkVertices.Count + fresh > maxVertices)
            {
                Flush();
            }

            for (int k = 0; k < 3; k++)
            {
                int global = indices[t + k];
                if (local[global] < 0)
                {
                    local[global] = chunkVertices.Count;
                    chunkVertices.Add(global);
                }

                chunkIndices.Add((ushort)local[global]);
            }
        }

        Flush();
        return chunks;

        void Flush()
        {
            if (chunkIndices.Count == 0)
            {
                return;
            }

            var p = new Vector3[chunkVertices.Count];
            var n = new Vector3[chunkVertices.Count];
            for (int i = 0; i < chunkVertices.Count; i++)
            {
                p[i] = positions[chunkVertices[i]];
                n[i] = normals[chunkVertices[i]];
                // Only this chunk's entries are reset, so a vertex used again later is copied into
                // the next chunk.
                local[chunkVertices[i]] = -1;
            }

            chunks.Add(new MeshChunk(p, n, [.. chunkIndices]));
            chunkVertices.Clear();
            chunkIndices.Clear();
        }
    }
}
