using System.Globalization;
using Meridian.Engine;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>What <see cref="ProgressFiles.OpenOrRecover"/> found and what the game has to tell the player.</summary>
/// <param name="Store">The store to run the game with; it is always usable, even when it cannot save.</param>
/// <param name="Path">The full path of the progress file.</param>
/// <param name="MovedTo">
/// Where a damaged progress file was moved (its -wal, -shm and -journal files beside it, with the same new name and
/// their suffix); null when nothing was moved. The game then starts with empty progress and names this file to the player.
/// </param>
/// <param name="Problem">What was wrong with the file, or why it cannot be saved to; null when all is well.</param>
public sealed record OpenedProgress(ResilientStore Store, string Path, string? MovedTo, ProgressFileException? Problem)
{
    /// <summary>
    /// Where a write-ahead journal found without its database was kept (<c>progress.orphan-STAMP.db-wal</c>), or null.
    /// SQLite would delete such a journal, with the last changes it holds, when it makes the fresh file.
    /// </summary>
    public string? OrphanKeptAs { get; init; }

    /// <summary>True when the file is of a newer build's layout: it is read and never written.</summary>
    public bool IsNewer => Problem?.Kind == ProgressFileProblem.Newer;

    /// <summary>True when the progress file is being written; false when the game has to warn that progress is not saved.</summary>
    public bool IsSaving => Store.IsHealthy;
}

/// <summary>Opens the player's progress file at start, recovering from a damaged one without deleting anything.</summary>
public static class ProgressFiles
{
    /// <summary>The files SQLite may keep beside a database, all moved together with it.</summary>
    private static readonly string[] Companions = SqliteKeyValueStore.JournalSuffixes;

    /// <summary>
    /// Opens the progress file at <paramref name="path"/> (creating it when missing) and never gives up on the game:
    /// <list type="bullet">
    /// <item>A sound file opens as usual. A zero-length file is an empty database to SQLite and holds nothing, so it
    /// opens as empty progress where it is.</item>
    /// <item>A damaged file (truncated, garbage, not a database, failing the integrity check, a value out of range):
    /// the connection pool is cleared, the file and its -wal, -shm and -journal are moved aside in the same folder
    /// under a name stamped with <paramref name="now"/> (<c>progress.corrupt-20261223-051200.db</c>, with <c>-2</c>,
    /// <c>-3</c>, … added when that name is taken; nothing is overwritten), and a fresh empty store is opened.
    /// <see cref="OpenedProgress.MovedTo"/> names the kept file.</item>
    /// <item>Something other than a regular file at the path or at one of its journal paths (a named pipe, a device,
    /// a socket, a folder) is never opened, not even for reading: it stays where it is, and the game runs on empty
    /// progress that is not saved.</item>
    /// <item>A file that cannot be written now (a read-only folder or disk, a lock, an I/O error) is left in place and
    /// opened read-only when possible, so the player still sees their progress; every write then fails and is
    /// reported, and <see cref="OpenedProgress.IsSaving"/> is false. When it cannot even be read, or a damaged file
    /// cannot be moved aside, the game runs on empty progress that is not saved.</item>
    /// </list>
    /// </summary>
    /// <param name="path">The progress file.</param>
    /// <param name="now">The time stamped on the names of kept files.</param>
    /// <param name="readOnlyBecause">When set, the file is only read, for this reason (no guard against a second
    /// copy of the game keeps another writer off it): nothing is written, moved or made.</param>
    public static OpenedProgress OpenOrRecover(string path, DateTime now, string? readOnlyBecause = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        if (readOnlyBecause != null)
            return NotSaving(full, new ProgressFileException(full, readOnlyBecause, ProgressFileProblem.Unavailable), readFile: true);
        string? orphan = null;
        if (!File.Exists(full) && FileKind.Of(full + "-wal") == FileKindOf.Regular)
        {
            try
            {
                orphan = MoveAside(full, now, "orphan") + "-wal";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var stuck = new ProgressFileException(full,
                    $"is missing, and the {System.IO.Path.GetFileName(full)}-wal beside it could not be moved aside ({e.Message.TrimEnd('.')})",
                    ProgressFileProblem.Unavailable, e);
                return NotSaving(full, stuck, readFile: false);
            }
        }
        return OpenOrRecoverFile(full, now) with { OrphanKeptAs = orphan };
    }

