using System.Collections.Concurrent;
using Quiver.Engine;
using Quiver.Monetization.Adapters;
using Quiver.Data;

namespace Quiver.Monetization;

/// <summary>
/// The advertising orchestrator: the one object the game asks for interstitials, rewarded ads, banners and
/// the privacy page, and the one the ad networks report back to. It lives on the first scene and survives
/// every load. Until the networks are wired in, nothing is ever loaded, so every show request shows nothing
/// (the same as a device with no fill); the requests are kept in <see cref="Requests"/>.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public delegate void OnAdnetworkInit();

    /// <summary>The live orchestrator; set at creation of the first copy and kept for the whole run.</summary>
    public static AdsManager Instance { get; private set; } = null!;

    /// <summary>Run by the first network's adapter when its SDK has initialised, if anything is subscribed.</summary>
    public static OnAdnetworkInit? OnAdmobInitSuccess;
    /// <summary>The same for the mediation network's adapter.</summary>
    public static OnAdnetworkInit? OnApplovinInitSuccess;

    /// <summary>Gap every full-screen ad and privacy-page visit puts before the next app-open ad, in seconds.</summary>
    public int NextAppOpenDelay = 5;
    /// <summary>Earliest game-clock time of the next interstitial.</summary>
    public float InterstitialTimer;
    /// <summary>Earliest game-clock time of the next app-open ad.</summary>
    public float AppOpenTimer;

    public BannerWidth BannerSize = BannerWidth.Full;
    public ScreenAnchor BannerPos = ScreenAnchor.Bottom;
    public ScreenAnchor MrecPos = ScreenAnchor.BottomLeft;

    // Network configuration, taken from the game settings (never logged). The desktop runs on test ads.
    /// <summary>Test mode: test units, debug consent, this device registered as a test device.</summary>
    public bool TestAds = true;
    /// <summary>The game is directed at children (under-age consent tag, age-restricted user, no app-open ads).</summary>
    public bool IsForFamily;
    public AdNetworkAdmob Admob = null!;
    public AdNetworkAppLovin Applovin = null!;
    public FetchAdsRemoteSettings RemoteSettings = null!;
    public string AppID = GameSettings.Current.AdmobAppId;
    public string BannerIDs = GameSettings.Current.AdmobUnits.Banner;
    public string MrecIDs = GameSettings.Current.AdmobUnits.MREC;
    public string InterstitialIDs = GameSettings.Current.AdmobUnits.Interstitial;
    public string RewardedIDs = GameSettings.Current.AdmobUnits.Rewarded;
    public string AppOpenIDs = GameSettings.Current.AdmobUnits.AppOpen;
    public string MaxSDKKey = GameSettings.Current.MaxSdkKey;
    public string MaxBanner = GameSettings.Current.MaxUnits.Banner;
    public string MaxMREC = GameSettings.Current.MaxUnits.MREC;
    public string MaxInterstitial = GameSettings.Current.MaxUnits.Interstitial;
    public string MaxRewarded = GameSettings.Current.MaxUnits.Rewarded;
    public string MaxAppOpen = GameSettings.Current.MaxUnits.AppOpen;
    /// <summary>Run by the mediation adapter after its MREC load result; nothing assigns them.</summary>
    public Action? OnMaxMRECLoaded, OnMaxMRECFailed;

    /// <summary>Privacy-policy address; taken from the game settings at creation unless set on the object.</summary>
    public string? PrivacyPolicy;
    /// <summary>Full-screen cover shown while an app-open ad is up.</summary>
    public GameObject? AppOpenLoadingSplash;

    /// <summary>The game wants the banner (the MREC) on screen.</summary>
    public bool BannerStatus, MrecStatus;
    /// <summary>What was wanted when all banners were hidden for an app-open ad.</summary>
    public bool BannerWasActive, MrecWasActive;

    /// <summary>The reward to grant for the ad now being shown; at most one, run at most once.</summary>
    public Action? OnRewardComplete;

    /// <summary>Banner hand-over between the networks; assigned by the start-up sequence.</summary>
    public Action? OnMaxBannerLoaded { get; private set; }
    public Action? OnMaxBannerFailed { get; private set; }

    /// <summary>True once the splash screen has asked for the networks to start.</summary>
    public bool AdNetworksRequested { get; private set; }

    private const int RequestLogLimit = 64;
    private readonly List<AdRequest> requests = new();
    /// <summary>The most recent full-screen requests, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;
    /// <summary>Raised as each request is made, before it returns (analytics and checks hook in here).</summary>
    public event Action<AdRequest>? RequestRecorded;

    /// <summary>App-state notices may come from any thread; the app-open check runs late in a frame on the main thread.</summary>
    private readonly ConcurrentQueue<AppState> appStates = new();

    /// <summary>Which format the current interstitial stands for.</summary>
    public AdFormat InterstitialType => OnRewardComplete != null ? AdFormat.RewardedInt : AdFormat.Interstitial;

    public MaxAnchor MaxBannerPos => ToMax(BannerPos);
    public MaxAnchor MaxMrecPos => ToMax(MrecPos);

    /// <summary>No network has an interstitial loaded until the adapters exist.</summary>
    private bool HasInterstitial => false;

    /// <summary>Nor a rewarded ad.</summary>
    private bool HasRewardedAd => false;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            // A later copy (the first scene loaded again) removes itself; the first one stays.
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        PrivacyPolicy ??= GameSettings.Current.PrivacyPolicyUrl;
    }

    protected override void LateUpdate()
    {
        while (appStates.TryDequeue(out var state))
            if (state == AppState.Foreground) ShowAppOpen();
    }

    // ----- requests from the game ---------------------------------------------------------

    /// <summary>Asks for an interstitial; returns at once. Any reward still pending is dropped.</summary>
    public void ShowInterstitial(string placementName)
    {
        OnRewardComplete = null;
        Record(AdFormat.Interstitial, placementName, ShowInterstitialCore());
    }

    /// <summary>An interstitial standing in for a rewarded ad: it pays the reward when it closes.</summary>
    public void ShowInterstitial(Action onReward, string placementName)
    {
        OnRewardComplete = onReward;
        InterstitialTimer = 0f;
        ShowInterstitialCore();
    }

    /// <summary>
    /// Asks for a rewarded ad; returns at once. Offline it shows the no-connection toast and drops the
    /// request; otherwise the reward waits until an ad pays it or the next request replaces or clears it.
    /// </summary>
    public void ShowRewarded(Action UserReward, string placementName)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            MobileToast.Show("Sorry, No Internet Connection!", true);
            Record(AdFormat.Rewarded, placementName, false);
            return;
        }
        OnRewardComplete = UserReward;
        bool shown = false;
        if (HasRewardedAd)
        {
            AppOpenTimer = Time.time + NextAppOpenDelay;
            shown = true;
        }
        else
        {
            ShowInterstitial(UserReward, placementName);
        }
        Record(AdFormat.Rewarded, placementName, shown);
    }

    private bool ShowInterstitialCore()
    {
        if (!HasInterstitial) return false;
        AppOpenTimer = Time.time + NextAppOpenDelay;
        return true;
    }

    // ----- requests from the scene hooks ---------------------------------------------------

    public void ShowBanner() => BannerStatus = true;
    public void HideBanner() => BannerStatus = false;
    public void ShowMREC() => MrecStatus = true;
    public void HideMREC() => MrecStatus = false;

    /// <summary>Opens the privacy-policy page, or says that none is configured.</summary>
    public void VisitPrivacyPolicy()
    {
        AppOpenTimer = Time.time + NextAppOpenDelay;
        if (string.IsNullOrEmpty(PrivacyPolicy)) MobileToast.Show("PrivacyPolicy is missing!", false);
        else Application.OpenURL(PrivacyPolicy);
    }

    // ----- calls from the advertising layer ------------------------------------------------

    /// <summary>Starts consent and the networks' start-up, once the privacy policy is accepted.</summary>
    public void Initialize_AdNetworks() => AdNetworksRequested = true;

    /// <summary>Hides banner and MREC for an app-open ad, remembering whether each was wanted.</summary>
    public void HideAllBanners()
    {
        BannerWasActive = BannerStatus;
        MrecWasActive = MrecStatus;
        HideBanner();
        HideMREC();
        AppOpenLoadingSplash?.SetActive(true);
    }

    /// <summary>Brings banner and MREC back as they were wanted before <see cref="HideAllBanners"/>.</summary>
    public void ResumeAllBanners()
    {
        if (BannerWasActive) ShowBanner();
        if (MrecWasActive) ShowMREC();
        AppOpenLoadingSplash?.SetActive(false);
    }

    /// <summary>Runs the pending reward once and clears it (cleared first, so it can never run twice).</summary>
    public void InvokeReward()
    {
        var reward = OnRewardComplete;
        OnRewardComplete = null;
        reward?.Invoke();
    }

    /// <summary>App-state notice from a network; safe from any thread.</summary>
    public void OnAppStateChanged(AppState state) => appStates.Enqueue(state);

    private void ShowAppOpen()
    {
        if (!(Time.time > AppOpenTimer)) return;
        AppOpenTimer = Time.time + NextAppOpenDelay;
        // No network holds an app-open ad yet.
    }

    /// <summary>The platform's advertising identifier; a desktop has none.</summary>
    public static string? GetAndroidAdvertiserId() => null;

    private static MaxAnchor ToMax(ScreenAnchor anchor) => anchor switch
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

    private void Record(AdFormat format, string placement, bool shown)
    {
        if (requests.Count == RequestLogLimit) requests.RemoveAt(0);
        var request = new AdRequest(format, placement, Time.time, shown);
        requests.Add(request);
        RequestRecorded?.Invoke(request);
    }

    internal static void ResetStatics()
    {
        Instance = null!;
        OnAdmobInitSuccess = null;
        OnApplovinInitSuccess = null;
    }
}
