using Meridian.Desktop;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

return DesktopHost.Run(args, _ =>
{
    var assets = GameAssets.Load(World.DefaultPath);
    return new GameContent(GameScenes.Registry(assets), steps => ScriptedPlay.Parse(steps, assets.World).Feed, GameTexts.English);
}, GameScenes.Boot);
