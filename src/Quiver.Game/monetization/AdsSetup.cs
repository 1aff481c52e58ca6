using Quiver.Engine;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

/// <summary>
/// What the first scene authors on the orchestrator: its two network adapters and the remote-settings
/// component on child objects (so they live as long as it does), and its switches and identifiers.
/// </summary>
public static class AdsSetup
{
    public static void Configure(AdsManager ads, GameObject owner)
    {
        // The desktop always runs test ads; nothing here is meant for children.
        ads.TestAds = true;
        ads.IsForFamily = false;
        // Placed where the menus keep room for them: the half-width banner at the top centre (between the back
        // button and the coins, above the screens' titles) and the MREC in the top-left corner beside the title.
        ads.BannerSize = BannerWidth.Half;
        ads.BannerPos = ScreenAnchor.Top;
        ads.MrecPos = ScreenAnchor.TopLeft;
        ads.Admob = owner.CreateChild("AdMob").AddComponent<AdNetworkAdmob>();
        ads.Applovin = owner.CreateChild("AppLovin").AddComponent<AdNetworkAppLovin>();
        ads.RemoteSettings = owner.CreateChild("RemoteSettings").AddComponent<FetchAdsRemoteSettings>();
    }
}
