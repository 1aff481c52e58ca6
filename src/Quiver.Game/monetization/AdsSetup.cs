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
        ads.Admob = owner.CreateChild("AdMob").AddComponent<AdNetworkAdmob>();
        ads.Applovin = owner.CreateChild("AppLovin").AddComponent<AdNetworkAppLovin>();
        ads.RemoteSettings = owner.CreateChild("RemoteSettings").AddComponent<FetchAdsRemoteSettings>();
    }
}
