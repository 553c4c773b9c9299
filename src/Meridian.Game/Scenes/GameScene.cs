using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// The game scene: the idle menu over a slowly turning globe, the mode panel, the questions with their
/// countdown and typed names, the result windows and the completion window.
/// </summary>
internal static class GameScene
{
    public static void Build(Scene scene, GameAssets assets)
    {
        var ui = new UiKit(scene);
        var parts = GlobeBuilder.Build(scene, assets);
        var globe = parts.Globe;

        // The marker is a child of the globe, so that it stays on the tapped country when the globe is turned.
        var marker = scene.CreateObject("Tap Marker", globe);
        marker.AddComponent(new Sprite { Color = Palette.Marker, Size = 20 });
        marker.SetActive(false);
        parts.Ocean.AddComponent(new EarthMarker { marker = marker });
        var (game, decks) = SceneParts.QuestionGlobe(globe, spinAfterDrag: 30f);
        // In the menus the sphere takes every click, so that a click on a country while the player chooses a region
        // does not answer a question nobody asked (greying the board); the first question's start turns it off.
        globe.Require<SphereCollider>().Enabled = true;

        // The progress object: loads the counters and performs every increment.
        var progress = scene.CreateObject("Progress");
        progress.AddComponent<ProgressManager>();
        var coins = progress.AddComponent<AddCoins>();

        // The interface, in drawing order: question panels, countdown, menus, then the windows on top.
        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "Spinning the globe…", false, "Click the country on the globe. Drag to turn it, scroll to zoom.");
        Badges(ui, q.Hud, q.Hud.AddComponent(new CheckMode { globe = globe }));
        var reload = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Menu Button", q.Hud, Anchor.BottomLeft, new(24, -24), new(120, 48), "Menu", reload.Load, Palette.PanelBack, 22);

