/*
 * Clicks the buttons of the settings panel in a loaded scene and checks the result in the current
 * settings, on the labels and in the look of the board. Most of the tests start from
 * WithPanelOpen, which passes in the settings and the store a case needs. The reset tests supply
 * the ResetProgress callback themselves, and must let the arming time pass before an answer
 * counts. The last test leaves the panel aside and follows the sound cues of a question from the
 * click to the time-up.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Game.Tests.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Settings;

/// <summary>The settings panel of the real game scene: what each of its buttons changes, and the reset of progress.</summary>
public class SettingsPanelTests
{
    /// <summary>
    /// The text is read from the named object itself, not from a child, so a button such as Mute
    /// must carry its label on its own object.
    /// </summary>
    private static string Label(ScenePlayer p, string name) => p.Find(name).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Opens the panel by its button, as a player would, and checks it at once, so that a panel
    /// that does not open fails here and not in a later step.
    /// </summary>
    private static ScenePlayer WithPanelOpen(GameSettings? settings = null, KeyValueStore? store = null)
    {
        var p = new ScenePlayer(settings: settings, store: store);
        p.ClickButton("Settings Button");
        Assert.True(p.Settings.PanelOpen);
        return p;
    }

    [Fact]
    public void The_theme_buttons_switch_the_board_at_once_and_the_host_hears_what_changed()
    {
        var p = WithPanelOpen();
        var changes = new List<(PlayerSettings Before, PlayerSettings After)>();
        p.Settings.Changed += (before, after) => changes.Add((before, after));

        p.ClickButton(SettingsPanel.ThemeButtonName(Themes.Named(Themes.ColourBlindName)!));

        Assert.Same(Theme.ColourBlindSafe, p.Look.Theme);
        Assert.Equal(Theme.ColourBlindSafe.Ocean, p.Find("Ocean").GetComponent<MeshRenderer>()!.Material.Color);
        // Single fails on no change as well as on two, so one press must raise exactly one event,
        // carrying the settings from before and after it.
        Assert.Equal((Themes.StandardName, Themes.ColourBlindName), (changes.Single().Before.Theme, changes.Single().After.Theme));
        // A second press of the chosen theme changes nothing, and tells nobody.
        p.ClickButton(SettingsPanel.ThemeButtonName(Themes.Named(Themes.ColourBlindName)!));
        Assert.Single(changes);
    }

    [Fact]
    public void The_language_buttons_speak_the_next_language_and_the_question_types_the_country_in_it()
    {
        var p = WithPanelOpen();
        p.ClickButton("Next Language");
        Assert.Equal("fr", p.Settings.Current.Language);
        Assert.Equal("Français", Label(p, "Language Name"));
        Assert.Equal("Réglages", Label(p, "Settings Title"));
        // The first press undoes Next and returns to the starting language; the second goes one
        // further back, to Ukrainian.
        p.ClickButton("Previous Language");
        p.ClickButton("Previous Language");
        Assert.Equal("uk", p.Settings.Current.Language);
        Assert.Equal("Українська", Label(p, "Language Name"));
        p.ClickButton("Close Settings");

        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        p.UntilClickable();
        var asked = p.TargetData;
        string name = GameTexts.For("uk")[GameTexts.CountryKey(asked.Id)];
        // Makes sure the two names differ; otherwise the check of the typed question could pass
        // with the English name.
        Assert.NotEqual(asked.DisplayName, name);
        p.Run(name.Length * Rules.LetterSeconds + 0.5f);
        Assert.Equal(name, p.Find("Question").GetComponent<TextLabel>()!.Text);

        // The miss window names the clicked country in the same language; its object keeps its English name.
        var far = SharedAssets.Assets.World.FindByName(p.FarCountry)!;
        p.ClickCountry(p.FarCountry);
        p.UntilResult();
        var window = p.OpenWindow("Not quite")!;
        Assert.Equal(GameTexts.For("uk")[GameTexts.CountryKey(far.Id)], window.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Промах", window.Children.Single(c => c.Name == "Title").GetComponent<TextLabel>()!.Text);
        // The events keep their fixed English names although the game is being played in
        // Ukrainian, and the list is exact, so the panel's buttons may add none.
        Assert.Equal(["Mode_Europe", "Lose_Target_0"], p.Analytics.Events);
    }

    [Fact]
    public void Sound_and_full_screen_buttons_change_the_settings_within_their_bounds()
    {
        var p = WithPanelOpen(new GameSettings(new PlayerSettings { Volume = 90 }));
        p.ClickButton("Louder");
        p.ClickButton("Louder");
        Assert.Equal(100, p.Settings.Current.Volume);
        Assert.Equal("100%", Label(p, "Volume"));
        // More presses than the way down needs: with steps of 10, ten reach zero and two are left
        // over, which must stay at 0 and not go below.
        for (int i = 0; i < 12; i++)
            p.ClickButton("Quieter");
        Assert.Equal(0, p.Settings.Current.Volume);

        p.ClickButton("Mute");
        Assert.True(p.Settings.Current.Muted);
        // This label names what the next press will do, while the full screen button's label names
        // the present state.
        Assert.Equal("Unmute", Label(p, "Mute"));
        Assert.Equal(0f, p.Settings.Current.Loudness);
        // Turning the sound up unmutes it.
        p.ClickButton("Louder");
        Assert.False(p.Settings.Current.Muted);

        p.ClickButton("Fullscreen");
        Assert.True(p.Settings.Current.Fullscreen);
        Assert.Equal("On", Label(p, "Fullscreen"));
    }

    /// <summary>A store that the test swaps, as the host's progress slot does on a reset.</summary>
    private sealed class SwappedStore : KeyValueStore
    {
        /// <summary>
        /// The game keeps the outer store for its whole life; replacing this field sends its later
        /// reads and writes to another one.
        /// </summary>
        public KeyValueStore Inner = new MemoryKeyValueStore();
        public override int GetInt(string key, int defaultValue) => Inner.GetInt(key, defaultValue);
        public override void SetInt(string key, int value) => Inner.SetInt(key, value);
        public override void Save() => Inner.Save();
    }

    [Fact]
    public void A_confirmed_reset_starts_the_game_afresh_on_the_new_progress_and_says_where_the_old_is()
    {
        var store = new SwappedStore();
        store.SetInt("Coins", 40);
        store.Save();
        var settings = new GameSettings();
        int resets = 0;
        // The store is swapped before the outcome is returned, so a scene loaded after a
        // successful reset reads the new, empty progress. The text beside true is the name of the
        // file that holds the old progress, which the panel shows.
        settings.ResetProgress = () =>
        {
            resets++;
            store.Inner = new MemoryKeyValueStore();
            return new ResetOutcome(true, "progress.reset-20261223-203000.db");
        };
        var p = WithPanelOpen(settings, store);
        Assert.Equal("Coins 40", Label(p, "Coins Text"));

        // Asked first, and answered only once the question has been seen; Cancel keeps everything.
        p.ClickButton("Reset Progress");
        Assert.True(p.Find("Reset Confirm").ActiveSelf);
        p.Run((float)SettingsControl.ArmSeconds);
        p.ClickButton("Cancel Reset");
        Assert.False(p.Find("Reset Confirm").ActiveSelf);
        Assert.Equal(0, resets);

        // Kept to show that a successful reset loads a new scene. The labels below are then looked
        // up in that scene, so the open panel and its status message have to outlive the change.
        var before = p.Scene;
        p.ClickButton("Reset Progress");
        p.Run((float)SettingsControl.ArmSeconds);
        p.ClickButton("Confirm Reset");
        p.Step();

        Assert.Equal(1, resets);
        Assert.NotSame(before, p.Scene);
        Assert.Equal(0, ProgressManager.Get("Coins"));
        Assert.Equal("Coins 0", Label(p, "Coins Text"));
        Assert.True(p.Settings.PanelOpen);
        Assert.Contains("progress.reset-20261223-203000.db", Label(p, "Settings Status"));
    }

    [Fact]
    public void A_reset_that_fails_says_why_and_keeps_the_game_as_it_was()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Coins", 40);
        store.Save();
        // With false the text is the reason for the failure. The scene must stay the same object,
        // since a reload would throw away the game being played.
        var settings = new GameSettings { ResetProgress = () => new ResetOutcome(false, "the folder is read-only") };
        var p = WithPanelOpen(settings, store);
        var scene = p.Scene;

        p.ClickButton("Reset Progress");
        p.Run((float)SettingsControl.ArmSeconds);
        p.ClickButton("Confirm Reset");
        p.Step();

        Assert.Same(scene, p.Scene);
        Assert.Equal(40, ProgressManager.Get("Coins"));
        Assert.Contains("the folder is read-only", Label(p, "Settings Status"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 1200)]
    public void The_reset_question_takes_no_answer_at_first_and_neither_answer_lies_under_the_button_that_asks_it(int width, int height)
    {
        var p = WithPanelOpen();
        p.Runtime.Screen.Size = new Vector2(width, height);
        var ui = p.Runtime.Ui;
        // Measured after the screen size is set, because the layout follows it, and before the
        // press that puts the question up.
        var opener = ui.RectOf(p.Find("Reset Progress").Require<UiRect>());
        p.ClickButton("Reset Progress");
        foreach (var answer in (string[])["Confirm Reset", "Cancel Reset"])
        {
            var box = ui.RectOf(p.Find(answer).Require<UiRect>());
            // Two boxes overlap when each begins before the other ends, on both axes. The
            // comparisons are strict, so boxes that only touch pass: an answer starting at x = 200
            // does not overlap a button ending at 200.
            bool overlaps = box.X < opener.X + opener.Width && opener.X < box.X + box.Width && box.Y < opener.Y + opener.Height && opener.Y < box.Y + box.Height;
            Assert.False(overlaps, $"{answer} at {box} lies over the button at {opener}");
        }
        // A click on Reset before half a second has passed is not an answer, the clock standing still or not.
        p.Runtime.Clock.Pause();
        p.Run(0.375f);
        p.ClickButton("Confirm Reset");
        Assert.True(p.Find("Reset Confirm").ActiveSelf);
        // Makes 0.375 + 0.25 = 0.625 s since the question opened, past the half second. The game
        // clock is still paused, so the arming time must not depend on it, or the question could
        // never be answered.
        p.Run(0.25f);
        p.ClickButton("Confirm Reset");
        Assert.False(p.Find("Reset Confirm").ActiveSelf);
    }

    /// <summary>
    /// These scenes are loaded directly and the panel is opened by a call, not by a button. Being
    /// active in the hierarchy is checked as well, since an open flag alone would not prove that
    /// the panel is shown.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.HowToPlay)]
    [InlineData(GameScenes.YourMap)]
    public void The_host_opens_the_panel_of_whichever_scene_is_loaded(string scene)
    {
        var p = new ScenePlayer(scene);
        Assert.False(p.Settings.PanelOpen);
        p.Settings.OpenPanel();
        p.Step();
        Assert.True(p.Settings.PanelOpen);
        Assert.True(p.Find("Settings").ActiveInHierarchy);
    }

    [Fact]
    public void A_question_sounds_its_click_its_letters_its_result_and_the_last_five_seconds()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        Assert.Equal([SoundCue.Click], p.Sounds.Cues);
        p.UntilClickable();
        string name = p.Target;
        p.Run(name.Length * Rules.LetterSeconds + 0.5f);
        // Spaces are typed without a sound: "San Marino" has ten characters and gives nine cues.
        Assert.Equal(name.Count(c => !char.IsWhiteSpace(c)), p.Sounds.Cues.Count(c => c == SoundCue.Letter));
        Assert.DoesNotContain(SoundCue.Tick, p.Sounds.Cues);

        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.Equal(SoundCue.FullHit, p.Sounds.Cues[^1]);

        // Clears the first question's cues, so that the ticks counted below belong to the next one
        // alone. That question is left unanswered until its time is up, and must tick once for
        // each of the last seconds.
        p.Sounds.Clear();
        p.ClickButton("Next");
        p.Run(Rules.QuestionSeconds + 0.5f);
        Assert.NotNull(p.OpenWindow("Time's up!"));
        Assert.Equal(Rules.TickingSeconds, p.Sounds.Cues.Count(c => c == SoundCue.Tick));
    }
}
