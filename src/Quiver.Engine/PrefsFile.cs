using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;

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

/// <summary>What a key is meant to hold, where the game knows it.</summary>
public enum PrefKind { Int, Text }

/// <summary>
/// The preference file on disk: reading it without ever hanging on something that is not a plain file,
/// salvaging every entry that can be read, and writing it whole.
/// </summary>
internal static class PrefsFile
{
    /// <summary>Larger than any real save by far; past it the file is not read (it would not fit memory well).</summary>
    public const long MaxBytes = 512L * 1024 * 1024;

    /// <summary>Reads the whole file; only a regular file is read (see <see cref="SafeFile"/>).</summary>
    public static SafeFile.ReadResult Read(string path, out byte[] data, out string? why) => SafeFile.ReadAll(path, MaxBytes, out data, out why);

    /// <summary>What reading the content gave: the values, and whether anything in it was not as written.</summary>
    public sealed class Parsed
    {
        public readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
        /// <summary>False when anything could not be read (the file is then kept aside).</summary>
        public bool sound = true;
        /// <summary>Keys whose value could not be read, in file order.</summary>
        public readonly List<string> badKeys = new();
        /// <summary>Keys holding a value of another kind than the game keeps there (left out), or both kinds (the right one kept).</summary>
        public readonly List<string> wrongKind = new();
        /// <summary>Keys given more than once (the last one is kept).</summary>
        public readonly List<string> duplicates = new();
        /// <summary>Where the structure of the file broke off, if it did.</summary>
        public string? broken;
    }

