using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Tests;

/// <summary>A camera on −z and a ball of radius 2 that fills the middle of a 1280x720 window (y 120 to 600).</summary>
internal static class BallScene
{
    public static SceneObject Build(Scene scene)
    {
        var cam = scene.CreateObject("Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 3 });
        var ball = scene.CreateObject("Ball");
        ball.LocalScale = 2;
        ball.AddComponent(new SphereCollider());
        return ball;
    }
}
