using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>A country's place, for showing it: a point inside it on the unit globe and its size as an angle.</summary>
public sealed class CountryShape : Component
{
    /// <summary>Unit vector, in the globe's own frame, to a point inside the country's largest part.</summary>
    public Vector3 Centre { get; init; }

    /// <summary>The radius (radians of the globe) of a disc as large as the country.</summary>
    public float Radius { get; init; }

    /// <summary>A country of <paramref name="areaKm2"/> square kilometres around <paramref name="centre"/>.</summary>
    public static CountryShape Of(Vector3 centre, double areaKm2) =>
        new() { Centre = Vector3.Normalize(centre), Radius = (float)(Math.Sqrt(Math.Max(0, areaKm2) / Math.PI) / EarthRadiusKm) };

    private const double EarthRadiusKm = 6371.0088;
}

/// <summary>
/// The answer's reveal: shows the answer after a miss, a near hit or a time-up. When one of their windows opens (after
/// a time-up, with the board greyed and the answer green, as after a miss), the globe turns (in about <see
/// cref="Seconds"/>) to bring the asked-for country (after a near hit, the clicked neighbour with it) to the middle of
/// the part of the screen that the window and the panels of <see cref="Covers"/> leave free, zooming in where it would
/// look small and out where it would not fit. The next question eases the zoom back to what the player had.
/// </summary>
public sealed class AnswerReveal : Component
{
    public SceneObject Globe { get; set; } = null!;
    public GlobeControl Control { get; set; } = null!;

    /// <summary>Panels along the top that the shown answer stays below (the question bar).</summary>
    public SceneObject[] Covers { get; set; } = [];

    /// <summary>How long the turn to the answer takes.</summary>
    public float Seconds { get; set; } = 0.6f;

    /// <summary>A country that would show with a radius under this many reference pixels is zoomed in on.</summary>
    public float SmallPixels { get; set; } = 16f;

    /// <summary>The largest share of the free part's height that the shown countries' radius may take.</summary>
    public float Fill { get; set; } = 0.4f;

    /// <summary>Marks pinned to the screen rather than to the globe (the practice's pin), hidden as the globe turns away under them.</summary>
    public SceneObject[] HideOnTurn { get; set; } = [];

    private int shownFor;
    private float? restore;
    private int restoreAfter;

    protected override void OnFrame()
    {
        var game = Globe.Require<GameGlobe>();
        if (restore is float size && game.Question != restoreAfter)
        {
            Control.ZoomTo(size);
            restore = null;
        }
        if (game.Question == 0 || shownFor == game.Question)
            return;
        var window = OpenWindow(game);
        if (window == null)
            return;
        shownFor = game.Question;
        Reveal(game, window);
    }

    /// <summary>
    /// A question that zooms the globe on its own (name-it shows its country) has the zoom come back to
    /// <paramref name="viewSize"/>, what the player had, once the next question opens, as after a reveal.
    /// </summary>
    public void ComeBackTo(float viewSize)
    {
        restore = viewSize;
        restoreAfter = Globe.Require<GameGlobe>().Question;
    }

    private static SceneObject? OpenWindow(GameGlobe game)
    {
        foreach (var w in (ReadOnlySpan<SceneObject>)[game.loseWindow, game.win50Window, game.timeupWindow])
        {
            if (w != null && w.ActiveInHierarchy)
                return w;
        }
        return null;
    }

    private void Reveal(GameGlobe game, SceneObject window)
    {
        var record = Scene.FindAll<CountryWriter>().FirstOrDefault(w => w.target);
        var asked = record?.GetComponent<CountryShape>();
        if (asked == null)
            return;
        // A click has coloured the answer already; when the time ran out, the board shows it as a miss would.
        if (window == game.timeupWindow)
            record!.GetComponent<GlobeMarker>()?.ShowAnswer();
        var shapes = new List<CountryShape> { asked };
        if (window == game.win50Window && game.Answered?.GetComponent<CountryShape>() is { } clicked && clicked != asked)
            shapes.Add(clicked);

        var centre = Vector3.Zero;
        foreach (var s in shapes)
            centre += s.Centre;
        centre = centre.LengthSquared() > 1e-8f ? Vector3.Normalize(centre) : asked.Centre;
        float radius = 0;
        foreach (var s in shapes)
            radius = MathF.Max(radius, MathF.Acos(Math.Clamp(Vector3.Dot(centre, s.Centre), -1f, 1f)) + s.Radius);

        var (place, freeHeight) = FreePlace(window);
        float current = Control.ZoomTarget;
        float size = ViewSizeFor(Control, radius, freeHeight, SmallPixels, Fill);
        if (MathF.Abs(size - current) > 1e-4f)
        {
            restore ??= current;
            restoreAfter = game.Question;
        }
        Control.Show(centre, place, size, Seconds);
        foreach (var o in HideOnTurn)
            o.SetActive(false);
    }

    /// <summary>
    /// The view size (half height) at which a part of the globe of angular <paramref name="radius"/> shows well in a
    /// free height of <paramref name="freeHeight"/> pixels: the current zoom, unless that shows it under
    /// <paramref name="smallPixels"/> reference pixels across or over <paramref name="fill"/> of the free height.
    /// </summary>
    public static float ViewSizeFor(GlobeControl control, float radius, float freeHeight, float smallPixels = 16f, float fill = 0.4f)
    {
        var runtime = control.Runtime;
        float size = control.ZoomTarget;
        // On screen, a radius of a angle is R sin(a) world units, and a world unit is (H / 2) / size pixels.
        float across = control.SurfaceRadius * MathF.Sin(MathF.Min(radius, MathF.PI / 2)) * runtime.Screen.Height / 2;
        float smallest = smallPixels * runtime.Ui.Scale, largest = fill * freeHeight;
        if (across / size < smallest)
            size = across / smallest;
        if (across / size > largest)
            size = across / largest;
        return Math.Clamp(size, control.MinViewSize, control.MaxViewSize);
    }

    // The middle of the screen between the lowest of the covers along the top and the window's top edge.
    private (Vector2 Place, float Height) FreePlace(SceneObject window)
    {
        var screen = Runtime.Screen;
        float top = 0, bottom = screen.Height;
        if (window.GetComponent<UiRect>() is { } rect)
            bottom = Runtime.Ui.RectOf(rect).Y;
        foreach (var cover in Covers)
        {
            if (cover.ActiveInHierarchy && cover.GetComponent<UiRect>() is { } r)
            {
                var box = Runtime.Ui.RectOf(r);
                top = MathF.Max(top, box.Y + box.Height);
            }
        }
        if (bottom - top < screen.Height * 0.25f)
            (top, bottom) = (0, screen.Height);
        return (new Vector2(screen.Width / 2, (top + bottom) / 2), bottom - top);
    }
}
