using System.CommandLine;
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
        var width = OptionChecks.Int("--width", $"Window width in pixels (default 1280, at least {HostOptions.MinWidth}).", HostOptions.MinWidth, 16384);
        var height = OptionChecks.Int("--height", $"Window height in pixels (default 720, at least {HostOptions.MinHeight}).", HostOptions.MinHeight, 16384);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var offline = new Option<bool>("--offline") { Description = "Report the network as unreachable." };
        var dev = new Option<bool>("--dev") { Description = "Run as a development build (extra diagnostics)." };
        var seed = OptionChecks.Int("--seed", "Seed of the game's random numbers (default: changes every run).", int.MinValue, int.MaxValue);
        var scene = OptionChecks.OneOf("--scene", "Scene to start in instead of the normal flow: " + string.Join(", ", GameScenes.StartableNames) + ".", "NAME", GameScenes.StartableNames);
        var level = OptionChecks.Int("--level", $"Level to start with when a stage is asked for directly (1 to {StageLevels.Levels}).", 1, StageLevels.Levels);
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays: it goes through the menus and shoots." };
        var aimError = OptionChecks.Float("--aim-error", "The bot's aim error in degrees (default 0.15).", 0, 90, "DEG");
        var screenshot = OptionChecks.PathOption("--screenshot", "Save a PNG screenshot to FILE after the frame given by --at-frame.", "FILE");
        var atFrame = OptionChecks.Int("--at-frame", "Frame after which --screenshot is taken (default 120).", 1, int.MaxValue);
        var every = OptionChecks.Every("--every", "Save a screenshot every N frames into DIR (frame numbers in the file names).");
        var screenshotOn = OptionChecks.NamedFiles("--screenshot-on", "Save a PNG screenshot to FILE on the first frame in which the scene object NAME shows (e.g. StartPanel, ArrowCamera, \"LevelCompletePanel|GameOverPanel\"); NAME@SECONDS waits that much game time after it shows. May be given several times.");
        var quitAfterShots = new Option<bool>("--quit-after-shots") { Description = "Close the game once every requested screenshot has been saved." };
        var quitAfter = OptionChecks.Float("--quit-after", "Close the game after this many seconds.", 0, 1e7, "SECONDS");
        var uncapped = new Option<bool>("--uncapped") { Description = "No frame-rate cap and no vsync (for measuring)." };
        var reportFps = new Option<bool>("--report-fps") { Description = "At exit, print frames per second and the milliseconds from process start to the first drawn frame." };
        var msaa = new Option<MsaaMode?>("--msaa") { Description = "Multisampled (smooth) edges: auto (default: on unless OpenGL runs in software), on or off.", HelpName = "auto|on|off" };
        var keys = OptionChecks.Keys("--keys", "Press keys at set frames, e.g. \"90:Tab 100:Return\" (key names as in the game; focus-out and focus-in for the window's focus).");
        var adFill = OptionChecks.Float("--ad-fill", "Share of ad loads the test networks fill, 0 to 1 (default 1).", 0, 1, "RATE");
        var adLatency = OptionChecks.Range("--ad-latency", "Seconds an ad load takes on the test networks, a range such as 0.3-1.5 or one number (default 0.3-1.5).", "MIN-MAX", 0, 600);
        var consentRegion = OptionChecks.OneOf("--consent", "Consent region of the test consent platform: required (a consent form on the first launch, the default) or not-required.", "required|not-required", new[] { "required", "not-required" });
        var memoryMb = OptionChecks.Int("--memory-mb", "Device memory the game is told it has, in megabytes (default 8192; 2048 or less keeps the second ad network off).", 0, 1 << 20);
        var language = OptionChecks.OneOf("--language", "System language the game is told (default English; others get the phone's Wi-Fi picker, which falls back to a toast here): " + string.Join(", ", Enum.GetNames<Quiver.Engine.SystemLanguage>()) + ".", "NAME", Enum.GetNames<Quiver.Engine.SystemLanguage>());
        var bareLoop = new Option<bool>("--bare-loop") { Description = "Benchmark: a bare raylib loop drawing geometry like the Sandbox's, no game.", Hidden = true };
        // For checks of the picture: a colour nothing in the game uses shows every pixel that nothing drew.
        var clearColour = OptionChecks.HexColour("--clear-colour", "Clear the window to this RRGGBB colour before each frame.");
        clearColour.Hidden = true;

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
}
