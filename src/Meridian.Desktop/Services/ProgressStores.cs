using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>Where the player's progress store is opened: the one place that names its kind.</summary>
public static class ProgressStores
{
    public const string FileName = "progress.db";

    /// <summary>
    /// The store for <c>progress.db</c> in the data folder. In memory for now (nothing survives the run); the
    /// SQLite store takes its place as <c>path => SqliteKeyValueStore.Open(path)</c>.
    /// </summary>
    public static readonly Func<string, KeyValueStore> Default = _ => new MemoryKeyValueStore();
}
