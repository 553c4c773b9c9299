namespace Meridian.Geography;

/// <summary>The geography file is missing, unreadable or not the topology the game expects. The message names the file.</summary>
public sealed class GeographyDataException : Exception
{
    public GeographyDataException()
    {
    }

    public GeographyDataException(string message)
        : base(message)
    {
    }

    public GeographyDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public GeographyDataException(string path, string problem, Exception? innerException = null)
        : base($"Geography file '{path}': {problem}", innerException)
    {
        FilePath = path;
    }

    /// <summary>The file that could not be used, when known.</summary>
    public string? FilePath { get; }
}
