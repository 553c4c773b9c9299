using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>Where the player's progress store is opened: the one place that names its kind.</summary>
public static class ProgressStores
{
    public const string FileName = "progress.db";

    /// <summary>
    /// The store for <c>progress.db</c> in the data folder. Kept in memory until the SQLite store joins this
    /// branch; it then becomes <c>path => SqliteKeyValueStore.Open(path)</c>.
    /// </summary>
    public static readonly Func<string, KeyValueStore> Default = _ => new MemoryKeyValueStore();
}
