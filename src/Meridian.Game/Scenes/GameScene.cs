using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Kinds;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// The game scene: the idle menu over a slowly turning globe, the mode panel, the questions with their
/// countdown and typed names, the result windows and the completion window.
/// </summary>
internal static class GameScene
{
    /// <summary>The keys of the result windows' buttons.</summary>
    public static readonly Key NextKey = Key.Of('N'), ReplayKey = Key.Of('R'), MenuKey = Key.Of('M');

    /// <param name="rounds">The rounds of this run: the one that went back to the menu is summed up over it.</param>
    /// <param name="start">Whether this load opens at the region panel rather than the idle menu.</param>
    public static void Build(Scene scene, GameAssets assets, GameSettings settings, Rounds rounds, MenuStart start)
    {
        var lastRound = rounds.Begin();
        var round = rounds.Current;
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
        var sea = parts.Ocean.AddComponent(new EarthMarker { marker = marker });
        var (game, decks) = SceneParts.QuestionGlobe(globe, spinAfterDrag: 30f);
        // In the menus the sphere takes every click, so that a click on a country while the player chooses a region
        // does not answer a question nobody asked (greying the board); the first question's start turns it off.
        globe.Require<SphereCollider>().Enabled = true;
        var recorder = globe.AddComponent<AnswerRecorder>();

        // The progress object: loads the counters and performs every increment.
        var progress = scene.CreateObject("Progress");
        progress.AddComponent(new ProgressManager { mendRegions = true });
        var coins = progress.AddComponent<AddCoins>();

        // The interface, in drawing order: question panels, countdown, menus, then the windows on top.
        var canvas = ui.Rect("Interface", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var q = QuestionUi.Build(ui, canvas, "question.spinning", false, "question.hint");
        var nameIt = KindsUi.NameField(ui, canvas, globe);
        SceneParts.Crosshair(ui, canvas, globe);
        var reviewBadge = Badges(ui, q.Hud, q.Hud.AddComponent(new CheckMode { globe = globe }));
        var dailyBadge = DailyUi.Badge(ui, q.Hud);
        RoundUi.SoFar(ui, q.Bar, round);
        var reload = canvas.AddComponent(new LoadLevel { levelName = GameScenes.Game });
        var leave = canvas.AddComponent(new LeaveQuestion { Globe = globe, Menu = reload });
        var menuButton = ui.Button("Menu Button", q.Hud, Anchor.BottomLeft, new(24, -24), new(120, 48), "button.menu", leave.Ask, t => t.Panel, 22);

        var menu = ui.Rect("Menu", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label("Title", menu, Anchor.TopLeft, new(40, 36), new(330, 80), "menu.title", 64, align: TextAlign.Left);
        ui.Label("Subtitle", menu, Anchor.TopLeft, new(42, 116), new(330, 30), "menu.subtitle", 22, t => t.TextDim, TextAlign.Left);
        ui.Label("Subtitle 2", menu, Anchor.TopLeft, new(42, 146), new(330, 30), "menu.subtitle2", 22, t => t.TextDim, TextAlign.Left);
        ui.Label("Drag Hint", menu, Anchor.Bottom, new(0, -40), new(700, 44), "menu.dragHint", 30, t => t.Accent);
        var howTo = menu.AddComponent(new LoadLevel { levelName = GameScenes.HowToPlay });
        ui.Button("How To Play", menu, Anchor.BottomLeft, new(24, -24), new(180, 52), "menu.howToPlay", howTo.Load, t => t.Panel, 22);
        var yourMap = menu.AddComponent(new LoadLevel { levelName = GameScenes.YourMap });
        ui.Button("Your Map", menu, Anchor.BottomLeft, new(24, -88), new(180, 52), "menu.yourMap", yourMap.Load, t => t.Panel, 22);
        Daily.DailyPlay? daily = null;
        var (_, dailyLine) = DailyUi.MenuButton(ui, menu, () => daily?.Play());
        // The settings panel is built last, over everything; the menu's button opens it.
        SettingsControl? settingsPanel = null;
        ui.Button("Settings Button", menu, Anchor.BottomLeft, new(216, -24), new(180, 52), "menu.settings", () => settingsPanel?.Open(), t => t.Panel, 22);
        CoinsLabel(ui, menu);
        ui.Label("Version", menu, Anchor.BottomRight, new(-24, -20), new(200, 24), "menu.version", 16, t => t.TextDim, TextAlign.Right, args: [GameVersion.Current.Number]);

        var byKey = assets.World.Countries.Where(c => assets.Decks.RowOf(c.Index)?.Key != null)
            .ToDictionary(c => assets.Decks.RowOf(c.Index)!.Key!, c => parts.Countries[c.Index], StringComparer.Ordinal);
        SwipeGlobeMode? swipeMode = null;
        GlobeControl? control = null;
        // A round begins at the default zoom, whatever the menu or the summary of the last one left.
        var (modes, regions) = ModePanel(ui, canvas, decks, byKey, reviewBadge, settings, () => swipeMode?.Back(), () => control?.ZoomTo(control.HomeViewSize));
        var windows = ResultWindows.Build(ui, canvas);
        recorder.Wire(assets.Distances, round, RoundUi.DistanceLine(ui, windows));
        var (completed, completedName) = ui.Window(canvas, "Region complete", "completed", t => t.Accent);
        var (reviewDone, reviewDoneName) = ui.Window(canvas, "Review done", "reviewDone", t => t.Accent);
        reviewDoneName.Show("reviewDone.name");
        leave.Prompt = LeavePrompt(ui, canvas, leave);
        sea.Note = SceneParts.SeaNote(ui, canvas);
        var board = new QuestionBoard(globe, marker, q, windows, parts.Outline);

        // The coin awards of the hit windows, which only a find of the named country pays.
        var awards = new List<SceneObject>();
        var kinds = KindsUi.Build(ui, q, nameIt, parts, assets, windows, []);

        // Every country: its tap handling, record and neighbours, and its recorder (disabled until the country is found).
        foreach (var c in assets.World.Countries)
        {
            var o = parts.Countries[c.Index];
            if (SceneParts.DressCountry(o, c, parts, board, look.Answers, q.Hint) is { } record)
            {
                record.Asks = () => kinds.Asks(c);
                o.AddComponent<CountryPrefs>().Wire(globe, progress, assets.Decks.RowOf(c.Index)?.Key);
            }
        }
        var askable = Daily.DailyRound.AskableWith(kinds.Flags);
        decks.canAsk = (o, kind) => assets.Decks.RowOf(o.Require<CountryFacts>().Country.Index) is { } row && askable(row, kind);

        decks.counrtiesReset = parts.AllCountries;
        foreach (var info in Regions.All)
            decks.Deck(info.Region).AddRange(assets.Decks.Deck(info.Region).Select(i => parts.Countries[i]));

        game.Wire(board);
        decks.Wire(board, completed, completedName, reviewDone);

        var replay = canvas.AddComponent<ReplayGame>().Wire(board);
        // The coins a hit's window shows are paid once, by whichever button leaves it or by the game's end while it is
        // open, and the window says how much from the same amount.
        void Rewarded(SceneObject window, int amount, Func<Theme, Color> accent)
        {
            var pay = coins.Award(amount);
            void award()
            {
                if (decks.kind == QuestionKind.Find)
                    pay();
            }
            var reward = progress.AddComponent(new WindowReward { Window = window, Award = award });
            awards.Add(ui.Label("Reward", window, Anchor.TopRight, new(-22, 14), new(120, 36), "result.award", 20, t => t.TextOn(accent(t)), TextAlign.Right, args: [amount]).SceneObject);
            ui.ButtonRow(window, new("Menu", "button.menu", () => { reward.Pay(); reload.Load(); }, t => t.Panel, MenuKey),
                new("Next", "button.next", () => { reward.Pay(); decks.NextCountry(); }, accent, NextKey));
        }
        Rewarded(windows.Win100, Rules.FullHitCoins, t => t.FullHit);
        Rewarded(windows.Win50, Rules.NearHitCoins, t => t.NearHit);
        kinds.FindOnly = [.. awards];
        foreach (var window in (SceneObject[])[windows.Lose, windows.Timeup])
        {
            ui.ButtonRow(window, new("Menu", "button.menu", reload.Load, t => t.Panel, MenuKey), new("Replay", "button.replay", replay.Replay, t => t.Accent, ReplayKey),
                new("Next", "button.next", decks.NextCountry, t => t.Panel, NextKey));
        }
        foreach (var window in (SceneObject[])[completed, reviewDone])
            ui.ButtonRow(window, new RowButton("Menu", "button.menu", reload.Load, t => t.Accent, MenuKey));
        daily = DailyUi.Build(ui, canvas, decks, parts, assets, reload.Load);
        daily.Menu = menu;
        daily.Badge = dailyBadge;
        daily.MenuLine = dailyLine;
        daily.Round = round;
        daily.Replays = [.. new[] { windows.Lose, windows.Timeup }.Select(w => w.Children.Single(c => c.Name == "Replay"))];

        var swipe = scene.CreateObject("Swipe To Start");
        daily.Swipe = swipe;
        swipeMode = swipe.AddComponent(new SwipeGlobeMode { globe = globe, outlineEffect = parts.Outline, menuUI = menu, modeUI = modes });
        control = scene.CreateObject("Globe Control").AddComponent(new GlobeControl { Globe = globe, Camera = parts.Camera });
        kinds.Control = control;
        SceneParts.AroundWindows(canvas, board, control, [completed, reviewDone, daily.Window], [q.Hint, menuButton.SceneObject], [], pin);
        // On a narrow window the globe moves aside for the region panel.
        control.SceneObject.AddComponent(new ViewFraming { Camera = parts.Camera, Control = control, Sides = [regions] });
        // Over the windows: the round summary, for the round that went back to the menu or one just completed.
        var summary = RoundUi.Summary(ui, canvas, control, byKey, look.Green, round, [completed, reviewDone]);
        summary.Pending = lastRound;
        summary.Menu = menu;
        settingsPanel = SettingsPanel.Build(ui, canvas, settings);
        if (start.TakeRegions())
            swipeMode.Leave();
    }

    /// <summary>
    /// The question's "Leave this question?" prompt: a shade over the game with Leave and Stay, which keeps the keys.
    /// Stay is the safe answer: Esc presses it, and it has the focus, so Enter does too.
    /// </summary>
    private static SceneObject LeavePrompt(UiKit ui, SceneObject canvas, LeaveQuestion leave)
    {
        var shade = ui.Panel("Leave Prompt", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, t => t.Shade, active: false, roundness: 0, border: _ => Color.Transparent);
        shade.GetComponent<Panel>()!.Modal = true;
        var box = ui.Panel("Leave Box", shade, Anchor.Center, Vector2.Zero, new(460, 190), roundness: 0.12f, border: t => t.Accent);
        ui.Label("Title", box, Anchor.Top, new(0, 18), new(420, 44), "leave.title", 30);
        ui.Label("Caption", box, Anchor.Top, new(0, 66), new(420, 28), "leave.caption", 20, t => t.TextDim);
        ui.ButtonRow(box, new("Leave", "button.leave", leave.Leave, t => t.Panel), new("Stay", "button.stay", leave.Stay, t => t.Accent, Key.Escape));
        leave.StayButton = box.Children.Single(c => c.Name == "Stay").Require<Button>();
        return shade;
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

    /// <param name="back">What the panel's Back button (and Esc) does: back to the idle menu.</param>
    /// <param name="roundStarts">What a region's button and the review's do before the first question.</param>
    private static (SceneObject Modes, SceneObject Regions) ModePanel(UiKit ui, SceneObject canvas, RandomCountry decks,
        IReadOnlyDictionary<string, SceneObject> byKey, SceneObject reviewBadge, GameSettings settings, Action back, Action roundStarts)
    {
        var modes = ui.Rect("Modes", canvas, Anchor.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        // Under the title the kinds of question, then one button a region, the review under them when a country is due,
        // and Back at the foot: the panel as tall as they make it.
        const float kindsAt = 66, top = kindsAt + KindsUi.RowHeight + 12, step = 56, bottom = 8, reviewStep = 86, backStep = 52;
        var runtime = canvas.Scene.Runtime;
        int due = ReviewSchedule.Due(runtime.History.Answers, runtime.Calendar).Count(c => byKey.ContainsKey(c.Country) && QuestionKinds.FromKey(c.Kind) != null);
        var panel = ui.Panel("Regions", modes, Anchor.Left, new(24, 8), new(324, top + Regions.All.Count * step + (due > 0 ? reviewStep : 0) + backStep + bottom));
        ui.Label("Modes Title", panel, Anchor.Top, new(0, 18), new(300, 40), "modes.title", 30);
        KindsUi.KindRow(ui, panel, kindsAt, decks, settings);
        float y = top;
        int number = 0;
        foreach (var info in Regions.All)
        {
            var region = info.Region;
            var select = decks.Selector(region);
            // The digit keys choose the regions in the table's order, as far as there are digits.
            number++;
            Key? digit = number <= 9 ? Key.Of((char)('0' + number)) : null;
            // A region button selects the mode, asks the first question and gives way to the question panels.
            var button = ui.Button(info.DisplayName, panel, Anchor.Top, new(0, y), new(292, step - 8), null, () =>
            {
                roundStarts();
                select();
                decks.NextCountry();
                modes.SetActive(false);
            }, t => t.Tile, shortcut: digit);
            var o = button.SceneObject;
            ui.Label("Name", o, Anchor.Left, new(16, 0), new(198, 40), GameTexts.RegionKey(region), 22, align: TextAlign.Left);
            var progress = ui.Label("Progress", o, Anchor.Right, new(-16, 0), new(62, 40), null, 22, t => t.TextDim, TextAlign.Right);
            progress.Text = "0" + info.TotalText;
            progress.SceneObject.AddComponent<CountryDisplay>().Flag(region) = true;
            y += step;
        }
        // The review comes after the regions, and so does its digit.
        Key? reviewDigit = number + 1 <= 9 ? Key.Of((char)('0' + number + 1)) : null;
        if (due > 0)
        {
            RoundUi.ReviewButton(ui, panel, y + 8, due, reviewDigit, decks, byKey, () =>
            {
                roundStarts();
                modes.SetActive(false);
                reviewBadge.SetActive(true);
            });
            y += reviewStep;
        }
        ui.Button("Back", panel, Anchor.Top, new(0, y + 2), new(180, backStep - 8), "modes.back", back, t => t.Tile, 22, Key.Escape);
        CoinsLabel(ui, modes);
        return (modes, panel);
    }

    /// <summary>A badge per region, naming the region being played: the panels that <see cref="CheckMode"/> shows; and the review's, returned.</summary>
    private static SceneObject Badges(UiKit ui, SceneObject hud, CheckMode check)
    {
        foreach (var info in Regions.All)
        {
            var badge = ui.Panel(info.DisplayName + " Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), t => t.Note, active: false);
            ui.Label("Badge Text", badge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, GameTexts.RegionKey(info.Region), 24);
            check.Panel(info.Region) = badge;
        }
        var review = ui.Panel("Review Badge", hud, Anchor.TopLeft, new(24, 26), new(230, 54), t => t.Note, active: false);
        ui.Label("Badge Text", review, Anchor.Stretch, Vector2.Zero, Vector2.Zero, "review.badge", 24);
        return review;
    }
}
