using System.Diagnostics;

namespace Quiver.Tests.EndToEnd;

/// <summary>A click pressed and let go between two frames, made on the real window through the X server.</summary>
public partial class DesktopWindowTests
{
    [SkippableFact]
    public void A_quick_click_on_START_made_between_two_frames_starts_the_level()
    {
        RequireDisplay();
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The click is made through X11; this display is Wayland only.");
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            string start = Path.Combine(dir.FullName, "start.png"), play = Path.Combine(dir.FullName, "play.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            // No bot: the only thing that can take the start card away is the click.
            using var game = Game.Start(data, "--scene", "Scene1", "--level", "1", "--seed", "5", "--consent", "not-required",
                "--screenshot-on", "StartPanel", start, "--screenshot-on", "GamePanel", play,
                "--quit-after-shots", "--quit-after", LevelSeconds);

            var card = Game.WaitForPicture(game, start);
            // START is the green button low on the card; it is clicked in its middle.
            long sx = 0, sy = 0, n = 0;
            for (int y = 500; y < 660; y++)
                for (int x = 340; x < 940; x++)
                {
                    var (r, g, b) = card.At(x, y);
                    if (g > r + 40 && g > b + 40) { sx += x; sy += y; n++; }
                }
            Assert.True(n > 5000, $"no green START button on the start card ({n} pixels)");
            Assert.True(FakePointer.QuickClick(game.Id, (int)(sx / n), (int)(sy / n)), "the click could not be made: no XTest extension, or no window of the game");

            var run = Game.Finish(game);
            Assert.True(run.ExitCode == 0 && File.Exists(play), $"the level did not start: the click was lost (exit {run.ExitCode})\n{run.Output}");
            var playing = Measure(Png.Read(File.ReadAllBytes(play)));
            Assert.True(playing.cardWhite < 0.05 && playing.scoreBoxDark > 0.5, $"the start card is still up: {playing}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static partial class Game
    {
        /// <summary>Starts the game and leaves it running; its output is collected until <see cref="Finish"/>.</summary>
        public static Process Start(string dataDir, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(LocateBuild());
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var p = new Process { StartInfo = psi };
            var output = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Outputs.Add(p, output);
            return p;
        }

        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> Outputs = new();

        /// <summary>The screenshot once the running game has written it whole.</summary>
        public static Png WaitForPicture(Process game, string file)
        {
            var until = DateTime.UtcNow + Timeout;
            while (DateTime.UtcNow < until)
            {
                if (game.HasExited) Assert.Fail($"the game exited with {game.ExitCode} before {Path.GetFileName(file)} was taken\n{Output(game)}");
                if (File.Exists(file))
                {
                    try { return Png.Read(File.ReadAllBytes(file)); }
                    catch (Exception) { } // still being written
                }
                Thread.Sleep(100);
            }
            game.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(file)} was not taken within {Timeout.TotalSeconds} s");
            return null!;
        }

        public static (int ExitCode, string Output) Finish(Process game)
        {
            if (!game.WaitForExit(Timeout))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s");
            }
            game.WaitForExit();
            return (game.ExitCode, Output(game));
        }

        private static string Output(Process game)
        {
            if (!Outputs.TryGetValue(game, out var o)) return "";
            lock (o) return o.ToString();
        }
    }
}
