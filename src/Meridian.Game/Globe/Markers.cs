using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The pin for land that answers nothing (the sea): on a tap on its object, moves the marker to the tapped point and shows it, with the note beside it if it has one.</summary>
public sealed class EarthMarker : Component
{
    public SceneObject marker = null!;

    /// <summary>A short note shown beside the pin ("That's the sea" for the ocean), or none.</summary>
    public FadingNote? Note { get; set; }

    protected override void OnTap()
    {
        var camera = Scene.MainCamera ?? throw new MissingComponentException("The scene has no active camera.");
        if (Physics.Raycast(camera.ScreenPointToRay(Input.TapPosition), out var hit))
            marker.Position = hit.Point;
        // A tap on the sea answers nothing.
        if (marker.GetComponent<Sprite>() is { } pin)
            pin.Label = "";
        marker.SetActive(true);
        Note?.Show(Input.TapPosition);
    }
}

/// <summary>The depth pin: keeps its object at the fixed depth z = −5 in world space, every frame.</summary>
public sealed class Marker : Component
{
    public const float Depth = -5f;

    protected override void OnFrame()
    {
        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(p.X, p.Y, Depth);
    }
}

/// <summary>The first placing: pins its object to z = −5 once at start, then hides it.</summary>
public sealed class Marker2 : Component
{
    protected override void OnStart()
    {
        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(p.X, p.Y, Marker.Depth);
        SceneObject.SetActive(false);
    }
}
