namespace Meridian.Engine;

/// <summary>Persistent signed 32-bit integers by string key.</summary>
public abstract class KeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key was never set.</summary>
    public abstract int GetInt(string key, int defaultValue);

    /// <summary>Sets a value; it becomes durable at the next <see cref="Save"/>.</summary>
    public abstract void SetInt(string key, int value);

    /// <summary>Makes every set so far durable.</summary>
    public abstract void Save();
}

/// <summary>An in-memory store that keeps what was saved apart from what is pending, so tests can see both.</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    private readonly Dictionary<string, int> saved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);

    /// <summary>When set, every <see cref="SetInt"/> throws this (a full disk, a read-only folder).</summary>
    public Func<string, Exception>? FailSet { get; set; }

    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, int> Saved => saved;
    public List<string> SetKeys { get; } = [];

    public override int GetInt(string key, int defaultValue) =>
        pending.TryGetValue(key, out var p) ? p : saved.TryGetValue(key, out var s) ? s : defaultValue;

    public override void SetInt(string key, int value)
    {
        if (FailSet != null)
            throw FailSet(key);
        pending[key] = value;
        SetKeys.Add(key);
    }

    public override void Save()
    {
        foreach (var (k, v) in pending)
            saved[k] = v;
        pending.Clear();
        SaveCount++;
    }
}