    private static OpenedProgress OpenOrRecoverFile(string full, DateTime now)
    {
        try
        {
            return new OpenedProgress(new ResilientStore(SqliteKeyValueStore.Open(full)), full, null, null);
        }
        catch (ProgressFileException damaged) when (damaged.Kind == ProgressFileProblem.Damaged)
        {
            SqliteConnection.ClearAllPools();
            string? movedTo;
            try
            {
                movedTo = MoveAside(full, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var stuck = new ProgressFileException(full,
                    $"is damaged ({damaged.Problem}) and could not be moved aside ({e.Message.TrimEnd('.')})",
                    ProgressFileProblem.Unavailable, e);
                return NotSaving(full, stuck, readFile: false);
            }
            try
            {
                return new OpenedProgress(new ResilientStore(SqliteKeyValueStore.Open(full)), full, movedTo, damaged);
            }
            catch (ProgressFileException fresh)
            {
                return NotSaving(full, fresh, readFile: false) with { MovedTo = movedTo };
            }
        }
        catch (ProgressFileException unavailable)
        {
            return NotSaving(full, unavailable, readFile: true);
        }
    }

    /// <summary>The name a damaged file is kept under: the first of <c>name.corrupt-STAMP.ext</c>, <c>name.corrupt-STAMP-2.ext</c>, … with no file of its set present.</summary>
    internal static string KeptName(string path, DateTime now) => KeptName(path, now, "corrupt");

    /// <summary>The first of <c>name.WHY-STAMP.ext</c>, <c>name.WHY-STAMP-2.ext</c>, … with no file of its set present.</summary>
    internal static string KeptName(string path, DateTime now, string why)
    {
        string dir = System.IO.Path.GetDirectoryName(path)!;
        string stem = System.IO.Path.GetFileNameWithoutExtension(path);
        string ext = System.IO.Path.GetExtension(path);
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string candidate = System.IO.Path.Combine(dir, $"{stem}.{why}-{stamp}{(n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}{ext}");
            if (!File.Exists(candidate) && !Directory.Exists(candidate) && Companions.All(c => !File.Exists(candidate + c)))
                return candidate;
        }
    }

    /// <summary>
    /// Moves the file and whichever companions exist, never overwriting. When one of them cannot be moved, those
    /// already moved are moved back, so that a database is never parted from its journal.
    /// </summary>
    private static string MoveAside(string path, DateTime now) => MoveAside(path, now, "corrupt");

    /// <summary>
    /// Moves a closed database and whichever of its -wal, -shm and -journal exist to <c>name.WHY-STAMP.ext</c> (and
    /// the same name with their suffix), never overwriting; when one cannot be moved, those already moved go back.
    /// </summary>
    /// <returns>The new path of the database.</returns>
    /// <exception cref="IOException">A file could not be moved; everything is where it was, or under the kept name.</exception>
    internal static string MoveAside(string path, DateTime now, string why)
    {
        string target = KeptName(path, now, why);
        var moved = new List<(string From, string To)>();
        string? from = null, to = null;
        try
        {
            foreach (string suffix in (string[])["", .. Companions])
            {
                if (!File.Exists(path + suffix))
                    continue;
                (from, to) = (path + suffix, target + suffix);
                File.Move(from, to, overwrite: false);
                moved.Add((from, to));
            }
        }
        catch
        {
            // When rename fails, .NET copies and then deletes; if the delete fails too, the copy is a duplicate of a
            // file still in place, under a name that was free a moment ago. Only that duplicate is removed.
            if (from != null && to != null && File.Exists(from) && File.Exists(to) && !moved.Contains((from, to)))
                TryDelete(to);
            for (int i = moved.Count - 1; i >= 0; i--)
            {
                try
                {
                    File.Move(moved[i].To, moved[i].From, overwrite: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // It stays under the kept name: still not deleted, and named in the failure below.
                }
            }
            throw;
        }
        return target;
    }

    private static void TryDelete(string duplicate)
    {
        try
        {
            File.Delete(duplicate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A spare copy left behind loses nothing.
        }
    }

    private static OpenedProgress NotSaving(string path, ProgressFileException problem, bool readFile)
    {
        KeyValueStore inner = new UnavailableStore(problem);
        if (readFile)
        {
            try
            {
                inner = SqliteKeyValueStore.OpenReadOnly(path);
            }
            catch (ProgressFileException)
            {
                // Not even readable: the game runs on empty progress, and the first write says why it is not saved.
            }
        }
        return new OpenedProgress(new ResilientStore(inner, problem), path, null, problem);
    }

    /// <summary>A store for a progress file out of reach: nothing stored, and every set and answer refused with the reason.</summary>
    private sealed class UnavailableStore(ProgressFileException problem) : KeyValueStore, IAnswerTable
    {
        public IReadOnlyList<StoredAnswer> StoredAnswers => [];

        public int UnreadableAnswers => 0;

        public long LastAnswerId => 0;

        public override int GetInt(string key, int defaultValue) => defaultValue;

        public override void SetInt(string key, int value) => throw NotSaving();

        public void AddAnswer(long id, AnswerRecord answer) => throw NotSaving();

        public override void Save() { }

        private IOException NotSaving() => new("Progress is not being saved: " + problem.Message, problem);
    }
}
