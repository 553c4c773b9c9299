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

    /// <summary>
    /// Begins writes that belong together (the counters and the answer of one find): until the returned scope ends,
    /// a save makes nothing durable yet, and the end of the scope makes them all durable at once, or none of them.
    /// Scopes nest; the outermost one saves. A store that saves each write on its own takes this as a no-op.
    /// </summary>
    public virtual IDisposable WriteTogether() => NoScope.Instance;

    /// <summary>
    /// Sets a value below the one stored, to mend a count the store holds too high (a region counting more countries
    /// than are found in it). A store that never lowers a value on a plain set lowers it here.
    /// </summary>
    public virtual void SetLowered(string key, int value) => SetInt(key, value);

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();

        public void Dispose() { }
    }
}

/// <summary>A scope that runs an action once, when it is disposed the first time.</summary>
public sealed class EndScope(Action end) : IDisposable
{
    private Action? end = end;

    public void Dispose()
    {
        var run = end;
        end = null;
        run?.Invoke();
    }
}

/// <summary>An in-memory store that keeps what was saved apart from what is pending, so tests can see both.</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    private readonly Dictionary<string, int> saved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);

    /// <summary>When set, every <see cref="SetInt"/> throws this (a full disk, a read-only folder).</summary>
    public Func<string, Exception>? FailSet { get; set; }

    private int together;
    private bool saveHeld;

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

    public override IDisposable WriteTogether()
    {
        together++;
        return new EndScope(() =>
        {
            if (--together == 0 && saveHeld)
            {
                saveHeld = false;
                Save();
            }
        });
    }

    public override void Save()
    {
        if (together > 0)
        {
            saveHeld = true;
            return;
        }
        foreach (var (k, v) in pending)
            saved[k] = v;
        pending.Clear();
        SaveCount++;
    }
}
