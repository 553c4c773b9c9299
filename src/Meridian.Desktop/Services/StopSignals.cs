using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>Ctrl+C and a polite kill (SIGTERM) ask the game to end like Quit, so that the store closes normally.</summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration onInt;
    private readonly PosixSignalRegistration onTerm;
    private volatile bool requested;

    private StopSignals()
    {
        onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    }

    /// <summary>A signal came: the game should end at the next frame.</summary>
    public bool Requested => requested;

    /// <summary>Takes Ctrl+C and SIGTERM from their default (ending the process at once) until disposed.</summary>
    public static StopSignals Listen() => new();

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        onTerm.Dispose();
        onInt.Dispose();
    }
}
