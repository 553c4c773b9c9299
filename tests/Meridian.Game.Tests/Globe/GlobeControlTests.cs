using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Globe;

public class GlobeControlTests
{
    private static (TestWorld w, SceneObject globe, Camera cam, GlobeControl control) Setup()
    {
        var w = new TestWorld();
        var cam = w.Object("camera").AddComponent(new Camera { Orthographic = true, OrthographicSize = 2.5f });
        cam.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        var globe = w.Object("globe");
        globe.LocalScale = 2;
        var control = w.Object("control").AddComponent(new GlobeControl { globe = globe, camera = cam });
        w.Step();
        return (w, globe, cam, control);
    }

    private static void Drag(TestWorld w, Vector2 delta)
    {
        w.Runtime.Input.SetTouch(new Touch(0, new Vector2(640, 360), delta, TouchPhase.Moved));
        w.Step();
    }

    [Fact]
    public void A_horizontal_drag_keeps_the_point_under_the_pointer_and_the_axis_upright()
    {
        var (w, globe, cam, _) = Setup();
        // The point facing the camera at the centre of the screen.
        var local = new Vector3(0, 0, -1.012f);
        var before = cam.WorldToScreenPoint(Vector3.Transform(local, globe.WorldMatrix));
        Drag(w, new Vector2(10, 0));
        var after = cam.WorldToScreenPoint(Vector3.Transform(local, globe.WorldMatrix));
        Assert.Equal(before.X + 10, after.X, 0.5f);
        Assert.Equal(before.Y, after.Y, 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitY, globe.Up) < 1e-5f);
    }

    [Fact]
    public void A_vertical_drag_tilts_the_globe_within_its_limit()
    {
        var (w, globe, _, control) = Setup();
        Drag(w, new Vector2(0, 20));
        Assert.True(GlobeControl.Tilt(globe.LocalRotation) < 0, "dragging down turns the near side down");
        for (int i = 0; i < 100; i++)
            Drag(w, new Vector2(0, -50));
        Assert.Equal(control.MaxTilt * MathF.PI / 180f, GlobeControl.Tilt(globe.LocalRotation), 3);
    }

    [Fact]
    public void Zoom_changes_the_view_size_within_its_limits()
    {
        var (w, _, cam, control) = Setup();
        w.Runtime.Input.Zoom = 1;
        w.Step();
        Assert.True(cam.OrthographicSize < 2.5f);
        for (int i = 0; i < 100; i++)
        {
            w.Runtime.Input.Zoom = 3;
            w.Step();
        }
        Assert.Equal(control.MinViewSize, cam.OrthographicSize);
        for (int i = 0; i < 100; i++)
        {
            w.Runtime.Input.Zoom = -3;
            w.Step();
        }
        Assert.Equal(control.MaxViewSize, cam.OrthographicSize);
    }

    [Fact]
    public void Held_turn_keys_turn_the_globe_at_their_speed()
    {
        var (w, globe, _, control) = Setup();
        w.Runtime.Input.Turn = new Vector2(1, 0);
        w.Run(0.5f);
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(globe.LocalRotation.W), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(control.KeyTurnSpeed * 0.5f, angle, 0.5f);
    }
}
