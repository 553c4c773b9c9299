using Meridian.Engine;

namespace Meridian.Storage;

/// <summary>
/// The store the game writes its progress and its answer history through. It wraps the progress file's store and
/// makes a failing disk something the player is told about instead of something that loses progress:
/// <list type="bullet">
/// <item>A failed set, read-back or save raises <see cref="WriteFailed"/> and then throws as before, so the
/// write-through ends there and the counter keeps its raised value in memory. <see cref="IsHealthy"/> turns false
/// until a save succeeds again.</item>
/// <item>Every value set since the last successful save is kept here. Once a write has failed, the kept values are
/// written again at the next set or save, so the first write that succeeds after the fault clears saves them all,
/// whichever counter it was for. <see cref="TryFlush"/> does the same on demand.</item>
/// <item>Until then a get answers with the kept value, so that a second load (the next scene's
/// <c>ProgressManager</c>) cannot take a raised counter back down to what the file holds.</item>
/// <item>A stored value is never lowered: progress only grows, so a set below the stored value keeps the stored
/// one, and the write-through's read-back brings the counter back up to it.</item>
/// <item>An answer (<see cref="Add"/>) is written and committed at once. A failed write is reported in the same way
/// (<see cref="WriteFailed"/>, <see cref="IsHealthy"/>) but not thrown, since nothing in the game waits on it: the
/// answer stays in <see cref="Answers"/> and is written again with the kept values. Each answer keeps the row id it
/// was first given, so a row that reached the file although its commit reported a failure is not doubled.</item>
/// </list>
/// </summary>
/// <remarks>Main thread only, like the rest of the game. Disposing saves what it can and then disposes the inner store.</remarks>
public sealed class ResilientStore : KeyValueStore, IAnswerHistory, IDisposable
{
    private readonly Dictionary<string, int> sinceSave = new(StringComparer.Ordinal);
    private readonly IAnswerTable? table;
    private readonly List<AnswerRecord> answers;
    private readonly List<StoredAnswer> answersSinceSave = [];
    private long nextAnswerId;
    private readonly Exception? cannotSave;
    private readonly HashSet<string> lowered = new(StringComparer.Ordinal);
    private bool rewrite;
    private int together;
    private bool saveHeld;
    private bool disposed;

