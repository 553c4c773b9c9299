/*
 * Runs the built game through GameProcess with chosen arguments, lets it save a PNG and a log into
 * a temporary folder, then loads the PNG with Raylib in the test process and checks its pixels.
 * Each test asserts a zero exit code before it reads those files, with the game's output as the
 * failure message. Raylib hands out images and colour arrays as native memory, so the tests that
 * load them read through pointers and free both in a finally block. Picture only borrows such a
 * pointer and must not be used after the unload.
 */
using System.Diagnostics;
using Meridian.Desktop.Services;
using Raylib_cs;

namespace Meridian.Desktop.Tests.Window;

/// <summary>Runs the built game in a real window and looks at the picture it saves.</summary>
[Slow]
public class ScreenshotTests
{
    private static (int Code, string Output) RunGame(params string[] args) => GameProcess.Run(window: true, args);

    [WindowFact]
    public unsafe void The_window_draws_the_ocean_several_land_colours_and_the_interface_text()
    {
        using var temp = new TempFolder();
        string shot = temp.Join("shot.png"), data = temp.Join("data");

        var (code, output) = RunGame("--screenshot", shot, "--frames", "30", "--data-dir", data, "--seed", "7");

        Assert.True(code == 0, $"exit code {code}: {output}");
        // The log is a product of the run in its own right, and the check below needs it to exist
        // before reading it.
        Assert.True(File.Exists(Path.Join(data, FileLog.FileName)));
        if (OperatingSystem.IsLinux())
            Assert.DoesNotContain("Button events are read from the button's state", File.ReadAllText(Path.Join(data, FileLog.FileName)));
        // The arguments hold neither a script nor --no-analytics, so the absent file shows that
        // starting up and drawing alone do not create the event log.
        Assert.False(File.Exists(Path.Join(data, Meridian.Storage.EventLog.FileName)), "nothing was tapped, so no event was written");

        // The trace level belongs to the Raylib copy in the test process, not to the game; raising
        // it keeps the loader's information lines out of the test output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(shot);
        // No --size was passed, so this is the default window. The disc centred on (640, 360)
        // below is only the middle of the picture at this size.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            var picture = new Picture(pixels, image.Width, image.Height);
            // A blank or barely drawn frame is nearly one colour and would give a share close to
            // 1.
            Assert.True(picture.DominantShare < 0.5, $"one colour covers {picture.DominantShare:P0} of the picture");

            // The middle of the window is globe: ocean and land, no interface.
            var (ocean, landHues) = picture.GlobeIn(640, 360, 245);
            // The disc of radius 245 holds about 188,600 pixels, so ocean must cover some 18,900
            // of them and a land hue counts from about 940.
            Assert.True(ocean > 0.10, $"ocean covers {ocean:P1} of the globe's middle");
            Assert.True(landHues >= 3, $"{landHues} land colours in the globe's middle");

            // The interface drew its text: near-white pixels, which neither the sky, the land nor the lines make.
            Assert.True(picture.NearWhite > 150, $"only {picture.NearWhite} near-white pixels: no text was drawn");
        }
        finally
        {
            // LoadImageColors allocates an array of its own beside the image, so freeing one does
            // not free the other.
            Raylib.UnloadImageColors(pixels);
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_window_of_another_size_writes_no_warning_into_the_log()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");

        // The size differs from 1280x720 in shape as well as scale: 1000/1280 is 0.78 while
        // 700/720 is 0.97.
        var (code, output) = RunGame("--size", "1000x700", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--data-dir", data,
            "--script", "drag 60 0; wait 0.6; click Europe; wait 6");

        Assert.True(code == 0, $"exit code {code}: {output}");
        // The spaces and the colon match a line's level marker, so a message that merely contains
        // the word "warning" does not fail the test.
        Assert.DoesNotContain(File.ReadAllLines(Path.Join(data, FileLog.FileName)), line => line.Contains(" warning: ") || line.Contains(" error: "));
    }

