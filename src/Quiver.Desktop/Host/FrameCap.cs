using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Host;

/// <summary>Hands the game's frame-rate cap to raylib whenever the game changes it (never with --uncapped).</summary>
public sealed class FrameCap
{
    private readonly bool uncapped;
    private int applied = int.MinValue;

    public FrameCap(bool uncapped) { this.uncapped = uncapped; }

    public void Apply()
    {
        if (uncapped || Application.targetFrameRate == applied) return;
        applied = Application.targetFrameRate;
        Raylib.SetTargetFPS(applied > 0 ? applied : 0);
    }
}
