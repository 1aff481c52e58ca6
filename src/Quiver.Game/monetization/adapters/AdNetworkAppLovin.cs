/*
 * Drives the mediation SDK through start-up, loading, showing and reloading. Initialize sets the
 * SDK's flags and starts it; the completion event leads to OnSdkInitialized, which copies the unit
 * identifiers before anything is loaded or subscribed by them. Interstitial, rewarded and app-open
 * handlers are attached once there, and their first loads requested. Banner and MREC are created
 * on demand instead, and their handlers come and go with the view. For interstitial and rewarded
 * ads, a loading flag and a failure counter link the load, failure and readiness methods.
 */
using System.Collections;
using Quiver.Engine;
using Quiver.Platform;
using Quiver.Platform.Ads;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// The mediation network: starts its SDK, creates and removes banner and MREC, keeps one interstitial, one
/// rewarded and one app-open ad loaded, retries failed interstitial and rewarded loads with a growing delay,
/// and reports revenue, load results and rewards. The SDK addresses ads by unit identifier. Every SDK
/// event only enqueues an action on the dispatcher; all state changes on the main thread.
/// </summary>
public sealed class AdNetworkAppLovin : AdNetworkBase
{
    /// <summary>
    /// Empty until OnSdkInitialized fills them. The SDK raises one event per format for whichever
    /// unit it concerns, so handlers compare the incoming identifier with these and drop the rest.
    /// </summary>
    private string BannerID = "", MRECID = "", InterstitialID = "", RewardedID = "";
    /// <summary>The app-open unit; the orchestrator asks the SDK itself whether it is ready.</summary>
    public string AppOpenID = "";
    /// <summary>
    /// Created says that the view was asked for, Loaded that the latest load result was a success;
    /// a failed refresh turns Loaded back to false while Created stays true.
    /// </summary>
    public bool BannerCreated { get; private set; }
    public bool BannerLoaded { get; private set; }
    public bool MRECCreated { get; private set; }
    public bool MRECLoaded { get; private set; }
    /// <summary>
    /// Failures since a readiness query last found an ad. HasInterstitial and HasRewarded reset
    /// them, not the Loaded events.
    /// </summary>
    private int interAttempt, rewardAttempt;

    // One load in flight (or one retry waiting) per format: each extra request would start another
    // endless chain of delayed retries.
    private bool interLoading, rewardLoading;
    /// <summary>
    /// Lets OnDisable skip the SDK when Initialize has not run or the handler is already removed.
    /// </summary>
    private bool subscribedInit;

    /// <summary>
    /// Kept in fields because removing a lambda from an event takes the same delegate that was
    /// added; the destroy methods need these to unsubscribe.
    /// </summary>
    private Action<string, MaxAdInfo>? bannerLoaded, bannerPaid, mrecLoaded, mrecPaid;
    private Action<string, MaxError>? bannerFailed, mrecFailed;
    private readonly Action sdkInitialised;

    /// <summary>
    /// Built once, so that the delegate removed in OnDisable is the one added in Initialize.
    /// </summary>
    public AdNetworkAppLovin() => sdkInitialised = () => ThreadDispatcher.Enqueue(OnSdkInitialized);

    private static MaxStandIn Sdk => StandIns.Current.Max;
    private static AdsManager Ads => AdsManager.Instance;

    public int InterAttempt => interAttempt;
    public int RewardAttempt => rewardAttempt;

    public override void Initialize()
    {
        var sdk = Sdk;
        if (Ads.TestAds)
        {
            string? id = AdsManager.GetAndroidAdvertiserId();
            if (!string.IsNullOrEmpty(id)) sdk.SetTestDeviceAdvertisingIds([id]);
        }
        // Attached before InitializeSdk is called, so a completion raised during that call is
        // still received.
        sdk.SdkInitialized += sdkInitialised;
        subscribedInit = true;
        if (AdConstants.IsDebugBuild) sdk.VerboseLogging = true;
        // The age and consent flags and the key are set ahead of InitializeSdk, so they are in
        // place when the SDK starts.
        sdk.IsAgeRestrictedUser = Ads.IsForFamily;
        sdk.HasUserConsent = ConsentManager.CanShowPersonalizedAds;
        sdk.SetSdkKey(Ads.MaxSDKKey);
        sdk.InitializeSdk();
    }

    protected override void OnDisable()
    {
        if (!subscribedInit) return;
        Sdk.SdkInitialized -= sdkInitialised;
        subscribedInit = false;
    }

