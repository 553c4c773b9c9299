using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// What every load of a scene shares: the world's countries with their engine meshes and picking hierarchies,
/// the ocean and the border lines. Built once per run; scenes are rebuilt from it in milliseconds. Their colours are
/// the <see cref="Appearance"/>'s.
/// </summary>
public sealed class GameAssets
{
    private GameAssets(World world)
    {
        World = world;
        CountryMeshes = world.Countries.Select(c => new LevelsOfDetail<Mesh>(ToMeshes(c, c.Meshes, ""), ToMeshes(c, c.FarMeshes, " far"), FarFromUnitsPerPixel)).ToArray();
        // The picking hierarchies are built on the thread pool while the host opens its window; the first scene waits for them.
        var meshes = CountryMeshes;
        bvhs = Task.Run(() =>
        {
            var built = new Bvh[meshes.Count];
            Parallel.For(0, meshes.Count, i => built[i] = Bvh.Build(meshes[i]));
            return built;
        });
        Decks = new CountryDecks(world, Catalogue.Playable);
        distances = new Lazy<LandDistance>(() => new LandDistance(world));
        // The rings of the countries that are asked, found beside the picking hierarchies.
        var asked = Decks.Deck(Region.World).ToHashSet();
        spots = Task.Run(() =>
        {
            var found = new (TapSpot[], float)[world.Countries.Count];
            Parallel.For(0, found.Length, i => found[i] = asked.Contains(i) ? LandSpots.Of(world.Countries[i]) : ([], 0));
            return found;
        });
        var sphere = SphereMesh.Build(64, 32, World.OceanRadius);
        Ocean = new Mesh(sphere.Positions, sphere.Normals, sphere.Indices, "ocean");
        Borders = Lines(world, shared: true);
        Coasts = Lines(world, shared: false);
    }

    /// <summary>
    /// The far meshes and lines stand in for the close ones while a pixel spans this much of the unit globe or more:
    /// there the far level's outlines are within <see cref="MeshDetail.FarMaxErrorPixels"/> of a pixel of the close ones.
    /// </summary>
    public static readonly float FarFromUnitsPerPixel = (float)(MeshDetail.FarPixelDegrees * Math.PI / 180);

    public World World { get; }

    /// <summary>Each country's close meshes (what its collider holds), with its far meshes for drawing far views.</summary>
    public IReadOnlyList<LevelsOfDetail<Mesh>> CountryMeshes { get; }
    /// <summary>Each country's picking hierarchy over its close meshes.</summary>
    public Bvh[] CountryBvhs => bvhs.Result;

    private readonly Task<Bvh[]> bvhs;

    /// <summary>
    /// Each country's places to ring while its land is small on screen, and the radius of its largest piece of land:
    /// no places for a country no deck asks.
    /// </summary>
    public (TapSpot[] Spots, float PieceRadius)[] CountrySpots => spots.Result;

    private readonly Task<(TapSpot[], float)[]> spots;
    public Mesh Ocean { get; }
    public IReadOnlyList<Vector3[]> Borders { get; }
    public IReadOnlyList<Vector3[]> Coasts { get; }

    /// <summary>How far a tapped point lies from a country's land; built at its first use.</summary>
    public LandDistance Distances => distances.Value;

    private readonly Lazy<LandDistance> distances;

    /// <summary>Which countries each region's deck asks, and their catalogue keys.</summary>
    public CountryDecks Decks { get; }

    /// <summary>The assets of a world that the host has read (from its outline file or its mesh cache).</summary>
    public static GameAssets From(World world) => new(world);

    private static Mesh[] ToMeshes(CountryData c, IReadOnlyList<MeshChunk> chunks, string level) =>
        chunks.Select((m, i) => new Mesh(m.Positions, m.Normals, m.Indices, $"{c.DisplayName}{level}#{i}")).ToArray();

    private static LevelsOfDetail<Vector3[]> Lines(World world, bool shared) =>
        new([.. world.Borders.Where(b => b.Shared == shared).Select(b => b.Points)],
            [.. world.FarBorders.Where(b => b.Shared == shared).Select(b => b.Points)],
            FarFromUnitsPerPixel);
}
