using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

/// <summary>The log switch silences the game's diagnostic lines, never its errors; an error that repeats is counted, not written again.</summary>
public class ErrorChannelTests
{
    private static void Throw(int frame) => throw new InvalidOperationException("broken in frame " + frame);

    [Fact]
    public void With_the_switch_off_diagnostics_are_silent_and_errors_and_exceptions_are_written_with_their_stack()
    {
        using var host = New();
        Debug.logEnabled = false;
        Debug.Log("a diagnostic line");
        Debug.LogWarning("a diagnostic warning");
        Debug.LogError("an error");
        try { Throw(1); } catch (Exception e) { Debug.LogException(e); }
        Assert.Equal(new[] { LogType.Error, LogType.Exception }, host.Log.Select(l => l.type));
        Assert.Equal("an error", host.Log[0].text);
        Assert.Contains(nameof(Throw), host.Log[1].text); // the stack comes with it
    }

    [Fact]
    public void An_exception_thrown_every_frame_is_written_once_and_then_counted()
    {
        using var host = New();
        var firstSeen = new List<string>();
        Debug.FirstSeen += (_, line) => firstSeen.Add(line);
        for (int frame = 0; frame < 600; frame++)
            try { Throw(frame); } catch (Exception e) { Debug.LogException(e); } // the message changes, the fault does not
        Debug.FlushRepeats();

        var lines = host.Log.Where(l => l.type == LogType.Exception).Select(l => l.text).ToList();
        Assert.Contains("broken in frame 0", lines[0]);
        Assert.Contains(nameof(Throw), lines[0]);
        Assert.InRange(lines.Count, 2, 12); // the first, a summary at gaps that double from a second, the rest at the close
        var total = System.Text.RegularExpressions.Regex.Match(lines[^1], @"\((\d+) in all\)");
        Assert.Equal("600", total.Groups[1].Value);
        Assert.Equal(600, Debug.ExceptionCount);
        Assert.Single(firstSeen);
        // an error of another kind is a fault of its own
        Debug.LogError("something else");
        Assert.Equal(2, firstSeen.Count);
    }
}
