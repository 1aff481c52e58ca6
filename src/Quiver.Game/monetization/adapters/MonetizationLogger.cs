using Quiver.Engine;

namespace Quiver.Monetization.Adapters;

/// <summary>Log lines of the advertising layer, all under one prefix. Never given identifiers in the clear.</summary>
public static class MonetizationLogger
{
    public const string Prefix = "[Monetization] ";

    public static void Log(string message) => Debug.Log(Prefix + message);
    public static void LogWarning(string message) => Debug.LogWarning(Prefix + message);
    public static void LogError(string message) => Debug.LogError(Prefix + message);

    /// <summary>Two error lines: the message, then the exception's stack trace.</summary>
    public static void LogException(string message, Exception e)
    {
        Debug.LogError(Prefix + message);
        Debug.LogError(Prefix + e.StackTrace);
    }
}
