/*
 * Starts writer processes, kills them at random moments and checks the preference file each one
 * leaves behind. The test runs several lanes in parallel, each with its own folder, and within a
 * lane one writer after another works on the same file. A writer reports "writing" once and "saved
 * N" after a completed save; Lane() compares the highest N it has read with the round found on
 * disk. Lanes collect faults in a Tally and do not throw, so the test can report them all together
 * at the end.
 */
using System.Diagnostics;
using Quiver.Engine;
using Xunit.Abstractions;

namespace Quiver.Tests.Engine;

/// <summary>
/// A process killed at random moments while it plays and saves leaves a preference file that reads whole
/// and holds at least everything whose save had completed.
/// </summary>
public class PrefsKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4, KillsPerLane = 50;

    /// <summary>The writer is built next to the tests: tests/Quiver.PrefsWriter/bin/{configuration}/{framework}/.</summary>
    private static string WriterDll()
    {
        // Walks up from {tests}/{project}/bin/{configuration}/{framework}: the last two names are
        // reused for the writer, and four parents up is the tests folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = dir.Name, configuration = dir.Parent!.Name;
        var testsDir = dir.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(testsDir, "Quiver.PrefsWriter", "bin", configuration, framework, "Quiver.PrefsWriter.dll");
        Assert.True(File.Exists(dll), "The preference writer was not built: " + dll);
        return dll;
    }

    private static Process StartWriter(string dll, string prefsPath)
    {
        // The dotnet command line sets DOTNET_HOST_PATH, so the writer runs on the same host as
        // the tests; otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(prefsPath);
        return Process.Start(psi)!;
    }

    private sealed record Tally(int Kills, int Unreadable, int LostSaves, List<string> Faults);

    /// <summary>Kills one writer after another on one file and checks the file after each kill.</summary>
    private static Tally Lane(string dll, string dir, int seed)
    {
        var path = Path.Combine(dir, "prefs.json");
        var rng = new Random(seed);
        // lastSaved is the highest round reported as saved and lastSeen the highest found on disk.
        // Both live across kills because the file does too.
        int kills = 0, unreadable = 0, lost = 0, lastSaved = 0, lastSeen = 0;
        var faults = new List<string>();
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            int savedThisRun = 0;
            using (var p = StartWriter(dll, path))
            {
                // A writer that never gets going is killed after a while, which ends the read below.
                using var watchdog = new Timer(_ => { try { p.Kill(); } catch (InvalidOperationException) { } }, null, 60_000, Timeout.Infinite);
                var started = p.StandardOutput.ReadLine();
                // Leaving the loop early also keeps the kill count below the total that the test
                // requires.
                if (started != "writing") { faults.Add("the writer did not start: " + p.StandardError.ReadToEnd()); break; }
                // The kill waits for a number of completed saves (none to a few: the event itself, however
                // slow the machine), then for a random moment after it, which lands before, during or
                // between later writes.
                int savesToWait = rng.Next(0, 4), savesSeen = 0;
                using var saved = new SemaphoreSlim(0);
                var reader = Task.Run(() =>
                {
                    for (string? l; (l = p.StandardOutput.ReadLine()) != null;)
                        if (l.StartsWith("saved ", StringComparison.Ordinal))
                        {
                            Volatile.Write(ref savedThisRun, int.Parse(l[6..]));
                            saved.Release();
                        }
                    // With these extra releases the wait below cannot hang when the writer ends
                    // before its expected saves.
                    saved.Release(1000); // the writer is gone: nothing more to wait for
                });
                while (savesSeen < savesToWait) { saved.Wait(); savesSeen++; }
                Thread.Sleep(rng.Next(0, 30));
                p.Kill();
                p.WaitForExit();
                reader.Wait(); // every line the writer printed before it died
                kills++;
            }
            lastSaved = Math.Max(lastSaved, Volatile.Read(ref savedThisRun));

            var result = PrefsFile.Read(path, out var data, out var why);
            if (result == SafeFile.ReadResult.Missing)
            {
                // A missing file is acceptable only while no save has been reported.
                if (lastSaved > 0) { lost++; faults.Add($"kill {kill}: file missing after save {lastSaved}"); }
                continue;
            }
            var parsed = result == SafeFile.ReadResult.Read ? PrefsFile.Parse(data) : null;
            int n = parsed != null && parsed.values.TryGetValue("n", out var nv) ? nv.i : -1;
            // All values derive from n, so a mix of two rounds shows up. For n = 7, twice is 14,
            // the label ends in seven x's and k00 to k39 are 7. The soundness and n > 0 checks
            // come first, so the lookups run only on a file that parsed.
            bool whole = parsed is { sound: true } && n > 0 &&
                         parsed.values["twice"].i == 2 * n &&
                         parsed.values["label"].s == "round " + n + " " + new string('x', n % 300) &&
                         Enumerable.Range(0, 40).All(k => parsed.values[$"k{k:00}"].i == n);
            if (!whole) { unreadable++; faults.Add($"kill {kill}: the file does not read whole ({why ?? parsed?.broken ?? "values inconsistent"})"); continue; }
            // A round above lastSaved is fine, as a write can land before its line is printed.
            // With 12 saved, 13 passes and 11 is a loss.
            if (n < lastSaved || n < lastSeen) { lost++; faults.Add($"kill {kill}: round {n} on disk, {lastSaved} saved, {lastSeen} seen before"); }
            lastSeen = Math.Max(lastSeen, n);
        }
        // A copy set aside by a restarted writer would turn up here, showing that it had met a
        // damaged file.
        var left = Directory.GetFiles(dir).Select(Path.GetFileName)
            .Where(f => f != "prefs.json" && f != "prefs.json.lock" && !f!.StartsWith("prefs.json" + PrefsFile.TempSuffix, StringComparison.Ordinal)).ToList();
        if (left.Count > 0) faults.Add("unexpected files: " + string.Join(", ", left));
        // The last kill may leave one temporary file; more than one means that later runs do not
        // clear them.
        if (Directory.GetFiles(dir, "prefs.json" + PrefsFile.TempSuffix + "*").Length > 1)
            faults.Add("temporary files of killed runs pile up");
        // Without this check a lane that found no file after each kill could pass having tested
        // nothing.
        if (lastSeen == 0) faults.Add("no round ever reached the disk");
        return new Tally(kills, unreadable, lost, faults);
    }

    [Fact]
    public async Task Killing_a_process_that_plays_and_saves_never_leaves_a_broken_file_or_loses_a_completed_save()
    {
        PlayerPrefs.Open(null);
        var dll = WriterDll();
        var root = Directory.CreateTempSubdirectory("quiver-kill-");
        try
        {
            var lanes = Enumerable.Range(0, Lanes).Select(i =>
            {
                var dir = Directory.CreateDirectory(Path.Combine(root.FullName, "lane" + i)).FullName;
                // A lane blocks for its whole run, so it asks for a thread of its own and leaves
                // the pool to the reader tasks. Each lane's seed differs, which varies the kill
                // moments.
                return Task.Factory.StartNew(() => Lane(dll, dir, 20261224 + i), TaskCreationOptions.LongRunning);
            }).ToArray();
            var tallies = await Task.WhenAll(lanes);
            int kills = tallies.Sum(t => t.Kills), unreadable = tallies.Sum(t => t.Unreadable), lost = tallies.Sum(t => t.LostSaves);
            output.WriteLine($"kills: {kills}, unreadable files: {unreadable}, lost completed saves: {lost}");
            Assert.Empty(tallies.SelectMany(t => t.Faults));
            // Checked after the faults, so that a lane that stopped early shows its reason first.
            Assert.Equal(Lanes * KillsPerLane, kills);
        }
        finally
        {
            try { root.Delete(true); } catch (IOException) { }
        }
    }
}
