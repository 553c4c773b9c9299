using System.Numerics;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The world's first pass: the sky, its stars and the glow round the globe (when it shows: a radius over 0), drawn
/// once and put back while none of them changes, which is always but while the globe moves across the window or zooms.
/// </summary>
internal sealed class BackdropPass(KeptPicture kept, Halo halo)
{
    private readonly (Vector2 At, float Size, byte Alpha)[] stars = Stars();

    /// <summary>Frames whose backdrop was put back from the copy instead of drawn.</summary>
    public int Reused { get; private set; }

    /// <summary>A fixed sky: the game's own random draws are left alone.</summary>
    private static (Vector2, float, byte)[] Stars()
    {
        var random = new Random(20_240_601);
        var stars = new (Vector2, float, byte)[320];
        for (int i = 0; i < stars.Length; i++)
        {
            float size = random.NextDouble() < 0.12 ? 2f : 1f;
            stars[i] = (new Vector2((float)random.NextDouble(), (float)random.NextDouble()), size, (byte)random.Next(50, 170));
        }
        return stars;
    }

    /// <summary>The window cleared to the sky's lower colour alone, where the globe's opaque sphere hides the whole sky.</summary>
    public static void Clear(ScreenLook look) => Raylib.ClearBackground(look.BackdropBottom.ToRaylib());

    public void Draw(Vector2 size, ScreenLook look, Vector2 glowCenter, float glowRadius)
    {
        int w = (int)size.X, h = (int)size.Y;
        var top = look.BackdropTop.ToRaylib();
        var bottom = look.BackdropBottom.ToRaylib();
        // The copy and an opaque sky each cover the whole window, so only the depth is cleared with them; the copy goes
        // first, since a blit waits for what was sent before it, and at the start of a frame nothing was.
        ulong key = Key(size, look, glowCenter, glowRadius);
        if (kept.Holds(PictureLayer.Backdrop, key) && kept.Restore())
        {
            Gl.ClearDepth();
            Reused++;
            return;
        }
        if (top.A == 255 && bottom.A == 255)
        {
            // An opaque sky covers the window: drawn without blending, which a software rasteriser pays for per pixel.
            Gl.ClearDepth();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            Raylib.ClearBackground(top);
            Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        }
        var star = look.Stars.ToRaylib();
        foreach (var (at, s, alpha) in stars)
            Raylib.DrawRectangleV(new Vector2(MathF.Floor(at.X * w), MathF.Floor(at.Y * h)), new Vector2(s, s), star with { A = alpha });
        halo.Draw(glowCenter, glowRadius, size, Halo.Glow, look.Glow);
        kept.Drawn(PictureLayer.Backdrop, key);
    }

    private static ulong Key(Vector2 size, ScreenLook look, Vector2 glowCenter, float glowRadius)
    {
        var h = new KeyHash();
        h.AddScreen(size, look);
        h.Add(glowCenter.X);
        h.Add(glowCenter.Y);
        h.Add(glowRadius);
        return h.Value;
    }
}