    /// <param name="inner">The store that holds the progress; its answer history too when it is an <see cref="IAnswerTable"/>
    /// (without one, every answer is kept in memory and its write fails).</param>
    /// <param name="cannotSave">
    /// Set when it is known from the start that nothing will be saved (the file opened read-only, or not at all):
    /// <see cref="IsHealthy"/> then stays false.
    /// </param>
    public ResilientStore(KeyValueStore inner, Exception? cannotSave = null)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.cannotSave = cannotSave;
        LastError = cannotSave;
        table = inner as IAnswerTable;
        var stored = table?.StoredAnswers ?? [];
        answers = new List<AnswerRecord>(stored.Count + 64);
        foreach (var row in stored)
            answers.Add(row.Answer);
        // Above every id in the file, unreadable rows included: a new row must never meet an old one's id.
        nextAnswerId = (table?.LastAnswerId ?? 0) + 1;
    }

    /// <summary>
    /// Raised on every failed set, read-back or save, before the failure is thrown on to the game. A handler that
    /// throws is ignored: the warning must not change what the write-through does.
    /// </summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>
    /// Raised after each save that wrote something, with the values it made durable and the number of answers: a
    /// trace of confirmed writes for whoever asks for one. With no handler it costs nothing.
    /// </summary>
    public event Action<IReadOnlyDictionary<string, int>, int>? Saved;

    /// <summary>Raised when a save succeeds after one or more writes had failed: everything kept is in the file again.</summary>
    public event Action? WritesResumed;

    /// <summary>The store underneath.</summary>
    public KeyValueStore Inner { get; }

    /// <summary>False from a failed write until the next successful save; always false for a store that cannot save.</summary>
    public bool IsHealthy => LastError == null;

    /// <summary>Why nothing is saved in this run, when that was known from the start (a read-only or newer file); null otherwise.</summary>
    public Exception? CannotSave => cannotSave;

    /// <summary>Why progress is not being saved; null while it is.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>How many writes have failed in this run.</summary>
    public int FailureCount { get; private set; }

    /// <summary>How many keys have a value that only this process holds (not yet in the file).</summary>
    public int UnsavedCount => sinceSave.Count;

    /// <summary>How many answers only this process holds (not yet in the file).</summary>
    public int UnsavedAnswerCount => answersSinceSave.Count;

    /// <summary>Every answer: those read from the file when it was opened, then those of this run, saved or not.</summary>
    public IReadOnlyList<AnswerRecord> Answers => answers;

    /// <summary>How many sets would have lowered a stored value and kept the stored one instead.</summary>
    public int LoweringsRefused { get; private set; }

    public override int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rewrite && sinceSave.TryGetValue(key, out int kept))
        {
            if (lowered.Contains(key))
                return kept;
            try
            {
                return Math.Max(kept, Inner.GetInt(key, kept));
            }
            catch (Exception)
            {
                return kept;
            }
        }
        try
        {
            return Inner.GetInt(key, defaultValue);
        }
        catch (Exception e)
        {
            Fail(e);
            throw;
        }
    }

    public override void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        sinceSave[key] = value;
        try
        {
            RewriteIfNeeded();
            Write(key, value);
        }
        catch (Exception e)
        {
            rewrite = true;
            Fail(e);
            throw;
        }
    }

    /// <summary>A value set below the stored one on purpose, to mend a count the file holds too high; kept and written again like any other.</summary>
    public override void SetLowered(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        lowered.Add(key);
        SetInt(key, value);
    }

    /// <summary>
    /// Writes that belong together: inside the scope a save (of a write-through or of an answer) only writes into the
    /// file's pending transaction, and the end of the scope commits it, so the file takes all of them or none. A
    /// failed commit is reported and kept for the next write, as any failed save; the end of a scope never throws.
    /// </summary>
    public override IDisposable WriteTogether()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        together++;
        return new EndScope(() =>
        {
            if (--together > 0 || !saveHeld || disposed)
                return;
            saveHeld = false;
            TryFlush();
        });
    }

    public override void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            RewriteIfNeeded();
            if (together > 0)
            {
                saveHeld = true;
                return;
            }
            Inner.Save();
        }
        catch (Exception e)
        {
            rewrite = true;
            Fail(e);
            throw;
        }
        if (Saved is { } saved && (sinceSave.Count > 0 || answersSinceSave.Count > 0))
            saved(new Dictionary<string, int>(sinceSave, StringComparer.Ordinal), answersSinceSave.Count);
        sinceSave.Clear();
        answersSinceSave.Clear();
        lowered.Clear();
        bool resumed = LastError != cannotSave;
        LastError = cannotSave;
        if (resumed)
            WritesResumed?.Invoke();
    }

    /// <summary>Records an answer and commits it (with any pending sets). A failure is reported, never thrown.</summary>
    public void Add(AnswerRecord answer)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(answer);
        var row = new StoredAnswer(nextAnswerId++, answer);
        answers.Add(answer);
        answersSinceSave.Add(row);
        try
        {
            if (rewrite)
                RewriteIfNeeded(); // the new row with the rest
            else
                WriteAnswer(row);
        }
        catch (Exception e)
        {
            rewrite = true;
            Fail(e);
            return;
        }
        TryFlush();
    }

    /// <summary>What the store holds now: the file's values (when it can be read whole) with the unsaved ones over them.</summary>
    public IReadOnlyDictionary<string, int> ReadAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var all = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (Inner is SqliteKeyValueStore file)
        {
            foreach (var (key, value) in file.ReadAll())
                all[key] = value;
        }
        foreach (var (key, value) in sinceSave)
            all[key] = Math.Max(value, all.GetValueOrDefault(key));
        return all;
    }

    /// <summary>
    /// Tries to save every kept value now (the host may call it when the player asks to retry, or now and then while
    /// <see cref="IsHealthy"/> is false). Never throws; a failure raises <see cref="WriteFailed"/> as usual.
    /// </summary>
    /// <returns>True when nothing is left unsaved.</returns>
    public bool TryFlush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sinceSave.Count == 0 && answersSinceSave.Count == 0 && !rewrite)
            return true;
        try
        {
            Save();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Saves what it can, then disposes the inner store. Never throws.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        TryFlush();
        disposed = true;
        try
        {
            (Inner as IDisposable)?.Dispose();
        }
        catch (Exception)
        {
            // Shutting down: the failure was reported when the write failed, and there is nobody left to tell.
        }
    }

    /// <summary>After a failure the inner store may have lost any of the sets since the last save: write them all again.</summary>
    private void RewriteIfNeeded()
    {
        if (!rewrite)
            return;
        foreach (var (key, value) in sinceSave.ToArray())
            Write(key, value);
        foreach (var row in answersSinceSave)
            WriteAnswer(row);
        rewrite = false;
    }

    private void WriteAnswer(StoredAnswer row)
    {
        if (table == null)
            throw new InvalidOperationException("This progress store keeps no answer history.");
        table.AddAnswer(row.Id, row.Answer);
    }

    private void Write(string key, int value)
    {
        int stored = Inner.GetInt(key, value);
        if (stored > value && !lowered.Contains(key))
        {
            LoweringsRefused++;
            sinceSave[key] = stored;
            return;
        }
        Inner.SetInt(key, value);
    }

    private void Fail(Exception e)
    {
        LastError = e;
        FailureCount++;
        try
        {
            WriteFailed?.Invoke(e);
        }
        catch (Exception)
        {
            // See WriteFailed.
        }
    }
}
