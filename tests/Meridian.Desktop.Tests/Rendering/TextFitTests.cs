/*
 * Builds real scenes in a headless `Runtime`, one language at a time, and measures their texts
 * with the font's metrics instead of drawing them. A test loads a scene, steps it so its
 * components run, puts the longest texts it can onto the labels, and passes them to `CheckLabels`,
 * or to `LabelMisfit` for a single label. Both end in `Misfit`, which answers null for a fit and a
 * sentence for a misfit. The broad tests gather those sentences in a list and assert only at the
 * end that it is empty, so one failure shows all the misfits of a language. The host's windows
 * have no scene, so their boxes come from the same layout methods and constants that `UiRenderer`,
 * `PauseMenu` and `Notices` expose.
 */
using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Desktop.Tests.Rendering;

/// <summary>
/// Every text of the game's screens and of the host's windows, in every language, fits the box it is drawn in at
/// 1280×720: wrapped as the renderer wraps it and measured with the real font's metrics, no line is wider than its
/// box and the lines are no taller than it.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// Read on first use and shared by the tests here, so the font file is parsed once. If loading
    /// fails, `Lazy` keeps the exception and each later use throws it again.
    /// </summary>
    private static readonly Lazy<FontMetrics> Metrics = new(() => new FontMetrics(Path.Join(AppContext.BaseDirectory, "assets", "fonts", DesktopHost.FontFile)));

    /// <summary>
    /// One case per language, so a failing case names its language.
    /// </summary>
    public static TheoryData<string> AllLanguages => [.. Languages.All];

    /// <summary>
    /// Null means the text fits; otherwise the result describes the first line that is too wide, or
    /// the total height if no line is. The half pixel of slack absorbs rounding: in a box 100 wide,
    /// a line of 100.4 passes and one of 100.6 is reported.
    /// </summary>
    private static string? Misfit(string what, string text, ScreenRect box, float pixels)
    {
        var (lines, height) = Metrics.Value.Layout(text, box.Width, pixels);
        // Wrapping alone does not keep lines inside the box: a single word wider than the box
        // stays whole on its line, so widths are checked as well as height.
        var wide = lines.Where(l => l.Width > box.Width + 0.5f).ToList();
        if (wide.Count == 0 && height <= box.Height + 0.5f)
            return null;
        return $"{what}: \"{text}\" in {box.Width:F0}x{box.Height:F0} at {pixels:F0}px: " +
            (wide.Count > 0 ? $"\"{wide[0].Line}\" is {wide[0].Width:F0} wide" : $"{lines.Count} lines are {height:F0} high");
    }

    /// <summary>
    /// Adds to the caller's list and asserts nothing, so a test can call it again after each change
    /// of the screen.
    /// </summary>
    private static void CheckLabels(Runtime runtime, string when, List<string> problems)
    {
        foreach (var label in runtime.Scene.FindAll<TextLabel>())
        {
            // A label without a `UiRect` has no box to be held to, and an empty one has nothing to
            // measure.
            var rect = label.SceneObject.GetComponent<UiRect>();
            if (rect == null || label.Text.Length == 0)
                continue;
            if (LabelMisfit($"{runtime.Scene.Name} {label.SceneObject.Name} ({label.TextKey})", label, runtime) is { } problem)
                problems.Add(problem);
        }
    }

    /// <summary>Whether the label's text fits its box at the size the renderer draws it (smaller, for a label that may shrink).</summary>
    private static string? LabelMisfit(string what, TextLabel label, Runtime runtime)
    {
        // The caller must know that the label has a `UiRect`; `CheckLabels` skips those without
        // one before coming here.
        var box = runtime.Ui.RectOf(label.SceneObject.GetComponent<UiRect>()!);
        // What is measured is the text the size is chosen for, which for a label still being typed
        // is the whole text and not the letters shown so far. `FitPixels` then shrinks it as far
        // as `least`, so a problem is reported only if the text still misfits at the size chosen.
        var (pixels, least, fitFor) = UiRenderer.Sizing(label, runtime.Ui.Scale);
        return Misfit(what, fitFor, box, Metrics.Value.FitPixels(fitFor, box, pixels, least));
    }

    /// <summary>
    /// Calls the handler directly, with no pointer involved, then steps once so the scene can react
    /// before labels are measured. `Single` throws if the scene has no button of that name or more
    /// than one, so a renamed button fails the test.
    /// </summary>
    private static void Click(Runtime runtime, string button)
    {
        runtime.Scene.FindAll<Button>().Single(b => b.SceneObject.Name == button).OnClick!();
        runtime.Step(1f / 64);
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_text_fits_its_box(string language)
    {
        var problems = new List<string>();
        foreach (string sceneName in (string[])[GameScenes.Game, GameScenes.HowToPlay])
        {
            // Settings and runtime are made anew for each scene, because the clicks below change
            // them and the second scene must start from the defaults.
            var settings = new GameSettings(new PlayerSettings { Language = language });
            var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(SharedGame.Assets, settings), Texts = settings.Texts });
            runtime.LoadSceneNow(sceneName);
            runtime.Step(1f / 64);
            CheckLabels(runtime, "as built", problems);

            settings.OpenPanel();
            runtime.Step(1f / 64);
            Click(runtime, "Mute");
            Click(runtime, "Fullscreen");
            Click(runtime, "Reset Progress");
            CheckLabels(runtime, "with the settings changed", problems);
            var status = runtime.Scene.Find("Settings Status")!.GetComponent<TextLabel>()!;
            // Written straight onto the label with a file name, and below with a long error
            // message, so both outcomes are measured without a reset having to succeed or fail.
            status.Show("reset.done", "progress.reset-20261223-203000.db");
            CheckLabels(runtime, "after a reset", problems);
            status.Show("reset.failed", "Access to the path '/home/player/.local/share/meridian' is denied.");
            CheckLabels(runtime, "after a failed reset", problems);
        }

        LearningScreens(language, problems);
        KindScreens(language, problems);

        // The host's own windows.
        var texts = GameTexts.For(language);
        // At the reference size the scale is 1, so the boxes and the renderer's pixel constants
        // below are in the same units.
        var screen = UiSystem.ReferenceSize;
        var pause = new PauseMenu();
        var panel = pause.Panel(screen, 1);
        Check("pause title", texts["pause.title"], UiRenderer.PauseTitleBox(panel, 1), UiRenderer.PauseTitlePixels);
        for (int i = 0; i < UiRenderer.PauseButtonKeys.Count; i++)
            Check("pause button", texts[UiRenderer.PauseButtonKeys[i]], pause.ButtonRect(i, screen, 1), UiRenderer.ButtonPixels);
        var notices = new Notices();
        var window = notices.Panel(screen, 1);
        Check("notice button", texts["notice.ok"], notices.OkButton(screen, 1), UiRenderer.ButtonPixels);
        foreach (var banner in new[] { Notices.NotSavingKey, Notices.NewerKey })
            Check("banner", texts[banner], UiRenderer.BannerTextBox(notices.BannerRect(screen, 1), 1), UiRenderer.BannerPixels);
        foreach (var (title, text) in new[] { (Notices.ProgressKeptTitleKey, Notices.ProgressKeptTextKey), (Notices.SettingsKeptTitleKey, Notices.SettingsKeptTextKey),
            (Notices.SettingsNotSavedTitleKey, Notices.SettingsNotSavedTextKey) })
        {
            Check("notice title", texts[title], UiRenderer.NoticeTitleBox(window, 1), UiRenderer.NoticeTitlePixels);
            // Real texts get a file name and a folder put in, so they are measured with long ones
            // and not with bare placeholders.
            Check("notice text", texts.Format(text, "progress.corrupt-20261223-051200.db", "/home/player/.local/share/meridian"), UiRenderer.NoticeTextBox(window, 1), UiRenderer.NoticeTextPixels);
        }

        // The same label is checked in several states, and a misfit that lasts through them gives
        // the same sentence each time; `Distinct` leaves one.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));

        void Check(string what, string text, ScreenRect box, float pixels)
        {
            if (Misfit(what, text, box, pixels) is { } problem)
                problems.Add(problem);
        }
    }

    /// <summary>
    /// Names are data, not texts of the game's own: every country's name in the result windows (any country can be
    /// clicked) and every asked one's in the question bar, as it stands once typed, fits there; a long one drawn
    /// smaller, but no smaller than it needs, and a short one at the label's own size.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_country_name_fits_the_question_bar_and_the_result_windows(string language)
    {
        var settings = new GameSettings(new PlayerSettings { Language = language });
        var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(SharedGame.Assets, settings), Texts = settings.Texts });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 64);
        var scene = runtime.Scene;
        var question = scene.Find("Question")!.GetComponent<TextLabel>()!;
        var named = scene.FindAll<TextLabel>().Where(l => l.SceneObject.Name == "Country").ToList();
        // Without this guard, renaming the labels would leave the loop below with little to check,
        // and the test would still pass.
        Assert.True(named.Count >= 3, "the result windows' name labels");
        var problems = new List<string>();
        foreach (var c in SharedGame.Assets.World.Countries.Where(c => !c.NoState))
        {
            string name = settings.Texts[GameTexts.CountryKey(c.Id)];
            // A country with no row in the decks is not asked, so its name is tried only in the
            // result windows; the others are tried in the question bar too.
            var labels = SharedGame.Assets.Decks.RowOf(c.Index) != null ? [.. named, question] : named;
            foreach (var label in labels)
            {
                label.Text = name;
                // Cleared so that the size is worked out from the name just set, not from a text
                // the label was fitted for earlier.
                label.FitFor = null;
                if (LabelMisfit($"{label.SceneObject.Parent!.Name} {label.SceneObject.Name}", label, runtime) is { } problem)
                    problems.Add(problem);
                var box = runtime.Ui.RectOf(label.SceneObject.GetComponent<UiRect>()!);
                float drawn = Metrics.Value.FitPixels(name, box, label.FontSize, label.MinFontSize);
                // The opposite fault to a misfit: a name shrunk more than it needs. If a label of
                // size 40 draws a name at 30 and the name would also fit at 31, that is a problem.
                // Only whether the result is null matters here, so the description is left empty.
                if (drawn < label.FontSize && Misfit("", name, box, drawn + 1) == null)
                    problems.Add($"{label.SceneObject.Name}: \"{name}\" is drawn at {drawn:F0}px though it fits at {drawn + 1:F0}px");
            }
        }
        // A capital question types the capital where the name would be.
        foreach (var capital in Meridian.Game.Kinds.CapitalTable.BuiltIn.All)
        {
            question.Text = capital.NameIn(language);
            question.FitFor = null;
            if (LabelMisfit("capital " + capital.CountryId, question, runtime) is { } problem)
                problems.Add(problem);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_long_name_being_typed_keeps_the_size_the_whole_name_is_drawn_at()
    {
        var settings = new GameSettings(new PlayerSettings { Language = "ru" });
        var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(SharedGame.Assets, settings), Texts = settings.Texts });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 64);
        var writer = runtime.Scene.Find("Question Writer")!.GetComponent<Meridian.Game.TextWriter>()!;
        var question = writer.textUI;
        var box = runtime.Ui.RectOf(question.SceneObject.GetComponent<UiRect>()!);
        // Asks for the sizing afresh on each call, since the text it is based on may change as the
        // writer types; the box is taken once.
        float Drawn()
        {
            var (pixels, least, fitFor) = UiRenderer.Sizing(question, runtime.Ui.Scale);
            return Metrics.Value.FitPixels(fitFor, box, pixels, least);
        }
        string name = "Демократическая Республика Конго";
        // The text goes in before `write` is switched on, so the writer starts with the whole name
        // known.
        writer.text = name;
        writer.write = true;
        var sizes = new List<(string Typed, float Pixels)>();
        // One step more than the name has letters: 32 characters give 33 steps of a quarter
        // second.
        for (int i = 0; i <= name.Length; i++)
        {
            runtime.Step(0.25f);
            sizes.Add((question.Text, Drawn()));
        }

        // The first two checks give the last one its meaning: typing must have reached the end,
        // and the whole name must really need shrinking. Otherwise equal sizes would prove
        // nothing. A size taken from the letters typed so far would start large and shrink on the
        // way, and fail the last check.
        Assert.Equal(name, question.Text);
        Assert.True(sizes[^1].Pixels < question.FontSize, "the whole name is drawn smaller than the label's size");
        Assert.All(sizes, s => Assert.Equal(sizes[^1].Pixels, s.Pixels));
    }

    /// <summary>Countries with long names, and a history that asks them: a review is due, and the cards have every line.</summary>
    private static readonly string[] LongNamed = ["Bostinaandherzegovina", "CentralAfricanRepublic", "SaintVincentAndTheGrenadines", "DemocraticRepublicOfTheCongo", "PapuaNewGuinea", "FranceEu"];

    /// <summary>The review button, the round so far, the distance lines, the round summary and Your map's cards, filled as wide as they get.</summary>
    private static void LearningScreens(string language, List<string> problems)
    {
        // The history and the calendar share this fixed time, so which reviews are due does not
        // depend on the day the test runs.
        var now = new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);
        // Each long-named country gets a time-up and a later miss: the first 40 days ago and
        // today, the sixth 35 and 5 days ago. Portugal has a single full answer, for a card with a
        // different past. The records are grouped by country, not sorted by time.
        var history = new MemoryAnswerHistory(LongNamed.SelectMany((key, i) => new[]
        {
            new AnswerRecord(now.AddDays(-40 + i), "World", key, null, AnswerOutcome.TimeUp, null, null),
            new AnswerRecord(now.AddDays(-i), "World", key, "Russia", AnswerOutcome.Miss, 38.888, 12345.6),
        }).Append(new AnswerRecord(now.AddDays(-60), "World", "Portugal", "Portugal", AnswerOutcome.Full, 1, 0)));
        var settings = new GameSettings(new PlayerSettings { Language = language });
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = GameScenes.Registry(SharedGame.Assets, settings),
            Texts = settings.Texts,
            History = history,
            Calendar = new ManualCalendar(new DateTimeOffset(now)),
        });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 64);
        // The round is filled by hand instead of played: 999 questions asked, the 13 answers of
        // the history taken for 0, then 99 full ones for 10 each, so that the summary has large
        // counts to write.
        var round = new Round();
        for (int i = 0; i < 999; i++)
            round.Ask();
        foreach (var a in history.Answers)
            round.Take(a, 0);
        foreach (var _ in Enumerable.Range(0, 99))
            round.Take(new AnswerRecord(now, "World", "Russia", "Russia", AnswerOutcome.Full, 38.9, 0), 10);
        runtime.Scene.FindAll<RoundSummary>().Single().Open(round);
        var display = runtime.Scene.FindAll<RoundDisplay>().Single();
        // Overwrites what the scene wrote with wide figures; 9990 is 999 questions at ten each.
        display.Number.Show("round.question", 999);
        display.SoFar.Show("round.soFar", 9990, 99);
        CheckLabels(runtime, "with a review due and a round summed up", problems);
        var recorder = runtime.Scene.FindAll<AnswerRecorder>().Single();
        // The direction is part of the text's key, so each one is a text of its own and may be the
        // one that is too long.
        foreach (var direction in Enum.GetValues<CompassPoint>())
        {
            recorder.MissLine.Show("result.miss.distance." + direction, 19999.0);
            CheckLabels(runtime, "after a miss " + direction, problems);
        }
        recorder.MissLine.Show("result.miss.onLand");
        CheckLabels(runtime, "after a miss in a ring", problems);

        runtime.LoadSceneNow(GameScenes.YourMap);
        runtime.Step(1f / 64);
        var view = runtime.Scene.FindAll<KnowledgeView>().Single();
        // `&&` binds before `||`: an object passes by its country key, or by being named Greenland
        // or Spain whatever its facts. Those two have no answers in the history, so the cards of
        // countries never asked are measured too. An object without `CountryFacts` fails the
        // pattern and does not throw.
        foreach (var o in view.Countries.Where(o => o.GetComponent<CountryFacts>()?.Key is { } key && (LongNamed.Contains(key) || key == "Portugal") || o.Name is "Greenland" or "Spain"))
        {
            view.Select(o);
            CheckLabels(runtime, "Your map, " + o.Name, problems);
        }
    }

    /// <summary>What the kinds of question write: each kind's caption and hint, name-it's prompt, a summary of several kinds, the daily round's lines.</summary>
    private static void KindScreens(string language, List<string> problems)
    {
        var settings = new GameSettings(new PlayerSettings { Language = language });
        var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(SharedGame.Assets, settings), Texts = settings.Texts });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 64);
        var scene = runtime.Scene;
        var show = scene.FindAll<Meridian.Game.Kinds.KindShow>().Single();
        foreach (var kind in Meridian.Game.Kinds.QuestionKinds.All)
        {
            // The kinds share one scene and its labels, each pass overwriting the last, so the
            // check has to come inside the loop.
            show.Caption.Show(Meridian.Game.Kinds.KindShow.CaptionKey(kind));
            show.Hint.Show(Meridian.Game.Kinds.KindShow.HintKey(kind));
            show.Question.Show("question.name.prompt");
            show.MissCaption.Show("result.miss.caption.name");
            // `Find` lends its pass to the line for a summary of several kinds; the other kinds
            // show their own name there.
            scene.FindAll<RoundSummary>().Single().Kind!.Show(kind == Meridian.Game.Kinds.QuestionKind.Find ? "summary.kinds" : "kind." + Meridian.Game.Kinds.QuestionKinds.Key(kind));
            CheckLabels(runtime, "a question of the kind " + kind, problems);
        }
        var daily = scene.FindAll<Meridian.Game.Daily.DailyPlay>().Single();
        daily.Score.Show("daily.score", 10, 10);
        // `Write` takes a finished text where `Show` takes a key. Ten answers and a date with
        // two-digit day and month make the line long.
        daily.Line.Write(Meridian.Game.Daily.DailyRound.ResultLine(new DateOnly(2026, 12, 30), [.. Enumerable.Repeat(AnswerOutcome.Full, 10)]));
        daily.Days.Show("daily.inARow", 999);
        daily.MenuLine.Show("daily.inARow", 999);
        daily.CopyLabel.Show("daily.copied");
        CheckLabels(runtime, "the daily round's result", problems);
    }

    public static TheoryData<string, int, int> CardSizes
    {
        get
        {
            var sizes = new TheoryData<string, int, int>();
            foreach (var language in Languages.All)
            {
                sizes.Add(language, 1280, 720);
                sizes.Add(language, 800, 600);
            }
            return sizes;
        }
    }

    /// <summary>
    /// A card with two-digit counts, in a window of the game's usual size and of its smallest: its outcomes fit the
    /// line, and where they wrap each figure's name stays with its number (every line ends in one).
    /// </summary>
    [Theory]
    [MemberData(nameof(CardSizes))]
    public void The_card_keeps_each_figure_with_its_number(string language, int width, int height)
    {
        var now = new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);
        var answers = new List<AnswerRecord>();
        // All counts have two digits, and 12 occurs only once, so finding it on the card below
        // shows that the history got there.
        foreach (var (outcome, count) in new[] { (AnswerOutcome.Full, 12), (AnswerOutcome.Near, 10), (AnswerOutcome.Miss, 11), (AnswerOutcome.TimeUp, 10) })
            answers.AddRange(Enumerable.Range(0, count).Select(i => new AnswerRecord(now.AddDays(-80 - i), "World", "SaintVincentAndTheGrenadines", outcome == AnswerOutcome.Miss ? "Russia" : null, outcome, outcome == AnswerOutcome.TimeUp ? null : 38.9, null)));
        var settings = new GameSettings(new PlayerSettings { Language = language });
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = GameScenes.Registry(SharedGame.Assets, settings),
            Texts = settings.Texts,
            History = new MemoryAnswerHistory(answers),
            Calendar = new ManualCalendar(new DateTimeOffset(now)),
            ScreenSize = new Vector2(width, height),
        });
        runtime.LoadSceneNow(GameScenes.YourMap);
        runtime.Step(1f / 64);
        var view = runtime.Scene.FindAll<KnowledgeView>().Single();
        view.Select(view.Countries.Single(o => o.GetComponent<CountryFacts>()?.Key == "SaintVincentAndTheGrenadines"));

        var problems = new List<string>();
        CheckLabels(runtime, $"the card at {width}x{height}", problems);
        var outcomes = view.CardOutcomes;
        Assert.Contains("12", outcomes.Text, StringComparison.Ordinal);
        var box = runtime.Ui.RectOf(outcomes.SceneObject.GetComponent<UiRect>()!);
        // The lines are split at the size the label is really drawn at, since another size would
        // wrap in other places.
        var (pixels, least, fitFor) = UiRenderer.Sizing(outcomes, runtime.Ui.Scale);
        var (lines, _) = Metrics.Value.Layout(outcomes.Text, box.Width, Metrics.Value.FitPixels(fitFor, box, pixels, least));
        foreach (var (line, _) in lines)
        {
            // Separators left at a line's end are trimmed first. A line ending "12 · " passes, as
            // its last character is then 2; one ending "12 · Near" is reported, because the number
            // of that name has gone to the next line.
            if (!char.IsAsciiDigit(line.TrimEnd(' ', '·')[^1]))
                problems.Add($"\"{line}\" ends without its number, in \"{outcomes.Text}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The spaces French and the CLDR numbers write take room as the face says: a no-break space as much as a space,
    /// a narrow or thin one less, none of them nothing ("Bravo !", "1 706 km"). The atlases take the same advances.
    /// </summary>
    [Theory]
    [InlineData("\u00A0", 1.0, 1.0)]
    [InlineData("\u202F", 0.3, 1.0)]
    [InlineData("\u2009", 0.3, 1.0)]
    public void No_break_narrow_and_thin_spaces_take_a_space_s_room(string space, double least, double most)
    {
        var m = Metrics.Value;
        // Each space is measured between two letters, and its share is the width it adds over that
        // of a plain space. With "ab" 24 wide, "a b" 30 and a narrow space giving 27, the share is
        // 3 / 6 = 0.5. For the no-break space both limits are 1, so it must match exactly.
        float ab = m.Width("ab", 24), spaced = m.Width("a" + space + "b", 24), plain = m.Width("a b", 24);
        Assert.True(spaced > ab, $"\"a{space}b\" is {spaced} wide, \"ab\" {ab}");
        Assert.InRange((spaced - ab) / (plain - ab), least, most);
    }

    /// <summary>
    /// Checks the measure itself, since a `Misfit` that found nothing would let the other tests
    /// pass.
    /// </summary>
    [Fact]
    public void The_measure_wraps_and_finds_a_word_too_wide_for_its_box()
    {
        var m = Metrics.Value;
        float word = m.Width("Meridian", 24);
        Assert.InRange(word, 80, 130);
        Assert.InRange(2 * m.Width("Meridian", 12) / word, 0.95, 1.05);
        // Four pixels over one word leave no room for a second, so the text must wrap. The first
        // line counts as 24 high and the next adds 24 times the line spacing.
        var (lines, height) = m.Layout("Meridian Meridian", word + 4, 24);
        Assert.Equal(2, lines.Count);
        Assert.Equal(24 + 24 * UiRenderer.LineSpacing, height, 3);
        // Two pixels short is beyond the half pixel of slack; the next box is wide enough but too
        // low for two lines, and the last holds the word, so each way out of `Misfit` is taken.
        Assert.NotNull(Misfit("a word", "Meridian", new ScreenRect(0, 0, word - 2, 40), 24));
        Assert.NotNull(Misfit("two lines", "Meridian Meridian", new ScreenRect(0, 0, word + 4, 30), 24));
        Assert.Null(Misfit("one line", "Meridian", new ScreenRect(0, 0, word + 1, 30), 24));
    }
}
