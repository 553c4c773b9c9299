using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>
/// A time limit on a connection's statements, through SQLite's progress handler: the store arms it before each of
/// its calls, and a statement still running when the time is up is stopped (SQLite reports it as interrupted). So no
/// file, whatever it holds, can keep the game waiting on SQLite.
/// </summary>
internal sealed class StatementClock
{
    /// <summary>How many of SQLite's virtual machine steps run between two looks at the clock.</summary>
    private const int StepsBetweenLooks = 1000;

    private static readonly ConditionalWeakTable<SqliteConnection, StatementClock> Clocks = new();

    private readonly SQLitePCL.delegate_progress handler;
    private long deadline = long.MaxValue;

    private StatementClock() => handler = _ => Stopwatch.GetTimestamp() > deadline ? 1 : 0;

    /// <summary>Puts a clock on the connection, armed with no limit until the first <see cref="Arm"/>.</summary>
    public static void Attach(SqliteConnection c)
    {
        var clock = new StatementClock();
        Clocks.AddOrUpdate(c, clock);
        SQLitePCL.raw.sqlite3_progress_handler(c.Handle, StepsBetweenLooks, clock.handler, null);
    }

    /// <summary>The clock of a connection opened by the store.</summary>
    public static StatementClock Of(SqliteConnection c) =>
        Clocks.TryGetValue(c, out var clock) ? clock : throw new InvalidOperationException("The connection has no statement clock.");

    /// <summary>The statements from now on may run for <paramref name="limit"/> in all.</summary>
    public void Arm(TimeSpan limit) => deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
}
