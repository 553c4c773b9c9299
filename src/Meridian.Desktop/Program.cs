using Meridian.Desktop;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

return DesktopHost.Run(args, _ =>
{
    var assets = GameAssets.Load(World.DefaultPath);
    // A script's clicks are checked against the buttons of scenes built for that alone, before anything is written.
    return new GameContent(GameScenes.Registry(assets),
        steps => ScriptedPlay.Parse(steps, assets.World, () => ScriptedPlay.ButtonsOf(GameScenes.Registry(assets), GameTexts.English)).Feed,
        GameTexts.English);
}, GameScenes.Boot);
