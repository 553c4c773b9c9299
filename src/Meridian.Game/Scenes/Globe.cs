using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>The parts of a globe scene that the game and the practice scene share.</summary>
internal sealed class GlobeParts
{
    public required Camera Camera;
    public required SceneObject Globe;
    public required SceneObject Ocean;
    public required SceneObject Outline;
    /// <summary>Every land object of the globe, by its index in the world: the lock list of every tap.</summary>
    public required SceneObject[] Countries;

    /// <summary>The land objects that are countries (not land without a state): each has a question record.</summary>
    public required List<SceneObject> AllCountries;
}

internal static class GlobeBuilder
{
    /// <summary>The name of the globe's object in every globe scene.</summary>
    public const string GlobeName = "Globe";

    /// <summary>World scale of the globe once it has grown in.</summary>
    public const float GlobeScale = 2f;

    /// <summary>The camera looks at the globe from −z; the marker's fixed depth (−5) lies between them.</summary>
    public static Camera Camera(Scene scene)
    {
        var o = scene.CreateObject("Main Camera");
        o.LocalPosition = new Vector3(0, 0, -10);
        return o.AddComponent(new Camera { Orthographic = true, OrthographicSize = 2.55f, Near = 0.1f, Far = 40f });
    }

    /// <summary>A rotation that shows the given longitude and latitude at the centre of the view.</summary>
    public static Quaternion Facing(float lon, float lat) =>
        Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -lon * MathF.PI / 180f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lat * MathF.PI / 180f));

    /// <summary>The camera, the globe object with the ocean and every country object (look and collider), and the outline effect.</summary>
    public static GlobeParts Build(Scene scene, GameAssets assets, Appearance look)
    {
        var camera = Camera(scene);
        var globe = scene.CreateObject(GlobeName);
        globe.LocalRotation = Facing(15, 30);
        globe.LocalScale = GlobeScale;

        var ocean = scene.CreateObject("Ocean", globe);
        ocean.AddComponent(new MeshRenderer { Meshes = [assets.Ocean], Material = look.Ocean, BoundsRadius = float.PositiveInfinity });
        // A click on the sea just off a country that is asked answers for that country; small ones get a ring.
        ocean.AddComponent(new SphereCollider { Radius = World.OceanRadius, HandsOnNearTaps = true });
        var nearTaps = globe.AddComponent(new NearTaps { ReachPixels = Rules.TapReachPixels, RingBelowPixels = Rules.RingBelowPixels });
        look.Bind(scene, t => nearTaps.RingColor = t.Ring);
        var asked = assets.Decks.Deck(Region.World).ToHashSet();

        var countries = new SceneObject[assets.World.Countries.Count];
        foreach (var c in assets.World.Countries)
        {
            var o = scene.CreateObject(c.DisplayName, globe);
            o.AddComponent(new MeshRenderer
            {
                Meshes = assets.CountryMeshes[c.Index],
                Material = look.LandFor(c),
                BoundsCenter = c.BoundsCenter,
                BoundsRadius = c.BoundsRadius,
            });
            o.AddComponent(new MeshCollider()).SetBvh(assets.CountryBvhs[c.Index]);
            o.AddComponent(new CountryFacts { Country = c, Key = assets.Decks.RowOf(c.Index)?.Key });
            if (asked.Contains(c.Index))
            {
                var (spots, piece) = assets.CountrySpots[c.Index];
                o.AddComponent(new NearTapTarget { Spots = spots, PieceRadius = piece });
            }
            countries[c.Index] = o;
        }

        var outline = scene.CreateObject("Outline Effect");
        var outlines = outline.AddComponent(new OutlineEffect { Follow = globe, Lines = assets.Borders, CoastLines = assets.Coasts });
        look.Bind(scene, t =>
        {
            outlines.Color = t.Border;
            outlines.CoastColor = t.Coast;
        });
        return new GlobeParts
        {
            Camera = camera,
            Globe = globe,
            Ocean = ocean,
            Outline = outline,
            Countries = countries,
            AllCountries = [.. assets.World.Countries.Where(c => !c.NoState).Select(c => countries[c.Index])],
        };
    }
}
