using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace Quiver.Engine;

/// <summary>
/// The game's save data: integers and texts by key, kept in memory and written to one JSON file.
/// Changes are handed at the end of each frame to a writer thread, which replaces the file atomically,
/// so a frame never waits for the disk and a crash at any moment leaves the old or the new file whole.
/// <see cref="Save"/> waits until the file is on disk.
///
/// Whatever happens to the file, the game goes on: what can be read is kept; a damaged file is kept
/// aside and one line is logged; a file that cannot be read, or a store another copy of the game holds,
/// is played on in memory without ever being overwritten, and the player is told (see <see cref="Notice"/>).
/// </summary>
public static class PlayerPrefs
{
    private static readonly ImmutableSortedDictionary<string, PrefValue> Empty =
        ImmutableSortedDictionary.Create<string, PrefValue>(StringComparer.Ordinal);

    private static readonly object gate = new();
    private static ImmutableSortedDictionary<string, PrefValue> values = Empty;
    private static long version, handedVersion;
    private static string? filePath;
    private static PrefsDiskWriter? writer;
    private static FileStream? ownerLock;
    private static int writeCount, attemptCount; // of writers closed before the current one

    private static readonly object noticeGate = new();
    private static string? notice;
    private static int noticeCount;

    /// <summary>The file in use (null: memory only).</summary>
    public static string? FilePath => filePath;

    /// <summary>False when changes stay in memory: no file, or a file this run must not or cannot write.</summary>
    public static bool Saves { get { lock (gate) return writer != null; } }

    /// <summary>Number of times the file was written (for tests and diagnostics).</summary>
    public static int WriteCount { get { lock (gate) return writeCount + (writer?.Writes ?? 0); } }

    /// <summary>Number of writes tried, failed ones included.</summary>
    public static int WriteAttempts { get { lock (gate) return attemptCount + (writer?.Attempts ?? 0); } }

    /// <summary>What the player should be told about saving (the latest trouble), or null.</summary>
    public static string? Notice { get { lock (noticeGate) return notice; } }

    /// <summary>Goes up by one each time there is something new to tell; reading it is cheap enough for every frame.</summary>
    public static int NoticeCount => Volatile.Read(ref noticeCount);

    /// <summary>Name of the lock file beside the store that marks which running copy of the game owns it.</summary>
    public static string LockPathFor(string path) => path + ".lock";

