using Meridian.Desktop;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

return DesktopHost.Run(args, context =>
{
    var assets = GameAssets.Load(World.DefaultPath);
    var settings = new GameSettings(context.Settings);
    var allTexts = Languages.All.Select(GameTexts.For).SelectMany(t => t.OwnKeys.Select(k => t[k])).Concat(Feedback.All);
    return new GameContent(GameScenes.Registry(assets, settings), steps => ScriptedPlay.Parse(steps, assets.World).Feed, settings.Texts, settings, allTexts);
}, GameScenes.Boot);
