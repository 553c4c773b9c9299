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

    /// <summary>Region counters that were read above the countries found in them: the next write-through lowers them in the store.</summary>
    private static readonly HashSet<string> mended = new(StringComparer.Ordinal);

    /// <summary>The store the counters were last loaded from; every write-through goes to it.</summary>
    private static KeyValueStore WriteStore =>
        store ?? throw new InvalidOperationException(
            "No progress has been loaded in this run: a ProgressManager has to start before a counter is written.");

    /// <summary>
    /// Whether the load mends a region counter that is above the countries found in it (the game's scenes set it;
    /// a bare load reads every counter as it is stored).
    /// </summary>
    public bool mendRegions;

    protected override void OnStart()
    {
        store = Store;
        log = Runtime.Log;
        LoadCounters(store);
        mended.Clear();
        if (mendRegions)
            MendRegions();
    }

    /// <summary>
    /// A region counts the countries found in it, so it can never be above them: a file that says so lost a
    /// country's find after its region's (a disk that filled between the two writes of an older build). The
    /// countries found are what is shown, and the next find in that region writes their number back.
    /// </summary>
    private static void MendRegions()
    {
        foreach (var region in Regions.All)
        {
            bool world = region.Region == Region.World;
            int found = 0;
            foreach (var country in Catalogue.Countries)
            {
                if (world ? Get(country.WorldKey) > 0 : country.Region == region.Region && Get(country.Key) > 0)
                    found++;
            }
            ref int counter = ref Counter(region.Key);
            if (counter <= found)
                continue;
            log?.Warning($"Progress: \"{region.Key}\" was {counter}, above the {found} countries found in it; it counts {found}, and the next find there writes that.");
            counter = found;
            mended.Add(region.Key);
        }
    }

    /// <summary>The counter raised by <paramref name="amount"/>, held at <see cref="int.MaxValue"/> rather than wrapped below zero.</summary>
    internal static int Raised(int counter, int amount) => counter > int.MaxValue - amount ? int.MaxValue : counter + amount;

    /// <summary>Stores the counter, reads it back (the store may hold more) and saves; a refused write is logged, not thrown.</summary>
    private static void WriteThrough(string key, ref int counter)
    {
        var to = WriteStore;
        try
        {
            if (mended.Contains(key))
                to.SetLowered(key, counter);
            else
                to.SetInt(key, counter);
            counter = to.GetInt(key, 0);
            to.Save();
            mended.Remove(key);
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
        mended.Clear();
        store = null;
        log = null;
        writesFailing = false;
    }
}
