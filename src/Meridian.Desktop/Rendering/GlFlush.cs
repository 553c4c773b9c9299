using System.Runtime.InteropServices;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// glFlush from the system's OpenGL library. A software rasteriser (Mesa's llvmpipe) only starts shading the
/// commands sent so far when they are flushed; flushing between the parts of a frame lets its threads rasterise
/// one part while the next is sent, instead of all of it after the last draw.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        return null;
    }
}
