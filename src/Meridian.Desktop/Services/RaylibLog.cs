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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null)
            return;
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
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
