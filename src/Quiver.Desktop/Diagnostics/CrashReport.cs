using System.Globalization;
using System.Text;
using Quiver.Engine;

namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// What a fatal stop leaves beside the log: the game's version, the machine's OpenGL renderer, the
/// exception with its stack and the last lines of the log, in one file whose name is printed on the
/// terminal, so a player can attach it to a report without digging through the log.
/// </summary>
public static class CrashReport
{
    /// <summary>Lines of the log that go into the report, the newest last.</summary>
    public const int RecentLines = 200;

    /// <summary>The version the build was given (Directory.Build.props), as the engine reads it from its assembly.</summary>
    public static string GameVersion() => Application.version;

    /// <summary>Writes the report into the folder; answers its path, or null (and why) when it could not be written.</summary>
    public static string? Write(string folder, Exception? error, string what, string? glRenderer, out string? why)
    {
        why = null;
        var text = Compose(error, what, glRenderer, DateTime.Now);
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Path.Combine(folder, "crash-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            var path = stem + ".txt";
            for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.txt";
            using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    internal static string Compose(Exception? error, string what, string? glRenderer, DateTime when)
    {
        var sb = new StringBuilder();
        sb.Append("Quiver crash report\n");
        sb.Append("Version: ").Append(GameVersion()).Append('\n');
        sb.Append("Time: ").Append(when.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("System: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
          .Append(", .NET ").Append(Environment.Version).Append('\n');
        sb.Append("OpenGL renderer: ").Append(glRenderer ?? "unknown").Append('\n');
        sb.Append("What happened: ").Append(what).Append("\n\n");
        if (error != null) sb.Append("Exception:\n").Append(error).Append("\n\n");
        var recent = Debug.Recent;
        sb.Append("Last lines of the log (").Append(Math.Min(recent.Count, RecentLines)).Append("):\n");
        for (int i = Math.Max(0, recent.Count - RecentLines); i < recent.Count; i++)
        {
            sb.Append('[').Append(recent[i].type).Append("] ");
            LogFile.AppendEscaped(sb, recent[i].text, LogFile.MaxLineChars);
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
