using System.Numerics;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// A practice question set up in the scene itself: the target and its neighbours are marked from the start, and
/// the first drag starts the countdown and the typewriter, showing one tip. Nothing is recorded.
/// </summary>
internal static class HowToPlayScene
{
    /// <summary>The catalogue key of the practice question's country.</summary>
    public const string PracticeKey = "FranceEu";

    public static void Build(Scene scene, GameAssets assets)
    {
        var ui = new UiKit(scene);
        var parts = GlobeBuilder.Build(scene, assets);
        var globe = parts.Globe;
        var countries = parts.Countries;
        var target = countries[assets.ByCatalogueKey[PracticeKey]];
        var targetData = assets.World.Countries[assets.ByCatalogueKey[PracticeKey]];

        // The marker stands at the tap point, pinned in front of the globe at the fixed depth; hidden until a tap.
        var marker = scene.CreateObject("Tap Marker");
        marker.AddComponent(new Sprite { Color = Palette.Marker, Size = 20 });
        marker.AddComponent<Marker2>();
        marker.AddComponent<Marker>();
        parts.Ocean.AddComponent(new EarthMarker { marker = marker });

        var game = globe.AddComponent(new GameGlobe { stopTimer = true, gameTimer = GameGlobe.QuestionSeconds, replay = GameGlobe.GameSignal });
        var decks = globe.AddComponent(new RandomCountry { counrtiesReset = parts.AllCountries });
        var spin = globe.AddComponent(new GlobeRotation { rotationSpeed = 45f });
        spin.Enabled = false;
        globe.AddComponent(new GlobeRotationMode { rotationSpeed = 0f, minScale = 0.2f, maxScale = GlobeBuilder.GlobeScale + 0.05f });
        globe.AddComponent(new SphereCollider { Radius = World.LandRadius + 0.02f }).Enabled = false;
        globe.AddComponent(new IdleSpinner { DegreesPerSecond = 7f });

        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "Practice question", true, "Find it on the globe and click it.");
        var (writer, countryFon, countryGame, question, hud, timer, hint) = q;

        var intro = ui.Panel("Instructions", canvas, Anchor.Center, new(0, 10), new(640, 330));
        ui.Label("Title", intro, Anchor.Top, new(0, 18), new(600, 48), "How to play", 40);
        string[] lines =
        [
            "A country is named at the top, letter by letter.",
            "Click it on the globe before the 43 seconds run out.",
            "A neighbour of it counts as a near hit; anything else is a miss.",
            "Found countries are counted in your progress (not in practice).",
        ];
        for (int i = 0; i < lines.Length; i++)
            ui.Label($"Line {i + 1}", intro, Anchor.Top, new(0, 84 + i * 40), new(600, 34), lines[i], 22, Palette.TextDim);
        ui.Label("Start Hint", intro, Anchor.Bottom, new(0, -22), new(600, 40), "Drag the globe to begin", 28, Palette.Accent);

        string[] tipTexts =
        [
            "Tip: drag to turn the globe; scroll or press + and - to zoom.",
            "Tip: the country itself earns 10 coins, a neighbour 5.",
            "Tip: a found country leaves the region's deck until you go back to the menu.",
        ];
        var tips = tipTexts.Select((t, i) =>
        {
            var tip = ui.Panel($"Tip {i + 1}", canvas, Anchor.Bottom, new(0, -84), new(760, 48), new Color(34, 52, 76, 230), active: false);
            ui.Label("Tip Text", tip, Anchor.Stretch, Vector2.Zero, Vector2.Zero, t, 22);
            return tip;
        }).ToList();

        var leave = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Back", canvas, Anchor.TopLeft, new(24, 26), new(150, 52), "Back", leave.Load, Palette.PanelBack, 22);

        var windows = PracticeWindows(ui, canvas);
        var replay = canvas.AddComponent(new ReplayGame
        {
            textWriter = writer.SceneObject,
            textCountry = question,
            gameGlobe = globe,
            marker = marker,
            countryFon = countryFon,
            countryGame = countryGame,
            timeupWindow = windows.Timeup,
            loseWindow = windows.Lose,
            gameUi = hud,
            outlineEffect = parts.Outline,
        });
        ui.ButtonRow(windows.Win100, ("Play for real", leave.Load, Palette.Green));
        ui.ButtonRow(windows.Win50, ("Play for real", leave.Load, Palette.Orange));
        ui.ButtonRow(windows.Lose, ("Try again", replay.Replay, Palette.Accent), ("Play for real", leave.Load, Palette.PanelBack));
        ui.ButtonRow(windows.Timeup, ("Try again", replay.Replay, Palette.Accent), ("Play for real", leave.Load, Palette.PanelBack));

        // The question is set up in the scene: the practice country is the answer and its neighbours are near hits.
        var neighbours = new HashSet<int>(targetData.Neighbours);
        foreach (var c in assets.World.Countries)
        {
            var o = countries[c.Index];
            o.AddComponent(new GlobeMarker
            {
                globe = globe,
                startManager = hint,
                marker = marker,
                needCountry = target,
                greyMateliar = assets.Grey,
                greenMateliar = assets.Green,
                orangeMateliar = assets.Orange,
                redMateliar = assets.Red,
                countriesInactive = countries,
            });
            bool isTarget = o == target;
            o.AddComponent(new CountryWriter
            {
                globe = globe,
                textQuest = writer.SceneObject,
                win100Country = windows.Win100Name,
                win50Country = windows.Win50Name,
                loseCountry = windows.LoseName,
                nameCountry = c.DisplayName,
                target = isTarget,
                win100 = isTarget,
                win50 = neighbours.Contains(c.Index),
                lose = !isTarget && !neighbours.Contains(c.Index),
            });
            o.AddComponent(new TargetCountry
            {
                needCountry = o,
                win50CountryRandom = c.Neighbours.Select(n => countries[n]).ToList(),
                allCountry = parts.AllCountries,
            });
        }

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

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobe { globe = globe, menuUI = intro, counrtiesPopular = tips });
        var control = scene.CreateObject("Globe Control");
        control.AddComponent(new GlobeControl { globe = globe, camera = parts.Camera });
    }

    private sealed record Windows(SceneObject Win100, TextLabel Win100Name, SceneObject Win50, TextLabel Win50Name, SceneObject Lose, TextLabel LoseName, SceneObject Timeup);

    private static Windows PracticeWindows(UiKit ui, SceneObject canvas)
    {
        var (win100, win100Name) = ui.Window(canvas, "Correct!", "You found", Palette.Green);
        var (win50, win50Name) = ui.Window(canvas, "Close!", "A neighbour of the country asked for:", Palette.Orange);
        var (lose, loseName) = ui.Window(canvas, "Not quite", "You clicked", Palette.Red);
        var (timeup, _) = ui.Window(canvas, "Time's up!", "The clock ran out before a click.", Palette.Red);
        return new Windows(win100, win100Name, win50, win50Name, lose, loseName, timeup);
    }
}
