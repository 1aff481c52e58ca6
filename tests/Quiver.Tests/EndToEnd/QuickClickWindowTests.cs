/*
 * Plays the first seconds of a level from outside the game's process, using screenshots both as
 * evidence and as the signal that the next input may be sent. The test starts the game, waits for
 * the start card's picture, finds the green button in it by colour and clicks there, then waits
 * for the play picture before tapping Escape. That order matters, because a key or click sent
 * before its panel is up would prove nothing. The Game helpers share one table from process to
 * collected output, filled by Launch and read back for failure messages and for Finish's result.
 */
using System.Diagnostics;

namespace Quiver.Tests.EndToEnd;

/// <summary>A click and a key pressed and let go between two frames, made on the real window through the X server.</summary>
public partial class DesktopWindowTests
{
    [SkippableFact]
    public void A_quick_click_on_START_starts_the_level_and_a_quick_Escape_pauses_it()
    {
        RequireDisplay();
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The click is made through X11; this display is Wayland only.");
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            string start = Path.Combine(dir.FullName, "start.png"), play = Path.Combine(dir.FullName, "play.png"),
                pause = Path.Combine(dir.FullName, "pause.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            // No bot: the only thing that can take the start card away is the click.
            using var game = Game.Start(data, "--scene", "Scene1", "--level", "1", "--seed", "5", "--consent", "not-required",
                "--screenshot-on", "StartPanel", start, "--screenshot-on", "GamePanel", play, "--screenshot-on", "PausePanel", pause,
                "--quit-after-shots", "--quit-after", LevelSeconds);

            var (sx, sy) = StartButton(Game.WaitForPicture(game, start));
            // The button's place is measured in picture pixels and passed on unchanged as the
            // click's position, so this relies on the screenshot and the window having the same
            // size.
            Assert.True(FakePointer.QuickClick(game.Id, sx, sy), "the click could not be made: no XTest extension, or no window of the game");

            var playing = Measure(Game.WaitForPicture(game, play, "the level did not start: the click was lost"));
            Assert.True(playing.CardWhite < 0.05 && playing.ScoreBoxDark > 0.5, $"the start card is still up: {playing}");

            Assert.True(FakePointer.QuickKey("Escape"), "the key could not be tapped");
            var run = Game.Finish(game);
            // The exit code alone would not show that Escape arrived, so the picture tied to
            // PausePanel must exist too. Finish has already waited for the exit, so the file is no
            // longer being written when it is read below.
            Assert.True(run.ExitCode == 0 && File.Exists(pause), $"the level was not paused: the Escape was lost (exit {run.ExitCode})\n{run.Output}");
            Assert.True(Measure(Png.Read(File.ReadAllBytes(pause))).CardWhite > 0.45, "no pause card");
        }
        finally
        {
            // A failed delete is swallowed so that cleaning up cannot replace the test's own
            // result.
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>The middle of the green START button low on a start card (where a click is made).</summary>
    private static (int x, int y) StartButton(Png card)
    {
        long sx = 0, sy = 0, n = 0;
        for (int y = 500; y < 660; y++)
            for (int x = 340; x < 940; x++)
            {
                var (r, g, b) = card.At(x, y);
                // Counts a pixel only when green leads both red and blue by more than 40, so white
                // lettering and greys add nothing. The mean of the counted positions is the
                // button's middle.
                if (g > r + 40 && g > b + 40) { sx += x; sy += y; n++; }
            }
        // The search area holds 600 × 160 = 96,000 pixels. Requiring over 5,000 green ones rejects
        // stray specks and also keeps the division below from meeting n = 0.
        Assert.True(n > 5000, $"no green START button on the start card ({n} pixels)");
        return ((int)(sx / n), (int)(sy / n));
    }

    private static partial class Game
    {
        /// <summary>Starts the game and leaves it running; its output is collected until <see cref="Finish"/>.</summary>
        public static Process Start(string dataDir, params string[] args) => Launch("dotnet", LocateBuild(), dataDir, args);

        /// <summary>Starts a program on the game (the Linux build through dotnet, the Windows one through Wine) and collects its output.</summary>
        public static Process Launch(string runner, string game, string dataDir, string[] args)
        {
            // Redirecting the streams requires UseShellExecute to be false.
            var psi = new ProcessStartInfo(runner) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(game);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = new Process { StartInfo = psi };
            var output = new System.Text.StringBuilder();
            // Both streams' handlers run on other threads and append to one StringBuilder, which
            // is not thread-safe, hence the lock. The null that marks a stream's end only adds an
            // empty line.
            p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.Start();
            // Reading can begin only after Start. Both pipes are drained continuously, since a
            // full one would block the game in the middle of a write.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Outputs.Add(p, output);
            return p;
        }

        /// <summary>
        /// Keys are held weakly, so an entry goes with its Process and nothing has to remove it.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> Outputs = new();

        /// <summary>The screenshot once the running game has written it whole.</summary>
        public static Png WaitForPicture(Process game, string file, string? missing = null)
        {
            var until = DateTime.UtcNow + Timeout;
            while (DateTime.UtcNow < until)
            {
                if (game.HasExited) Assert.Fail($"{missing ?? "the game exited"}: exit {game.ExitCode} before {Path.GetFileName(file)} was taken\n{Output(game)}");
                if (File.Exists(file))
                {
                    // A half-written file makes the read or the decoding throw. The loop then
                    // tries again after 100 ms, until the deadline.
                    try { return Png.Read(File.ReadAllBytes(file)); }
                    catch (Exception) { } // still being written
                }
                Thread.Sleep(100);
            }
            // The whole tree is killed because the game may run as a child of the runner.
            game.Kill(entireProcessTree: true);
            Assert.Fail($"{missing ?? "too slow"}: {Path.GetFileName(file)} was not taken within {Timeout.TotalSeconds} s");
            return null!;
        }

        public static (int ExitCode, string Output) Finish(Process game)
        {
            if (!game.WaitForExit(Timeout))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s");
            }
            // The wait with a timeout can return before the last output has been handled; this
            // one, without a timeout, also waits for both streams to end.
            game.WaitForExit();
            return (game.ExitCode, Output(game));
        }

        private static string Output(Process game)
        {
            if (!Outputs.TryGetValue(game, out var o)) return "";
            // WaitForPicture can ask for the text while the game is still writing, so the copy is
            // made under the handlers' lock.
            lock (o) return o.ToString();
        }
    }
}
