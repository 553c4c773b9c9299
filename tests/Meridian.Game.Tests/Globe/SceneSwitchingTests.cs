/*
 * Checks that CheckMode opens panels according to the mode flags on RandomCountry, and that
 * Loading and LoadLevel change the scene by name. The panel test builds its objects in a
 * TestWorld. The two scene tests register small scenes in a SceneRegistry and drive a Runtime,
 * stepping it after a request before they read the current scene's name.
 */
using Meridian.Engine;

namespace Meridian.Game.Tests.Globe;

public class SceneSwitchingTests
{
    [Theory]
    [InlineData(new Region[0], new Region[0])]
    [InlineData(new[] { Region.Asia }, new[] { Region.Asia })]
    [InlineData(new[] { Region.Europe, Region.World }, new[] { Region.Europe, Region.World })]
    public void CheckMode_shows_the_panel_of_every_set_mode_once_at_start(Region[] set, Region[] shown)
    {
        var w = new TestWorld();
        var globe = w.Object("globe");
        var decks = globe.AddComponent<RandomCountry>();
        // Flag returns a reference to the mode's field, so the assignment sets that field.
        foreach (var r in set)
            decks.Flag(r) = true;
        // The panels start hidden and are listed in the order of the Region values, so a data row
        // must name the shown ones in that order.
        var panels = Enum.GetValues<Region>().ToDictionary(r => r, r => w.Object(r.ToString(), active: false));
        var check = w.Object("check").AddComponent(new CheckMode
        {
            globe = globe,
            NorthAmericaMode = panels[Region.NorthAmerica],
            SouthAmericaMode = panels[Region.SouthAmerica],
            EuropeMode = panels[Region.Europe],
            AsiaMode = panels[Region.Asia],
            AfricaMode = panels[Region.Africa],
            WorldMode = panels[Region.World],
        });
        w.Step();
        Assert.Equal(shown, panels.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        // A mode chosen later does not change the panels.
        decks.africa = true;
        w.Step();
        Assert.False(panels[Region.Africa].ActiveSelf);
    }

    [Fact]
    public void Loading_passes_on_to_its_scene_and_LoadLevel_opens_one_by_name()
    {
        var registry = new SceneRegistry()
            .Register("Boot", s => s.CreateObject("boot").AddComponent(new Loading { levelName = "Game" }))
            .Register("Game", s => s.CreateObject("menu").AddComponent(new LoadLevel { levelName = "HowToPlay" }))
            .Register("HowToPlay", _ => { });
        var runtime = new Runtime(new RuntimeOptions { Scenes = registry });
        runtime.LoadSceneNow("Boot");
        // Loading asks for its scene without being called, so one step is enough; LoadLevel waits
        // for Load.
        runtime.Step(0.01f);
        Assert.Equal("Game", runtime.Scene.Name);
        runtime.Step(0.01f);
        // The menu object is looked up through the current scene because it exists only once Game
        // has been built.
        runtime.Scene.Find("menu")!.GetComponent<LoadLevel>()!.Load();
        runtime.Step(0.01f);
        Assert.Equal("HowToPlay", runtime.Scene.Name);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_current_scene_keeps_running()
    {
        var log = new ListLog();
        var registry = new SceneRegistry().Register("Game", s => s.CreateObject("menu").AddComponent(new LoadLevel { levelName = "Nowhere" }));
        var runtime = new Runtime(new RuntimeOptions { Scenes = registry, Log = log });
        runtime.LoadSceneNow("Game");
        runtime.Step(0.01f);
        runtime.Scene.Find("menu")!.GetComponent<LoadLevel>()!.Load();
        runtime.Step(0.01f);
        Assert.Equal("Game", runtime.Scene.Name);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }
}
