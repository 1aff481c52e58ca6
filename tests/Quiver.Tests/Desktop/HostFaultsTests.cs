using Quiver.Desktop.Diagnostics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Desktop;

/// <summary>The host's side of the error channel: the terminal hears of each new fault, and a task's exception nobody awaited still reaches the log.</summary>
public class HostFaultsTests
{
    [Fact]
    public void Each_new_error_gets_one_note_on_the_terminal_up_to_a_limit_then_one_line_says_there_are_more()
    {
        using var host = New();
        var terminal = new StringWriter();
        using var faults = new HostFaults(host.DataDir, Path.Combine(host.DataDir, "quiver.log"), terminal);
        faults.AttachToLog();
        Debug.logEnabled = false; // normal play: the notes come all the same
        for (int repeat = 0; repeat < 3; repeat++)
            for (int i = 0; i < HostFaults.TerminalNotes + 5; i++) Debug.LogError("fault " + i);
        var lines = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(HostFaults.TerminalNotes + 1, lines.Length);
        Assert.Equal($"quiver: error: fault 0 (details in {Path.Combine(host.DataDir, "quiver.log")})", lines[0]);
        Assert.StartsWith("quiver: more errors follow", lines[^1]);
    }

    [Fact]
    public void A_task_exception_nobody_looked_at_reaches_the_log()
    {
        using var host = New();
        using var faults = new HostFaults(host.DataDir, Path.Combine(host.DataDir, "quiver.log"), new StringWriter());
        Debug.logEnabled = false;
        Forget();
        // the runtime tells of it when the task is collected
        for (int i = 0; i < 10 && !host.Log.Any(l => l.type == LogType.Exception); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.text.Contains("nobody awaited this"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Forget()
    {
        var t = Task.Run(() => throw new InvalidOperationException("nobody awaited this"));
        ((IAsyncResult)t).AsyncWaitHandle.WaitOne(); // finished, faulted, and then dropped
    }
}
