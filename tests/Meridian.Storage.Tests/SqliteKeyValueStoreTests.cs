
/*
 * Runs SqliteKeyValueStore against real files in a temp folder: creation on open, pending and
 * committed values, reopening, and refusal of files it cannot use. The store does the writing,
 * while ProgressFile.Committed checks the result over its own read-only connection, so a value
 * still pending in the store cannot pass as saved. For the refusals, BadFiles pairs a kind with a
 * fragment of the expected message, and Make builds that kind on disk, either by spoiling a sound
 * file from ManyKeys or through SQL in Raw.
 */
namespace Meridian.Storage.Tests;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so cases share no folder and no
    /// progress.db.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Calls without a name give the same path within a test, which is what lets a second Open find
    /// the first one's file.
    /// </summary>
    private string FilePath(string name = "progress.db") => folder.Join(name);

    [Fact]
    public void A_missing_file_and_folder_are_created_as_an_empty_store_with_wal_and_full_sync()
    {
        string path = folder.Join("new", "progress.db");
        using var store = SqliteKeyValueStore.Open(path);

        Assert.Equal(path, store.Path);
        Assert.True(File.Exists(path));
        // The fallback 7 comes back only if the key is absent; a stored 0 would give 0.
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal("wal", store.JournalMode);
        Assert.Equal(2, store.Synchronous);
    }

    [Fact]
    public void A_set_is_read_back_at_once_but_reaches_the_file_only_with_save()
    {
        string path = FilePath();
        using var store = SqliteKeyValueStore.Open(path);

        store.SetInt("Coins", 10);
        Assert.Equal(10, store.GetInt("Coins", 0));
        // Null here means no row. The query would throw without a progress table, so Open must
        // already have committed the table.
        Assert.Null(ProgressFile.Committed(path, "Coins"));

        store.Save();
        Assert.Equal(10, ProgressFile.Committed(path, "Coins"));

        store.SetInt("Coins", 11);
        Assert.Equal(11, store.GetInt("Coins", 0));
        Assert.Equal(10, ProgressFile.Committed(path, "Coins"));
        store.Save();
        store.Save(); // nothing pending: a no-op
        Assert.Equal(11, ProgressFile.Committed(path, "Coins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Values_survive_a_reopen(int value)
    {
        using (var store = SqliteKeyValueStore.Open(FilePath()))
        {
            store.SetInt("Coins", value);
            store.Save();
        }
        using var again = SqliteKeyValueStore.Open(FilePath());
        // The fallback differs from both tested values, so a lost row cannot pass for a stored 0.
        Assert.Equal(value, again.GetInt("Coins", 12345));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void A_negative_counter_is_never_written_since_the_file_would_read_as_damaged(int value)
    {
        using var store = SqliteKeyValueStore.Open(FilePath());
        store.SetInt("Coins", 4);
        store.Save();

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetInt("Coins", value));

        // Saving after the refused set shows that it left nothing pending: the file still holds 4.
        store.Save();
        Assert.Equal(4, ProgressFile.Committed(FilePath(), "Coins"));
    }

    [Fact]
    public void Dispose_commits_a_pending_set()
    {
        // There is no Save here; leaving the using statement is the only thing that can commit the
        // 3.
        using (var store = SqliteKeyValueStore.Open(FilePath()))
            store.SetInt("Europe", 3);
        Assert.Equal(3, ProgressFile.Committed(FilePath(), "Europe"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_passed_as_parameters()
    {
        // Pasted into SQL text, the quote and bracket would end the INSERT and the DROP would run;
        // bound as a parameter, it is just another key.
        const string hostile = "x'); DROP TABLE progress; --";
        using (var store = SqliteKeyValueStore.Open(FilePath()))
        {
            store.SetInt("Coins", 1);
            store.SetInt("coins", 2);
            store.SetInt(hostile, 3);
            store.Save();
        }
        // A fresh store has no pending sets, so the three values must come from the file.
        using var again = SqliteKeyValueStore.Open(FilePath());
        Assert.Equal(1, again.GetInt("Coins", 0));
        Assert.Equal(2, again.GetInt("coins", 0));
        Assert.Equal(3, again.GetInt(hostile, 0));
    }

    [Fact]
    public void A_zero_length_file_opens_as_an_empty_store()
    {
        File.WriteAllBytes(FilePath(), []);
        using var store = SqliteKeyValueStore.Open(FilePath());
        Assert.Equal(0, store.GetInt("Coins", 0));
        store.SetInt("Coins", 5);
        store.Save();
        Assert.Equal(5, ProgressFile.Committed(FilePath(), "Coins"));
    }

    /// <summary>
    /// Each kind must match a case in Make. The two range rows sit one step outside int:
    /// int.MaxValue + 1 and int.MinValue - 1.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage", "is not a SQLite database" },
        { "header only", "cut short" },
        { "truncated", "is damaged" },
        { "damaged page", "is damaged" },
        { "above int range", "the integer 2147483648 under \"Coins\"" },
        { "below int range", "the integer -2147483649 under \"Coins\"" },
        { "text value", "the text \"lots\" under \"Coins\"" },
        { "real value", "the number 1.5 under \"Coins\"" },
        { "another database", "no progress table" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_named_in_the_error_and_left_byte_for_byte_unchanged(string kind, string problem)
    {
        string path = FilePath();
        Make(kind, path);
        byte[] before = File.ReadAllBytes(path);

        // Dispose matters only if Open wrongly succeeds: the file is then released before the
        // assertion fails.
        var e = Assert.Throws<ProgressFileException>(() => SqliteKeyValueStore.Open(path).Dispose());

        Assert.Equal(path, e.Path);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(path, "coins=125\neurope=7\n");
                break;
            case "header only":
                // The 16-byte signature plus 3 bytes makes 19, well short of SQLite's 100-byte
                // header.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, 1, 2, 3]);
                break;
            case "truncated":
            {
                ManyKeys(path);
                using var f = new FileStream(path, FileMode.Open);
                // The extra 100 bytes put the cut inside a page: with 4096-byte pages, 40960 bytes
                // become 20580, five pages and 100 bytes.
                f.SetLength(f.Length / 2 + 100);
                break;
            }
            case "damaged page":
            {
                ManyKeys(path);
                using var f = new FileStream(path, FileMode.Open);
                // Overwrites bytes 8192 to 12287, the third page at a 4096-byte page size, leaving
                // the file header intact.
                f.Position = 4096 * 2;
                f.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                break;
            }
            case "above int range":
                Raw(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER)", ("Coins", 2147483648L));
                break;
            case "below int range":
                Raw(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER)", ("Coins", -2147483649L));
                break;
            case "text value":
                // A column declared INTEGER still stores text that does not look like a number as
                // text, and 1.5 as a real, so both reach the reader unconverted.
                Raw(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER)", ("Coins", "lots"));
                break;
            case "real value":
                Raw(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER)", ("Coins", 1.5));
                break;
            case "another database":
                Raw(path, "CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>A sound progress file of several pages, closed (so everything is in the main file).</summary>
    private static void ManyKeys(string path)
    {
        // Disposed on return, before Make opens the file to spoil its bytes.
        using var store = SqliteKeyValueStore.Open(path);
        for (int i = 0; i < 2000; i++)
            store.SetInt("Key" + i, i);
        store.Save();
    }

    /// <summary>A file another program made: its table, and rows of any value under their keys.</summary>
    private static void Raw(string path, string create, params (string Key, object Value)[] rows)
    {
        // The table must be committed first, because each insert runs on a new connection.
        ProgressFile.Execute(path, create);
        foreach (var (key, value) in rows)
            ProgressFile.Execute(path, "INSERT INTO progress (key, value) VALUES ($key, $value)", ("$key", key), ("$value", value));
    }
}
