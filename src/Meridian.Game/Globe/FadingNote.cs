using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The passing note: a short note shown beside a point of the screen (a pin dropped on the sea). It stays for <see
/// cref="Hold"/> seconds, fades out over <see cref="Fade"/> and hides itself. Its object is an interface rectangle
/// anchored at the top left of a full-screen parent; its own panel (fill and edge) and the labels on it fade together.
/// </summary>
public sealed class FadingNote : Component
{
    public float Hold { get; set; } = 1.0f;
    public float Fade { get; set; } = 0.6f;

    /// <summary>Where the note's corner sits from the point, in reference pixels.</summary>
    public Vector2 Beside { get; set; } = new(16, -44);

    private float age;
    private (Panel Panel, Color Color, Color Border)[] panels = [];
    private (TextLabel Label, Color Color)[] labels = [];

    public void Show(Vector2 screen)
    {
        var rect = SceneObject.Require<UiRect>();
        float scale = MathF.Max(Runtime.Ui.Scale, 1e-3f);
        var at = screen / scale + Beside;
        var room = Runtime.Screen.Size / scale - rect.Size;
        rect.Offset = Vector2.Clamp(at, Vector2.Zero, Vector2.Max(room, Vector2.Zero));
        if (age < Hold + Fade && SceneObject.ActiveSelf)
            Alpha(1);
        panels = [.. Parts<Panel>().Select(p => (p, p.Color, p.BorderColor))];
        labels = [.. Parts<TextLabel>().Select(l => (l, l.Color))];
        age = 0;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        float alpha = age <= Hold ? 1f : 1f - (age - Hold) / MathF.Max(Fade, 1e-3f);
        Alpha(Math.Clamp(alpha, 0, 1));
        if (alpha <= 0)
            SceneObject.SetActive(false);
    }

    // The note's own elements and those of its children.
    private IEnumerable<T> Parts<T>() where T : Component =>
        SceneObject.Components.OfType<T>().Concat(SceneObject.Children.SelectMany(c => c.Components.OfType<T>()));

    private void Alpha(float alpha)
    {
        foreach (var (panel, color, border) in panels)
        {
            panel.Color = color with { A = (byte)(color.A * alpha) };
            panel.BorderColor = border with { A = (byte)(border.A * alpha) };
        }
        foreach (var (label, color) in labels)
            label.Color = color with { A = (byte)(color.A * alpha) };
    }
}
