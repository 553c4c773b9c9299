using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>A country's place, for showing it: the middle of what shows it on the unit globe and its size as an angle.</summary>
public sealed class CountryShape : Component
{
    /// <summary>Unit vector, in the globe's own frame, to the middle of what shows the country.</summary>
    public Vector3 Centre { get; init; }

    /// <summary>The radius (radians of the globe) of the disc that shows the country.</summary>
    public float Radius { get; init; }

    /// <summary>
    /// A country of <paramref name="areaKm2"/> square kilometres around <paramref name="centre"/> (a point inside its
    /// largest part): a disc as large as the country there. A small country whose land is in
    /// <paramref name="islands"/> (the places its rings go, in the globe's own frame) is shown as the group: the disc
    /// that holds every one of them, so that an island chain is framed whole rather than at one atoll.
    /// </summary>
    public static CountryShape Of(Vector3 centre, double areaKm2, IReadOnlyList<TapSpot>? islands = null)
    {
        float byArea = (float)(Math.Sqrt(Math.Max(0, areaKm2) / Math.PI) / EarthRadiusKm);
        if (islands is not { Count: > 0 })
            return new CountryShape { Centre = Vector3.Normalize(centre), Radius = byArea };
        var sum = Vector3.Zero;
        foreach (var island in islands)
            sum += Vector3.Normalize(island.Normal);
        var middle = sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : Vector3.Normalize(islands[0].Normal);
        float radius = byArea;
        foreach (var island in islands)
        {
            float apart = MathF.Acos(Math.Clamp(Vector3.Dot(middle, Vector3.Normalize(island.Normal)), -1f, 1f));
            radius = MathF.Max(radius, apart + island.Radius / island.Centre.Length());
        }
        return new CountryShape { Centre = middle, Radius = radius };
    }

    private const double EarthRadiusKm = 6371.0088;
}

/// <summary>
/// The answer's reveal: shows the answer after a miss, a near hit or a time-up. When one of their windows opens (after
/// a time-up, with the board greyed and the answer green, as after a miss), the globe turns (in about <see
/// cref="Seconds"/>) to bring the asked-for country (after a near hit, the clicked neighbour with it) to the middle of
/// the part of the screen that the window and the panels of <see cref="Covers"/> leave free, zooming in where it would
/// look small and out where it would not fit; a small country's islands are framed as a group. So that the answer
/// always shows, each island of a country too small to see gets a pulsing ring in the answer's colour
/// (<see cref="ShownRings"/>), and the <see cref="Pin"/> fades while it stands over the answer. The next question puts the
/// pin and the rings back and eases the zoom back to what the player had.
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

    /// <summary>The least radius (reference pixels) of the group of islands of a country small enough to have rings, so that they stand apart.</summary>
    public float GroupPixels { get; set; } = 48f;

    /// <summary>The largest share of the free part's height that the shown countries' radius may take.</summary>
    public float Fill { get; set; } = 0.4f;

    /// <summary>Marks pinned to the screen rather than to the globe (the practice's pin), hidden as the globe turns away under them.</summary>
    public SceneObject[] HideOnTurn { get; set; } = [];

    /// <summary>The tap marker on the globe, which fades while it would hide the shown answer; none where the marker is pinned to the screen.</summary>
    public Sprite? Pin { get; set; }

    /// <summary>How much of the map a pin over the answer still hides.</summary>
    public float FadedPin { get; set; } = 0.3f;

    private int shownFor;
    private float? restore;
    private int restoreAfter;
    private CountryShape? shown;
    private Material? shownLook;
    private SpotRings? rings;
    private readonly List<TapRing> ringScratch = new(16);

    protected override void OnFrame()
    {
        var game = Globe.Require<GameGlobe>();
        if (restore is float size && game.Question != restoreAfter)
        {
            Control.ZoomTo(size);
            restore = null;
        }
        if (shown != null && game.Question != shownFor)
            Unshow();
        if (game.Question != 0 && shownFor != game.Question && OpenWindow(game) is { } window)
        {
            shownFor = game.Question;
            Reveal(game, window);
        }
        if (shown != null)
            KeepShowing();
    }

    // The rings take the answer's look as the theme has it now, and the pin fades while it stands over the answer.
    private void KeepShowing()
    {
        if (rings != null && shownLook != null)
            rings.Color = shownLook.Color;
        if (Pin is not { } pin || Scene.MainCamera is not { } camera)
            return;
        bool over = false;
        if (pin.IsActiveAndEnabled)
        {
            var box = pin.Box(camera.WorldToScreenPoint(pin.SceneObject.Position), Runtime.Screen.Height);
            var middle = camera.WorldToScreenPoint(Vector3.Transform(shown!.Centre * Geography.World.LandRadius, Globe.WorldMatrix));
            float across = Control.SurfaceRadius * MathF.Sin(MathF.Min(shown.Radius, MathF.PI / 2)) * Runtime.Screen.Height / 2 / camera.OrthographicSize;
            over = Near(box, middle, across + 4);
            if (rings != null)
            {
                rings.Rings(camera, ringScratch);
                foreach (var ring in ringScratch)
                    over |= Near(box, ring.Centre, ring.Radius + rings.PulsePixels + 2);
            }
        }
        pin.Opacity = over ? FadedPin : 1f;
    }

    private static bool Near(ScreenRect box, Vector2 centre, float radius)
    {
        float dx = MathF.Max(MathF.Max(box.X - centre.X, 0), centre.X - (box.X + box.Width));
        float dy = MathF.Max(MathF.Max(box.Y - centre.Y, 0), centre.Y - (box.Y + box.Height));
        return dx * dx + dy * dy <= radius * radius;
    }

    private void Unshow()
    {
        if (rings != null)
            rings.Enabled = false;
        if (Pin != null)
            Pin.Opacity = 1f;
        (shown, shownLook, rings) = (null, null, null);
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
        shown = asked;
        shownLook = record!.GetComponent<GlobeMarker>()?.greenMateliar;
        rings = shownLook != null ? ShownRings.On(record.SceneObject, shownLook.Color) : null;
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
        float size = ViewSizeFor(Control, radius, freeHeight, rings != null ? GroupPixels : SmallPixels, Fill);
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

/// <summary>The pulsing rings round a shown country's islands, while they are too small to see; the places come from its near-tap target.</summary>
public static class ShownRings
{
    /// <summary>Shows the rings of <paramref name="country"/> in <paramref name="color"/>; null for a country with no places to ring.</summary>
    public static SpotRings? On(SceneObject country, Color color)
    {
        if (country.GetComponent<NearTapTarget>() is not { Spots.Count: > 0 } target)
            return null;
        var rings = country.GetComponent<SpotRings>() ?? country.AddComponent(new SpotRings());
        rings.Spots = target.Spots;
        rings.PieceRadius = target.PieceRadius;
        rings.Color = color;
        rings.GapPixels = 5f;
        rings.PulsePixels = 5f;
        rings.PulseSeconds = 1.2f;
        // Ringed until its largest island is twice as wide as a tap's ring needs: a thin island of 8 px shows as less.
        rings.BelowPixels = 16f;
        rings.Enabled = true;
        return rings;
    }
}
