/*
 * Plays whole questions on a board of five countries with scripted draws. A mode button selects a
 * deck, NextCountry draws a target, marks the country records and starts the timed sequence, and a
 * result raised on a record, or a click, leads to one of the windows. NextCountry and Replay take
 * effect at once, while the sequence, the typing and the result need frames, so tests step the
 * world between acting and checking. The order of analytics events serves as the trace of what was
 * judged.
 */
using Meridian.Engine;

namespace Meridian.Game.Tests.Question;

/// <summary>The question loop on a small board: mode, draw, start sequence, a tap's result, replay, completion.</summary>
public class QuestionFlowTests
{
    /// <summary>
    /// Each country is listed with its neighbours. They decide the marks of a question: the target
    /// is a full hit, its neighbours are near hits and the rest are misses. Iceland has no
    /// neighbours, so it is a miss for any other target.
    /// </summary>
    private static readonly (string, string[])[] Europe =
    [
        ("Spain", ["France", "Portugal"]),
        ("France", ["Spain", "Italy"]),
        ("Portugal", ["Spain"]),
        ("Italy", ["France"]),
        ("Iceland", []),
    ];

    /// <summary>
    /// Each draw is an index into the deck in the order written here, used up one after the other:
    /// 1 gives France in Europe, 0 gives Iceland in World.
    /// </summary>
    private static Board EuropeBoard(params int[] draws) =>
        new(Europe, new() { [Region.Europe] = ["Spain", "France", "Portugal", "Italy"], [Region.World] = ["Iceland", "Spain"] },
            new ScriptedRandom(draws));

    [Fact]
    public void A_question_runs_from_the_mode_button_to_the_full_hit_window()
    {
        var b = EuropeBoard(1);
        b.Decks.EuropeTrue();
        Assert.Equal(["Mode_Europe"], b.World.Analytics.Events);
        Assert.True(b.Decks.europe);

        // No frame has run yet when the following assertions are made: the draw, the full time and
        // the enabled sphere, which holds clicks back, come from the call itself.
        b.Decks.NextCountry();
        double start = b.World.Now;
        Assert.Equal("France", b.Target);
        Assert.Equal(1, b.Decks.r);
        Assert.Equal(Rules.QuestionSeconds, b.Game.gameTimer);
        Assert.Equal("Replay", b.Game.replay);
        Assert.True(b.Sphere.Enabled);
        Assert.True(b.Spin.Enabled);
        Assert.True(b.Spin.repeatRotation);

        // Keeps the first moment at which each condition holds, in seconds since the draw, so one
        // pass over the sequence can check all its timings.
        var first = new Dictionary<string, double>();
        void Note(string what, bool holds)
        {
            if (holds && !first.ContainsKey(what))
                first[what] = b.World.Now - start;
        }
        // Runs one second past the end of the sequence, so the last change is seen even if it
        // falls on the frame after its nominal time.
        while (b.World.Now - start < Rules.Start.TakesClicksAt + 1)
        {
            b.World.Step();
            Note("panels", b.GameUi.ActiveSelf && b.CountryGame.ActiveSelf && !b.CountryFon.ActiveSelf);
            Note("signal", b.Game.replay == "Game");
            Note("typing", b.Question.Text == "F");
            Note("typed", b.Question.Text == "France");
            Note("off", !b.Sphere.Enabled);
            if (!first.ContainsKey("typing"))
                Assert.Equal("", b.Question.Text);
        }
        Assert.Equal(TestWorld.FirstFrameAt(Rules.Start.PanelsAt), first["panels"], 6);
        Assert.Equal(TestWorld.FirstFrameAt(Rules.Start.NameAt), first["signal"], 6);
        // The write raised with the name is taken by the writer's frame hook one frame later.
        Assert.Equal(Rules.Start.NameAt + TestWorld.Frame + Rules.LetterSeconds, first["typing"], 6);
        // The writer starts with an empty prefix and adds a letter every 0.25 s, so the 6 letters
        // of France are complete 1.5 s after it took the write.
        Assert.Equal(Rules.Start.NameAt + TestWorld.Frame + "France".Length * Rules.LetterSeconds, first["typed"], 6);
        Assert.Equal(TestWorld.FirstFrameAt(Rules.Start.TakesClicksAt), first["off"], 6);

        b.Record("France").result = true;
        b.World.Step();
        double tapped = b.World.Now;
        b.World.RunUntil(() => b.Win100.ActiveSelf);
        // Compared to one decimal only, because the window can open only on a frame and not at the
        // exact delay.
        Assert.Equal(Rules.ResultDelay, b.World.Now - tapped, 1);
        Assert.Equal("France", b.Win100Name.Text);
        Assert.True(b.Game.stopTimer);
        Assert.False(b.Outline.ActiveSelf);
        Assert.False(b.Win50.ActiveSelf || b.Lose.ActiveSelf);
        Assert.Equal(["Mode_Europe", "Win_Target_100"], b.World.Analytics.Events);
        string shown = b.Timer.Text;
        // The timer label has to stay the same over these 2 s, which shows that the countdown is
        // halted and not merely hidden behind the window.
        b.World.Run(2f);
        Assert.Equal(shown, b.Timer.Text);
    }

