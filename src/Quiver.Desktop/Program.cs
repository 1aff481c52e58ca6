using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quiver.Data;

namespace Quiver.Desktop;

public static class Program
{
    /// <summary>Exit code for a command line that could not be used.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        var dataDir = OptionChecks.PathOption("--data-dir", "Folder for save data (prefs.json) and the log (quiver.log). Default: $XDG_DATA_HOME/quiver or ~/.local/share/quiver.", "DIR");
        var width = IntOption("--width", $"Window width in pixels (default 1280, at least {HostOptions.MinWidth}).", HostOptions.MinWidth, 16384);
        var height = IntOption("--height", $"Window height in pixels (default 720, at least {HostOptions.MinHeight}).", HostOptions.MinHeight, 16384);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var offline = new Option<bool>("--offline") { Description = "Report the network as unreachable." };
        var dev = new Option<bool>("--dev") { Description = "Run as a development build (extra diagnostics)." };
        var seed = IntOption("--seed", "Seed of the game's random numbers (default: changes every run).", int.MinValue, int.MaxValue);
        var scene = OptionChecks.OneOf("--scene", "Scene to start in instead of the normal flow: " + string.Join(", ", GameScenes.StartableNames) + ".", "NAME", GameScenes.StartableNames);
        var level = IntOption("--level", $"Level to start with when a stage is asked for directly (1 to {StageLevels.Levels}).", 1, StageLevels.Levels);
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: it goes through the menus and shoots." };
        var aimError = FloatOption("--aim-error", "The bot's aim error in degrees (default 0.15).", 0, 90, "DEG");
        var screenshot = OptionChecks.PathOption("--screenshot", "Save a PNG screenshot to FILE after the frame given by --at-frame.", "FILE");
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
            else if (OptionChecks.PathProblem(v[1]) is { } why) r.AddError("--every: " + why);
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
            if (r.Tokens.Count % 2 != 0) { r.AddError("--screenshot-on needs two values each time: an object NAME and a FILE."); return; }
            for (int i = 0; i + 1 < r.Tokens.Count; i += 2)
            {
                if (string.IsNullOrWhiteSpace(r.Tokens[i].Value)) r.AddError("--screenshot-on: the object NAME is empty.");
                if (OptionChecks.PathProblem(r.Tokens[i + 1].Value) is { } why) r.AddError("--screenshot-on: " + why);
            }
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
        var adFill = FloatOption("--ad-fill", "Share of ad loads the test networks fill, 0 to 1 (default 1).", 0, 1, "RATE");
        var adLatency = OptionChecks.Range("--ad-latency", "Seconds an ad load takes on the test networks, a range such as 0.3-1.5 or one number (default 0.3-1.5).", "MIN-MAX", 0, 600);
        var consentRegion = OptionChecks.OneOf("--consent", "Consent region of the test consent platform: required (a consent form on the first launch, the default) or not-required.", "required|not-required", new[] { "required", "not-required" });
        var memoryMb = IntOption("--memory-mb", "Device memory the game is told it has, in megabytes (default 8192; 2048 or less keeps the second ad network off).", 0, 1 << 20);
        var language = OptionChecks.OneOf("--language", "System language the game is told (default English; others get the phone's Wi-Fi picker, which falls back to a toast here): " + string.Join(", ", Enum.GetNames<Quiver.Engine.SystemLanguage>()) + ".", "NAME", Enum.GetNames<Quiver.Engine.SystemLanguage>());
        var bareLoop = new Option<bool>("--bare-loop") { Description = "Benchmark: a bare raylib loop drawing geometry like the Sandbox's, no game.", Hidden = true };
        // For checks of the picture: a colour nothing in the game uses shows every pixel that nothing drew.
        var clearColour = new Option<string?>("--clear-colour") { Description = "Clear the window to this RRGGBB colour before each frame.", HelpName = "RRGGBB", Hidden = true };
        clearColour.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && (v.Length != 6 || !int.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)))
                r.AddError($"--clear-colour: '{v}' is not a colour like FF00FF.");
        });

        var root = new RootCommand("Quiver: a first-person archery game.")
        {
            dataDir, width, height, fullscreen, offline, dev, seed, scene, level, autoplay, aimError,
            screenshot, atFrame, every, screenshotOn, quitAfterShots, quitAfter, uncapped, reportFps, msaa, keys,
            adFill, adLatency, consentRegion, memoryMb, language, bareLoop, clearColour,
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
                DataDir = r.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : HostOptions.DefaultDataDir(),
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
                Screenshot = r.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
                AtFrame = r.GetValue(atFrame) ?? 120,
                QuitAfter = r.GetValue(quitAfter),
                Uncapped = r.GetValue(uncapped),
                ReportFps = r.GetValue(reportFps),
                BareLoop = r.GetValue(bareLoop),
                ClearColour = r.GetValue(clearColour) is { } cc ? int.Parse(cc, NumberStyles.HexNumber, CultureInfo.InvariantCulture) : null,
                Msaa = r.GetValue(msaa) ?? MsaaMode.Auto,
                QuitAfterShots = r.GetValue(quitAfterShots),
                Keys = r.GetValue(keys) is { Length: > 0 } k ? Quiver.Tools.KeyScript.Parse(k, out _) : null,
                AdFill = r.GetValue(adFill),
                AdLatency = r.GetValue(adLatency),
                ConsentRequired = r.GetValue(consentRegion) is { } c ? c == "required" : null,
                MemoryMb = r.GetValue(memoryMb),
                Language = r.GetValue(language) is { } lang ? Enum.Parse<Quiver.Engine.SystemLanguage>(lang) : null,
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

    // Checks live in OptionChecks; these keep the option list above short.
    private static Option<int?> IntOption(string name, string description, int min, int max) =>
        OptionChecks.Int(name, description, min, max);

    private static Option<float?> FloatOption(string name, string description, double min, double max, string helpName) =>
        OptionChecks.Float(name, description, min, max, helpName);
}