    private void OnSdkInitialized()
    {
        isInitialized = true;
        var ads = Ads;
        // These come before the SetUp calls, whose first loads and handlers use them. A missing
        // identifier becomes an empty string, so later comparisons and calls never meet null.
        InterstitialID = ads.MaxInterstitial ?? "";
        RewardedID = ads.MaxRewarded ?? "";
        BannerID = ads.MaxBanner ?? "";
        MRECID = ads.MaxMREC ?? "";
        AppOpenID = ads.MaxAppOpen ?? "";
        SetUpRewarded();
        SetUpInterstitial();
        SetUpAppOpen();
        StandIns.Current.GameAnalytics.SubscribeMaxImpressions();
        // Raised last, so listeners find the identifiers set and the full-screen handlers
        // attached.
        AdsManager.OnApplovinInitSuccess?.Invoke();
    }

    /// <summary>
    /// A square screen does not count as landscape.
    /// </summary>
    private bool Landscape => Screen.width > Screen.height;

    // ----- banner -------------------------------------------------------------------------

    public void InitializeBannerAds()
    {
        if (BannerCreated) return;
        var sdk = Sdk;
        // The cast goes through the number, so the two position enums must agree by value;
        // renumbering one would move the banner.
        var position = (MaxPosition)(int)Ads.MaxBannerPos;
        // The identifier is checked on the SDK's thread; the flag and the notification wait for
        // the main thread. The flag changes first, so a listener that asks HasBanner gets the new
        // state.
        bannerLoaded = (id, _) => { if (id == BannerID) ThreadDispatcher.Enqueue(() => { BannerLoaded = true; Ads.OnMaxBannerLoaded?.Invoke(); }); };
        bannerFailed = (id, _) => { if (id == BannerID) ThreadDispatcher.Enqueue(() => { BannerLoaded = false; Ads.OnMaxBannerFailed?.Invoke(); }); };
        bannerPaid = (id, info) => { if (id == BannerID) ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.Banner)); };
        // Subscribed before the view exists so that an answer arriving at once is not missed.
        sdk.Banner.LoadFailed += bannerFailed;
        sdk.Banner.Loaded += bannerLoaded;
        sdk.Banner.RevenuePaid += bannerPaid;
        sdk.CreateBanner(BannerID, position);
        sdk.StartBannerAutoRefresh(BannerID);
        sdk.SetBannerExtraParameter(BannerID, "adaptive_banner", "true");
        sdk.SetBannerBackgroundColor(BannerID, 0x000000FF);
        BannerCreated = true;
        // Only a half-size banner on a landscape screen gets a fixed width: 1920 by 1080 with Half
        // gives 320, while 1080 by 1920 with Half sets none.
        if (Landscape && Ads.BannerSize == BannerWidth.Half) sdk.SetBannerWidth(BannerID, 320);
    }

    public void ShowBanner() => Sdk.ShowBanner(BannerID);

    public void HideBanner()
    {
        if (isInitialized && BannerCreated) Sdk.HideBanner(BannerID);
    }

    public void DestroyBanner()
    {
        if (!isInitialized) return;
        // Cleared even when no banner exists. Below, the handlers come off before the view goes,
        // and the cleared Created flag lets InitializeBannerAds build a new view with one fresh
        // set of handlers.
        BannerLoaded = false;
        if (!BannerCreated) return;
        BannerCreated = false;
        var sdk = Sdk;
        sdk.Banner.LoadFailed -= bannerFailed;
        sdk.Banner.Loaded -= bannerLoaded;
        sdk.Banner.RevenuePaid -= bannerPaid;
        sdk.DestroyBanner(BannerID);
    }

    public bool HasBanner()
    {
        // The first query after start-up creates the banner and answers false; later ones report
        // the latest load result. Before start-up the answer is false and nothing is created.
        if (BannerCreated) return BannerLoaded;
        if (isInitialized) InitializeBannerAds();
        return false;
    }

    // ----- MREC ---------------------------------------------------------------------------

    public void InitializeMRECAds()
    {
        if (MRECCreated) return;
        var sdk = Sdk;
        var position = (MaxPosition)(int)Ads.MaxMrecPos;
        mrecLoaded = (id, _) => { if (id == MRECID) ThreadDispatcher.Enqueue(() => { MRECLoaded = true; Ads.OnMaxMRECLoaded?.Invoke(); }); };
        mrecFailed = (id, _) => { if (id == MRECID) ThreadDispatcher.Enqueue(() => { MRECLoaded = false; Ads.OnMaxMRECFailed?.Invoke(); }); };
        mrecPaid = (id, info) => { if (id == MRECID) ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.MREC)); };
        // As for the banner, handlers go on before the view is created, so an immediate answer is
        // caught.
        sdk.Mrec.LoadFailed += mrecFailed;
        sdk.Mrec.Loaded += mrecLoaded;
        sdk.Mrec.RevenuePaid += mrecPaid;
        sdk.CreateMRec(MRECID, position);
        sdk.StartMRecAutoRefresh(MRECID);
        // Without this flag each HasMREC query would create the view again and add another set of
        // handlers, reporting revenue more than once.
        MRECCreated = true;
    }

    public void ShowMREC() => Sdk.ShowMRec(MRECID);

    public void HideMREC()
    {
        if (isInitialized && MRECCreated) Sdk.HideMRec(MRECID);
    }

    public void DestroyMREC()
    {
        if (!isInitialized) return;
        // Same order as DestroyBanner: state first, then the handlers, then the view.
        MRECLoaded = false;
        if (!MRECCreated) return;
        MRECCreated = false;
        var sdk = Sdk;
        sdk.Mrec.LoadFailed -= mrecFailed;
        sdk.Mrec.Loaded -= mrecLoaded;
        sdk.Mrec.RevenuePaid -= mrecPaid;
        sdk.DestroyMRec(MRECID);
    }

    public bool HasMREC()
    {
        if (MRECCreated) return MRECLoaded;
        if (isInitialized) InitializeMRECAds();
        return false;
    }

    // ----- interstitial -------------------------------------------------------------------

    private void SetUpInterstitial()
    {
        var e = Sdk.Interstitial;
        // These handlers are not removed again, so this must run once per SDK; a second run would
        // double each revenue report and reward call.
        e.Hidden += (id, _) => { if (id == InterstitialID) ThreadDispatcher.Enqueue(OnInterstitialHidden); };
        e.LoadFailed += (id, _) => { if (id == InterstitialID) ThreadDispatcher.Enqueue(OnInterstitialLoadFailed); };
        e.RevenuePaid += (id, info) => { if (id == InterstitialID) ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.Interstitial)); };
        e.Loaded += (id, _) => { if (id == InterstitialID) ThreadDispatcher.Enqueue(() => interLoading = false); };
        LoadInterstitial();
    }

    private void LoadInterstitial()
    {
        // The flag also stays set while a retry waits, so a request from HasInterstitial cannot
        // start a second chain.
        if (interLoading) return;
        interLoading = true;
        Sdk.LoadInterstitial(InterstitialID);
    }

    private void OnInterstitialHidden()
    {
        // Must run before the reward is cleared, since a pending reward is what tells the two
        // formats apart: with one set the report says RewardedInt, without it Interstitial.
        AnalyticsManager.ReportPlacementEvent(AdNetwork.Applovin, Ads.OnRewardComplete != null ? AdFormat.RewardedInt : AdFormat.Interstitial);
        // Cleared before it runs, and the next load asked for even if the reward throws.
        var reward = Ads.OnRewardComplete;
        Ads.OnRewardComplete = null;
        try { reward?.Invoke(); }
        finally { LoadInterstitial(); }
    }

    private void OnInterstitialLoadFailed()
    {
        interAttempt++;
        // interLoading is still true here and is dropped only when the delay ends, just before the
        // new load. The first failure passes 1 to AdRetry.Delay, the second 2, until a readiness
        // query succeeds.
        StartCoroutine(RetryAfter(AdRetry.Delay(interAttempt), () => { interLoading = false; LoadInterstitial(); }));
    }

    public override bool HasInterstitial(bool doRequest)
    {
        if (!isInitialized) return false;
        bool ready = Sdk.IsInterstitialReady(InterstitialID);
        // A load started here does not change this answer; the caller gets false and has to ask
        // again later.
        if (!ready && doRequest) LoadInterstitial();
        if (!ready) return false;
        interAttempt = 0;
        return true;
    }

    public void ShowInterstitial()
    {
        Sdk.ShowInterstitial(InterstitialID);
        // Labelled after the show call, because Label looks up the overlay that is then on screen.
        Label();
    }

    // ----- rewarded -----------------------------------------------------------------------

    private void SetUpRewarded()
    {
        var e = Sdk.Rewarded;
        e.Hidden += (id, _) => { if (id == RewardedID) ThreadDispatcher.Enqueue(OnRewardedHidden); };
        e.LoadFailed += (id, _) => { if (id == RewardedID) ThreadDispatcher.Enqueue(OnRewardedLoadFailed); };
        e.RevenuePaid += (id, info) => { if (id == RewardedID) ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.Rewarded)); };
        // The reward hangs on this event alone; the Hidden handler only reports and reloads, so
        // closing an ad without earning it pays nothing.
        e.ReceivedReward += (id, _, _) => { if (id == RewardedID) ThreadDispatcher.Enqueue(() => Ads.InvokeReward()); };
        e.Loaded += (id, _) => { if (id == RewardedID) ThreadDispatcher.Enqueue(() => rewardLoading = false); };
        LoadRewarded();
    }

    private void LoadRewarded()
    {
        if (rewardLoading) return;
        rewardLoading = true;
        Sdk.LoadRewardedAd(RewardedID);
    }

    private void OnRewardedHidden()
    {
        AnalyticsManager.ReportPlacementEvent(AdNetwork.Applovin, AdFormat.Rewarded);
        LoadRewarded();
    }

    private void OnRewardedLoadFailed()
    {
        rewardAttempt++;
        // Works as for interstitials, with its own flag and counter, so failures of one format do
        // not lengthen the other's delay.
        StartCoroutine(RetryAfter(AdRetry.Delay(rewardAttempt), () => { rewardLoading = false; LoadRewarded(); }));
    }

    public override bool HasRewarded(bool doRequest)
    {
        if (!isInitialized) return false;
        bool ready = Sdk.IsRewardedAdReady(RewardedID);
        if (!ready && doRequest) LoadRewarded();
        if (!ready) return false;
        // A ready ad ends the run of failures, so the next failure starts again from the shortest
        // step.
        rewardAttempt = 0;
        return true;
    }

    public void ShowRewardedAd()
    {
        Sdk.ShowRewardedAd(RewardedID);
        Label();
    }

    // ----- app-open -----------------------------------------------------------------------

    private void SetUpAppOpen()
    {
        var e = Sdk.AppOpen;
        e.Hidden += OnAppOpenDismissedEvent;
        e.Displayed += (id, _) => { if (id == AppOpenID) ThreadDispatcher.Enqueue(() => { LoadAppOpen(); Ads.ResumeAllBanners(); }); };
        e.RevenuePaid += (id, info) => { if (id == AppOpenID) ThreadDispatcher.Enqueue(() => AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.AppOpen)); };
        // A display that fails must lift the cover and bring the banners back, then load again.
        e.DisplayFailed += (id, _, _) => { if (id == AppOpenID) ThreadDispatcher.Enqueue(() => { Ads.ResumeAllBanners(); LoadAppOpen(); }); };
        ThreadDispatcher.Enqueue(LoadAppOpen);
    }

    /// <summary>
    /// Has no loading flag, unlike the other two full-screen formats, so each call reaches the SDK.
    /// </summary>
    private void LoadAppOpen() => Sdk.LoadAppOpenAd(AppOpenID);

    /// <summary>The SDK's app-open hidden event (on its thread).</summary>
    public void OnAppOpenDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        if (adUnitId != AppOpenID) return;
        ThreadDispatcher.Enqueue(() => { LoadAppOpen(); Ads.ResumeAllBanners(); });
    }

    public void ShowAppOpenIfReady()
    {
        // The banners come back only through the displayed, hidden or display-failed handlers from
        // SetUpAppOpen, so one of those events has to follow.
        Ads.HideAllBanners();
        Sdk.ShowAppOpenAd(AppOpenID);
    }

    /// <summary>The overlay names where the game asked for the ad.</summary>
    private static void Label()
    {
        var overlay = StandIns.Current.Screen.FullScreen;
        // The overlay on screen may belong to the other network or be absent; only this network's
        // own is labelled, with an empty text when no placement is set.
        if (overlay != null && overlay.Network == MaxStandIn.NetworkLabel) overlay.Placement = AnalyticsManager.PlacementName ?? "";
    }

    private static IEnumerator RetryAfter(float seconds, Action then)
    {
        // Counts real time, so a paused or slowed game clock does not hold up the retry.
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