    [Fact]
    public void The_question_label_stays_empty_from_the_draw_until_the_typewriter_starts()
    {
        var b = EuropeBoard(0);
        // Text left over from an earlier question, in both the label and the writer, must not show
        // through while the new one is prepared.
        b.Question.Text = "Portugal";
        b.Writer.text = "Portugal";
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        Assert.Equal("", b.Question.Text);
        double start = b.World.Now;
        // The half frame keeps the loop from depending on rounding at NameAt. Its last step is the
        // frame in which the writer takes the write and shows the empty prefix; 0.5 s later two
        // letters are out.
        while (b.World.Now - start < Rules.Start.NameAt + TestWorld.Frame / 2)
        {
            b.World.Step();
            Assert.Equal("", b.Question.Text);
        }
        b.World.Run(0.5f);
        Assert.Equal("Sp", b.Question.Text);
    }

    [Fact]
    public void A_near_hit_names_the_tapped_neighbour()
    {
        var b = EuropeBoard(0);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.World.UntilClickable();
        // Portugal was marked as a near hit when Spain was drawn, before any tap; the tap only
        // reads the mark.
        Assert.True(b.Record("Portugal").win50);
        b.Record("Portugal").result = true;
        b.World.UntilResult();
        Assert.True(b.Win50.ActiveSelf);
        Assert.Equal("Portugal", b.Win50Name.Text);
        Assert.Equal("Win_Target_50", b.World.Analytics.Events[^1]);
    }

    [Fact]
    public void A_miss_then_a_replay_asks_the_same_country_again()
    {
        // The second draw would give Italy. Spain being asked again after the replay shows that a
        // replay uses up no draw.
        var b = EuropeBoard(0, 3);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.World.UntilClickable();
        b.Record("Iceland").result = true;
        b.World.UntilResult();
        Assert.True(b.Lose.ActiveSelf);
        Assert.Equal("Iceland", b.LoseName.Text);
        Assert.Equal("Lose_Target_0", b.World.Analytics.Events[^1]);

        b.Replay.Replay();
        Assert.False(b.Lose.ActiveSelf);
        Assert.Equal("", b.Question.Text);
        Assert.Equal(Rules.QuestionSeconds, b.Game.gameTimer);
        Assert.False(b.Game.stopTimer);
        Assert.Equal("Replay", b.Game.replay);
        Assert.True(b.Sphere.Enabled);
        b.World.Step();
        Assert.Equal(Waits.Shown(TestWorld.Frame), b.Timer.Text);
        b.World.Run(5f);
        Assert.Equal("Spain", b.Target);
        Assert.Equal("Spain", b.Question.Text);
        Assert.True(b.Record("France").win50);
        Assert.Equal("Game", b.Game.replay);
        Assert.False(b.Sphere.Enabled);
        // Neither the miss nor the replay takes a country out of the deck.
        Assert.Equal(4, b.Decks.europeRandom.Count);
        Assert.DoesNotContain("Mode_Europe", b.World.Analytics.Events.Skip(1));
    }