    [WindowFact]
    public unsafe void A_world_at_rest_is_put_back_from_its_last_picture_pixel_for_pixel()
    {
        using var temp = new TempFolder();
        // Zoomed in and left alone: the first two frames are drawn, the ones after them put back.
        const string Still = "drag 60 0; wait 0.5; click World; wait 5; look Belgium; zoom 30; wait 2";
        string drawn = temp.Join("drawn.png"), putBack = temp.Join("put-back.png");
        // Both runs share seed and script and differ in the frame count, which also names the data
        // folder, so the second run starts without the first one's progress and log.
        foreach (var (shot, frames) in new[] { (drawn, "2"), (putBack, "5") })
        {
            string data = temp.Join(frames);
            var (code, output) = RunGame("--screenshot", shot, "--frames", frames, "--data-dir", data, "--seed", "3", "--script", Still);
            Assert.True(code == 0, $"exit code {code}: {output}");
            // This proves that the two pictures come from different paths: the second of 2 frames
            // is drawn, while the last of 5 is put back. Without it, two drawn pictures could
            // match and the comparison would show nothing.
            Assert.Contains(frames == "2" ? "Of the 2 frames drawn, 0 put" : "Of the 5 frames drawn, 3 put", File.ReadAllText(Path.Join(data, FileLog.FileName)));
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(drawn);
        var b = Raylib.LoadImage(putBack);
        var pa = Raylib.LoadImageColors(a);
        var pb = Raylib.LoadImageColors(b);
        try
        {
            // The globe between the interface's boxes (the countdown's digits may have moved on).
            int differ = 0;
            for (int y = 140; y < 620; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    // One index serves both arrays because both runs open at the same default
                    // size. Alpha is left out of the comparison.
                    var (ca, cb) = (pa[y * a.Width + x], pb[y * a.Width + x]);
                    if (ca.R != cb.R || ca.G != cb.G || ca.B != cb.B)
                        differ++;
                }
            }
            Assert.Equal(0, differ);
        }
        finally
        {
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>
    /// A flag question shows the flag in the question bar, 150 reference pixels wide (larger on a larger window), drawn
    /// from the stored size just wider than that: the picture there is the stored flag brought down to its box.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720, 160)]
    [InlineData(1920, 1080, 240)]
    public unsafe void A_flag_question_draws_the_flag_from_its_stored_size_at_its_place_and_width(int width, int height, int stored)
    {
        using var temp = new TempFolder();
        string shot = temp.Join("shot.png");
        // Seed 7 asks Iceland's flag first in Europe.
        var (code, output) = RunGame("--size", $"{width}x{height}", "--screenshot", shot, "--frames", "2", "--data-dir", temp.Join("data"), "--seed", "7",
            "--script", "drag 60 0; wait 0.6; kind flag; click Europe; wait 5");
        Assert.True(code == 0, $"exit code {code}: {output}");

        // The smaller ratio wins, so the interface fits both ways; 1920x1080 gives 1.5.
        float scale = Math.Min(width / 1280f, height / 720f);
        var atlas = Meridian.Game.Kinds.FlagAtlas.BuiltIn;
        var piece = atlas.PieceFor("352", Meridian.Game.Kinds.FlagAtlas.ShownWidth * scale);
        // The stored width must be the one just above the shown width: 150 x 1 picks 160, and 150
        // x 1.5 = 225 picks 240.
        Assert.Equal(stored, piece.Size.Width);
        var bytes = new byte[piece.Length];
        using (var pack = File.OpenRead(Path.Join(AppContext.BaseDirectory, "assets", "flags", piece.Size.File)))
        {
            // A pack holds many flags end to end, and a piece is one slice of it that forms a
            // complete PNG. ReadExactly throws on a short file instead of leaving the tail of the
            // array zero.
            pack.Seek(piece.Offset, SeekOrigin.Begin);
            pack.ReadExactly(bytes);
        }
        // The flag's box: 150 x 112.5 reference pixels, 40 below the top of the bar, which is 22 below the window's top.
        int w = (int)MathF.Round(150 * scale), h = (int)MathF.Round(112.5f * scale);
        // Half of 150 is 75, and 22 + 40 gives 62. At scale 1 the box starts at (565, 62) and is
        // 150 x 112, since Round takes 112.5 to the even number; at 1.5 it starts at (848, 93) and
        // is 225 x 169.
        int x0 = (int)MathF.Round(width / 2f - 75 * scale), y0 = (int)MathF.Round(62 * scale);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flag = Raylib.LoadImageFromMemory(".png", bytes);
        // Resizing comes before the colours are loaded, so that the expected array has exactly w
        // pixels a row and can be indexed with w.
        Raylib.ImageResize(ref flag, w, h);
        var image = Raylib.LoadImage(shot);
        var expected = Raylib.LoadImageColors(flag);
        var drawn = Raylib.LoadImageColors(image);
        try
        {
            double differ = 0;
            int n = 0;
            // Three pixels on each side are skipped, so rounding or blending at the box's edge
            // stays out of the mean. At scale 1 that leaves 144 x 106 pixels.
            for (int y = 3; y < h - 3; y++)
            {
                for (int x = 3; x < w - 3; x++)
                {
                    var (e, d) = (expected[y * w + x], drawn[(y0 + y) * image.Width + x0 + x]);
                    differ += (Math.Abs(e.R - d.R) + Math.Abs(e.G - d.G) + Math.Abs(e.B - d.B)) / 3.0;
                    n++;
                }
            }
            // The bound is a mean and not zero because the game and ImageResize may scale the flag
            // with different filters; 12 is under 5% of a channel's range.
            Assert.True(differ / n < 12, $"the drawn flag differs from the stored one by {differ / n:F1} a channel on average");
        }
        finally
        {
            Raylib.UnloadImageColors(expected);
            Raylib.UnloadImageColors(drawn);
            Raylib.UnloadImage(flag);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Pixels lie row by row, width to a row, with no bounds check, so callers must keep
    /// coordinates inside the picture.
    /// </summary>
    private sealed unsafe class Picture(Color* pixels, int width, int height)
    {
        private Color At(int x, int y) => pixels[y * width + x];

        public double DominantShare
        {
            get
            {
                var counts = new Dictionary<int, int>();
                for (int i = 0; i < width * height; i++)
                {
                    var c = pixels[i];
                    // Packs the three channels into one number as the dictionary key, ignoring
                    // alpha: (1, 2, 3) becomes 66051.
                    int key = c.R << 16 | c.G << 8 | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                return counts.Values.Max() / (double)(width * height);
            }
        }

        /// <summary>The share of ocean-blue pixels in a disc, and how many distinct land hues (20° buckets) cover at least 0.5% of it.</summary>
        public (double Ocean, int LandHues) GlobeIn(int cx, int cy, int radius)
        {
            int total = 0, ocean = 0;
            var hues = new int[18];
            for (int y = cy - radius; y <= cy + radius; y++)
            {
                for (int x = cx - radius; x <= cx + radius; x++)
                {
                    // Comparing squares keeps the test in whole numbers. The disc must lie inside
                    // the picture; here it spans x 395 to 885 and y 115 to 605.
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius)
                        continue;
                    total++;
                    var c = At(x, y);
                    // Blue has to lead both other channels and not be too dark: (20, 60, 110) is
                    // ocean, (10, 30, 80) is not.
                    if (c.B > c.R + 40 && c.B > c.G + 15 && c.B >= 90)
                    {
                        ocean++;
                        continue;
                    }
                    var (h, s, v) = Hsv(c);
                    // Greyish and dark pixels have no dependable hue. The gap from 190 to 250
                    // keeps out blues that failed the ocean test, such as (10, 30, 80) with hue
                    // 223. A hue of 45 falls in bucket 2.
                    if (s >= 0.18 && v >= 0.3 && (h < 190 || h > 250))
                        hues[(int)(h / 20) % 18]++;
                }
            }
            return (ocean / (double)total, hues.Count(n => n >= total * 0.005));
        }

        public int NearWhite
        {
            get
            {
                int n = 0;
                for (int i = 0; i < width * height; i++)
                {
                    var c = pixels[i];
                    if (c.R > 200 && c.G > 200 && c.B > 200)
                        n++;
                }
                return n;
            }
        }

        private static (double H, double S, double V) Hsv(Color c)
        {
            double r = c.R / 255.0, g = c.G / 255.0, b = c.B / 255.0;
            double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
            // Grey has no spread, so it takes hue 0 instead of dividing by zero. Adding 6 before
            // the remainder wraps reds that lean to blue: (255, 0, 51) gives -0.2, then 5.8, then
            // 348 degrees.
            double h = d == 0 ? 0 : max == r ? 60 * (((g - b) / d + 6) % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
            return (h, max == 0 ? 0 : d / max, max);
        }
    }
}
