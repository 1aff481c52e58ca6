namespace Quiver.Data;

/// <summary>
/// The ad settings built into the game ("RemoteSettings"), used until a received settings text replaces
/// them. A player sees an interstitial at most once a minute of play; the settings object's own default
/// (10 s) would put one at nearly every level change.
/// </summary>
public static class RemoteSettingsAsset
{
    public const bool ShowInternetPopup = true;
    public const bool ShowMediationOn2GB = false;
    public const int NextInterstitialDelay = 60;
}
