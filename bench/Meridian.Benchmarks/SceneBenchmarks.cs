using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Benchmarks;

/// <summary>
/// The real game scene headless: one frame in the middle of a question, one pick through the camera, and the help for
/// tiny countries (the rings of a view of the Caribbean, and a click on the sea just off Grenada), to be read against
/// the pick measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private Runtime runtime = null!;
    private Ray[] rays = null!;
    private int next;
    private NearTaps help = null!;
    private readonly List<TapRing> rings = [];
    private Vector2 offGrenada;

    [GlobalSetup]
    public void Setup()
    {
        var assets = BenchAssets.Load();
        runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(assets), Texts = GameTexts.English });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 60f);
        var decks = runtime.Scene.FindAll<RandomCountry>().Single();
        decks.EuropeTrue();
        decks.NextCountry();
        // Past the start sequence: the countdown runs, the typewriter has finished, the board is in play.
        for (int i = 0; i < 60 * 8; i++)
            runtime.Step(1f / 60f);
        var camera = runtime.Scene.MainCamera!;
        var rng = new Random(5);
        rays = new Ray[1024];
        for (int i = 0; i < rays.Length; i++)
            rays[i] = camera.ScreenPointToRay(new Vector2(440 + rng.Next(400), 160 + rng.Next(400)));

        // The Caribbean in the middle of the view, its islands ringed; 5 px west of Grenada's land is the sea.
        var globe = decks.SceneObject;
        globe.Require<GlobeRotation>().Enabled = false;
        var grenada = assets.World.FindByName("Grenada")!;
        var (lon, lat) = SphereCoords.ToLonLat(grenada.RepresentativePoint);
        globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
        help = runtime.Scene.FindAll<NearTaps>().Single();
        var west = grenada.Meshes.SelectMany(m => m.Positions).Select(p => camera.WorldToScreenPoint(Vector3.Transform(p, globe.WorldMatrix))).MinBy(p => p.X);
        offGrenada = west - new Vector2(5, 0);
        help.Rings(camera, rings);
        if (rings.Count == 0 || runtime.Scene.Physics.TapTarget(camera, offGrenada)?.Name != "Grenada")
            throw new InvalidOperationException("the view of the Caribbean has no rings, or the click off Grenada does not reach it");
    }

    [Benchmark]
    public int RingsOfTheCaribbean()
    {
        help.Rings(runtime.Scene.MainCamera!, rings);
        return rings.Count;
    }

    [Benchmark]
    public SceneObject? TapOffGrenada() => runtime.Scene.Physics.TapTarget(runtime.Scene.MainCamera!, offGrenada);

    [Benchmark]
    public void GameSceneFrame() => runtime.Step(1f / 60f);

    [Benchmark]
    public bool PickOverEveryCountry() => runtime.Scene.Physics.Raycast(rays[next++ & 1023], out _);
}
