using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Countries too small to hit with a mouse at the default zoom, played through the real camera and picking.</summary>
public class TinyCountriesTests
{
    /// <summary>World mode, the first question under way (the globe's sphere no longer takes the clicks).</summary>
    private static ScenePlayer InWorld()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("World");
        p.UntilClickable();
        return p;
    }

    [Theory]
    [InlineData("Singapore", "E")]
    [InlineData("Bahrain", "N")]      // out into the Gulf, away from Qatar
    [InlineData("Vatican City", "E")] // onto Rome: Italy's land, inside the Vatican's ring
    [InlineData("Monaco", "S")]
    [InlineData("San Marino", "W")]
    [InlineData("Liechtenstein", "E")]
    [InlineData("Malta", "E")]
    [InlineData("Maldives", "E")]
    [InlineData("Nauru", "E")]
    [InlineData("Grenada", "W")]      // away from the Grenadines of Saint Vincent
    public void A_click_5_px_off_the_land_of_a_tiny_country_answers_for_it(string country, string direction)
    {
        var p = InWorld();
        var at = p.OffTheLandOf(country, 5, direction);
        Assert.Equal(5, p.LandOnScreen(country).Min(l => Vector2.Distance(l, at)), 3);

        p.Click(at);
        p.UntilResult();

        Assert.Equal(country, p.Answered());
    }

    [Fact]
    public void Land_under_the_pointer_wins_outside_the_rings_and_the_help_reaches_only_so_far()
    {
        var p = InWorld();
        // Malaysia's land across the strait, beyond Singapore's ring but within 8 px of Singapore's land, is Malaysia's.
        p.Face("Singapore");
        var singapore = p.LandOnScreen("Singapore");
        var across = p.LandOnScreen("Malaysia").First(m => singapore.Min(s => Vector2.Distance(s, m)) is > 7.2f and < 8);
        p.Click(across);
        p.UntilResult();
        Assert.Equal("Malaysia", p.Answered());

        // Far out at sea west of Nauru, nothing answers: the click is the ocean's, which only places the marker.
        p.ClickButton("Next");
        p.UntilClickable();
        p.Click(p.OffTheLandOf("Nauru", 14, "W"));
        p.UntilResult();
        Assert.Null(p.Answered());
        Assert.True(p.Find("Tap Marker").ActiveSelf);
    }
}
