using Meridian.Desktop;
using Meridian.Desktop.Demo;

// The demo globe (the world's countries) stands in for the game's scenes until they are plugged in here.
return DesktopHost.Run(args, DemoScene.Registry, DemoScene.Name);
