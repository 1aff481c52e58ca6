using Quiver.Engine;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

// Every show, hide and query of the five formats, and the two gates that space full-screen ads out.
public sealed partial class AdsManager
{
    private const int RequestLogLimit = 64;
    private readonly List<AdRequest> requests = new();
    /// <summary>The most recent full-screen requests, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;
    /// <summary>Raised as each request is made, before it returns (checks hook in here).</summary>
    public event Action<AdRequest>? RequestRecorded;

    private static float Now => Time.time;
    private static int NextInterstitialDelay => AdsRemoteSettings.Instance.NextInterstitialDelay;

    // ----- banner ----------------------------------------------------------------------------

    public void ShowBanner()
    {
        BannerStatus = true;
        if (Admob != null)
        {
            if (Admob.BannerCreated && Admob.BannerLoaded) { Admob.ShowBanner(); return; }
            // The adapter's own show builds a view when it has none and remembers the banner is wanted.
            if (!Admob.BannerCreated) Admob.ShowBanner();
        }
        if (Applovin == null) return;
        if (Applovin.BannerCreated && Applovin.BannerLoaded) Applovin.ShowBanner();
        else if (!Applovin.BannerCreated && Applovin.isInitialized) Applovin.InitializeBannerAds();
    }

    public void HideBanner()
    {
        BannerStatus = false;
        Applovin?.HideBanner();
        Admob?.HideBanner();
    }

    public void DestroyBanner()
    {
        BannerStatus = false;
        Applovin?.DestroyBanner();
        Admob?.DestroyBanner();
    }

    public void RepositionBanner(ScreenAnchor pos, BannerWidth width)
    {
        if (pos == BannerPos && width == BannerSize) return;
        BannerPos = pos;
        BannerSize = width;
        Applovin?.DestroyBanner();
        Admob?.DestroyBanner();
    }

    // A mediation banner that loads takes the place of the first network's.
    private void MaxBannerLoaded()
    {
        Admob?.HideBanner();
        if (BannerStatus) Applovin?.ShowBanner();
        else Applovin?.HideBanner();
    }

    private void MaxBannerFailed()
    {
        Applovin?.HideBanner();
        if (BannerStatus) Admob?.ShowBanner();
        else Admob?.HideBanner();
    }

    // ----- medium rectangle ------------------------------------------------------------------

    public void ShowMREC()
    {
        MrecStatus = true;
        if (Admob != null)
        {
            if (Admob.MRECCreated && Admob.MRECLoaded) { Admob.ShowMREC(); return; }
            if (!Admob.MRECCreated) Admob.ShowMREC();
        }
        if (Applovin == null) return;
        if (Applovin.MRECCreated && Applovin.MRECLoaded) Applovin.ShowMREC();
        else if (!Applovin.MRECCreated && Applovin.isInitialized) Applovin.InitializeMRECAds();
    }

    public void HideMREC()
    {
        MrecStatus = false;
        Admob?.HideMREC();
        Applovin?.HideMREC();
    }

    public void DestroyMREC()
    {
        MrecStatus = false;
        Admob?.DestroyMREC();
        Applovin?.DestroyMREC();
    }

    public void RepositionMREC(ScreenAnchor newPos)
    {
        if (newPos == MrecPos) return;
        MrecPos = newPos;
        DestroyMREC();
    }

    // ----- the app-open cover ----------------------------------------------------------------

    /// <summary>Hides banner and MREC for an app-open ad (or the no-connection popup), remembering what was wanted.</summary>
    public void HideAllBanners()
    {
        BannerWasActive = BannerStatus;
        MrecWasActive = MrecStatus;
        HideBanner();
        HideMREC();
        AppOpenLoadingSplash?.SetActive(true);
    }

    /// <summary>Brings banner and MREC back as they were wanted before <see cref="HideAllBanners"/>, and lifts the cover.</summary>
    public void ResumeAllBanners()
    {
        if (BannerWasActive) ShowBanner();
        if (MrecWasActive) ShowMREC();
        AppOpenLoadingSplash?.SetActive(false);
    }

