using System.Diagnostics;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>
/// The game as players get it: published by packaging/publish.sh and unpacked into an empty folder. Each runtime is
/// built once for the tests that use it, on first use, so that a skipped test builds nothing: Linux in full, and
/// Windows and one macOS build for what can be told of them here (their layout, headers and resources).
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Dictionary<string, Lazy<Published>> published = new();

    public PublishedGame()
    {
        EmptyFolder = NewFolder("empty");
        Archives = NewFolder("archives");
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64" })
            published[rid] = new Lazy<Published>(() => Publish(rid));
    }

    /// <summary>Where publish.sh put the archives, the Debian package and SHA256SUMS.</summary>
    public string Archives { get; }

    /// <summary>A folder with nothing in it, to be a PATH that finds nothing.</summary>
    public string EmptyFolder { get; }

    /// <summary>Why the published build cannot be tried here, or null.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "The published build is tested on Linux." :
        Tool.Find("bash") == null || Tool.Find("tar") == null ? "Publishing needs bash and tar." :
        null;

    /// <summary>The Linux build.</summary>
    public Published Build => For("linux-x64");

    public Published For(string rid) => published[rid].Value;

    /// <summary>A fresh folder inside this fixture's temporary folder.</summary>
    public string NewFolder(string name)
    {
        string path = temp.Join(name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    private Published Publish(string rid)
    {
        var watch = Stopwatch.StartNew();
        var (code, output) = Publisher.Run(Repository.Root, Archives, rid);
        if (code != 0)
            throw new InvalidOperationException($"publish.sh failed with exit code {code}:\n{output}");
        var publishTime = watch.Elapsed;

        string archive = Assert.Single(Directory.GetFiles(Archives, $"meridian-*-{rid}.*"));
        string unpacked = NewFolder("unpacked-" + rid);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            System.IO.Compression.ZipFile.ExtractToDirectory(archive, unpacked);
        }
        else
        {
            var (tarCode, tarOutput) = Tool.Run("tar", ["-xzf", archive, "-C", unpacked], TimeSpan.FromMinutes(1));
            if (tarCode != 0)
                throw new InvalidOperationException($"The archive did not unpack: {tarOutput}");
        }
        return new Published(archive, Assert.Single(Directory.GetDirectories(unpacked)), publishTime);
    }

    public void Dispose() => temp.Dispose();
}

/// <summary>packaging/publish.sh, run from a checkout.</summary>
internal static class Publisher
{
    public static (int Code, string Output) Run(string repository, string archives, string rid) =>
        Tool.Run("bash", [Path.Join(repository, "packaging", "publish.sh"), "--out", archives, rid], TimeSpan.FromMinutes(10));
}

/// <param name="Archive">The archive, meridian-VERSION-RUNTIME.tar.gz (.zip for Windows).</param>
/// <param name="Folder">The folder it unpacked to.</param>
/// <param name="PublishTime">How long publish.sh took.</param>
public sealed record Published(string Archive, string Folder, TimeSpan PublishTime)
{
    /// <summary>The Linux program.</summary>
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
