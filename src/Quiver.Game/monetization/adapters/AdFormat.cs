namespace Quiver.Monetization.Adapters;

/// <summary>Ad formats; their names are also the texts reported to analytics.</summary>
public enum AdFormat
{
    Banner = 0,
    MREC = 1,
    Interstitial = 2,
    Rewarded = 3,
    AppOpen = 4,
    NativeAd = 5,
    RewardedInt = 6,
}
