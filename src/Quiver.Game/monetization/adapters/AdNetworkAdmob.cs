using System.Collections;
using Quiver.Engine;
using Quiver.Platform;
using Quiver.Platform.Ads;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// The first ad network: starts its SDK, requests, shows, hides and destroys banner, MREC, interstitial,
/// rewarded and app-open ads, reloads full-screen ads after they close or fail, and reports revenue.
/// Every SDK callback only enqueues an action on the dispatcher; all state below changes on the main thread.
/// </summary>
public sealed class AdNetworkAdmob : AdNetworkBase
{
    private AdmobBannerView? bannerView;
    private AdmobBannerView? mrecView;
    public AdmobFullScreenAd? interstitialAd { get; private set; }
    private AdmobFullScreenAd? rewardedAd;
    private AdmobFullScreenAd? appOpenAd;
    private bool m_IsShowingAppOpenAd;
    private bool BannerStatus;
    /// <summary>When true, the next app-open ad that finishes loading is shown at once.</summary>
    public bool ShowAppOpenOnLoad;
    private AdImpressionData bannerImp = new("", AdFormat.Banner), mrecImp = new("", AdFormat.MREC),
        interImp = new("", AdFormat.Interstitial), rewardedImp = new("", AdFormat.Rewarded), appOpenImp = new("", AdFormat.AppOpen);
    private string interAdUnitId = "", rewardAdUnitId = "";
    public bool BannerCreated { get; private set; }
    public bool BannerLoaded { get; private set; }
    public bool MRECCreated { get; private set; }
    public bool MRECLoaded { get; private set; }

    // One load in flight per format, and failed loads back off (2, 4 … 64 s of real time) instead of
    // retrying at once forever: offline or with no fill the immediate retry would spin without end.
    private readonly Retry interRetry = new(), rewardedRetry = new(), appOpenRetry = new();

    private sealed class Retry
    {
        public bool Loading;   // a load is out, or a retry is waiting
        public int Attempts;   // consecutive failures since the last successful load
    }

    private static AdmobStandIn Sdk => StandIns.Current.Admob;
    private static AdsManager Ads => AdsManager.Instance;

    /// <summary>An app-open ad is on screen.</summary>
    public bool IsShowingAppOpenAd => m_IsShowingAppOpenAd;
    public bool HasAppOpenAd => appOpenAd != null;
    public bool HasRewardedAd => rewardedAd != null && rewardedAd.CanShowAd();

    public override void Initialize()
    {
        var sdk = Sdk;
        sdk.PauseAppOnBackground = true;
        sdk.RaiseAdEventsOnMainThread = false;
        sdk.Initialize(() => ThreadDispatcher.Enqueue(OnInitialized));
        sdk.SubscribeAppState(foreground => Ads.OnAppStateChanged(foreground ? AppState.Foreground : AppState.Background));
    }

    private void OnInitialized()
    {
        isInitialized = true;
        RequestRewardedAd();
        RequestInterstitial();
        if (!Ads.IsForFamily) RequestAppOpenAd();
        AdsManager.OnAdmobInitSuccess?.Invoke();
    }

    /// <summary>The test unit of the format in test mode, else the orchestrator's identifier.</summary>
    private static string SelectUnit(AdFormat format, string configured) =>
        (Ads.TestAds ? AdConstants.GetAdmobTestID(format) : configured) ?? "";

    /// <summary>
    /// The request for every load. Personalised ads allowed: "npa" = "0"; otherwise "npa" = "1", so the
    /// network is told to serve non-personalised ads (a request without the extra would not say so).
    /// </summary>
    public AdmobRequest CreateAdRequest() =>
        new AdmobRequest().AddExtra("npa", ConsentManager.CanShowPersonalizedAds ? "0" : "1");

    private static PanelAnchor ToPanel(ScreenAnchor anchor) => anchor switch
    {
        ScreenAnchor.Top => PanelAnchor.TopCenter,
        ScreenAnchor.TopLeft => PanelAnchor.TopLeft,
        ScreenAnchor.TopRight => PanelAnchor.TopRight,
        ScreenAnchor.BottomLeft => PanelAnchor.BottomLeft,
        ScreenAnchor.BottomRight => PanelAnchor.BottomRight,
        ScreenAnchor.Center => PanelAnchor.Center,
        _ => PanelAnchor.BottomCenter,
    };

