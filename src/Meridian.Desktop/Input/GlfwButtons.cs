using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Input;

/// <summary>
/// The left button's presses and releases as the window library's GLFW reports them, one by one. Raylib keeps only
/// the button's state, so a press and release between two frames (a touchpad's tap-to-click) leaves no trace there;
/// this hook takes its place as GLFW's mouse-button callback, notes each event, and passes it on to Raylib's own, so
/// Raylib sees exactly what it saw before.
/// </summary>
/// <remarks>
/// GLFW is linked inside the Raylib library and not exported from it. On Linux the library keeps its symbol table, so
/// <c>glfwSetMouseButtonCallback</c> is found there, beside an exported function of the same library whose address
/// gives the library's place in memory. Where that is not so (another system, a stripped library), the hook is not
/// installed and the button's polled state stands in (<see cref="ButtonTracker"/>).
/// </remarks>
internal static unsafe class GlfwButtons
{
    private const int Press = 1, Release = 0, LeftButton = 0;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static ButtonEvents events;

    public static bool Installed { get; private set; }

    /// <summary>The events since the last call, and a fresh start for the next frame's.</summary>
    public static ButtonEvents Drain()
    {
        var e = events;
        events = ButtonEvents.None;
        return e;
    }

    /// <summary>Chains the hook onto Raylib's callback of the open window. Says in the log, once, when it cannot.</summary>
    public static void Install(ILog log)
    {
        if (Installed)
            return;
        string? why = TryInstall();
        if (why != null)
            log.Info($"Button events are read from the button's state ({why}); a press and release within one frame may be missed.");
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux())
            return "not on Linux";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return "no window";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            return "the Raylib library is not loaded";
        string? path = LoadedPath("libraylib");
        if (path == null)
            return "the Raylib library's file is not known";
        const string Anchor = "InitWindow", Setter = "glfwSetMouseButtonCallback";
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Read(File.ReadAllBytes(path), [Anchor, Setter]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return $"its symbol table cannot be read: {e.Message}";
        }
        if (!symbols.TryGetValue(Anchor, out ulong anchorValue) || !symbols.TryGetValue(Setter, out ulong setterValue))
            return "the library keeps no symbol table";
        if (!NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return "the library exports no " + Anchor;
        nint setter = anchor - (nint)anchorValue + (nint)setterValue;

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        previous = set(window, &OnButton);
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
            events = events.With(action == Press);
        if (previous != null)
            previous(window, button, action, mods);
    }

    /// <summary>The file of a loaded library whose name starts with <paramref name="name"/>, from the process's memory map.</summary>
    private static string? LoadedPath(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0)
                    continue;
                string path = line[slash..];
                if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal))
                    return path;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F')
            throw new FormatException("not an ELF file");
        if (elf[4] != 2 || elf[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = Slice(elf, sectionsAt + (ulong)(i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            var strings = Slice(elf, sectionsAt + (ulong)(link * sectionSize), 64);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var table = Slice(elf, stringsAt, stringsSize);
            if (entrySize < 24)
                throw new FormatException("a symbol table with short entries");
            for (ulong e = 0; e + entrySize <= size; e += entrySize)
            {
                var symbol = Slice(elf, at + e, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= table.Length)
                    continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong at, ulong length)
    {
        if (at > (ulong)data.Length || length > (ulong)data.Length - at)
            throw new FormatException("a section outside the file");
        return data.Slice((int)at, (int)length);
    }
}
