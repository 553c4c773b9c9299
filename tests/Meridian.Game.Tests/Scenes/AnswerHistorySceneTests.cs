/*
 * Plays judged questions through ScenePlayer and checks the answer rows they leave, once in a real
 * SQLite progress file and otherwise in the player's in-memory history. InEurope starts a Europe
 * round on a scripted random source, and Ask queues the deck position of a chosen country just
 * before the button click that draws it, so each test decides what is asked. The file test closes
 * the writing store before Reread opens the same path read-only, so its row comes from disk. The
 * practice scene is played as well, to show that it leaves the history empty.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Geography;
using Meridian.Storage;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The answer history as the real game scene writes it: every judged question, into the real progress file.</summary>
public sealed class AnswerHistorySceneTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string File => folder.Join("progress.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The cast holds because InEurope hands ScenePlayer a ScriptedRandom; a player built without
    /// one has a SeededRandom, and Ask would throw on it.
    /// </summary>
    private static ScriptedRandom Draws(ScenePlayer p) => (ScriptedRandom)p.Runtime.Random;

    /// <summary>Asks <paramref name="country"/> next (out of Europe's deck as it is now) by clicking <paramref name="button"/>.</summary>
    internal static void Ask(ScenePlayer p, string country, string button = "Next")
    {
        // The draw is a position in the deck as it stands now, and the deck shrinks as countries
        // are found, so the position must be looked up right before the click that uses it. A
        // country no longer in the deck gives -1.
        Draws(p).Enqueue(p.Decks.europeRandom.FindIndex(o => o.Name == country));
        p.ClickButton(button);
    }

    /// <summary>
    /// The drag takes the player from the menu to the mode panel, where the Europe button is. With
    /// no history given, ScenePlayer uses the store itself if it is an IAnswerHistory, which is how
    /// answers reach the progress file.
    /// </summary>
    internal static ScenePlayer InEurope(string first, KeyValueStore? store = null, IAnswerHistory? history = null)
    {
        var p = new ScenePlayer(random: new ScriptedRandom(), store: store, history: history);
        p.Drag(new Vector2(40, 0));
        Ask(p, first, "Europe");
        return p;
    }

    /// <summary>The texts of the labels shown in a window and inside it.</summary>
    private static List<string> Shown(SceneObject o) =>
        [.. o.GetComponents<TextLabel>().Where(l => l.IsActiveAndEnabled).Select(l => l.Text), .. o.Children.SelectMany(Shown)];

    private static List<AnswerRecord> Reread(string file)
    {
        using var store = SqliteKeyValueStore.OpenReadOnly(file);
        return [.. store.StoredAnswers.Select(a => a.Answer)];
    }

    [Fact]
    public void A_miss_is_written_to_the_file_with_its_time_and_distance_and_the_window_says_how_far_and_which_way()
    {
        var opened = ProgressFiles.OpenOrRecover(File, new DateTime(2026, 1, 1));
        ScenePlayer p;
        // Disposing the store at the end of this block comes before Reread, so the row must have
        // reached the file by then.
        using (var store = opened.Store)
        {
            p = InEurope("Portugal", store);
            // Seven seconds past the moment clicks count, which is the 7.0 expected in the row
            // below; the tolerance of 0.02 s there is a little over one frame of 1/64 s.
            p.Run((float)Rules.Start.TakesClicksAt + 7f);
            p.ClickAt(14.25, 40.85); // Naples: the globe turned to face it, so the tapped point is in the globe's frame only once the turn is undone
            p.UntilResult();

            var window = p.OpenWindow("Not quite");
            Assert.NotNull(window);
            var line = window!.Children.Single(c => c.Name == "Distance").GetComponent<TextLabel>()!;
            Assert.Matches(@"^1,[6-8]\d\d km east of it$", line.Text);
        }

        var answer = Assert.Single(Reread(File));
        // This is the start time of ScenePlayer's calendar, which the seconds of play do not move.
        Assert.Equal(new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc), answer.AtUtc);
        Assert.Equal(("Europe", "Portugal", "Italy", AnswerOutcome.Miss), (answer.Mode, answer.Asked, answer.Tapped, answer.Outcome));
        Assert.Equal(7.0, answer.Seconds!.Value, 0.02);
        // Naples to the nearest of Portugal, its north-east corner on the Douro: about 1,700 km.
        Assert.InRange(answer.DistanceKm!.Value, 1600, 1800);
        var portugal = SharedAssets.Assets.World.FindByName("Portugal")!;
        var naples = SphereCoords.ToSphere(14.25, 40.85);
        Assert.Equal(SharedAssets.Assets.Distances.From(naples, portugal).Kilometres, answer.DistanceKm.Value, 1.0);
        // The label is the stored distance rounded to whole kilometres with thousands separators.
        // The parent's name picks out the label of the miss window.
        Assert.Equal($"{Math.Round(answer.DistanceKm.Value):N0} km east of it", p.Scene.FindAll<TextLabel>().Single(l => l.SceneObject.Name == "Distance" && l.SceneObject.Parent!.Name == "Not quite").Text);
    }

    [Fact]
    public void Every_outcome_is_one_row_with_what_it_has_and_a_replay_is_a_question_of_its_own()
    {
        var p = InEurope("France");
        p.UntilClickable();
        p.ClickCountry("France");
        p.UntilResult();
        Ask(p, "Spain");
        p.UntilClickable();
        p.ClickCountry("Portugal");
        p.UntilResult();
        // The near-hit window says once that the name is a neighbour's.
        var near = p.OpenWindow("Close!")!;
        Assert.Single(Shown(near), t => t.Contains("neighbour", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Portugal", Shown(near));
        Ask(p, "Norway");
        p.UntilClickable();
        p.ClickCountry("Greenland"); // on the globe, in no deck: no key
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Not quite"));
        p.ClickButton("Replay");
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));

        var rows = p.History.Answers;
        // Rows hold catalogue keys, not display names: France in Europe is "FranceEu" and Spain is
        // "Spaine". The replay of Norway adds a fourth row instead of changing the third.
        Assert.Equal(
            [("FranceEu", "FranceEu", AnswerOutcome.Full), ("Spaine", "Portugal", AnswerOutcome.Near), ("Norway", null, AnswerOutcome.Miss), ("Norway", null, AnswerOutcome.TimeUp)],
            rows.Select(a => (a.Asked, a.Tapped, a.Outcome)));
        Assert.All(rows, a => Assert.Equal("Europe", a.Mode));
        Assert.Equal(0, rows[0].DistanceKm);
        Assert.InRange(rows[1].DistanceKm!.Value, 1, 400);
        // Greenland has no key, so Tapped is null, yet the distance from the tapped place to
        // Norway is still stored.
        Assert.InRange(rows[2].DistanceKm!.Value, 500, 3000);
        // A time-up has no tap, so there is neither an answering time nor a distance to store.
        Assert.Equal((null, null), (rows[3].Seconds, rows[3].DistanceKm));
        Assert.All(rows.Take(3), a => Assert.InRange(a.Seconds!.Value, 0, 0.2));
    }

    /// <summary>
    /// Both a miss and a time-up are played, as each would write a row in the real game.
    /// </summary>
    [Fact]
    public void The_practice_question_writes_no_history()
    {
        var p = new ScenePlayer(GameScenes.HowToPlay);
        p.Drag(new Vector2(40, 0));
        p.UntilClickable();
        p.ClickCountry("Brazil");
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Not quite"));
        p.ClickButton("Try again");
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        Assert.Empty(p.History.Answers);
    }
}
