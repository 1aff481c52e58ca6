using System.Diagnostics;

namespace Quiver.Tests.EndToEnd;

/// <summary>
/// The Windows release, unpacked, run under Wine on the virtual display: its first screen is drawn as
/// the Linux build draws it, and a quick click reaches it. release/check-windows.sh builds the archive,
/// unpacks it and names its Quiver.exe in QUIVER_WINE_GAME; without that these are skipped, so the
/// usual test run never builds a release.
/// </summary>
public partial class DesktopWindowTests
{
    private const string WineGameVariable = "QUIVER_WINE_GAME";

    [SkippableFact]
    public void Under_Wine_the_Windows_build_draws_the_privacy_card_as_the_Linux_build_does()
    {
        var exe = RequireWineGame();
        var dir = Directory.CreateTempSubdirectory("quiver-wine-");
        try
        {
            string wineShot = Path.Combine(dir.FullName, "wine.png"), linuxShot = Path.Combine(dir.FullName, "linux.png");
            // the card of a first launch, once it has settled
            string[] args = { "--seed", "5", "--consent", "not-required", "--quit-after-shots", "--quit-after", LevelSeconds };
            using var wine = Game.StartUnderWine(exe, Path.Combine(dir.FullName, "wine-data"),
                args.Concat(new[] { "--screenshot-on", "PolicyPanel@0.5", Game.WinePath(wineShot) }).ToArray());
            var run = Game.Finish(wine);
            Assert.True(run.ExitCode == 0, $"Quiver.exe exited with {run.ExitCode} under Wine\n{run.Output}");
            var linux = Game.Run(Path.Combine(dir.FullName, "linux-data"), args.Concat(new[] { "--screenshot-on", "PolicyPanel@0.5", linuxShot }).ToArray());
            Assert.True(linux.ExitCode == 0, $"the Linux build exited with {linux.ExitCode}\n{linux.Output}");

            var w = Png.Read(File.ReadAllBytes(wineShot));
            var l = Png.Read(File.ReadAllBytes(linuxShot));
            Assert.Equal((l.Width, l.Height), (w.Width, w.Height));
            // The card itself: white, with the dark title and text and the green Accept button on it.
            int white = 0, ink = 0, green = 0, area = 0;
            for (int y = 140; y < 590; y++)
                for (int x = 270; x < 1010; x++)
                {
                    var (r, g, b) = w.At(x, y);
                    area++;
                    if (r > 225 && g > 225 && b > 225) white++;
                    else if (r < 110 && g < 120 && b < 140) ink++;
                    else if (g > r + 40 && g > b + 40) green++;
                }
            Assert.True(white > area / 2 && ink > 1500 && green > 8000, $"no privacy card under Wine: white {white}, ink {ink}, green {green} of {area}");
            // The same picture as on Linux, but for the odd pixel of the drawing's rounding.
            int differ = 0;
            for (int y = 0; y < w.Height; y++)
                for (int x = 0; x < w.Width; x++)
                {
                    var (r1, g1, b1) = w.At(x, y);
                    var (r2, g2, b2) = l.At(x, y);
                    if (Math.Abs(r1 - r2) > 24 || Math.Abs(g1 - g2) > 24 || Math.Abs(b1 - b2) > 24) differ++;
                }
            Assert.True(differ < w.Width * w.Height / 100, $"{differ} pixels differ from the Linux build's picture");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Under_Wine_a_quick_click_on_START_starts_the_level()
    {
        var exe = RequireWineGame();
        var dir = Directory.CreateTempSubdirectory("quiver-wine-");
        try
        {
            string start = Path.Combine(dir.FullName, "start.png"), play = Path.Combine(dir.FullName, "play.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            using var game = Game.StartUnderWine(exe, data, "--scene", "Scene1", "--level", "1", "--seed", "5", "--consent", "not-required",
                "--screenshot-on", "StartPanel", Game.WinePath(start), "--screenshot-on", "GamePanel", Game.WinePath(play),
                "--quit-after-shots", "--quit-after", LevelSeconds);
            var (sx, sy) = StartButton(Game.WaitForPicture(game, start));
            // Wine names its windows after the Windows process, not the Unix one: the game's is found by its title.
            Assert.True(FakePointer.QuickClickTitled("Quiver", sx, sy), "the click could not be made: no XTest extension, or no window titled Quiver");
            Game.WaitForPicture(game, play, "the level did not start under Wine: the quick click was lost");
            var run = Game.Finish(game);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static string RequireWineGame()
    {
        var exe = Environment.GetEnvironmentVariable(WineGameVariable);
        Skip.If(string.IsNullOrEmpty(exe), $"{WineGameVariable} is not set: release/check-windows.sh runs these with the Windows build");
        Assert.True(File.Exists(exe), $"{WineGameVariable} names {exe}, which is not there");
        RequireDisplay();
        return exe!;
    }

    private static partial class Game
    {
        /// <summary>Wine's name of a local path (its Z: drive is the root).</summary>
        public static string WinePath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

        /// <summary>Starts Quiver.exe under Wine and leaves it running, as <see cref="Start"/> does the Linux build.</summary>
        public static Process StartUnderWine(string exe, string dataDir, params string[] args) =>
            Launch(Environment.GetEnvironmentVariable("QUIVER_WINE") is { Length: > 0 } w ? w : "wine", exe, WinePath(dataDir), args);
    }
}
