/*
 * Starts the game as a separate process and judges it from outside, by its exit code, its terminal
 * output and the files it leaves behind. Each test works in a temporary folder of its own and
 * deletes it at the end. Runs that need nothing from the test midway go through Game.Run. The
 * others go through Game.Start and then Game.WaitForPicture, which must return before the test
 * sends a signal, changes files or starts a second copy. Log is the shared way to read what a run
 * wrote to quiver.log.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quiver.Tests.EndToEnd;

/// <summary>
/// The real build, faults and all: every fault leaves its trace in the log (the release log switch
/// notwithstanding) and on the terminal, a fatal stop leaves a crash report, no failure exits 0, and the
/// ways a desktop ends a program (signals, a full disk, a second copy) lose nothing and write nothing
/// they should not.
/// </summary>
public partial class DesktopWindowTests
{
    /// <summary>
    /// A log that was never made reads as empty text, so the assertion on its content fails with
    /// its own message, not with a missing file exception.
    /// </summary>
    private static string Log(string data) => File.Exists(Path.Combine(data, "quiver.log")) ? File.ReadAllText(Path.Combine(data, "quiver.log")) : "";

    [SkippableFact]
    public void A_fault_in_every_frame_is_logged_with_its_stack_once_then_counted_and_the_run_fails()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-fault-");
        // The folder is deleted whether the assertions pass or not. An IOException from the
        // deletion is swallowed so that it can't replace the test's own result.
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // past the frame the fault starts in, and a second or more of repeats after it
            var shot = Path.Combine(dir.FullName, "late.png");
            var run = Game.Run(data, "--scene", "Sandbox", "--planted-fault", "frame", "--screenshot", shot, "--at-frame", "150", "--quit-after", "4");
            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}");
            var log = Log(data);
            // The pattern's \\n is a backslash and the letter n, not a line break: the log keeps
            // the exception and its stack on one line. The frame number is left open, so a second
            // full entry from another frame would raise the count to 2 and fail.
            var full = Regex.Matches(log, @"\[Exception\] System\.InvalidOperationException: planted fault in frame \d+\\n   at .*PlantedFault");
            Assert.True(full.Count == 1, $"{full.Count} full entries of the fault\n{log}");
            var counts = Regex.Matches(log, @"The same exception again, (\d+) more times? \((\d+) in all\)");
            Assert.True(counts.Count >= 1, "the repeats were not counted\n" + log);
            // Group 2 is the running total and the last match holds the latest one, so group 1,
            // the repeats of a single entry, is not what counts. The bound works out at 90: a last
            // entry ending in "(95 in all)" passes, "(60 in all)" fails.
            Assert.True(int.Parse(counts[^1].Groups[2].Value) >= 120 - 30, "fewer repeats counted than frames failed\n" + log);
            // Split also returns the empty piece after a final line break, so a log that ends in
            // one may hold at most 38 lines.
            Assert.True(log.Split('\n').Length < 40, "the repeats flood the log\n" + log);
            Assert.Contains("quiver: exception: System.InvalidOperationException: planted fault", run.Output);
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    /// <summary>
    /// The second value of each case is the text the report must give after "What happened: ", so
    /// the two kinds of stop have to be told apart there.
    /// </summary>
    [SkippableTheory]
    [InlineData("loop", "the frame loop stopped")]
    [InlineData("thread", "an error no code caught")]
    public void A_fatal_stop_leaves_a_crash_report_beside_the_log_named_on_the_terminal(string fault, string what)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-fault-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var run = Game.Run(data, "--scene", "Sandbox", "--planted-fault", fault, "--quit-after", "30");
            Assert.True(run.ExitCode != 0, run.Output);
            // The path is taken up to the first white space. The temporary folder's path must
            // therefore have no space in it, or the name is cut short and the folder check below
            // fails.
            var named = Regex.Match(run.Output, @"quiver: crash report: (\S+)");
            Assert.True(named.Success, "no crash report named\n" + run.Output);
            var report = named.Groups[1].Value;
            Assert.Equal(data, Path.GetDirectoryName(report));
            var text = File.ReadAllText(report);
            Assert.Matches(@"Version: \d+\.\d+", text);
            Assert.Matches(@"OpenGL renderer: \S+", text);
            Assert.Contains("What happened: " + what, text);
            Assert.Contains("System.InvalidOperationException: planted fault", text);
            // The startup line must come directly after the heading, so this holds only while the
            // whole log is short enough to fit in the report's excerpt.
            Assert.Matches(@"Last lines of the log \(\d+\):\n\[Log\] Quiver .* starting", text);
            Assert.Contains("planted fault", Log(data));
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_a_message()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-fault-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var file = Path.Combine(dir.FullName, "a-file");
            File.WriteAllText(file, "");
            var shot = Path.Combine(file, "shot.png"); // a folder that is a file: nothing can be written there
            var run = Game.Run(data, "--scene", "Sandbox", "--screenshot", shot, "--at-frame", "20", "--quit-after-shots", "--quit-after", "60");
            // Code 3 is particular to this failure: a run with failing frames and a quit whose
            // save fails are both expected to give 1.
            Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}\n{run.Output}");
            Assert.Contains($"could not be saved, the first to {shot}", run.Output);
            Assert.Contains($"[Error] Screenshot could not be written to {shot}", Log(data));
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    /// <summary>
    /// The same short name serves twice, as the option to kill ("-TERM") and in the expected log
    /// line ("SIGTERM").
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_quits_like_closing_the_window_and_the_last_save_is_made(string signal)
    {
        RequireDisplay();
        // Skipping ends the test by an exception, so it is done before the folder is made; nothing
        // outside the try would delete it.
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill");
        var dir = Directory.CreateTempSubdirectory("quiver-signal-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var running = Path.Combine(dir.FullName, "running.png");
            var game = Game.Start(data, "--scene", "Sandbox", "--screenshot", running, "--at-frame", "20", "--quit-after", "280");
            // A signal that came before the game handles it would end the process by the system's
            // default action, with no save.
            Game.WaitForPicture(game, running); // the loop is running
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
            var (code, output) = Game.Finish(game);
            Assert.True(code == 0, $"exit {code}\n{output}");
            // the window's place is written only as the game quits: it is on disk, so the quit ran whole
            var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
            Assert.Contains("\"WindowWidth\"", prefs);
            // Ties the quit to the signal: a run that ended by its --quit-after limit would not
            // log this line.
            Assert.Contains($"Quitting: SIG{signal} received", Log(data));
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_quit_whose_last_save_fails_says_so_and_exits_1()
    {
        RequireDisplay();
        Skip.If(OperatingSystem.IsWindows(), "the quit is asked for with a signal");
        var dir = Directory.CreateTempSubdirectory("quiver-save-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var running = Path.Combine(dir.FullName, "running.png");
            var game = Game.Start(data, "--scene", "Sandbox", "--screenshot", running, "--at-frame", "20", "--quit-after", "280");
            Game.WaitForPicture(game, running);
            // nothing can be renamed over a folder that holds a file: the save at the quit cannot be written
            var prefs = Path.Combine(data, "prefs.json");
            // The file has to go first, since a folder can't be created at a path where a file
            // exists. It is done only once the game is running, so startup is not disturbed.
            File.Delete(prefs);
            Directory.CreateDirectory(Path.Combine(prefs, "inside"));
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
            var (code, output) = Game.Finish(game);
            Assert.True(code == 1, $"exit {code}\n{output}");
            Assert.Contains($"quiver: progress could not be saved to {prefs}", output);
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_full_disk_under_the_log_does_not_crash_the_quit()
    {
        RequireDisplay();
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        var dir = Directory.CreateTempSubdirectory("quiver-full-");
        try
        {
            // Made here and not left to the game, because the link needs an existing folder to
            // stand in.
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            File.CreateSymbolicLink(Path.Combine(data, "quiver.log"), "/dev/full"); // every write: no space left
            var run = Game.Run(data, "--scene", "Sandbox", "--quit-after", "2");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
            // Checked on the terminal only. Don't call Log here: reading /dev/full yields zero
            // bytes without end, so the read would never finish normally.
            Assert.Contains($"cannot write the log {Path.Combine(data, "quiver.log")}", run.Output);
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_folder_writes_nothing_there()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-second-");
        try
        {
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var running = Path.Combine(dir.FullName, "running.png");
            var first = Game.Start(data, "--scene", "Sandbox", "--screenshot", running, "--at-frame", "20", "--quit-after", "280");
            Game.WaitForPicture(first, running);
            // The first copy is still running during both listings, so files with these three
            // endings are left out of the comparison; the log is checked by its startup lines
            // instead. GetFiles looks at the top level only, so subfolders are not compared.
            var files = Directory.GetFiles(data).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".jsonl", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal))
                .ToDictionary(f => f, File.ReadAllBytes);
            var second = Game.Run(data, "--scene", "Sandbox", "--consent", "not-required", "--quit-after", "2");
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}");
            Assert.Contains("Another copy of Quiver is using the save data", second.Output);
            // the first copy's log and files are as it left them: no line of the second, no file rewritten or added
            Assert.Single(Regex.Matches(Log(data), @"\[Log\] Quiver \S+ starting"));
            var now = Directory.GetFiles(data).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".jsonl", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal)).ToList();
            // Compares the sorted paths, which catches a file added or removed, and does so before
            // the loop reads each remembered file again.
            Assert.Equal(files.Keys.Order(), now.Order());
            foreach (var (f, bytes) in files) Assert.True(bytes.SequenceEqual(File.ReadAllBytes(f)), Path.GetFileName(f) + " was rewritten");
            // The first copy has done its part and is not asked to quit. Waiting for its exit
            // keeps it from still using the folder when the deletion starts.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        finally { try { dir.Delete(true); } catch (IOException) { } }
    }
}
