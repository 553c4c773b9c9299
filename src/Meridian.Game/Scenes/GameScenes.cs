using Meridian.Engine;

namespace Meridian.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Game = "Game";
    public const string HowToPlay = "HowToPlay";

    public static SceneRegistry Registry(GameAssets assets) => new SceneRegistry()
        .Register(Boot, BootScene.Build)
        .Register(Game, scene => GameScene.Build(scene, assets))
        .Register(HowToPlay, scene => HowToPlayScene.Build(scene, assets));
}

/// <summary>Loads the progress and passes straight on to the game.</summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        var progress = scene.CreateObject("Progress");
        progress.AddComponent<ProgressManager>();
        progress.AddComponent(new Loading { levelName = GameScenes.Game });
        new UiKit(scene).Label("Loading", null, Anchor.Center, System.Numerics.Vector2.Zero, new(400, 60), "Meridian", 48);
    }
}
