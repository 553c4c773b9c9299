using Meridian.Engine;
using Meridian.Game;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage.Tests;

/// <summary>A disk that fills and frees while the game plays, and the find whose writes a full disk must not tear.</summary>
[Collection(ProgressCounters.Name)]
public sealed class FullDiskTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public FullDiskTests() => ProgressCounters.Reset();

    public void Dispose()
    {
        folder.Dispose();
        ProgressCounters.Reset();
    }

    private string DbPath => folder.Join("progress.db");

    /// <summary>One find as the tap makes it: the recorder's counters and the answer, kept together to the end of the frame.</summary>
    private static void Find(Runtime runtime, AddCoins add, int n)
    {
        runtime.KeepWritesTogether();
        add.AddWorld();
        add.AddGabonWorld();
        runtime.History.Add(SampleAnswers.Make(n));
        runtime.Step(1 / 64f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_find_is_in_the_file_whole_or_not_at_all_when_the_disk_fills_during_it(int savesBeforeTheDiskFills)
    {
        ProgressFile.Write(DbPath, ("Coins", 20));
        var faulty = new FaultyStore(SqliteKeyValueStore.Open(DbPath)) { SavesLeft = savesBeforeTheDiskFills };
        var store = new ResilientStore(faulty);
        var runtime = new Runtime(new RuntimeOptions { Store = store, History = store });
        var add = ProgressCounters.LoadScene(runtime);

        Find(runtime, add, 0);
        store.Dispose(); // the disk stays full to the end of the run

        var held = (World: ProgressFile.Committed(DbPath, "World") ?? 0, Gabon: ProgressFile.Committed(DbPath, "GabonWorld") ?? 0,
            Answers: ProgressFile.Answers(DbPath).Count);
        Assert.Contains(held, new[] { (0L, 0L, 0), (1L, 1L, 1) });
    }

    [Fact]
    public void The_writes_kept_together_are_one_commit()
    {
        var store = new ResilientStore(SqliteKeyValueStore.Open(DbPath));
        var runtime = new Runtime(new RuntimeOptions { Store = store, History = store });
        var add = ProgressCounters.LoadScene(runtime);
        int commits = 0;
        store.Saved += (_, _) => commits++;

        Find(runtime, add, 0);
        Assert.Equal(1, commits);
        Assert.Equal((1L, 1L, 1), (ProgressFile.Committed(DbPath, "World")!.Value, ProgressFile.Committed(DbPath, "GabonWorld")!.Value, ProgressFile.Answers(DbPath).Count));
        store.Dispose();
    }

    [Fact]
    public void A_region_counted_above_its_countries_shows_them_and_the_next_find_writes_their_number()
    {
        // World says 9, but six countries were found in it: the finds of three were lost after World's writes.
        string[] found = ["CanadaWorld", "MexicoWorld", "UsaWorld", "BrazilWorld", "ChileWorld", "PeruWorld"];
        ProgressFile.Write(DbPath, [("World", 9), .. found.Select(k => (k, 1))]);
        var store = new ResilientStore(SqliteKeyValueStore.Open(DbPath));
        var runtime = new Runtime(new RuntimeOptions { Store = store, History = store });
        var progress = runtime.NewScene("Progress").CreateObject("Progress");
        progress.AddComponent(new ProgressManager { mendRegions = true });
        var add = progress.AddComponent<AddCoins>();
        runtime.Step(1 / 64f);

        Assert.Equal(6, ProgressManager.world);
        Assert.Equal(9, ProgressFile.Committed(DbPath, "World")); // the load writes nothing
        Find(runtime, add, 0);
        Assert.Equal(7, ProgressManager.world);
        Assert.Equal(7, ProgressFile.Committed(DbPath, "World"));
        store.Dispose();
    }

    [Fact]
    public void After_a_failed_write_the_journal_gives_its_space_back_before_the_next_try()
    {
        var store = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(SqliteKeyValueStore.JournalSizeLimit, Convert.ToInt64(Pragma(store, "PRAGMA journal_size_limit")));
        Assert.Equal((long)SqliteKeyValueStore.CheckpointPages, Convert.ToInt64(Pragma(store, "PRAGMA wal_autocheckpoint")));
        Pragma(store, "PRAGMA wal_autocheckpoint = 0"); // a journal grown long, as an older build let it
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("Coins", i);
            store.AddAnswer(i + 1, SampleAnswers.Make(i));
            store.Save();
        }
        Assert.True(new FileInfo(DbPath + "-wal").Length > 100_000);

        Pragma(store, "PRAGMA max_page_count = " + Pragma(store, "PRAGMA page_count")); // full
        Assert.Throws<SqliteException>(() =>
        {
            for (int i = 0; i < 50; i++)
                store.AddAnswer(1000 + i, SampleAnswers.Make(i));
        });
        Pragma(store, "PRAGMA max_page_count = 1073741823"); // room again
        store.SetInt("Coins", 500);
        Assert.Equal(0, new FileInfo(DbPath + "-wal").Length); // checkpointed into the file and cut to nothing first
        store.Save();
        store.Dispose();
        Assert.Equal(500, ProgressFile.Committed(DbPath, "Coins"));
    }

    private static object? Pragma(SqliteKeyValueStore store, string sql)
    {
        using var q = store.Connection.CreateCommand();
        q.CommandText = sql;
        return q.ExecuteScalar();
    }

    /// <summary>
    /// The real thing: the data folder is a 256 KiB tmpfs. Three times another file fills it and is then removed;
    /// finds go on all the while, and the game's own journal fills it too. In the end every find and answer is in the
    /// file, none twice.
    /// </summary>
    [TmpfsFact]
    public void On_a_small_disk_that_fills_and_frees_three_times_every_find_is_saved_once()
    {
        using var disk = SmallDisk.Mount(256);
        string path = Path.Join(disk.Dir, "progress.db");
        var opened = ProgressFiles.OpenOrRecover(path, Now);
        var store = opened.Store;
        var runtime = new Runtime(new RuntimeOptions { Store = store, History = store });
        var add = ProgressCounters.LoadScene(runtime);
        int finds = 0, failedOnce = 0;
        string filler = Path.Join(disk.Dir, "filler");
        void Play(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Find(runtime, add, finds++);
                failedOnce += store.IsHealthy ? 0 : 1;
            }
        }

        for (int cycle = 0; cycle < 3; cycle++)
        {
            Play(30); // the journal alone fills the disk in this many
            SmallDisk.Fill(filler);
            for (int i = 0; i < 300 && store.IsHealthy; i++)
                Play(1); // the journal reuses its own space: writes go on until the file itself needs more
            Assert.False(store.IsHealthy);
            File.Delete(filler);
            Play(3);
            Assert.True(store.IsHealthy, $"cycle {cycle + 1}: saving did not come back once the disk had room: {store.LastError?.Message} ");
        }
        store.Dispose();

        Assert.True(failedOnce > 0);
        Assert.Equal(finds, ProgressFile.Committed(path, "World"));
        var answers = ProgressFile.Answers(path);
        Assert.Equal(Enumerable.Range(0, finds).Select(SampleAnswers.Make), answers);
    }
}

/// <summary>A tmpfs of a few KiB, mounted for a test (needs root and a kernel that lets this process mount).</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string dir) => Dir = dir;

    public string Dir { get; }

    public static SmallDisk Mount(int kib)
    {
        string dir = Directory.CreateTempSubdirectory("meridian-tests-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0755", "tmpfs", dir) is { } problem)
        {
            Directory.Delete(dir);
            throw new InvalidOperationException("mount: " + problem);
        }
        return new SmallDisk(dir);
    }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
                file.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Why a tmpfs cannot be mounted here, or null when it can.</summary>
    public static readonly string? Unavailable = Probe();

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return "Needs root on Linux to mount a small tmpfs (CI runs as root).";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"Cannot mount a small tmpfs here ({e.Message.Trim()}).";
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Dir);
        Directory.Delete(Dir, recursive: true);
    }

    private static string? Run(string file, params string[] args)
    {
        var (code, said) = ChildProcess.Run(file, args, TimeSpan.FromMinutes(1));
        return code == 0 ? null : said.Length > 0 ? said : $"exit code {code}";
    }
}

/// <summary>A fact that needs a small tmpfs: skipped, with the reason, where one cannot be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why)
            Skip = why;
    }
}
