using Meridian.Engine;

namespace Meridian.Storage;

/// <summary>
/// The store the game writes its progress through. It wraps the progress file's store and makes a failing disk
/// something the player is told about instead of something that loses progress:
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
/// </list>
/// </summary>
/// <remarks>Main thread only, like the rest of the game. Disposing saves what it can and then disposes the inner store.</remarks>
public sealed class ResilientStore : KeyValueStore, IDisposable
{
    private readonly Dictionary<string, int> sinceSave = new(StringComparer.Ordinal);
    private readonly Exception? cannotSave;
    private bool rewrite;
    private bool disposed;

    /// <param name="inner">The store that holds the progress.</param>
    /// <param name="cannotSave">
    /// Set when it is known from the start that nothing will be saved (the file opened read-only, or not at all):
    /// <see cref="IsHealthy"/> then stays false.
    /// </param>
    public ResilientStore(KeyValueStore inner, Exception? cannotSave = null)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.cannotSave = cannotSave;
        LastError = cannotSave;
    }

    /// <summary>
    /// Raised on every failed set, read-back or save, before the failure is thrown on to the game. A handler that
    /// throws is ignored: the warning must not change what the write-through does.
    /// </summary>
    public event Action<Exception>? WriteFailed;

    /// <summary>The store underneath.</summary>
    public KeyValueStore Inner { get; }

    /// <summary>False from a failed write until the next successful save; always false for a store that cannot save.</summary>
    public bool IsHealthy => LastError == null;

    /// <summary>Why progress is not being saved; null while it is.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>How many writes have failed in this run.</summary>
    public int FailureCount { get; private set; }

    /// <summary>How many keys have a value that only this process holds (not yet in the file).</summary>
    public int UnsavedCount => sinceSave.Count;

    /// <summary>How many sets would have lowered a stored value and kept the stored one instead.</summary>
    public int LoweringsRefused { get; private set; }

    public override int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rewrite && sinceSave.TryGetValue(key, out int kept))
        {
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

    public override void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            RewriteIfNeeded();
            Inner.Save();
        }
        catch (Exception e)
        {
            rewrite = true;
            Fail(e);
            throw;
        }
        sinceSave.Clear();
        LastError = cannotSave;
    }

    /// <summary>
    /// Tries to save every kept value now (the host may call it when the player asks to retry, or now and then while
    /// <see cref="IsHealthy"/> is false). Never throws; a failure raises <see cref="WriteFailed"/> as usual.
    /// </summary>
    /// <returns>True when nothing is left unsaved.</returns>
    public bool TryFlush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sinceSave.Count == 0 && !rewrite)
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
        rewrite = false;
    }

    private void Write(string key, int value)
    {
        int stored = Inner.GetInt(key, value);
        if (stored > value)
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
