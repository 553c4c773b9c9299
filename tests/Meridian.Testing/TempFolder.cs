namespace Meridian.Testing;

/// <summary>A fresh folder under the system's temporary folder, emptied of any file protection and removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("meridian-tests-").FullName;

    /// <summary>A path inside the folder.</summary>
    public string Join(params string[] parts) => System.IO.Path.Join([Path, .. parts]);

    /// <summary>The names of what the folder holds, in ordinal order.</summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            Protection.Release(Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Something still holds a file open (a child being killed); the system's cleaner takes it later.
        }
    }
}

/// <summary>Folders copied as they are.</summary>
public static class Folders
{
    /// <summary>A copy of <paramref name="from"/> made at <paramref name="to"/> (which must not exist yet), with its files' modes, times and links, as <c>cp -a</c> makes it.</summary>
    public static void Copy(string from, string to)
    {
        var (code, said) = ChildProcess.Run("cp", ["-a", from, to], TimeSpan.FromMinutes(2));
        if (code != 0)
            throw new IOException($"cp -a {from} {to} failed: {said.Trim()}");
    }
}