    public MaxAnchor MaxBannerPos => ToMax(BannerPos);
    public MaxAnchor MaxMrecPos => ToMax(MrecPos);

    internal static MaxAnchor ToMax(ScreenAnchor anchor) => anchor switch
    {
        ScreenAnchor.Top => MaxAnchor.TopCenter,
        ScreenAnchor.Bottom => MaxAnchor.BottomCenter,
        ScreenAnchor.TopLeft => MaxAnchor.TopLeft,
        ScreenAnchor.TopRight => MaxAnchor.TopRight,
        ScreenAnchor.BottomLeft => MaxAnchor.BottomLeft,
        ScreenAnchor.BottomRight => MaxAnchor.BottomRight,
        ScreenAnchor.Center => MaxAnchor.Centered,
        _ => MaxAnchor.BottomCenter,
    };

    // ----- interstitial ----------------------------------------------------------------------

    private bool ReadyForNextInterstitial => Now > InterstitialTimer;

    /// <summary>A network has an interstitial loaded and the minimum gap since the last full-screen ad is over.</summary>
    public bool HasInterstitial =>
        (Applovin != null && Applovin.HasInterstitial(false) || Admob != null && Admob.HasInterstitial(false)) && ReadyForNextInterstitial;

    public void ExtendInterstitialTime() => InterstitialTimer = Now + NextInterstitialDelay;
    public void ResetInterstitialTime() => InterstitialTimer = 0f;

    /// <summary>Asks for an interstitial; returns at once. Any reward still pending is dropped.</summary>
    public void ShowInterstitial(string placementName)
    {
        AnalyticsManager.PlacementName = placementName;
        OnRewardComplete = null;
        Record(AdFormat.Interstitial, placementName, ShowInterstitialCore());
    }

    /// <summary>An interstitial standing in for a rewarded ad: it pays the reward when it closes.</summary>
    public void ShowInterstitial(Action onReward, string placementName) => ShowRewardFallback(onReward, placementName);

    private bool ShowRewardFallback(Action onReward, string placementName)
    {
        AnalyticsManager.PlacementName = placementName;
        OnRewardComplete = onReward;
        // The gap is skipped for this one ad; when nothing shows, the gap stays as it was, so a press of a
        // reward button with nothing loaded cannot open the way for the next level's interstitial.
        float before = InterstitialTimer;
        InterstitialTimer = 0f;
        if (ShowInterstitialCore()) return true;
        InterstitialTimer = before;
        return false;
    }

    public void ShowInterstitial_Static(string placementName)
    {
        AnalyticsManager.PlacementName = placementName;
        if (!ReadyForNextInterstitial || Admob == null || !Admob.HasInterstitial(true)) return;
        AppOpenTimer = Now + NextAppOpenDelay;
        ExtendInterstitialTime();
        Admob.ShowInterstitial();
    }

    public void ShowInterstitial_Static(Action onReward, string placementName)
    {
        AnalyticsManager.PlacementName = placementName;
        OnRewardComplete = onReward;
        if (Admob == null || !Admob.HasInterstitial(true)) return;
        AppOpenTimer = Now + NextAppOpenDelay;
        ExtendInterstitialTime();
        Admob.ShowInterstitial();
    }

    private bool ShowInterstitialCore()
    {
        if (!HasInterstitial) return false;
        AppOpenTimer = Now + NextAppOpenDelay;
        ExtendInterstitialTime();
        if (Admob != null && Admob.HasInterstitial(true)) Admob.ShowInterstitial();
        else if (Applovin != null && Applovin.HasInterstitial(true)) Applovin.ShowInterstitial();
        return true;
    }

    /// <summary>Which format the current interstitial stands for.</summary>
    public AdFormat InterstitialType => OnRewardComplete != null ? AdFormat.RewardedInt : AdFormat.Interstitial;

    // ----- rewarded --------------------------------------------------------------------------

