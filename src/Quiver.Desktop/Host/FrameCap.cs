using System.Diagnostics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Host;

/// <summary>
/// Hands the game's frame-rate cap to raylib whenever the game changes it (never with --uncapped). A
/// scene that sets none (the splash, the privacy policy, the loading screen) is held to the display's
/// rate: drawing faster shows nothing more and only spins the processor while the player reads.
/// </summary>
public sealed class FrameCap
{
    private const int FallbackRate = 60;
    private readonly bool uncapped;
    private int applied = int.MinValue;
    // frames a second at the applied cap
    private int rate = FallbackRate;

    public FrameCap(bool uncapped) { this.uncapped = uncapped; }

    public void Apply()
    {
        if (uncapped || Application.targetFrameRate == applied) return;
        applied = Application.targetFrameRate;
        rate = applied > 0 ? applied : DisplayRate();
        Raylib.SetTargetFPS(rate);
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
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 1000 ? rate : FallbackRate;
    }
}
