using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Quiver.Tests.EndToEnd;

/// <summary>
/// Starts the real desktop build in a window (under a display; CI gives it Xvfb), lets it draw the
/// showcase scene and checks the screenshot it saved shows the scene, not a blank or broken frame.
/// </summary>
public partial class DesktopWindowTests
{
    /// <summary>Generous: under a loaded software renderer a level runs at a few frames per second.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(320);

    [SkippableFact]
    public void Sandbox_screenshot_shows_the_target_and_a_real_picture()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        bool required = Environment.GetEnvironmentVariable("QUIVER_REQUIRE_DISPLAY") == "1";
        if (!hasDisplay)
        {
            Assert.False(required, "QUIVER_REQUIRE_DISPLAY=1 but there is no display (DISPLAY / WAYLAND_DISPLAY).");
            Skip.If(true, "No display: the window test needs DISPLAY or WAYLAND_DISPLAY.");
        }

        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            var shot = Path.Combine(dir.FullName, "sandbox.png");
            var data = Path.Combine(dir.FullName, "data");
            var run = Game.Run(data, "--scene", "Sandbox", "--screenshot", shot, "--at-frame", "150", "--quit-after", "5");
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
            Assert.True(File.Exists(Path.Combine(data, "quiver.log")), "the log was not written in the data folder");

