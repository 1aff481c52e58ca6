namespace Quiver.Tests.EndToEnd;

public partial class DesktopWindowTests
{
    /// <summary>
    /// A shot at the far face (30 m) seen from the archer's eye, in each stage's light: a fifth of a second
    /// into the flight the arrow's tracer is in the picture between the bow and the face, as a line, not a
    /// dot, in a natural sunlit ivory (no hot pink). The same frame is drawn again without the arrow and its
    /// tracer, so their pixels are exactly those that differ. Seen from behind, the arrow itself is a point by then.
    /// </summary>
    [SkippableTheory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    public void A_far_shot_leaves_a_tracer_the_eye_can_follow_to_the_face(string scene)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            // "ArrowStreak@0.2": 0.2 s of game time after the first loosed arrow's streak first shows.
            string flight = Path.Combine(dir.FullName, "flight.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var run = Game.Run(data, "--scene", scene, "--level", "11", "--seed", "3", "--autoplay", "--consent", "not-required",
                "--arrowless-twins", "--screenshot-on", "ArrowStreak@0.2", flight, "--quit-after-shots", "--quit-after", LevelSeconds);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");

            var f = Png.Read(File.ReadAllBytes(flight));
            var without = Png.Read(File.ReadAllBytes(Path.Combine(dir.FullName, "flight.noarrow.png")));
            Assert.Equal((1280, 720), (f.Width, f.Height));
            // the tracer's core: clearly brighter than what it is drawn over
            bool Tracer(int x, int y)
            {
                var (r, g, b) = f.At(x, y);
                var (r0, g0, b0) = without.At(x, y);
                return r + g + b - (r0 + g0 + b0) > 60;
            }
            Assert.Equal(0, Extent(0, 0, 1280, 720, (x, y) => y < 200 && Tracer(x, y)).n); // nothing in the sky above the range
            var (n, x0, y0, x1, y1) = Extent(300, 200, 720, 480, Tracer);
            Assert.True(n >= 50, $"{scene}: only {n} tracer pixels in flight");
            int length = Math.Max(x1 - x0, y1 - y0);
            Assert.True(length >= 10, $"{scene}: the tracer is a dot, not a streak ({length} px long, {n} px)");
            // It ends at the face (at the middle of the view), never off in the scenery.
            Assert.True(x1 >= 600 && x1 <= 680 && y0 <= 380 && y1 >= 320, $"{scene}: the tracer is not at the face: x {x0}..{x1}, y {y0}..{y1}");
            // and it is warm and pale: red over blue, not the old pink (blue over green)
            long rs = 0, gs = 0, bs = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Tracer(x, y)) { var (r, g, b) = f.At(x, y); rs += r; gs += g; bs += b; }
            Assert.True(rs > bs && gs > bs && gs * 10 > rs * 8, $"{scene}: the tracer's mean colour is {rs / n},{gs / n},{bs / n}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>How many pixels of a region match, and the box they span.</summary>
    private static (int n, int x0, int y0, int x1, int y1) Extent(int rx0, int ry0, int rx1, int ry1, Func<int, int, bool> match)
    {
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = ry0; y < ry1; y++)
            for (int x = rx0; x < rx1; x++)
            {
                if (!match(x, y)) continue;
                n++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return (n, x0, y0, x1, y1);
    }
}
