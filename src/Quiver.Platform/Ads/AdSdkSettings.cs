using Quiver.Platform.Threading;

namespace Quiver.Platform.Ads;

/// <summary>
/// What an ad stand-in does, set by tests and the command line. Read each time it is needed, so a test may
/// change a value between two loads.
/// </summary>
public class AdSdkSettings
{
    /// <summary>Share of loads that return an ad, 0 to 1 (others fail with "no fill").</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>Time from a load request to its answer.</summary>
    public Latency LoadLatency { get; set; } = new(0.3, 1.5);
    /// <summary>Time from start to the "initialised" report.</summary>
    public Latency InitLatency { get; set; } = new(0.5, 1.5);
    /// <summary>The SDK never reports that it has initialised.</summary>
    public bool NeverInitialises { get; set; }
    /// <summary>Every full-screen show fails with "show failed".</summary>
    public bool ShowFails { get; set; }
    /// <summary>Time between the show events (opened, impression, paid).</summary>
    public Latency EventLatency { get; set; } = new(0.1, 0.5);
    /// <summary>How long an interstitial runs before its close button appears.</summary>
    public double InterstitialCloseAfter { get; set; } = 5;
    /// <summary>The countdown of a rewarded ad; closing before it ends earns nothing.</summary>
    public double RewardedSeconds { get; set; } = 15;
    /// <summary>The countdown of an app-open ad (it can be left at once).</summary>
    public double AppOpenSeconds { get; set; } = 3;
    /// <summary>Seconds between automatic banner reloads after a successful load.</summary>
    public double BannerRefreshSeconds { get; set; } = 60;
    /// <summary>Whether a banner whose load failed is retried by the refresh as well.</summary>
    public bool RefreshAfterFailure { get; set; }
    /// <summary>Seed of the fill and latency draws.</summary>
    public int Seed { get; set; } = 7;
}

/// <summary>The first network's stand-in: revenue is reported in millionths of a currency unit.</summary>
public sealed class AdmobSettings : AdSdkSettings
{
    public long PaidMicros { get; set; } = 12_500;
    public string Currency { get; set; } = "USD";
}

/// <summary>The mediation stand-in: revenue in dollars, and the network that served each ad.</summary>
public sealed class MaxSettings : AdSdkSettings
{
    public MaxSettings() { BannerRefreshSeconds = 30; RefreshAfterFailure = true; InitLatency = new(0.5, 2.0); }

    public double RevenueUsd { get; set; } = 0.0125;
    /// <summary>Networks that serve ads, taken in turn (one the reporting table does not know, and the engine maker's).</summary>
    public string[] NetworkNames { get; set; } = ["AppLovin", "Google AdMob", "Mintegral", EngineMakerNetwork, "Chartboost"];
    /// <summary>The engine maker's own ad network; a made-up name, as our engine is our own.</summary>
    public const string EngineMakerNetwork = "Hearthwood Ads";
    /// <summary>Name of the waterfall test the ad came from; empty when none runs.</summary>
    public string WaterfallTestName { get; set; } = "";
    /// <summary>App-open loads fail.</summary>
    public bool AppOpenLoadFails { get; set; }
}
