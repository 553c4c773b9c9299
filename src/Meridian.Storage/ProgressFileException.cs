namespace Meridian.Storage;

/// <summary>
/// The progress file cannot be used: it is not a progress database, it is damaged, or it holds a value that is not
/// a signed 32-bit integer. The file is left exactly as it was; <see cref="Path"/> says which file it is.
/// </summary>
public sealed class ProgressFileException : IOException
{
    public ProgressFileException(string path, string problem, Exception? innerException = null)
        : base($"The progress file \"{path}\" {problem.TrimEnd('.')}. The file was left unchanged.", innerException)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>What is wrong with it, in a few words.</summary>
    public string Problem { get; }
}
