using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Host;

/// <summary>
/// Hands the frame-rate cap to raylib whenever it changes (never with --uncapped): the game's own cap,
/// raised to the player's where the player chose a higher one (or none), and the player's vsync choice.
/// </summary>
public sealed class FrameCap
{
    private readonly bool uncapped;
    private int applied = int.MinValue;
    private bool? vsync;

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
        if (cap == applied) return;
        applied = cap;
        Raylib.SetTargetFPS(cap);
    }
}
