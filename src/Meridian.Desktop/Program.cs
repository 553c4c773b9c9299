using Meridian.Desktop;
using Meridian.Game.Scenes;
using Meridian.Geography;

return DesktopHost.Run(args, _ => GameScenes.Registry(GameAssets.Load(World.DefaultPath)), GameScenes.Boot);
