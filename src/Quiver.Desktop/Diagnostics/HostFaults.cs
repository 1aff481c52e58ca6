using Quiver.Engine;

namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// The host's side of the error channel. Every distinct error gets one short note on the terminal
/// pointing at the log (the log has the stack); an exception no code caught, on any thread, and a task
/// exception nobody looked at reach the log too; and a fatal stop writes a crash report beside the log
/// and names it on the terminal.
/// </summary>
public sealed class HostFaults : IDisposable
{
    /// <summary>Notes on the terminal per run; past it, one line says the rest are only in the log.</summary>
    public const int TerminalNotes = 10;

    private readonly string folder;
    private string? logPath;
    private readonly TextWriter terminal;
    private int notes;
    private int crashed;

    /// <summary>The OpenGL renderer, once the window is open (for the crash report).</summary>
    public string? GlRenderer { get; set; }

    public HostFaults(string folder, string logPath, TextWriter? terminal = null)
    {
        this.folder = folder;
        this.logPath = logPath;
        this.terminal = terminal ?? Console.Error;
        AppDomain.CurrentDomain.UnhandledException += Unhandled;
        TaskScheduler.UnobservedTaskException += Unobserved;
    }

    /// <summary>
    /// Starts the terminal notes (after the engine's reset, which drops every listener of its log, and
    /// once it is known whether this run writes a log), with a note for each error logged before.
    /// </summary>
    public void AttachToLog()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (type, text) in Debug.Recent)
            if (type is LogType.Error or LogType.Exception && seen.Add(text)) Note(type, text.Split('\n')[0]);
        Debug.FirstSeen += Note;
    }

    /// <summary>This run writes no log (another copy holds the folder): the notes then stand on their own.</summary>
    public void NoLog() => logPath = null;

    private void Note(LogType type, string firstLine)
    {
        int n = Interlocked.Increment(ref notes);
        string where = logPath != null ? $" (details in {logPath})" : "";
        if (n <= TerminalNotes) terminal.WriteLine($"quiver: {(type == LogType.Exception ? "exception" : "error")}: {firstLine}{where}");
        else if (n == TerminalNotes + 1) terminal.WriteLine(logPath != null ? $"quiver: more errors follow; they are only in {logPath}" : "quiver: more errors follow");
    }

    private void Unhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        var e = args.ExceptionObject as Exception;
        if (e != null) Debug.LogException(e);
        else Debug.LogError("Unhandled error: " + args.ExceptionObject);
        if (args.IsTerminating) Fatal(e, "an error no code caught (thread " + Thread.CurrentThread.Name + ")");
    }

    private static void Unobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Debug.LogException(args.Exception);
        args.SetObserved();
    }

    /// <summary>Writes the crash report (once per run) and names it on the terminal; answers its path.</summary>
    public string? Fatal(Exception? e, string what)
    {
        if (Interlocked.Exchange(ref crashed, 1) != 0) return null;
        Debug.FirstSeen -= Note; // the lines below say it all on the terminal
        Debug.FlushRepeats();
        var path = CrashReport.Write(folder, e, what, GlRenderer, out var why);
        var message = e != null ? $"{e.GetType().Name}: {e.Message}" : what;
        if (path != null)
        {
            Debug.LogError($"Crash report written to {path}");
            terminal.WriteLine($"quiver: stopped by an error: {message}");
            terminal.WriteLine($"quiver: crash report: {path}");
        }
        else
        {
            terminal.WriteLine($"quiver: stopped by an error: {message}");
            terminal.WriteLine($"quiver: the crash report could not be written to {folder} ({why})");
        }
        return path;
    }

    public void Dispose()
    {
        Debug.FirstSeen -= Note;
        AppDomain.CurrentDomain.UnhandledException -= Unhandled;
        TaskScheduler.UnobservedTaskException -= Unobserved;
    }
}
