using System.Numerics;

namespace Meridian.Geography;

/// <summary>How far a point is from a country's nearest land, and in which direction it lies from there.</summary>
/// <param name="Kilometres">Along the surface; 0 on the country's own land.</param>
/// <param name="Nearest">The country's point nearest to the given one (the point itself when it is on the land), a unit vector.</param>
/// <param name="Direction">Where the given point lies as seen from <paramref name="Nearest"/>; null on the land itself.</param>
public readonly record struct NearestLand(double Kilometres, Vector3 Nearest, CompassPoint? Direction);

/// <summary>
/// Distances from points of the globe to a country's nearest land, measured on the sphere: 0 on the country's own
/// land (its top surface, holes excluded), otherwise the great-circle distance to the nearest point of its outline.
/// Built once per world; the outlines are the world's border lines at full detail.
/// </summary>
public sealed class LandDistance
{
    private readonly World world;
    private readonly List<Vector3[]>[] outlines;

    public LandDistance(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        outlines = new List<Vector3[]>[world.Countries.Count];
        for (int i = 0; i < outlines.Length; i++)
            outlines[i] = [];
        foreach (var line in world.Borders)
        {
            outlines[line.Left].Add(line.Points);
            if (line.Right >= 0 && line.Right != line.Left)
                outlines[line.Right].Add(line.Points);
        }
    }

    /// <summary>From <paramref name="point"/> (a direction from the globe's centre, any length) to <paramref name="country"/>'s nearest land.</summary>
    public NearestLand From(Vector3 point, CountryData country)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (country.Index >= outlines.Length || !ReferenceEquals(world.Countries[country.Index], country))
            throw new ArgumentException($"{country} is not a country of this world.", nameof(country));
        var p = GreatCircle.Unit(point);
        if (OnLand(p, country))
            return new NearestLand(0, p.ToVector3(1), null);

        double best = double.MaxValue;
        var nearest = p;
        foreach (var line in outlines[country.Index])
        {
            var a = GreatCircle.Unit(line[0]);
            for (int k = 1; k < line.Length; k++)
            {
                var b = GreatCircle.Unit(line[k]);
                double angle = GreatCircle.AngleToArc(p, a, b, out var foot);
                if (angle < best)
                    (best, nearest) = (angle, foot);
                a = b;
            }
        }
        if (best == double.MaxValue)
            return new NearestLand(0, p.ToVector3(1), null); // a country without an outline: nothing to measure to

        var at = nearest.ToVector3(1);
        return new NearestLand(best * GreatCircle.EarthRadiusKm, at, GreatCircle.Compass(at, p.ToVector3(1)));
    }

    /// <summary>True when the direction <paramref name="p"/> passes through one of the country's top-surface triangles.</summary>
    private static bool OnLand(Double3 p, CountryData country)
    {
        // A line through the centre that misses the bounding sphere (which holds every vertex) misses the land.
        var centre = new Double3(country.BoundsCenter.X, country.BoundsCenter.Y, country.BoundsCenter.Z);
        if ((centre - (p * Double3.Dot(p, centre))).Length > country.BoundsRadius * 1.0001)
            return false;

        const float topRadius = (World.LandRadius + World.OceanRadius) / 2;
        foreach (var chunk in country.Meshes)
        {
            var positions = chunk.Positions;
            var indices = chunk.Indices;
            for (int i = 0; i < indices.Length; i += 3)
            {
                Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
                // The coast's walls stand edge-on to the centre and hold no land of their own.
                if (a.LengthSquared() < topRadius * topRadius || b.LengthSquared() < topRadius * topRadius || c.LengthSquared() < topRadius * topRadius)
                    continue;
                if (Inside(p, new Double3(a.X, a.Y, a.Z), new Double3(b.X, b.Y, b.Z), new Double3(c.X, c.Y, c.Z)))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether the ray along p meets the triangle (counter-clockwise seen from outside).</summary>
    private static bool Inside(Double3 p, Double3 a, Double3 b, Double3 c) =>
        Double3.Dot(Double3.Cross(a, b), p) >= 0 && Double3.Dot(Double3.Cross(b, c), p) >= 0 && Double3.Dot(Double3.Cross(c, a), p) >= 0
        && Double3.Dot(a, p) > 0;
}
