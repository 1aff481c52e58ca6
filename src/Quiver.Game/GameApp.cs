using Quiver.Engine;
using Quiver.Scenes;
using Quiver.Data;
using Quiver.Tools;

namespace Quiver;

/// <summary>
/// Entry point of the game for any host: registers the scenes, starts the first one, and gives the
/// host one hook before each frame (the autoplay bot writes its input there).
/// </summary>
public static class GameApp
{
    public static GameOptions Options { get; private set; } = new();
    public static Random Random { get; private set; } = new(1);

    /// <summary>Scenes outside the game's own flow, registered by name (visual checks).</summary>
    private static readonly Dictionary<string, Action<Scene>> extraScenes = new(StringComparer.Ordinal);

    /// <summary>Runs before every frame's tick, after the host has written its input.</summary>
    public static event Action<float>? BeforeTick;

    /// <summary>The bot playing this run (with --autoplay), else null.</summary>
    public static AutoplayBot? Bot { get; private set; }

    // the stand-ins' clock while it runs on the frames' time (see UseFrameTime), advanced before each tick
    private static Quiver.Platform.Threading.VirtualStandInClock? frameClock;

    /// <summary>
    /// For a run without a window: the platform stand-ins count their latencies (an ad loading, the
    /// consent answer, the network check) in the seconds the frames are given, not on the wall clock, so a
    /// seeded run plays the same game however fast or busy the machine is. Call after the statics are
    /// reset, before <see cref="Start"/>.
    /// </summary>
    public static Quiver.Platform.Threading.VirtualStandInClock UseFrameTime()
    {
        if (frameClock == null) BeforeTick += static dt => frameClock?.Advance(dt);
        return frameClock = Quiver.Platform.StandIns.UseVirtualClock();
    }

    public static void RegisterExtraScene(string name, Action<Scene> build) => extraScenes[name] = build;

    /// <summary>Registers every scene and queues the first one. Call after World.Reset and PlayerPrefs.Open.</summary>
    public static void Start(GameOptions options)
    {
        Options = options;
        Random = new Random(options.Seed);
        if (options.DataDir.Length > 0) GameSettings.Current = GameSettings.Load(Path.Combine(options.DataDir, GameSettings.FileName));
        Application.isDevelopmentBuild = options.Dev;
        if (options.Offline) Application.internetReachability = NetworkReachability.NotReachable;
        Monetization.StandInOptions.Apply(options);
        Settings.PlayerSettings.Apply();
        // Only a sound device plays sounds: without one no sample is ever made. With one, the effects are
        // made and both tunes' cursors opened on workers now, long before a scene first plays them.
        if (AudioListener.Backend is { } device)
        {
            Art.GameSounds.MakeAhead();
            device.Prepare(Art.GameSounds.Music);
            device.Prepare(Art.GameSounds.StageMusic);
        }
        SandboxScene.Register();
        BowRangeScene.Register();
        ShopScene.Register();
        RecordScene.Register();
        int index = 100;
        foreach (var kv in extraScenes) SceneManager.Register(kv.Key, index++, kv.Value);
        GameScenes.Register();
        if (options.Autoplay) Bot = AutoplayBot.Attach(options);
        options.Keys?.Attach();
        Widgets.SaveNotice.Attach(); // tells the player if progress cannot be saved
        Widgets.FocusVeil.Attach();  // holds a level still while the window is in the background
        Widgets.HoverSound.Attach(); // a tick as the pointer or the focus comes onto a button
        Widgets.ScreenshotKey.Attach();
        Record.AchievementToast.Attach(); // names each achievement as it is earned

        // Showcase scenes open directly. Everything else starts at the first scene, whose objects are kept
        // for the whole run; it then continues to a game scene asked for by name (StartPath).
        if (options.StartScene != null && extraScenes.ContainsKey(options.StartScene))
            SceneManager.LoadSceneAsync(options.StartScene);
        else
        {
            // The window's first frames, before the splash is built, show the splash's own night blue
            // rather than a flash of daylight.
            RenderSettings.windowColor = Color.Hex("#0E1526");
            SceneManager.LoadSceneAsync(GameScenes.Splash);
        }
    }

    public static void Tick(float frameSeconds)
    {
        BeforeTick?.Invoke(frameSeconds);
        World.Current.Tick(frameSeconds);
    }

    internal static void ResetForTests() { BeforeTick = null; frameClock = null; Bot = null; extraScenes.Clear(); Options = new GameOptions(); Random = new Random(1); }
}
