/*
 * The game scene is played at several window sizes, and the rectangles of its panels are compared
 * in pixels with the globe's disc, the window's edges and each other. Each test sets the screen
 * size before the drag that opens the region panel, then reads the layout after the scene has
 * settled. The first test covers the region panel and the globe's return to the middle, the second
 * the panels around a question with a result window open.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The game scene's layout in windows from 800x600 up, played headless at each size.</summary>
public class SmallWindowTests
{
    /// <summary>
    /// The sizes cover narrow shapes (4:3 and 5:4) as well as 16:9, because the room beside the
    /// region panel depends on the shape as well as on the pixels.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 } };

    /// <summary>The globe's disc on the screen: its centre and radius in pixels.</summary>
    private static (Vector2 Centre, float Radius) Disc(ScenePlayer p)
    {
        var camera = p.Scene.MainCamera!;
        var control = p.One<GlobeControl>();
        // The orthographic size spans half the window's height, so the ratio is scaled by Height /
        // 2: a surface radius half the orthographic size gives 150 pixels in a window 600 high.
        float radius = control.SurfaceRadius / camera.OrthographicSize * p.Runtime.Screen.Height / 2;
        return (camera.WorldToScreenPoint(p.Globe.Position), radius);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_region_panel_leaves_the_globe_in_view_beside_it(int width, int height)
    {
        var p = new ScenePlayer();
        p.Runtime.Screen.Size = new Vector2(width, height);
        p.Drag(new Vector2(40, 0));
        p.Run(1f);

        var panel = p.Runtime.Ui.RectOf(p.Find("Regions").GetComponent<UiRect>()!);
        var (centre, radius) = Disc(p);
        Assert.True(centre.X - radius >= panel.X + panel.Width, $"the globe's left edge {centre.X - radius:F0} is under the panel ending at {panel.X + panel.Width:F0}");
        Assert.True(centre.X + radius <= width, $"the globe's right edge {centre.X + radius:F0} is past the window's {width}");
        // Cross-multiplied test for 16:9 or wider, exact in integers. 1920x1080 gives 1382400 on
        // both sides and is checked; 800x600 gives 576000 against 768000 and is not, since there
        // the globe may move aside for the panel.
        if (width * 720 >= height * 1280)
            Assert.Equal(width / 2f, centre.X, 0.5f);

        // A question puts the globe back in the middle.
        p.ClickButton("Europe");
        p.Run(1f);
        Assert.Equal(width / 2f, Disc(p).Centre.X, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_question_panels_and_a_window_stay_apart_and_on_the_screen(int width, int height)
    {
        var p = new ScenePlayer();
        p.Runtime.Screen.Size = new Vector2(width, height);
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        // Letting the time run out puts a result window up together with the badge, bar and timer,
        // so all four can be measured at once.
        p.UntilTimeUp();
        Assert.NotNull(p.OpenWindow("Time's up!"));

        var ui = p.Runtime.Ui;
        var shown = new[] { "Europe Badge", "Question Bar", "Timer", "Time's up!" }.Select(n => (n, ui.RectOf(p.Find(n).GetComponent<UiRect>()!))).ToList();
        var screen = new ScreenRect(0, 0, width, height);
        foreach (var (name, r) in shown)
            Assert.True(r.X >= screen.X && r.Y >= screen.Y && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} is off the screen: {r}");
        for (int i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no panel with itself: six pairs for
            // the four panels.
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                // The comparisons are strict, so panels that merely share an edge do not count as
                // overlapping.
                bool overlap = ra.X < rb.X + rb.Width && rb.X < ra.X + ra.Width && ra.Y < rb.Y + rb.Height && rb.Y < ra.Y + ra.Height;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb}");
            }
        }
    }
}
