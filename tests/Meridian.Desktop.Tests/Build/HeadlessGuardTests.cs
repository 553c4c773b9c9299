/*
 * Builds a throwaway project once and lets the tests read the result by line number. xUnit creates
 * the Probe fixture before the tests of the class run; its constructor writes one source line per
 * Banned and Allowed entry, runs the build and parses its diagnostics. The tests turn an entry's
 * index back into its line through BannedLine and AllowedLine, so the order of the two arrays and
 * the layout of the generated source have to agree. Two further tests read repository files only:
 * one compares Banned with the list itself, the other looks for the import in the real projects.
 */
using System.Text;
using System.Text.RegularExpressions;
using Meridian.Desktop.Tests.Packaging;

namespace Meridian.Desktop.Tests.Build;

/// <summary>
/// The headless projects' guard (src/Headless.props, src/BannedSymbols.txt), tried as it is used: a small project that
/// imports it and makes each banned call once, each on a line of its own, is built, and every one of those lines must
/// fail the build with RS0030, while the calls the game does need (a reader over a stream, a path joined) build.
/// </summary>
public sealed partial class HeadlessGuardTests(HeadlessGuardTests.Probe probe) : IClassFixture<HeadlessGuardTests.Probe>
{
    /// <summary>One call for each entry of the list, named by the entry's symbol id.</summary>
    private static readonly (string Entry, string Call)[] Banned =
    [
        ("P:System.DateTime.Now", "_ = DateTime.Now;"),
        ("P:System.DateTime.UtcNow", "_ = DateTime.UtcNow;"),
        ("P:System.DateTime.Today", "_ = DateTime.Today;"),
        ("P:System.DateTimeOffset.Now", "_ = DateTimeOffset.Now;"),
        ("P:System.DateTimeOffset.UtcNow", "_ = DateTimeOffset.UtcNow;"),
        ("P:System.TimeProvider.System", "_ = TimeProvider.System;"),
        ("T:System.Diagnostics.Stopwatch", "_ = System.Diagnostics.Stopwatch.StartNew();"),
        ("P:System.Environment.TickCount", "_ = Environment.TickCount;"),
        ("P:System.Environment.TickCount64", "_ = Environment.TickCount64;"),
        ("M:System.Threading.Thread.Sleep(System.Int32)", "Thread.Sleep(1);"),
        ("M:System.Threading.Thread.Sleep(System.TimeSpan)", "Thread.Sleep(TimeSpan.Zero);"),
        ("M:System.Threading.Tasks.Task.Delay(System.Int32)", "_ = Task.Delay(1);"),
        ("M:System.Threading.Tasks.Task.Delay(System.TimeSpan)", "_ = Task.Delay(TimeSpan.Zero);"),
        ("M:System.Threading.Tasks.Task.Delay(System.Int32,System.Threading.CancellationToken)", "_ = Task.Delay(1, CancellationToken.None);"),
        ("M:System.Threading.Tasks.Task.Delay(System.TimeSpan,System.Threading.CancellationToken)", "_ = Task.Delay(TimeSpan.Zero, CancellationToken.None);"),
        ("M:System.Threading.Tasks.Task.Delay(System.TimeSpan,System.TimeProvider)", "_ = Task.Delay(TimeSpan.Zero, provider);"),
        ("M:System.Threading.Tasks.Task.Delay(System.TimeSpan,System.TimeProvider,System.Threading.CancellationToken)", "_ = Task.Delay(TimeSpan.Zero, provider, CancellationToken.None);"),
        ("T:System.Threading.Timer", "_ = new System.Threading.Timer(_ => { });"),
        ("T:System.Threading.PeriodicTimer", "_ = new System.Threading.PeriodicTimer(TimeSpan.FromSeconds(1));"),
        ("T:System.Timers.Timer", "_ = new System.Timers.Timer();"),
        ("M:System.Threading.CancellationTokenSource.#ctor(System.Int32)", "_ = new CancellationTokenSource(1);"),
        ("M:System.Threading.CancellationTokenSource.#ctor(System.TimeSpan)", "_ = new CancellationTokenSource(TimeSpan.Zero);"),
        ("M:System.Threading.CancellationTokenSource.#ctor(System.TimeSpan,System.TimeProvider)", "_ = new CancellationTokenSource(TimeSpan.Zero, provider);"),
        ("M:System.Threading.CancellationTokenSource.CancelAfter(System.Int32)", "source.CancelAfter(1);"),
        ("M:System.Threading.CancellationTokenSource.CancelAfter(System.TimeSpan)", "source.CancelAfter(TimeSpan.Zero);"),
        ("T:System.IO.File", "_ = File.Exists(\"x\");"),
        ("T:System.IO.Directory", "_ = Directory.Exists(\"x\");"),
        ("T:System.IO.FileStream", "_ = new FileStream(\"x\", FileMode.Open);"),
        ("T:System.IO.FileInfo", "_ = new FileInfo(\"x\").Length;"),
        ("T:System.IO.DirectoryInfo", "_ = new DirectoryInfo(\"x\");"),
        ("T:System.IO.FileSystemInfo", "_ = entry.Exists;"),
        ("T:System.IO.FileSystemWatcher", "_ = new FileSystemWatcher();"),
        ("T:System.IO.DriveInfo", "_ = DriveInfo.GetDrives();"),
        ("T:System.IO.RandomAccess", "_ = RandomAccess.GetLength(null!);"),
        ("T:System.IO.MemoryMappedFiles.MemoryMappedFile", "_ = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateNew(\"x\", 1);"),
        ("T:System.IO.Compression.ZipFile", "_ = System.IO.Compression.ZipFile.OpenRead(\"x\");"),
        ("M:System.IO.StreamReader.#ctor(System.String)", "_ = new StreamReader(\"x\");"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.Boolean)", "_ = new StreamReader(\"x\", true);"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.IO.FileStreamOptions)", "_ = new StreamReader(\"x\", new FileStreamOptions());"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.Text.Encoding)", "_ = new StreamReader(\"x\", Encoding.UTF8);"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.Text.Encoding,System.Boolean)", "_ = new StreamReader(\"x\", Encoding.UTF8, true);"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.Text.Encoding,System.Boolean,System.Int32)", "_ = new StreamReader(\"x\", Encoding.UTF8, true, 1);"),
        ("M:System.IO.StreamReader.#ctor(System.String,System.Text.Encoding,System.Boolean,System.IO.FileStreamOptions)", "_ = new StreamReader(\"x\", Encoding.UTF8, true, new FileStreamOptions());"),
        ("M:System.IO.StreamWriter.#ctor(System.String)", "_ = new StreamWriter(\"x\");"),
        ("M:System.IO.StreamWriter.#ctor(System.String,System.Boolean)", "_ = new StreamWriter(\"x\", true);"),
        ("M:System.IO.StreamWriter.#ctor(System.String,System.IO.FileStreamOptions)", "_ = new StreamWriter(\"x\", new FileStreamOptions());"),
        ("M:System.IO.StreamWriter.#ctor(System.String,System.Boolean,System.Text.Encoding)", "_ = new StreamWriter(\"x\", true, Encoding.UTF8);"),
        ("M:System.IO.StreamWriter.#ctor(System.String,System.Boolean,System.Text.Encoding,System.Int32)", "_ = new StreamWriter(\"x\", true, Encoding.UTF8, 1);"),
        ("M:System.IO.StreamWriter.#ctor(System.String,System.Text.Encoding,System.IO.FileStreamOptions)", "_ = new StreamWriter(\"x\", Encoding.UTF8, new FileStreamOptions());"),
        ("M:System.IO.Path.GetTempPath", "_ = Path.GetTempPath();"),
        ("M:System.IO.Path.GetTempFileName", "_ = Path.GetTempFileName();"),
        ("M:System.IO.Path.GetFullPath(System.String)", "_ = Path.GetFullPath(\"x\");"),
        ("M:System.Environment.GetEnvironmentVariable(System.String)", "_ = Environment.GetEnvironmentVariable(\"HOME\");"),
        ("M:System.Environment.GetEnvironmentVariable(System.String,System.EnvironmentVariableTarget)", "_ = Environment.GetEnvironmentVariable(\"HOME\", EnvironmentVariableTarget.Process);"),
        ("M:System.Environment.GetEnvironmentVariables", "_ = Environment.GetEnvironmentVariables();"),
        ("M:System.Environment.GetEnvironmentVariables(System.EnvironmentVariableTarget)", "_ = Environment.GetEnvironmentVariables(EnvironmentVariableTarget.Process);"),
        ("M:System.Environment.SetEnvironmentVariable(System.String,System.String)", "Environment.SetEnvironmentVariable(\"HOME\", \"x\");"),
        ("M:System.Environment.SetEnvironmentVariable(System.String,System.String,System.EnvironmentVariableTarget)", "Environment.SetEnvironmentVariable(\"HOME\", \"x\", EnvironmentVariableTarget.Process);"),
        ("M:System.Environment.ExpandEnvironmentVariables(System.String)", "_ = Environment.ExpandEnvironmentVariables(\"%HOME%\");"),
        ("P:System.Environment.CurrentDirectory", "_ = Environment.CurrentDirectory;"),
        ("M:System.Environment.GetFolderPath(System.Environment.SpecialFolder)", "_ = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);"),
        ("M:System.Environment.GetFolderPath(System.Environment.SpecialFolder,System.Environment.SpecialFolderOption)", "_ = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);"),
        ("M:System.Environment.GetCommandLineArgs", "_ = Environment.GetCommandLineArgs();"),
        ("P:System.Environment.CommandLine", "_ = Environment.CommandLine;"),
        ("T:System.Console", "Console.WriteLine(\"x\");"),
        ("T:System.Diagnostics.Process", "_ = System.Diagnostics.Process.GetCurrentProcess();"),
        ("T:System.Diagnostics.ProcessStartInfo", "_ = new System.Diagnostics.ProcessStartInfo(\"x\");"),
        ("P:System.Environment.ProcessId", "_ = Environment.ProcessId;"),
        ("P:System.Environment.ProcessPath", "_ = Environment.ProcessPath;"),
        ("P:System.Environment.ExitCode", "Environment.ExitCode = 1;"),
        ("M:System.Environment.Exit(System.Int32)", "Environment.Exit(1);"),
        ("M:System.Environment.FailFast(System.String)", "Environment.FailFast(\"x\");"),
        ("M:System.Environment.FailFast(System.String,System.Exception)", "Environment.FailFast(\"x\", null);"),
        ("N:Raylib_cs", "Raylib_cs.Window.Open();"),
    ];

