using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>
/// In a stage, no banner or MREC covers the head-up display or the fire button: whatever the menu's panels
/// last asked for, both are hidden when the level starts.
/// </summary>
public sealed class NoBannerInPlay : Behaviour
{
    protected override void Start()
    {
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) return;
        ads.HideBanner();
        ads.HideMREC();
    }
}
