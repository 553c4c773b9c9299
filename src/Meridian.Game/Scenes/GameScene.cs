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
        var globeObject = parts.Globe;
        var countries = parts.Countries;

        var marker = scene.CreateObject("Tap Marker", globeObject);
        marker.AddComponent(new Sprite { Color = Palette.Marker, Size = 20 });
        marker.SetActive(false);
        parts.Ocean.AddComponent(new EarthMarker { marker = marker });

        // The globe: countdown, decks, spin, the sphere that takes every click while a question starts, the idle spin.
        var game = globeObject.AddComponent(new GameGlobe { stopTimer = true, gameTimer = GameGlobe.QuestionSeconds });
        var decks = globeObject.AddComponent<RandomCountry>();
        var spin = globeObject.AddComponent(new GlobeRotation { rotationSpeed = 30f });
        spin.Enabled = false;
        globeObject.AddComponent(new GlobeRotationMode { rotationSpeed = 0f, minScale = 0.2f, maxScale = GlobeBuilder.GlobeScale + 0.05f });
        var sphere = globeObject.AddComponent(new SphereCollider { Radius = World.LandRadius + 0.02f });
        sphere.Enabled = false;
        globeObject.AddComponent(new IdleSpinner { DegreesPerSecond = 7f });

        // The progress object: loads the counters and performs every increment.
        var progress = scene.CreateObject("Progress");
        progress.AddComponent<ProgressManager>();
        var coins = progress.AddComponent<AddCoins>();

        // The interface, in drawing order: question panels, countdown, menus, then the windows on top.
        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "Spinning the globe…", false, "Click the country on the globe. Drag to turn it, scroll to zoom.");
        var (writer, countryFon, countryGame, question, hud, timer, startManager) = q;
        var badges = Badges(ui, hud);
        hud.AddComponent(new CheckMode
        {
            globe = globeObject,
            NorthAmericaMode = badges[Region.NorthAmerica],
            SouthAmericaMode = badges[Region.SouthAmerica],
            EuropeMode = badges[Region.Europe],
            AsiaMode = badges[Region.Asia],
            AfricaMode = badges[Region.Africa],
            WorldMode = badges[Region.World],
        });
        var reload = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Menu Button", hud, Anchor.BottomLeft, new(24, -24), new(120, 48), "Menu", reload.Load, Palette.PanelBack, 22);

        var menu = ui.Rect("Menu", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label("Title", menu, Anchor.TopLeft, new(40, 36), new(330, 80), "Meridian", 64, align: TextAlign.Left);
        ui.Label("Subtitle", menu, Anchor.TopLeft, new(42, 116), new(330, 30), "Find the country on the globe", 22, Palette.TextDim, TextAlign.Left);
        ui.Label("Subtitle 2", menu, Anchor.TopLeft, new(42, 146), new(330, 30), "before the clock runs out.", 22, Palette.TextDim, TextAlign.Left);
        ui.Label("Drag Hint", menu, Anchor.Bottom, new(0, -40), new(700, 44), "Drag the globe to start", 30, Palette.Accent);
        var howTo = menu.AddComponent(new LoadLevel { levelName = GameScenes.HowToPlay });
        ui.Button("How To Play", menu, Anchor.BottomLeft, new(24, -24), new(180, 52), "How to play", howTo.Load, Palette.PanelBack, 22);
        CoinsLabel(ui, menu);

        var modes = ModePanel(ui, canvas, decks);
        var windows = Windows(ui, canvas);

        // Every country: its tap handling with the shared looks and a lock list of all countries, its record,
        // its neighbours, and its recorder (disabled until the country is found).
        foreach (var c in assets.World.Countries)
        {
            var o = countries[c.Index];
            o.AddComponent(new GlobeMarker
            {
                globe = globeObject,
                startManager = startManager,
                marker = marker,
                greyMateliar = assets.Grey,
                greenMateliar = assets.Green,
                orangeMateliar = assets.Orange,
                redMateliar = assets.Red,
                countriesInactive = countries,
            });
            o.AddComponent(new CountryWriter
            {
                globe = globeObject,
                textQuest = writer.SceneObject,
                win100Country = windows.Win100Name,
                win50Country = windows.Win50Name,
                loseCountry = windows.LoseName,
                nameCountry = c.DisplayName,
            });
            o.AddComponent(new TargetCountry
            {
                needCountry = o,
                win50CountryRandom = c.Neighbours.Select(n => countries[n]).ToList(),
                allCountry = parts.AllCountries,
            });
            var prefs = o.AddComponent(new CountryPrefs { globe = globeObject, prefs = progress });
            if (c.CatalogueKey != null)
                prefs.SetFlag(c.CatalogueKey);
            prefs.Enabled = false;
        }

        decks.counrtiesReset = parts.AllCountries;
        foreach (var info in Regions.All)
            decks.Deck(info.Region).AddRange(assets.World.Deck(DeckOf(info.Region)).Select(c => countries[c.Index]));

        game.gameUi = hud;
        game.textWriter = writer.SceneObject;
        game.outlineEffect = parts.Outline;
        game.timeupWindow = windows.Timeup;
        game.win100Window = windows.Win100;
        game.win50Window = windows.Win50;
        game.loseWindow = windows.Lose;
        game.textTimer = timer;
        game.countryFon = countryFon;
        game.countriesGame = countryGame;

        decks.marker = marker;
        decks.gameUi = hud;
        decks.win100Window = windows.Win100;
        decks.win50Window = windows.Win50;
        decks.timeupWindow = windows.Timeup;
        decks.loseWindow = windows.Lose;
        decks.countryFon = countryFon;
        decks.countryGame = countryGame;
        decks.textWriter = writer.SceneObject;
        decks.textCountry = question;
        decks.outlineEffect = parts.Outline;
        decks.complitedWindow = windows.Completed;
        decks.complitedMode = windows.CompletedName;

        // Replay lives on the interface root, which stays active while its sequence runs.
        var replay = canvas.AddComponent(new ReplayGame
        {
            textWriter = writer.SceneObject,
            textCountry = question,
            gameGlobe = globeObject,
            marker = marker,
            countryFon = countryFon,
            countryGame = countryGame,
            timeupWindow = windows.Timeup,
            loseWindow = windows.Lose,
            gameUi = hud,
            outlineEffect = parts.Outline,
        });
        WireWindows(ui, windows, decks, coins, replay, reload);

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobeMode { globe = globeObject, outlineEffect = parts.Outline, menuUI = menu, modeUI = modes });
        var control = scene.CreateObject("Globe Control");
        control.AddComponent(new GlobeControl { globe = globeObject, camera = parts.Camera });
    }

    internal static Decks DeckOf(Region region) => region switch
    {
        Region.NorthAmerica => Decks.NorthAmerica,
        Region.SouthAmerica => Decks.SouthAmerica,
        Region.Europe => Decks.Europe,
        Region.Asia => Decks.Asia,
        Region.Africa => Decks.Africa,
        _ => Decks.World,
    };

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
        var panel = ui.Panel("Regions", modes, Anchor.Left, new(24, 20), new(324, 520));
        ui.Label("Modes Title", panel, Anchor.Top, new(0, 18), new(300, 40), "Choose a region", 30);
        float y = 78;
        foreach (var info in Regions.All)
        {
            var region = info.Region;
            Action select = region switch
            {
                Region.NorthAmerica => decks.NorthAmericaTrue,
                Region.SouthAmerica => decks.SouthAmericaTrue,
                Region.Europe => decks.EuropeTrue,
                Region.Asia => decks.AsiaTrue,
                Region.Africa => decks.AfricaTrue,
                _ => decks.WorldTrue,
            };
            // A region button selects the mode, asks the first question and gives way to the question panels.
            var button = ui.Button(info.DisplayName, panel, Anchor.Top, new(0, y), new(292, 60), "", () =>
            {
                select();
                decks.NextCountry();
                modes.SetActive(false);
            }, new Color(34, 52, 76));
            var o = button.SceneObject;
            ui.Label("Name", o, Anchor.Left, new(18, 0), new(200, 40), info.DisplayName, 26, align: TextAlign.Left);
            var progress = ui.Label("Progress", o, Anchor.Right, new(-18, 0), new(100, 40), "0" + info.TotalText, 22, Palette.TextDim, TextAlign.Right);
            var display = progress.SceneObject.AddComponent<CountryDisplay>();
            SetRegionFlag(display, region);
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
        }
    }

    private static Dictionary<Region, SceneObject> Badges(UiKit ui, SceneObject hud)
    {
        var badges = new Dictionary<Region, SceneObject>();
        foreach (var info in Regions.All)
        {
            var badge = ui.Panel(info.DisplayName + " Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), new Color(34, 52, 76, 230), active: false);
            ui.Label("Badge Text", badge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, info.DisplayName, 24);
            badges[info.Region] = badge;
        }
        return badges;
    }

    internal sealed record WindowSet(
        SceneObject Win100, TextLabel Win100Name,
        SceneObject Win50, TextLabel Win50Name,
        SceneObject Lose, TextLabel LoseName,
        SceneObject Timeup,
        SceneObject Completed, TextLabel CompletedName);

    private static WindowSet Windows(UiKit ui, SceneObject canvas)
    {
        var (win100, win100Name) = ui.Window(canvas, "Correct!", "You found", Palette.Green);
        var (win50, win50Name) = ui.Window(canvas, "Close!", "A neighbour of the country asked for:", Palette.Orange);
        var (lose, loseName) = ui.Window(canvas, "Not quite", "You clicked", Palette.Red);
        var (timeup, _) = ui.Window(canvas, "Time's up!", "The clock ran out before a click.", Palette.Red);
        var (completed, completedName) = ui.Window(canvas, "Region complete", "You found every country of", Palette.Accent);
        return new WindowSet(win100, win100Name, win50, win50Name, lose, loseName, timeup, completed, completedName);
    }

    private static void WireWindows(UiKit ui, WindowSet w, RandomCountry decks, AddCoins coins, ReplayGame replay, LoadLevel reload)
    {
        ui.Label("Reward", w.Win100, Anchor.TopRight, new(-22, 14), new(120, 36), "+10 coins", 20, Palette.Text, TextAlign.Right);
        ui.Label("Reward", w.Win50, Anchor.TopRight, new(-22, 14), new(120, 36), "+5 coins", 20, Palette.Text, TextAlign.Right);
        ui.ButtonRow(w.Win100, ("Menu", reload.Load, Palette.PanelBack), ("Next", () => { coins.AddCoins10(); decks.NextCountry(); }, Palette.Green));
        ui.ButtonRow(w.Win50, ("Menu", reload.Load, Palette.PanelBack), ("Next", () => { coins.AddCoins5(); decks.NextCountry(); }, Palette.Orange));
        ui.ButtonRow(w.Lose, ("Menu", reload.Load, Palette.PanelBack), ("Replay", replay.Replay, Palette.Accent), ("Next", decks.NextCountry, Palette.PanelBack));
        ui.ButtonRow(w.Timeup, ("Menu", reload.Load, Palette.PanelBack), ("Replay", replay.Replay, Palette.Accent), ("Next", decks.NextCountry, Palette.PanelBack));
        ui.ButtonRow(w.Completed, ("Menu", reload.Load, Palette.Accent));
    }
}
