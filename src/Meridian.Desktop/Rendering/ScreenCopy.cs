using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// A copy of the window's picture in video memory, taken and put back by framebuffer blits, so that a layer which
/// stands still is drawn once instead of every frame. The copy is held upside down and each blit turns it over:
/// a software rasteriser (Mesa's llvmpipe) keeps the window's rows top first, and an upside-down blit between a
/// texture of the window's own pixel layout and the window is then a plain copy of memory (about a millisecond for a
/// 1280×720 picture, where drawing the same pixels costs five to ten). On any other driver it is an ordinary blit.
/// </summary>
internal sealed unsafe class ScreenCopy : IDisposable
{
    private uint texture, framebuffer;
    private int width, height;
    private bool broken;

    /// <summary>Copies the window's picture as drawn so far; false when the copy cannot be made (then it is not tried again).</summary>
    public bool Store()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (broken || w <= 0 || h <= 0 || !Fit(w, h))
            return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(Gl.DrawFramebuffer, framebuffer);
        Gl.BlitFramebuffer(0, 0, w, h, 0, h, w, 0, Gl.ColorBufferBit);
        Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
        return true;
    }

    /// <summary>Puts the stored picture back over the whole window; false when there is none of the window's size.</summary>
    public bool Restore()
    {
        if (framebuffer == 0 || width != Raylib.GetRenderWidth() || height != Raylib.GetRenderHeight())
            return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(Gl.ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, height, width, 0, 0, 0, width, height, Gl.ColorBufferBit);
        Rlgl.BindFramebuffer(Gl.Framebuffer, 0);
        return true;
    }

    /// <summary>A texture and framebuffer of the window's size, made again when the size changes.</summary>
    private bool Fit(int w, int h)
    {
        if (framebuffer != 0 && w == width && h == height)
            return true;
        Free();
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0)
        {
            broken = true;
            return false;
        }
        if (Gl.HasTexImage)
        {
            // An unsized format given as BGRA lets the driver keep the window's own layout (llvmpipe's is BGRA).
            Rlgl.EnableTexture(texture);
            Gl.TexImage2D((int)Gl.Rgba, w, h, Gl.Bgra, Gl.UnsignedByte, null);
            Rlgl.DisableTexture();
        }
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Free();
            broken = true;
            return false;
        }
        (width, height) = (w, h);
        return true;
    }

    private void Free()
    {
        if (framebuffer != 0)
            Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0)
            Rlgl.UnloadTexture(texture);
        (framebuffer, texture, width, height) = (0, 0, 0, 0);
    }

    public void Dispose() => Free();
}
