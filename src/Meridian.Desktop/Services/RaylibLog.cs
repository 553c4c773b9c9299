using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>Sends the window library's own messages to the game's log file instead of the terminal.</summary>
internal static unsafe class RaylibLog
{
    private static ILog? target;

    public static void SendTo(ILog log)
    {
        target = log;
        // Warnings and errors only: the library's notes on every buffer it uploads would fill the file at each start.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Whether a message of the library belongs in the log, which holds what is worth a player's report. The font loader
    /// warns, at every text size it makes an atlas for (so at every resize), that a tall glyph (Ĵ, Ǭ) reaches past the
    /// size asked for; the glyph is drawn whole all the same, so that warning is left out. A missing audio device is
    /// the game's own one line to say (<see cref="HostSounds"/>), so the library's warnings of it are left out too.
    /// </summary>
    internal static bool WorthReporting(TraceLogLevel level, string message) =>
        !(level == TraceLogLevel.Warning
          && (message.StartsWith("FONT: Character [", StringComparison.Ordinal)
              && message.EndsWith("] size is bigger than expected font size", StringComparison.Ordinal)
              || message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null)
            return;
        try
        {
            string said = Logging.GetLogMessage((nint)text, (nint)args);
            if (!WorthReporting((TraceLogLevel)level, said))
                return;
            string message = "raylib: " + said;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    log.Warning(message);
                    break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    log.Error(message);
                    break;
                default:
                    log.Info(message);
                    break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
