using System.Numerics;

namespace Meridian.Geography;

/// <summary>
/// One drawable piece of a mesh: at most 65,535 vertices so that 16-bit indices address them.
/// Triangles are counter-clockwise seen from outside the globe: (b−a)×(c−a) points outward.
/// </summary>
public sealed class MeshChunk
{
    public const int MaxVertices = ushort.MaxValue;

    public MeshChunk(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length != normals.Length)
        {
            throw new ArgumentException("Every position needs a normal.", nameof(normals));
        }

        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A chunk holds at most {MaxVertices} vertices.", nameof(positions));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indices));
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
