namespace Quiver.Tests.EndToEnd;

public partial class DesktopWindowTests
{
    /// <summary>
    /// A shot at the far face (30 m) seen from the archer's eye, in each stage's light: a fifth of a second
    /// into the flight the arrow's ivory tracer is in the picture between the bow and the face, as a line,
    /// not a dot. Seen from behind, the arrow itself is a point of a few pixels by then.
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
            string aim = Path.Combine(dir.FullName, "aim.png"), flight = Path.Combine(dir.FullName, "flight.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var run = Game.Run(data, "--scene", scene, "--level", "11", "--seed", "3", "--autoplay", "--consent", "not-required",
                "--screenshot-on", "GamePanel!StartPanel", aim, "--screenshot-on", "ArrowStreak@0.2", flight,
                "--quit-after-shots", "--quit-after", LevelSeconds);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");

            // The stage has the tracer's colours here and there (straw, autumn leaves, sand), so the tracer
            // is what has its colour in flight where the same view before the shot had none nearby.
            var before = Png.Read(File.ReadAllBytes(aim));
            var f = Png.Read(File.ReadAllBytes(flight));
            Assert.Equal((1280, 720), (f.Width, f.Height));
            bool New(int x, int y)
            {
                var (r, g, b) = f.At(x, y);
                if (!IsTracer(r, g, b)) return false;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        var (r0, g0, b0) = before.At(Math.Clamp(x + dx, 0, f.Width - 1), Math.Clamp(y + dy, 0, f.Height - 1));
                        if (IsTracer(r0, g0, b0)) return false;
                    }
                return true;
            }
            // ...and in flight it is there, from the bow's side of the view to the face in the middle.
            var (n, x0, y0, x1, y1) = Extent(300, 200, 720, 480, New);
            Assert.True(n >= 50, $"{scene}: only {n} tracer pixels in flight");
            int length = Math.Max(x1 - x0, y1 - y0);
            Assert.True(length >= 10, $"{scene}: the tracer is a dot, not a streak ({length} px long, {n} px)");
            // It ends at the face (at the middle of the view), never off in the scenery.
            Assert.True(x1 >= 600 && x1 <= 680 && y0 <= 380 && y1 >= 320, $"{scene}: the tracer is not at the face: x {x0}..{x1}, y {y0}..{y1}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The tracer's sunlit ivory (its core, not the blend at its edges): brighter and warmer than straw,
    /// sand or wood, warmer than the clouds and the face's white ring. Nothing in the stages is this colour.
    /// </summary>
    private static bool IsTracer(byte r, byte g, byte b) =>
        r >= 225 && g >= 200 && b >= 130 && b <= 225 && r - b >= 35 && g - b >= 18 && r >= g;

    /// <summary>How many pixels of a region match, and the box they span.</summary>
    private static (int n, int x0, int y0, int x1, int y1) Extent(Png png, int rx0, int ry0, int rx1, int ry1, Func<byte, byte, byte, bool> match) =>
        Extent(rx0, ry0, rx1, ry1, (x, y) => { var (r, g, b) = png.At(x, y); return match(r, g, b); });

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
