using System.Diagnostics;
using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>The wall clock of a normal run, which stands still while the game is paused.</summary>
public sealed class PausableStopwatchClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Seconds => stopwatch.Elapsed.TotalSeconds;

    public void Pause() => stopwatch.Stop();

    public void Resume() => stopwatch.Start();
}
