using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Play;

/// <summary>
/// Shows the crosshair only while the bow may fire: from the release until the bow is handed back the
/// arrow camera has the view, and a sight in the middle of its close-up would point at nothing.
/// </summary>
public sealed class CrosshairShow : Behaviour
{
    public Image crosshair = null!;

    protected override void LateUpdate()
    {
        bool show = ArcheryBar.canFire;
        if (crosshair.enabled != show) crosshair.enabled = show;
    }
}
