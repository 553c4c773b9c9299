using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Benchmarks;

/// <summary>The real game scene headless: one frame in the middle of a question, and one pick through the camera.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private Runtime runtime = null!;
    private Ray[] rays = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var assets = GameAssets.Load(World.DefaultPath);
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
    }

    [Benchmark]
    public void GameSceneFrame() => runtime.Step(1f / 60f);

    [Benchmark]
    public bool PickOverEveryCountry() => runtime.Scene.Physics.Raycast(rays[next++ & 1023], out _);
}
