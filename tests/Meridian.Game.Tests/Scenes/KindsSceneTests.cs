/*
 * Checks that questions of different kinds share one course of play but differ in clue, way of
 * answering and reward. Most tests go through Start, which scripts the draw so that a known
 * country is asked, then answer by a click or by typing and run on to the result window. They read
 * the outcome from the windows, the answer history and the saved counts. Whole rounds are played
 * from a text script through Play instead. Only Find questions raise the progress counts and the
 * coins, while the history records the answers of all four kinds.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Kinds;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The kinds of question beside Find, played headless in the real game scene: flags, capitals and name-it.</summary>
public class KindsSceneTests
{
    /// <summary>A question of <paramref name="kind"/> in <paramref name="region"/>, asking <paramref name="country"/> (the first of the deck without one), 4.2 s in.</summary>
    private static ScenePlayer Start(QuestionKind kind, Region region, string? country = null, string language = Languages.English, IAnswerHistory? history = null)
    {
        // The scripted random hands the deck this position as its draw, so the country's place in
        // the region's deck decides what is asked.
        var deck = SharedAssets.Assets.Decks.Deck(region);
        int index = country == null ? 0 : deck.ToList().IndexOf(SharedAssets.Assets.World.FindByName(country)!.Index);
        // IndexOf gives -1 for a country of another region. Stopping here names the mistake in the
        // test data, before -1 is used as a draw.
        Assert.True(index >= 0, $"{country} is not in {region}'s deck");
        var p = new ScenePlayer(random: new ScriptedRandom(index), settings: new GameSettings(new PlayerSettings { Language = language }), history: history);
        // The order matters: the drag leaves the menu, the kind is chosen next, and the region's
        // button then starts a question of that kind.
        p.Drag(new Vector2(40, 0));
        p.ClickButton(KindsUi.ButtonName(kind));
        p.ClickButton(Regions.Of(region).DisplayName);
        p.UntilClickable();
        if (country != null)
            Assert.Equal(country, p.Target);
        return p;
    }

    private static string Question(ScenePlayer p) => p.Find("Question").Require<TextLabel>().Text;

    /// <summary>
    /// Gives null when no window of that title is open. An open window must have exactly one
    /// "Country" child, or Single throws.
    /// </summary>
    private static string? WindowName(ScenePlayer p, string title) =>
        p.OpenWindow(title)?.Children.Single(c => c.Name == "Country").Require<TextLabel>().Text;

    /// <summary>
    /// Two kinds times four ways to answer give eight cases. "none" stands for no click at all, so
    /// that the time runs out.
    /// </summary>
    public static TheoryData<QuestionKind, string, string, AnswerOutcome> ClickKinds()
    {
        var data = new TheoryData<QuestionKind, string, string, AnswerOutcome>();
        foreach (var kind in (QuestionKind[])[QuestionKind.Flag, QuestionKind.Capital])
        {
            data.Add(kind, "target", "Correct!", AnswerOutcome.Full);
            data.Add(kind, "neighbour", "Close!", AnswerOutcome.Near);
            data.Add(kind, "far", "Not quite", AnswerOutcome.Miss);
            data.Add(kind, "none", "Time's up!", AnswerOutcome.TimeUp);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClickKinds))]
    public void A_flag_or_a_capital_question_shows_its_clue_and_is_judged_like_find_but_counts_in_the_history_alone(
        QuestionKind kind, string click, string window, AnswerOutcome outcome)
    {
        var p = Start(kind, Region.Europe, "Spain");
        var flag = p.Find("Flag");
        if (kind == QuestionKind.Flag)
        {
            Assert.True(flag.ActiveInHierarchy);
            Assert.Equal("flag/724", flag.Require<UiPicture>().Source);
            // A flag question leaves the text empty and lets the picture ask.
            Assert.Equal("", Question(p));
            Assert.Equal(KindShow.FlagBarSize, p.Find("Question Bar").Require<UiRect>().Size);
        }
        else
        {
            Assert.False(flag.ActiveInHierarchy);
            // The text shown is the expected start and "Madrid" the whole, so a clue shown only in
            // part, such as "Mad", passes too. Since any string starts with the empty one, the
            // text must first be shown not to be empty.
            Assert.NotEqual("", Question(p));
            Assert.StartsWith(Question(p), "Madrid");
        }
        Assert.Equal(kind == QuestionKind.Flag ? "WHOSE FLAG?" : "CAPITAL", p.Find("Find").Require<TextLabel>().Text);

        switch (click)
        {
            case "target": p.ClickCountry("Spain"); break;
            case "neighbour": p.ClickCountry("Portugal"); break;
            case "far": p.ClickCountry("Japan"); break;
        }
        // With no click there is no result to wait for until the clock has run out, so that case
        // waits for the time first.
        if (click == "none") p.UntilTimeUp(); else p.UntilResult();

        Assert.NotNull(p.OpenWindow(window));
        var answer = Assert.Single(p.History.Answers);
        // "Spaine" is the key under which the history and the saved counts hold Spain. It differs
        // from the display name "Spain" used for clicks and lookups.
        Assert.Equal((QuestionKinds.Key(kind), "Europe", "Spaine", outcome), (answer.Kind, answer.Mode, answer.Asked, answer.Outcome));
        // The dot at the capital shows once a capital question's window is open.
        var dot = p.Find("Capital Dot");
        Assert.Equal(kind == QuestionKind.Capital, dot.ActiveInHierarchy);
        if (kind == QuestionKind.Capital)
        {
            // Longitude comes first, with west negative: Madrid lies near 3.7° west and 40.4°
            // north. The direction is scaled to the land's radius, where the dot is expected.
            var madrid = SphereCoords.ToSphere(-3.7, 40.4) * World.LandRadius;
            Assert.True(Vector3.Distance(madrid, Assert.Single(dot.Require<GlobeMarks>().Dots)) < 0.01f);
        }
        // A find leaves the deck, but only a find of the named country counts in the progress and wins coins.
        Assert.Equal(outcome is AnswerOutcome.Full or AnswerOutcome.Near ? 41 : 42, p.Decks.europeRandom.Count);
        Assert.All(p.Scene.Objects.Where(o => o.Name == "Reward"), o => Assert.False(o.ActiveInHierarchy));
        // The counts are read only after the window is left, as in the test of a Find question, so
        // that anything paid on leaving would be seen here as well.
        p.ClickButton("Next");
        Assert.All(["Europe", "Spaine", "World", "Coins"], key => Assert.Equal(0, p.Store.GetInt(key, 0)));
    }

    [Fact]
    public void A_find_still_wins_its_coins_and_counts_with_a_kind_chosen_before_and_back()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton(KindsUi.ButtonName(QuestionKind.Flag));
        p.ClickButton(KindsUi.ButtonName(QuestionKind.Find));
        p.ClickButton("Europe");
        p.UntilClickable();
        // No draw is scripted here, so the test clicks whichever country was drawn, which makes
        // the answer a full hit.
        p.ClickCountry(p.Target);
        p.UntilResult();
        // Several windows may hold an object named "Reward", so the parent's name picks the one in
        // the "Correct!" window.
        Assert.True(p.Scene.Objects.Single(o => o.Name == "Reward" && o.Parent!.Name == "Correct!").ActiveInHierarchy);
        p.ClickButton("Next");
        Assert.Equal((1, 10), (p.Store.GetInt("Europe", 0), p.Store.GetInt("Coins", 0)));
        Assert.Equal(AnswerRecord.FindKind, Assert.Single(p.History.Answers).Kind);
    }

    [Fact]
    public void French_Guiana_which_flies_France_s_flag_is_never_asked_by_its_flag_and_South_America_is_complete_without_it()
    {
        var p = Start(QuestionKind.Flag, Region.SouthAmerica, null);
        // This is the place in the region's full deck, which still includes French Guiana although
        // no flag question asks it.
        int guiana = SharedAssets.Assets.Decks.Deck(Region.SouthAmerica).ToList().IndexOf(SharedAssets.Assets.World.FindById("FR-GF")!.Index);
        // Asked to draw French Guiana's place, the flag draw takes it from the countries a flag can ask.
        ((ScriptedRandom)p.Runtime.Random).Enqueue(guiana);
        p.Decks.NextCountry();
        p.UntilClickable();
        Assert.NotEqual("French Guiana", p.Target);

        // Only French Guiana is left in the deck. As a flag cannot ask it, the next draw finds
        // nothing to ask and the region counts as complete.
        p.Decks.southAmericaRandom.RemoveAll(o => o.Name != "French Guiana");
        p.Decks.NextCountry();
        p.Step();
        Assert.NotNull(p.OpenWindow("Region complete"));
    }

    /// <summary>
    /// The last column is what the window shows: the country's name in the language played, or the
    /// typed text in quotation marks when it names no country. Matching ignores case, outer spaces,
    /// accents and apostrophes, so "cote divoire" is taken for "Côte d'Ivoire", and variants such
    /// as "UK" count as full hits.
    /// </summary>
    [Theory]
    [InlineData("en", "United Kingdom", "UK", AnswerOutcome.Full, "United Kingdom")]
    [InlineData("en", "United Kingdom", "  united KINGDOM ", AnswerOutcome.Full, "United Kingdom")]
    [InlineData("en", "Côte d'Ivoire", "cote divoire", AnswerOutcome.Full, "Côte d'Ivoire")]
    [InlineData("en", "Côte d'Ivoire", "Ivory Coast", AnswerOutcome.Full, "Côte d'Ivoire")]
    [InlineData("de", "Germany", "deutschland", AnswerOutcome.Full, "Deutschland")]
    [InlineData("en", "Ireland", "United Kingdom", AnswerOutcome.Near, "United Kingdom")]
    [InlineData("de", "Ireland", "Vereinigtes Königreich", AnswerOutcome.Near, "Vereinigtes Königreich")]
    [InlineData("en", "Ireland", "France", AnswerOutcome.Miss, "France")]
    [InlineData("en", "Ireland", "Atlantis", AnswerOutcome.Miss, "“Atlantis”")]
    public void Name_it_marks_the_country_and_takes_its_names_and_variants_a_neighbour_s_as_near_and_refuses_others(
        string language, string asked, string typed, AnswerOutcome outcome, string shown)
    {
        // The region comes from the asked country's own row, so the test data need not name one
        // that could disagree with the deck.
        var region = SharedAssets.Assets.Decks.RowOf(SharedAssets.Assets.World.FindByName(asked)!.Index)!.Region;
        var p = Start(QuestionKind.Name, region, asked, language);
        var mark = p.Find("Marked Country");
        Assert.True(mark.ActiveInHierarchy);
        Assert.NotEmpty(mark.Require<GlobeMarks>().Lines);
        Assert.True(p.One<NameIt>().IsOpen);
        Assert.Equal(p.Runtime.Texts["question.name.prompt"], Question(p));
        // The globe turned the country to the middle of the screen's free part, and its land takes no clicks.
        var centre = Vector3.Transform(p.TargetData.RepresentativePoint * World.LandRadius, p.Globe.WorldMatrix);
        // The range allows 80 to either side of x = 640.
        Assert.InRange(p.Scene.MainCamera!.WorldToScreenPoint(centre).X, 560, 720);
        // Clicking the right country must not answer for the player. Time runs on as it would to a
        // result, and the history must still be empty.
        p.ClickCountry(asked);
        p.UntilResult();
        Assert.Empty(p.History.Answers);

        p.Type(typed);
        p.Press(Key.Enter);
        Assert.False(p.One<NameIt>().IsOpen);
        p.UntilResult();

        // No row here runs out of time, so the last arm covers misses alone.
        string title = outcome switch { AnswerOutcome.Full => "Correct!", AnswerOutcome.Near => "Close!", _ => "Not quite" };
        Assert.Equal(shown, WindowName(p, title));
        var answer = Assert.Single(p.History.Answers);
        Assert.Equal(("name", outcome), (answer.Kind, answer.Outcome));
        // An unknown name is recorded with no key. Otherwise the shown name is led back to a row:
        // "Vereinigtes Königreich" becomes "United Kingdom" through WorldName, and the index of
        // that country finds the row whose key was recorded.
        Assert.Equal(shown.StartsWith('“') ? null : SharedAssets.Assets.Decks.RowOf(SharedAssets.Assets.World.FindByName(WorldName(p, shown))!.Index)?.Key, answer.Tapped);
    }

    [Fact]
    public void Name_it_zooms_in_on_a_small_country_and_the_next_question_brings_back_the_players_zoom()
    {
        // Holds Slovenia's place in the Europe deck, which the scripted draw turns into the
        // question.
        int malta = SharedAssets.Assets.Decks.Deck(Region.Europe).ToList().IndexOf(SharedAssets.Assets.World.FindByName("Slovenia")!.Index);
        var p = new ScenePlayer(random: new ScriptedRandom(malta));
        p.Drag(new Vector2(40, 0));
        p.ClickButton(KindsUi.ButtonName(QuestionKind.Name));
        p.ClickButton("Europe");
        var control = p.One<GlobeControl>();
        // Read before the question's opening has run, so it is the player's own zoom. Start would
        // run past this point, which is why its steps are written out here.
        float zoom = control.ZoomTarget;
        p.UntilClickable();
        Assert.Equal("Slovenia", p.Target);
        // A smaller value means a closer view: the target must fall below half of the player's
        // own.
        Assert.True(control.ZoomTarget < zoom / 2, $"Slovenia shown at a view size of {control.ZoomTarget}, from {zoom}");

        p.Type("Slovenia");
        p.Press(Key.Enter);
        p.UntilResult();
        p.ClickButton("Next");
        p.Step();
        Assert.Equal(zoom, control.ZoomTarget);
    }

    // The country whose name in the language being played is shown.
    private static string WorldName(ScenePlayer p, string shown) =>
        SharedAssets.Assets.World.Countries.First(c => p.Runtime.Texts[GameTexts.CountryKey(c.Id)] == shown).DisplayName;

    /// <summary>
    /// In the last row the question is about Africa, yet "etats" offers "États-Unis": the
    /// suggestions are not limited to the region being played.
    /// </summary>
    [Theory]
    [InlineData("en", "cote", "Côte d'Ivoire")]
    [InlineData("de", "elfenbein", "Elfenbeinküste")]
    [InlineData("fr", "etats", "États-Unis")]
    public void Suggestions_follow_the_letters_typed_whatever_the_accents_tab_completes_and_a_click_answers(string language, string typed, string suggested)
    {
        var p = Start(QuestionKind.Name, Region.Africa, "Côte d'Ivoire", language);
        var name = p.One<NameIt>();
        p.Type(typed);
        Assert.Contains(suggested, name.Offered);
        Assert.InRange(name.Offered.Count, 1, NameSuggestions.Most);
        var buttons = name.Suggestions.Where(b => b.IsActiveAndEnabled).Select(b => b.SceneObject.Require<TextLabel>().Text);
        // Only the buttons in use are compared, and they must show the offered names in the same
        // order.
        Assert.Equal(name.Offered, buttons);

        p.Press(Key.Tab);
        Assert.Equal(name.Offered[0], name.Field.Text);
        // A second Tab moves on to the next name offered, where there is one.
        if (name.Offered.Count > 1)
        {
            p.Press(Key.Tab);
            Assert.Equal(name.Offered[1], name.Field.Text);
        }

        // The field now holds a completed name, but the offers must still include the suggested
        // one. Otherwise IndexOf gives -1 and the lookup throws.
        var button = name.Suggestions[name.Offered.ToList().IndexOf(suggested)];
        p.Click(p.Runtime.Ui.RectOf(button.SceneObject.Require<UiRect>()).Center);
        p.UntilResult();
        var answer = Assert.Single(p.History.Answers);
        // The question asks for Côte d'Ivoire, so naming the United States is a miss while the
        // other two rows name the right country.
        Assert.Equal(suggested == "États-Unis" ? AnswerOutcome.Miss : AnswerOutcome.Full, answer.Outcome);
    }

    [Fact]
    public void The_name_field_keeps_the_keys_while_it_is_open_and_gives_them_back_after_the_answer()
    {
        var p = Start(QuestionKind.Name, Region.Europe, "Ireland");
        var name = p.One<NameIt>();
        var control = p.One<GlobeControl>();
        float zoom = control.ZoomTarget;
        Assert.Null(p.Runtime.Ui.Focused);

        // N, R, M and the digits are letters to the field; so are + and -, which do not zoom; Tab goes to no button.
        foreach (var key in "NRM17")
            p.Runtime.Input.PressKey(Key.Of(key));
        // Key presses and zoom steps reach the game by other inputs than typed text. The test
        // sends both, so the open field must take the text and also hold back the commands.
        p.Runtime.Input.ZoomKeySteps = -1;
        p.Type("nrm17-");
        p.Press(Key.Tab);
        // No country's name fits this text, so Tab has nothing to complete and leaves it as typed.
        Assert.Equal("nrm17-", name.Field.Text);
        Assert.Equal(zoom, control.ZoomTarget);
        Assert.Null(p.Runtime.Ui.Focused);
        Assert.True(name.IsOpen);
        // The one event is from the start of the round: none of the digits or letters started
        // another.
        Assert.Equal(["Mode_Europe"], p.Analytics.Events);
        p.Press(Key.Backspace);
        Assert.Equal("nrm17", name.Field.Text);

        p.Press(Key.Enter);
        p.UntilResult();
        Assert.Equal("“nrm17”", WindowName(p, "Not quite"));
        Assert.Equal("You named:", p.OpenWindow("Not quite")!.Children.Single(c => c.Name == "Caption").Require<TextLabel>().Text);
        Assert.Equal(("name", AnswerOutcome.Miss, null), (p.History.Answers[^1].Kind, p.History.Answers[^1].Outcome, p.History.Answers[^1].Tapped));
        // The field is closed: R replays, and the question opens its field again, empty.
        p.Press(GameScene.ReplayKey);
        p.UntilClickable();
        Assert.True(name.IsOpen);
        // The text of the first answer must not be left in the field when the same question is
        // asked again.
        Assert.Equal("", name.Field.Text);
        Assert.Equal("Ireland", p.Target);

        // Out of time, the field closes: a name typed then answers nothing.
        p.Type("Ireland");
        p.UntilTimeUp();
        Assert.False(name.IsOpen);
        p.Press(Key.Enter);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        // The replay adds a second record after the earlier miss, so the newest one is read.
        Assert.Equal(AnswerOutcome.TimeUp, p.History.Answers[^1].Outcome);
    }

    [Fact]
    public void The_kind_is_chosen_by_its_button_or_its_key_and_the_settings_keep_it_for_the_next_visit()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        Assert.Equal(QuestionKind.Find, p.Decks.chosenKind);
        p.Press(KindsUi.KeyOf(QuestionKind.Capital));
        // The key changes the current choice and the settings together, while the mode buttons
        // stay open for a region to be picked.
        Assert.Equal((QuestionKind.Capital, QuestionKind.Capital), (p.Decks.chosenKind, p.Settings.Current.Kind));
        Assert.True(p.Find("Modes").ActiveSelf);

        p.Runtime.LoadScene(GameScenes.Game);
        p.Step();
        p.Step();
        // The scene was loaded anew, so this choice comes from the settings and not from the key
        // press itself.
        Assert.Equal(QuestionKind.Capital, p.Decks.chosenKind);
        // The buttons are looked up by the number of their kind, so their order must follow
        // QuestionKind.
        var lit = p.Scene.FindAll<KindButtons>().Single().Buttons;
        Assert.Equal(ButtonColors.Of(p.Look.Theme.Accent), lit[(int)QuestionKind.Capital].Colors);
        Assert.Equal(ButtonColors.Of(p.Look.Theme.Tile), lit[(int)QuestionKind.Find].Colors);
    }

    /// <summary>
    /// Feeds the script one frame's time before each step, until Feed reports that nothing is left.
    /// The limit of 40,000 frames makes a script that waits for something that never comes fail
    /// instead of looping forever.
    /// </summary>
    private static void Play(ScenePlayer p, string script)
    {
        var play = ScriptedPlay.Parse(script, SharedAssets.Assets.World);
        for (int frames = 0; play.Feed(p.Runtime, ScenePlayer.Frame); frames++)
        {
            Assert.True(frames < 40_000, "the script did not end");
            p.Step();
        }
    }

    [Theory]
    [InlineData("find")]
    [InlineData("flag")]
    [InlineData("capital")]
    [InlineData("name")]
    public void A_scripted_round_of_each_kind_in_World_writes_rows_of_that_kind_with_full_hits(string kind)
    {
        var p = new ScenePlayer();

        Play(p, $"drag 60 0; wait 0.6; kind {kind}; click World; answer 3");

        Assert.Equal(3, p.History.Answers.Count);
        Assert.All(p.History.Answers, a => Assert.Equal((kind, "World", AnswerOutcome.Full), (a.Kind, a.Mode, a.Outcome)));
        // Three full hits at 10 coins each give 30 coins and a count of 3 for Find. The other
        // kinds leave both at 0.
        Assert.Equal(kind == "find" ? 3 : 0, p.Store.GetInt("World", 0));
        Assert.Equal(kind == "find" ? 30 : 0, p.Store.GetInt("Coins", 0));
    }

    [Theory]
    [InlineData("find", Rules.FullHitCoins)]
    [InlineData("flag", 0)]
    [InlineData("capital", 0)]
    public void The_games_end_with_a_full_hits_window_open_pays_what_the_window_shows(string kind, int coins)
    {
        var p = new ScenePlayer();
        // The script stops while the result window is still open, so nobody has clicked Next when
        // the game ends.
        Play(p, $"drag 60 0; wait 0.6; kind {kind}; click World; wait 4.5; tap target; wait 2.3");
        var window = p.OpenWindow("Correct!");
        Assert.NotNull(window);
        Assert.Equal(coins > 0, window!.Children.Single(c => c.Name == "Reward").ActiveSelf);

        // Ending the game must pay the reward of the open window, just as leaving it by Next does.
        p.Runtime.EndGame();

        Assert.Equal(coins, p.Store.GetInt("Coins", 0));
    }

    [Fact]
    public void The_round_summary_names_the_kind_and_a_review_asks_each_card_in_its_own_kind()
    {
        var p = Start(QuestionKind.Flag, Region.Europe, "Spain");
        // The miss puts Spain's flag up for review.
        p.ClickCountry("Japan");
        p.UntilResult();
        p.ClickButton("Menu");
        p.Step();
        Assert.True(p.Find("Round Summary").ActiveInHierarchy);
        Assert.Equal("Flag", p.Find("Round Summary").Children.Single(c => c.Name == "Kind").Require<TextLabel>().Text);

        // Spain's flag was missed, Spain's place not: the review asks for its flag.
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Review");
        p.UntilClickable();
        Assert.Equal("Spain", p.Target);
        // This is the kind of the question being asked, which is held apart from the kind chosen
        // for new rounds.
        Assert.Equal(QuestionKind.Flag, p.Decks.kind);
        Assert.Equal("flag/724", p.Find("Flag").Require<UiPicture>().Source);
        p.ClickCountry("Spain");
        p.UntilResult();
        // The newest record has "Review" as its mode, not "Europe", and keeps the card's own kind.
        Assert.Equal(("flag", "Review", AnswerOutcome.Full), (p.History.Answers[^1].Kind, p.History.Answers[^1].Mode, p.History.Answers[^1].Outcome));
    }
}
