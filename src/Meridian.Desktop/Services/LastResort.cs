namespace Meridian.Desktop.Services;

/// <summary>
/// Where an error that nothing else caught ends up: the player reads one line, and the details go to the log, or to
/// the terminal after that line when the log cannot take them. No stack trace is ever the only thing shown.
/// </summary>
internal sealed class LastResort(TextWriter terminal) : IDisposable
{
    private bool installed;

    /// <summary>The log once it is open; before that the details go to the terminal.</summary>
    public FileLog? Log { get; set; }

    /// <summary>Says what stopped the game and returns the exit code for it.</summary>
    public int Report(Exception e)
    {
        var log = Log;
        bool logged;
        if (log is { IsClosed: true })
        {
            // The start closed its log on the way out before the error reached here: the file is opened again.
            using var again = new FileLog(log.Path, TimeProvider.System, problems: terminal);
            logged = again.TryError("The game stopped on an unexpected error.", e);
        }
        else
        {
            logged = log != null && log.TryError("The game stopped on an unexpected error.", e);
        }
        string what = e.Message.ReplaceLineEndings(" ").Trim();
        terminal.WriteLine(logged
            ? $"meridian: the game stopped on an unexpected error: {what} (details in {log!.Path})."
            : $"meridian: the game stopped on an unexpected error: {what}; the details follow, as the log cannot take them.");
        if (!logged)
            terminal.WriteLine(e.ToString());
        terminal.Flush();
        return DesktopHost.ExitFailure;
    }

    /// <summary>Takes errors on other threads too, which would otherwise end the process with the runtime's own trace.</summary>
    public LastResort Install()
    {
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        installed = true;
        return this;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs args) =>
        Environment.Exit(Report(args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString())));

    public void Dispose()
    {
        if (installed)
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        installed = false;
    }
}
