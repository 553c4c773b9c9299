using System.Runtime.InteropServices;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the renderer makes past the window library: from the system's OpenGL library (OpenGL 1.1's
/// own entry points, exported on every platform), and the library's framebuffer blit, whose managed binding takes
/// no arguments.
/// </summary>
internal static unsafe partial class Gl
{
    public const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;

    private static readonly nint Library = Find();
    private static readonly delegate* unmanaged<void> FlushCall = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearCall = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2DCall =
        (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Export("glTexImage2D");

    /// <summary>
    /// glFlush. A software rasteriser (Mesa's llvmpipe) only starts shading the commands sent so far when they are
    /// flushed; flushing between the parts of a frame lets its threads rasterise one part while the next is sent.
    /// </summary>
    public static void Flush()
    {
        if (FlushCall != null)
            FlushCall();
    }

    /// <summary>
    /// Clears the depth buffer alone, for a frame whose every pixel is then put back from a copy: clearing the colour
    /// as well would be a pass over the whole window for nothing. Where glClear cannot be found, both are cleared.
    /// </summary>
    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (ClearCall != null)
            ClearCall(DepthBufferBit);
        else
            Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    /// <summary>Whether <see cref="TexImage2D"/> can be called.</summary>
    public static bool HasTexImage => TexImage2DCall != null;

    /// <summary>glTexImage2D on the texture bound to the active unit.</summary>
    public static void TexImage2D(int internalFormat, int width, int height, uint format, uint type, void* pixels) =>
        TexImage2DCall(Texture2D, 0, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>glBlitFramebuffer from the bound read framebuffer to the bound draw framebuffer, nearest texels, corners as given.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private static void* Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? (void*)address : null;

    private static nint Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var library))
                return library;
        }
        return 0;
    }
}