    private static readonly JsonReaderOptions EntryOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads entries one by one. The file's outline (objects, texts, commas) is followed by a scanner of
    /// its own, and each entry is then read by itself, so whatever is wrong inside one entry (bytes that
    /// are not text, a lone surrogate, NaN, nesting too deep, a value of the wrong kind) costs that entry
    /// only; where the outline itself breaks off, everything before the break is kept.
    /// </summary>
    public static Parsed Parse(byte[] bytes, Func<string, PrefKind?>? kinds = null)
    {
        var p = new Parsed();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) data = data[3..]; // some editors add a byte-order mark
        var outline = new Outline(data);
        outline.SkipSpace();
        if (outline.AtEnd) { p.sound = false; p.broken = "the file is empty"; return p; }
        try
        {
            if (!outline.Eat((byte)'{')) { p.sound = false; p.broken = "it is not a JSON object"; return p; }
            bool sawValues = false;
            while (outline.NextName(out var nameSpan))
            {
                bool isValues = TryText(data.Slice(nameSpan.start, nameSpan.length), out var name) && name == "values";
                if (!isValues) { outline.SkipValue(); outline.AfterValue(); continue; }
                if (sawValues) { p.sound = false; p.broken = "it holds \"values\" more than once"; }
                sawValues = true;
                // The entries are read straight from here, so a file cut off inside them keeps those before the cut.
                int used = ReadValues(data[outline.Position..], outline.Position, p, kinds);
                if (used < 0) return p;
                outline.Position += used;
                outline.AfterValue();
            }
            if (!sawValues) { p.sound = false; p.broken ??= "it has no values"; }
            else
            {
                outline.SkipSpace();
                if (!outline.AtEnd) { p.sound = false; p.broken ??= "something follows the end"; }
            }
        }
        catch (CutOff)
        {
            p.sound = false;
            p.broken = "it breaks off or is not valid JSON";
        }
        return p;
    }

    /// <summary>The "values" object at the start of the span: answers the bytes it took, or -1 (with the reason noted) where it is not one or breaks off.</summary>
    private static int ReadValues(ReadOnlySpan<byte> span, int offset, Parsed p, Func<string, PrefKind?>? kinds)
    {
        var outline = new Outline(span);
        if (!outline.Eat((byte)'{')) { p.broken = "\"values\" is not an object"; p.sound = false; return -1; }
        try
        {
            while (outline.NextName(out var keySpan))
            {
                var valueSpan = outline.SkipValue();
                outline.AfterValue();
                if (!TryText(span.Slice(keySpan.start, keySpan.length), out var key))
                {
                    p.badKeys.Add("(a name that is not text, at byte " + (offset + keySpan.start) + ")");
                    p.sound = false;
                    continue;
                }
                if (p.values.ContainsKey(key)) { p.duplicates.Add(key); p.sound = false; }
                var expected = kinds?.Invoke(key);
                switch (ReadEntry(span.Slice(valueSpan.start, valueSpan.length), expected, out var v))
                {
                    case Entry.Good: p.values[key] = v; break;
                    case Entry.Quoted: p.values[key] = v; p.sound = false; break;
                    case Entry.WrongKind: p.values[key] = v; p.wrongKind.Add(key); p.sound = false; break;
                    case Entry.WrongKindDropped: p.values.Remove(key); p.wrongKind.Add(key); p.sound = false; break;
                    default: p.values.Remove(key); p.badKeys.Add(key); p.sound = false; break;
                }
            }
            return outline.Position;
        }
        catch (CutOff)
        {
            p.sound = false;
            p.broken = "it breaks off or is not valid JSON";
            return -1;
        }
    }

    /// <summary>A JSON text standing alone, as a string; false where it is not one or holds what is not text.</summary>
    private static bool TryText(ReadOnlySpan<byte> span, out string text)
    {
        text = "";
        try
        {
            var reader = new Utf8JsonReader(span, EntryOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            text = reader.GetString()!;
            return !reader.Read();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return false; }
    }

    private enum Entry { Good, Quoted, WrongKind, WrongKindDropped, Unreadable }

    /// <summary>One entry read by itself; anything in it that cannot be read makes it unreadable, and nothing more.</summary>
    private static Entry ReadEntry(ReadOnlySpan<byte> span, PrefKind? expected, out PrefValue value)
    {
        value = default;
        try { return ReadEntryOrThrow(span, expected, out value); }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return Entry.Unreadable; }
    }

    private static Entry ReadEntryOrThrow(ReadOnlySpan<byte> span, PrefKind? expected, out PrefValue value)
    {
        value = default;
        var reader = new Utf8JsonReader(span, EntryOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Entry.Unreadable;
        int? number = null;
        string? text = null;
        bool quoted = false, odd = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var kind = reader.GetString();
            if (!reader.Read()) return Entry.Unreadable;
            if (kind == "int" && number == null && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i)) number = i;
            else if (kind == "int" && number == null && reader.TokenType == JsonTokenType.String &&
                     int.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int fromText))
            {
                // the number is there, only quoted: keep it, but the file is still not as written
                number = fromText; quoted = true;
            }
            else if (kind == "text" && text == null && reader.TokenType == JsonTokenType.String) text = reader.GetString()!;
            else
            {
                if (kind is "int" or "text") odd = true;
                if (!reader.TrySkip()) return Entry.Unreadable;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Entry.Unreadable;
        if (odd) return Entry.Unreadable;
        if (number is int n && text != null)
        {
            // Both kinds: which was meant is known only where the game says what the key holds.
            if (expected == PrefKind.Int) { value = new PrefValue(n); return Entry.WrongKind; }
            if (expected == PrefKind.Text) { value = new PrefValue(text); return Entry.WrongKind; }
            return Entry.Unreadable;
        }
        // A value of the other kind than the key holds is left out (the game would read its default
        // there anyway) and lives on in the copy of the file kept aside.
        if (number is int m)
        {
            if (expected == PrefKind.Text) return Entry.WrongKindDropped;
            value = new PrefValue(m);
            return quoted ? Entry.Quoted : Entry.Good;
        }
        if (text != null)
        {
            if (expected == PrefKind.Int) return Entry.WrongKindDropped;
            value = new PrefValue(text);
            return Entry.Good;
        }
        return Entry.Unreadable;
    }

    private sealed class CutOff : Exception { }

    /// <summary>
    /// Follows the outline of a JSON object without reading its values: names and values are handed out
    /// as byte ranges, texts are skipped by their quotes, and nesting only counts brackets, so no value
    /// however malformed or deep can stop the scan; only a text or bracket that never closes does.
    /// </summary>
    private ref struct Outline
    {
        private readonly ReadOnlySpan<byte> data;
        private int at;

        public Outline(ReadOnlySpan<byte> data) { this.data = data; at = 0; }

        public readonly bool AtEnd => at >= data.Length;

        public bool Eat(byte b)
        {
            if (at < data.Length && data[at] == b) { at++; return true; }
            return false;
        }

        /// <summary>Whitespace and comments.</summary>
        public void SkipSpace()
        {
            while (at < data.Length)
            {
                byte b = data[at];
                if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') { at++; continue; }
                if (b == '/' && at + 1 < data.Length && data[at + 1] == '/')
                {
                    while (at < data.Length && data[at] != '\n') at++;
                    continue;
                }
                if (b == '/' && at + 1 < data.Length && data[at + 1] == '*')
                {
                    int end = data[(at + 2)..].IndexOf("*/"u8);
                    if (end < 0) throw new CutOff();
                    at += end + 4;
                    continue;
                }
                return;
            }
        }

        public int Position { readonly get => at; set => at = value; }

        /// <summary>The next member's name (the scan then stands at its value), or false at the object's closing brace.</summary>
        public bool NextName(out (int start, int length) name)
        {
            name = default;
            SkipSpace();
            if (Eat((byte)'}')) return false;
            if (AtEnd || data[at] != '"') throw new CutOff();
            int nameStart = at;
            SkipText();
            name = (nameStart, at - nameStart);
            SkipSpace();
            if (!Eat((byte)':')) throw new CutOff();
            SkipSpace();
            return true;
        }

        /// <summary>After a value: a comma, or the closing brace (left for <see cref="NextName"/>).</summary>
        public void AfterValue()
        {
            SkipSpace();
            if (Eat((byte)',')) return;
            if (!AtEnd && data[at] == '}') return;
            throw new CutOff();
        }

        private void SkipText()
        {
            at++; // the opening quote
            while (at < data.Length)
            {
                byte b = data[at++];
                if (b == '\\') { at++; continue; }
                if (b == '"') return;
            }
            throw new CutOff();
        }

        /// <summary>Steps over one value of any shape; answers where it lay.</summary>
        public (int start, int length) SkipValue()
        {
            int valueStart = at;
            SkipValueAt();
            return (valueStart, at - valueStart);
        }

        private void SkipValueAt()
        {
            if (AtEnd) throw new CutOff();
            byte first = data[at];
            if (first == '"') { SkipText(); return; }
            if (first is (byte)'{' or (byte)'[')
            {
                long depth = 0;
                while (at < data.Length)
                {
                    byte b = data[at];
                    if (b == '"') { SkipText(); continue; }
                    at++;
                    if (b is (byte)'{' or (byte)'[') depth++;
                    else if (b is (byte)'}' or (byte)']' && --depth == 0) return;
                }
                throw new CutOff();
            }
            // a bare word or number: up to the next separator
            int start = at;
            while (at < data.Length && data[at] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)':' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/')) at++;
            if (at == start) throw new CutOff();
        }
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

    /// <summary>Replaces the file atomically (see <see cref="SafeFile.WriteAtomically(string, Action{Stream})"/>).</summary>
    public static void WriteAtomically(string path, ImmutableSortedDictionary<string, PrefValue> values) =>
        SafeFile.WriteAtomically(path, s => Serialize(values, s));

    public const string TempSuffix = SafeFile.TempSuffix;

    /// <summary>Temporary files a killed run left behind (only the owner of the store may remove them).</summary>
    public static void RemoveLeftovers(string path) => SafeFile.RemoveLeftovers(path);
}
