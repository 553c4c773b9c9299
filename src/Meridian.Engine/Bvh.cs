/*
 * Answers two questions about a fixed set of triangles: the nearest hit along a ray, and the
 * camera-facing triangle nearest to a pointer in screen pixels. The static Build methods gather
 * corners; the constructor then finds the overall bounds, splits the triangles recursively into
 * nested boxes and stores them in leaf order. Both queries walk the same node array from index 0
 * with a stack, dropping a box once it cannot beat the best result so far. The stored triangles
 * are a copy made at construction, so a mesh that changes later needs a new hierarchy.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Meridian.Engine;

/// <summary>
/// A bounding-volume hierarchy over the triangles of one or more meshes, built once, flattened into an array,
/// split at the longest axis by binned surface-area cost.
/// </summary>
public sealed class Bvh
{
    /// <summary>
    /// A range of up to 4 triangles stays one leaf; 5 or more are split, each side getting at least
    /// one.
    /// </summary>
    private const int LeafSize = 4;
    private const int Bins = 12;

    /// <summary>
    /// A Count of 0 marks an inner node, so a leaf must hold at least one triangle. That is why an
    /// empty hierarchy is never walked: its blank root would read as an inner node whose left child
    /// is itself.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public int LeftOrFirst; // inner: index of the left child (right = left + 1); leaf: first triangle
        public Vector3 Max;
        public int Count;       // 0 for inner nodes
    }

    private readonly Node[] nodes;
    private readonly Vector3[] v0, e1, e2; // per triangle, in leaf order: a vertex and two edges (Möller–Trumbore)
    /// <summary>
    /// The next free slot in nodes while building; children are taken from it two at a time.
    /// </summary>
    private int nodeCount;

    public int TriangleCount { get; }
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }

    private Bvh(Vector3[] a, Vector3[] b, Vector3[] c)
    {
        int n = a.Length;
        TriangleCount = n;
        // A binary tree with n non-empty leaves has at most 2n - 1 nodes, so the array never has
        // to grow.
        nodes = new Node[Math.Max(1, 2 * n)];
        v0 = new Vector3[n];
        e1 = new Vector3[n];
        e2 = new Vector3[n];
        if (n == 0)
            return;

        var centroids = new Vector3[n];
        var order = new int[n];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            centroids[i] = (a[i] + b[i] + c[i]) / 3f;
            order[i] = i;
            min = Vector3.Min(min, Vector3.Min(a[i], Vector3.Min(b[i], c[i])));
            max = Vector3.Max(max, Vector3.Max(a[i], Vector3.Max(b[i], c[i])));
        }
        // The middle of the bounding box, not the mean of the vertices; with no triangles, centre
        // and radius both stay zero.
        BoundsCenter = (min + max) * 0.5f;
        float r2 = 0;
        for (int i = 0; i < n; i++)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(a[i], BoundsCenter));
            r2 = MathF.Max(r2, Vector3.DistanceSquared(b[i], BoundsCenter));
            r2 = MathF.Max(r2, Vector3.DistanceSquared(c[i], BoundsCenter));
        }
        // Widened slightly so that rounding does not leave a vertex just outside the sphere.
        BoundsRadius = MathF.Sqrt(r2) * 1.0001f + 1e-6f;

        // Slot 0 is taken for the root before the recursion, so the first pair of children lands
        // in slots 1 and 2.
        nodeCount = 1;
        Build(0, 0, n, order, centroids, a, b, c);
        // The recursion rearranged only the index list. Copying the triangles out in that order
        // lets a leaf name its own by a first index and a count.
        for (int i = 0; i < n; i++)
        {
            int t = order[i];
            v0[i] = a[t];
            e1[i] = b[t] - a[t];
            e2[i] = c[t] - a[t];
        }
    }

    /// <summary>Builds the hierarchy over every triangle of the given meshes.</summary>
    public static Bvh Build(IReadOnlyList<Mesh> meshes)
    {
        int total = 0;
        foreach (var m in meshes)
            total += m.TriangleCount;
        // Sized from TriangleCount but filled from Indices, so the two must agree for each mesh.
        var a = new Vector3[total];
        var b = new Vector3[total];
        var c = new Vector3[total];
        int k = 0;
        foreach (var m in meshes)
        {
            var p = m.Positions;
            var idx = m.Indices;
            // One or two indices left over at the end form no triangle and are skipped.
            for (int i = 0; i + 2 < idx.Length; i += 3, k++)
            {
                a[k] = p[idx[i]];
                b[k] = p[idx[i + 1]];
                c[k] = p[idx[i + 2]];
            }
        }
        return new Bvh(a, b, c);
    }

    /// <summary>Builds the hierarchy over triangles given as corner arrays.</summary>
    public static Bvh Build(Vector3[] a, Vector3[] b, Vector3[] c) => new(a, b, c);

    /// <summary>
    /// Fills one node for the triangles in order[first .. first + count), then recurses. It
    /// rearranges order only inside that range, which keeps the ranges of sibling nodes intact.
    /// </summary>
    private void Build(int nodeIndex, int first, int count, int[] order, Vector3[] centroids, Vector3[] a, Vector3[] b, Vector3[] c)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The centroids get their own bounds because triangles are sorted by centroid, while the
        // node's box must enclose whole triangles.
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = order[i];
            min = Vector3.Min(min, Vector3.Min(a[t], Vector3.Min(b[t], c[t])));
            max = Vector3.Max(max, Vector3.Max(a[t], Vector3.Max(b[t], c[t])));
            cmin = Vector3.Min(cmin, centroids[t]);
            cmax = Vector3.Max(cmax, centroids[t]);
        }
        ref var node = ref nodes[nodeIndex];
        node.Min = min;
        node.Max = max;

        if (count <= LeafSize)
        {
            node.LeftOrFirst = first;
            node.Count = count;
            return;
        }

        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float lo = Get(cmin, axis), span = Get(extent, axis);
        int mid;
        // The centroids practically coincide, so no plane separates them and the scale below would
        // divide by almost nothing. The range is halved by count instead: 5 triangles become 2 and
        // 3.
        if (span <= 1e-12f)
        {
            mid = first + count / 2;
        }
        else
        {
            // Binned surface-area heuristic along the widest centroid axis.
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            float scale = Bins / span;
            for (int i = first; i < first + count; i++)
            {
                int t = order[i];
                // With lo 0 and span 6 the scale is 2, so a centroid at 2.5 falls in bin 5. One at
                // 6 would give 12, hence the cap at 11.
                int bin = Math.Min(Bins - 1, (int)((Get(centroids[t], axis) - lo) * scale));
                binCount[bin]++;
                binMin[bin] = Vector3.Min(binMin[bin], Vector3.Min(a[t], Vector3.Min(b[t], c[t])));
                binMax[bin] = Vector3.Max(binMax[bin], Vector3.Max(a[t], Vector3.Max(b[t], c[t])));
            }
            // leftCost[i] is the cost of bins 0 to i together, swept from the left so that the
            // sweep from the right can price each split in one pass.
            Span<float> leftCost = stackalloc float[Bins];
            var lmin = new Vector3(float.MaxValue);
            var lmax = new Vector3(float.MinValue);
            int lcount = 0;
            for (int i = 0; i < Bins - 1; i++)
            {
                lcount += binCount[i];
                lmin = Vector3.Min(lmin, binMin[i]);
                lmax = Vector3.Max(lmax, binMax[i]);
                // With no triangles yet the box is still inverted and its area overflows to
                // infinity; zero times that would be NaN, so the empty side costs 0 explicitly.
                leftCost[i] = lcount == 0 ? 0 : lcount * Area(lmin, lmax);
            }
            var rmin = new Vector3(float.MaxValue);
            var rmax = new Vector3(float.MinValue);
            int rcount = 0;
            float bestCost = float.MaxValue;
            int bestSplit = Bins / 2;
            for (int i = Bins - 1; i > 0; i--)
            {
                rcount += binCount[i];
                rmin = Vector3.Min(rmin, binMin[i]);
                rmax = Vector3.Max(rmax, binMax[i]);
                float cost = leftCost[i - 1] + (rcount == 0 ? 0 : rcount * Area(rmin, rmax));
                // Split i sends bins i and up to the right. Both sides must hold a triangle for
                // the split to count.
                if (cost < bestCost && rcount > 0 && rcount < count)
                {
                    bestCost = cost;
                    bestSplit = i;
                }
            }
            float splitAt = lo + bestSplit / scale;
            int l = first, r = first + count - 1;
            // Partitions in place. After a swap l stays put, because the index brought in from r
            // has not been examined yet.
            while (l <= r)
            {
                if (Get(centroids[order[l]], axis) < splitAt)
                    l++;
                else
                {
                    (order[l], order[r]) = (order[r], order[l]);
                    r--;
                }
            }
            mid = l;
            // Rounding can put every centroid on one side of splitAt. Halving keeps both children
            // non-empty, so the recursion always shrinks and ends.
            if (mid == first || mid == first + count)
                mid = first + count / 2;
        }

        // Both slots are reserved before recursing, since the recursion advances nodeCount and the
        // right child must sit at left + 1.
        int left = nodeCount;
        nodeCount += 2;
        node.LeftOrFirst = left;
        node.Count = 0;
        Build(left, first, mid - first, order, centroids, a, b, c);
        Build(left + 1, mid, first + count - mid, order, centroids, a, b, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        // Half the box's surface area; the missing factor of 2 does not change which split is
        // cheapest.
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>The nearest triangle hit (both faces) along origin + t·dir, t ≥ 0.</summary>
    public bool Intersect(Vector3 origin, Vector3 dir, out float nearest)
    {
        // Stays +∞ on a miss. Distances are in multiples of dir's length, so they are world
        // lengths only for a unit dir.
        nearest = float.PositiveInfinity;
        if (TriangleCount == 0)
            return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        // Each inner node takes one entry off and puts at most two on, so the stack grows by at
        // most one entry per level.
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        stack[sp++] = 0;
        bool found = false;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            // Tested again although the parent did so before pushing, because nearest may have
            // shrunk since.
            if (!Slab(origin, inv, node.Min, node.Max, nearest, out _))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.LeftOrFirst; i < node.LeftOrFirst + node.Count; i++)
                {
                    if (Triangle(origin, dir, i, out float t) && t < nearest)
                    {
                        nearest = t;
                        found = true;
                    }
                }
                continue;
            }
            int l = node.LeftOrFirst;
            bool hl = Slab(origin, inv, nodes[l].Min, nodes[l].Max, nearest, out float tl);
            bool hr = Slab(origin, inv, nodes[l + 1].Min, nodes[l + 1].Max, nearest, out float tr);
            // Visit the nearer child first so that the farther one is often culled.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = l + 1; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = l + 1; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = l + 1;
        }
        return found;
    }

    /// <summary>
    /// The distance in screen pixels from <paramref name="pointer"/> to the nearest point of a triangle that faces the
    /// camera and that <paramref name="visible"/> accepts (given that point in local space), if it is at most
    /// <paramref name="limit"/>; otherwise +∞. A pointer over such a triangle is at distance 0.
    /// </summary>
    internal float NearestOnScreen(in ScreenView view, Vector2 pointer, float limit, Func<Vector3, bool> visible)
    {
        // Starting at the limit culls far boxes from the outset.
        float best = limit;
        bool found = false;
        if (TriangleCount == 0 || float.IsNaN(limit))
            return float.PositiveInfinity;
        var stack = new Stack<int>();
        stack.Push(0);
        while (stack.Count > 0)
        {
            ref readonly var node = ref nodes[stack.Pop()];
            // No triangle inside can be nearer than the rectangle around its box, so a larger
            // distance rules out the whole subtree.
            if (ScreenDistance(view, node.Min, node.Max, pointer) > best)
                continue;
            if (node.Count == 0)
            {
                stack.Push(node.LeftOrFirst + 1);
                stack.Push(node.LeftOrFirst);
                continue;
            }
            for (int i = node.LeftOrFirst; i < node.LeftOrFirst + node.Count; i++)
            {
                var a = v0[i];
                if (!view.FacesCamera(a, e1[i], e2[i]))
                    continue;
                var b = a + e1[i];
                var c = a + e2[i];
                var sa = view.Project(a, out float da);
                var sb = view.Project(b, out float db);
                var sc = view.Project(c, out float dc);
                // A projected point is usable only at positive depth, so a triangle with any
                // corner at or behind the camera is left out whole.
                if (da <= 0 || db <= 0 || dc <= 0)
                    continue;
                float d = ScreenGeometry.NearestOnTriangle(pointer, sa, sb, sc, out float wb, out float wc);
                // A distance exactly equal to the limit is accepted for the first find; after that
                // only a strictly smaller one is, which also spares calls to visible.
                if (d > best || (found && d == best))
                    continue;
                if (visible(a + e1[i] * wb + e2[i] * wc))
                {
                    best = d;
                    found = true;
                }
            }
        }
        return found ? best : float.PositiveInfinity;
    }

    /// <summary>The distance on screen from the pointer to the box's outline as projected (0 inside); 0 when a corner is behind the camera.</summary>
    private static float ScreenDistance(in ScreenView view, Vector3 min, Vector3 max, Vector2 pointer)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            // The bits of k choose the corner: k = 5 takes max.X, min.Y and max.Z.
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var p = view.Project(corner, out float depth);
            // Distance 0 keeps the box from being culled when its projection cannot be relied on.
            if (depth <= 0)
                return 0;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        // For a rectangle from (10, 10) to (20, 20) and a pointer at (23, 6), this gives (3, 4)
        // and so a distance of 5.
        var outside = Vector2.Max(Vector2.Max(lo - pointer, pointer - hi), Vector2.Zero);
        return outside.Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector3 origin, Vector3 inv, Vector3 min, Vector3 max, float limit, out float tEnter)
    {
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        // A negative direction component swaps the entry and exit planes, so they are sorted per
        // axis.
        var tmin = Vector3.Min(t0, t1);
        var tmax = Vector3.Max(t0, t1);
        // The floor of 0 and the cap at limit clip the ray, so boxes behind the origin or beyond
        // the best hit fail; an origin inside enters at 0.
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, limit));
        return tEnter <= tExit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Triangle(Vector3 origin, Vector3 dir, int i, out float t)
    {
        t = 0;
        var edge1 = e1[i];
        var edge2 = e2[i];
        var p = Vector3.Cross(dir, edge2);
        float det = Vector3.Dot(edge1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area. Taking the absolute value admits hits on both faces.
        if (MathF.Abs(det) < 1e-14f)
            return false;
        float invDet = 1f / det;
        var s = origin - v0[i];
        float u = Vector3.Dot(s, p) * invDet;
        // u and v are the hit's weights along the two edges; it lies inside when neither is
        // negative and their sum is at most 1.
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, edge1);
        float v = Vector3.Dot(dir, q) * invDet;
        if (v < 0f || u + v > 1f)
            return false;
        t = Vector3.Dot(edge2, q) * invDet;
        return t >= 0f;
    }
}
