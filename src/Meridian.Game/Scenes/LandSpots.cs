using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// Where a country's rings go while its land is small on screen: round its islands and shores, pieces less than
/// <see cref="JoinDegrees"/> apart taken as one while together they span at most <see cref="SpotDegrees"/> (so an
/// island chain gets a ring round each group, not one round the ocean); and the size of its largest piece, which
/// decides whether it is small. A country with a piece too large ever to need a ring has none.
/// </summary>
internal static class LandSpots
{
    /// <summary>Pieces of land closer than this (degrees of arc) share one ring...</summary>
    public const float JoinDegrees = 1f;

    /// <summary>...while the spot they make spans at most this (degrees of arc; about 12 px at the default zoom).</summary>
    public const float SpotDegrees = 2.5f;

    /// <summary>
    /// A piece wider than this (degrees of arc, about 280 km) is several pixels across at the farthest zoom, so its
    /// country is never ringed.
    /// </summary>
    public const float NeverRingedDegrees = 2.5f;

    private static readonly float Join = JoinDegrees * MathF.PI / 180f * World.LandRadius;
    private static readonly float Span = SpotDegrees * MathF.PI / 180f * World.LandRadius;
    private static readonly float Never = NeverRingedDegrees * MathF.PI / 180f * World.LandRadius;

    /// <summary>The spots to ring and the radius of the largest piece, in the globe's local units.</summary>
    public static (TapSpot[] Spots, float PieceRadius) Of(CountryData country)
    {
        var pieces = new List<List<Vector3>>();
        foreach (var chunk in country.Meshes)
            Pieces(chunk, pieces);

        var spots = pieces.Select(Spot).ToList();
        float largest = spots.Count == 0 ? 0 : spots.Max(s => s.Radius);
        if (spots.Count == 0 || 2 * largest > Never)
            return ([], largest);

        // Join pieces that lie close, until no two spots do.
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < pieces.Count && !joined; i++)
            {
                for (int j = i + 1; j < pieces.Count && !joined; j++)
                {
                    if (Vector3.Distance(spots[i].Centre, spots[j].Centre) - spots[i].Radius - spots[j].Radius > Join)
                        continue;
                    var together = Spot([.. pieces[i], .. pieces[j]]);
                    if (2 * together.Radius > Span)
                        continue;
                    pieces[i].AddRange(pieces[j]);
                    pieces.RemoveAt(j);
                    spots.RemoveAt(j);
                    spots[i] = together;
                    joined = true;
                }
            }
        }
        return ([.. spots], largest);
    }

    /// <summary>The points of each connected piece of a chunk's top surface (the triangles at land height, not the coast walls).</summary>
    private static void Pieces(MeshChunk chunk, List<List<Vector3>> into)
    {
        var parent = Enumerable.Range(0, chunk.Positions.Length).ToArray();
        int Root(int i)
        {
            while (parent[i] != i)
                i = parent[i] = parent[parent[i]];
            return i;
        }
        bool OnTop(int i) => MathF.Abs(chunk.Positions[i].Length() - World.LandRadius) < 1e-4f;

        var used = new bool[chunk.Positions.Length];
        var idx = chunk.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (!OnTop(a) || !OnTop(b) || !OnTop(c))
                continue;
            used[a] = used[b] = used[c] = true;
            parent[Root(b)] = Root(a);
            parent[Root(c)] = Root(a);
        }
        var byRoot = new Dictionary<int, List<Vector3>>();
        for (int i = 0; i < used.Length; i++)
        {
            if (!used[i])
                continue;
            int root = Root(i);
            if (!byRoot.TryGetValue(root, out var points))
                byRoot[root] = points = [];
            points.Add(chunk.Positions[i]);
        }
        into.AddRange(byRoot.Values);
    }

    /// <summary>A spot on the land over the middle of the points, with the radius that holds them all.</summary>
    private static TapSpot Spot(List<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points)
            sum += p;
        var up = Vector3.Normalize(sum);
        var centre = up * World.LandRadius;
        float radius = 0;
        foreach (var p in points)
            radius = MathF.Max(radius, Vector3.Distance(p, centre));
        return new TapSpot(centre, radius, up);
    }
}
