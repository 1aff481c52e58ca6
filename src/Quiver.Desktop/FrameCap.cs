using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop;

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

    public FrameCap(bool uncapped) { this.uncapped = uncapped; }

    public void Apply()
    {
        if (uncapped || Application.targetFrameRate == applied) return;
        applied = Application.targetFrameRate;
        Raylib.SetTargetFPS(applied > 0 ? applied : DisplayRate());
    }

    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 1000 ? rate : FallbackRate;
    }
}
