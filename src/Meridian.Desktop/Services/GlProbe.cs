using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>
/// Asks the X server, through GLX, for the context the window library will ask for (OpenGL 3.3, core profile), and
/// when it is refused, which version the driver does give. The window library would crash on that refusal; here it
/// is an answer. Linux only.
/// </summary>
/// <remarks>
/// The probe's display connection is left open for the run: an X server with no other client (a bare Xvfb) resets
/// when its last client leaves, and refuses connections while it does, which would make the window's own connection
/// fail a moment later.
/// </remarks>
internal static unsafe class GlProbe
{
    /// <param name="Usable">An OpenGL 3.3 core context was made.</param>
    /// <param name="NoDisplay">No X display could be opened: nothing was tried.</param>
    /// <param name="NoGlx">The X server or the libraries offer no GLX at all.</param>
    /// <param name="OfferedVersion">The version a context of the driver's choosing reports ("3.0 Mesa 22.3.6"), when one could be made.</param>
    public sealed record Outcome(bool Usable, bool NoDisplay = false, bool NoGlx = false, string? OfferedVersion = null);

    private const int GlxRgbaBit = 0x1, GlxWindowBit = 0x1, GlxPbufferBit = 0x4, GlxDoubleBuffer = 5;
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxXRenderable = 0x8012, GlxRgbaType = 0x8014;
    private const int GlxPbufferHeight = 0x8040, GlxPbufferWidth = 0x8041;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    private const int GlVersion = 0x1F02;

    private static int errors;

    public static Outcome Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new Outcome(false, NoDisplay: true);
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return new Outcome(false, NoDisplay: true);
        // The same libraries, in the same order, as the window library's GLX loader.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out nint glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
            return new Outcome(false, NoGlx: true);

        var openDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var setErrorHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");

        nint display = openDisplay(null);
        if (display == 0)
            return new Outcome(false, NoDisplay: true);

        if (!TryExport(glx, "glXQueryExtension", out var queryExtension)
            || !TryExport(glx, "glXChooseFBConfig", out var chooseConfig)
            || !TryExport(glx, "glXGetProcAddressARB", out var getProc)
            || !TryExport(glx, "glXCreateNewContext", out var createNewContext)
            || !TryExport(glx, "glXDestroyContext", out var destroyContext)
            || !TryExport(glx, "glXCreatePbuffer", out var createPbuffer)
            || !TryExport(glx, "glXDestroyPbuffer", out var destroyPbuffer)
            || !TryExport(glx, "glXMakeContextCurrent", out var makeCurrent))
            return new Outcome(false, NoGlx: true);

        int errorBase, eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0)
            return new Outcome(false, NoGlx: true);

        // X errors (a refused context is one) would end the process through the default handler; counted instead.
        nint previous = setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        try
        {
            int screen = defaultScreen(display);
            int* wanted = stackalloc int[] { GlxXRenderable, 1, GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit | GlxPbufferBit, GlxDoubleBuffer, 1, 0 };
            int count = 0;
            nint* configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(display, screen, wanted, &count);
            if (configs == null || count == 0)
            {
                wanted[5] = GlxWindowBit;
                configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(display, screen, wanted, &count);
            }
            if (configs == null || count == 0)
                return new Outcome(false, NoGlx: true);
            nint config = configs[0];
            free((nint)configs);

            nint createWithAttribs = 0;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
                createWithAttribs = ((delegate* unmanaged<byte*, nint>)getProc)(name);

            bool usable = false;
            if (createWithAttribs != 0)
            {
                int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
                errors = 0;
                nint context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createWithAttribs)(display, config, 0, 1, attributes);
                sync(display, 0);
                usable = context != 0 && errors == 0;
                if (context != 0)
                    ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
            }
            if (usable)
                return new Outcome(true);

            // Refused: a context of the driver's own choosing says which version it gives.
            string? offered = null;
            errors = 0;
            nint plain = ((delegate* unmanaged<nint, nint, int, nint, int, nint>)createNewContext)(display, config, GlxRgbaType, 0, 1);
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            nint surface = plain != 0 ? ((delegate* unmanaged<nint, nint, int*, nint>)createPbuffer)(display, config, size) : 0;
            sync(display, 0);
            if (plain != 0 && surface != 0 && errors == 0
                && ((delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrent)(display, surface, surface, plain) != 0)
            {
                nint getString;
                fixed (byte* name = "glGetString\0"u8)
                    getString = ((delegate* unmanaged<byte*, nint>)getProc)(name);
                if (getString != 0)
                    offered = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)getString)(GlVersion));
                ((delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrent)(display, 0, 0, 0);
            }
            if (surface != 0)
                ((delegate* unmanaged<nint, nint, void>)destroyPbuffer)(display, surface);
            if (plain != 0)
                ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, plain);
            sync(display, 0);
            return new Outcome(false, OfferedVersion: string.IsNullOrWhiteSpace(offered) ? null : offered.Trim());
        }
        finally
        {
            setErrorHandler(previous);
        }
    }

    private static bool TryExport(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint error)
    {
        errors++;
        return 0;
    }
}
