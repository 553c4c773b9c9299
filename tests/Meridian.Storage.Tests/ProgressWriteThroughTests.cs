using System.Reflection;
using Meridian.Engine;
using Meridian.Game;

namespace Meridian.Storage.Tests;

/// <summary>
/// The progress counters and their increments on both stores: the in-memory one of the unit tests and the SQLite
/// file of the desktop game. What "saved" means is checked the same way on both: a restart keeps only saved values.
/// </summary>
[Collection(ProgressCounters.Name)]
public sealed class ProgressWriteThroughTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<IDisposable> open = [];

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one; values left by
    /// other tests in the process would otherwise leak in.
    /// </summary>
    public ProgressWriteThroughTests() => ResetCounters();

    public void Dispose()
    {
        foreach (var d in open)
            d.Dispose();
        folder.Dispose();
        ResetCounters();
    }

    /// <summary>The in-memory store, the SQLite file, and the SQLite file behind the store the desktop game writes through.</summary>
    public static TheoryData<string> Stores => ["memory", "sqlite", "resilient"];

    /// <summary>
    /// The method is found by name through reflection, so renaming it still compiles and fails when
    /// the tests run.
    /// </summary>
    private static void ResetCounters() =>
        typeof(ProgressManager).GetMethod("ResetCountersForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    private string DbPath => folder.Join("progress.db");

    private KeyValueStore NewStore(string kind, IReadOnlyDictionary<string, int>? saved = null)
    {
        KeyValueStore store = kind switch
        {
            "memory" => new MemoryKeyValueStore(),
            "sqlite" => Track(SqliteKeyValueStore.Open(DbPath)),
            _ => Track(new ResilientStore(SqliteKeyValueStore.Open(DbPath))),
        };
        foreach (var (k, v) in saved ?? new Dictionary<string, int>())
            store.SetInt(k, v);
        store.Save();
        return store;
    }

    private T Track<T>(T s) where T : IDisposable
    {
        open.Add(s);
        return s;
    }

    /// <summary>A restart of the app: a new store over what was saved. Pending sets of the memory store are dropped.</summary>
    private KeyValueStore Restart(string kind, KeyValueStore old)
    {
        if (old is MemoryKeyValueStore memory)
            return NewStore(kind, memory.Saved);
        ((IDisposable)old).Dispose();
        open.Remove((IDisposable)old);
        return NewStore(kind);
    }

    /// <summary>Every key's saved value, as a restart would find it (absent keys left out).</summary>
    private Dictionary<string, int> SavedValues(KeyValueStore store)
    {
        if (store is MemoryKeyValueStore memory)
            return new(memory.Saved);
        // Reads through a second store on the same file, so that values still pending in the store
        // under test don't count as saved.
        using var reader = SqliteKeyValueStore.Open(DbPath);
        var values = new Dictionary<string, int>();
        foreach (var key in Catalogue.Keys)
        {
            // int.MinValue marks a missing key. Using 0 would hide the difference between a key
            // never stored and one stored as 0.
            int v = reader.GetInt(key, int.MinValue);
            if (v != int.MinValue)
                values[key] = v;
        }
        return values;
    }

    /// <summary>A scene with the progress object, its ProgressManager started (the load).</summary>
    private static AddCoins Load(KeyValueStore store)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = store });
        return LoadScene(runtime);
    }

    private static AddCoins LoadScene(Runtime runtime)
    {
        var progress = runtime.NewScene("Progress").CreateObject("Progress");
        progress.AddComponent<ProgressManager>();
        var add = progress.AddComponent<AddCoins>();
        runtime.Step(1 / 64f);
        return add;
    }

    private static Dictionary<string, int> Counters() => Catalogue.Keys.ToDictionary(k => k, ProgressManager.Get);

    /// <summary>A different value under every key, so that a key read into the wrong counter shows.</summary>
    private static Dictionary<string, int> Distinct() => Catalogue.Keys.Select((k, i) => (k, i)).ToDictionary(p => p.k, p => 1000 + p.i);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fresh_install_reads_zero_and_AddCoins10_stores_and_saves_ten(string kind)
    {
        var store = NewStore(kind);
        var add = Load(store);

        Assert.All(Counters(), c => Assert.Equal(0, c.Value));

        add.AddCoins10();

        Assert.Equal(10, ProgressManager.coins);
        // One entry is expected, so loading a fresh install must not write zeros for the other
        // keys.
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 10 }, SavedValues(store));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void AddCoins30_from_125_gives_155(string kind)
    {
        var store = NewStore(kind, new Dictionary<string, int> { ["Coins"] = 125 });
        var add = Load(store);
        Assert.Equal(125, ProgressManager.coins);

        add.AddCoins30();

        Assert.Equal(155, ProgressManager.coins);
        Assert.Equal(155, SavedValues(store)["Coins"]);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_restart_loads_every_last_value_and_a_second_load_changes_nothing(string kind)
    {
        var seeded = Distinct();
        var store = NewStore(kind, seeded);
        var add = Load(store);
        Assert.Equal(seeded, Counters());

        add.AddCoins15();
        add.AddEurope();
        add.AddHondurasWorld();
        add.AddHondurasWorld();
        var last = Counters();
        // The constant and the literal have to name the same key: the seeds all differ, so another
        // key would give another sum. The 2 comes from the two calls above.
        Assert.Equal(seeded[ProgressManager.HonduraslaWorld] + 2, last["HondurasWorld"]);

        // A real restart clears static fields, but this process lives on. Without the reset the
        // old values would still be there, and the comparison would pass even if nothing was
        // loaded.
        ResetCounters();
        var runtime = new Runtime(new RuntimeOptions { Store = Restart(kind, store) });
        LoadScene(runtime);
        Assert.Equal(last, Counters());

        LoadScene(runtime); // the ProgressManager of the next scene
        Assert.Equal(last, Counters());
    }

    /// <summary>
    /// Every increment on the memory store; on the two SQLite stores a sample of them: the coin awards, the regions, and
    /// every sixteenth country key with the last. The generated increments do not depend on the store, so the sample
    /// checks the SQLite write-through and the memory store checks each increment.
    /// </summary>
    public static TheoryData<string, string> StoresAndIncrements()
    {
        var increments = typeof(AddCoins).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(m => m.Name).ToList();
        var countries = increments.Where(m => !m.StartsWith("AddCoins", StringComparison.Ordinal) && !IsRegion(m)).ToList();
        var sample = increments.Where(m => !countries.Contains(m)).Concat(countries.Where((_, i) => i % 16 == 0)).Append(countries[^1]).ToHashSet();
        var data = new TheoryData<string, string>();
        foreach (var m in increments)
            data.Add("memory", m);
        foreach (var kind in new[] { "sqlite", "resilient" })
        {
            foreach (var m in increments.Where(sample.Contains))
                data.Add(kind, m);
        }
        return data;
    }

    private static bool IsRegion(string increment) => Regions.All.Any(r => increment == "Add" + r.Key);

    [Theory]
    [MemberData(nameof(StoresAndIncrements))]
    public void Each_increment_changes_exactly_one_counter_and_one_stored_key(string kind, string operation)
    {
        var seeded = Distinct();
        var store = NewStore(kind, seeded);
        var add = Load(store);
        // The expected change is read from the method name: AddCoins30 gives key Coins and amount
        // 30, AddEurope gives key Europe and amount 1. A name that matches no key fails at the
        // lookup in seeded.
        bool coinAward = operation.StartsWith("AddCoins", StringComparison.Ordinal);
        string key = coinAward ? "Coins" : operation["Add".Length..];
        int amount = coinAward ? int.Parse(operation["AddCoins".Length..], System.Globalization.CultureInfo.InvariantCulture) : 1;

        typeof(AddCoins).GetMethod(operation)!.Invoke(add, null);

        // Copies the seeds and replaces one entry. Comparing whole dictionaries also catches an
        // increment that touches a second counter or key.
        var expected = new Dictionary<string, int>(seeded) { [key] = seeded[key] + amount };
        Assert.Equal(expected, Counters());
        Assert.Equal(expected, SavedValues(store));
    }
}
