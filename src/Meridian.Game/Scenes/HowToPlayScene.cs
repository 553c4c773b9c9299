using System.Numerics;
using Meridian.Engine;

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
        int practice = assets.Decks.IndexOf(PracticeKey) ?? throw new InvalidOperationException($"No country has the catalogue key {PracticeKey}.");
        var target = parts.Countries[practice];

        // The marker stands at the tap point, pinned in front of the globe at the fixed depth; hidden until a tap.
        var marker = scene.CreateObject("Tap Marker");
        marker.AddComponent(new Sprite { Color = Palette.Marker, Size = 20 });
        marker.AddComponent<Marker2>();
        marker.AddComponent<Marker>();
        parts.Ocean.AddComponent(new EarthMarker { marker = marker });
        var (game, decks) = SceneParts.QuestionGlobe(globe, spinAfterDrag: 45f, replay: GameGlobe.GameSignal);
        decks.counrtiesReset = parts.AllCountries;
        decks.marker = marker;

        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "Practice question", true, "Find it on the globe and click it.");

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

        var windows = ResultWindows.Build(ui, canvas);
        var board = new QuestionBoard(globe, marker, q, windows, parts.Outline);
        var replay = canvas.AddComponent<ReplayGame>().Wire(board);
        ui.ButtonRow(windows.Win100, ("Play for real", leave.Load, Palette.Green));
        ui.ButtonRow(windows.Win50, ("Play for real", leave.Load, Palette.Orange));
        ui.ButtonRow(windows.Lose, ("Try again", replay.Replay, Palette.Accent), ("Play for real", leave.Load, Palette.PanelBack));
        ui.ButtonRow(windows.Timeup, ("Try again", replay.Replay, Palette.Accent), ("Play for real", leave.Load, Palette.PanelBack));

        // The question is set up in the scene: the practice country is the answer and its neighbours are near hits.
        var neighbours = new HashSet<int>(assets.World.Countries[practice].Neighbours);
        foreach (var c in assets.World.Countries)
        {
            var o = parts.Countries[c.Index];
            var record = SceneParts.DressCountry(o, c, parts, board, assets.Looks, q.Hint);
            if (record == null)
                continue;
            o.GetComponent<GlobeMarker>()!.needCountry = target;
            bool isTarget = c.Index == practice, isNeighbour = neighbours.Contains(c.Index);
            record.target = isTarget;
            record.win100 = isTarget;
            record.win50 = isNeighbour;
            record.lose = !isTarget && !isNeighbour;
        }
        game.Wire(board);

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobe { globe = globe, menuUI = intro, counrtiesPopular = tips });
        scene.CreateObject("Globe Control").AddComponent(new GlobeControl { globe = globe, camera = parts.Camera });
    }
}
