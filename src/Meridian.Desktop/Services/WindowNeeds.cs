using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>
/// What the window needs from the machine, checked before the window library is first touched: that library ends
/// the process (a crash, an abort, a bare stack trace) when a system library is missing, the C library is too old or
/// the graphics driver cannot give an OpenGL 3.3 context, and says nothing a player can act on. Each check gives one
/// line naming what is missing and what to install.
/// </summary>
internal static class WindowNeeds
{
    /// <summary>The oldest C library the bundled window library was linked against (it asks for GLIBC_2.35).</summary>
    public static readonly Version GlibcFloor = new(2, 35);

    /// <summary>The oldest macOS the bundled window library loads on (its minimum version is 15.0).</summary>
    public const int MacOSFloor = 15;

    /// <summary>What the checks read from the machine; the real one is <see cref="ThisMachine"/>.</summary>
    internal interface IMachine
    {
        bool IsLinux { get; }
        bool IsMacOS { get; }
        Version OSVersion { get; }

        /// <summary>The C library's version ("2.36"), or null when it is not glibc.</summary>
        string? GlibcVersion();

        /// <summary>Whether one of these shared libraries can be loaded.</summary>
        bool CanLoad(params string[] names);

        string? Variable(string name);

        /// <summary>Asks the X server for an OpenGL 3.3 core context, as the window library will.</summary>
        GlProbe.Outcome ProbeOpenGl();
    }

    /// <summary>The one line of what is missing and what to install, or null when the window can be tried.</summary>
    public static string? Missing(IMachine machine)
    {
        if (machine.IsMacOS && machine.OSVersion.Major < MacOSFloor)
            return $"Meridian needs macOS {MacOSFloor} or later, and this Mac runs macOS {machine.OSVersion.Major}.{machine.OSVersion.Minor}: update macOS in System Settings, Software Update.";
        if (!machine.IsLinux)
            return null;

        string? glibc = machine.GlibcVersion();
        if (glibc != null && Version.TryParse(glibc, out var version) && version < GlibcFloor)
            return $"Meridian needs glibc {GlibcFloor} or later (the GNU C library), and this system has glibc {glibc}: it runs on Ubuntu 22.04, Debian 12, Fedora 36 or a newer system.";
        if (!machine.CanLoad("libX11.so.6"))
            return "Meridian needs the X11 client library (libX11.so.6), which is not installed: install libx11-6 (Debian, Ubuntu) or libX11 (Fedora).";
        // The window library opens OpenGL through libGLX.so.0 (GLVND) or libGL.so.1, whichever it finds first.
        if (!machine.CanLoad("libGLX.so.0", "libGL.so.1"))
            return "Meridian needs the OpenGL library (libGL.so.1), which is not installed: install libgl1 and libglx-mesa0 (Debian, Ubuntu) or mesa-libGL (Fedora), or your graphics card's driver.";
        // .NET's cryptography (the hashes of the mesh cache and of the instance lock) loads OpenSSL 3 or 1.1.
        if (!machine.CanLoad("libssl.so.3", "libssl.so.1.1"))
            return "Meridian needs OpenSSL (libssl.so.3), which is not installed: install libssl3 (Debian, Ubuntu) or openssl-libs (Fedora).";

        var gl = machine.ProbeOpenGl();
        if (gl.Usable || gl.NoDisplay)
            return null; // without a display the window's own check says so, after the command line and the data folder
        if (gl.NoGlx)
            return "Meridian needs OpenGL 3.3, and the X server offers no OpenGL (GLX): install libglx-mesa0 and libgl1-mesa-dri (Debian, Ubuntu) or mesa-dri-drivers (Fedora), or your graphics card's driver.";
        string offered = gl.OfferedVersion is { } offer ? $"the graphics driver here offers only OpenGL {offer}" : "the graphics driver here gives no OpenGL 3.3 context";
        if (machine.Variable("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } forced)
            return $"Meridian needs OpenGL 3.3, and {offered}, as MESA_GL_VERSION_OVERRIDE={forced} asks: unset that variable.";
        return $"Meridian needs OpenGL 3.3, and {offered}: install your graphics card's current driver, or Mesa 20 or later (libgl1-mesa-dri on Debian and Ubuntu, mesa-dri-drivers on Fedora), whose software renderer gives it.";
    }

    /// <summary>The machine the game runs on.</summary>
    internal sealed class ThisMachine : IMachine
    {
        public bool IsLinux => OperatingSystem.IsLinux();

        public bool IsMacOS => OperatingSystem.IsMacOS();

        public Version OSVersion => Environment.OSVersion.Version;

        public string? GlibcVersion()
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out nint libc))
                return null;
            if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out nint function))
                return null;
            unsafe
            {
                return Marshal.PtrToStringUTF8(((delegate* unmanaged<nint>)function)());
            }
        }

        public bool CanLoad(params string[] names)
        {
            foreach (var name in names)
            {
                // Kept loaded: the window library loads the same ones a moment later.
                if (NativeLibrary.TryLoad(name, out _))
                    return true;
            }
            return false;
        }

        public string? Variable(string name) => Environment.GetEnvironmentVariable(name);

        public GlProbe.Outcome ProbeOpenGl() => GlProbe.Run();
    }
}
