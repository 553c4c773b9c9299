using System.Numerics;
using Meridian.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>The world's last pass, over the globe: the light rim on its edge and the tap markers' pins.</summary>
internal sealed class OverlayPass(Halo halo)
{
    private readonly List<(Sprite Sprite, Vector2 Head, float Radius)> pins = [];

    /// <summary>The pins drawn in the last frame, with where their heads are, for the symbols drawn over them.</summary>
    public IReadOnlyList<(Sprite Sprite, Vector2 Head, float Radius)> Pins => pins;

    /// <param name="globePixels">The globe's radius on screen; 0 when it does not show.</param>
    public void Draw(Scene scene, in WorldView view, ScreenLook look, Vector2 globeScreen, float globePixels, bool globeShows)
    {
        if (globeShows)
            halo.Draw(globeScreen, globePixels, view.Size, Halo.Rim, look.GlowEdge);
        DrawSprites(scene, view);
    }

    private void DrawSprites(Scene scene, in WorldView view)
    {
        pins.Clear();
        var camera = view.Camera;
        var size = view.Size;
        foreach (var s in scene.Active<Sprite>())
        {
            var world = s.SceneObject.Position;
            var at = camera.WorldToScreenPoint(world, out bool inFront);
            if (!inFront || view.Hides(world, 0))
                continue;
            float pinSize = s.Size * size.Y / UiSystem.ReferenceSize.Y;
            DrawPin(at, pinSize, s.Color.ToRaylib(), Math.Clamp(s.Opacity, 0f, 1f));
            pins.Add((s, new Vector2(at.X, at.Y - pinSize * 0.95f), pinSize * 0.42f));
        }
    }

    /// <summary>
    /// A map pin whose tip stands on the point: a round head on a short tapered stem, with a white edge and a shadow,
    /// all of it as opaque as <paramref name="opacity"/> says.
    /// </summary>
    private static void DrawPin(Vector2 tip, float size, RColor color, float opacity)
    {
        float r = size * 0.42f;
        var head = new Vector2(tip.X, tip.Y - size * 0.95f);
        float edge = MathF.Max(1.5f, size * 0.08f);
        RColor Faded(RColor c) => c with { A = (byte)(c.A * opacity) };
        Raylib.DrawEllipse((int)tip.X, (int)tip.Y, r * 0.55f, r * 0.22f, Faded(RaylibColors.Rgba(0, 0, 0, 90)));
        Stem(tip, head, r + edge, Faded(RColor.White), edge * 1.4f);
        Raylib.DrawCircleV(head, r + edge, Faded(RColor.White));
        Stem(tip, head, r, Faded(color), 0);
        Raylib.DrawCircleV(head, r, Faded(color));
        Raylib.DrawCircleV(head, r * 0.38f, Faded(RaylibColors.Rgba(255, 255, 255, 235)));
    }

    private static void Stem(Vector2 tip, Vector2 head, float r, RColor color, float tipGrow)
    {
        var t = tip + new Vector2(0, tipGrow);
        var left = new Vector2(head.X - r * 0.86f, head.Y + r * 0.5f);
        var right = new Vector2(head.X + r * 0.86f, head.Y + r * 0.5f);
        // Counter-clockwise on screen as the library wants it.
        Raylib.DrawTriangle(left, t, right, color);
    }
}
