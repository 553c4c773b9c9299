using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Builds the border polylines of a globe into a few meshes of thin ribbons, so that thousands of lines cost a
/// handful of draw calls. Each polyline point becomes two vertices at the point itself; the "normal" of each holds
/// its sideways offset (a unit miter in the sphere's tangent plane, signed for the two sides: up × direction, the
/// left, first), which the line shader scales to a width in pixels. The lines are taken to lie on a sphere about the
/// local origin; the ribbons face outward.
/// </summary>
public static class BorderRibbons
{
    /// <summary>Vertices a chunk may hold so that 16-bit indices reach them all.</summary>
    public const int MaxVertices = 65535;

    private const float MaxMiter = 2f;

    public static List<Mesh> Build(IReadOnlyList<Vector3[]> lines, string name = "borders")
    {
        var meshes = new List<Mesh>();
        var pos = new List<Vector3>();
        var side = new List<Vector3>();
        var idx = new List<ushort>();
        var pts = new List<Vector3>();

        void Flush()
        {
            if (idx.Count > 0)
                meshes.Add(new Mesh([.. pos], [.. side], [.. idx], $"{name} {meshes.Count}"));
            pos.Clear();
            side.Clear();
            idx.Clear();
        }

        foreach (var line in lines)
        {
            pts.Clear();
            foreach (var p in line)
            {
                if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-14f)
                    pts.Add(p);
            }
            if (pts.Count < 2)
                continue;
            bool closed = pts.Count > 2 && Vector3.DistanceSquared(pts[0], pts[^1]) < 1e-12f;
            if (closed)
                pts.RemoveAt(pts.Count - 1);
            int n = pts.Count;
            int pointsNeeded = closed ? n + 1 : n;

            // Long lines are cut into pieces that fit a chunk, each piece sharing its first point with the last one.
            int start = 0;
            while (start < pointsNeeded - 1)
            {
                int room = (MaxVertices - pos.Count) / 2;
                if (room < 2)
                {
                    Flush();
                    continue;
                }
                int count = Math.Min(room, pointsNeeded - start);
                ushort first = (ushort)pos.Count;
                for (int k = 0; k < count; k++)
                {
                    int i = (start + k) % n;
                    var s = Miter(pts, i, n, closed);
                    pos.Add(pts[i]);
                    side.Add(s);
                    pos.Add(pts[i]);
                    side.Add(-s);
                    if (k > 0)
                    {
                        // Left and right of the way the line runs, at this point and the one before; counter-clockwise
                        // seen from outside the sphere, so that ribbons on the far side are culled as back faces.
                        ushort leftBefore = (ushort)(first + 2 * (k - 1)), rightBefore = (ushort)(leftBefore + 1);
                        ushort left = (ushort)(leftBefore + 2), right = (ushort)(leftBefore + 3);
                        idx.Add(rightBefore); idx.Add(right); idx.Add(left);
                        idx.Add(rightBefore); idx.Add(left); idx.Add(leftBefore);
                    }
                }
                start += count - 1;
            }
        }
        Flush();
        return meshes;
    }

    /// <summary>The sideways offset at point i: unit width on straight runs, longer at corners so both edges stay parallel.</summary>
    private static Vector3 Miter(List<Vector3> pts, int i, int n, bool closed)
    {
        var p = pts[i];
        var up = Vector3.Normalize(p);
        bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
        Vector3 dIn = hasPrev ? Vector3.Normalize(p - pts[(i - 1 + n) % n]) : Vector3.Zero;
        Vector3 dOut = hasNext ? Vector3.Normalize(pts[(i + 1) % n] - p) : Vector3.Zero;
        var perpIn = hasPrev ? SafeNormalize(Vector3.Cross(up, dIn)) : Vector3.Zero;
        var perpOut = hasNext ? SafeNormalize(Vector3.Cross(up, dOut)) : Vector3.Zero;
        if (!hasPrev) return perpOut;
        if (!hasNext) return perpIn;
        var miter = perpIn + perpOut;
        if (miter.LengthSquared() < 1e-8f)
            return perpOut;
        miter = Vector3.Normalize(miter);
        float cos = Vector3.Dot(miter, perpOut);
        return miter * MathF.Min(MaxMiter, 1f / MathF.Max(cos, 1f / MaxMiter));
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;
}