        var menu = ui.Rect("Menu", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label("Title", menu, Anchor.TopLeft, new(40, 36), new(330, 80), "Meridian", 64, align: TextAlign.Left);
        ui.Label("Subtitle", menu, Anchor.TopLeft, new(42, 116), new(330, 30), "Find the country on the globe", 22, Palette.TextDim, TextAlign.Left);
        ui.Label("Subtitle 2", menu, Anchor.TopLeft, new(42, 146), new(330, 30), "before the clock runs out.", 22, Palette.TextDim, TextAlign.Left);
        ui.Label("Drag Hint", menu, Anchor.Bottom, new(0, -40), new(700, 44), "Drag the globe to start", 30, Palette.Accent);
        var howTo = menu.AddComponent(new LoadLevel { levelName = GameScenes.HowToPlay });
        ui.Button("How To Play", menu, Anchor.BottomLeft, new(24, -24), new(180, 52), "How to play", howTo.Load, Palette.PanelBack, 22);
        CoinsLabel(ui, menu);

        var modes = ModePanel(ui, canvas, decks);
        var windows = ResultWindows.Build(ui, canvas);
        var (completed, completedName) = ui.Window(canvas, "Region complete", "You found every country of", Palette.Accent);
        var board = new QuestionBoard(globe, marker, q, windows, parts.Outline);

        // Every country: its tap handling, record and neighbours, and its recorder (disabled until the country is found).
        foreach (var c in assets.World.Countries)
        {
            var o = parts.Countries[c.Index];
            if (SceneParts.DressCountry(o, c, parts, board, assets.Looks, q.Hint) != null)
                o.AddComponent<CountryPrefs>().Wire(globe, progress, assets.Decks.RowOf(c.Index)?.Key);
        }

        decks.counrtiesReset = parts.AllCountries;
        foreach (var info in Regions.All)
            decks.Deck(info.Region).AddRange(assets.Decks.Deck(info.Region).Select(i => parts.Countries[i]));

        game.Wire(board);
        decks.Wire(board, completed, completedName);

        var replay = canvas.AddComponent<ReplayGame>().Wire(board);
        ui.Label("Reward", windows.Win100, Anchor.TopRight, new(-22, 14), new(120, 36), "+10 coins", 20, Palette.Text, TextAlign.Right);
        ui.Label("Reward", windows.Win50, Anchor.TopRight, new(-22, 14), new(120, 36), "+5 coins", 20, Palette.Text, TextAlign.Right);
        ui.ButtonRow(windows.Win100, ("Menu", reload.Load, Palette.PanelBack), ("Next", () => { coins.AddCoins10(); decks.NextCountry(); }, Palette.Green));
        ui.ButtonRow(windows.Win50, ("Menu", reload.Load, Palette.PanelBack), ("Next", () => { coins.AddCoins5(); decks.NextCountry(); }, Palette.Orange));
        ui.ButtonRow(windows.Lose, ("Menu", reload.Load, Palette.PanelBack), ("Replay", replay.Replay, Palette.Accent), ("Next", decks.NextCountry, Palette.PanelBack));
        ui.ButtonRow(windows.Timeup, ("Menu", reload.Load, Palette.PanelBack), ("Replay", replay.Replay, Palette.Accent), ("Next", decks.NextCountry, Palette.PanelBack));
        ui.ButtonRow(completed, ("Menu", reload.Load, Palette.Accent));

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobeMode { globe = globe, outlineEffect = parts.Outline, menuUI = menu, modeUI = modes });
        scene.CreateObject("Globe Control").AddComponent(new GlobeControl { globe = globe, camera = parts.Camera });
    }

    private static void CoinsLabel(UiKit ui, SceneObject parent)
    {
        var back = ui.Panel("Coins", parent, Anchor.TopRight, new(-24, 26), new(190, 54));
        ui.Rect("Coin", back, Anchor.Left, new(14, 0), new(26, 26)).AddComponent(new UiImage { Color = Palette.Coin, Shape = ImageShape.Circle });
        var label = ui.Label("Coins Text", back, Anchor.Right, new(-14, 0), new(136, 40), "Coins 0", 24, align: TextAlign.Right);
        label.SceneObject.AddComponent<CoinsDisplay>();
    }

    private static SceneObject ModePanel(UiKit ui, SceneObject canvas, RandomCountry decks)
    {
        var modes = ui.Rect("Modes", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        // One button a region under the title, the panel as tall as the table makes it.
        const float top = 78, step = 66, bottom = 8;
        var panel = ui.Panel("Regions", modes, Anchor.Left, new(24, 20), new(324, top + Regions.All.Count * step + bottom));
        ui.Label("Modes Title", panel, Anchor.Top, new(0, 18), new(300, 40), "Choose a region", 30);
        float y = top;
        foreach (var info in Regions.All)
        {
            var region = info.Region;
            var select = decks.Selector(region);
            // A region button selects the mode, asks the first question and gives way to the question panels.
            var button = ui.Button(info.DisplayName, panel, Anchor.Top, new(0, y), new(292, step - 8), "", () =>
            {
                select();
                decks.NextCountry();
                modes.SetActive(false);
            }, new Color(34, 52, 76));
            var o = button.SceneObject;
            ui.Label("Name", o, Anchor.Left, new(18, 0), new(200, 40), info.DisplayName, 26, align: TextAlign.Left);
            var progress = ui.Label("Progress", o, Anchor.Right, new(-18, 0), new(100, 40), "0" + info.TotalText, 22, Palette.TextDim, TextAlign.Right);
            progress.SceneObject.AddComponent<CountryDisplay>().Flag(region) = true;
            y += step;
        }
        CoinsLabel(ui, modes);
        return modes;
    }

    /// <summary>A badge per region, naming the region being played: the panels that <see cref="CheckMode"/> shows.</summary>
    private static void Badges(UiKit ui, SceneObject hud, CheckMode check)
    {
        foreach (var info in Regions.All)
        {
            var badge = ui.Panel(info.DisplayName + " Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), new Color(34, 52, 76, 230), active: false);
            ui.Label("Badge Text", badge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, info.DisplayName, 24);
            check.Panel(info.Region) = badge;
        }
    }
}
