using System.Text;
using Quiver.Engine;

namespace Quiver.Desktop;

/// <summary>
/// Appends the engine log to a file in the data folder. The file is kept bounded: past the limit the
/// current file becomes quiver.log.1 and a fresh one starts, so a long session never fills the disk.
/// Lines can come from worker threads (platform callbacks), hence the lock.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultLimitBytes = 2 * 1024 * 1024;

    private readonly string path;
    private readonly long limit;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long size;
    private bool failed;

    public LogFile(string path, long limitBytes = DefaultLimitBytes)
    {
        this.path = path;
        limit = Math.Max(4096, limitBytes);
        Open();
    }

    private void Open()
    {
        try
        {
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            size = fs.Length;
            writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{type}] {text}";
            try
            {
                if (size + line.Length + 1 > limit) Rotate();
                writer!.WriteLine(line);
                size += Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (IOException) { failed = true; }
        }
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        var old = path + ".1";
        try
        {
            File.Move(path, old, overwrite: true);
        }
        catch (IOException) { }
        Open();
    }

    public void Dispose()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }
}
