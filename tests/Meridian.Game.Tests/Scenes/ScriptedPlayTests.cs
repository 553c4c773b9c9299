using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

public class ScriptedPlayTests
{
    [Theory]
    [InlineData("face Belgium")]
    [InlineData("zoom 30")]
    [InlineData("zoom -2.5")]
    public void The_steps_that_turn_and_zoom_the_globe_are_read(string step) =>
        ScriptedPlay.Parse(step, SharedAssets.Assets.World);

    [Theory]
    [InlineData("zoom")]
    [InlineData("zoom in")]
    [InlineData("face")]
    public void A_turn_or_zoom_step_without_its_argument_is_refused_by_name(string step)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedPlay.Parse(step, SharedAssets.Assets.World));
        Assert.Contains($"'{step}'", e.Message);
    }

    [Fact]
    public void Facing_a_country_and_zooming_in_brings_it_to_the_middle_of_the_closest_view()
    {
        var player = new ScenePlayer(GameScenes.Game);
        foreach (var idle in player.Scene.FindAll<IdleSpinner>())
            idle.Enabled = false;
        var script = ScriptedPlay.Parse("face Belgium; zoom 30", SharedAssets.Assets.World);
        while (script.Feed(player.Runtime, ScenePlayer.Frame))
            player.Step();

        var camera = player.Scene.MainCamera!;
        var belgium = SharedAssets.Assets.World.FindByName("Belgium")!;
        var at = camera.WorldToScreenPoint(Vector3.Transform(belgium.RepresentativePoint, player.Globe.WorldMatrix));
        var middle = player.Runtime.Screen.Size / 2;
        Assert.True(Vector2.Distance(at, middle) < 2, $"Belgium is at {at}, the middle at {middle}");
        Assert.Equal(player.Scene.FindAll<GlobeControl>().Single().MinViewSize, camera.OrthographicSize, 3);
    }
}
