// A child process for the crash-safety and instance-lock tests.
//
//   write PROGRESS_FILE    Opens the progress file as the desktop game does, loads it with a ProgressManager and
//                          then raises counters through AddCoins for ever, the game's own write-through. After each
//                          increment has returned (so its save has been committed) it prints "KEY VALUE" and
//                          flushes. The test kills it at random moments.
//   answers PROGRESS_FILE  Opens the progress file as the desktop game does and adds answers for ever, numbered on
//                          from the answers already in the file: answer N asks "KN", with outcome N mod 4. After each
//                          answer has been added (so its row has been committed) it prints "answer N" and flushes.
//   half-done PROGRESS_FILE
//                          Changes the progress file the way another SQLite program might: in rollback-journal mode,
//                          with a page cache so small that the change reaches the file before it is committed. Prints
//                          "half done" in the middle of the change and waits to be killed, which leaves a hot journal.
//   --hold-lock DATA_DIR   Takes the instance lock and prints "locked", then waits until killed or until its
//                          standard input closes; prints "already running" and exits 1 when another process holds it.
using Meridian.Engine;
using Meridian.Game;
using Meridian.Storage;
using Microsoft.Data.Sqlite;

var stdout = Console.Out;

switch (args)
{
    case ["write", var path]:
        return Write(path);
    case ["answers", var path]:
        return Answers(path);
    case ["half-done", var path]:
        return HalfDone(path);
    case ["--hold-lock", var dir]:
        return HoldLock(dir);
    default:
        Console.Error.WriteLine("usage: Meridian.CrashWriter write PROGRESS_FILE | answers PROGRESS_FILE | half-done PROGRESS_FILE | --hold-lock DATA_DIR");
        return 2;
}

int Write(string path)
{
    var opened = ProgressFiles.OpenOrRecover(path, DateTime.UtcNow);
    if (opened.MovedTo != null || !opened.IsSaving)
    {
        Console.Error.WriteLine($"The progress file could not be opened as it was: {opened.Problem?.Message}");
        return 3;
    }

    var runtime = new Runtime(new RuntimeOptions { Store = opened.Store });
    var progress = runtime.NewScene("Progress").CreateObject("Progress");
    progress.AddComponent<ProgressManager>();
    var add = progress.AddComponent<AddCoins>();
    runtime.Step(1 / 64f); // the start hook: the load

    (string Key, Action Increment)[] steps =
    [
        (ProgressManager.Coins, add.AddCoins5),
        (ProgressManager.Europe, add.AddEurope),
        (ProgressManager.CanadaWorld, add.AddCanadaWorld),
        (ProgressManager.Coins, add.AddCoins30),
        (ProgressManager.HonduraslaWorld, add.AddHondurasWorld),
        (ProgressManager.World, add.AddWorld),
    ];
    stdout.Write("ready\n");
    for (long n = 0; ; n++)
    {
        var (key, increment) = steps[n % steps.Length];
        increment();
        // One write per line, so that a kill cannot leave half a line in the pipe.
        stdout.Write($"{key} {ProgressManager.Get(key)}\n");
        stdout.Flush();
    }
}

int Answers(string path)
{
    var opened = ProgressFiles.OpenOrRecover(path, DateTime.UtcNow);
    if (opened.MovedTo != null || !opened.IsSaving)
    {
        Console.Error.WriteLine($"The progress file could not be opened as it was: {opened.Problem?.Message}");
        return 3;
    }
    var store = opened.Store;
    var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    stdout.Write("ready\n");
    for (int n = store.Answers.Count; ; n++)
    {
        var outcome = (AnswerOutcome)(n % 4);
        bool tapped = outcome != AnswerOutcome.TimeUp;
        store.Add(new AnswerRecord(start.AddSeconds(n), "Europe", "K" + n, tapped ? "T" + n : null, outcome,
            tapped ? n * 0.25 : null, tapped ? n : null));
        if (!store.IsHealthy)
        {
            Console.Error.WriteLine($"Answer {n} was not saved: {store.LastError?.Message}");
            return 4;
        }
        stdout.Write($"answer {n}\n");
        stdout.Flush();
    }
}

int HalfDone(string path)
{
    using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
    c.Open();
    void Run(string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
    Run("PRAGMA journal_mode = DELETE");
    Run("PRAGMA cache_size = 2");
    Run("BEGIN");
    Run("UPDATE progress SET value = 999 WHERE key = 'Coins'");
    for (int i = 0; i < 3000; i++)
        Run($"INSERT INTO progress (key, value) VALUES ('Spill{i}', {i})");
    stdout.Write("half done\n");
    stdout.Flush();
    Console.In.ReadToEnd();
    return 0;
}

int HoldLock(string dir)
{
    if (!InstanceLock.TryAcquire(dir, out var held))
    {
        stdout.Write("already running\n");
        stdout.Flush();
        return 1;
    }
    using (held)
    {
        stdout.Write(held!.IsHeld ? "locked\n" : $"unguarded: {held.Problem}\n");
        stdout.Flush();
        Console.In.ReadToEnd();
    }
    return 0;
}