    /// <summary>What the engine, the game and the geography do use, close to what is banned.</summary>
    private static readonly string[] Allowed =
    [
        "using (var reader = new StreamReader(new MemoryStream())) { }",
        "using (var writer = new StreamWriter(new MemoryStream())) { }",
        "_ = new BinaryReader(new MemoryStream());",
        "_ = Path.Combine(\"a\", \"b\");",
        "_ = Path.GetFullPath(\"a\", \"/b\");",
        "_ = AppContext.BaseDirectory;",
        "_ = Task.Run(() => { });",
        "_ = new CancellationTokenSource();",
        "_ = Environment.ProcessorCount;",
        "_ = DateTime.UnixEpoch;",
    ];

    /// <summary>
    /// Ties Banned to the list in both directions: a ban added to the text file without a call here
    /// fails, and so does a call whose ban has been removed. It compares text only and reads
    /// nothing from the probe.
    /// </summary>
    [Fact]
    public void Every_entry_of_the_list_is_tried_here()
    {
        // Blank lines and // lines are dropped, and what follows the first semicolon is cut off,
        // so "T:System.Console;some message" is compared as "T:System.Console".
        var entries = File.ReadLines(Path.Join(Repository.Root, "src", "BannedSymbols.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith("//", StringComparison.Ordinal))
            .Select(l => l.Split(';')[0]);

        // Both sides are sorted, so the file may keep its own order, but duplicates are kept and
        // an entry listed twice on one side alone fails. Ordinal order gives the same sequence
        // under every culture.
        Assert.Equal(entries.Order(StringComparer.Ordinal), Banned.Select(b => b.Entry).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Checks the text of each project file without building it; that the import really refuses
    /// calls is what the probe shows. A new headless project is covered only once it has its own
    /// InlineData line.
    /// </summary>
    [Theory]
    [InlineData("Meridian.Engine")]
    [InlineData("Meridian.Game")]
    [InlineData("Meridian.Geography")]
    public void The_headless_projects_build_with_the_guard(string project)
    {
        // The project's name serves as both folder and file name, as in
        // src/Meridian.Game/Meridian.Game.csproj.
        string file = Path.Join(Repository.Root, "src", project, project + ".csproj");

        // The element is matched character for character, including the backslash and the space
        // before the closing slash, so rewriting the import in another form fails this test even
        // where MSBuild would read it the same way.
        Assert.Contains("""<Import Project="..\Headless.props" />""", File.ReadAllText(file), StringComparison.Ordinal);
    }

    /// <summary>
    /// The assertions go from general to particular: no foreign diagnostics, then a failed build,
    /// then each line by itself. The last step is needed because a single refused call is enough to
    /// make the exit code nonzero.
    /// </summary>
    [Fact]
    public void Each_banned_call_fails_the_build_with_RS0030()
    {
        // Nothing else may be wrong with the calls, or a line could fail for another reason than its ban.
        Assert.Equal([], probe.OtherDiagnostics);
        // The whole build output goes into the message, since the temporary project is no longer
        // there to inspect afterwards.
        Assert.True(probe.ExitCode != 0, "the build with banned calls succeeded:\n" + probe.Output);
        // The index in Banned leads to the call's line in the generated source. A build that
        // stopped before it reported any RS0030 leaves ErrorLines empty, so every entry would be
        // listed as missed.
        var missed = Banned.Where((_, i) => !probe.ErrorLines.Contains(probe.BannedLine(i))).Select(b => $"{b.Entry}: {b.Call}").ToList();
        Assert.True(missed.Count == 0, "these banned calls built:\n" + string.Join('\n', missed));
    }

    /// <summary>
    /// Looks only for RS0030 on the allowed lines. The exit code says nothing here, because the
    /// banned calls in the same source make the build fail anyway; that the build got as far as
    /// checking calls is shown by the test of the banned ones.
    /// </summary>
    [Fact]
    public void What_the_game_needs_builds()
    {
        // AllowedLine starts counting after the last banned call, so an index in Allowed must not
        // be passed to BannedLine.
        var refused = Allowed.Where((_, i) => probe.ErrorLines.Contains(probe.AllowedLine(i))).ToList();
        Assert.True(refused.Count == 0, "these allowed calls were refused:\n" + string.Join('\n', refused));
    }

    /// <summary>The small project, built once for the tests of this class.</summary>
    public sealed partial class Probe : IDisposable
    {
        /// <summary>
        /// The line of the opening brace of Make in the generated source, counted from 1. A line
        /// added to or removed from the header text below has to change this number too, or every
        /// index points at the wrong call.
        /// </summary>
        private const int FirstLine = 8;
        /// <summary>
        /// Created before the constructor body runs and kept until the fixture is disposed.
        /// </summary>
        private readonly TempFolder folder = new();

        /// <summary>
        /// Does all the work up front: project file, source file, build, parsing. The properties
        /// are set here once and only read afterwards, so the tests can run in any order. An
        /// exception thrown here fails every test of the class.
        /// </summary>
        public Probe()
        {
            // The props file is imported by a path from the repository root, because the relative
            // path the real projects use would not lead to it from this folder. The properties
            // come after the import, so they win over any of the same name set there.
            File.WriteAllText(folder.Join("Probe.csproj"), $"""
                <Project Sdk="Microsoft.NET.Sdk">
                  <Import Project="{Path.Join(Repository.Root, "src", "Headless.props")}" />
                  <PropertyGroup>
                    <TargetFramework>net10.0</TargetFramework>
                    <Nullable>enable</Nullable>
                    <ImplicitUsings>enable</ImplicitUsings>
                  </PropertyGroup>
                </Project>
                """);
            // The calls are only compiled, never run, so lines such as Environment.Exit(1) or an
            // argument of null! have no effect on the test process.
            var source = new StringBuilder();
            source.Append("""
                using System.Text;

                namespace Raylib_cs { public static class Window { public static void Open() { } } }

                public static class Calls
                {
                    public static void Make(TimeProvider provider, CancellationTokenSource source, FileSystemInfo entry)
                    {

                """);
            // One line per entry, in array order, is what the line arithmetic rests on. A call
            // containing a line break would shift every call after it.
            foreach (var (_, call) in Banned)
                source.Append("        ").AppendLine(call);
            // Follows the banned calls without a gap, as AllowedLine expects.
            foreach (var call in Allowed)
                source.Append("        ").AppendLine(call);
            // Closes Make and Calls after the last call, where the extra lines move no call.
            source.AppendLine("    }").AppendLine("}");
            // Both files must be on disk before the build starts. Without node reuse no MSBuild
            // worker process outlives the build, and without the summary the errors are not
            // printed a second time at the end.
            File.WriteAllText(folder.Join("Calls.cs"), source.ToString());

            (ExitCode, Output) = Tool.Run("dotnet", ["build", folder.Path, "-nologo", "-clp:NoSummary", "-nodeReuse:false"], TimeSpan.FromMinutes(5));
            // Lines without a position in brackets do not match and are passed over. The pattern
            // is not anchored to the line's end, so a carriage return left by the split does no
            // harm.
            var diagnostics = Output.Split('\n').Select(l => Diagnostic().Match(l)).Where(m => m.Success).ToList();
            // Only RS0030 raised as an error counts; as a mere warning it lands in
            // OtherDiagnostics and fails the banned-call test there. The set merges several
            // reports on one line.
            ErrorLines = diagnostics.Where(m => m.Groups[2].Value == "error RS0030").Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
            // Keeps the matched part, such as "(12,9): error CS0103", without the file name or the
            // message; repeated reports are merged.
            OtherDiagnostics = diagnostics.Where(m => m.Groups[2].Value != "error RS0030").Select(m => m.Value).Distinct().ToList();
        }

        /// <summary>
        /// Exit code and output come from the same run of dotnet build; the output is kept whole
        /// for the failure messages.
        /// </summary>
        public int ExitCode { get; }
        public string Output { get; }

        /// <summary>The lines of the calls where the build stopped on RS0030, as an error.</summary>
        public IReadOnlySet<int> ErrorLines { get; }

        /// <summary>Every other warning or error of the build.</summary>
        public IReadOnlyList<string> OtherDiagnostics { get; }

        /// <summary>
        /// Index 0 gives 8 + 1 + 0 = 9, the line just below Make's opening brace.
        /// </summary>
        public int BannedLine(int index) => FirstLine + 1 + index;
        /// <summary>
        /// Skips all the banned lines: with 70 banned calls, index 0 would give 8 + 1 + 70 + 0 =
        /// 79.
        /// </summary>
        public int AllowedLine(int index) => FirstLine + 1 + Banned.Length + index;

        /// <summary>
        /// For "Calls.cs(9,13): error RS0030: ..." group 1 is "9" and group 2 is "error RS0030";
        /// the column is matched but not captured.
        /// </summary>
        [GeneratedRegex(@"\((\d+),\d+\): (\w+ \w+)")]
        private static partial Regex Diagnostic();

        /// <summary>
        /// Called by xUnit after the last test of the class. The tests use only values held in
        /// memory, so none of them needs the folder once the constructor has returned.
        /// </summary>
        public void Dispose() => folder.Dispose();
    }
}
