/*
 * Runs the built game in a window with its bot playing, then judges the menu screens by the
 * screenshots the run leaves behind. The test waits for the process to end, reads the pictures one
 * after another, and asks Png.Share or Png.Count how much of a fixed rectangle belongs to a colour
 * family. The small colour predicates serve several screens, so loosening one moves assertions
 * elsewhere. Rectangles are left, top, right and bottom pixels of a 1280 by 720 picture. The
 * preferences file the game saved is read last, from the same temporary folder.
 */
namespace Quiver.Tests.EndToEnd;

/// <summary>The game from a fresh data folder in a window, played by the bot through the real menu.</summary>
public partial class DesktopWindowTests
{
    // Colour families of the menu's panels, tolerant of shading.
    private static bool IsGreen(byte r, byte g, byte b) => g > r + 40 && g > b + 40;
    /// <summary>
    /// Bytes widen to int before the subtraction, so r - b may go negative without wrapping. A
    /// pixel of (240, 150, 40) passes: its green lies in 91 to 199 and 240 - 40 is 200.
    /// </summary>
    private static bool IsOrange(byte r, byte g, byte b) => r > 200 && g is > 90 and < 200 && r - b > 120;
    /// <summary>
    /// Overlaps IsOrange: (230, 170, 60) belongs to both, while a green of 200 or more can only be
    /// gold.
    /// </summary>
    private static bool IsGold(byte r, byte g, byte b) => r > 200 && g > 150 && b < 110;
    /// <summary>
    /// Green is ignored; blue only has to lead red. (90, 170, 230) passes, and white fails because
    /// 255 is not above 305.
    /// </summary>
    private static bool IsSkyBlue(byte r, byte g, byte b) => b > 120 && b > r + 50;
    /// <summary>
    /// The red range of 131 to 224 keeps near-white cards and dark ink out, though both may be just
    /// as colourless.
    /// </summary>
    private static bool IsGreyTile(byte r, byte g, byte b) => Math.Abs(r - b) < 24 && Math.Abs(r - g) < 24 && r is > 130 and < 225;
    /// <summary>The menu's dark ink (texts on light panels).</summary>
    private static bool IsInk(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) < 120 && b >= r;