    /// <summary>
    /// Asks for a rewarded ad; returns at once. Offline it shows the no-connection toast and drops the
    /// request; otherwise the reward waits until an ad pays it or the next request replaces or clears it.
    /// </summary>
    public void ShowRewarded(Action UserReward, string placementName)
    {
        if (!AdConstants.InternetAvailable)
        {
            MobileToast.Show("Sorry, No Internet Connection!", true);
            Record(AdFormat.Rewarded, placementName, false);
            return;
        }
        OnRewardComplete = UserReward;
        AnalyticsManager.PlacementName = placementName;
        bool shown = true;
        if (Admob != null && Admob.HasRewarded(true))
        {
            AppOpenTimer = Now + NextAppOpenDelay;
            ExtendInterstitialTime();
            Admob.ShowRewardedAd();
        }
        else if (Applovin != null && Applovin.HasRewarded(true))
        {
            AppOpenTimer = Now + NextAppOpenDelay;
            ExtendInterstitialTime();
            Applovin.ShowRewardedAd();
        }
        else
        {
            shown = ShowRewardFallback(UserReward, placementName);
        }
        Record(AdFormat.Rewarded, placementName, shown);
    }

    /// <summary>Runs the pending reward once and clears it (cleared first, so it can never run twice).</summary>
    public void InvokeReward()
    {
        var reward = OnRewardComplete;
        OnRewardComplete = null;
        reward?.Invoke();
    }

    public bool HasRewarded =>
        Applovin != null && Applovin.HasRewarded(false) || Admob != null && Admob.HasRewarded(false);

    /// <summary>Either network could serve a rewarded request now: a rewarded ad, or an interstitial for the fallback.</summary>
    public bool HasAnyRewarded =>
        Applovin != null && (Applovin.HasRewarded(false) || Applovin.HasInterstitial(false)) ||
        Admob != null && (Admob.HasRewarded(false) || Admob.HasInterstitial(false));

    // ----- app-open --------------------------------------------------------------------------

    /// <summary>App-state notice from the first network's SDK; may come from any thread, so it only queues.</summary>
    public void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground) ThreadDispatcher.Enqueue(ShowAppOpen);
    }

    public void ShowAppOpen()
    {
        if (IsForFamily) return;
        if (!(Now > AppOpenTimer)) return;
        AppOpenTimer = Now + NextAppOpenDelay;
        if (Applovin != null && Platform.StandIns.Current.Max.IsAppOpenAdReady(Applovin.AppOpenID)) Applovin.ShowAppOpenIfReady();
        else Admob?.ShowAppOpen();
    }

    public void ExtendAppOpenTime() => AppOpenTimer = Now + NextAppOpenDelay;

    public void SetAppOpenAutoShow(bool value)
    {
        if (Admob != null) Admob.ShowAppOpenOnLoad = value;
    }

    /// <summary>Back from a pause with the (never set) flag up: treated as a return to the foreground.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused || !ReadyForAppOpen) return;
        ReadyForAppOpen = false;
        OnAppStateChanged(AppState.Foreground);
    }

    // ----- links -----------------------------------------------------------------------------

    /// <summary>Opens the privacy-policy page, or says that none is configured.</summary>
    public void VisitPrivacyPolicy()
    {
        AppOpenTimer = Now + NextAppOpenDelay;
        if (string.IsNullOrEmpty(PrivacyPolicy)) MobileToast.Show("PrivacyPolicy is missing!", false);
        else Application.OpenURL(PrivacyPolicy);
    }

    /// <summary>The store's app-details page of this game.</summary>
    public string RateUsLink => Data.GameSettings.Current.StoreUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(Application.identifier);

    private void Record(AdFormat format, string placement, bool shown)
    {
        if (requests.Count == RequestLogLimit) requests.RemoveAt(0);
        var request = new AdRequest(format, placement, Now, shown);
        requests.Add(request);
        RequestRecorded?.Invoke(request);
    }
}
