/*
 * Plays the practice question frame by frame and checks what a player would see. A ScenePlayer
 * opens the scene, a drag starts the question, Run lets its opening pass, and a country click
 * followed by UntilResult brings up the result window. The tests build their own players, so no
 * answer or open window carries over from one to another.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

public class HowToPlaySceneTests
{
    [Fact]
    public void The_practice_question_starts_with_a_drag_shows_a_tip_names_France_and_records_nothing()
    {
        var p = new ScenePlayer(GameScenes.HowToPlay);
        Assert.True(p.Find("Instructions").ActiveSelf);
        Assert.All(["Tip 1", "Tip 2", "Tip 3"], t => Assert.False(p.Find(t).ActiveSelf));

        p.Drag(new Vector2(25, 0));
        Assert.False(p.Find("Instructions").ActiveSelf);
        // Exactly one of the three tips must show, and the test leaves open which one.
        Assert.Single(new[] { "Tip 1", "Tip 2", "Tip 3" }, t => p.Find(t).ActiveSelf);
        p.Run(5f);
        Assert.Equal("France", p.Find("Question").GetComponent<TextLabel>()!.Text);
        Assert.True(p.Find("Hud").ActiveSelf);

        p.ClickCountry("France");
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        // A practice hit leaves the saved progress at 0, where a real find in Europe raises the
        // "Europe" count to 1.
        Assert.Equal(0, p.Store.GetInt("FranceEu", 0));
        Assert.Equal(0, p.Store.GetInt("Europe", 0));

        p.ClickButton("Play for real");
        p.Step();
        Assert.Equal(GameScenes.Game, p.Scene.Name);
    }

    [Fact]
    public void A_neighbour_of_France_is_a_near_hit_and_a_miss_can_be_tried_again_with_the_tip_out_of_the_windows_way()
    {
        var p = new ScenePlayer(GameScenes.HowToPlay);
        p.Drag(new Vector2(25, 0));
        p.Run(4.5f);
        p.ClickCountry("Spain");
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Close!"));

        var q = new ScenePlayer(GameScenes.HowToPlay);
        q.Drag(new Vector2(25, 0));
        q.Run(4.5f);
        // Picked while it shows and then kept as an object, so the later checks follow this same
        // tip through the miss and the new try.
        var tip = new[] { "Tip 1", "Tip 2", "Tip 3" }.Select(q.Find).Single(t => t.ActiveSelf);
        q.ClickCountry("Japan");
        q.UntilResult();
        Assert.NotNull(q.OpenWindow("Not quite"));
        // Neither the tip nor the hint shows beside the window.
        Assert.False(tip.ActiveInHierarchy);
        Assert.False(q.Find("Hint").ActiveInHierarchy);
        q.ClickButton("Try again");
        q.Run(6f);
        Assert.Null(q.OpenWindow("Not quite"));
        Assert.True(tip.ActiveInHierarchy);
        Assert.Equal("France", q.Find("Question").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_menu_opens_the_practice_scene_and_its_back_button_returns()
    {
        var p = new ScenePlayer();
        p.ClickButton("How to play");
        p.Step();
        Assert.Equal(GameScenes.HowToPlay, p.Scene.Name);
        p.ClickButton("Back");
        p.Step();
        Assert.Equal(GameScenes.Game, p.Scene.Name);
    }
}
