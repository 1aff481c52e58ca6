using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Threading;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization.Adapters;

/// <summary>
/// An orchestrator with both adapters and the dispatcher on a headless host, the stand-ins on virtual
/// time with fixed latencies (init 1 s, loads 0.5 s, show events 0.1 s, consent 0.2 s) and in a consent region.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public TestHost Host { get; }
    public AdsManager Ads { get; }
    public AdNetworkAdmob Admob { get; }
    public AdNetworkAppLovin Max { get; }
    public StandIns P => StandIns.Current;
    public GameObject Cover { get; }

    public AdFixture(Action<StandIns>? platform = null, Action<AdsManager>? authored = null)
    {
        Host = new TestHost();
        foreach (var s in new Quiver.Platform.Ads.AdSdkSettings[] { P.Admob.Settings, P.Max.Settings })
        {
            s.InitLatency = Latency.Fixed(1);
            s.LoadLatency = Latency.Fixed(0.5);
            s.EventLatency = Latency.Fixed(0.1);
        }
        P.Consent.Settings.UpdateLatency = Latency.Fixed(0.2);
        P.Consent.Settings.FormLoadLatency = Latency.Fixed(0.2);
        P.Consent.Settings.Region = Quiver.Platform.Consent.ConsentRegion.Required; // whatever the host's default
        platform?.Invoke(P);
        ThreadDispatcher.Initialize();
        var go = new GameObject("AdsManager");
        Ads = go.AddComponent<AdsManager>();
        Admob = go.AddComponent<AdNetworkAdmob>();
        Max = go.AddComponent<AdNetworkAppLovin>();
        Ads.Admob = Admob;
        Ads.Applovin = Max;
        Cover = new GameObject("AppOpenCover");
        Cover.SetActive(false);
        Ads.AppOpenLoadingSplash = Cover;
        authored?.Invoke(Ads);
        Host.Step();
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Starts both networks and runs until both report ready and their first loads are in.</summary>
    public void StartBoth()
    {
        Admob.Initialize();
        Max.Initialize();
        Run(2f);
        Assert.True(Admob.isInitialized && Max.isInitialized);
    }

    public void Dispose() => Host.Dispose();
}
