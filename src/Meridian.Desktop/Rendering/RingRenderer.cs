using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the rings round the countries too small to see well, as the scene's <see cref="NearTaps"/> describes them for
/// its camera, and then the rings of every shown <see cref="SpotRings"/> (a revealed answer's), over the globe and
/// under the interface.
/// </summary>
internal sealed class RingRenderer
{
    // Room for every ring of a busy view, so that drawing them never grows the list mid-game.
    private readonly List<TapRing> rings = new(256);

    public void Draw(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene.MainCamera is not { } camera)
            return;
        float scale = runtime.Ui.Scale;
        foreach (var help in scene.Active<NearTaps>())
        {
            help.Rings(camera, rings);
            Stroke(rings, help.RingWidth * scale, help.RingColor);
            break;
        }
        foreach (var marks in scene.Active<SpotRings>())
        {
            marks.Rings(camera, rings);
            Stroke(rings, marks.Width * scale + 2, marks.Outline);
            Stroke(rings, marks.Width * scale, marks.Color);
        }
    }

    private static void Stroke(List<TapRing> rings, float width, Meridian.Engine.Color color)
    {
        float half = MathF.Max(1f, width) * 0.5f;
        var c = color.ToRaylib();
        foreach (var ring in rings)
        {
            int segments = Math.Clamp((int)(ring.Radius * 2), 24, 96);
            Raylib.DrawRing(ring.Centre, ring.Radius - half, ring.Radius + half, 0, 360, segments, c);
        }
    }
}