    [Fact]
    public void A_tap_in_the_last_seconds_is_the_one_outcome_the_countdown_stops_at_the_tap()
    {
        var b = EuropeBoard(0);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.World.UntilClickable();
        b.Game.gameTimer = 1f;
        b.Click("Spain");
        b.World.UntilResult();
        Assert.True(b.Win100.ActiveSelf);
        Assert.False(b.Timeup.ActiveSelf);
        Assert.Equal(QuestionOutcome.Judged, b.Game.Outcome);
        Assert.Equal(["Mode_Europe", "Win_Target_100"], b.World.Analytics.Events);
        // Less than 0.1 s of the second set above was used, so the countdown stopped close to the
        // tap.
        Assert.True(b.Game.gameTimer > 0.9f);
    }

    [Fact]
    public void After_a_time_up_the_board_takes_no_tap_until_a_replay_opens_it_again()
    {
        var b = EuropeBoard(0);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.UntilTimeUp();
        Assert.True(b.Timeup.ActiveSelf);
        Assert.True(b.Sphere.Enabled);

        // Through the sphere that takes it, and straight to the country's tap handling: nothing is judged.
        b.Click("Spain");
        // With the sphere out of the way the click reaches the country itself, so this checks that
        // the ended question refuses it there too.
        b.Sphere.Enabled = false;
        b.Click("Spain");
        b.World.UntilResult();
        Assert.False(b.Marker.ActiveSelf);
        // The country still has its own look, so the refused clicks did not colour it either.
        Assert.Same(b.Own["Spain"], b.Look("Spain"));
        Assert.False(b.Win100.ActiveSelf);
        Assert.Equal(4, b.Decks.europeRandom.Count);
        Assert.Equal(["Mode_Europe", "Lose_TimeUp"], b.World.Analytics.Events);

        b.Replay.Replay();
        b.World.UntilClickable();
        b.Click("Spain");
        b.World.UntilResult();
        Assert.True(b.Win100.ActiveSelf);
        Assert.Equal("Win_Target_100", b.World.Analytics.Events[^1]);
    }

    [Fact]
    public void A_result_on_a_record_without_an_outcome_does_nothing_and_the_countdown_goes_on()
    {
        var b = EuropeBoard(0);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.World.UntilClickable();
        var record = b.Record("Italy");
        // Italy is no neighbour of Spain, so the miss mark is its only outcome; clearing it leaves
        // the result nothing to report. The raised flag is still taken down, as the last assertion
        // shows.
        record.lose = false;
        record.result = true;
        b.World.UntilResult();
        Assert.False(b.Game.stopTimer);
        Assert.False(b.Win100.ActiveSelf || b.Win50.ActiveSelf || b.Lose.ActiveSelf);
        Assert.Equal(["Mode_Europe"], b.World.Analytics.Events);
        Assert.False(record.result);
    }

    [Fact]
    public void Each_new_question_resets_every_record_but_leaves_a_raised_result()
    {
        var b = EuropeBoard(0, 1);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        // No frame runs between raising this and the next draw, so the flag is still waiting when
        // the records are marked again.
        b.Record("Italy").result = true;
        b.Decks.NextCountry();
        Assert.Equal("France", b.Target);
        // With France as target, Spain turns from target to near hit, Italy from miss to near hit
        // and Portugal from near hit to miss, so old marks are replaced in each direction.
        Assert.True(b.Record("Italy").win50);
        Assert.True(b.Record("Spain").win50);
        Assert.True(b.Record("Portugal").lose);
        Assert.True(b.Record("Italy").result);
        Assert.All(["Portugal", "Iceland"], n => Assert.False(b.Record(n).win100 || b.Record(n).win50));
    }

