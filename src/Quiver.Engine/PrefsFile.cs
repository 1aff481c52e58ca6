using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Quiver.Engine;

/// <summary>One stored value: an integer or a text.</summary>
internal readonly struct PrefValue : IEquatable<PrefValue>
{
    public readonly bool isInt;
    public readonly int i;
    public readonly string? s;
    public PrefValue(int v) { isInt = true; i = v; s = null; }
    public PrefValue(string v) { isInt = false; i = 0; s = v; }
    public bool Equals(PrefValue o) => isInt == o.isInt && i == o.i && s == o.s;
    public override bool Equals(object? obj) => obj is PrefValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(isInt, i, s);
}

/// <summary>
/// The preference file on disk: reading it without ever hanging on something that is not a plain file,
/// salvaging every entry that can be read, and writing it whole.
/// </summary>
internal static class PrefsFile
{
    public enum ReadResult { Missing, Read, Unreadable }

    /// <summary>Larger than any real save by far; past it the file is not read (it would not fit memory well).</summary>
    public const long MaxBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Reads the whole file. Only a regular file is read: a folder, a pipe or a device in its place is
    /// refused (opening a pipe for reading would wait for a writer that may never come).
    /// </summary>
    public static ReadResult Read(string path, out byte[] data, out string? why)
    {
        data = Array.Empty<byte>();
        why = null;
        try
        {
            if (Directory.Exists(path)) { why = "it is a folder, not a file"; return ReadResult.Unreadable; }
            if (!File.Exists(path)) return ReadResult.Missing;
            using var fs = OpenForReading(path);
            if (fs == null) return ReadResult.Missing;
            if (!fs.CanSeek) { why = "it is not a regular file"; return ReadResult.Unreadable; }
            long length = fs.Length;
            if (length > MaxBytes) { why = $"it is too large ({length} bytes)"; return ReadResult.Unreadable; }
            var buffer = new byte[length];
            int got = 0;
            while (got < length)
            {
                int n = fs.Read(buffer, got, (int)(length - got));
                if (n <= 0) break;
                got += n;
            }
            // A regular file gives exactly its length; a device keeps giving.
            if (got < length || fs.ReadByte() >= 0) { why = "it is not a regular file, or it changed while being read"; return ReadResult.Unreadable; }
            data = buffer;
            return ReadResult.Read;
        }
        catch (Exception e)
        {
            why = e.Message;
            return ReadResult.Unreadable;
        }
    }

    private const int ENOENT = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int open_unix([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>Opens without blocking, so a pipe in the file's place answers at once instead of waiting.</summary>
    private static FileStream? OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        int fd = open_unix(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) return null;
            throw new IOException($"cannot open it (error {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    /// <summary>What reading the content gave: the values, and whether anything in it was not as written.</summary>
    public sealed class Parsed
    {
        public readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
        /// <summary>False when anything could not be read (the file is then kept aside).</summary>
        public bool sound = true;
        /// <summary>Keys whose value could not be read, in file order.</summary>
        public readonly List<string> badKeys = new();
        /// <summary>Where the structure of the file broke off, if it did.</summary>
        public string? broken;
    }

    /// <summary>
    /// Reads entries one by one: an entry of an unexpected shape is passed over and the rest still read; where
    /// the text itself breaks off, everything before the break is kept.
    /// </summary>
    public static Parsed Parse(byte[] bytes)
    {
        var p = new Parsed();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..]; // some editors add a byte-order mark
        if (data.IsEmpty) { p.sound = false; p.broken = "the file is empty"; return p; }
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { p.sound = false; p.broken = "it is not a JSON object"; return p; }
            bool sawValues = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var prop = reader.GetString();
                if (prop == "values")
                {
                    sawValues = true;
                    if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { p.broken = "\"values\" is not an object"; p.sound = false; return p; }
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var key = reader.GetString()!;
                        if (!reader.Read()) throw new JsonException("cut off");
                        switch (ReadEntry(ref reader, out var v))
                        {
                            case Entry.Good: p.values[key] = v; break;
                            case Entry.Quoted: p.values[key] = v; p.sound = false; break;
                            default: p.badKeys.Add(key); p.sound = false; break;
                        }
                    }
                    if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut off");
                }
                else if (!reader.TrySkip()) throw new JsonException("cut off");
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut off");
            if (!sawValues) { p.sound = false; p.broken = "it has no values"; }
            else if (!OnlyWhitespace(data[(int)reader.BytesConsumed..])) { p.sound = false; p.broken = "something follows the end"; }
        }
        catch (JsonException)
        {
            p.sound = false;
            p.broken = "it breaks off or is not valid JSON";
        }
        return p;
    }

    private enum Entry { Good, Quoted, Unreadable }

    /// <summary>One entry, the reader on its first token; an entry whose value cannot be read is skipped whole.</summary>
    private static Entry ReadEntry(ref Utf8JsonReader reader, out PrefValue value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            if (!reader.TrySkip()) throw new JsonException("cut off");
            return Entry.Unreadable;
        }
        bool found = false, quoted = false, odd = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var kind = reader.GetString();
            if (!reader.Read()) throw new JsonException("cut off");
            if (kind == "int" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) { value = new PrefValue(i); found = true; }
            else if (kind == "int" && reader.TokenType == JsonTokenType.String &&
                     int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int fromText))
            {
                // the number is there, only quoted: keep it, but the file is still not as written
                value = new PrefValue(fromText); found = true; quoted = true;
            }
            else if (kind == "text" && reader.TokenType == JsonTokenType.String) { value = new PrefValue(reader.GetString()!); found = true; }
            else
            {
                if (kind is "int" or "text") odd = true;
                if (!reader.TrySkip()) throw new JsonException("cut off");
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("cut off");
        // A value of the right kind next to one that does not fit: which was meant cannot be told.
        if (!found || odd) return Entry.Unreadable;
        return quoted ? Entry.Quoted : Entry.Good;
    }

    private static bool OnlyWhitespace(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest) if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>Writes the values as the file holds them, ordered by key so the file diffs well.</summary>
    public static void Serialize(ImmutableSortedDictionary<string, PrefValue> values, Stream to)
    {
        using var w = new Utf8JsonWriter(to, new JsonWriterOptions { Indented = true, SkipValidation = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("values");
        foreach (var kv in values)
        {
            w.WriteStartObject(kv.Key);
            if (kv.Value.isInt) w.WriteNumber("int", kv.Value.i);
            else w.WriteString("text", kv.Value.s);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Replaces the file atomically: a temporary file of a name no one else uses is written and flushed
    /// to disk, then renamed over the old one, so a crash at any moment leaves the old or the new file whole.
    /// </summary>
    public static void WriteAtomically(string path, ImmutableSortedDictionary<string, PrefValue> values)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = full + TempSuffix + Guid.NewGuid().ToString("N")[..12];
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Serialize(values, fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { }
            throw;
        }
    }

    public const string TempSuffix = ".tmp-";

    /// <summary>Temporary files a killed run left behind (only the owner of the store may remove them).</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + TempSuffix + "*"))
                try { File.Delete(f); } catch (Exception) { }
        }
        catch (Exception) { }
    }
}
