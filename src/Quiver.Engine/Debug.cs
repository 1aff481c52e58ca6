namespace Quiver.Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>The engine log. Everything goes through one switch; with it off, nothing is written anywhere.</summary>
public static class Debug
{
    public static bool logEnabled { get; set; } = true;

    /// <summary>Where lines go (the host writes them to its log file; tests keep them).</summary>
    public static event Action<LogType, string>? LineWritten;

    private static readonly List<(LogType type, string text)> recent = new();
    private const int RecentLimit = 500;

    /// <summary>The last few hundred lines, for tests and the crash report.</summary>
    public static IReadOnlyList<(LogType type, string text)> Recent => recent;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogType.Exception, e.ToString());

    /// <summary>Longest text a line keeps; the rest is cut, so an outside value of any size cannot flood the log.</summary>
    public const int MaxLineLength = 8192;

    private static void Write(LogType type, string text)
    {
        if (!logEnabled) return;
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
        LineWritten = null;
    }
}
