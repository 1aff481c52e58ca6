namespace Quiver.Tests.EndToEnd;

public partial class DesktopWindowTests
{
    /// <summary>
    /// The final arrow's chase in the window, drawn over a magenta clear: every pixel drawn, the sky above
    /// the range, the head-up display faded out and no first-person bow in the lower left; then the held
    /// strike, where the stuck arrows show as shafts (their pixels: what differs from the same frame drawn
    /// again without them).
    /// </summary>
    [SkippableFact]
    public void The_final_chase_fills_the_picture_with_the_range_and_holds_on_the_strike()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            string chase = Path.Combine(dir.FullName, "chase.png"), hold = Path.Combine(dir.FullName, "hold.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var run = Game.Run(data, "--scene", "Scene1", "--level", "1", "--seed", "3", "--autoplay", "--consent", "not-required",
                "--clear-colour", "FF00FF", "--arrowless-twins", "--screenshot-on", "ArrowChase@0.2", chase, "--screenshot-on", "ChaseHold@0.2", hold,
                "--quit-after-shots", "--quit-after", LevelSeconds);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");

            static bool Magenta(byte r, byte g, byte b) => r > 240 && g < 20 && b > 240;
            foreach (var (name, file) in new[] { ("chase", chase), ("hold", hold) })
            {
                var png = Png.Read(File.ReadAllBytes(file));
                Assert.Equal((1280, 720), (png.Width, png.Height));
                Assert.True(png.Count(0, 0, png.Width, png.Height, Magenta) == 0, $"{name}: pixels nothing drew");
                Assert.True(png.DistinctColours() >= 2000, $"{name}: only {png.DistinctColours()} distinct colours");
            }
            // held on the strike, the stuck arrows read as shafts: drawn again without them, a long thin run of pixels differs
            var h = Png.Read(File.ReadAllBytes(hold));
            var bare = Png.Read(File.ReadAllBytes(Path.Combine(dir.FullName, "hold.noarrow.png")));
            var (n, x0, y0, x1, y1) = Extent(0, 0, 1280, 720, (x, y) =>
            {
                var (r, g, b) = h.At(x, y);
                var (r0, g0, b0) = bare.At(x, y);
                return Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 60;
            });
            Assert.True(n >= 80, $"only {n} pixels of arrows in the held strike");
            Assert.True(Math.Max(x1 - x0, y1 - y0) >= 60, $"the stuck arrows are a dot, not shafts: {x1 - x0}x{y1 - y0} px");

            var c = Png.Read(File.ReadAllBytes(chase));
            Assert.True(c.Share(0, 0, 1280, 110, (r, g, b) => b > r + 20 && Hue(r, g, b) is >= 190 and <= 230) > 0.4, "no sky above the chase");
            // the score box is faded out of the chase's picture, and the lower left is range, not the bow's grip and glove
            Assert.True(c.Share(38, 40, 80, 92, IsHudDark) < 0.3, "the head-up display shows during the chase");
            Assert.True(c.Share(0, 560, 400, 720, (r, g, b) => g > r && g > b) > 0.8, "the lower left of the chase is not the range's grass");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
