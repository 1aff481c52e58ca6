using System.CommandLine;
using System.Globalization;
using Quiver.Data;
using Quiver.Desktop.Host;

namespace Quiver.Desktop;

public static class Program
{
    /// <summary>Exit code for a command line that could not be used.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// This rule ties two options together, so it cannot sit in an OptionRule's Problem, which sees
    /// only its own option's values. FullParse adds it as a check on the whole command.
    /// </summary>
    private const string AtFrameNeedsScreenshot = "--at-frame needs --screenshot FILE.";

    public static int Main(string[] args)
    {
        Host.WindowsConsole.BorrowParents();
        // The release build has the game write its own icon files before packing (no window needed).
        if (args is ["--write-icons", var iconDir]) { Host.IconFiles.WriteAll(iconDir); return 0; }
        // The usual command line is read by a plain scan; help, refusals and unusual forms by the full parser.
        var rules = OptionRules();
        if (QuickRead(rules, args) is { } quick) return DesktopHost.Run(quick);
        return RunFullParse(rules, args);
    }

    // Apart from Main so that the usual start never loads the full parser's library (its pages stay
    // resident for the whole run otherwise).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunFullParse(OptionRule[] rules, string[] args)
    {
        // The scan gives up without saying why, so the line is parsed again from the start and the
        // checks run here to collect their messages.
        var (root, parsed) = FullParse(rules, args);
        // Errors are dealt with before Invoke, so a refused line never reaches DesktopHost.Run,
        // and the exit code is UsageError rather than one chosen by the library.
        if (parsed.Errors.Count > 0)
        {
            // The rules' messages already name their option, so only the program's name goes in
            // front: --ad-fill 2 prints "quiver: --ad-fill: 2 is out of range (0 to 1)."
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"quiver: {e.Message}");
            Console.Error.WriteLine("Try 'quiver --help' for the options.");
            return UsageError;
        }
        int exit = 0;
        // Nothing runs yet: Invoke calls this action, and only when the line asks for a run. With
        // --help the library's own action is called instead, so no game starts and exit keeps its
        // 0.
        root.SetAction(r => exit = DesktopHost.Run(Read(ValuesOf(r, root))));
        int rc = parsed.Invoke();
        // A code from Invoke wins when it is not zero; otherwise the one stored by the action is
        // returned, so a failing run is reported either way.
        return rc != 0 ? rc : exit;
    }

    /// <summary>Every option, in the order --help lists them.</summary>
    internal static OptionRule[] OptionRules()
    {
        // The scene and language names are looked up only when those options are given or help is asked
        // for: finding them loads and sets up much of the game, a few milliseconds before the window.
        static IReadOnlyList<string> Languages() => Enum.GetNames<Quiver.Engine.SystemLanguage>();
        return new[]
        {
            OptionChecks.PathOption("--data-dir", "Folder for save data (prefs.json) and the log (quiver.log). Default: %APPDATA%\\Quiver on Windows, ~/Library/Application Support/Quiver on macOS, else $XDG_DATA_HOME/quiver or ~/.local/share/quiver.", "DIR"),
            OptionChecks.Int("--width", $"Window width in pixels (default 1280, at least {HostOptions.MinWidth}).", HostOptions.MinWidth, 16384),
            OptionChecks.Int("--height", $"Window height in pixels (default 720, at least {HostOptions.MinHeight}).", HostOptions.MinHeight, 16384),
            OptionChecks.Flag("--fullscreen", "Start in full screen."),
            OptionChecks.Flag("--offline", "Report the network as unreachable."),
            OptionChecks.Flag("--dev", "Run as a development build (extra diagnostics)."),
            OptionChecks.Int("--seed", "Seed of the game's random numbers (default: changes every run).", int.MinValue, int.MaxValue),
            OptionChecks.OneOf("--scene", () => "Scene to start in instead of the normal flow: " + string.Join(", ", GameScenes.StartableNames) + ".", "NAME", () => GameScenes.StartableNames),
            OptionChecks.Int("--level", $"Level to start with when a stage is asked for directly (1 to {StageLevels.Levels}).", 1, StageLevels.Levels),
            OptionChecks.Flag("--autoplay", "A bot plays: it goes through the menus and shoots."),
            OptionChecks.Float("--aim-error", "The bot's aim error in degrees (default 0.15).", 0, 90, "DEG"),
            OptionChecks.PathOption("--screenshot", "Save a PNG screenshot to FILE after the frame given by --at-frame.", "FILE"),
            OptionChecks.Int("--at-frame", "Frame after which --screenshot is taken (default 120).", 1, int.MaxValue),
            OptionChecks.Every("--every", "Save a screenshot every N frames into DIR (frame numbers in the file names)."),
            OptionChecks.NamedFiles("--screenshot-on", "Save a PNG screenshot to FILE on the first frame in which the scene object NAME shows (e.g. StartPanel, ArrowCamera, \"LevelCompletePanel|GameOverPanel\"); NAME@SECONDS waits that much game time after it shows. May be given several times."),
            OptionChecks.Flag("--quit-after-shots", "Close the game once every requested screenshot has been saved."),
            OptionChecks.Float("--quit-after", "Close the game after this many seconds.", 0, 1e7, "SECONDS"),
            OptionChecks.Flag("--uncapped", "No frame-rate cap and no vsync (for measuring)."),
            OptionChecks.Flag("--report-fps", "At exit, print frames per second and the milliseconds from process start to the first drawn frame."),
            OptionChecks.Choice("--msaa", "Multisampled (smooth) edges: auto (default: on unless OpenGL runs in software), on or off.", new[] { "auto", "on", "off" }),
            OptionChecks.Keys("--keys", "Press keys at set frames, e.g. \"90:Tab 100:Return\" (key names as in the game; focus-out and focus-in for the window's focus)."),
            OptionChecks.Float("--ad-fill", "Share of ad loads the test networks fill, 0 to 1 (default 1).", 0, 1, "RATE"),
            OptionChecks.Range("--ad-latency", "Seconds an ad load takes on the test networks, a range such as 0.3-1.5 or one number (default 0.3-1.5).", "MIN-MAX", 0, 600),
            OptionChecks.OneOf("--consent", "Consent region of the test consent platform: required (a consent form on the first launch, the default) or not-required.", "required|not-required", new[] { "required", "not-required" }),
            OptionChecks.Int("--memory-mb", "Device memory the game is told it has, in megabytes (default 8192; 2048 or less keeps the second ad network off).", 0, 1 << 20),
            OptionChecks.OneOf("--language", () => "System language the game is told (default English; others get the phone's Wi-Fi picker, which falls back to a toast here): " + string.Join(", ", Languages()) + ".", "NAME", Languages),
            OptionChecks.Flag("--bare-loop", "Benchmark: a bare raylib loop drawing only the scene's geometry, no game.").Hide(),
            OptionChecks.PathOption("--camera-path", "Benchmark: the views the bare loop replays, one a frame, from a file --record-camera wrote.", "FILE").Hide(),
            OptionChecks.PathOption("--record-camera", "Benchmark: at exit, write the view of every frame with a camera to FILE (for --camera-path).", "FILE").Hide(),
            // For checks of the picture: a colour nothing in the game uses shows every pixel that nothing drew.
            OptionChecks.HexColour("--clear-colour", "Clear the window to this RRGGBB colour before each frame.").Hide(),
            // ... and a screenshot's frame drawn again without the renderer's savings, to hold the picture against
            // ... and a fault planted on purpose, to see that it leaves its trace: a behaviour that throws in
            // every frame from frame 30 on, the frame loop itself failing there, or a thread dying there
            OptionChecks.Choice("--planted-fault", "Plant a fault at frame 30: frame, loop or thread.", new[] { "frame", "loop", "thread" }).Hide(),
            OptionChecks.Flag("--plain-twins", "Beside every screenshot NAME.png, save NAME.plain.png: the same frame drawn with the whole sky, everything the interface hides, and the interface after the world.").Hide(),
            // ... and drawn again without the loosed arrows and their tracers, so a check can find exactly their pixels
            OptionChecks.Flag("--arrowless-twins", "Beside every screenshot NAME.png, save NAME.noarrow.png: the same frame drawn without the loosed arrows and their tracers.").Hide(),
        };
    }

    /// <summary>The options of a command line of the usual kind, or null when the full parser has to read it.</summary>
    internal static HostOptions? QuickRead(OptionRule[] rules, string[] args)
    {
        // The scan returns values that have already passed each rule's Problem, so they can go
        // straight to Read.
        var given = CommandLineScan.Read(rules, args);
        // The scan checks options one by one and cannot see that one needs another. A line such as
        // --at-frame 60 alone is therefore passed on as null, and the full parser refuses it with
        // the proper message.
        if (given == null || (given.ContainsKey("--at-frame") && !given.ContainsKey("--screenshot"))) return null;
        return Read(given);
    }

    /// <summary>
    /// Builds the parser and parses the line without running anything. The root is returned too,
    /// because the caller attaches the action to it and ValuesOf needs its option objects to look
    /// up results.
    /// </summary>
    internal static (RootCommand root, ParseResult parsed) FullParse(OptionRule[] rules, string[] args)
    {
        var root = new RootCommand("Quiver: a first-person archery game.");
        // ToOption reads each Description, so the lists of scene and language names are worked out
        // here for any line that gets this far, not just for --help.
        foreach (var rule in rules) root.Options.Add(rule.ToOption());
        root.Validators.Add(r =>
        {
            // An option that was not given has either no result or an implicit one, filled in by
            // the library. Testing for Implicit: false on both sides counts only what was really
            // typed.
            if (r.GetResult(Find(root, "--at-frame")) is { Implicit: false } && r.GetResult(Find(root, "--screenshot")) is not { Implicit: false })
                r.AddError(AtFrameNeedsScreenshot);
        });
        return (root, root.Parse(args));
    }

    /// <summary>
    /// Throws when no option has the name, so the two names the validator asks for must stay in
    /// OptionRules.
    /// </summary>
    private static Option Find(RootCommand root, string name) => root.Options.First(o => o.Name == name);

    /// <summary>What the full parser read, in the form the plain scan gives it.</summary>
    internal static Dictionary<string, List<string>> ValuesOf(ParseResult r, RootCommand root)
    {
        // Options that were not given get no entry at all, as in the plain scan; Read takes a
        // missing key to mean "use the default".
        var given = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var option in root.Options)
            switch (option)
            {
                // Only a true switch is entered, because Read looks at the key alone. The full
                // parser also takes --offline false, which must leave the key out or it would
                // count as switched on.
                case Option<bool> flag when r.GetValue(flag): given[option.Name] = new List<string>(); break;
                case Option<string> one when r.GetValue(one) is { } v: given[option.Name] = new List<string> { v }; break;
                // Covers both the Two and the Pairs shape: the values stay one flat list in the
                // order typed, and a null or empty array counts as not given.
                case Option<string[]> many when r.GetValue(many) is { Length: > 0 } vs: given[option.Name] = vs.ToList(); break;
            }
        return given;
    }

    /// <summary>The run asked for, from checked values.</summary>
    internal static HostOptions Read(Dictionary<string, List<string>> given)
    {
        string? One(string name) => given.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null;
        bool Flag(string name) => given.ContainsKey(name);
        var o = new HostOptions
        {
            DataDir = One("--data-dir") is { } d ? Path.GetFullPath(d) : HostOptions.DefaultDataDir(),
            Width = OptionChecks.IntOf(One("--width")) ?? 1280,
            Height = OptionChecks.IntOf(One("--height")) ?? 720,
            Fullscreen = Flag("--fullscreen"),
            WindowGiven = One("--width") != null || One("--height") != null || Flag("--fullscreen"),
            Offline = Flag("--offline"),
            Dev = Flag("--dev"),
            Seed = OptionChecks.IntOf(One("--seed")),
            Scene = One("--scene"),
            Level = OptionChecks.IntOf(One("--level")),
            Autoplay = Flag("--autoplay"),
            AimError = OptionChecks.FloatOf(One("--aim-error")),
            Screenshot = One("--screenshot") is { } s ? Path.GetFullPath(s) : null,
            AtFrame = OptionChecks.IntOf(One("--at-frame")) ?? 120,
            QuitAfter = OptionChecks.FloatOf(One("--quit-after")),
            Uncapped = Flag("--uncapped"),
            ReportFps = Flag("--report-fps"),
            BareLoop = Flag("--bare-loop"),
            CameraPath = One("--camera-path") is { } cp ? Path.GetFullPath(cp) : null,
            RecordCamera = One("--record-camera") is { } rc ? Path.GetFullPath(rc) : null,
            ClearColour = One("--clear-colour") is { } cc ? int.Parse(cc, NumberStyles.HexNumber, CultureInfo.InvariantCulture) : null,
            PlainTwins = Flag("--plain-twins"),
            ArrowlessTwins = Flag("--arrowless-twins"),
            PlantedFault = One("--planted-fault")?.ToLowerInvariant(),
            Msaa = OptionChecks.ChoiceOf<MsaaMode>(One("--msaa")) ?? MsaaMode.Auto,
            QuitAfterShots = Flag("--quit-after-shots"),
            Keys = One("--keys") is { Length: > 0 } k ? Quiver.Tools.KeyScript.Parse(k, out _) : null,
            AdFill = OptionChecks.FloatOf(One("--ad-fill")),
            AdLatency = OptionChecks.RangeOf(One("--ad-latency")),
            ConsentRequired = One("--consent") is { } c ? c == "required" : null,
            MemoryMb = OptionChecks.IntOf(One("--memory-mb")),
            Language = One("--language") is { } lang ? Enum.Parse<Quiver.Engine.SystemLanguage>(lang) : null,
        };
        if (given.TryGetValue("--screenshot-on", out var on))
            for (int i = 0; i + 1 < on.Count; i += 2) o.ScreenshotOn.Add((on[i], Path.GetFullPath(on[i + 1])));
        if (given.TryGetValue("--every", out var every) && every.Count == 2)
        {
            o.EveryFrames = int.Parse(every[0], CultureInfo.InvariantCulture);
            o.EveryDir = Path.GetFullPath(every[1]);
        }
        return o;
    }
}
