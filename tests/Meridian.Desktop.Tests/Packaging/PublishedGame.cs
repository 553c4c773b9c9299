using System.Diagnostics;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>
/// The game as a Linux player gets it: published by packaging/publish.sh and unpacked into an empty folder.
/// Built once for the tests that use it, on first use, so that a skipped test builds nothing.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Lazy<Published> published;

    public PublishedGame()
    {
        published = new Lazy<Published>(Publish);
        EmptyFolder = NewFolder("empty");
    }

    /// <summary>A folder with nothing in it, to be a PATH that finds nothing.</summary>
    public string EmptyFolder { get; }

    /// <summary>Why the published build cannot be tried here, or null.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "The published build is tested on Linux." :
        Tool.Find("bash") == null || Tool.Find("tar") == null ? "Publishing needs bash and tar." :
        null;

    public Published Build => published.Value;

    /// <summary>A fresh folder inside this fixture's temporary folder.</summary>
    public string NewFolder(string name)
    {
        string path = temp.Join(name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    private Published Publish()
    {
        string repository = Repository.Root;
        string archives = NewFolder("archives");
        var watch = Stopwatch.StartNew();
        var (code, output) = Tool.Run("bash", [Path.Join(repository, "packaging", "publish.sh"), "--out", archives, "linux-x64"],
            TimeSpan.FromMinutes(10));
        if (code != 0)
            throw new InvalidOperationException($"publish.sh failed with exit code {code}:\n{output}");
        var publishTime = watch.Elapsed;

        string archive = Assert.Single(Directory.GetFiles(archives, "*.tar.gz"));
        string unpacked = NewFolder("unpacked");
        var (tarCode, tarOutput) = Tool.Run("tar", ["-xzf", archive, "-C", unpacked], TimeSpan.FromMinutes(1));
        if (tarCode != 0)
            throw new InvalidOperationException($"The archive did not unpack: {tarOutput}");
        return new Published(archive, Assert.Single(Directory.GetDirectories(unpacked)), publishTime);
    }

    public void Dispose() => temp.Dispose();
}

/// <param name="Archive">The archive, meridian-VERSION-linux-x64.tar.gz.</param>
/// <param name="Folder">The folder it unpacked to.</param>
/// <param name="PublishTime">How long publish.sh took.</param>
public sealed record Published(string Archive, string Folder, TimeSpan PublishTime)
{
    public string Program => Path.Join(Folder, "Meridian");
}

/// <summary>The repository the tests were built from.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Meridian.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"No Meridian.slnx above {AppContext.BaseDirectory}.");
    }
}