            var png = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (png.Width, png.Height));

            var counts = new Dictionary<string, int> { ["gold"] = 0, ["red"] = 0, ["blue"] = 0, ["black"] = 0, ["white"] = 0 };
            var distinct = new HashSet<int>();
            var histogram = new Dictionary<int, int>();
            for (int i = 0; i < png.Width * png.Height; i++)
            {
                byte r = png.Rgb[i * 3], g = png.Rgb[i * 3 + 1], b = png.Rgb[i * 3 + 2];
                int key = (r << 16) | (g << 8) | b;
                distinct.Add(key);
                histogram[key] = histogram.GetValueOrDefault(key) + 1;
                var name = RingColour(r, g, b);
                if (name != null) counts[name]++;
            }
            foreach (var (name, n) in counts)
                Assert.True(n >= 40, $"the target's {name} is missing from the picture ({n} pixels)");
            Assert.True(distinct.Count >= 2000, $"only {distinct.Count} distinct colours: not a rendered scene");
            int top = histogram.Values.Max();
            Assert.True(top < png.Width * png.Height * 0.5, "one colour fills half the picture: a flat or blank frame");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Stage_start_screen_shows_the_range_behind_the_level_card()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            // Through the first scene straight into stage 1, level 1: the start card over the range. The shot
            // is taken when the start panel first shows, not at a frame number: under a loaded software
            // renderer frames come at a few per second, and a fixed frame could land after the time limit.
            var shot = Path.Combine(dir.FullName, "start.png");
            var data = Game.ReturningPlayer(Path.Combine(dir.FullName, "data"));
            var run = Game.Run(data, "--scene", "Scene1", "--level", "1", "--seed", "5", "--consent", "not-required",
                "--screenshot-on", "StartPanel", shot, "--quit-after-shots", "--quit-after", LevelSeconds);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");
            var png = Png.Read(File.ReadAllBytes(shot));
            int card = 0, sky = 0, grass = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, g, b) = png.At(x, y);
                    bool inCard = x > 340 && x < 940 && y > 120 && y < 620;
                    if (inCard && IsWhite(r, g, b)) card++;
                    float h = Hue(r, g, b);
                    if (!inCard && y < 200 && b > r + 20 && h >= 190 && h <= 230) sky++;
                    if (!inCard && y > 560 && g > r && g > b && h >= 70 && h <= 150) grass++;
                }
            Assert.True(card > 120_000, $"the white level card is missing ({card} pixels)");
            Assert.True(sky > 20_000, $"no blue sky above the range ({sky} pixels)");
            Assert.True(grass > 20_000, $"no green range below the card ({grass} pixels)");
            Assert.True(png.DistinctColours() >= 2000, $"only {png.DistinctColours()} distinct colours: not a rendered scene");

            // The three objective rows: whatever blanks their texts carry, their numbers end in one column
            // (the right edge of each row's dark ink, right of the labels).
            var ends = new[] { 318, 378, 438 }.Select(y => RightmostInk(png, 560, y - 14, 900, y + 14)).ToArray();
            Assert.True(ends.All(e => e > 0), $"an objective row has no number: right edges {string.Join(", ", ends)}");
            Assert.True(ends.Max() - ends.Min() <= 4, $"the objective numbers are not in one column: right edges {string.Join(", ", ends)}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>The rightmost column of a region holding the cards' dark ink (-1 when none).</summary>
    private static int RightmostInk(Png png, int x0, int y0, int x1, int y1)
    {
        for (int x = x1 - 1; x >= x0; x--)
            for (int y = y0; y < y1; y++)
            {
                var (r, g, b) = png.At(x, y);
                if (Math.Max(r, Math.Max(g, b)) < 110) return x;
            }
        return -1;
    }

    [SkippableFact]
    public void The_bot_plays_a_level_from_the_start_card_through_the_flight_to_the_result_card()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("quiver-e2e-");
        try
        {
            // One run from a fresh data folder, each moment caught when it first shows: the privacy-policy panel
            // and the consent form of a first launch, the start card, the view just after the first release
            // (the arrow camera comes on), whichever result card the level ends on, and the interstitial that
            // the bot's next press asks for.
            // The window is cleared to magenta, which nothing in the game draws, and every 20th frame is kept:
            // a pixel of it in any of those frames is one that neither the world nor the sky covered.
            string start = Path.Combine(dir.FullName, "start.png"), flight = Path.Combine(dir.FullName, "flight.png"),
                result = Path.Combine(dir.FullName, "result.png"), frames = Path.Combine(dir.FullName, "frames"),
                policy = Path.Combine(dir.FullName, "policy.png"), consent = Path.Combine(dir.FullName, "consent.png"),
                ad = Path.Combine(dir.FullName, "interstitial.png");
            var run = Game.Run(Path.Combine(dir.FullName, "data"), "--scene", "Scene1", "--level", "1", "--seed", "7", "--autoplay",
                "--consent", "required", "--screenshot-on", "PolicyCard", policy, "--screenshot-on", "ConsentPanel", consent,
                "--screenshot-on", "StartPanel", start, "--screenshot-on", "ArrowCamera", flight,
                "--screenshot-on", "LevelCompletePanel|GameOverPanel", result, "--screenshot-on", "AdCard", ad,
                "--quit-after-shots", "--quit-after", LevelSeconds, "--clear-colour", "FF00FF", "--every", "20", frames);
            Assert.True(run.ExitCode == 0, $"game exited with {run.ExitCode}\n{run.Output}");

            var p = Png.Read(File.ReadAllBytes(policy));
            Assert.True(p.Share(300, 160, 980, 380, IsWhite) > 0.5, "the privacy-policy card is missing");
            Assert.True(p.Share(510, 505, 770, 555, IsGreen) > 0.4, "the policy's green accept button is missing");
            Assert.True(p.Share(470, 420, 810, 455, IsBlue) > 0.4, "the policy's blue link button is missing");
            var c = Png.Read(File.ReadAllBytes(consent));
            Assert.True(c.Share(300, 160, 980, 420, IsWhite) > 0.5, "the consent form is missing");
            Assert.True(c.Share(360, 465, 600, 515, IsGreen) > 0.4, "the consent button is missing");
            Assert.True(c.Share(680, 465, 920, 515, IsGrey) > 0.4, "the do-not-consent button is missing");
            var a = Png.Read(File.ReadAllBytes(ad));
            Assert.True(a.Share(230, 120, 1050, 560, IsCream) > 0.6, "the interstitial's test card is missing");
            Assert.True(a.Share(0, 0, 180, 90, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 40) > 0.9, "the game shows around the interstitial");

            var sequence = Directory.GetFiles(frames, "*.png").Order().Select(f => (file: Path.GetFileName(f), png: Png.Read(File.ReadAllBytes(f)))).ToList();
            Assert.True(sequence.Count >= 10, $"only {sequence.Count} frames were kept");
            var holes = sequence.Select(f => (f.file, n: f.png.Count(0, 0, f.png.Width, f.png.Height * 45 / 100, (r, g, b) => r == 255 && g == 0 && b == 255)))
                .Where(f => f.n > 0).ToList();
            Assert.True(holes.Count == 0, "the clear colour shows through the sky: " + string.Join(", ", holes.Select(h => $"{h.file} ({h.n} px)")));

            // The arrow camera's close-up looks at the face's centre: a frame whose central 80×80 box is at least
            // a third gold is a close-up after a hit. Lit from the front, the gold reads as the colour it is
            // painted (#FFD42E), not a dim ochre.
            var closeUps = sequence.Select(f => (f.file, box: f.png.Crop(600, 320, 680, 400)))
                .Where(f => f.box.Count(0, 0, 80, 80, IsGoldHue) >= 80 * 80 / 3).ToList();
            Assert.True(closeUps.Count > 0, "no kept frame shows a face up close");
            foreach (var (file, box) in closeUps)
            {
                var gold = box.Median(IsGoldHue);
                Assert.True(Near(gold, (0xFF, 0xD4, 0x2E), 0.15), $"{file}: the gold ring renders as #{gold.r:X2}{gold.g:X2}{gold.b:X2}, not near #FFD42E");
            }

            var s = Measure(Png.Read(File.ReadAllBytes(start)));
            var f = Measure(Png.Read(File.ReadAllBytes(flight)));
            var r = Measure(Png.Read(File.ReadAllBytes(result)));

            // Cards: the start and result cards fill the centre with white; in flight the centre is the range.
            Assert.True(s.CardWhite > 0.45, $"start card missing: {s}");
            Assert.True(r.CardWhite > 0.45, $"result card missing: {r}");
            Assert.True(f.CardWhite < 0.05, $"a card covers the range in flight: {f}");
            // The result card's ribbon: green for a completed level, red for a failed one.
            Assert.True(r.RibbonGreen > 0.5 || r.RibbonRed > 0.5, $"result ribbon is neither green nor red: {r}");
            // Head-up display: its dark boxes at the top (score at the left, arrows in the middle) only while playing.
            Assert.True(f.ScoreBoxDark > 0.5 && f.ArrowsBoxDark > 0.5, $"head-up display boxes missing in flight: {f}");
            Assert.True(s.ScoreBoxDark < 0.15 && r.ScoreBoxDark < 0.15, $"head-up display showing over a card: start {s}, result {r}");
            // Real pictures, not flat frames; the range's green is in view while the arrow flies.
            Assert.True(s.Distinct >= 2000 && f.Distinct >= 2000 && r.Distinct >= 2000, $"too few colours: {s.Distinct}, {f.Distinct}, {r.Distinct}");
            Assert.True(f.Green > 0.15, $"no range in view in flight: {f}");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Shares of a 1280×720 screenshot's regions that have the colours of the stage's screens.</summary>
    private readonly record struct Look(double CardWhite, double RibbonGreen, double RibbonRed, double ScoreBoxDark, double ArrowsBoxDark, double Green, int Distinct);

    private static Look Measure(Png png)
    {
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return new Look(
            CardWhite: png.Share(350, 486, 930, 524, IsWhite), // below the objectives, above the buttons
            RibbonGreen: png.Share(390, 76, 460, 146, (r, g, b) => g > r + 60 && g > b + 40),
            RibbonRed: png.Share(390, 76, 460, 146, (r, g, b) => r > g + 60 && r > b + 40),
            ScoreBoxDark: png.Share(38, 40, 80, 92, IsHudDark), // the box's left edge, beside its texts
            ArrowsBoxDark: png.Share(556, 30, 724, 36, IsHudDark),
            Green: png.Share(0, 400, 1280, 720, (r, g, b) => g > r && g > b && Hue(r, g, b) is >= 70 and <= 150),
            Distinct: png.DistinctColours());
    }

    private static bool IsWhite(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;
    private static bool IsBlue(byte r, byte g, byte b) => b > r + 60 && b > g + 20;
    private static bool IsGrey(byte r, byte g, byte b) => Math.Abs(r - b) < 30 && Math.Abs(g - b) < 30 && r is > 120 and < 215;
    private static bool IsCream(byte r, byte g, byte b) => r > 230 && g > 225 && b > 210 && r - b is > 4 and < 30;


    /// <summary>A saturated yellow of any brightness: the gold ring however it is lit.</summary>
    private static bool IsGoldHue(byte r, byte g, byte b)
    {
        int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        return max > 60 && (max - min) > max * 0.6 && Hue(r, g, b) is >= 42 and <= 56;
    }

    /// <summary>Each channel within a share of 255 of the expected value.</summary>
    private static bool Near((byte r, byte g, byte b) c, (int r, int g, int b) want, double share) =>
        Math.Abs(c.r - want.r) <= 255 * share && Math.Abs(c.g - want.g) <= 255 * share && Math.Abs(c.b - want.b) <= 255 * share;

    /// <summary>The head-up display's boxes: dark and nearly grey (the dimmed sky behind a card is clearly blue).</summary>
    private static bool IsHudDark(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) < 100 && b - r < 40;

    private const string LevelSeconds = "280";

    private static void RequireDisplay()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                          !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay) return;
        Assert.False(Environment.GetEnvironmentVariable("QUIVER_REQUIRE_DISPLAY") == "1", "QUIVER_REQUIRE_DISPLAY=1 but there is no display.");
        Skip.If(true, "No display: the window test needs DISPLAY or WAYLAND_DISPLAY.");
    }

    [Theory]
    [InlineData("--width", "wide")]
    [InlineData("--at-frame", "0")]
    [InlineData("--aim-error", "NaN")]
    [InlineData("--every", "x")]
    [InlineData("--ad-fill", "1.5")]
    [InlineData("--ad-latency", "3-1")]
    [InlineData("--ad-latency", "soon")]
    [InlineData("--consent", "maybe")]
    [InlineData("--memory-mb", "-1")]
    [InlineData("--language", "Klingon")]
    public void Bad_option_values_exit_with_a_usage_error(string option, string value)
    {
        var run = Game.Run(Path.Combine(Path.GetTempPath(), "quiver-unused"), option, value, "--screenshot", "/tmp/unused.png");
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains(option, run.Output);
    }

    /// <summary>Tolerant match of the five ring colours: a hue band with enough saturation, or very dark / very light grey.</summary>
    private static string? RingColour(byte r, byte g, byte b)
    {
        float max = Math.Max(r, Math.Max(g, b)) / 255f, min = Math.Min(r, Math.Min(g, b)) / 255f;
        float sat = max <= 0 ? 0 : (max - min) / max;
        if (max < 0.25f && sat < 0.6f) return "black";
        if (min > 0.86f && sat < 0.08f) return "white";
        if (sat < 0.45f || max < 0.35f) return null;
        float h = Hue(r, g, b);
        if (h >= 40 && h <= 60 && max > 0.7f) return "gold";
        if ((h <= 10 || h >= 350) && max > 0.5f) return "red";
        if (h >= 195 && h <= 235) return "blue";
        return null;
    }

    private static float Hue(byte r, byte g, byte b)
    {
        float rf = r / 255f, gf = g / 255f, bf = b / 255f;
        float max = Math.Max(rf, Math.Max(gf, bf)), min = Math.Min(rf, Math.Min(gf, bf)), d = max - min;
        if (d <= 0) return 0;
        float h = max == rf ? (gf - bf) / d % 6 : max == gf ? (bf - rf) / d + 2 : (rf - gf) / d + 4;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }

    /// <summary>Runs the desktop build that was compiled alongside the tests.</summary>
    private static partial class Game
    {
        /// <summary>A data folder of a player who has accepted the privacy policy before.</summary>
        public static string ReturningPlayer(string dataDir)
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{\"version\":1,\"values\":{\"PrivacyPolicy\":{\"int\":1}}}");
            return dataDir;
        }

        public static (int ExitCode, string Output) Run(string dataDir, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(LocateBuild());
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Timeout))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s");
            }
            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result);
        }

        /// <summary>The desktop project's output for the same configuration as this test assembly.</summary>
        private static string LocateBuild()
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            string tfm = baseDir.Name;                 // net10.0
            string config = baseDir.Parent!.Name;      // Debug / Release
            for (var d = baseDir; d != null; d = d.Parent)
            {
                if (!File.Exists(Path.Combine(d.FullName, "Quiver.slnx"))) continue;
                var dll = Path.Combine(d.FullName, "src", "Quiver.Desktop", "bin", config, tfm, "Quiver.dll");
                if (File.Exists(dll)) return dll;
                Assert.Fail($"desktop build not found at {dll}");
            }
            Assert.Fail("repository root (Quiver.slnx) not found above " + baseDir.FullName);
            return "";
        }
    }

    /// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, non-interlaced.</summary>
    private sealed class Png
    {
        public int Width, Height;
        public byte[] Rgb = Array.Empty<byte>();

        public static Png Read(byte[] file)
        {
            byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
            Assert.True(file.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
            int pos = 8, width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            while (pos + 8 <= file.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
                var body = file.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT") idat.Write(body);
                else if (type == "IEND") break;
                pos += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int stride = width * channels;
            var raw = new byte[(stride + 1) * height];
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
            var pixels = new byte[stride * height];
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                var line = raw.AsSpan(y * (stride + 1) + 1, stride);
                var cur = pixels.AsSpan(y * stride, stride);
                var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
                for (int x = 0; x < stride; x++)
                {
                    int a = x >= channels ? cur[x - channels] : 0;
                    int b = y > 0 ? prev[x] : 0;
                    int c = x >= channels && y > 0 ? prev[x - channels] : 0;
                    int v = filter switch
                    {
                        0 => line[x],
                        1 => line[x] + a,
                        2 => line[x] + b,
                        3 => line[x] + (a + b) / 2,
                        4 => line[x] + Paeth(a, b, c),
                        _ => throw new InvalidDataException($"filter {filter}"),
                    };
                    cur[x] = (byte)v;
                }
            }
            var rgb = new byte[width * height * 3];
            for (int i = 0; i < width * height; i++)
            {
                rgb[i * 3] = pixels[i * channels];
                rgb[i * 3 + 1] = pixels[i * channels + 1];
                rgb[i * 3 + 2] = pixels[i * channels + 2];
            }
            return new Png { Width = width, Height = height, Rgb = rgb };
        }

        public (byte r, byte g, byte b) At(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (match(r, g, b)) n++;
                }
            return n;
        }

        /// <summary>The share of a region's pixels that match.</summary>
        public double Share(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
            Count(x0, y0, x1, y1, match) / (double)((x1 - x0) * (y1 - y0));

        public Png Crop(int x0, int y0, int x1, int y1)
        {
            int w = x1 - x0, h = y1 - y0;
            var rgb = new byte[w * h * 3];
            for (int y = 0; y < h; y++) Array.Copy(Rgb, ((y0 + y) * Width + x0) * 3, rgb, y * w * 3, w * 3);
            return new Png { Width = w, Height = h, Rgb = rgb };
        }

        /// <summary>Per-channel median of the pixels that match (black when none do).</summary>
        public (byte r, byte g, byte b) Median(Func<byte, byte, byte, bool> match)
        {
            var rs = new List<byte>(); var gs = new List<byte>(); var bs = new List<byte>();
            for (int i = 0; i < Width * Height; i++)
            {
                byte r = Rgb[i * 3], g = Rgb[i * 3 + 1], b = Rgb[i * 3 + 2];
                if (!match(r, g, b)) continue;
                rs.Add(r); gs.Add(g); bs.Add(b);
            }
            if (rs.Count == 0) return (0, 0, 0);
            rs.Sort(); gs.Sort(); bs.Sort();
            return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
        }

        public int DistinctColours()
        {
            var set = new HashSet<int>();
            for (int i = 0; i < Width * Height; i++) set.Add((Rgb[i * 3] << 16) | (Rgb[i * 3 + 1] << 8) | Rgb[i * 3 + 2]);
            return set.Count;
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
