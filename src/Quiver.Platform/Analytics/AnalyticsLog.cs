using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quiver.Engine;
using Quiver.Platform.Threading;

namespace Quiver.Platform.Analytics;

/// <summary>
/// Where both analytics stand-ins "send": one JSON object a line appended to analytics.jsonl in the data
/// folder, so a player can read exactly what would have left the device. Written from any thread under one
/// lock and flushed per line. A write that fails is warned about once; the game goes on either way.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    private const int KeptLines = 2000;

    private readonly object gate = new();
    private readonly StandInClock clock;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    // The file is for people to read, not a web page: keep non-ASCII text (a masked "…", a placement) as it is.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly List<string> lines = new();
    private StreamWriter? writer;
    private string? openPath;
    private bool warned;

    internal AnalyticsLog(StandInClock clock) => this.clock = clock;

    /// <summary>Overrides the data folder (tests point it somewhere unwritable).</summary>
    public string? PathOverride { get; set; }

    public string? FilePath => PathOverride ?? (string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FileName));

    /// <summary>The lines written in this run, oldest first (the last two thousand).</summary>
    public string[] Lines { get { lock (gate) return lines.ToArray(); } }

    /// <summary>Writes one record: the service, then whatever <paramref name="body"/> adds.</summary>
    public void Write(string service, Action<Utf8JsonWriter> body)
    {
        lock (gate)
        {
            buffer.Clear();
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                json.WriteStartObject();
                json.WriteNumber("t", Math.Round(clock.Now, 3));
                json.WriteString("service", service);
                body(json);
                json.WriteEndObject();
            }
            string line = Encoding.UTF8.GetString(buffer.WrittenSpan);
            if (lines.Count == KeptLines) lines.RemoveAt(0);
            lines.Add(line);
            Append(line);
        }
    }

    /// <summary>Past this size the file becomes analytics.jsonl.1 and a new one starts, as the log does.</summary>
    public const long LimitBytes = 2 * 1024 * 1024;

    private long size;

    private void Append(string line)
    {
        var path = FilePath;
        // a second copy of the game on the same folder leaves the first one's files alone
        if (path == null || PlayerPrefs.SharedWithAnotherCopy) return;
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (writer != null && openPath == path && size + bytes > LimitBytes)
            {
                writer.Dispose();
                writer = null;
                try { File.Move(path, path + ".1", overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { File.WriteAllBytes(path, Array.Empty<byte>()); }
            }
            if (writer == null || openPath != path)
            {
                writer?.Dispose();
                writer = null;
                // a regular file only, opened without blocking: a pipe in its place would hold the game
                var fs = SafeFile.OpenAppend(path, out var why) ?? throw new IOException(why);
                size = fs.Length;
                writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
                openPath = path;
            }
            writer.WriteLine(line);
            size += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try { writer?.Dispose(); } catch (IOException) { }
            writer = null;
            if (!warned)
            {
                warned = true;
                Debug.LogWarning("Analytics could not be written to '" + path + "' (" + e.Message + "); further records stay in memory only.");
            }
        }
    }

    /// <summary>True once a write has failed (and been warned about).</summary>
    public bool WriteFailed { get { lock (gate) return warned; } }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (IOException) { }
            writer = null;
        }
    }
}
