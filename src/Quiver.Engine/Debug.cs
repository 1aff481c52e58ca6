using System.Diagnostics;

namespace Quiver.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>
/// The engine log. Its switch (<see cref="logEnabled"/>) silences the game's diagnostic lines, never its
/// errors: an error or an exception is always written, whatever the switch says, since a fault that leaves
/// no trace cannot be mended. An error that comes again and again (a fault in every frame) is written in
/// full once; after that its repeats are counted and summed up in a line now and then, at gaps that grow
/// from a second to a minute, so a broken frame cannot flood the log.
/// </summary>
public static class Debug
{
    public static bool logEnabled { get; set; } = true;

    /// <summary>Where lines go (the host writes them to its log file; tests keep them).</summary>
    public static event Action<LogType, string>? LineWritten;

    /// <summary>Raised once for each distinct error or exception, after its line (the host tells the terminal).</summary>
    public static event Action<LogType, string>? FirstSeen;

    private static readonly List<(LogType type, string text)> recent = new();
    private const int RecentLimit = 500;

    /// <summary>The last few hundred lines, for tests and the crash report.</summary>
    public static IReadOnlyList<(LogType type, string text)> Recent { get { lock (recent) return recent.ToArray(); } }

    public static void Log(object? message) { if (logEnabled) Write(LogType.Log, message?.ToString() ?? "Null"); }
    public static void LogWarning(object? message) { if (logEnabled) Write(LogType.Warning, message?.ToString() ?? "Null"); }
    public static void LogError(object? message) => Fault(LogType.Error, message?.ToString() ?? "Null", null);
    public static void LogException(Exception e) => Fault(LogType.Exception, e.ToString(), Signature(e));

    /// <summary>Longest text a line keeps; the rest is cut, so an outside value of any size cannot flood the log.</summary>
    public const int MaxLineLength = 8192;

    /// <summary>Most distinct faults whose repeats are counted; past it a new one is simply written.</summary>
    private const int TrackedLimit = 512;
    private static readonly TimeSpan FirstSummaryGap = TimeSpan.FromSeconds(1), LongestSummaryGap = TimeSpan.FromSeconds(60);

    private sealed class Repeats
    {
        public LogType type;
        public string firstLine = "";
        public long unreported, total;
        public long nextSummary; // Stopwatch ticks
        public TimeSpan gap;
    }

    private static readonly object repeatsGate = new();
    private static readonly Dictionary<string, Repeats> repeats = new(StringComparer.Ordinal);
    private static long faultTotal, exceptionTotal;

    /// <summary>
    /// An exception is "the same again" when it is of the same type thrown along the same path: its
    /// message may carry a changing value (a frame number, a time) without defeating the count.
    /// </summary>
    private static string Signature(Exception e) => e.GetType().FullName + "\n" + e.StackTrace + (e.InnerException is { } inner ? "\n<-" + Signature(inner) : "");

    private static void Fault(LogType type, string text, string? signature)
    {
        signature ??= text;
        string? summary = null;
        bool first = false;
        lock (repeatsGate)
        {
            faultTotal++;
            if (type == LogType.Exception) exceptionTotal++;
            if (repeats.TryGetValue(signature, out var r))
            {
                r.unreported++;
                r.total++;
                long now = Stopwatch.GetTimestamp();
                if (now < r.nextSummary) return;
                summary = SummaryOf(r);
                r.gap = r.gap * 2 > LongestSummaryGap ? LongestSummaryGap : r.gap * 2;
                r.nextSummary = now + (long)(r.gap.TotalSeconds * Stopwatch.Frequency);
            }
            else
            {
                first = true;
                if (repeats.Count < TrackedLimit)
                    repeats[signature] = new Repeats
                    {
                        type = type, firstLine = FirstLine(text), total = 1, gap = FirstSummaryGap,
                        nextSummary = Stopwatch.GetTimestamp() + (long)(FirstSummaryGap.TotalSeconds * Stopwatch.Frequency),
                    };
            }
        }
        if (summary != null) { Write(type, summary); return; }
        Write(type, text);
        if (first) FirstSeen?.Invoke(type, FirstLine(text));
    }

    private static string SummaryOf(Repeats r)
    {
        var line = $"The same {(r.type == LogType.Exception ? "exception" : "error")} again, {r.unreported} more {(r.unreported == 1 ? "time" : "times")} ({r.total} in all): {r.firstLine}";
        r.unreported = 0;
        return line;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }

    /// <summary>Writes the repeats counted since their last summary (the host calls it as it closes).</summary>
    public static void FlushRepeats()
    {
        var lines = new List<(LogType, string)>();
        lock (repeatsGate)
            foreach (var r in repeats.Values)
                if (r.unreported > 0) lines.Add((r.type, SummaryOf(r)));
        foreach (var (type, line) in lines) Write(type, line);
    }

    /// <summary>How many errors and exceptions this run has seen, repeats included.</summary>
    public static long FaultCount
    {
        get { lock (repeatsGate) return faultTotal; }
    }

    /// <summary>How many exceptions this run has seen, repeats included.</summary>
    public static long ExceptionCount
    {
        get { lock (repeatsGate) return exceptionTotal; }
    }

    private static void Write(LogType type, string text)
    {
        if (text.Length > MaxLineLength) text = string.Concat(text.AsSpan(0, MaxLineLength), $"… ({text.Length - MaxLineLength} more characters)");
        lock (recent)
        {
            if (recent.Count >= RecentLimit) recent.RemoveAt(0);
            recent.Add((type, text));
        }
        LineWritten?.Invoke(type, text);
    }

    internal static void Reset()
    {
        logEnabled = true;
        lock (recent) recent.Clear();
        lock (repeatsGate) { repeats.Clear(); faultTotal = exceptionTotal = 0; }
        LineWritten = null;
        FirstSeen = null;
    }
}
