using System.Diagnostics;
using System.Runtime.InteropServices;
using Meridian.Desktop.Cli;

namespace Meridian.Desktop.Services;

/// <summary>
/// Says why the game cannot start on this machine: one line on the terminal, the same in the log, and, when no
/// terminal shows the error stream (the game was started from the desktop's menu or a file manager), in a desktop
/// dialog as well.
/// </summary>
internal static partial class CannotStart
{
    public const string DialogTitle = "Meridian cannot start";

    /// <summary>Says it everywhere it can be read and returns the exit code for it.</summary>
    /// <param name="line">What is missing and what to install, in one line.</param>
    /// <param name="dataDirectory">The data folder, whose log gets the line; it is made if it is missing, and a folder that cannot be written only loses the line.</param>
    public static int Report(string line, string dataDirectory)
    {
        Console.Error.WriteLine("meridian: " + line);
        Console.Error.Flush();
        if (DataFolder.Prepare(dataDirectory, out string? readOnly) == null && readOnly == null)
        {
            // Nothing is shown of a log that cannot be written: the line is on the terminal and in the dialog.
            using var log = new FileLog(Path.Join(dataDirectory, FileLog.FileName), TimeProvider.System, problems: TextWriter.Null);
            log.Error($"{Meridian.Game.GameVersion.Current} cannot start: {line}");
        }
        if (!Terminal.Present)
            Show(line);
        return DesktopHost.ExitFailure;
    }

    /// <summary>The dialog program to start and its arguments, or null when none is there.</summary>
    /// <param name="find">Finds a program on PATH by name.</param>
    internal static (string Program, string[] Args)? DialogCommand(string line, Func<string, string?> find, bool isMacOS)
    {
        if (isMacOS)
            return find("osascript") is { } osascript
                ? (osascript, ["-e", "on run argv", "-e", $"display alert \"{DialogTitle}\" message (item 1 of argv) as critical", "-e", "end run", "--", line])
                : null;
        // Passed as arguments, never through a shell; zenity would read markup in its text, so it is told not to.
        if (find("zenity") is { } zenity)
            return (zenity, ["--error", "--no-markup", "--title=" + DialogTitle, "--text=" + line]);
        if (find("kdialog") is { } kdialog)
            return (kdialog, ["--title", DialogTitle, "--error", line]);
        if (find("xmessage") is { } xmessage)
            return (xmessage, ["-center", "-buttons", "OK:0", DialogTitle + ": " + line]);
        return null;
    }

    /// <summary>The first of these programs on PATH, or null.</summary>
    internal static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
                continue; // a relative PATH entry would run whatever the current folder holds
            string path = Path.Join(dir, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    private static void Show(string line)
    {
        if (OperatingSystem.IsWindows())
        {
            _ = MessageBoxW(0, line, DialogTitle, 0x10 /* MB_ICONERROR */);
            return;
        }
        if (DialogCommand(line, OnPath, OperatingSystem.IsMacOS()) is not var (program, args))
            return;
        try
        {
            // Started and left open: the dialog stays up after the game has ended. Its output goes to pipes of
            // its own, so that nothing waiting on the game's output waits for the dialog too.
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var dialog = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No dialog: the line is on the terminal and in the log.
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint window, string text, string caption, uint type);
}
