/*
 * Times scoring hits against a store loaded from a large generated save file. Run writes the file
 * into a temporary directory, opens it before the game starts, ticks Scene1 until it is in play,
 * and strikes the first active scoring ring it finds. Each hit frame is timed apart from the 30
 * frames after it, and a final save is timed alone. The directory is deleted in the finally block,
 * also when no ring turns up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quiver.Engine;
using Quiver.Data;
using Quiver.Play;
using Debug = Quiver.Engine.Debug;

namespace Quiver.Bench;

/// <summary>
/// `-- prefshit [MB] [HITS]`: the frame time of a scoring hit in a stage while the save file is large.
/// A hit credits coins, so its frame changes the store; this times that frame and the frames after it
/// (wall clock, headless, no drawing), with a save file of MB megabytes (filler entries of the size of
/// real ones).
/// </summary>
internal static class PrefsHitBench
{
    public static void Run(string[] args)
    {
        // args[0] is the mode word, so the size comes from args[1] and the hits from args[2].
        int megabytes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        int hits = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        var dir = Directory.CreateTempSubdirectory("quiver-bench-prefs-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            // The long factor keeps the product from overflowing an int at 2048 MB and above. The
            // next line prints decimal megabytes, so 50 shows as about 52.4.
            WriteLargeFile(path, megabytes * 1024L * 1024);
            Console.WriteLine($"prefs.json: {new FileInfo(path).Length / 1e6:F1} MB");

            World.Reset();
            GameStatics.Reset();
            var open = Stopwatch.StartNew();
            PlayerPrefs.Open(path);
            Console.WriteLine($"open: {open.Elapsed.TotalMilliseconds:F0} ms");
            Debug.logEnabled = false;
            GameApp.Start(new GameOptions { StartScene = "Scene1", Level = 1, Seed = 7, DataDir = dir.FullName });
            for (int i = 0; i < 3000 && SceneManager.GetActiveScene().name != "Scene1"; i++) GameApp.Tick(1f / 60f);
            GameManger.Instance.Panel("GamePanel");
            for (int i = 0; i < 120; i++) GameApp.Tick(1f / 60f);
            // Saves what the start-up changed, so that it is not left for the first timed hit.
            PlayerPrefs.Save();

            ArcheryColorScore? ring = null;
            foreach (var go in World.Current.Objects)
                if (!go.IsDestroyed && go.activeInHierarchy && go.GetComponent<ArcheryColorScore>() is { } r) { ring = r; break; }
            if (ring == null) { Console.WriteLine("no scoring ring in the stage"); return; }

            var hitFrames = new List<double>();
            var afterFrames = new List<double>();
            for (int h = 0; h < hits; h++)
            {
                // The span covers both the damage call and the tick after it, so work the hit
                // defers to its own frame is counted.
                long t0 = Stopwatch.GetTimestamp();
                ring.ApplyDamage();
                GameApp.Tick(1f / 60f);
                hitFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                for (int i = 0; i < 30; i++)
                {
                    long t1 = Stopwatch.GetTimestamp();
                    GameApp.Tick(1f / 60f);
                    afterFrames.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                }
            }
            var quit = Stopwatch.StartNew();
            PlayerPrefs.Save();
            double saveMs = quit.Elapsed.TotalMilliseconds;
            // Read before the store is reopened without a file on the next line.
            int coins = PlayerPrefs.GetInt("coins");
            PlayerPrefs.Open(null);
            Console.WriteLine($"hit frame over {hits} hits: median {Median(hitFrames):F3} ms, max {hitFrames.Max():F3} ms");
            Console.WriteLine($"the 30 frames after each hit: median {Median(afterFrames):F3} ms, max {afterFrames.Max():F3} ms");
            Console.WriteLine($"save at quit: {saveMs:F0} ms; coins then {coins}");
        }
        finally
        {
            // A directory that cannot be removed because of an I/O error does not spoil a finished
            // run; other exceptions still surface.
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> v)
    {
        // Takes the upper middle for an even count: of 1, 2, 3, 4 it returns s[2], which is 3. An
        // empty list gives 0.
        var s = v.Order().ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    /// <summary>A save file in the game's own format, grown to the size asked with many ordinary entries.</summary>
    private static void WriteLargeFile(string path, long bytes)
    {
        using var fs = File.Create(path);
        // Disposed before the stream, in reverse order of declaration, so the last buffered
        // entries still reach the file.
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("values");
        w.WriteStartObject("coins"); w.WriteNumber("int", 1234); w.WriteEndObject();
        // Adds the bytes still in the writer to those in the stream, so the size is right between
        // flushes. The file ends up over the target by at most about one entry and the closing
        // braces.
        for (int i = 0; fs.Length + w.BytesPending < bytes; i++)
        {
            w.WriteStartObject("note" + i.ToString("D7", CultureInfo.InvariantCulture));
            w.WriteString("text", "an ordinary stored text of about the length of a real one " + i);
            w.WriteEndObject();
            // Flushes at entries 0, 1024, 2048 and so on, which keeps the writer's memory buffer
            // from growing to the size of the file.
            if ((i & 1023) == 0) w.Flush();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
