using System.Numerics;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Draws the scene's marks on the globe (<see cref="GlobeMarks"/>) over the world and under the interface: a marked
/// country's outline over a soft glow, and dots at points such as a capital, on the side of the globe that faces
/// the camera only.
/// </summary>
internal sealed class MarkRenderer
{
    // Room for a long outline's screen points, so that drawing it does not grow the list mid-game.
    private readonly List<Vector2> run = new(1024);

    public void Draw(Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene.MainCamera is not { } camera)
            return;
        float scale = runtime.Ui.Scale;
        foreach (var marks in scene.Active<GlobeMarks>())
        {
            if (marks.Follow is not { } globe || !globe.ActiveInHierarchy)
                continue;
            var world = globe.WorldMatrix;
            var centre = globe.Position;
            // Lines with a lighter level for far views draw it while a pixel spans enough of the globe's own units.
            var lines = marks.Lines is LevelsOfDetail<Vector3[]> levels && camera.Orthographic
                ? levels.At(2 * camera.OrthographicSize / MathF.Max(1, runtime.Screen.Height) / MathF.Max(1e-6f, globe.Scale))
                : marks.Lines;
            if (marks.GlowColor.A > 0)
            {
                // Two wide soft strokes, then the line itself over them.
                Lines(lines, camera, world, centre, marks.GlowWidth * scale, marks.GlowColor);
                Lines(lines, camera, world, centre, marks.GlowWidth * 0.5f * scale, marks.GlowColor);
            }
            Lines(lines, camera, world, centre, MathF.Max(1, marks.LineWidth * scale), marks.LineColor);
            foreach (var point in marks.Dots)
            {
                var at = Vector3.Transform(point, world);
                if (!Faces(camera, centre, at))
                    continue;
                var screen = camera.WorldToScreenPoint(at);
                float r = MathF.Max(3, marks.DotSize * scale / 2);
                Raylib.DrawCircleV(screen, r + MathF.Max(1.5f, r * 0.35f), marks.DotEdge.ToRaylib());
                Raylib.DrawCircleV(screen, r, marks.DotColor.ToRaylib());
            }
        }
    }

    // Each polyline as runs of the points that face the camera, joined with round ends.
    private void Lines(IReadOnlyList<Vector3[]> lines, Camera camera, Matrix4x4 world, Vector3 centre, float width, Meridian.Engine.Color color)
    {
        if (color.A == 0)
            return;
        var c = color.ToRaylib();
        foreach (var line in lines)
        {
            run.Clear();
            foreach (var p in line)
            {
                var at = Vector3.Transform(p, world);
                if (Faces(camera, centre, at))
                {
                    run.Add(camera.WorldToScreenPoint(at));
                    continue;
                }
                Stroke(width, c);
                run.Clear();
            }
            Stroke(width, c);
        }
    }

    private void Stroke(float width, Raylib_cs.Color color)
    {
        for (int i = 1; i < run.Count; i++)
            Raylib.DrawLineEx(run[i - 1], run[i], width, color);
        // Round joints for an opaque line; a see-through glow would show them darker.
        if (width > 2 && color.A == 255)
        {
            foreach (var p in run)
                Raylib.DrawCircleV(p, width / 2, color);
        }
    }

    /// <summary>Whether a point on the globe's surface faces the camera: its way out of the globe points toward the viewer.</summary>
    private static bool Faces(Camera camera, Vector3 centre, Vector3 point)
    {
        var toViewer = camera.Orthographic ? -camera.SceneObject.Forward : camera.SceneObject.Position - point;
        return Vector3.Dot(point - centre, toViewer) > 0;
    }
}
