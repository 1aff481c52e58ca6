using System.Text;
using System.Text.Json;

namespace Quiver.Engine;

/// <summary>
/// The game's save data: integers and texts by key, kept in memory and written to one JSON file.
/// Every change is on disk by the end of the frame it was made in; the file is replaced atomically,
/// so a crash at any moment leaves the old or the new file whole. A damaged file never stops the game:
/// whatever can be read is kept, the damaged file is set aside and one line is logged.
/// </summary>
public static class PlayerPrefs
{
    private readonly struct Value
    {
        public readonly bool isInt;
        public readonly int i;
        public readonly string? s;
        public Value(int v) { isInt = true; i = v; s = null; }
        public Value(string v) { isInt = false; i = 0; s = v; }
    }

    private static readonly object gate = new();
    private static Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool dirty;
    private static bool writeFailing; // warn once per run of failures, not every frame

    /// <summary>The file in use (null: memory only).</summary>
    public static string? FilePath => filePath;

    /// <summary>Number of times the file was written (for tests and diagnostics).</summary>
    public static int WriteCount { get; private set; }

    /// <summary>Starts using a file: loads what it holds (or starts empty).</summary>
    public static void Open(string? path)
    {
        lock (gate)
        {
            filePath = path;
            values = new Dictionary<string, Value>(StringComparer.Ordinal);
            dirty = false;
            if (path != null) Load(path);
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.isInt ? v.i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && !v.isInt ? v.s! : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.isInt && old.i == value) return;
            values[key] = new Value(value);
            dirty = true;
        }
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && !old.isInt && old.s == value) return;
            values[key] = new Value(value);
            dirty = true;
        }
    }

    public static bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public static void DeleteKey(string key) { lock (gate) { if (values.Remove(key)) dirty = true; } }

    public static void DeleteAll() { lock (gate) { values.Clear(); dirty = true; } }

    /// <summary>Writes now.</summary>
    public static void Save() { lock (gate) Write(); }

    /// <summary>End of frame: writes once if anything changed.</summary>
    internal static void FlushIfDirty() { lock (gate) { if (dirty) Write(); } }

    internal static void Reset() { lock (gate) { values = new(StringComparer.Ordinal); filePath = null; dirty = false; writeFailing = false; WriteCount = 0; } }

    private static void Write()
    {
        dirty = false;
        if (filePath == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = filePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, filePath, overwrite: true);
            WriteCount++;
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dirty = true; // try again next frame
            if (!writeFailing) Debug.LogWarning("Preferences could not be written: " + e.Message);
            writeFailing = true;
        }
    }

    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(kv.Key);
                if (kv.Value.isInt) w.WriteNumber("int", kv.Value.i);
                else w.WriteString("text", kv.Value.s);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void Load(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Preferences could not be read, starting from defaults: " + e.Message);
            return;
        }

        bool complete = TryParse(data, values);
        if (complete) return;

        // Keep what we salvaged, set the damaged file aside for inspection, and write a clean one.
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
        try { File.Copy(path, aside, overwrite: true); } catch (IOException) { }
        Debug.LogWarning($"Preferences file was damaged; kept {values.Count} readable values, the old file is at {aside}");
        dirty = true;
    }

    /// <summary>Reads entries in order until the data ends or breaks; answers whether the whole file was sound.</summary>
    private static bool TryParse(byte[] data, Dictionary<string, Value> into)
    {
        if (data.Length == 0) return false;
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            bool sawValues = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var prop = reader.GetString();
                if (prop == "values")
                {
                    sawValues = true;
                    if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var key = reader.GetString()!;
                        if (!ReadEntry(ref reader, out var v)) return false;
                        if (v.HasValue) into[key] = v.Value;
                    }
                    if (reader.TokenType != JsonTokenType.EndObject) return false;
                }
                else if (!reader.TrySkip()) return false;
            }
            return reader.TokenType == JsonTokenType.EndObject && sawValues && reader.BytesConsumed > 0 && IsOnlyWhitespaceAfter(data, (int)reader.BytesConsumed);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool ReadEntry(ref Utf8JsonReader reader, out Value? value)
    {
        value = null;
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        Value? found = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var kind = reader.GetString();
            if (!reader.Read()) return false;
            if (kind == "int" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) found = new Value(i);
            else if (kind == "text" && reader.TokenType == JsonTokenType.String) found = new Value(reader.GetString()!);
            else if (!reader.TrySkip()) return false;
        }
        if (reader.TokenType != JsonTokenType.EndObject) return false;
        value = found;
        return true;
    }

    private static bool IsOnlyWhitespaceAfter(byte[] data, int from)
    {
        for (int i = from; i < data.Length; i++)
            if (!char.IsWhiteSpace((char)data[i])) return false;
        return true;
    }

    /// <summary>The store's current content as the file would hold it (diagnostics).</summary>
    public static string Dump() { lock (gate) return Encoding.UTF8.GetString(Serialize()); }
}
