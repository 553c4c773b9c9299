/*
 * Plays single taps on a small board of four countries and checks what they leave behind: looks,
 * locks, the marker, the decks, the recorders and the result panels. Asking builds the board,
 * draws a known target and waits until taps count. Click then goes through camera and picking,
 * while Invoke calls the tap handler directly. A tap's outcome follows from the neighbour lists:
 * the target is a full hit, its neighbour a near hit, anything else a miss. The result panel and
 * the next question come later, so tests advance the world before reading them.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Globe;

/// <summary>Taps through the camera and the engine's picking on a board of square countries.</summary>
public class GlobeMarkerTests
{
    /// <summary>
    /// France borders Spain and Italy but not Portugal. With France as the target, Italy is
    /// therefore a near hit and Portugal a miss.
    /// </summary>
    private static readonly (string, string[])[] Countries =
    [
        ("Spain", ["France", "Portugal"]),
        ("France", ["Spain", "Italy"]),
        ("Portugal", ["Spain"]),
        ("Italy", ["France"]),
    ];

    /// <summary>A Europe question asking for the drawn country, past its start, when the globe takes clicks.</summary>
    private static Board Asking(int draw, params Region[] modes) => Asking(draw, null, modes);

    /// <summary>
    /// The draw is an index into the deck: 1 gives France in the Europe deck, 2 gives Portugal
    /// there and France in the World deck. The two decks list the same countries in different
    /// orders, so one index picks different targets.
    /// </summary>
    private static Board Asking(int draw, KeyValueStore? store, params Region[] modes)
    {
        var b = new Board(Countries, new()
        {
            [Region.Europe] = ["Spain", "France", "Portugal", "Italy"],
            [Region.World] = ["Italy", "Portugal", "France", "Spain"],
        }, new ScriptedRandom(draw, draw), store);
        // With no mode given, Europe is used. The flags must be set before NextCountry, which
        // draws from the flagged decks.
        foreach (var m in modes.DefaultIfEmpty(Region.Europe))
            b.Decks.Flag(m) = true;
        b.Decks.NextCountry();
        b.World.UntilClickable();
        return b;
    }

    /// <summary>
    /// Recording is read from whether the country's CountryPrefs component is switched on.
    /// </summary>
    private static bool RecorderOn(Board b, string name) => b.Countries[name].GetComponent<CountryPrefs>()!.Enabled;

    [Fact]
    public void A_full_hit_colours_the_country_green_greys_and_locks_the_rest_and_takes_it_out_of_the_deck()
    {
        var b = Asking(1);
        Assert.Equal("France", b.Target);
        b.Click("France");

        Assert.Same(b.Green, b.Look("France"));
        // The greyed countries leave out France, yet the lock check that follows covers it too:
        // the tapped country is closed as well.
        Assert.All(["Spain", "Portugal", "Italy"], n => Assert.Same(b.Grey, b.Look(n)));
        Assert.All(b.Countries.Keys, n => Assert.True(b.Locked(n)));
        Assert.False(b.Spin.Enabled);
        Assert.False(b.StartManager.ActiveSelf);
        Assert.True(b.Marker.ActiveSelf);
        Assert.True(Vector3.Distance(b.Countries["France"].Position, b.Marker.Position) < 1e-4f);
        Assert.True(RecorderOn(b, "France"));
        Assert.Equal(["Spain", "Portugal", "Italy"], b.DeckNames(Region.Europe));
        b.World.UntilResult();
        Assert.True(b.Win100.ActiveSelf);
        Assert.Equal("France", b.Win100Name.Text);
    }

    /// <summary>Counts the scopes of writes kept together, and whether a save came while one was open.</summary>
    private sealed class TogetherStore : KeyValueStore
    {
        public int Opened, Closed;

        /// <summary>
        /// Reads answer with the default and writes are dropped, so the game behaves as if nothing
        /// had been saved before.
        /// </summary>
        public override int GetInt(string key, int defaultValue) => defaultValue;
        public override void SetInt(string key, int value) { }
        public override void Save() { }

        /// <summary>
        /// Closed rises when the returned scope is disposed. Equal counts therefore mean that each
        /// opened scope was ended by the time Click returned.
        /// </summary>
        public override IDisposable WriteTogether()
        {
            Opened++;
            return new EndScope(() => Closed++);
        }
    }

    /// <summary>
    /// Full and near hits record a find and open one scope. A miss records nothing, so it opens
    /// none.
    /// </summary>
    [Theory]
    [InlineData("France", 1)]
    [InlineData("Italy", 1)]
    [InlineData("Portugal", 0)]
    public void A_find_keeps_its_writes_together_to_the_end_of_the_frame(string clicked, int scopes)
    {
        var store = new TogetherStore();
        var b = Asking(1, store);
        b.Click(clicked);
        Assert.Equal((scopes, scopes), (store.Opened, store.Closed));
    }

    [Fact]
    public void A_near_hit_colours_the_neighbour_orange_and_the_target_green_and_records_the_target()
    {
        var b = Asking(1);
        b.Click("Italy");
        Assert.Same(b.Orange, b.Look("Italy"));
        Assert.Same(b.Green, b.Look("France"));
        Assert.Same(b.Grey, b.Look("Spain"));
        // A near hit credits the target and not the tapped country: France is recorded and leaves
        // the deck, while Italy stays in it.
        Assert.True(RecorderOn(b, "France"));
        Assert.False(RecorderOn(b, "Italy"));
        Assert.Equal(["Spain", "Portugal", "Italy"], b.DeckNames(Region.Europe));
    }

    [Fact]
    public void A_miss_colours_the_country_red_and_the_target_green_and_leaves_the_decks()
    {
        var b = Asking(1);
        b.Click("Portugal");
        Assert.Same(b.Red, b.Look("Portugal"));
        Assert.Same(b.Green, b.Look("France"));
        Assert.All(b.Countries.Keys, n => Assert.False(RecorderOn(b, n)));
        Assert.Equal(4, b.Decks.europeRandom.Count);
        b.World.UntilResult();
        // The losing panel names the country that was tapped, not the one asked for.
        Assert.Equal("Portugal", b.LoseName.Text);
    }

    [Fact]
    public void The_next_question_puts_every_look_and_collider_back_while_the_signal_reads_Replay()
    {
        var b = Asking(1);
        b.Click("Portugal");
        b.World.UntilResult();
        b.Decks.NextCountry();
        Assert.Equal("Replay", b.Game.replay);
        // NextCountry changes the signal at once, but the countries put themselves back in their
        // own update, so a frame has to pass before the looks are checked.
        b.World.Step();
        Assert.All(b.Countries.Keys, n =>
        {
            Assert.Same(b.Own[n], b.Look(n));
            Assert.False(b.Locked(n));
        });
    }

    [Fact]
    public void While_the_signal_reads_Game_the_board_keeps_what_the_tap_left()
    {
        var b = Asking(1);
        b.Click("Portugal");
        b.World.Run(3f);
        Assert.Same(b.Red, b.Look("Portugal"));
        Assert.True(b.Locked("Spain"));
        b.Game.replay = null; // a missing signal counts as not "Replay"
        b.World.Step();
        Assert.Same(b.Red, b.Look("Portugal"));
    }

    [Fact]
    public void The_lock_list_makes_one_tap_per_question()
    {
        var b = Asking(1);
        b.Click("Portugal");
        // The first tap locked France, so this one, though on the target, must change neither the
        // looks nor the recorder.
        b.Click("France");
        Assert.Same(b.Red, b.Look("Portugal"));
        Assert.False(RecorderOn(b, "France"));
    }

    [Fact]
    public void A_country_that_ignores_taps_changes_nothing()
    {
        var b = Asking(1);
        b.Countries["France"].GetComponent<GlobeMarker>()!.active = false;
        // Switched on explicitly, because a tap that counts would switch it off. Finding it still
        // on shows that the tap was ignored.
        b.Spin.Enabled = true;
        b.Click("France");
        Assert.True(b.Spin.Enabled);
        Assert.False(b.Marker.ActiveSelf);
        Assert.False(b.Record("France").result);
        Assert.Same(b.Own["France"], b.Look("France"));
    }

    [Fact]
    public void A_country_in_its_own_lock_list_takes_its_outcome_look_over_the_grey_or_stays_grey_without_one()
    {
        var b = Asking(1);
        var record = b.Record("Italy");
        // Italy would be a near hit. Without this flag no outcome applies, so neither Italy nor
        // the target France gets a colour and the deck keeps its four names, but marker, locks and
        // spin still react as to any tap.
        record.win50 = false; // no outcome flag at all
        b.Click("Italy");
        Assert.Same(b.Grey, b.Look("Italy"));
        Assert.Same(b.Grey, b.Look("France"));
        Assert.True(b.Marker.ActiveSelf);
        Assert.False(b.Spin.Enabled);
        Assert.True(b.Locked("Italy"));
        Assert.Equal(4, b.Decks.europeRandom.Count);
    }

    [Fact]
    public void With_two_modes_set_entry_r_of_each_deck_is_recorded_before_one_removal()
    {
        var b = Asking(2, Region.Europe, Region.World);
        // Europe drew Portugal and World drew France, both with r = 2.
        Assert.True(b.Record("Portugal").target && b.Record("France").target);
        // France is the World target, yet Portugal, the Europe target, is recorded too. Each deck
        // then loses its own entry 2: Portugal from Europe, France from World.
        b.Click("France");
        Assert.True(RecorderOn(b, "Portugal"));
        Assert.True(RecorderOn(b, "France"));
        Assert.Equal(["Spain", "France", "Italy"], b.DeckNames(Region.Europe));
        Assert.Equal(["Italy", "Portugal", "Spain"], b.DeckNames(Region.World));
    }

    [Fact]
    public void The_marker_goes_to_the_nearest_hit_along_the_ray_and_stays_put_when_the_ray_hits_nothing()
    {
        var b = Asking(1);
        var shield = b.World.Object("shield");
        shield.LocalPosition = new Vector3(0, 0, -3);
        var shieldCollider = shield.AddComponent(new SphereCollider { Radius = 0.05f });
        // Puts the shield on the line of sight to France, in front of it. Its front lies at -3 -
        // 0.05 = -3.05, the depth expected of the marker below.
        shield.LocalPosition = b.Countries["France"].Position with { Z = -3 };
        // The tap lands on the nearer shield, which has no tap handling; call the country's tap handling as the engine would.
        b.World.Runtime.Input.TapPosition = b.Camera.WorldToScreenPoint(b.Countries["France"].Position);
        shieldCollider.Enabled = true;
        Invoke(b.Countries["France"].GetComponent<GlobeMarker>()!);
        Assert.Equal(-3.05f, b.Marker.Position.Z, 3);

        // A second tap is judged only in a question of its own, with the board open again.
        b.Game.OpenQuestion();
        // Without this collider, a tap in the corner at (5, 5) meets nothing. The marker is hidden
        // first, so seeing it active again shows that the tap still switched it on without moving
        // it.
        b.Sphere.Enabled = false;
        var before = b.Marker.Position;
        b.World.Runtime.Input.TapPosition = new Vector2(5, 5);
        b.Marker.SetActive(false);
        Invoke(b.Countries["Spain"].GetComponent<GlobeMarker>()!);
        Assert.Equal(before, b.Marker.Position);
        Assert.True(b.Marker.ActiveSelf);
    }

    [Fact]
    public void The_red_marker_option_paints_the_marker_opaque_red()
    {
        var b = Asking(1);
        b.Marker.GetComponent<Sprite>()!.Color = Color.White;
        // Spain is a near hit, whose own colour is orange, so red on the marker can come only from
        // this option.
        b.Countries["Spain"].GetComponent<GlobeMarker>()!.redColor = true;
        b.Click("Spain");
        Assert.Equal(new Color(255, 0, 0, 255), b.Marker.GetComponent<Sprite>()!.Color);
    }

    /// <summary>
    /// Calls the private handler by name, bypassing picking, locks and the engine's dispatch. Set
    /// TapPosition first, since the handler casts its own ray from it. Renaming OnTap makes the
    /// lookup return null and fails the tests at run time, not at compile time.
    /// </summary>
    private static void Invoke(GlobeMarker marker) =>
        typeof(GlobeMarker).GetMethod("OnTap", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(marker, null);
}
