using System.Text;
using Quiver.Engine;

namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// Appends the engine log to a file in the data folder, one line per record: line breaks and other
/// control characters inside a message are escaped, so no message (an address from a settings file, a
/// stack trace) can forge or split lines, and each line is bounded in length. The file is kept bounded:
/// past the limit the current file becomes quiver.log.1 and a fresh one starts; if that rename fails, the
/// current file is started afresh instead, so the bound holds either way. Lines can come from worker
/// threads (platform callbacks, the save writer), hence the lock.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultLimitBytes = 2 * 1024 * 1024;
    /// <summary>Longest line written, in characters after escaping.</summary>
    public const int MaxLineChars = 16 * 1024;

    private readonly string path;
    private readonly long limit;
    private readonly object gate = new();
    private readonly StringBuilder line = new();
    private StreamWriter? writer;
    private long size;
    private bool failed;

    public LogFile(string path, long limitBytes = DefaultLimitBytes)
    {
        this.path = path;
        limit = Math.Max(4096, limitBytes);
        Open(FileMode.Append);
    }

    private void Open(FileMode mode)
    {
        try
        {
            var fs = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            size = fs.Length;
            writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failed = true;
            Console.Error.WriteLine($"quiver: cannot write the log {path}: {e.Message}");
        }
    }

    public void Write(LogType type, string text)
    {
        lock (gate)
        {
            if (failed || writer == null) return;
            line.Clear();
            line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
                .Append(" [").Append(type).Append("] ");
            AppendEscaped(line, text, MaxLineChars);
            try
            {
                long bytes = Encoding.UTF8.GetByteCount(line.ToString()) + 1;
                if (size + bytes > limit) Rotate();
                if (failed || writer == null) return;
                writer.WriteLine(line);
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { failed = true; }
        }
    }

    /// <summary>Appends text with control characters and line separators written as escapes, up to a length.</summary>
    public static void AppendEscaped(StringBuilder to, string text, int maxChars)
    {
        int start = to.Length;
        for (int i = 0; i < text.Length; i++)
        {
            if (to.Length - start >= maxChars)
            {
                to.Append("… (").Append(text.Length - i).Append(" more characters)");
                return;
            }
            char c = text[i];
            switch (c)
            {
                case '\n': to.Append("\\n"); break;
                case '\r': to.Append("\\r"); break;
                case '\t': to.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') to.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else to.Append(c);
                    break;
            }
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
            Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log cannot be kept: start this one afresh rather than let it grow without end.
            Open(FileMode.Create);
        }
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}
