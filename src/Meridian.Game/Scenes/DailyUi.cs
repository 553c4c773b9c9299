using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Daily;
using Meridian.Game.Kinds;

namespace Meridian.Game.Scenes;

/// <summary>The game scene's parts for the daily round: the menu's button with its line, the badge, the result window.</summary>
internal static class DailyUi
{
    /// <summary>The result window's keys: Copy, and Menu as in every window.</summary>
    public static readonly Key CopyKey = Key.Of('C');

    /// <summary>The Daily button on the menu, with the days played in a row beside it.</summary>
    public static (Button Button, TextLabel Line) MenuButton(UiKit ui, SceneObject menu, Action play)
    {
        var button = ui.Button("Daily", menu, Anchor.BottomLeft, new(216, -88), new(180, 52), "menu.daily", play, t => t.Accent, 22);
        var line = ui.Label("Daily Line", menu, Anchor.BottomLeft, new(408, -96), new(300, 36), null, 18, t => t.TextDim, TextAlign.Left);
        return (button, line);
    }

    /// <summary>The daily round's badge in the question's corner, where a region's name shows.</summary>
    public static SceneObject Badge(UiKit ui, SceneObject hud)
    {
        var badge = ui.Panel("Daily Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), t => t.Note, active: false);
        ui.Label("Badge Text", badge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, "daily.badge", 24);
        return badge;
    }

    /// <summary>
    /// The daily round's component with its result window: the score, the line to share and the days in a row, with
    /// Copy and Menu.
    /// </summary>
    public static DailyPlay Build(UiKit ui, SceneObject canvas, RandomCountry decks, GlobeParts parts, GameAssets assets, Action menu)
    {
        var (window, score) = ui.Window(canvas, "Daily Result", "daily", t => t.Accent);
        var size = UiKit.WindowSize + new Vector2(0, 34);
        window.Require<UiRect>().Size = size;
        var line = ui.Label("Result Line", window, Anchor.Top, new(0, 136), new(size.X - 40, 28), null, 19);
        line.MinFontSize = 13;
        var days = ui.Label("Days In A Row", window, Anchor.Top, new(0, 164), new(size.X - 40, 24), null, 17, t => t.TextDim);
        var play = canvas.AddComponent(new DailyPlay
        {
            Decks = decks,
            Globe = parts.Globe,
            Countries = assets.World.Countries.ToDictionary(c => c.Id, c => parts.Countries[c.Index], StringComparer.Ordinal),
            Askable = DailyRound.AskableWith(FlagAtlas.BuiltIn),
            Window = window,
            Score = score,
            Line = line,
            Days = days,
            OutlineEffect = parts.Outline,
        });
        ui.ButtonRow(window, new RowButton("Menu", "button.menu", menu, t => t.Panel, GameScene.MenuKey), new RowButton("Copy", "daily.copy", play.Copy, t => t.Accent, CopyKey));
        play.CopyLabel = window.Children.Single(c => c.Name == "Copy").Require<TextLabel>();
        decks.dailyDoneWindow = window;
        return play;
    }
}
