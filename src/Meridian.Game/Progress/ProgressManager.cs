using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The player's progress: one static counter per catalogue key, shared by every scene of the run. Its start hook
/// loads every counter from the runtime's store and keeps that store for the write-throughs. The constants,
/// counters, <c>Update…</c> write-throughs and <see cref="Get"/> are generated from catalogue.csv.
/// </summary>
public sealed partial class ProgressManager : Component
{
    private static KeyValueStore? store;

    /// <summary>The store the counters were last loaded from; every write-through goes to it.</summary>
    private static KeyValueStore WriteStore =>
        store ?? throw new InvalidOperationException(
            "No progress has been loaded in this run: a ProgressManager has to start before a counter is written.");

    protected override void OnStart()
    {
        store = Store;
        LoadCounters(store);
    }

    /// <summary>Every counter back to 0 and no store, as at the start of a run.</summary>
    internal static void ResetCountersForTests()
    {
        ClearCounters();
        store = null;
    }
}
