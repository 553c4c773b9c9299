namespace Meridian.Storage;

/// <summary>What kind of trouble a progress file is in, which decides what the game may do about it.</summary>
public enum ProgressFileProblem
{
    /// <summary>
    /// The file itself is bad: not a SQLite database, cut short, failing its integrity check, another program's
    /// database, or holding a value that is not a count from 0 to int.MaxValue. Reading it again will not help, so it may be
    /// moved aside (never deleted) and replaced by a fresh file.
    /// </summary>
    Damaged,

    /// <summary>
    /// The file could not be used right now, but nothing says it is bad: a read-only folder, missing permissions, a
    /// lock held by another program, an I/O error. It must be left where it is.
    /// </summary>
    Unavailable,

    /// <summary>
    /// The file is the game's, in a layout made by a newer build. It is read, so the player's progress shows, and
    /// never written: this build does not know what the newer one keeps in it.
    /// </summary>
    Newer,
}

/// <summary>
/// The progress file cannot be used: it is not a progress database, it is damaged, or it holds a value that is not
/// a count from 0 to int.MaxValue, or it cannot be opened at the moment. The file is left exactly as it was;
/// <see cref="Path"/> says which file it is and <see cref="Kind"/> whether the file itself is bad.
/// </summary>
public sealed class ProgressFileException : IOException
{
    public ProgressFileException(string path, string problem, Exception? innerException = null)
        : this(path, problem, ProgressFileProblem.Damaged, innerException)
    {
    }

    public ProgressFileException(string path, string problem, ProgressFileProblem kind, Exception? innerException = null)
        : base($"The progress file \"{path}\" {problem.TrimEnd('.')}. The file was left unchanged.", innerException)
    {
        Path = path;
        Problem = problem;
        Kind = kind;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>What is wrong with it, in a few words.</summary>
    public string Problem { get; }

    /// <summary>Whether the file itself is bad or only out of reach for now.</summary>
    public ProgressFileProblem Kind { get; }
}