    // ----- banner -------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (!isInitialized) return;
        BannerStatus = true;
        if (bannerView != null) bannerView.Show();
        else RequestBanner();
    }

    public void HideBanner()
    {
        bannerView?.Hide();
        BannerStatus = false;
    }

    public void DestroyBanner()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
            BannerCreated = false;
        }
        BannerStatus = false;
        BannerLoaded = false;
    }

    public bool HasBanner()
    {
        if (BannerCreated) return BannerLoaded;
        if (isInitialized) RequestBanner();
        return false;
    }

    private void RequestBanner()
    {
        if (BannerCreated) return;
        string unit = SelectUnit(AdFormat.Banner, Ads.BannerIDs);
        if (unit.Length == 0) return;
        int width = Ads.BannerSize == BannerWidth.Full ? Screen.width : 320;
        int height = width >= 728 ? 90 : 50; // anchored adaptive height for the width
        bannerView?.Destroy();
        bannerImp = new AdImpressionData(unit, AdFormat.Banner);
        var view = Sdk.CreateBannerView(unit, width, height, ToPanel(Ads.BannerPos), mrec: false);
        bannerView = view;
        StandIns.Current.GameAnalytics.SubscribeAdmobImpressions(unit, view);
        view.Loaded += () => ThreadDispatcher.Enqueue(() =>
        {
            if (view != bannerView) return;
            BannerLoaded = true;
            if (!BannerStatus) view.Hide();
        });
        view.LoadFailed += _ => ThreadDispatcher.Enqueue(() => { if (view == bannerView) BannerLoaded = false; });
        view.Paid += v => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Admob(v, bannerImp));
        view.LoadAd(CreateAdRequest());
        BannerCreated = true;
    }

    // ----- MREC ---------------------------------------------------------------------------

    public void ShowMREC()
    {
        if (!isInitialized) return;
        if (mrecView != null) mrecView.Show();
        else RequestMREC();
    }

    public void HideMREC() => mrecView?.Hide();

    public void DestroyMREC()
    {
        if (mrecView != null)
        {
            mrecView.Destroy();
            mrecView = null;
            MRECCreated = false;
        }
        MRECLoaded = false;
    }

    public bool HasMREC()
    {
        if (MRECCreated) return MRECLoaded;
        if (isInitialized) RequestMREC();
        return false;
    }

    private void RequestMREC()
    {
        if (MRECCreated) return;
        string unit = SelectUnit(AdFormat.MREC, Ads.MrecIDs);
        if (unit.Length == 0) return;
        mrecView?.Destroy();
        mrecImp = new AdImpressionData(unit, AdFormat.MREC);
        var view = Sdk.CreateBannerView(unit, 300, 250, ToPanel(Ads.MrecPos), mrec: true);
        mrecView = view;
        StandIns.Current.GameAnalytics.SubscribeAdmobImpressions(unit, view);
        view.Loaded += () => ThreadDispatcher.Enqueue(() =>
        {
            if (view != mrecView) return;
            MRECLoaded = true;
            if (!Ads.MrecStatus) view.Hide();
        });
        view.LoadFailed += _ => ThreadDispatcher.Enqueue(() => { if (view == mrecView) MRECLoaded = false; });
        view.Paid += v => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Admob(v, mrecImp));
        view.LoadAd(CreateAdRequest());
        MRECCreated = true;
    }

    // ----- interstitial -------------------------------------------------------------------

    public override bool HasInterstitial(bool doRequest)
    {
        if (!isInitialized) return false;
        if (interstitialAd != null && interstitialAd.CanShowAd()) return true;
        if (doRequest) RequestInterstitial();
        return false;
    }

    public void ShowInterstitial()
    {
        interstitialAd?.Show();
        Label(interstitialAd);
    }

    /// <summary>The overlay names where the game asked for the ad.</summary>
    private static void Label(AdmobFullScreenAd? ad)
    {
        if (ad?.Overlay != null) ad.Overlay.Placement = AnalyticsManager.PlacementName ?? "";
    }

    private void RequestInterstitial()
    {
        if (interRetry.Loading) return;
        string unit = SelectUnit(AdFormat.Interstitial, Ads.InterstitialIDs);
        interAdUnitId = unit;
        if (unit.Length == 0) return;
        interstitialAd?.Destroy();
        interstitialAd = null;
        interImp = new AdImpressionData(unit, AdFormat.Interstitial);
        interRetry.Loading = true;
        Sdk.LoadInterstitial(unit, CreateAdRequest(), (ad, error) => ThreadDispatcher.Enqueue(() => OnInterstitialLoaded(ad, error)));
    }

    private void OnInterstitialLoaded(AdmobFullScreenAd? ad, AdmobError? error)
    {
        interRetry.Loading = false;
        if (error != null || ad == null)
        {
            RetryLater(interRetry, RequestInterstitial);
            return;
        }
        interRetry.Attempts = 0;
        interstitialAd = ad;
        ad.Paid += v => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Admob(v, interImp));
        ad.ImpressionRecorded += () => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportPlacementEvent(AdNetwork.Admob, Ads.InterstitialType));
        ad.Closed += () => ThreadDispatcher.Enqueue(OnInterstitialClosed);
        StandIns.Current.GameAnalytics.SubscribeAdmobImpressions(interAdUnitId, ad);
    }

    /// <summary>
    /// The reward is taken and cleared before it runs, and the next interstitial is asked for even if the
    /// reward throws: otherwise a failing reward could pay twice and stop this network's interstitials.
    /// </summary>
    private void OnInterstitialClosed()
    {
        var reward = Ads.OnRewardComplete;
        Ads.OnRewardComplete = null;
        try { reward?.Invoke(); }
        finally { RequestInterstitial(); }
    }

    // ----- rewarded -----------------------------------------------------------------------

    public override bool HasRewarded(bool doRequest)
    {
        if (!isInitialized) return false;
        if (rewardedAd != null && rewardedAd.CanShowAd()) return true;
        if (doRequest) RequestRewardedAd();
        return false;
    }

    public void ShowRewardedAd()
    {
        rewardedAd?.Show(_ => ThreadDispatcher.Enqueue(() => Ads.InvokeReward()));
        Label(rewardedAd);
    }

    public void RequestRewardedAd()
    {
        if (rewardedRetry.Loading) return;
        string unit = SelectUnit(AdFormat.Rewarded, Ads.RewardedIDs);
        rewardAdUnitId = unit;
        if (unit.Length == 0) return;
        rewardedAd?.Destroy();
        rewardedAd = null;
        rewardedImp = new AdImpressionData(unit, AdFormat.Rewarded);
        rewardedRetry.Loading = true;
        Sdk.LoadRewarded(unit, CreateAdRequest(), (ad, error) => ThreadDispatcher.Enqueue(() => OnRewardedLoaded(ad, error)));
    }

    private void OnRewardedLoaded(AdmobFullScreenAd? ad, AdmobError? error)
    {
        rewardedRetry.Loading = false;
        if (error != null || ad == null)
        {
            RetryLater(rewardedRetry, RequestRewardedAd);
            return;
        }
        rewardedRetry.Attempts = 0;
        rewardedAd = ad;
        ad.Paid += v => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Admob(v, rewardedImp));
        ad.ImpressionRecorded += () => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportPlacementEvent(AdNetwork.Admob, AdFormat.Rewarded));
        ad.Closed += () => ThreadDispatcher.Enqueue(RequestRewardedAd);
        StandIns.Current.GameAnalytics.SubscribeAdmobImpressions(rewardAdUnitId, ad);
    }

    // ----- app-open -----------------------------------------------------------------------

    public void RequestAppOpenAd()
    {
        if (appOpenRetry.Loading) return;
        string unit = SelectUnit(AdFormat.AppOpen, Ads.AppOpenIDs);
        if (unit.Length == 0) return;
        appOpenImp = new AdImpressionData(unit, AdFormat.AppOpen);
        appOpenAd?.Destroy();
        appOpenAd = null;
        appOpenRetry.Loading = true;
        var orientation = Screen.width >= Screen.height ? ScreenOrientationKind.Landscape : ScreenOrientationKind.Portrait;
        Sdk.LoadAppOpen(unit, orientation, CreateAdRequest(), AppOpenResponse);
    }

    /// <summary>The SDK's completion of an app-open load (on its thread): handled on the main thread.</summary>
    public void AppOpenResponse(AdmobFullScreenAd? ad, AdmobError? error) =>
        ThreadDispatcher.Enqueue(() => OnAppOpenLoaded(ad, error));

    private void OnAppOpenLoaded(AdmobFullScreenAd? ad, AdmobError? error)
    {
        appOpenRetry.Loading = false;
        if (error != null || ad == null)
        {
            m_IsShowingAppOpenAd = false;
            appOpenAd?.Destroy();
            appOpenAd = null;
            RetryLater(appOpenRetry, RequestAppOpenAd);
            return;
        }
        appOpenRetry.Attempts = 0;
        appOpenAd = ad;
        ad.Opened += () => ThreadDispatcher.Enqueue(() => m_IsShowingAppOpenAd = true);
        ad.Closed += () => ThreadDispatcher.Enqueue(() =>
        {
            m_IsShowingAppOpenAd = false;
            RequestAppOpenAd();
            Ads.ResumeAllBanners();
        });
        // A show that fails must lift the cover and bring the banners back, or they stay off for good.
        ad.FailedToShow += _ => ThreadDispatcher.Enqueue(() =>
        {
            m_IsShowingAppOpenAd = false;
            appOpenAd?.Destroy();
            appOpenAd = null;
            Ads.ResumeAllBanners();
            RequestAppOpenAd();
        });
        ad.Paid += v => ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Admob(v, appOpenImp));
        if (ShowAppOpenOnLoad)
        {
            ShowAppOpenOnLoad = false;
            ShowAppOpen();
        }
    }

    public void ShowAppOpen()
    {
        if (!isInitialized || m_IsShowingAppOpenAd || appOpenAd == null) return;
        Ads.HideAllBanners();
        appOpenAd.Show();
    }

    // ----- retries ------------------------------------------------------------------------

    private void RetryLater(Retry retry, Action request)
    {
        retry.Attempts++;
        retry.Loading = true; // a retry is waiting: further requests are no-ops until it runs
        StartCoroutine(RetryAfter(AdRetry.Delay(retry.Attempts), retry, request));
    }

    private static IEnumerator RetryAfter(float seconds, Retry retry, Action request)
    {
        yield return new WaitForSecondsRealtime(seconds);
        retry.Loading = false;
        request();
    }

    /// <summary>Consecutive failed loads of a format (for the status panel and tests).</summary>
    public int FailedLoads(AdFormat format) => format switch
    {
        AdFormat.Interstitial => interRetry.Attempts,
        AdFormat.Rewarded => rewardedRetry.Attempts,
        AdFormat.AppOpen => appOpenRetry.Attempts,
        _ => 0,
    };
}
