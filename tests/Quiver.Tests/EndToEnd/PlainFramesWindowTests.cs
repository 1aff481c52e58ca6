namespace Quiver.Tests.EndToEnd;

/// <summary>
/// On a software rasteriser the renderer saves work by what the interface covers and the ground hides:
/// the card's part of the interface is drawn before the world, shapes wholly behind the card are left
/// out, and the sky stops where the ground takes over. None of it may change the picture. Each stage's
/// start card is saved as drawn and, from the same frame, drawn again plainly; the window is cleared to
/// magenta so any pixel nothing drew stands out.
/// </summary>
public partial class DesktopWindowTests
{
    [SkippableTheory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    public void The_start_card_looks_the_same_drawn_the_plain_way(string scene)
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            var shot = Path.Combine(dir.FullName, "start.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var run = Game.Run(data, "--scene", scene, "--level", "1", "--seed", "5", "--consent", "not-required", "--clear-colour", "FF00FF",
                "--plain-twins", "--screenshot-on", "StartPanel@1", shot, "--quit-after-shots", "--quit-after", LevelSeconds);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");
            var saving = Png.Read(File.ReadAllBytes(shot));
            var plain = Png.Read(File.ReadAllBytes(Path.Combine(dir.FullName, "start.plain.png")));

            static bool Magenta(byte r, byte g, byte b) => r == 255 && g == 0 && b == 255;
            Assert.Equal(0, plain.Count(0, 0, plain.Width, plain.Height, Magenta));
            Assert.Equal(0, saving.Count(0, 0, saving.Width, saving.Height, Magenta));
            Assert.True(saving.Share(360, 140, 920, 600, IsWhite) > 0.5, "the start card is missing");

            int differ = 0, firstX = -1, firstY = -1;
            for (int y = 0; y < saving.Height; y++)
                for (int x = 0; x < saving.Width; x++)
                    if (saving.At(x, y) != plain.At(x, y) && differ++ == 0) (firstX, firstY) = (x, y);
            Assert.True(differ == 0, $"{differ} pixels differ from the plain drawing, the first at {firstX},{firstY}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
