using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Game = "Game";
    public const string HowToPlay = "HowToPlay";
    public const string YourMap = "YourMap";

    /// <param name="assets">The world and its meshes.</param>
    /// <param name="look">The theme the scenes are drawn in, kept from one scene to the next; the standard theme without one.</param>
    public static SceneRegistry Registry(GameAssets assets, Appearance? look = null) => Registry(assets, new GameSettings(look: look));

    /// <param name="assets">The world and its meshes.</param>
    /// <param name="settings">The player's settings, kept from one scene to the next, with the theme the scenes are drawn in.</param>
    /// <remarks>The registry also keeps the round being played from one load of the game scene to the next, so that the
    /// menu a round goes back to can sum it up.</remarks>
    public static SceneRegistry Registry(GameAssets assets, GameSettings settings)
    {
        var rounds = new Rounds();
        var start = new MenuStart();
        return new SceneRegistry()
            .Register(Boot, scene => BootScene.Build(scene, settings.Look))
            .Register(Game, scene => GameScene.Build(scene, assets, settings, rounds, start))
            .Register(YourMap, scene => YourMapScene.Build(scene, assets, settings))
            .Register(HowToPlay, scene => HowToPlayScene.Build(scene, assets, settings, start));
    }
}

/// <summary>Where the next load of the game scene opens: at the idle menu, or at the region panel (practice's "Play for real").</summary>
internal sealed class MenuStart
{
    private bool regions;

    /// <summary>The next load of the game scene opens at the region panel.</summary>
    public void AtRegions() => regions = true;

    /// <summary>Whether this load opens at the region panel; the load after it opens at the idle menu again.</summary>
    public bool TakeRegions()
    {
        bool was = regions;
        regions = false;
        return was;
    }
}

/// <summary>Loads the progress and passes straight on to the game.</summary>
internal static class BootScene
{
    public static void Build(Scene scene, Appearance look)
    {
        var progress = scene.CreateObject("Progress");
        progress.AddComponent(new ProgressManager { mendRegions = true });
        progress.AddComponent(new Loading { levelName = GameScenes.Game });
        new UiKit(scene, look).Label("Loading", null, Anchor.Center, System.Numerics.Vector2.Zero, new(400, 60), "boot.title", 48);
    }
}
