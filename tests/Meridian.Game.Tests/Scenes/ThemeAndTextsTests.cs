/*
 * Theme and language are changed on a running scene, and the tests read colours and texts back
 * from the objects already on display. A theme goes in through Look.Use, which recolours shared
 * materials, and a language through Runtime.Texts or the settings panel. Keys that a language
 * lacks fall back to English. Other tests check the English table against the labels of the
 * scenes, the award text against the coins paid, and a name that is switched while it is being
 * typed.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The real scenes in another theme and another language, switched while the game runs.</summary>
public class ThemeAndTextsTests
{
    /// <summary>A theme in which every colour differs from the standard one.</summary>
    private static readonly Theme Night = Theme.Standard with
    {
        Land = [.. Enumerable.Range(0, Theme.Standard.Land.Count).Select(i => new Color((byte)(10 + i), 20, 30))],
        Ocean = new(1, 2, 3),
        Locked = new(4, 5, 6),
        FullHit = new(0, 114, 178),
        NearHit = new(230, 159, 0),
        Miss = new(213, 94, 0),
        Marker = new(7, 8, 9),
        Border = new(10, 11, 12, 100),
        Panel = new(13, 14, 15, 200),
        Text = new(16, 17, 18),
        TextDim = new(19, 20, 21),
        Screen = ScreenLook.Default with { Glow = new(22, 23, 24) },
    };

    /// <summary>
    /// Deliberately incomplete: keys left out, such as the window's caption and the Menu button,
    /// have to show their English text.
    /// </summary>
    private static readonly TextTable French = GameTexts.Language("fr", """
        {
          "result.full.title": "Bravo !",
          "result.award": "+{0} pièces",
          "button.next": "Suivant",
          "region.Europe": "Europe (fr)",
          "menu.dragHint": "Faites tourner le globe",
        }
        """);

    /// <summary>
    /// Looks at direct children only, and Single throws if the name is missing or occurs twice, so
    /// a changed window layout fails here rather than reading the wrong label.
    /// </summary>
    private static string TextOf(SceneObject o, string child) => o.Children.Single(c => c.Name == child).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Switching_theme_and_language_after_a_hit_shows_both_in_the_next_frame_and_in_the_next_scene()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        p.UntilClickable();
        string target = p.Target;
        p.ClickCountry(target);
        p.UntilResult();
        // Kept from before the switch, because the window is looked up by its English title, which
        // the switch replaces.
        var window = p.OpenWindow("Correct!")!;

        p.Look.Use(Night, p.Runtime);
        p.Runtime.Texts = French;
        // A single step, so anything that needs longer to pick up the new theme or words fails the
        // checks below.
        p.Step();

        // The board: the answer, the locked countries and the ocean share the recoloured materials.
        Assert.Equal(Night.FullHit, p.Find(target).GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Night.Locked, p.Find(p.FarCountry).GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Night.Ocean, p.Find("Ocean").GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Night.Marker, p.Find("Tap Marker").GetComponent<Sprite>()!.Color);
        Assert.Equal(Night.Border, p.One<OutlineEffect>().Color);
        Assert.Equal(Night.Screen, p.Runtime.Look);

        // The window: its colours, its texts, the award amount in the new words, an untranslated caption in English.
        Assert.Equal(Night.Panel, window.GetComponent<Panel>()!.Color);
        Assert.Equal(Night.FullHit, window.Children.Single(c => c.Name == "Header").GetComponent<Panel>()!.Color);
        // The button's whole set of colours is derived from the one theme colour, so it is
        // compared as a set.
        Assert.Equal(ButtonColors.Of(Night.FullHit), window.Children.Single(c => c.Name == "Next").GetComponent<Button>()!.Colors);
        Assert.Equal(("Bravo !", $"+{Rules.FullHitCoins} pièces", "Found:", target), (TextOf(window, "Title"), TextOf(window, "Reward"), TextOf(window, "Caption"), TextOf(window, "Country")));
        Assert.Equal(Night.Text, window.Children.Single(c => c.Name == "Title").GetComponent<TextLabel>()!.Color);
        Assert.Equal("Europe (fr)", TextOf(p.Find("Europe Badge"), "Badge Text"));

        // The buttons work in the new words, and the scene that Menu loads is built in the new theme and words.
        p.ClickButton("Suivant");
        // The coins prove that the click by the French label reached the real Next button.
        Assert.Equal(Rules.FullHitCoins, p.Store.GetInt("Coins", 0));
        p.UntilResult();
        p.ClickButton("Menu");
        p.Step();
        Assert.Equal("Faites tourner le globe", p.Find("Drag Hint").GetComponent<TextLabel>()!.Text);
        Assert.Equal(Night.TextDim, p.Find("Subtitle").GetComponent<TextLabel>()!.Color);
        // The land materials are checked through Look itself, after the scene change, so the theme
        // must outlive the scene it was set in.
        Assert.Equal(Night.Land[0], p.Look.Land[0].Color);
        // Falling back to English for a key that French lacks must not be logged as a missing
        // text.
        Assert.DoesNotContain(p.Log.Lines, l => l.StartsWith("warning: No text", StringComparison.Ordinal));
    }

    [Fact]
    public void A_theme_with_another_number_of_land_colours_is_refused_and_changes_nothing()
    {
        var p = new ScenePlayer();
        // Dropping the first land colour leaves one fewer than the standard theme has; everything
        // else in it is valid.
        var seven = Night with { Land = [.. Night.Land.Skip(1)] };

        Assert.Throws<ArgumentException>(() => p.Look.Use(seven, p.Runtime));
        // Both the theme reference and a material's colour are checked, so a refusal that comes
        // after some colours were already applied would be caught.
        Assert.Same(Theme.Standard, p.Look.Theme);
        Assert.Equal(Theme.Standard.Ocean, p.Look.Ocean.Color);
    }

    [Theory]
    [InlineData("Correct!", "target")]
    [InlineData("Close!", "neighbour")]
    public void The_award_label_of_a_hit_says_what_its_Next_gives(string title, string tap)
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        p.UntilClickable();
        p.ClickCountry(tap == "target" ? p.Target : p.Neighbour);
        p.UntilResult();
        // Read before Next is clicked, while the window is still open.
        string reward = TextOf(p.OpenWindow(title)!, "Reward");

        p.ClickButton("Next");

        // The player starts without coins, so the total after one Next is exactly the award, and
        // the test holds for a full and a near hit without naming either amount.
        Assert.Equal($"+{p.Store.GetInt("Coins", 0)} coins", reward);
    }

    [Theory]
    [InlineData(GameScenes.Boot)]
    [InlineData(GameScenes.Game)]
    [InlineData(GameScenes.HowToPlay)]
    public void Every_text_of_a_scene_is_in_the_English_table(string sceneName)
    {
        var log = new ListLog();
        // The runtime is built directly, with its own log, so that messages written while the
        // scene loads are seen too.
        var runtime = new Runtime(new RuntimeOptions { Scenes = GameScenes.Registry(SharedAssets.Assets), Texts = GameTexts.English, Log = log });
        runtime.LoadSceneNow(sceneName);
        // Labels without a key yield null, which OfType drops; only texts that come from the table
        // are checked.
        var keys = runtime.Scene.FindAll<TextLabel>().Select(l => l.TextKey).OfType<string>().ToList();

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.True(GameTexts.English.TryGet(k, out _), $"no English text for {k}"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_asked_name_follows_a_change_of_language_at_once_while_typed_and_once_typed_and_so_does_its_window()
    {
        var p = new ScenePlayer(random: new ScriptedRandom(), settings: new GameSettings(new PlayerSettings { Language = "de" }));
        p.Drag(new Vector2(40, 0));
        ((ScriptedRandom)p.Runtime.Random).Enqueue(p.Decks.europeRandom.FindIndex(o => o.Name == "Netherlands"));
        p.ClickButton("Europe");
        var question = p.Find("Question").GetComponent<TextLabel>()!;
        // Three seconds pass before the typing, then each letter takes a quarter of a second: five
        // letters make "Niede" of "Niederlande", and the extra frame carries the clock past the
        // fifth.
        p.Run(3f + 5 * 0.25f + ScenePlayer.Frame);
        Assert.Equal("Niede", question.Text);

        // Chosen on the settings panel, as a player would: the bar says as much of the name in Polish at once.
        void Choose(string language)
        {
            // Goes through the panel's own buttons, so the language must be one that Next Language
            // comes round to.
            p.Settings.OpenPanel();
            p.Step();
            while (p.Settings.Current.Language != language)
                p.ClickButton("Next Language");
            p.ClickButton("Close Settings");
        }
        Choose("pl");
        Assert.Equal("Holan", question.Text);
        // Two seconds are time for eight letters, more than the three that "Holan" still lacks.
        p.Run(2f);
        Assert.Equal("Holandia", question.Text);
        Choose("en");
        Assert.Equal("Netherlands", question.Text);

        p.Run(1f);
        // Brazil is outside the Europe deck, so the answer is a miss and the window names the
        // country tapped, while the bar keeps the one asked. Both must be translated by the next
        // switch.
        p.ClickCountry("Brazil");
        p.Run(2.1f);
        var window = p.OpenWindow("Not quite")!;
        Assert.Equal("Brazil", TextOf(window, "Country"));
        Choose("fr");
        Assert.Equal("Brésil", TextOf(window, "Country"));
        Assert.Equal("Pays-Bas", question.Text);
    }
}
