using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// What every load of a scene shares: the world's countries with their engine meshes and picking hierarchies,
/// the ocean, the border lines and the materials. Built once per run; scenes are rebuilt from it in milliseconds.
/// </summary>
public sealed class GameAssets
{
    private GameAssets(World world)
    {
        World = world;
        CountryMeshes = world.Countries.Select(ToMeshes).ToArray();
        CountryBvhs = new Bvh[CountryMeshes.Count];
        Parallel.For(0, CountryMeshes.Count, i => CountryBvhs[i] = Bvh.Build(CountryMeshes[i]));
        var sphere = SphereMesh.Build(96, 64, World.OceanRadius);
        Ocean = new Mesh(sphere.Positions, sphere.Normals, sphere.Indices, "ocean");
        LandMaterials = Palette.Land.Select((c, i) => new Material($"land{i}", c)).ToArray();
        Borders = world.Borders.Where(b => b.Shared).Select(b => b.Points).ToArray();
        Coasts = world.Borders.Where(b => !b.Shared).Select(b => b.Points).ToArray();
        ByCatalogueKey = world.Countries.Where(c => c.CatalogueKey != null).ToDictionary(c => c.CatalogueKey!, c => c.Index);
    }

    public World World { get; }
    public IReadOnlyList<Mesh[]> CountryMeshes { get; }
    public Bvh[] CountryBvhs { get; }
    public Mesh Ocean { get; }
    public Material[] LandMaterials { get; }
    public Material OceanMaterial { get; } = new("ocean", Palette.Ocean);
    public Material Grey { get; } = new("grey", Palette.Grey);
    public Material Green { get; } = new("green", Palette.Green);
    public Material Orange { get; } = new("orange", Palette.Orange);
    public Material Red { get; } = new("red", Palette.Red);
    public IReadOnlyList<Vector3[]> Borders { get; }
    public IReadOnlyList<Vector3[]> Coasts { get; }
    public IReadOnlyDictionary<string, int> ByCatalogueKey { get; }

    public static GameAssets Load(string geographyPath) => new(World.Load(geographyPath));

    public static GameAssets From(World world) => new(world);

    public Material LandMaterial(CountryData c) => LandMaterials[c.ColorIndex % LandMaterials.Length];

    private static Mesh[] ToMeshes(CountryData c) =>
        c.Meshes.Select((m, i) => new Mesh(m.Positions, m.Normals, m.Indices, $"{c.DisplayName}#{i}")).ToArray();
}
