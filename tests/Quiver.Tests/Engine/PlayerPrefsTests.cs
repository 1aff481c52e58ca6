using System.Text;
using System.Text.Json;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class PlayerPrefsTests
{
    private static void Reopen(string path)
    {
        PlayerPrefs.Open(null);
        PlayerPrefs.Open(path);
    }

    /// <summary>The integer or text stored under a key in the file itself (null when absent).</summary>
    private static object? OnDisk(string path, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.GetProperty("values").TryGetProperty(key, out var e)) return null;
        return e.TryGetProperty("int", out var i) ? i.GetInt32() : e.GetProperty("text").GetString();
    }

    private static string[] PrefsLines(Support.TestHost host) =>
        host.Log.Where(l => l.text.Contains("Preferences", StringComparison.Ordinal)).Select(l => l.text).ToArray();

    private static string[] Aside(Support.TestHost host) =>
        Directory.GetFiles(host.DataDir).Where(f => f != host.PrefsPath).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetInt("debt", int.MinValue);
        PlayerPrefs.SetString("name", "Robin \"Hood\" — 弓 \n");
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
        Reopen(host.PrefsPath);
        Assert.Equal(expectInt, PlayerPrefs.GetInt(key, intDefault));
        Assert.Equal(expectText, PlayerPrefs.GetString(key, textDefault));
    }

    [Fact]
    public void A_change_is_on_disk_by_the_end_of_its_frame_in_one_write()
    {
        using var host = New();
        Spawn("Writer", out var writer);
        int round = 0;
        writer.onUpdate = _ =>
        {
            if (round++ != 1) return;
            for (int i = 0; i < 20; i++) PlayerPrefs.SetInt("coins", i); // many changes in one frame
            PlayerPrefs.SetString("name", "Robin");
        };
        host.Step();
        int before = PlayerPrefs.WriteCount;
        host.Step();
        Assert.Equal(before + 1, PlayerPrefs.WriteCount);
        Assert.Equal(19, OnDisk(host.PrefsPath, "coins"));
        Assert.Equal("Robin", OnDisk(host.PrefsPath, "name"));

        host.Step(3);
        PlayerPrefs.SetInt("coins", 19); // unchanged value
        host.Step();
        Assert.Equal(before + 1, PlayerPrefs.WriteCount);

        PlayerPrefs.DeleteKey("name");
        host.Step();
        Assert.Null(OnDisk(host.PrefsPath, "name"));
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
            PlayerPrefs.SetInt("coins", 2);
            PlayerPrefs.SetString("long", new string('z', 10_000));
            PlayerPrefs.Save();
            var seen = new MemoryStream();
            reader.CopyTo(seen);
            Assert.Equal(oldBytes, seen.ToArray());
        }
        Assert.Equal(2, OnDisk(host.PrefsPath, "coins"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(host.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_and_is_tried_again()
    {
        using var host = New();
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        Directory.CreateDirectory(host.PrefsPath + ".tmp"); // the temporary file cannot be created
        int writes = PlayerPrefs.WriteCount;
        PlayerPrefs.SetInt("coins", 2);
        host.Step(10);
        Assert.Equal(writes, PlayerPrefs.WriteCount);
        Assert.Equal(1, OnDisk(host.PrefsPath, "coins"));
        // Retried every frame, but the log says so once, not ten times.
        Assert.Single(host.Log, l => l.type == LogType.Warning && l.text.Contains("Preferences could not be written"));

        Directory.Delete(host.PrefsPath + ".tmp");
        host.Step();
        Assert.Equal(2, OnDisk(host.PrefsPath, "coins"));
    }

    private const string Sound =
        "{\n  \"version\": 1,\n  \"values\": {\n    \"a\": { \"int\": 1 },\n    \"b\": { \"text\": \"two\" },\n    \"c\": { \"int\": 345 }\n  }\n}\n";

    public static TheoryData<string, byte[], string> Damaged()
    {
        var cutInC = Sound.IndexOf("\"c\"", StringComparison.Ordinal) + 12; // inside c's number
        var garbage = new byte[300];
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "" },
            { "cut inside the last entry", Encoding.UTF8.GetBytes(Sound[..cutInC]), "a=1,b=two" },
            { "cut after the first entry", Encoding.UTF8.GetBytes(Sound[..(Sound.IndexOf("\"b\"", StringComparison.Ordinal) - 2)]), "a=1" },
            { "garbage", garbage, "" },
            { "not an object", Encoding.UTF8.GetBytes("[1,2,3]"), "" },
            { "trailing garbage", Encoding.UTF8.GetBytes(Sound + "}}x"), "a=1,b=two,c=345" },
        };
    }

    private static string Readable() =>
        string.Join(",", new[] { "a", "b", "c" }.Where(PlayerPrefs.HasKey)
            .Select(k => k + "=" + (PlayerPrefs.GetString(k, "\0") is var s && s != "\0" ? s : PlayerPrefs.GetInt(k).ToString())));

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_what_can_be_read_sets_the_file_aside_and_logs_one_line(string what, byte[] content, string kept)
    {
        using var host = New();
        File.WriteAllBytes(host.PrefsPath, content);
        host.Log.Clear();
        PlayerPrefs.Open(host.PrefsPath);

        Assert.Equal(kept, Readable());
        Assert.Single(PrefsLines(host));
        var aside = Assert.Single(Aside(host));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(host.DataDir, aside)));

        // The game goes on, and the next frame writes a sound file again.
        PlayerPrefs.SetInt("after", 1);
        host.Step();
        Reopen(host.PrefsPath);
        Assert.Equal(kept, Readable());
        Assert.Equal(1, PlayerPrefs.GetInt("after"));
        Assert.Single(PrefsLines(host));
        _ = what;
    }

    [Fact]
    public void A_missing_file_starts_from_defaults_quietly()
    {
        using var host = New();
        File.Delete(host.PrefsPath);
        var path = Path.Combine(host.DataDir, "new", "prefs.json"); // its folder does not exist yet either
        host.Log.Clear();
        PlayerPrefs.Open(path);
        Assert.Equal(3, PlayerPrefs.GetInt("coins", 3));
        Assert.Empty(host.Log);
        PlayerPrefs.SetInt("coins", 4);
        host.Step();
        Assert.Equal(4, OnDisk(path, "coins"));
    }
}
