using Meridian.Desktop;
using Meridian.Desktop.Services;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

return DesktopHost.Run(args, context =>
{
    var assets = GameAssets.From(WorldFiles.Load(World.DefaultPath, context.CacheDirectory));
    // The flag questions' pictures are read one at a time in play; a pack missing or cut short is named now.
    Meridian.Desktop.Rendering.FlagPictures.CheckPacks(Meridian.Desktop.Rendering.FlagPictures.DefaultFolder, Meridian.Game.Kinds.FlagAtlas.BuiltIn);
    var settings = new GameSettings(context.Settings);
    var allTexts = Languages.All.SelectMany(GameTexts.Written).Concat(Feedback.All).Append(Meridian.Game.Daily.DailyRound.Squares);
    // A script's clicks are checked against the buttons of scenes built for that alone, before anything is written.
    return new GameContent(GameScenes.Registry(assets, settings),
        steps => ScriptedPlay.Parse(steps, assets.World, () => ScriptedPlay.ButtonsOf(GameScenes.Registry(assets, new GameSettings(context.Settings)), settings.Texts)).Feed,
        settings.Texts, settings, allTexts);
}, GameScenes.Boot);