    /// <summary>Starts using a file: loads what it holds (or starts empty). Never throws.</summary>
    public static void Open(string? path)
    {
        lock (gate)
        {
            CloseLocked(flush: true);
            values = Empty;
            version = handedVersion = 0;
            filePath = path;
            if (path == null) return;
            try { Load(path); }
            catch (Exception e)
            {
                StopSaving();
                Tell($"Progress cannot be saved: {path} could not be opened ({e.Message}).");
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        var v = Volatile.Read(ref values);
        return v.TryGetValue(key, out var x) && x.isInt ? x.i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        var v = Volatile.Read(ref values);
        return v.TryGetValue(key, out var x) && !x.isInt ? x.s! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new PrefValue(value));

    public static void SetString(string key, string value) => Set(key, new PrefValue(value ?? ""));

    private static void Set(string key, PrefValue v)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(v)) return;
            values = values.SetItem(key, v);
            version++;
        }
    }

    public static bool HasKey(string key) => Volatile.Read(ref values).ContainsKey(key);

    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.ContainsKey(key)) return;
            values = values.Remove(key);
            version++;
        }
    }

    public static void DeleteAll() { lock (gate) { values = Empty; version++; } }

    /// <summary>Writes now and waits until the file is on disk; false if it could not be written (or there is no file).</summary>
    public static bool Save()
    {
        PrefsDiskWriter? w;
        long v;
        lock (gate)
        {
            HandOver();
            w = writer;
            v = version;
        }
        return w != null && w.WaitFor(v);
    }

    /// <summary>End of frame: hands the changes of the frame to the writer, without waiting for it.</summary>
    internal static void FlushIfDirty() { lock (gate) HandOver(); }

    private static void HandOver()
    {
        if (version == handedVersion || writer == null) return;
        writer.Hand(values, version);
        handedVersion = version;
    }

    internal static void Reset()
    {
        lock (gate)
        {
            CloseLocked(flush: false);
            values = Empty;
            version = handedVersion = 0;
            filePath = null;
            writeCount = attemptCount = 0;
        }
        lock (noticeGate) { notice = null; noticeCount = 0; }
        BeforeSetAside = null;
        PrefsDiskWriter.ResetStatics();
    }

    private static void CloseLocked(bool flush)
    {
        if (writer != null)
        {
            if (flush) { HandOver(); writer.WaitFor(version); }
            writer.Stop(flush);
            writeCount += writer.Writes;
            attemptCount += writer.Attempts;
            writer = null;
        }
        ownerLock?.Dispose();
        ownerLock = null;
    }

    private static void StopSaving()
    {
        writer?.Stop(flush: false);
        writer = null;
        ownerLock?.Dispose();
        ownerLock = null;
    }

    private static void Tell(string message)
    {
        Debug.LogWarning(message);
        lock (noticeGate)
        {
            notice = message;
            noticeCount++;
        }
    }

    private static void Load(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? ".";

        // One running copy owns the store; a second one plays on what it reads and never writes.
        bool owner = TryTakeOwnership(full, folder, out string? lockTrouble);

        var result = PrefsFile.Read(full, out var data, out var why);
        if (result == PrefsFile.ReadResult.Unreadable)
        {
            // Not "absent": writing over it would throw away whatever the player has in it.
            StopSaving();
            Tell($"Progress cannot be saved: the save file {full} cannot be read ({why}). The game plays on without saving.");
            return;
        }

        var parsed = result == PrefsFile.ReadResult.Read ? PrefsFile.Parse(data) : null;
        if (parsed != null) values = Empty.AddRange(parsed.values);

        if (!owner)
        {
            StopSaving();
            Tell(lockTrouble!);
            return;
        }

        if (parsed != null && !parsed.sound && !SetAside(full, data, parsed)) return;

        PrefsFile.RemoveLeftovers(full);
        writer = new PrefsDiskWriter(full, 0,
            error => Tell($"Progress cannot be saved right now: {full} cannot be written ({error}). The game keeps trying."),
            () => Debug.Log($"Preferences are saved again to {full}"));
        // A damaged file is replaced by a sound one straight away.
        if (parsed != null && !parsed.sound) version++;
        handedVersion = 0;
        HandOver();
    }

    private static bool TryTakeOwnership(string full, string folder, out string? trouble)
    {
        trouble = null;
        try
        {
            Directory.CreateDirectory(folder);
            ownerLock = new FileStream(LockPathFor(full), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            trouble = $"Another copy of Quiver is using the save data in {folder}: progress made in this one will not be saved.";
        }
        catch (Exception e)
        {
            trouble = $"Progress cannot be saved: the folder {folder} cannot be written ({e.Message}). The game plays on without saving.";
        }
        return false;
    }

    /// <summary>Sharing or lock violation: the lock file is held by another process (or another open in this one).</summary>
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    /// <summary>Runs before a damaged file is kept aside (tests make keeping it fail here).</summary>
    internal static Action<string>? BeforeSetAside;

    /// <summary>Keeps the damaged file's bytes beside it and logs one line; false (nothing will be written) if that fails.</summary>
    private static bool SetAside(string full, byte[] data, PrefsFile.Parsed parsed)
    {
        var aside = full + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var what = new StringBuilder();
        if (parsed.badKeys.Count > 0)
        {
            what.Append(parsed.badKeys.Count).Append(parsed.badKeys.Count == 1 ? " value" : " values").Append(" could not be read (");
            what.AppendJoin(", ", parsed.badKeys.Take(5));
            if (parsed.badKeys.Count > 5) what.Append(", …");
            what.Append(')');
        }
        if (parsed.broken != null) what.Append(what.Length > 0 ? "; " : "").Append(parsed.broken);
        if (what.Length == 0) what.Append("some values were not stored as written");
        try
        {
            BeforeSetAside?.Invoke(aside);
            try { File.WriteAllBytes(aside, data); } // same name twice in a millisecond: add a unique tail
            catch (IOException) when (File.Exists(aside)) { aside += "-" + Guid.NewGuid().ToString("N")[..8]; File.WriteAllBytes(aside, data); }
            Debug.LogWarning($"Preferences file was damaged: {what}; kept {values.Count} readable values, the original is at {aside}");
            return true;
        }
        catch (Exception e)
        {
            // Without a copy kept, the damaged file must not be replaced: it is the only record of what it held.
            StopSaving();
            Tell($"Progress cannot be saved: the save file {full} is damaged and no copy of it could be kept ({e.Message}). " +
                 $"The game plays on with the {values.Count} values it could read.");
            return false;
        }
    }

    /// <summary>The store's current content as the file would hold it (diagnostics).</summary>
    public static string Dump()
    {
        using var ms = new MemoryStream();
        PrefsFile.Serialize(Volatile.Read(ref values), ms);
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
