using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The side panels' framing: keeps the globe clear of the panels at the sides of the screen. While one of <see
/// cref="Sides"/> is open and the globe's disc would reach under it, the camera slides sideways (eased) so that the
/// globe stands in the free part beside it, as far as that part is wide enough. With no side panel open the camera is
/// back where the scene put it.
/// </summary>
public sealed class ViewFraming : Component
{
    public Camera Camera { get; set; } = null!;
    public GlobeControl Control { get; set; } = null!;

    /// <summary>Panels along the left or right edge that the globe keeps clear of while they are open.</summary>
    public SceneObject[] Sides { get; set; } = [];

    /// <summary>Room kept between a panel and the globe, in reference pixels.</summary>
    public float Margin { get; set; } = 4f;

    /// <summary>Time constant (seconds) of the slide.</summary>
    public float Ease { get; set; } = 0.12f;

    private Vector3 home;
    private float shift;

    /// <summary>How far (screen pixels, to the right) the globe stands from the middle of the screen now.</summary>
    public float Shift => shift;

    protected override void OnStart() => home = Camera.SceneObject.LocalPosition;

    protected override void OnFrame()
    {
        float target = Wanted();
        float follow = Ease <= 0 ? 1f : 1f - MathF.Exp(-Time.DeltaTime / Ease);
        shift = MathF.Abs(target - shift) < 0.25f ? target : float.Lerp(shift, target, follow);
        var screen = Runtime.Screen;
        float worldPerPixel = 2f * Camera.OrthographicSize / MathF.Max(1f, screen.Height);
        // Moving the camera to the screen's left brings what it sees to the right.
        Camera.SceneObject.LocalPosition = home - Camera.Right * (shift * worldPerPixel);
    }

    // The shift that keeps the globe's disc inside the part of the screen the open side panels leave free.
    private float Wanted()
    {
        var screen = Runtime.Screen;
        float scale = Runtime.Ui.Scale;
        float left = 0, right = screen.Width;
        foreach (var side in Sides)
        {
            if (!side.ActiveInHierarchy || side.GetComponent<UiRect>() is not { } rect)
                continue;
            var box = Runtime.Ui.RectOf(rect);
            if (box.Center.X < screen.Width / 2)
                left = MathF.Max(left, box.X + box.Width + Margin * scale);
            else
                right = MathF.Min(right, box.X - Margin * scale);
        }
        if (left <= 0 && right >= screen.Width)
            return 0;
        float disc = Control.SurfaceRadius / MathF.Max(1e-3f, Camera.OrthographicSize) * screen.Height / 2;
        float middle = screen.Width / 2;
        float lowest = left + disc, highest = right - disc;
        float centre = lowest <= highest ? Math.Clamp(middle, lowest, highest) : (left + right) / 2;
        return centre - middle;
    }
}
