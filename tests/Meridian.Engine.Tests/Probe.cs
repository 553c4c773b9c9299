/*
 * Records engine hooks as "tag.hook" lines in a list that several objects can share, so a test can
 * read who was called and in what order. The start, frame, tap and game-end hooks write their line
 * first and then run an optional callback, which lets a test act from inside the hook. The fixture
 * supplies the runtime, scene, log and camera such a test runs on.
 */
using Meridian.Engine;

namespace Meridian.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public required List<string> Journal { get; init; }
    public string Tag { get; init; } = "p";
    public Action? OnTapDo { get; set; }
    public Action? OnFrameDo { get; set; }
    public Action? OnStartDo { get; set; }
    public Action? OnGameEndDo { get; set; }

    protected override void OnStart()
    {
        Journal.Add($"{Tag}.start");
        OnStartDo?.Invoke();
    }

    protected override void OnFrame()
    {
        Journal.Add($"{Tag}.frame");
        OnFrameDo?.Invoke();
    }

    protected override void OnFixedStep() => Journal.Add($"{Tag}.fixed");

    protected override void OnGameEnd()
    {
        Journal.Add($"{Tag}.end");
        OnGameEndDo?.Invoke();
    }

    protected override void OnTap()
    {
        Journal.Add($"{Tag}.tap");
        OnTapDo?.Invoke();
    }
}

internal static class Fixture
{
    public const float Frame = 1f / 64f;

    public static (Runtime runtime, Scene scene, ListLog log) NewRuntime()
    {
        var log = new ListLog();
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        return (runtime, runtime.NewScene(), log);
    }

    /// <summary>An orthographic camera on −z looking at the origin, 5 units high each way.</summary>
    public static Camera AddCamera(Scene scene)
    {
        var o = scene.CreateObject("Camera");
        o.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        // The size is half the view's height, so 10 units fill it: on a screen 720 px high that is
        // 72 px a unit.
        return o.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5 });
    }
}
