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
    /// <summary>Coins for a full hit's Next and for a near hit's: awards of the catalogue's coin row.</summary>
    public const int FullHitCoins = 10, NearHitCoins = 5;

    /// <summary>The keys of the result windows' buttons.</summary>
    public static readonly Key NextKey = Key.Of('N'), ReplayKey = Key.Of('R'), MenuKey = Key.Of('M');

    public static void Build(Scene scene, GameAssets assets, GameSettings settings)
    {
        var look = settings.Look;
        var ui = new UiKit(scene, look);
        var parts = GlobeBuilder.Build(scene, assets, look);
        var globe = parts.Globe;

        // The marker is a child of the globe, so that it stays on the tapped country when the globe is turned.
        var marker = scene.CreateObject("Tap Marker", globe);
        var pin = marker.AddComponent(new Sprite { Size = 20 });
        ui.Bind(t =>
        {
            pin.Color = t.Marker;
            pin.LabelShown = t.Symbols;
        });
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
        var q = QuestionUi.Build(ui, canvas, "question.spinning", false, "question.hint");
        var badges = Badges(ui, q.Hud);
        q.Hud.AddComponent(new CheckMode
        {
            globe = globe,
            NorthAmericaMode = badges[Region.NorthAmerica],
            SouthAmericaMode = badges[Region.SouthAmerica],
            EuropeMode = badges[Region.Europe],
            AsiaMode = badges[Region.Asia],
            AfricaMode = badges[Region.Africa],
            WorldMode = badges[Region.World],
        });
        var reload = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Menu Button", q.Hud, Anchor.BottomLeft, new(24, -24), new(120, 48), "button.menu", reload.Load, t => t.Panel, 22);

        var menu = ui.Rect("Menu", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label("Title", menu, Anchor.TopLeft, new(40, 36), new(330, 80), "menu.title", 64, align: TextAlign.Left);
        ui.Label("Subtitle", menu, Anchor.TopLeft, new(42, 116), new(330, 30), "menu.subtitle", 22, t => t.TextDim, TextAlign.Left);
        ui.Label("Subtitle 2", menu, Anchor.TopLeft, new(42, 146), new(330, 30), "menu.subtitle2", 22, t => t.TextDim, TextAlign.Left);
        ui.Label("Drag Hint", menu, Anchor.Bottom, new(0, -40), new(700, 44), "menu.dragHint", 30, t => t.Accent);
        var howTo = menu.AddComponent(new LoadLevel { levelName = GameScenes.HowToPlay });
        ui.Button("How To Play", menu, Anchor.BottomLeft, new(24, -24), new(180, 52), "menu.howToPlay", howTo.Load, t => t.Panel, 22);
        // The settings panel is built last, over everything; the menu's button opens it.
        SettingsControl? settingsPanel = null;
        ui.Button("Settings Button", menu, Anchor.BottomLeft, new(216, -24), new(180, 52), "menu.settings", () => settingsPanel?.Open(), t => t.Panel, 22);
        CoinsLabel(ui, menu);
        ui.Label("Version", menu, Anchor.BottomRight, new(-24, -20), new(200, 24), "menu.version", 16, t => t.TextDim, TextAlign.Right, args: [GameVersion.Current.Number]);

        var modes = ModePanel(ui, canvas, decks);
        var windows = ResultWindows.Build(ui, canvas);
        var (completed, completedName) = ui.Window(canvas, "Region complete", "completed", t => t.Accent);
        var board = new QuestionBoard(globe, marker, q, windows, parts.Outline);

        // Every country: its tap handling, record and neighbours, and its recorder (disabled until the country is found).
        foreach (var c in assets.World.Countries)
        {
            var o = parts.Countries[c.Index];
            SceneParts.DressCountry(o, c, parts, board, look.Answers, q.Hint);
            o.AddComponent<CountryPrefs>().Wire(globe, progress, assets.Decks.RowOf(c.Index)?.Key);
        }

        decks.counrtiesReset = parts.AllCountries;
        foreach (var info in Regions.All)
            decks.Deck(info.Region).AddRange(assets.Decks.Deck(info.Region).Select(i => parts.Countries[i]));

        game.Wire(board);
        decks.Wire(board, completed, completedName);

        var replay = canvas.AddComponent<ReplayGame>().Wire(board);
        // Next after a hit gives its award, and the window says how much from the same amount.
        void Rewarded(SceneObject window, int amount, Func<Theme, Color> accent)
        {
            var award = coins.Award(amount);
            ui.Label("Reward", window, Anchor.TopRight, new(-22, 14), new(120, 36), "result.award", 20, t => t.TextOn(accent(t)), TextAlign.Right, args: [amount]);
            ui.ButtonRow(window, new("Menu", "button.menu", reload.Load, t => t.Panel, MenuKey), new("Next", "button.next", () => { award(); decks.NextCountry(); }, accent, NextKey));
        }
        Rewarded(windows.Win100, FullHitCoins, t => t.FullHit);
        Rewarded(windows.Win50, NearHitCoins, t => t.NearHit);
        foreach (var window in (SceneObject[])[windows.Lose, windows.Timeup])
        {
            ui.ButtonRow(window, new("Menu", "button.menu", reload.Load, t => t.Panel, MenuKey), new("Replay", "button.replay", replay.Replay, t => t.Accent, ReplayKey),
                new("Next", "button.next", decks.NextCountry, t => t.Panel, NextKey));
        }
        ui.ButtonRow(completed, new RowButton("Menu", "button.menu", reload.Load, t => t.Accent, MenuKey));

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobeMode { globe = globe, outlineEffect = parts.Outline, menuUI = menu, modeUI = modes });
        scene.CreateObject("Globe Control").AddComponent(new GlobeControl { globe = globe, camera = parts.Camera });
        settingsPanel = SettingsPanel.Build(ui, canvas, settings);
    }

    private static void CoinsLabel(UiKit ui, SceneObject parent)
    {
        var back = ui.Panel("Coins", parent, Anchor.TopRight, new(-24, 26), new(190, 54));
        var coin = ui.Rect("Coin", back, Anchor.Left, new(14, 0), new(26, 26)).AddComponent(new UiImage { Shape = ImageShape.Circle });
        ui.Bind(t => coin.Color = t.Coin);
        // The coin count follows the first word of the label's text, in whatever language it is.
        var label = ui.Label("Coins Text", back, Anchor.Right, new(-14, 0), new(136, 40), "menu.coins", 24, align: TextAlign.Right);
        label.SceneObject.AddComponent<CoinsDisplay>();
    }

    private static SceneObject ModePanel(UiKit ui, SceneObject canvas, RandomCountry decks)
    {
        var modes = ui.Rect("Modes", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        var panel = ui.Panel("Regions", modes, Anchor.Left, new(24, 20), new(344, 520));
        ui.Label("Modes Title", panel, Anchor.Top, new(0, 18), new(320, 40), "modes.title", 30);
        float y = 78;
        int number = 0;
        foreach (var info in Regions.All)
        {
            var region = info.Region;
            // The digit keys choose the regions in the table's order, as far as there are digits.
            number++;
            Key? digit = number <= 9 ? Key.Of((char)('0' + number)) : null;
            Action select = region switch
            {
                Region.NorthAmerica => decks.NorthAmericaTrue,
                Region.SouthAmerica => decks.SouthAmericaTrue,
                Region.Europe => decks.EuropeTrue,
                Region.Asia => decks.AsiaTrue,
                Region.Africa => decks.AfricaTrue,
                Region.World => decks.WorldTrue,
                _ => throw new ArgumentOutOfRangeException(nameof(region), region, "a region without a selector"),
            };
            // A region button selects the mode, asks the first question and gives way to the question panels.
            var button = ui.Button(info.DisplayName, panel, Anchor.Top, new(0, y), new(312, 60), null, () =>
            {
                select();
                decks.NextCountry();
                modes.SetActive(false);
            }, t => t.Tile, shortcut: digit);
            var o = button.SceneObject;
            ui.Label("Name", o, Anchor.Left, new(18, 0), new(212, 40), GameTexts.RegionKey(region), 24, align: TextAlign.Left);
            var progress = ui.Label("Progress", o, Anchor.Right, new(-18, 0), new(64, 40), null, 22, t => t.TextDim, TextAlign.Right);
            progress.Text = "0" + info.TotalText;
            SetRegionFlag(progress.SceneObject.AddComponent<CountryDisplay>(), region);
            y += 72;
        }
        CoinsLabel(ui, modes);
        return modes;
    }

    private static void SetRegionFlag(CountryDisplay display, Region region)
    {
        switch (region)
        {
            case Region.NorthAmerica: display.NorthAmerica = true; break;
            case Region.SouthAmerica: display.SouthAmerica = true; break;
            case Region.Europe: display.Europe = true; break;
            case Region.Asia: display.Asia = true; break;
            case Region.Africa: display.Africa = true; break;
            case Region.World: display.World = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(region), region, "a region without a CountryDisplay flag");
        }
    }

    private static Dictionary<Region, SceneObject> Badges(UiKit ui, SceneObject hud)
    {
        var badges = new Dictionary<Region, SceneObject>();
        foreach (var info in Regions.All)
        {
            var badge = ui.Panel(info.DisplayName + " Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), t => t.Note, active: false);
            ui.Label("Badge Text", badge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, GameTexts.RegionKey(info.Region), 24);
            badges[info.Region] = badge;
        }
        return badges;
    }
}
