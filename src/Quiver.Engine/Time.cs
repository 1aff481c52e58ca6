namespace Quiver.Engine;

/// <summary>Frame clock. The engine advances it once per frame; game code reads it and sets the time scale and physics step.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>
    /// Shortest physics step: 1/240 s. A slow-motion effect that keeps shrinking the step stops here (finer
    /// steps buy nothing but work), and anything that moves by step × a rate keeps a usable rate.
    /// </summary>
    public const float MinFixedDeltaTime = 1f / 240f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float fixedDelta = DefaultFixedDeltaTime;
    private static float scale = 1f;

    /// <summary>Scaled seconds of the current frame (the physics step inside FixedUpdate).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game clock: scaled seconds since start; stands still while the time scale is 0.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Seconds of real time since start: the host's wall clock, or the sum of whole frame times.</summary>
    public static float realtimeSinceStartup => (float)(RealClock?.Invoke() ?? World.Current.realTime);
    public static int frameCount { get; internal set; }
    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>The pace the game's fixed per-frame steps were made for, in steps a second.</summary>
    public const int Pace = 60;

    /// <summary>
    /// How many of the game's per-frame steps this frame takes: one a frame at the player's default cap
    /// (the pace the game was made for), and with a higher cap (or none) one per 1/60 s of real time that
    /// passed, so a bar that drains by a step a frame still empties in the same time.
    /// </summary>
    public static int paceSteps { get; internal set; } = 1;
    internal static float paceCarry;

    /// <summary>Host-provided wall clock in seconds (tests use the manual clock instead).</summary>
    internal static Func<double>? RealClock;

    public static float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : scale;
    }

    /// <summary>Length of one physics step; never below the engine's floor.</summary>
    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = float.IsFinite(value) ? Math.Max(MinFixedDeltaTime, value) : fixedDelta;
    }

    internal static float frameDeltaTime; // scaled frame delta kept while FixedUpdate overrides deltaTime

    internal static void Reset()
    {
        fixedDelta = DefaultFixedDeltaTime;
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0f;
        frameCount = 0;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        frameDeltaTime = 0f;
        RealClock = null;
        inFixedTimeStep = false;
        paceSteps = 1;
        paceCarry = 0f;
    }
}
