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

    public static void Build(Scene scene, GameAssets assets, GameSettings settings, MenuStart start)
    {
        var look = settings.Look;
        var ui = new UiKit(scene, look);
        var parts = GlobeBuilder.Build(scene, assets, look);
        var globe = parts.Globe;
        int practice = assets.Decks.IndexOf(PracticeKey) ?? throw new InvalidOperationException($"No country has the catalogue key {PracticeKey}.");
        var target = parts.Countries[practice];

        // The marker stands at the tap point, pinned in front of the globe at the fixed depth; hidden until a tap.
        var marker = scene.CreateObject("Tap Marker");
        var pin = marker.AddComponent(new Sprite { Size = 20 });
        ui.Bind(t =>
        {
            pin.Color = t.Marker;
            pin.LabelShown = t.Symbols;
        });
        marker.AddComponent<Marker2>();
        marker.AddComponent<Marker>();
        var sea = parts.Ocean.AddComponent(new EarthMarker { marker = marker });
        var (game, decks) = SceneParts.QuestionGlobe(globe, spinAfterDrag: 45f, replay: GameGlobe.GameSignal);
        decks.counrtiesReset = parts.AllCountries;
        decks.marker = marker;

        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "practice.banner", true, "practice.hint");
        SceneParts.Crosshair(ui, canvas, globe);

        var intro = ui.Panel("Instructions", canvas, Anchor.Center, new(0, 10), new(640, 330));
        ui.Label("Title", intro, Anchor.Top, new(0, 18), new(600, 48), "practice.title", 40);
        object[][] lineArgs = [[], [(int)Rules.QuestionSeconds], [], []];
        for (int i = 0; i < lineArgs.Length; i++)
            ui.Label($"Line {i + 1}", intro, Anchor.Top, new(0, 84 + i * 40), new(600, 34), $"practice.line{i + 1}", 22, t => t.TextDim, args: lineArgs[i]);
        ui.Label("Start Hint", intro, Anchor.Bottom, new(0, -22), new(600, 40), "practice.startHint", 28, t => t.Accent);

        object[][] tipArgs = [[], [Rules.FullHitCoins, Rules.NearHitCoins], []];
        var tips = tipArgs.Select((args, i) =>
        {
            var tip = ui.Panel($"Tip {i + 1}", canvas, Anchor.Bottom, new(0, -84), new(760, 48), t => t.Note, active: false);
            ui.Label("Tip Text", tip, Anchor.Stretch, Vector2.Zero, Vector2.Zero, $"practice.tip{i + 1}", 22, args: args);
            return tip;
        }).ToList();

        var leave = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        ui.Button("Back", canvas, Anchor.TopLeft, new(24, 26), new(150, 52), "practice.back", leave.Load, t => t.Panel, 22);

        var windows = ResultWindows.Build(ui, canvas);
        sea.Note = SceneParts.SeaNote(ui, canvas);
        var board = new QuestionBoard(globe, marker, q, windows, parts.Outline);
        var replay = canvas.AddComponent<ReplayGame>().Wire(board);
        // "Play for real" goes on to the regions to choose from; Back goes to the idle menu.
        void PlayForReal()
        {
            start.AtRegions();
            leave.Load();
        }
        ui.ButtonRow(windows.Win100, new RowButton("Play for real", "practice.playForReal", PlayForReal, t => t.FullHit, GameScene.NextKey));
        ui.ButtonRow(windows.Win50, new RowButton("Play for real", "practice.playForReal", PlayForReal, t => t.NearHit, GameScene.NextKey));
        foreach (var window in (SceneObject[])[windows.Lose, windows.Timeup])
        {
            ui.ButtonRow(window, new("Try again", "practice.tryAgain", replay.Replay, t => t.Accent, GameScene.ReplayKey),
                new("Play for real", "practice.playForReal", PlayForReal, t => t.Panel, GameScene.NextKey));
        }

        // The question is set up in the scene as a draw sets one up: every record a miss, then the practice country's
        // own Target makes it the answer and its neighbours near hits, and tells every country which one is asked for.
        foreach (var c in assets.World.Countries)
        {
            if (SceneParts.DressCountry(parts.Countries[c.Index], c, parts, board, look.Answers, q.Hint) is { } record)
                record.lose = true;
        }
        target.Require<TargetCountry>().Target();
        game.Wire(board);

        var swipe = scene.CreateObject("Swipe To Start");
        swipe.AddComponent(new SwipeGlobe { globe = globe, menuUI = intro, counrtiesPopular = tips });
        var control = scene.CreateObject("Globe Control").AddComponent(new GlobeControl { Globe = globe, Camera = parts.Camera });
        // The practice's pin stands at a fixed depth in front of the globe, not on it: it goes when the globe turns to the answer.
        SceneParts.AroundWindows(canvas, board, control, [], [q.Hint, .. tips], [marker]);
        SettingsPanel.Build(ui, canvas, settings);
    }
}
