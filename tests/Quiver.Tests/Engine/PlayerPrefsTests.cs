/*
 * Runs the static PlayerPrefs store against real files and checks what it keeps, writes, logs and
 * tells the player. Each test gets a host from New(), which supplies the data folder, the store's
 * path, the log and Step() to run frames. Changes go in through the store; results are read back
 * from a reopened store or straight from the JSON on disk. The store, its hooks and the retry
 * delay are static and shared, so a test that changes a hook or the delay puts it back in a
 * finally block.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class PlayerPrefsTests
{
    /// <summary>
    /// Opening null first closes the store, so the second Open has to load its values from the file
    /// and cannot answer from memory. Callers count on changes that were saved, or handed over by a
    /// frame, being on disk by then.
    /// </summary>
    private static void Reopen(string path)
    {
        PlayerPrefs.Open(null);
        PlayerPrefs.Open(path);
    }

    /// <summary>The integer or text stored under a key in the file itself (null when absent).</summary>
    private static object? OnDisk(string path, string key)
    {
        // Goes round the store to the bytes on disk, so a test can tell what was written from what
        // is only in memory. A missing file, or one without a values object, throws and fails the
        // test.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.GetProperty("values").TryGetProperty(key, out var e)) return null;
        return e.TryGetProperty("int", out var i) ? i.GetInt32() : e.GetProperty("text").GetString();
    }

    /// <summary>
    /// The match is case-sensitive, and other engine output is left out, so it cannot upset the
    /// tests that expect no line or exactly one.
    /// </summary>
    private static string[] PrefsLines(Support.TestHost host) =>
        host.Log.Where(l => l.text.Contains("Preferences", StringComparison.Ordinal)).Select(l => l.text).ToArray();

    /// <summary>
    /// Finds set-aside copies by elimination: whatever is left in the data folder once the store,
    /// its lock and temporary files are taken out. A file a test puts there itself would be counted
    /// as a copy.
    /// </summary>
    private static string[] Aside(Support.TestHost host) =>
        Directory.GetFiles(host.DataDir).Where(f => f != host.PrefsPath && f != PlayerPrefs.LockPathFor(host.PrefsPath) && !f.Contains(PrefsFile.TempSuffix)).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 250);
        // The extremes matter here: the smallest integer, quotes, non-ASCII characters and a
        // newline must all come through the JSON unchanged.
        PlayerPrefs.SetInt("debt", int.MinValue);
        PlayerPrefs.SetString("name", "Robin \"Hood\" — 弓 \n");
        // An empty text must stay distinct from a missing key: HasKey answers true below and the
        // default "d" is not used.
        PlayerPrefs.SetString("blank", "");
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        Reopen(host.PrefsPath);

        Assert.Equal(250, PlayerPrefs.GetInt("coins"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("debt"));
        Assert.Equal("Robin \"Hood\" — 弓 \n", PlayerPrefs.GetString("name"));
        Assert.True(PlayerPrefs.HasKey("blank"));
        Assert.Equal("", PlayerPrefs.GetString("blank", "d"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Empty(PrefsLines(host));
    }

    [Theory]
    [InlineData("coins", 5, "d", 250, "d")]       // an integer read as text answers the text default
    [InlineData("name", 5, "d", 5, "Robin")]      // a text read as an integer answers the integer default
    [InlineData("missing", 7, "x", 7, "x")]
    public void Reads_of_the_other_type_or_of_a_missing_key_answer_the_default(string key, int intDefault, string textDefault, int expectInt, string expectText)
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetString("name", "Robin");
        PlayerPrefs.Save();
        // After the reopen the type of each value comes from the file, so the stored kind is
        // tested along with the getters.
        Reopen(host.PrefsPath);
        Assert.Equal(expectInt, PlayerPrefs.GetInt(key, intDefault));
        Assert.Equal(expectText, PlayerPrefs.GetString(key, textDefault));
    }

    [Fact]
    public void Frames_hand_changes_to_the_writer_without_waiting_and_changes_made_meanwhile_are_written_once()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        // Counting from here keeps the writes made during setup out of the totals below.
        int before = PlayerPrefs.WriteCount;

        // The writer is held inside its next write: frames must go on regardless.
        using var held = new ManualResetEventSlim(false);
        using var inside = new ManualResetEventSlim(false);
        // The hook runs in the writer before the file changes: it signals that a write has begun,
        // then blocks until held is set. That is why the file still shows coins as 1 while the
        // frames run.
        PrefsDiskWriter.BeforeWrite = () => { inside.Set(); held.Wait(); };
        try
        {
            PlayerPrefs.SetInt("coins", 2);
            host.Step();
            Assert.True(inside.Wait(TimeSpan.FromSeconds(30)), "the writer never took the change");
            for (int i = 3; i <= 40; i++) { PlayerPrefs.SetInt("coins", i); host.Step(); }
            PlayerPrefs.SetString("name", "Robin");
            host.Step(3);
            Assert.Equal(1, OnDisk(host.PrefsPath, "coins")); // forty frames ran while the disk was "busy"
        }
        finally
        {
            // The hook is cleared first because the host is disposed after the two events, and a
            // late write must not wait on a disposed one. Setting held here frees the writer even
            // when an assertion above has failed.
            PrefsDiskWriter.BeforeWrite = null;
            held.Set();
        }
        // Save returns once the held write (coins 2) and the one after it (coins 40 and the name)
        // are both done, so the file can be checked straight away.
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(40, OnDisk(host.PrefsPath, "coins"));
        Assert.Equal("Robin", OnDisk(host.PrefsPath, "name"));
        // the write under way, then one for everything changed meanwhile
        Assert.Equal(before + 2, PlayerPrefs.WriteCount);

        // Setting the value already held does not count as a change, so neither the frames nor the
        // Save adds a write.
        PlayerPrefs.SetInt("coins", 40); // unchanged value
        host.Step(3);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(before + 2, PlayerPrefs.WriteCount);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        var oldBytes = File.ReadAllBytes(host.PrefsPath);

        // Someone reading the old file while the new one is written still sees the old one, whole.
        using (var reader = new FileStream(host.PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // The open handle keeps showing the old content only if the new file takes its place
            // by a rename. A write in place would show through it, and the 10,000 characters make
            // the two contents differ in length as well.
            PlayerPrefs.SetInt("coins", 2);
            PlayerPrefs.SetString("long", new string('z', 10_000));
            PlayerPrefs.Save();
            var seen = new MemoryStream();
            reader.CopyTo(seen);
            Assert.Equal(oldBytes, seen.ToArray());
        }
        Assert.Equal(2, OnDisk(host.PrefsPath, "coins"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.lock" }, Directory.GetFiles(host.DataDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_backs_off_tells_the_player_once_and_recovers()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 1);
        Assert.True(PlayerPrefs.Save());
        var kept = Path.Combine(host.DataDir, "kept.json");
        // Moving the file away frees its path for a folder, which makes the write fail without any
        // change of permissions.
        File.Move(host.PrefsPath, kept);
        Directory.CreateDirectory(Path.Combine(host.PrefsPath, "inside")); // nothing can be renamed over a folder with files
        Directory.CreateDirectory(host.PrefsPath + ".tmp"); // a stale temporary folder is no obstacle either
        var retry = PrefsDiskWriter.RetryDelay;
        PrefsDiskWriter.RetryDelay = TimeSpan.FromHours(1); // the next try is far off: no retry in any frame below
        try
        {
            int attempts = PlayerPrefs.WriteAttempts;
            PlayerPrefs.SetInt("coins", 2);
            host.Step();
            Assert.False(PlayerPrefs.Save()); // a save waits for the outcome, and says it failed
            // The loop leaves a new unsaved value, 3 to 59, in each frame, yet with the retry an
            // hour away these frames must not start a write. The first frame and the two saves
            // give the upper bound of 3 below.
            for (int i = 3; i < 60; i++) { PlayerPrefs.SetInt("coins", i); host.Step(); }
            Assert.False(PlayerPrefs.Save());
            Assert.InRange(PlayerPrefs.WriteAttempts - attempts, 1, 3); // the first, and one per save at most: not one per frame
            Assert.Equal(1, PlayerPrefs.NoticeCount);
            Assert.Contains(host.PrefsPath, PlayerPrefs.Notice);
            Assert.Single(host.Log, l => l.type == LogType.Error && l.text.Contains("cannot be saved", StringComparison.Ordinal));
        }
        finally { PrefsDiskWriter.RetryDelay = retry; }

        // With the folder gone the write can succeed. 59 is the last value the loop set, held only
        // in memory until now, and recovering brings no second notice.
        Directory.Delete(host.PrefsPath, recursive: true);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(59, OnDisk(host.PrefsPath, "coins"));
        Assert.Equal(1, PlayerPrefs.NoticeCount);
    }

    /// <summary>
    /// The undamaged base of the cases below. They match its text exactly, spaces included, so a
    /// change of layout here could make a Replace find nothing and leave that case with a sound
    /// file.
    /// </summary>
    private const string Sound =
        "{\n  \"version\": 1,\n  \"values\": {\n    \"a\": { \"int\": 1 },\n    \"b\": { \"text\": \"two\" },\n    \"c\": { \"int\": 345 }\n  }\n}\n";

    /// <summary>
    /// Each row holds a label, the file's bytes and the values that should survive, in the form
    /// Readable() returns. Some rows lose nothing, such as the trailing garbage, yet the log line
    /// and the copy are still expected. A key given twice takes its last value (a=9), and a second
    /// values object adds to the first.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged()
    {
        // Twelve characters from the start of "c" take in its name, the brace and the quoted
        // "int", and stop before the colon. So c has no value, and a and b survive.
        var cutInC = Sound.IndexOf("\"c\"", StringComparison.Ordinal) + 12; // inside c's number
        var garbage = new byte[300];
        // The fixed seed gives the same 300 bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "" },
            { "cut inside the last entry", Encoding.UTF8.GetBytes(Sound[..cutInC]), "a=1,b=two" },
            { "cut after the first entry", Encoding.UTF8.GetBytes(Sound[..(Sound.IndexOf("\"b\"", StringComparison.Ordinal) - 2)]), "a=1" },
            { "garbage", garbage, "" },
            { "not an object", Encoding.UTF8.GetBytes("[1,2,3]"), "" },
            { "trailing garbage", Encoding.UTF8.GetBytes(Sound + "}}x"), "a=1,b=two,c=345" },
            { "an entry that is not an object", Encoding.UTF8.GetBytes(Sound.Replace("{ \"text\": \"two\" }", "2")), "a=1,c=345" },
            { "an entry that is null", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "null")), "b=two,c=345" },
            { "an entry that is a list", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "[1, [2]]")), "b=two,c=345" },
            { "an integer that is a fraction", Encoding.UTF8.GetBytes(Sound.Replace("345", "12.5")), "a=1,b=two" },
            { "an integer past 32 bits", Encoding.UTF8.GetBytes(Sound.Replace("345", "3000000000")), "a=1,b=two" },
            { "a text that is a number", Encoding.UTF8.GetBytes(Sound.Replace("\"two\"", "2")), "a=1,c=345" },
            { "an integer in quotes is still read", Encoding.UTF8.GetBytes(Sound.Replace("345", "\"1234\"")), "a=1,b=two,c=1234" },
            { "a byte-order mark before a cut", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Sound[..cutInC])], "a=1,b=two" },
            // one bad entry costs that entry, wherever it stands, and never those after it
            { "bytes that are not text in a value", Bytes(Sound, "\"two\"", [(byte)'"', (byte)'t', 0xFF, (byte)'o', (byte)'"']), "a=1,c=345" },
            { "bytes that are not text in a key", Bytes(Sound, "\"b\"", [(byte)'"', 0xC3, (byte)'"']), "a=1,c=345" },
            { "a lone surrogate in a value", Encoding.UTF8.GetBytes(Sound.Replace("\"two\"", "\"\\ud800\"")), "a=1,c=345" },
            { "a lone surrogate in a key", Encoding.UTF8.GetBytes(Sound.Replace("\"b\"", "\"\\udc00b\"")), "a=1,c=345" },
            { "NaN", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "{ \"int\": NaN }")), "b=two,c=345" },
            { "minus infinity as a whole entry", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "-Infinity")), "b=two,c=345" },
            { "nesting deeper than any reader goes", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "{ \"int\": " + new string('[', 5000) + new string(']', 5000) + " }")), "b=two,c=345" },
            { "an entry with both kinds", Encoding.UTF8.GetBytes(Sound.Replace("{ \"int\": 1 }", "{ \"int\": 1, \"text\": \"1\" }")), "b=two,c=345" },
            { "a key given twice", Encoding.UTF8.GetBytes(Sound.Replace("\"c\": { \"int\": 345 }", "\"c\": { \"int\": 345 },\n    \"a\": { \"int\": 9 }")), "a=9,b=two,c=345" },
            { "a second values object", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"int\":1}},\"values\":{\"b\":{\"text\":\"two\"}}}"), "a=1,b=two" },
        };
    }

    /// <summary>
    /// Splices raw bytes over the first match, because encoding a string cannot yield invalid
    /// UTF-8. In the key case 0xC3 opens a two-byte sequence which the closing quote does not
    /// continue. If the text is not found, the index is -1 and the slice throws.
    /// </summary>
    private static byte[] Bytes(string text, string replace, byte[] with)
    {
        int at = text.IndexOf(replace, StringComparison.Ordinal);
        return [.. Encoding.UTF8.GetBytes(text[..at]), .. with, .. Encoding.UTF8.GetBytes(text[(at + replace.Length)..])];
    }

    /// <summary>
    /// Lists the keys present, for example "a=1,b=two", and skips absent ones. Each key is asked
    /// for a text first: an integer answers the default "\0", which no case stores, and is then
    /// read as an integer.
    /// </summary>
    private static string Readable() =>
        string.Join(",", new[] { "a", "b", "c" }.Where(PlayerPrefs.HasKey)
            .Select(k => k + "=" + (PlayerPrefs.GetString(k, "\0") is var s && s != "\0" ? s : PlayerPrefs.GetInt(k).ToString())));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_what_can_be_read_sets_the_file_aside_and_logs_one_line(string what, byte[] content, string kept)
    {
        using var host = New();
        File.WriteAllBytes(host.PrefsPath, content);
        // Dropping earlier lines means that the single line counted below comes from the Open that
        // follows.
        host.Log.Clear();
        PlayerPrefs.Open(host.PrefsPath);

        Assert.Equal(kept, Readable());
        Assert.Single(PrefsLines(host));
        var aside = Assert.Single(Aside(host));
        // The copy must match byte for byte, since it is what remains of the entries that could
        // not be read.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(host.DataDir, aside)));

        // The game goes on and writes a sound file again.
        Assert.True(PlayerPrefs.Saves);
        // This change makes the store write a fresh file from what it kept. Reopening that file
        // logs nothing more, so the count stays at one.
        PlayerPrefs.SetInt("after", 1);
        host.Step();
        Reopen(host.PrefsPath);
        Assert.Equal(kept, Readable());
        Assert.Equal(1, PlayerPrefs.GetInt("after"));
        Assert.Single(PrefsLines(host));
        _ = what;
    }

    /// <summary>
    /// Tells the store which kind a key should hold. Null leaves a key undeclared, so "other" is
    /// taken as it is stored.
    /// </summary>
    private static PrefKind? Kinds(string key) => key switch { "coins" or "day" => PrefKind.Int, "sound" => PrefKind.Text, _ => null };

    /// <summary>
    /// With no kinds declared, an entry holding both an integer and a text is dropped. Here the
    /// declared kind picks one: "day" gives 3 and its text "5" is ignored.
    /// </summary>
    public static TheoryData<string, string, string> WrongKinds() => new()
    {
        // entry of the file → what the store holds for it afterwards
        { "\"coins\":{\"text\":\"4321\"}", "coins", "absent" },        // read as the default, as ever, but the file is kept
        { "\"sound\":{\"int\":0}", "sound", "absent" },
        { "\"day\":{\"int\":3,\"text\":\"5\"}", "day", "int:3" },       // both kinds: the one the key holds
        { "\"sound\":{\"text\":\"off\",\"int\":1}", "sound", "text:off" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_is_kept_the_file_is_kept_aside_and_the_player_told_once(string entry, string key, string held)
    {
        using var host = New();
        var content = "{\"version\":1,\"values\":{\"other\":{\"int\":7}," + entry + "}}";
        File.WriteAllText(host.PrefsPath, content);
        int notices = PlayerPrefs.NoticeCount;
        PlayerPrefs.Open(host.PrefsPath, Kinds);

        string Held() => !PlayerPrefs.HasKey(key) ? "absent" : PlayerPrefs.GetString(key, "\u0001") is var t && t != "\u0001" ? "text:" + t : "int:" + PlayerPrefs.GetInt(key);
        Assert.Equal(held, Held());
        Assert.Equal(7, PlayerPrefs.GetInt("other"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(host.DataDir, Assert.Single(Aside(host)))));
        Assert.Equal(notices + 1, PlayerPrefs.NoticeCount);
        Assert.Contains("copy of the original", PlayerPrefs.Notice);
        // the next start finds a sound file holding what was kept, and says nothing more
        PlayerPrefs.SetInt("other", 8);
        Assert.True(PlayerPrefs.Save());
        // Closing first makes the next Open read the rewritten file. The mismatch is no longer in
        // it, so no second copy or notice appears.
        PlayerPrefs.Open(null);
        PlayerPrefs.Open(host.PrefsPath, Kinds);
        Assert.Equal(held, Held());
        Assert.Single(Aside(host));
        Assert.Equal(notices + 1, PlayerPrefs.NoticeCount);
    }

    [Fact]
    public void A_missing_file_starts_from_defaults_quietly()
    {
        using var host = New();
        File.Delete(host.PrefsPath);
        var path = Path.Combine(host.DataDir, "new", "prefs.json"); // its folder does not exist yet either
        host.Log.Clear();
        // A first start is not a fault, so the whole log has to stay empty, not just its
        // preference lines.
        PlayerPrefs.Open(path);
        Assert.Equal(3, PlayerPrefs.GetInt("coins", 3));
        Assert.Empty(host.Log);
        PlayerPrefs.SetInt("coins", 4);
        // This save has to create the missing folder as well as the file.
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(4, OnDisk(path, "coins"));
    }
}

/// <summary>A store that cannot be used as it should still lets the game play on, and never overwrites what it could not read.</summary>
public class PlayerPrefsTroubleTests
{
    /// <summary>
    /// Runs Open on another thread, so a hang turns into a failed assertion after 60 seconds and
    /// not a stuck run. An exception from Open comes out of Wait inside an AggregateException.
    /// </summary>
    private static void Open(string path)
    {
        // Opening must answer even when a pipe stands where the file should be.
        var open = Task.Run(() => PlayerPrefs.Open(path));
        Assert.True(open.Wait(TimeSpan.FromSeconds(60)), "opening the store hung");
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_part_of_a_sound_file()
    {
        using var host = New();
        File.WriteAllBytes(host.PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coins\":{\"int\":1234},\"sound\":{\"text\":\"off\"}}}")]);
        host.Log.Clear();
        PlayerPrefs.Open(host.PrefsPath);
        Assert.Equal((1234, "off"), (PlayerPrefs.GetInt("coins"), PlayerPrefs.GetString("sound")));
        Assert.Empty(host.Log);
        // One match besides the lock shows that no copy was set aside: the mark alone is not
        // damage.
        Assert.Single(Directory.GetFiles(host.DataDir, "prefs.json*"), f => !f.EndsWith(".lock", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_line_of_a_damaged_file_names_the_values_that_could_not_be_read()
    {
        using var host = New();
        // Three entries fail, each for its own reason: a bare number, a fraction and a null. The
        // line must name them in file order, while coins is readable and stays out of the count.
        File.WriteAllText(host.PrefsPath, "{\"values\":{\"ARROW\":2,\"coins\":{\"int\":1234},\"Stage1Level\":{\"int\":12.5},\"x\":null}}");
        host.Log.Clear();
        PlayerPrefs.Open(host.PrefsPath);
        Assert.Equal(1234, PlayerPrefs.GetInt("coins"));
        var line = Assert.Single(host.Log).text;
        Assert.Contains("3 values could not be read (ARROW, Stage1Level, x)", line);
    }

    /// <summary>
    /// Each row carries an action and not a path, because the host and its folder exist only once
    /// the test runs.
    /// </summary>
    public static TheoryData<string, Action<string>> Unusable() => new()
    {
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a named pipe", MakeFifo },
    };

    /// <summary>
    /// Needs a system with the mkfifo command. Checking the exit code makes a pipe that was not
    /// created fail here, and not as a misleading result later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Something_other_than_a_file_in_place_of_the_store_is_refused_at_once_and_left_alone(string what, Action<string> make)
    {
        using var host = New();
        File.Delete(host.PrefsPath);
        PlayerPrefs.Open(null);
        make(host.PrefsPath);
        Open(host.PrefsPath);

        Assert.False(PlayerPrefs.Saves, what);
        Assert.Equal(1, PlayerPrefs.NoticeCount);
        Assert.Contains("cannot be saved", PlayerPrefs.Notice);
        Assert.Contains(host.PrefsPath, PlayerPrefs.Notice);
        // Play goes on in memory; nothing is written over it.
        PlayerPrefs.SetInt("coins", 50);
        host.Step();
        Assert.False(PlayerPrefs.Save());
        Assert.Equal(50, PlayerPrefs.GetInt("coins"));
        // File.Exists is false for a folder, so the length matters only for the pipe, which holds
        // no file data, or for a regular file that has taken its place.
        Assert.False(File.Exists(host.PrefsPath) && new FileInfo(host.PrefsPath).Length > 0, "something was written over it");
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_not_replaced_and_the_player_is_told()
    {
        using var host = New();
        var content = "{\"values\":{\"coins\":{\"int\":1234},\"Stage1Level\":{\"int\":7},\"ARROW\":2}}";
        File.WriteAllText(host.PrefsPath, content);
        PlayerPrefs.Open(null);
        // Makes setting the file aside fail without relying on folder permissions, which a
        // privileged account can bypass.
        PlayerPrefs.BeforeSetAside = _ => throw new UnauthorizedAccessException("read-only folder");
        try { Open(host.PrefsPath); }
        finally { PlayerPrefs.BeforeSetAside = null; }

        // The readable values are still served, but with no copy made a save would destroy the
        // unread ARROW entry. The store therefore refuses to write, and the file must end up
        // unchanged.
        Assert.Equal((1234, 7), (PlayerPrefs.GetInt("coins"), PlayerPrefs.GetInt("Stage1Level")));
        Assert.False(PlayerPrefs.Saves);
        Assert.Contains(host.PrefsPath, PlayerPrefs.Notice);
        PlayerPrefs.SetInt("coins", 50);
        host.Step();
        PlayerPrefs.Save();
        Assert.Equal(content, File.ReadAllText(host.PrefsPath));
    }

    [Fact]
    public void A_second_copy_on_the_same_store_reads_it_but_never_writes_and_says_so()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 1234);
        Assert.True(PlayerPrefs.Save());
        var before = File.ReadAllBytes(host.PrefsPath);
        // Gives up this store's own lock; while it was held, the exclusive open below would throw.
        PlayerPrefs.Open(null);
        // The lock the running copy holds (taken the same way, so this process stands in for it).
        using (new FileStream(PlayerPrefs.LockPathFor(host.PrefsPath), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Open(host.PrefsPath);
            Assert.Equal(1234, PlayerPrefs.GetInt("coins"));
            Assert.False(PlayerPrefs.Saves);
            Assert.Contains("Another copy", PlayerPrefs.Notice);
            Assert.Contains(host.DataDir, PlayerPrefs.Notice);
            PlayerPrefs.SetInt("coins", 1);
            host.Step();
            PlayerPrefs.Save();
            // Closing while the lock is still taken ends this store with its change to coins
            // unwritten, so the bytes compared below must be the old ones.
            PlayerPrefs.Open(null);
        }
        Assert.Equal(before, File.ReadAllBytes(host.PrefsPath));

        // Once the other copy has gone, the store is this one's again.
        Open(host.PrefsPath);
        Assert.True(PlayerPrefs.Saves);
    }
}
