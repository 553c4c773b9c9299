/*
 * Plays whole questions in the real game scene and checks what the player would see, hear of in
 * coins and find stored. StartEurope brings a fresh player through the menu and mode panel to the
 * first question that takes clicks, and most tests go on from there. A test then clicks a country,
 * runs past the wait for the result window, and looks at windows, counters, analytics events or
 * the globe's pose. Time passes solely through the player's steps, so a check is valid only after
 * enough frames have been run. Progress counters are static, and each new ScenePlayer resets them.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The real game scene and the real world, played headless through buttons, the camera and picking.</summary>
public class GameSceneTests
{
    /// <summary>
    /// Checks each panel on the way, so a broken menu fails here and not in the middle of a test.
    /// On return the first question is open, its clock is running and "Mode_Europe" is the first
    /// analytics event.
    /// </summary>
    private static ScenePlayer StartEurope(IRandomSource? random = null, KeyValueStore? store = null)
    {
        var p = new ScenePlayer(random: random, store: store);
        Assert.Equal(GameScenes.Game, p.Scene.Name);
        Assert.True(p.Find("Menu").ActiveSelf);
        p.Drag(new Vector2(40, 0));
        Assert.False(p.Find("Menu").ActiveSelf);
        Assert.True(p.Find("Modes").ActiveSelf);
        p.ClickButton("Europe");
        Assert.False(p.Find("Modes").ActiveSelf);
        Assert.Contains("Mode_Europe", p.Analytics.Events);
        p.UntilClickable();
        return p;
    }

    /// <summary>
    /// Clicks are tried on both the menu and the mode panel, and the wait for a result follows so
    /// that a delayed judgement would show. The materials, colliders and event list must be
    /// untouched, and a normal question must still work afterwards.
    /// </summary>
    [Fact]
    public void A_click_on_a_country_in_the_menus_answers_nothing_and_the_first_question_takes_clicks_after_4_1_s()
    {
        var p = new ScenePlayer();
        p.ClickCountry("Brazil");
        p.Drag(new Vector2(40, 0));
        p.ClickCountry("France");
        p.UntilResult();

        Assert.False(p.Find("Tap Marker").ActiveSelf);
        Assert.All(p.Scene.FindAll<GlobeMarker>(), m => Assert.Same(m.originMateliar, m.SceneObject.GetComponent<MeshRenderer>()!.Material));
        Assert.All(p.Scene.FindAll<MeshCollider>(), c => Assert.True(c.Enabled));
        Assert.DoesNotContain(p.Scene.FindAll<CountryWriter>(), w => w.result);
        Assert.True(p.Find("Modes").ActiveSelf);
        Assert.Empty(p.Analytics.Events);

        p.ClickButton("Europe");
        p.UntilClickable();
        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
    }

    [Fact]
    public void A_full_hit_in_Europe_opens_the_window_with_the_name_and_stores_the_find()
    {
        var p = StartEurope();
        string target = p.Target;
        string key = p.TargetRow.Key!;
        // The name may still be in the middle of being typed when clicks open, so the label has to
        // be a beginning of the target's name and not the whole of it.
        Assert.StartsWith(p.Find("Question").GetComponent<TextLabel>()!.Text, target);
        Assert.True(p.Find("Europe Badge").ActiveSelf);

        p.ClickCountry(target);
        p.UntilResult();
        var window = p.OpenWindow("Correct!");
        Assert.NotNull(window);
        Assert.Equal(target, window!.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1, p.Store.GetInt("Europe", 0));
        Assert.Equal(1, p.Store.GetInt(key, 0));
        // A find in Europe counts for Europe and for the country, but not for the World mode.
        Assert.Equal(0, p.Store.GetInt("World", 0));
        // Europe's deck starts with 42 countries, and the one found is taken out.
        Assert.Equal(41, p.Decks.europeRandom.Count);
        Assert.Equal("Win_Target_100", p.Analytics.Events[^1]);

        p.ClickButton("Next");
        // The coins are checked after Next because leaving the window is what pays them.
        Assert.Equal(Rules.FullHitCoins, p.Store.GetInt("Coins", 0));
        Assert.NotEqual(target, p.Target);
    }

    /// <summary>
    /// The cases are a full hit and a near hit with a store that refuses to write, a full hit with
    /// one that works, and a full hit with a balance three short of the largest int.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, int.MaxValue - 3)]
    public void Next_asks_the_next_question_when_the_award_cannot_be_written(bool fullHit, bool storeRefuses, int coins)
    {
        var store = new MemoryKeyValueStore();
        // Saved beforehand so that store.Saved already has a "Coins" entry to compare with when
        // later writes are refused.
        store.SetInt("Coins", coins);
        store.Save();
        var p = StartEurope(store: store);
        string first = p.Target;
        // Set after the round has started, so that the menus and the first question run on a
        // working store and the failure first meets the answer.
        store.FailSet = storeRefuses ? _ => new IOException("No space left on device") : null;

        p.ClickCountry(fullHit ? first : p.Neighbour);
        p.UntilResult();
        p.ClickButton("Next");
        p.UntilClickable();

        Assert.Null(p.OpenWindow(fullHit ? "Correct!" : "Close!"));
        Assert.NotEqual(first, p.Target);
        Assert.Equal(41, p.Decks.europeRandom.Count);
        int award = fullHit ? Rules.FullHitCoins : Rules.NearHitCoins;
        // The award is subtracted from the limit instead of added to the balance, so the test
        // cannot overflow itself. With 2147483644 coins, an award above 3 must leave int.MaxValue.
        Assert.Equal(coins > int.MaxValue - award ? int.MaxValue : coins + award, ProgressManager.coins); // raised in memory
        // A refused write leaves the old balance in the store while the one in memory has moved
        // on.
        Assert.Equal(storeRefuses ? coins : ProgressManager.coins, store.Saved["Coins"]);
        Assert.Empty(p.Log.Errors);
    }

    /// <summary>
    /// Three outcomes in one run: a near hit, a miss with its replay, then a time-up of the
    /// replayed question. The Europe count of 1 at the end shows that neither the miss nor the
    /// time-up counted as a find.
    /// </summary>
    [Fact]
    public void A_near_hit_records_the_target_a_miss_can_be_replayed_and_a_time_up_offers_a_replay()
    {
        var p = StartEurope();
        string target = p.Target;
        string neighbour = p.Neighbour;
        p.ClickCountry(neighbour);
        p.UntilResult();
        var near = p.OpenWindow("Close!");
        Assert.NotNull(near);
        // The window names the country that was tapped, while the count below goes to the country
        // that was asked.
        Assert.Equal(neighbour, near!.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1, p.Store.GetInt(p.TargetRow.Key!, 0));
        p.ClickButton("Next");
        Assert.Equal(Rules.NearHitCoins, p.Store.GetInt("Coins", 0));

        p.UntilClickable();
        string asked = p.Target;
        p.ClickCountry(p.FarCountry);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Not quite"));
        Assert.Equal("Lose_Target_0", p.Analytics.Events[^1]);
        p.ClickButton("Replay");
        p.UntilClickable();
        Assert.Equal(asked, p.Target);
        // Six more seconds let the name be typed to its end, so here the whole label can be
        // compared.
        p.Run(6f);
        Assert.Equal(asked, p.Find("Question").GetComponent<TextLabel>()!.Text);

        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        Assert.Equal("Lose_TimeUp", p.Analytics.Events[^1]);
        Assert.Equal(1, p.Store.GetInt("Europe", 0));
        _ = target;
    }

    [Fact]
    public void A_question_has_one_outcome_a_hit_in_its_last_seconds_or_the_time_up_before_a_late_click()
    {
        var p = StartEurope();
        // With 1.8 s left the timer reads "1": the seconds shown are rounded down.
        p.UntilLeft(1.8);
        Assert.Equal("1", p.Find("Timer Text").GetComponent<TextLabel>()!.Text);
        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        Assert.Null(p.OpenWindow("Time's up!"));
        // The whole list is compared, so a time-up event following the hit would fail here even if
        // its window stayed shut.
        Assert.Equal(["Mode_Europe", "Win_Target_100"], p.Analytics.Events);

        p.ClickButton("Next");
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        // The question already has its outcome, so this correct click must leave no marker,
        // window, count or event.
        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.Null(p.OpenWindow("Correct!"));
        Assert.False(p.Find("Tap Marker").ActiveSelf);
        Assert.Equal(1, p.Store.GetInt("Europe", 0));
        Assert.Equal(41, p.Decks.europeRandom.Count);
        Assert.Equal(["Mode_Europe", "Win_Target_100", "Lose_TimeUp"], p.Analytics.Events);
    }

    [Fact]
    public void The_spin_gives_way_to_a_drag_that_holds_the_globe_under_the_pointer_until_the_next_question()
    {
        var p = StartEurope();
        var spin = p.Globe.GetComponent<GlobeRotation>()!;
        var turning = p.Globe.LocalRotation;
        p.Run(0.5f);
        Assert.NotEqual(turning, p.Globe.LocalRotation);

        var control = p.One<GlobeControl>();
        var camera = p.Scene.MainCamera!;
        // Takes a direction in the globe's own frame and gives its place on the screen with the
        // globe turned as it is now.
        Vector2 OnScreen(Vector3 local) => camera.WorldToScreenPoint(Vector3.Transform(local * World.LandRadius, p.Globe.WorldMatrix));
        var at = new Vector2(700, 330);
        p.Runtime.Input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        p.Step();
        // The surface point under the pointer is kept in the globe's own frame. It therefore turns
        // with the globe, and can be compared with the pointer after each move.
        var grabbed = GlobeView.SurfaceUnder(camera, p.Globe, control.SurfaceRadius, at, camera.OrthographicSize, p.Globe.LocalRotation, out _);
        // The pointer goes 168 pixels right and 72 down in 24 steps. Checking in each frame, to
        // half a pixel, catches a lag or drift that the end position could hide.
        for (int i = 0; i < 24; i++)
        {
            var delta = new Vector2(7, 3);
            at += delta;
            p.Runtime.Input.SetTouch(new Touch(0, at, delta, TouchPhase.Moved));
            p.Step();
            Assert.True(Vector2.Distance(at, OnScreen(grabbed)) < 0.5f, $"frame {i}: the grabbed point is at {OnScreen(grabbed)}, the pointer at {at}");
        }
        p.Runtime.Input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        p.Step();
        Assert.False(spin.Enabled);
        var held = p.Globe.LocalRotation;
        p.Run(3f);
        // Exact equality after three seconds: once released, the globe neither coasts on nor takes
        // up its spin again.
        Assert.Equal(held, p.Globe.LocalRotation);

        // The next question whirls again, and the globe runs down its spin for a player who leaves it alone.
        p.ClickCountry(p.Target);
        p.UntilResult();
        p.ClickButton("Next");
        p.Run(10f);
        Assert.True(spin.Enabled);
        var later = p.Globe.LocalRotation;
        p.Run(1f);
        Assert.NotEqual(later, p.Globe.LocalRotation);
    }

    /// <summary>
    /// The place under the pointer has to stay there while the view narrows, so Luxembourg is put
    /// off the centre, where zooming about the middle of the screen would carry it away.
    /// </summary>
    [Fact]
    public void The_wheel_zooms_toward_a_small_country_under_the_pointer_and_stops_the_spin()
    {
        var p = StartEurope();
        var camera = p.Scene.MainCamera!;
        var luxembourg = SharedAssets.Assets.World.FindByName("Luxembourg")!;
        // Luxembourg off the middle of the view, as a player would find it.
        var (lon, lat) = SphereCoords.ToLonLat(luxembourg.RepresentativePoint);
        p.Globe.LocalRotation = GlobeBuilder.Facing((float)lon - 25, (float)lat - 10);
        Vector2 OnScreen() => camera.WorldToScreenPoint(Vector3.Transform(luxembourg.RepresentativePoint * World.LandRadius, p.Globe.WorldMatrix));
        var pointer = OnScreen();
        float size = camera.OrthographicSize;

        // The first notch comes in a frame without a fixed step, so the spin has not moved Luxembourg from the pointer.
        p.Runtime.Input.PointerPosition = pointer;
        p.Runtime.Input.Zoom = 2;
        p.Step(0);
        // Seven more notches make eight in all, and the second that follows gives the view time to
        // settle before it is measured.
        for (int i = 0; i < 7; i++)
        {
            p.Runtime.Input.Zoom = 2;
            p.Step();
        }
        p.Run(1f);
        Assert.True(camera.OrthographicSize < size / 5, $"the view's half height is {camera.OrthographicSize}");
        Assert.True(Vector2.Distance(pointer, OnScreen()) < 1f, $"Luxembourg moved from {pointer} to {OnScreen()}");
        Assert.False(p.Globe.GetComponent<GlobeRotation>()!.Enabled);

        // Zoomed in, a click on it is still a hit.
        p.Runtime.Input.Click(OnScreen());
        p.Step(0);
        // Luxembourg is not in Europe's deck, so this is about picking: the click must reach that
        // country's object, whatever was asked.
        Assert.Same(p.Scene.Find("Luxembourg"), p.Game.Answered);
    }

    [Theory]
    [InlineData("Not quite")]
    [InlineData("Close!")]
    [InlineData("Time's up!")]
    public void After_a_miss_a_near_hit_or_a_time_up_the_globe_turns_to_show_the_answer_clear_of_the_window(string title)
    {
        var p = StartEurope();
        var asked = p.TargetData;
        var neighbour = SharedAssets.Assets.World.FindByName(p.Neighbour)!;
        if (title == "Not quite")
            p.ClickCountry(p.FarCountry);
        else if (title == "Close!")
            p.ClickCountry(neighbour.DisplayName);
        // Whatever was clicked, the globe has come to face away from the answer.
        var (lon, lat) = SphereCoords.ToLonLat(asked.RepresentativePoint);
        // This faces the point opposite the answer. For a country at 10° east, 50° north it is
        // 190° east, 50° south, so the globe has to make a half turn to show it.
        p.Globe.LocalRotation = GlobeBuilder.Facing((float)lon + 180, -(float)lat);
        // The limit covers the time-up case, where nothing is clicked and the whole question must
        // run out; a click ends the wait much sooner.
        p.RunUntil(() => p.OpenWindow(title) != null, Rules.QuestionSeconds + 2);
        p.Run(0.7f);

        var camera = p.Scene.MainCamera!;
        var ui = p.Runtime.Ui;
        var bar = ui.RectOf(p.Find("Question Bar").GetComponent<UiRect>()!);
        var window = ui.RectOf(p.OpenWindow(title)!.GetComponent<UiRect>()!);
        // A near hit has to show two countries at once, the one asked and the one tapped; the
        // other outcomes show the asked one.
        var shown = title == "Close!" ? new[] { asked, neighbour } : [asked];
        foreach (var c in shown)
        {
            var world = Vector3.Transform(c.RepresentativePoint * World.LandRadius, p.Globe.WorldMatrix);
            var at = camera.WorldToScreenPoint(world);
            // The near half of the globe has the smaller Z. Without this check a country hidden
            // behind the globe could still project to a fitting screen point.
            Assert.True(world.Z < p.Globe.Position.Z, $"{c.DisplayName} is on the far side");
            // Screen Y grows downwards, so this is the free strip from the question bar's lower
            // edge to the window's upper edge.
            Assert.InRange(at.Y, bar.Y + bar.Height, window.Y);
            Assert.InRange(at.X, 0, p.Runtime.Screen.Width);
        }
        // A single country is centred in the free strip. With two in view neither has to be in the
        // middle, so this part is left out for a near hit.
        if (title != "Close!")
        {
            var at = camera.WorldToScreenPoint(Vector3.Transform(asked.RepresentativePoint * World.LandRadius, p.Globe.WorldMatrix));
            Assert.Equal(p.Runtime.Screen.Width / 2, at.X, 1f);
            Assert.Equal((bar.Y + bar.Height + window.Y) / 2, at.Y, 1f);
            // Shown large enough to see, or as close as the zoom goes.
            var control = p.One<GlobeControl>();
            // The angle at the globe's centre for a circle with the country's area: 92,000 km²
            // gives a radius of about 171 km, and divided by the Earth's 6371 km about 0.027
            // radians.
            float angle = (float)(Math.Sqrt(asked.AreaKm2 / Math.PI) / 6371.0);
            // Turns that angle into pixels: the sine gives the half width in world units, and the
            // view's half height corresponds to half the screen's height.
            float radius = control.SurfaceRadius * MathF.Sin(angle) / camera.OrthographicSize * p.Runtime.Screen.Height / 2;
            Assert.True(radius >= 15.9f * ui.Scale || camera.OrthographicSize <= control.MinViewSize + 1e-4f, $"{asked.DisplayName} shows with a radius of {radius:F1} px");
        }
        var looks = p.Scene.Find(asked.DisplayName)!.GetComponent<GlobeMarker>()!;
        Assert.Same(looks.greenMateliar, p.Scene.Find(asked.DisplayName)!.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(looks.greyMateliar, p.Scene.Find("Japan")!.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// Showing the answer changes the zoom, which the NotEqual confirms first; otherwise the
    /// equality after Next would prove nothing.
    /// </summary>
    [Fact]
    public void The_next_question_puts_back_the_zoom_the_player_had_before_the_answer_was_shown()
    {
        var p = StartEurope();
        var camera = p.Scene.MainCamera!;
        float size = camera.OrthographicSize;
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        p.Run(1f);
        Assert.NotEqual(size, camera.OrthographicSize);
        p.ClickButton("Next");
        p.Run(1f);
        Assert.Equal(size, camera.OrthographicSize, 3);
    }

    /// <summary>
    /// Menu leaves the window as Next does, so it must pay as well. The extra step lets the
    /// reloaded scene come up before the menu is looked at.
    /// </summary>
    [Theory]
    [InlineData(true, Rules.FullHitCoins)]
    [InlineData(false, Rules.NearHitCoins)]
    public void Menu_on_a_hits_window_pays_the_coins_the_window_shows(bool full, int coins)
    {
        var p = StartEurope();
        p.ClickCountry(full ? p.Target : p.Neighbour);
        p.UntilResult();
        p.ClickButton("Menu");
        p.Step();
        Assert.Equal(coins, p.Store.GetInt("Coins", 0));
        Assert.True(p.Find("Menu").ActiveSelf);
    }

    /// <summary>
    /// The middle value is both a label and a script: one that starts with "Menu" clicks Menu,
    /// other non-empty ones click Next, and "next question" in it adds a second hit. Two windows
    /// then owe two awards.
    /// </summary>
    [Theory]
    [InlineData(true, "", 1)]        // the game ends with the window open
    [InlineData(false, "", 1)]
    [InlineData(true, "Next", 1)]    // left by a button: paid then, and not again
    [InlineData(false, "Menu", 1)]
    [InlineData(false, "Next, and the next question's window", 2)]
    public void The_games_end_pays_the_coins_an_open_hits_window_shows_once(bool full, string before, int awards)
    {
        var p = StartEurope();
        void Hit()
        {
            p.ClickCountry(full ? p.Target : p.Neighbour);
            p.UntilResult();
            Assert.NotNull(p.OpenWindow(full ? "Correct!" : "Close!"));
        }
        Hit();
        if (before != "")
        {
            p.ClickButton(before.StartsWith("Menu") ? "Menu" : "Next");
            p.UntilClickable();
        }
        if (before.Contains("next question"))
            Hit();

        p.Runtime.EndGame();
        // Ending the game a second time must not pay again.
        p.Runtime.EndGame();

        Assert.Equal(awards * (full ? Rules.FullHitCoins : Rules.NearHitCoins), p.Store.GetInt("Coins", 0));
        Assert.Empty(p.Log.Errors);
    }

    [Fact]
    public void A_window_has_the_only_Menu_button_on_the_screen_and_no_hint_beside_it()
    {
        var p = StartEurope();
        // Counts by the visible label, not by the object's name, so the bar's "Menu Button" and a
        // window's own Menu are counted alike.
        int Menus() => p.Scene.FindAll<Button>().Count(b => b.IsActiveAndEnabled && b.GetComponent<TextLabel>()?.Text == "Menu");
        var hint = p.Find("Hint");
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(1, Menus());

        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        Assert.Equal(1, Menus());
        Assert.False(hint.ActiveInHierarchy);

        p.ClickButton("Replay");
        p.UntilClickable();
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(1, Menus());
    }

    /// <summary>
    /// A long name is still being typed when a quick player has found it and pressed Next (or Replay): the typing stops
    /// there, so the next question's bar shows nothing until its own name is typed at 3.0 s, and then only that name.
    /// </summary>
    [Theory]
    [InlineData("Next")]
    [InlineData("Replay")]
    public void A_name_still_being_typed_stops_when_the_next_question_starts(string button)
    {
        // The draw picks Europe's longest name, still being typed when the window opens.
        var world = SharedAssets.Assets.World;
        var europe = SharedAssets.Assets.Decks.Deck(Region.Europe).ToList();
        // The scripted source returns a position in the deck, not a world index, so the longest
        // name's place in the deck is looked up.
        int longest = europe.IndexOf(europe.MaxBy(i => world.Countries[i].DisplayName.Length));
        var p = StartEurope(new ScriptedRandom(longest));
        string first = p.TargetData.DisplayName;
        // Guards the premise: a short name could be finished before the window opens, and the test
        // would then pass without testing anything.
        Assert.True(first.Length >= 18, first);
        // Replay is reached through a miss, so that case clicks a far country; the next name is
        // then the same one again.
        p.ClickCountry(button == "Next" ? first : p.FarCountry);
        p.UntilResult();
        p.ClickButton(button);
        var question = p.Find("Question").GetComponent<TextLabel>()!;
        string next = p.TargetData.DisplayName;
        var shown = new List<(float At, string Text)>();
        for (float t = 0; t < Rules.Start.NameAt + 0.5; t += ScenePlayer.Frame)
        {
            p.Step();
            // Keeps a sample just when the text changes, with the time at which it was first seen.
            if (shown.Count == 0 || shown[^1].Text != question.Text)
                shown.Add((t, question.Text));
        }

        // A sample is read after its step, so the text seen at t belongs to t plus one frame. That
        // is why the quiet period is checked to one frame before the name's start.
        Assert.All(shown.Where(s => s.At < Rules.Start.NameAt - ScenePlayer.Frame), s => Assert.Equal("", s.Text));
        // An empty text passes as a beginning of the name, so the last check is needed to show
        // that typing did start.
        Assert.All(shown, s => Assert.StartsWith(s.Text, next));
        Assert.NotEqual("", shown[^1].Text);
    }

    /// <summary>
    /// A question put to the player hides the words behind it: every label drawn before it whose middle lies inside
    /// its box shows through the panels drawn over it at no more than a sixteenth of its strength.
    /// </summary>
    [Theory]
    [InlineData("Leave Prompt")]
    [InlineData("Reset Confirm")]
    public void A_question_put_to_the_player_hides_the_words_behind_it(string dialog)
    {
        var p = StartEurope();
        if (dialog == "Reset Confirm")
        {
            p.Settings.OpenPanel();
            p.Step();
            p.ClickButton("Reset Progress");
        }
        else
            p.ClickButton("Menu Button");
        var rects = p.Scene.UiRects;
        var ui = p.Runtime.Ui;
        var shown = p.Find(dialog);
        Assert.True(shown.ActiveInHierarchy);
        // The list is in drawing order: entries before this index lie behind the dialog, and its
        // own parts come from here on. The search for the box passes over a panel that has no
        // button as a direct child.
        int top = rects.ToList().FindIndex(r => r.SceneObject == shown);
        // The box the question is asked in: the dialog's smallest panel that holds its buttons.
        var box = rects.Skip(top).Where(r => r.IsActiveAndEnabled && r.SceneObject.GetComponent<Panel>() != null && r.SceneObject.Children.Any(c => c.GetComponent<Button>() != null))
            .Select(r => ui.RectOf(r)).First();
        var showing = new List<string>();
        // Looks at labels behind the dialog that are active, enabled and not empty, and whose
        // middle falls within the box.
        for (int i = 0; i < top; i++)
        {
            if (!rects[i].IsActiveAndEnabled || rects[i].SceneObject.GetComponent<TextLabel>() is not { Enabled: true, Text.Length: > 0 } label)
                continue;
            var middle = ui.RectOf(rects[i]).Center;
            if (!box.Contains(middle))
                continue;
            // The share of the label still visible, multiplied by each later panel's transparency.
            // One panel with alpha 204 lets 0.2 through, and two of them 0.04, which is below the
            // limit of 1/16 (0.0625).
            float through = 1;
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (rects[j].IsActiveAndEnabled && rects[j].SceneObject.GetComponent<Panel>() is { Enabled: true } panel && ui.RectOf(rects[j]).Contains(middle))
                    through *= 1 - panel.Color.A / 255f;
            }
            if (through > 1f / 16)
                showing.Add($"{label.SceneObject.Name} \"{label.Text}\" at {through:P0}");
        }
        Assert.True(showing.Count == 0, string.Join("; ", showing));
    }

    /// <summary>
    /// The timer's text must stay the same for three seconds under the prompt and move again after
    /// Stay, which shows that the clock was paused and not stopped. Leave then goes back to the
    /// menu with the prompt closed.
    /// </summary>
    [Fact]
    public void Menu_during_a_question_asks_first_and_the_clock_waits_while_the_player_chooses()
    {
        var p = StartEurope();
        var timer = p.Find("Timer Text").GetComponent<TextLabel>()!;
        var prompt = p.Find("Leave Prompt");
        p.ClickButton("Menu Button");
        Assert.True(prompt.ActiveSelf);
        string left = timer.Text;
        p.Run(3f);
        Assert.Equal(left, timer.Text);
        // The prompt's shade keeps clicks off the board.
        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.Null(p.OpenWindow("Correct!"));

        p.ClickButton("Stay");
        Assert.False(prompt.ActiveSelf);
        p.Run(2f);
        Assert.NotEqual(left, timer.Text);

        p.ClickButton("Menu Button");
        p.ClickButton("Leave");
        p.Step();
        Assert.True(p.Find("Menu").ActiveSelf);
        Assert.False(p.Find("Leave Prompt").ActiveSelf);
    }

    [Fact]
    public void A_pin_on_the_sea_gets_a_note_that_fades_away_and_answers_nothing()
    {
        var p = StartEurope();
        // Turns the middle of the Atlantic, on the equator at 30° west, to the camera, so that the
        // click lands on water.
        p.Globe.LocalRotation = GlobeBuilder.Facing(-30, 0);
        p.Runtime.Input.Click(new Vector2(640, 360));
        p.Step(0);
        var note = p.Find("Sea Note");
        var text = p.Find("Sea Note Text").GetComponent<TextLabel>()!;
        Assert.True(note.ActiveSelf);
        Assert.True(p.Find("Tap Marker").ActiveSelf);
        Assert.Equal("That's the sea", text.Text);
        // The starting alphas are kept because the fade is judged against them, not against fixed
        // values.
        var opaque = text.Color.A;
        var panel = note.GetComponent<Panel>()!;
        var edge = panel.BorderColor.A;
        Assert.True(edge > 0, "the note's panel has an edge");

        p.Run(1.3f);
        // After 1.3 s the note must be partly faded: less than at first, but not yet gone. Half a
        // second later the object itself is switched off.
        Assert.InRange(text.Color.A, 1, opaque - 1);
        // The edge fades with the fill and the text, so that no empty outline is left standing.
        Assert.InRange(panel.BorderColor.A, 1, edge - 1);
        p.Run(0.5f);
        Assert.False(note.ActiveSelf);
        // A pin on the sea leaves the question open, so the player can still answer it.
        Assert.Equal(QuestionOutcome.Open, p.Game.Outcome);
    }

    /// <summary>
    /// North America has eleven countries, and each right answer takes one out, so the eleventh
    /// Next finds the deck empty and opens the completion window instead of another question.
    /// </summary>
    [Fact]
    public void Eleven_right_answers_complete_North_America()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(-30, 10));
        p.ClickButton("North America");
        for (int i = 0; i < 11; i++)
        {
            p.UntilClickable();
            p.ClickCountry(p.Target);
            p.UntilResult();
            Assert.NotNull(p.OpenWindow("Correct!"));
            p.ClickButton("Next");
        }
        var done = p.OpenWindow("Region complete");
        Assert.NotNull(done);
        Assert.Equal("North America", done!.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text);
        Assert.True(p.Game.stopTimer);
        Assert.Equal(11, p.Store.GetInt("NorthAmerica", 0));
        // All eleven awards are in the store by now, the last one paid by the Next that led to
        // this window.
        Assert.Equal(11 * Rules.FullHitCoins, p.Store.GetInt("Coins", 0));
        Assert.Empty(p.Decks.northAmericaRandom);

        // Menu reloads the scene: the deck is whole again, the progress stays.
        p.ClickButton("Menu");
        p.Step();
        Assert.Equal(11, p.Decks.northAmericaRandom.Count);
        Assert.Equal(11, ProgressManager.northamerica);
    }
}
