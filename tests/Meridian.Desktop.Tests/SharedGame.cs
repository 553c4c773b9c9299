using Meridian.Game.Scenes;
using Meridian.Desktop.Services;
using Meridian.Geography;

namespace Meridian.Desktop.Tests;

/// <summary>The real world, built once for the desktop tests that play or measure the game's own scenes.</summary>
internal static class SharedGame
{
    // The mesh cache stays beside the tests, out of the user's cache folder.
    private static readonly Lazy<GameAssets> Lazy = new(() => GameAssets.From(WorldFiles.Load(World.DefaultPath, Path.Join(AppContext.BaseDirectory, "world-cache"))));

    public static GameAssets Assets => Lazy.Value;
}
