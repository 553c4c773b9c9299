using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The progress store: the player's progress, one static counter per catalogue key, shared by every scene of the run.
/// Its start hook loads every counter from the runtime's store and keeps that store for the write-throughs. The
/// constants, counters, <c>Update…</c> write-throughs and <see cref="Get"/> are generated from catalogue.csv.
/// </summary>
/// <remarks>
/// A write-through that the store refuses (a full disk, a read-only folder) never stops the game: the counter keeps
/// its raised value in memory, the first failure of a run of them is logged, and whatever called the increment (a
/// button, the recording of a find) goes on with its job. The desktop's store keeps every refused value and writes
/// it with its next successful write.
/// </remarks>
public sealed partial class ProgressManager : Component
{
    private static KeyValueStore? store;
    private static ILog? log;
    private static bool writesFailing;

    /// <summary>The store the counters were last loaded from; every write-through goes to it.</summary>
    private static KeyValueStore WriteStore =>
        store ?? throw new InvalidOperationException(
            "No progress has been loaded in this run: a ProgressManager has to start before a counter is written.");

    protected override void OnStart()
    {
        store = Store;
        log = Runtime.Log;
        LoadCounters(store);
    }

    /// <summary>The counter raised by <paramref name="amount"/>, held at <see cref="int.MaxValue"/> rather than wrapped below zero.</summary>
    internal static int Raised(int counter, int amount) => counter > int.MaxValue - amount ? int.MaxValue : counter + amount;

    /// <summary>Stores the counter, reads it back (the store may hold more) and saves; a refused write is logged, not thrown.</summary>
    private static void WriteThrough(string key, ref int counter)
    {
        var to = WriteStore;
        try
        {
            to.SetInt(key, counter);
            counter = to.GetInt(key, 0);
            to.Save();
            writesFailing = false;
        }
        catch (Exception e)
        {
            if (!writesFailing)
                log?.Warning($"Progress could not be saved (\"{key}\": {e.Message}); play goes on and the counter keeps its value.");
            writesFailing = true;
        }
    }

    /// <summary>Every counter back to 0 and no store, as at the start of a run.</summary>
    internal static void ResetCountersForTests()
    {
        ClearCounters();
        store = null;
        log = null;
        writesFailing = false;
    }
}
