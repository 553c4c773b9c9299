using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Demo;

/// <summary>One country of the demo: its look, its picking hierarchy and its place.</summary>
public sealed record DemoCountry(string Name, Mesh[] Meshes, Bvh Bvh, int ColorIndex, Vector3 BoundsCenter, float BoundsRadius);

/// <summary>The countries, ocean and lines that every load of the demo scene shares: built once per run.</summary>
public sealed class DemoCountries
{
    private DemoCountries(IReadOnlyList<DemoCountry> all, IReadOnlyList<Vector3[]> borders, IReadOnlyList<Vector3[]> coasts, float lon, float lat)
    {
        All = all;
        Borders = borders;
        Coasts = coasts;
        StartLongitude = lon;
        StartLatitude = lat;
    }

    public IReadOnlyList<DemoCountry> All { get; }
    public IReadOnlyList<Vector3[]> Borders { get; }
    public IReadOnlyList<Vector3[]> Coasts { get; }
    public Mesh Ocean { get; } = DemoMeshes.Sphere();

    /// <summary>The turn (degrees about the axis, then tilt) that the globe starts with.</summary>
    public float StartLongitude { get; }
    public float StartLatitude { get; }

    public static readonly (string Name, float Lat, float Lon, float Radius)[] BlobPlaces =
    [
        ("Côte d'Ivoire", 6, -4, 11), ("São Tomé", -14, 22, 9), ("Curaçao", 16, -36, 10), ("Åland", 40, 8, 12),
        ("Réunion", -36, -18, 9), ("Türkiye", 30, 38, 10), ("Ísland", 62, -30, 8), ("Česko", -4, 52, 9),
        ("Zürich", 22, 150, 14), ("Gdańsk", -40, 170, 12), ("Øresund", 48, -120, 15), ("Málaga", -20, -150, 10),
        ("Ærø", -62, 80, 13), ("Košice", 70, 120, 11),
    ];

    /// <summary>A dozen procedural blobs with accented names, their outlines as borders.</summary>
    public static DemoCountries Blobs()
    {
        var all = new List<DemoCountry>();
        var borders = new List<Vector3[]>();
        for (int i = 0; i < BlobPlaces.Length; i++)
        {
            var (name, lat, lon, radius) = BlobPlaces[i];
            var patch = DemoMeshes.Blob(name, lat, lon, radius, seed: 100 + i);
            all.Add(new DemoCountry(name, [patch.Mesh], Bvh.Build([patch.Mesh]), i, patch.BoundsCenter, patch.BoundsRadius));
            borders.Add(patch.Outline);
        }
        return new DemoCountries(all, borders, [], -20f, -14f);
    }
}
