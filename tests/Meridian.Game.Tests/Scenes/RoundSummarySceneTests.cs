using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The round so far in the question bar, and the round summary the menu shows when a round goes back to it.</summary>
public class RoundSummarySceneTests
{
    private static string Text(ScenePlayer p, string name) => p.Find(name).GetComponent<TextLabel>()!.Text;

    /// <summary>Clicks <paramref name="country"/> <paramref name="seconds"/> after the globe took clicks, and waits for the window.</summary>
    private static void Answer(ScenePlayer p, string country, float seconds)
    {
        p.Run((float)Rules.Start.TakesClicksAt + seconds);
        p.ClickCountry(country);
        p.UntilResult();
    }

    /// <summary>The summary's figures by their names.</summary>
    private static Dictionary<string, string> Figures(ScenePlayer p)
    {
        var rows = p.Find("Round Summary").Children;
        return RoundSummary.Figures.Select((f, i) => (f.Key, rows.Where(c => c.Name == "Value").ElementAt(i).GetComponent<TextLabel>()!.Text))
            .ToDictionary(f => f.Key, f => f.Item2);
    }

    [Fact]
    public void The_bar_counts_the_round_and_the_menu_sums_it_up_with_the_missed_countries_to_turn_to()
    {
        var p = AnswerHistorySceneTests.InEurope("France");
        Answer(p, "France", 2f);
        AnswerHistorySceneTests.Ask(p, "Spain");
        Answer(p, "Spain", 3f);
        Assert.Equal(("Question 2", $"Streak 2 · +{2 * Rules.FullHitCoins} coins"), (Text(p, "Round Question"), Text(p, "Round So Far")));
        AnswerHistorySceneTests.Ask(p, "Portugal");
        Answer(p, "Brazil", 1f);
        AnswerHistorySceneTests.Ask(p, "Norway");
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));
        AnswerHistorySceneTests.Ask(p, "Germany");
        p.Run(Waits.Panels); // the bar shows with the question panels
        Assert.Equal(("Question 5", $"Streak 0 · +{2 * Rules.FullHitCoins} coins"), (Text(p, "Round Question"), Text(p, "Round So Far")));
        Answer(p, "Poland", 5f);
        Assert.NotNull(p.OpenWindow("Close!"));
        Assert.False(p.Find("Round Summary").ActiveSelf);

        p.ClickButton("Menu");
        p.Step();
        Assert.True(p.Find("Menu").ActiveInHierarchy);
        Assert.True(p.Find("Round Summary").ActiveInHierarchy);
        Assert.Equal(new Dictionary<string, string>
        {
            ["summary.questions"] = "5", ["summary.full"] = "2", ["summary.near"] = "1", ["summary.miss"] = "1", ["summary.timeUp"] = "1",
            ["summary.coins"] = $"+{2 * Rules.FullHitCoins + Rules.NearHitCoins}", ["summary.fastest"] = "2.0 s", ["summary.streak"] = "2",
        }, Figures(p));
        var missed = p.Scene.FindAll<Button>().Where(b => b.SceneObject.Name.StartsWith("Missed ", StringComparison.Ordinal) && b.IsActiveAndEnabled)
            .Select(b => b.GetComponent<TextLabel>()!.Text);
        Assert.Equal(["Portugal", "Norway"], missed);
        Assert.Equal(2 * Rules.FullHitCoins + Rules.NearHitCoins, p.Store.GetInt("Coins", 0));

        // A missed country's button turns the globe to show it, green, in the middle of the screen left of the summary.
        p.Run(0.5f); // the globe grows in as the menu opens
        p.ClickButton("Missed 1");
        p.Run(1f);
        var portugal = p.Find("Portugal");
        Assert.Same(p.Look.Green, portugal.GetComponent<MeshRenderer>()!.Material);
        var centre = portugal.GetComponent<CountryShape>()!.Centre;
        var onScreen = p.Scene.MainCamera!.WorldToScreenPoint(Vector3.Transform(centre * Geography.World.LandRadius, p.Globe.WorldMatrix));
        float left = p.Runtime.Ui.RectOf(p.Find("Round Summary").GetComponent<UiRect>()!).X;
        Assert.True(Vector2.Distance(new Vector2(left / 2, 360), onScreen) < 3, $"Portugal is at {onScreen}");
        Assert.True(p.Scene.MainCamera!.OrthographicSize < 2, "small on the whole globe, Portugal is zoomed in on");

        // The summary goes with the menu: the drag to the regions closes it and puts Portugal's look back.
        p.Drag(new Vector2(40, 0));
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);
        Assert.NotSame(p.Look.Green, portugal.GetComponent<MeshRenderer>()!.Material);

        // The next round starts at the default zoom, not at the zoom that showed Portugal.
        float home = p.One<GlobeControl>().HomeViewSize;
        Assert.True(p.Scene.MainCamera!.OrthographicSize < home - 0.5f);
        AnswerHistorySceneTests.Ask(p, "France", "Europe");
        p.Run(1f);
        Assert.Equal(home, p.Scene.MainCamera!.OrthographicSize, 2);
    }

    [Fact]
    public void The_list_holds_the_countries_not_found_in_the_end_and_its_heading_counts_them()
    {
        var p = AnswerHistorySceneTests.InEurope("Portugal");
        Answer(p, "Brazil", 1f);
        p.ClickButton("Replay");
        Answer(p, "Portugal", 1f); // found on the replay: not one to show
        AnswerHistorySceneTests.Ask(p, "Norway");
        p.Run(48f);
        Assert.NotNull(p.OpenWindow("Time's up!"));
        p.ClickButton("Menu");
        p.Step();

        var figures = Figures(p);
        Assert.Equal(("1", "1"), (figures["summary.miss"], figures["summary.timeUp"]));
        var listed = p.Scene.FindAll<Button>().Where(b => b.SceneObject.Name.StartsWith("Missed ", StringComparison.Ordinal) && b.IsActiveAndEnabled)
            .Select(b => b.GetComponent<TextLabel>()!.Text);
        Assert.Equal(["Norway"], listed);
        Assert.Equal("Not found (1): click one to see it", Text(p, "Missed Caption"));
    }

    [Fact]
    public void No_summary_without_an_answer_and_one_only_for_each_round()
    {
        var p = AnswerHistorySceneTests.InEurope("France");
        p.Run(5f);
        p.ClickButton("Menu");
        p.ClickButton("Leave");
        p.Step();
        Assert.True(p.Find("Menu").ActiveInHierarchy);
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);

        p.Drag(new Vector2(40, 0));
        AnswerHistorySceneTests.Ask(p, "France", "Europe");
        Answer(p, "France", 1f);
        p.ClickButton("Menu");
        p.Step();
        Assert.True(p.Find("Round Summary").ActiveInHierarchy);
        p.ClickButton("Close");
        p.Runtime.LoadScene(GameScenes.Game);
        p.Step();
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);
    }
}