    [Fact]
    public void An_emptied_deck_opens_the_completion_window_and_stops_the_countdown()
    {
        var b = new Board(Europe, new() { [Region.Europe] = ["Italy"] }, new ScriptedRandom(0));
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        Assert.Equal("Italy", b.Target);
        b.Decks.RemoveRandomCountry();
        Assert.Empty(b.Decks.europeRandom);
        // Lets the first question's sequence finish, so anything that opens or types afterwards
        // could only come from the second call.
        b.World.Run(5f);

        b.Decks.NextCountry();
        Assert.True(b.Completed.ActiveSelf);
        Assert.Equal("Europe", b.CompletedName.Text);
        Assert.True(b.Game.stopTimer);
        // The time is refilled even though no question follows; only the halt keeps it from
        // running.
        Assert.Equal(Rules.QuestionSeconds, b.Game.gameTimer);
        Assert.False(b.Outline.ActiveSelf);
        Assert.Equal(0, b.Decks.r);
        // Without a draw no record is the target, so asking for one throws.
        Assert.Throws<InvalidOperationException>(() => b.Target);
        // Nothing is left to ask, so no question starts behind the window: no panels, no name typed again.
        b.World.Run(Waits.Typed("Italy"));
        Assert.False(b.GameUi.ActiveSelf);
        Assert.Equal("", b.Question.Text);
        Assert.True(b.Game.stopTimer);
        Assert.True(b.Completed.ActiveSelf);
    }

    [Fact]
    public void With_no_mode_set_the_countdown_runs_and_nothing_is_marked()
    {
        var b = EuropeBoard(0);
        // With no draw nothing replaces the writer's text, and the start sequence still runs, so
        // this is what gets typed.
        b.Writer.text = "earlier";
        b.Decks.NextCountry();
        b.World.Run(5.5f);
        Assert.False(b.Game.stopTimer);
        Assert.True(b.Game.gameTimer < Rules.QuestionSeconds);
        Assert.All(b.Countries.Keys, n => Assert.True(b.Record(n).lose));
        Assert.Equal("earlier", b.Question.Text);
        Assert.False(b.Completed.ActiveSelf);
    }

    [Fact]
    public void Several_modes_draw_from_each_deck_and_the_later_draw_decides_r_and_the_removal()
    {
        var b = EuropeBoard(2, 0);
        b.Decks.EuropeTrue();
        b.Decks.WorldTrue();
        Assert.Equal(["Mode_Europe", "Mode_World"], b.World.Analytics.Events);
        b.Decks.NextCountry();
        Assert.True(b.Record("Portugal").target);
        Assert.True(b.Record("Iceland").target);
        Assert.Equal(0, b.Decks.r);
        // Removal uses the single index r in each selected deck. Europe drew index 2 and World
        // then drew 0, so r is 0: Spain leaves Europe although Portugal was drawn there, and
        // Iceland leaves World.
        b.Decks.RemoveRandomCountry();
        Assert.Equal(["France", "Portugal", "Italy"], b.DeckNames(Region.Europe));
        Assert.Equal(["Spain"], b.DeckNames(Region.World));
    }

    [Fact]
    public void A_second_question_started_early_runs_its_own_sequence_beside_the_first()
    {
        var b = EuropeBoard(0, 1);
        b.Decks.EuropeTrue();
        b.Decks.NextCountry();
        b.World.Run(2f);
        b.Decks.NextCountry();
        // The first sequence lets the clicks through at its end, the second stops them at its start and lets them through at its end.
        b.World.Run(Waits.Clickable - 2f);
        Assert.False(b.Sphere.Enabled);
        Assert.Equal("Game", b.Game.replay);
        b.World.Run(2.5f);
        Assert.False(b.Sphere.Enabled);
        Assert.Equal("France", b.Question.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_question_closes_every_window_and_a_replay_only_the_time_up_and_miss_windows(bool replay)
    {
        var b = EuropeBoard(0);
        b.Decks.EuropeTrue();
        SceneObject[] windows = [b.Win100, b.Win50, b.Timeup, b.Lose, b.GameUi];
        foreach (var window in windows)
            window.SetActive(true);

        if (replay)
            b.Replay.Replay();
        else
            b.Decks.NextCountry();

        // The order is that of the windows array: both win windows stay open on a replay, while
        // the time-up window, the miss window and the game interface close either way.
        Assert.Equal([replay, replay, false, false, false], windows.Select(o => o.ActiveSelf));
        // Only a new question draws.
        Assert.Equal(replay ? 0 : 1, b.Countries.Keys.Count(n => b.Record(n).target));
    }
}
