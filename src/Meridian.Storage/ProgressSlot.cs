using Meridian.Engine;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>What a reset of the progress came to: the name the old progress was kept under, or why it was not reset.</summary>
public sealed record ProgressReset(string? KeptAs, string? Problem)
{
    public bool Done => KeptAs != null;
}

/// <summary>
/// The progress the game runs on, through a store that can be swapped while the game runs: the runtime holds this
/// slot for the whole run, and a reset (the player's, from the settings) closes the progress file, keeps it under a
/// new name with its journal files, and opens fresh progress in its place. Nothing is deleted, and when the file
/// cannot be moved the old progress is opened again, as it was.
/// </summary>
public sealed class ProgressSlot : KeyValueStore, IAnswerHistory, IDisposable
{
    private readonly Func<ResilientStore, ResilientStore>? prepare;

    /// <param name="opened">The progress as opened at start.</param>
    /// <param name="prepare">Done to every store this slot opens itself (the host hooks its failure reports here).</param>
    public ProgressSlot(OpenedProgress opened, Func<ResilientStore, ResilientStore>? prepare = null)
    {
        Current = opened.Store;
        Path = opened.Path;
        this.prepare = prepare;
    }

    /// <summary>A slot for a store that has no file of its own to reset (tests, benchmarks).</summary>
    public ProgressSlot(ResilientStore store, string path = "")
    {
        Current = store;
        Path = path;
    }

    /// <summary>The store the game's counters go to now.</summary>
    public ResilientStore Current { get; private set; }

    /// <summary>The full path of the progress file.</summary>
    public string Path { get; }

    public override int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);

    public override void SetInt(string key, int value) => Current.SetInt(key, value);

    public override void Save() => Current.Save();

    public override IDisposable WriteTogether() => Current.WriteTogether();

    public override void SetLowered(string key, int value) => Current.SetLowered(key, value);

    public IReadOnlyList<AnswerRecord> Answers => Current.Answers;

    public void Add(AnswerRecord answer) => Current.Add(answer);

    /// <summary>
    /// Keeps the progress as <c>progress.reset-STAMP.db</c> (stamped with <paramref name="now"/>, its -wal, -shm and
    /// -journal beside it) and goes on with fresh, empty progress. When the file cannot be moved, the progress it holds
    /// is opened again and the reset says why it did not happen.
    /// </summary>
    public ProgressReset Reset(DateTime now)
    {
        if (Path.Length == 0)
            return new ProgressReset(null, "this progress has no file");
        // A file that is only read (a newer build's, or one without a guard against a second copy) is left alone.
        if (Current.CannotSave is { } cannot)
            return new ProgressReset(null, "progress is not being saved: " + cannot.Message);
        // Whatever is pending is written before the file is closed and moved.
        Current.Dispose();
        SqliteConnection.ClearAllPools();
        string? keptAs = null;
        string? problem = null;
        try
        {
            if (File.Exists(Path))
                keptAs = ProgressFiles.MoveAside(Path, now, "reset");
            else
                problem = "there is no progress file to keep";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var reopened = ProgressFiles.OpenOrRecover(Path, now);
        Current = prepare?.Invoke(reopened.Store) ?? reopened.Store;
        return new ProgressReset(keptAs, problem);
    }

    public void Dispose() => Current.Dispose();
}
