using System.Numerics;

namespace Meridian.Geography;

/// <summary>The ocean: a latitude–longitude sphere in the globe's convention, outward-facing, radial normals.</summary>
public static class SphereMesh
{
    public static MeshChunk Build(int slices, int stacks, float radius)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(stacks, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        int columns = slices + 1;
        if ((long)columns * (stacks + 1) > MeshChunk.MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(slices), "The sphere needs more than 65,535 vertices.");
        }

        var positions = new Vector3[columns * (stacks + 1)];
        var normals = new Vector3[positions.Length];
        for (int row = 0; row <= stacks; row++)
        {
            double lat = 90 - (180.0 * row / stacks);
            for (int column = 0; column <= slices; column++)
            {
                double lon = -180 + (360.0 * column / slices);
                var n = SphereCoords.ToSphereD(lon, lat);
                positions[(row * columns) + column] = n.ToVector3(radius);
                normals[(row * columns) + column] = n.ToVector3(1);
            }
        }

        // Row 0 is the north pole, columns run east. Seen from outside with north up, east is to the
        // right, so (top-left, bottom-left, bottom-right) is counter-clockwise. The pole rows would give
        // zero-area triangles; each quad there keeps only its non-degenerate half.
        var indices = new List<ushort>(slices * stacks * 6);
        for (int row = 0; row < stacks; row++)
        {
            for (int column = 0; column < slices; column++)
            {
                int topLeft = (row * columns) + column;
                int topRight = topLeft + 1;
                int bottomLeft = topLeft + columns;
                int bottomRight = bottomLeft + 1;
                if (row != stacks - 1)
                {
                    indices.Add((ushort)topLeft);
                    indices.Add((ushort)bottomLeft);
                    indices.Add((ushort)bottomRight);
                }

                if (row != 0)
                {
                    indices.Add((ushort)topLeft);
                    indices.Add((ushort)bottomRight);
                    indices.Add((ushort)topRight);
                }
            }
        }

        return new MeshChunk(positions, normals, [.. indices]);
    }
}
