using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>On a panel that shows the medium rectangle in place of the banner while it is open.</summary>
public sealed class ShowNativeAds : Behaviour
{
    protected override void OnEnable()
    {
        AdsManager.Instance.ShowMREC();
        AdsManager.Instance.HideBanner();
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) return; // the run is ending
        ads.HideMREC();
        ads.ShowBanner();
    }
}
