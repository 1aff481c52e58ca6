using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Quiver.Desktop;

public static class Program
{
    /// <summary>Exit code for a command line that could not be used.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for save data (prefs.json) and the log (quiver.log). Default: $XDG_DATA_HOME/quiver or ~/.local/share/quiver.", HelpName = "DIR" };
        var width = IntOption("--width", "Window width in pixels (default 1280).", 1, 16384);
        var height = IntOption("--height", "Window height in pixels (default 720).", 1, 16384);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var offline = new Option<bool>("--offline") { Description = "Report the network as unreachable." };
        var dev = new Option<bool>("--dev") { Description = "Run as a development build (extra diagnostics)." };
        var seed = IntOption("--seed", "Seed of the game's random numbers (default: changes every run).", int.MinValue, int.MaxValue);
        var scene = new Option<string>("--scene") { Description = "Scene to start in instead of the normal flow, e.g. Sandbox.", HelpName = "NAME" };
        var level = IntOption("--level", "Level to start with when a stage is asked for directly.", 1, 100000);
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: it goes through the menus and shoots." };
        var aimError = FloatOption("--aim-error", "The bot's aim error in degrees (default 0.15).", 0, 90, "DEG");
        var screenshot = new Option<string>("--screenshot") { Description = "Save a PNG screenshot to FILE after the frame given by --at-frame.", HelpName = "FILE" };
        var atFrame = IntOption("--at-frame", "Frame after which --screenshot is taken (default 120).", 1, int.MaxValue);
        var every = new Option<string[]>("--every")
        {
            Description = "Save a screenshot every N frames into DIR (frame numbers in the file names).",
            HelpName = "N DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        every.Validators.Add(r =>
        {
            var v = r.Tokens.Select(t => t.Value).ToArray();
            if (v.Length != 2) { r.AddError("--every needs two values: a frame count N and a folder DIR."); return; }
            if (!int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                r.AddError($"--every: '{v[0]}' is not a whole number of frames of at least 1.");
        });
        var screenshotOn = new Option<string[]>("--screenshot-on")
        {
            Description = "Save a PNG screenshot to FILE on the first frame in which the scene object NAME shows (e.g. StartPanel, ArrowCamera, \"LevelCompletePanel|GameOverPanel\"). May be given several times.",
            HelpName = "NAME FILE",
            Arity = new ArgumentArity(2, 64),
            AllowMultipleArgumentsPerToken = true,
        };
        screenshotOn.Validators.Add(r =>
        {
            if (r.Tokens.Count % 2 != 0) r.AddError("--screenshot-on needs two values each time: an object NAME and a FILE.");
        });
        var quitAfterShots = new Option<bool>("--quit-after-shots") { Description = "Close the game once every requested screenshot has been saved." };
        var quitAfter = FloatOption("--quit-after", "Close the game after this many seconds.", 0, 1e7, "SECONDS");
        var uncapped = new Option<bool>("--uncapped") { Description = "No frame-rate cap and no vsync (for measuring)." };
        var reportFps = new Option<bool>("--report-fps") { Description = "At exit, print frames per second and the milliseconds from process start to the first drawn frame." };
        var msaa = new Option<MsaaMode?>("--msaa") { Description = "Multisampled (smooth) edges: auto (default: on unless OpenGL runs in software), on or off.", HelpName = "auto|on|off" };
        var keys = new Option<string>("--keys") { Description = "Press keys at set frames, e.g. \"90:Tab 100:Return\" (key names as in the game; focus-out and focus-in for the window's focus).", HelpName = "SCRIPT" };
        keys.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && Quiver.Tools.KeyScript.Parse(r.Tokens[0].Value, out var why) == null) r.AddError($"--keys: {why}.");
        });
        var bareLoop = new Option<bool>("--bare-loop") { Description = "Benchmark: a bare raylib loop drawing geometry like the Sandbox's, no game.", Hidden = true };

        var root = new RootCommand("Quiver: a first-person archery game.")
        {
            dataDir, width, height, fullscreen, offline, dev, seed, scene, level, autoplay, aimError,
            screenshot, atFrame, every, screenshotOn, quitAfterShots, quitAfter, uncapped, reportFps, msaa, keys, bareLoop,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(atFrame) is { Implicit: false } && r.GetValue(screenshot) == null)
                r.AddError("--at-frame needs --screenshot FILE.");
        });

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"quiver: {e.Message}");
            Console.Error.WriteLine("Try 'quiver --help' for the options.");
            return UsageError;
        }

        int exit = 0;
        root.SetAction(r =>
        {
            var everyValues = r.GetValue(every);
            var o = new HostOptions
            {
                DataDir = r.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : HostOptions.DefaultDataDir(),
                Width = r.GetValue(width) ?? 1280,
                Height = r.GetValue(height) ?? 720,
                Fullscreen = r.GetValue(fullscreen),
                WindowGiven = r.GetResult(width) is { Implicit: false } || r.GetResult(height) is { Implicit: false } || r.GetValue(fullscreen),
                Offline = r.GetValue(offline),
                Dev = r.GetValue(dev),
                Seed = r.GetValue(seed),
                Scene = r.GetValue(scene),
                Level = r.GetValue(level),
                Autoplay = r.GetValue(autoplay),
                AimError = r.GetValue(aimError),
                Screenshot = r.GetValue(screenshot) is { Length: > 0 } s ? Path.GetFullPath(s) : null,
                AtFrame = r.GetValue(atFrame) ?? 120,
                QuitAfter = r.GetValue(quitAfter),
                Uncapped = r.GetValue(uncapped),
                ReportFps = r.GetValue(reportFps),
                BareLoop = r.GetValue(bareLoop),
                Msaa = r.GetValue(msaa) ?? MsaaMode.Auto,
                QuitAfterShots = r.GetValue(quitAfterShots),
                Keys = r.GetValue(keys) is { Length: > 0 } k ? Quiver.Tools.KeyScript.Parse(k, out _) : null,
            };
            var on = r.GetValue(screenshotOn) ?? Array.Empty<string>();
            for (int i = 0; i + 1 < on.Length; i += 2) o.ScreenshotOn.Add((on[i], Path.GetFullPath(on[i + 1])));
            if (everyValues is { Length: 2 })
            {
                o.EveryFrames = int.Parse(everyValues[0], CultureInfo.InvariantCulture);
                o.EveryDir = Path.GetFullPath(everyValues[1]);
            }
            exit = DesktopHost.Run(o);
        });
        int rc = parsed.Invoke();
        return rc != 0 ? rc : exit;
    }

    private static Option<int?> IntOption(string name, string description, int min, int max)
    {
        var o = new Option<int?>(name) { Description = description, HelpName = "N" };
        o.CustomParser = r => ParseNumber(r, name, min, max, s =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : (int?)null, v => v);
        return o;
    }

    private static Option<float?> FloatOption(string name, string description, double min, double max, string helpName)
    {
        var o = new Option<float?>(name) { Description = description, HelpName = helpName };
        o.CustomParser = r => ParseNumber(r, name, min, max, s =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : (float?)null, v => v);
        return o;
    }

    private static T? ParseNumber<T>(ArgumentResult r, string name, double min, double max, Func<string, T?> parse, Func<T, double> toDouble)
        where T : struct
    {
        if (r.Tokens.Count == 0) { r.AddError($"{name} needs a value."); return null; }
        var text = r.Tokens[0].Value;
        var v = parse(text);
        if (v == null) { r.AddError($"{name}: '{text}' is not a number."); return null; }
        double d = toDouble(v.Value);
        if (d < min || d > max)
        {
            r.AddError($"{name}: {text} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}).");
            return null;
        }
        return v;
    }
}
