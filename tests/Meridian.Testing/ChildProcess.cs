using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Meridian.Testing;

/// <summary>
/// A program run as a child process, its output read as it comes, a line at a time: the one way the tests start a
/// program (the game, the crash writer, a system tool). Both streams are read to their end on threads of their own,
/// so a child that prints a lot never stalls on a full pipe.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    public const int SigTerm = 15;
    public const int SigKill = 9;

    /// <summary>How long <see cref="ReadLine"/> waits for the next line before it fails the test.</summary>
    public static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly IDisposable? owned;
    private readonly object gate = new();
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly List<string> lines = [];
    private readonly List<string> outLines = [];
    private readonly Thread[] readers;
    private int outRead;
    private int streamsOpen = 2;

    private ChildProcess(Process process, IDisposable? owned)
    {
        this.process = process;
        this.owned = owned;
        readers =
        [
            new Thread(() => Pump(process.StandardOutput, isError: false)) { IsBackground = true, Name = "child stdout" },
            new Thread(() => Pump(process.StandardError, isError: true)) { IsBackground = true, Name = "child stderr" },
        ];
        foreach (var reader in readers)
            reader.Start();
    }

    /// <summary>Starts <paramref name="program"/>.</summary>
    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    /// <param name="bare">The child inherits no variable: its environment is <paramref name="environment"/> alone.</param>
    /// <param name="keepInput">Its standard input stays open until the child is disposed (else it is closed at once, as /dev/null would be).</param>
    /// <param name="owned">Disposed with the child, after it has ended (its own folders).</param>
    public static ChildProcess Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        bool bare = false, bool keepInput = false, IDisposable? owned = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (bare)
            start.Environment.Clear();
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch
        {
            owned?.Dispose();
            throw;
        }
        if (!keepInput)
            process.StandardInput.Close();
        return new ChildProcess(process, owned);
    }

    /// <summary>Runs <paramref name="program"/> to its end: its exit code and everything it printed, both streams.</summary>
    /// <exception cref="TimeoutException">It did not end within <paramref name="timeout"/> (it is killed then).</exception>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null, bool bare = false, IDisposable? owned = null)
    {
        using var child = Start(program, args, environment, bare, owned: owned);
        int code = child.WaitForExit(timeout);
        return (code, child.Output);
    }

    /// <summary>The dotnet host that runs this test, to run another built assembly with.</summary>
    public static string Dotnet
    {
        get
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            string? self = Environment.ProcessPath;
            return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Everything printed so far, both streams, a line at a time in the order read.</summary>
    public string Output
    {
        get
        {
            lock (gate)
                return output.ToString();
        }
    }

    /// <summary>Everything printed on the standard error so far.</summary>
    public string Errors
    {
        get
        {
            lock (gate)
                return errors.ToString();
        }
    }

    /// <summary>Waits for a printed line that contains <paramref name="text"/>; false when the child ends or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout) => WaitForLines(text, 1, timeout);

    /// <summary>Waits until <paramref name="count"/> printed lines contain <paramref name="text"/>; false when the child ends or the time runs out first.</summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        int seen = 0, found = 0;
        lock (gate)
        {
            while (true)
            {
                for (; seen < lines.Count; seen++)
                {
                    if (lines[seen].Contains(text, StringComparison.Ordinal) && ++found >= count)
                        return true;
                }
                var left = timeout - until.Elapsed;
                if (streamsOpen == 0 || left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(gate, left);
            }
        }
    }

    /// <summary>The next line of the standard output; fails the test when the child ends or stays silent instead.</summary>
    public string ReadLine()
    {
        var until = Stopwatch.StartNew();
        lock (gate)
        {
            while (outRead == outLines.Count)
            {
                if (streamsOpen == 0)
                    throw new Xunit.Sdk.XunitException($"The child ended (exit code {(process.WaitForExit(5000) ? process.ExitCode : -1)}). Its errors: {errors}");
                var left = LineTimeout - until.Elapsed;
                if (left <= TimeSpan.Zero)
                    throw new Xunit.Sdk.XunitException($"The child printed nothing for {LineTimeout.TotalSeconds} s. Its errors: {errors}");
                Monitor.Wait(gate, left);
            }
            return outLines[outRead++];
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the child to end by itself; true when it has.</summary>
    public bool Ended(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>Waits for the child to end and for its output to be read whole; its exit code.</summary>
    /// <exception cref="TimeoutException">It did not end within <paramref name="timeout"/>; it is killed, with its own children.</exception>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            JoinReaders();
            throw new TimeoutException($"{process.StartInfo.FileName} did not end within {timeout.TotalSeconds:F0} s. It printed: {Output}");
        }
        process.WaitForExit();
        JoinReaders();
        return process.ExitCode;
    }

    /// <summary>Kills the child with SIGKILL; the complete lines of its standard output that <see cref="ReadLine"/> had not handed out yet.</summary>
    public IReadOnlyList<string> KillAndDrain()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: false);
        process.WaitForExit();
        JoinReaders();
        lock (gate)
        {
            var rest = outLines[outRead..];
            outRead = outLines.Count;
            return rest;
        }
    }

    /// <summary>Sends a signal to the child itself; false when it had ended already.</summary>
    public bool Signal(int signal) => !process.HasExited && Kill(process.Id, signal) == 0;

    public void Dispose()
    {
        try
        {
            if (process.StartInfo.RedirectStandardInput)
                process.StandardInput.Close();
        }
        catch (IOException)
        {
            // It had gone already.
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        JoinReaders();
        process.Dispose();
        owned?.Dispose();
    }

    /// <summary>Reads one stream to its end: each complete line as it comes, and what follows the last line break at the end.</summary>
    private void Pump(StreamReader stream, bool isError)
    {
        var buffer = new char[4096];
        var line = new StringBuilder();
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (buffer[i] != '\n')
                    {
                        line.Append(buffer[i]);
                        continue;
                    }
                    if (line.Length > 0 && line[^1] == '\r')
                        line.Length--;
                    Add(line.ToString(), isError, complete: true);
                    line.Clear();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The pipe went with the process.
        }
        finally
        {
            lock (gate)
            {
                if (line.Length > 0)
                    AddLocked(line.ToString(), isError, complete: false);
                streamsOpen--;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Add(string text, bool isError, bool complete)
    {
        lock (gate)
        {
            AddLocked(text, isError, complete);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>A line is kept in the output; a complete one also as a line, and on the standard output for <see cref="ReadLine"/>.</summary>
    private void AddLocked(string text, bool isError, bool complete)
    {
        output.Append(text).Append('\n');
        if (isError)
            errors.Append(text).Append('\n');
        if (!complete)
            return;
        lines.Add(text);
        if (!isError)
            outLines.Add(text);
    }

    private void JoinReaders()
    {
        // A grandchild that kept the pipes open (a server a wrapper started) must not hold the test up for long.
        foreach (var reader in readers)
            reader.Join(TimeSpan.FromSeconds(30));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
