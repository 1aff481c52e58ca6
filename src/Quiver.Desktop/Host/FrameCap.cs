using System.Diagnostics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Host;

/// <summary>
/// Hands the frame-rate cap to raylib whenever it changes (never with --uncapped): the game's own cap,
/// raised to the player's where the player chose a higher one (or none), and the player's vsync choice.
/// A scene that sets no cap of its own (the splash, the privacy policy, the loading screen) is held to
/// the display's rate unless the player asked for none: drawing faster shows nothing more and only spins
/// the processor while the player reads.
/// </summary>
public sealed class FrameCap
{
    private const int FallbackRate = 60;
    private readonly bool uncapped;
    private int applied = int.MinValue;
    private bool? vsync;
    // frames a second at the applied cap (the display's when there is none), for frames that are not drawn
    private int rate = FallbackRate;

    public FrameCap(bool uncapped) { this.uncapped = uncapped; }

    /// <summary>The cap in force: 0 for none.</summary>
    public static int Effective(int game, int player)
    {
        if (game <= 0) return 0;
        if (player <= 0) return 0;
        return Math.Max(game, player);
    }

    public void Apply()
    {
        if (uncapped) return;
        if (vsync != Screen.vSync)
        {
            // the window opened with vsync asked for; raylib turns it on and off on the open window
            if (Screen.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else if (vsync != null) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsync = Screen.vSync;
        }
        int cap = Effective(Application.targetFrameRate, Application.playerFrameRateCap);
        if (cap == 0 && Application.targetFrameRate <= 0 && Application.playerFrameRateCap > 0)
            cap = Math.Max(DisplayRate(), Application.playerFrameRateCap);
        if (cap == applied) return;
        applied = cap;
        rate = cap > 0 ? cap : DisplayRate();
        Raylib.SetTargetFPS(cap);
    }

    /// <summary>
    /// For a frame that is not drawn: sleeps until the frame's time at the applied cap is up, counted from
    /// <paramref name="frameStart"/> (a Stopwatch timestamp). raylib paces the frames it presents itself.
    /// </summary>
    public void WaitOut(long frameStart)
    {
        double left = 1.0 / rate - (Stopwatch.GetTimestamp() - frameStart) / (double)Stopwatch.Frequency;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static int DisplayRate()
    {
        int display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return display is >= 24 and <= 1000 ? display : FallbackRate;
    }
}