    [SkippableFact]
    public void The_bot_goes_from_a_fresh_start_through_the_menu_into_levels_and_back()
    {
        // Comes before the folder is made, so a test that stops here has nothing to clean up.
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            // The game is told to write to the same path the test later reads, so a name must
            // match in both places.
            string Shot(string name) => Path.Combine(dir.FullName, name + ".png");
            var data = Path.Combine(dir.FullName, "data");
            // The daily reward opens over the main menu on the first start; the clean main menu is the one the
            // bot comes back to after its first level. It can pay for the cheapest arrow after a level or two,
            // which takes it into the shop.
            var run = Game.Run(data, "--seed", "11", "--autoplay", "--aim-error", "0.05",
                "--screenshot-on", "DailyRewardPanel", Shot("daily"),
                "--screenshot-on", "MenuPanel!DailyRewardPanel", Shot("main"),
                "--screenshot-on", "StageLocked", Shot("stages"),
                "--screenshot-on", "LevelLock", Shot("levels"),
                "--screenshot-on", "StartPanel", Shot("start"),
                "--screenshot-on", "BowPanel", Shot("shop"),
                "--quit-after-shots", "--quit-after", LevelSeconds);
            // Checked before any picture is opened, so a failed run reports the game's own output
            // and not a missing file.
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");

            var daily = Png.Read(File.ReadAllBytes(Shot("daily")));
            // The rectangles below are absolute, so another window size would make them point at
            // the wrong places.
            Assert.Equal((1280, 720), (daily.Width, daily.Height));
            Assert.True(daily.Share(440, 180, 840, 200, IsOrange) > 0.5, "daily: no orange header");
            Assert.True(daily.Share(330, 530, 1100, 550, IsWhiteish) > 0.8, "daily: no white card");
            // Thin text covers little of its box, so a count is used instead of a share: 400
            // pixels are about 1.2 % of this 980 by 35 strip.
            Assert.True(daily.Count(150, 295, 1130, 330, IsInk) > 400, "daily: no day names on the slots");
            Assert.True(daily.Count(150, 330, 1130, 430, IsGold) > 2000, "daily: no coins on the slots");
            NotFlat(daily, "daily");

            var main = Png.Read(File.ReadAllBytes(Shot("main")));
            Assert.True(main.Share(480, 300, 800, 330, IsGreen) > 0.6, "main menu: no green PLAY button");
            Assert.True(main.Count(560, 330, 720, 390, IsWhiteish) > 300, "main menu: PLAY has no label");
            Assert.True(main.Share(420, 475, 465, 535, IsOrange) > 0.5, "main menu: no orange SHOP button");
            Assert.True(main.Share(0, 250, 200, 450, IsSkyBlue) > 0.8, "main menu: no blue backdrop");
            Assert.True(main.Count(500, 110, 880, 200, IsWhiteish) > 2000, "main menu: no title");
            NotFlat(main, "main menu");

            var stages = Png.Read(File.ReadAllBytes(Shot("stages")));
            // Sky and grass may divide the card in any proportion: 0.25 blue with 0.2 green is
            // enough.
            Assert.True(stages.Share(380, 200, 900, 460, IsSkyBlue) + stages.Share(380, 200, 900, 460, IsGreen) > 0.4, "stage chooser: the first card's meadow is missing");
            Assert.True(stages.Share(540, 480, 740, 500, IsGreen) > 0.6, "stage chooser: no PLAY button");
            Assert.True(stages.Count(520, 110, 760, 160, IsGold) > 500, "stage chooser: no stage title");
            Assert.True(stages.Count(1040, 30, 1080, 75, IsGold) > 300, "stage chooser: no coin icon on the bar");
            NotFlat(stages, "stage chooser");

            var levels = Png.Read(File.ReadAllBytes(Shot("levels")));
            Assert.True(levels.Share(175, 215, 265, 235, IsSkyBlue) > 0.6, "level chooser: level 1 is not open");
            // The same strip as for level 1, moved 140 pixels right to the next tile; blue means
            // open, grey means locked.
            Assert.True(levels.Share(315, 215, 405, 235, IsGreyTile) > 0.6, "level chooser: level 2 is not locked");
            Assert.True(levels.Count(300, 200, 1120, 600, IsGold) > 3000, "level chooser: no locks");
            Assert.True(levels.Count(190, 230, 250, 290, IsWhiteish) > 150, "level chooser: no level number");
            NotFlat(levels, "level chooser");

            var shop = Png.Read(File.ReadAllBytes(Shot("shop")));
            Assert.True(shop.Share(760, 225, 1120, 290, IsWhiteish) > 0.5, "shop: no buy panel");
            Assert.True(shop.Count(760, 230, 1120, 280, IsInk) > 300, "shop: no item name");
            Assert.True(shop.Count(300, 130, 980, 190, IsSkyBlue) + shop.Count(300, 130, 980, 190, IsOrange) > 5000, "shop: no tabs");
            NotFlat(shop, "shop");

            // The clean main menu is the one after a level: the bot won it, came back and claimed the reward before.
            var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
            // Only the presence of the quoted key is tested; its value may be anything.
            Assert.Contains("\"Stage1Level\"", prefs);
            Assert.Contains("\"LastRewarded\"", prefs);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result with an
            // IOException.
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static bool IsWhiteish(byte r, byte g, byte b) => r > 215 && g > 215 && b > 215;

    /// <summary>
    /// Guards against a blank or half-drawn picture in two ways, since a picture with many colours
    /// can still be mostly one of them.
    /// </summary>
    private static void NotFlat(Png png, string what)
    {
        int distinct = png.DistinctColours();
        Assert.True(distinct >= 1500, $"{what}: only {distinct} colours");
        var histogram = new Dictionary<int, int>();
        for (int i = 0; i < png.Width * png.Height; i++)
        {
            // Packs the three bytes into one int as a dictionary key: (255, 0, 128) becomes
            // 0xFF0080. Rgb holds three bytes per pixel without gaps.
            int key = (png.Rgb[i * 3] << 16) | (png.Rgb[i * 3 + 1] << 8) | png.Rgb[i * 3 + 2];
            histogram[key] = histogram.GetValueOrDefault(key) + 1;
        }
        // At 1280 by 720 the commonest colour must stay below 307200 pixels.
        Assert.True(histogram.Values.Max() < png.Width * png.Height / 3, $"{what}: one colour fills a third of the picture");
    }
}
