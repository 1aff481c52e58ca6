using System.Globalization;
using System.Collections;
using Quiver.Engine;
using Quiver.Monetization.Adapters;
using Quiver.Data;
using Quiver.Platform;

namespace Quiver.Monetization;

/// <summary>
/// The advertising orchestrator: the one object the game asks for interstitials, rewarded ads, banners and
/// the privacy page, and the one the two ad networks report back to. It lives on the first scene and
/// survives every load. It starts the advertising stack once the privacy policy is accepted (consent, a
/// wait for the network, then settings, the first network, analytics and the mediation network one second
/// apart), and paces full-screen ads with two gates on the game clock.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public const string Version = "2.4.0";

    public delegate void OnAdnetworkInit();

    /// <summary>The live orchestrator; set at creation of the first copy and kept for the whole run.</summary>
    public static AdsManager Instance { get; private set; } = null!;

    /// <summary>The game is meant for children: under-age consent, age-restricted mediation, no app-open ads.</summary>
    public bool IsForFamily;
    /// <summary>Test mode: test units, debug consent settings, this device registered as a test device.</summary>
    public bool TestAds = true;
    public AdNetworkAdmob? Admob;
    public AdNetworkAppLovin? Applovin;
    public FetchAdsRemoteSettings? RemoteSettings;

    // Identifiers come from the game settings and are never logged.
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

    public BannerWidth BannerSize = BannerWidth.Full;
    public ScreenAnchor BannerPos = ScreenAnchor.Bottom;
    public ScreenAnchor MrecPos = ScreenAnchor.BottomLeft;

    /// <summary>Privacy-policy address; taken from the game settings at creation unless set on the object.</summary>
    public string? PrivacyPolicy;
    public string MoreGames = "";
    /// <summary>Full-screen cover shown while an app-open ad is up.</summary>
    public GameObject? AppOpenLoadingSplash;

    /// <summary>The game wants the banner (the MREC) on screen.</summary>
    public bool BannerStatus, MrecStatus;
    /// <summary>What was wanted when all banners were hidden for an app-open ad.</summary>
    public bool BannerWasActive, MrecWasActive;

    /// <summary>Banner hand-over between the networks; assigned by the start-up sequence, run by the mediation adapter.</summary>
    public Action? OnMaxBannerLoaded { get; private set; }
    public Action? OnMaxBannerFailed { get; private set; }
    /// <summary>Run by the mediation adapter after its MREC load result; nothing assigns them.</summary>
    public Action? OnMaxMRECLoaded { get; private set; }
    public Action? OnMaxMRECFailed { get; private set; }

    /// <summary>The reward to grant for the ad now being shown; at most one, run at most once.</summary>
    public Action? OnRewardComplete;

    /// <summary>Run by the first network's adapter when its SDK has initialised, if anything is subscribed.</summary>
    public static OnAdnetworkInit? OnAdmobInitSuccess;
    /// <summary>The same for the mediation network's adapter.</summary>
    public static OnAdnetworkInit? OnApplovinInitSuccess;

    /// <summary>Earliest game-clock time of the next interstitial.</summary>
    public float InterstitialTimer;
    /// <summary>Nothing sets it; a resume with it set would ask for an app-open ad.</summary>
    public bool ReadyForAppOpen;
    /// <summary>Earliest game-clock time of the next app-open ad.</summary>
    public float AppOpenTimer;
    /// <summary>Gap every full-screen ad and privacy-page visit puts before the next app-open ad, in seconds.</summary>
    public int NextAppOpenDelay = 5;
    /// <summary>Device memory in gigabytes, measured once; -1 until then.</summary>
    public float RamSize = -1f;

    /// <summary>True once the splash screen has asked for the networks to start.</summary>
    public bool AdNetworksRequested { get; private set; }
    /// <summary>Where the start-up sequence is (for the development panel and checks).</summary>
    public StartupStage Stage { get; private set; } = StartupStage.Created;

    /// <summary>Touches down this frame, for the first-run gesture (a desktop has none; tests set it).</summary>
    public static Func<int> TouchCount = static () => 0;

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
        // The one switch for every diagnostic line of the game: off in normal play.
        Debug.logEnabled = AdConstants.IsDebugBuild;
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        ThreadDispatcher.Initialize();
        AdsRemoteSettings.Initialize();
        StandIns.Current.GameAnalytics.Initialize();
        // A panel that asked for the banner before a network was ready gets it once one is: the menu
        // usually opens before the start-up sequence has reached the networks.
        OnAdmobInitSuccess += ShowWantedViews;
        OnApplovinInitSuccess += AskMediationForWantedViews;
        Stage = StartupStage.Started;
    }

    private void ShowWantedViews()
    {
        if (IsDestroyed) return;
        if (BannerStatus) ShowBanner();
        if (MrecStatus) ShowMREC();
    }

    // The mediation network comes up after the first one, whose banner has usually loaded by then, so a
    // show would stop at it: ask the mediation network for the wanted views as a first show after start-up
    // would, and let the hand-over settle which banner stays.
    private void AskMediationForWantedViews()
    {
        if (IsDestroyed || Applovin == null) return;
        if (BannerStatus && !Applovin.BannerCreated) Applovin.InitializeBannerAds();
        if (MrecStatus && !Applovin.MRECCreated) Applovin.InitializeMRECAds();
    }

    protected override void OnEnable()
    {
        if (isFirstTime && Input.multiTouchEnabled) StartCoroutine(FirstRunGestureWatch());
    }

    /// <summary>False once the orchestrator has been enabled before in this installation; the first answer writes the key.</summary>
    private bool isFirstTime
    {
        get
        {
            if (PlayerPrefs.HasKey(AdKeys.FirstTimeHack)) return false;
            PlayerPrefs.SetInt(AdKeys.FirstTimeHack, 1);
            PlayerPrefs.Save();
            return true;
        }
    }

    // Three fingers held for more than 3 s in total within the first 10 s of game clock switch debug mode on.
    private IEnumerator FirstRunGestureWatch()
    {
        float life = 0f, held = 0f;
        while (life < 1f)
        {
            life += Time.deltaTime / 10f;
            if (TouchCount() >= 3)
            {
                held += Time.deltaTime;
                if (held > 3f) { AdConstants.SwitchToDebugMode(); yield break; }
            }
            yield return null;
        }
    }

    // ----- start-up -------------------------------------------------------------------------

    /// <summary>Starts consent and, on its answer, the start-up sequence. The splash screen calls it once the policy is accepted.</summary>
    public void Initialize_AdNetworks()
    {
        AdNetworksRequested = true;
        Stage = StartupStage.AwaitingConsent;
        ConsentManager.GatherConsent(TestAds, IsForFamily, (status, message) =>
            ThreadDispatcher.Enqueue(() =>
            {
                MonetizationLogger.Log(string.Format(CultureInfo.InvariantCulture, "UMP Response | Status : {0}, Message : {1}", status, message ?? ""));
                StartCoroutine(Initialize_Routine());
            }));
    }

    private IEnumerator Initialize_Routine()
    {
        // Offline: look again every 5 s of real time, so a paused game still notices the network coming back.
        while (!AdConstants.InternetAvailable)
        {
            Stage = StartupStage.WaitingForNetwork;
            yield return new WaitForSecondsRealtime(5f);
        }
        if (ConsentManager.ConsentStillRequired)
        {
            Stage = StartupStage.RetryingConsent;
            yield return StartCoroutine(Retry_Consent());
        }
        Stage = StartupStage.Initialising;
        MonetizationLogger.Log(string.Format(CultureInfo.InvariantCulture, "Personalized Ads : {0}", ConsentManager.CanShowPersonalizedAds ? "True" : "False"));
        yield return new WaitForSeconds(1f);
        RemoteSettings?.Initialize();
        yield return new WaitForSeconds(1f);
        Admob?.Initialize();
        yield return new WaitForSeconds(1f);
        FirebaseManager.Instance.Initialize();
        yield return new WaitForSeconds(1f);
        float ram = Ram();
        if (ram > 2.0f || ram >= 1.0f && AdsRemoteSettings.Instance.ShowMediationOn2GB) Applovin?.Initialize();
        OnMaxBannerLoaded = MaxBannerLoaded;
        OnMaxBannerFailed = MaxBannerFailed;
        ReportDeviceInfo();
        Stage = StartupStage.Ready;
    }

    private IEnumerator Retry_Consent()
    {
        ConsentManager.GatherConsent(TestAds, IsForFamily, (status, message) =>
            ThreadDispatcher.Enqueue(() =>
                MonetizationLogger.Log(string.Format(CultureInfo.InvariantCulture, "Retry UMP Response | Status : {0}, Message : {1}", status, message ?? ""))));
        while (ConsentManager.IsFetching) yield return null;
    }

    /// <summary>Device memory in gigabytes with one decimal, rounded up; measured once.</summary>
    public float Ram()
    {
        if (RamSize == -1f) RamSize = RamFromMegabytes(SystemInfo.systemMemorySize);
        return RamSize;
    }

    /// <summary>2048 MB → 2.0, 2049 MB → 2.1: the division and the tenths stay in single precision.</summary>
    internal static float RamFromMegabytes(int megabytes) => MathF.Ceiling(megabytes / 102.4f) / 10f;

    /// <summary>"1GB" … "8GB": the whole gigabytes above the measured memory, limited to 0..8.</summary>
    internal static string MemoryClass(float ram) => Math.Clamp((int)MathF.Ceiling(ram), 0, 8) + "GB";

    private void ReportDeviceInfo()
    {
        string memory = MemoryClass(Ram());
        AnalyticsManager.ReportCustomEvent(AnalyticsType.GameData, new[] { "Ram", memory });
        StandIns.Current.GameAnalytics.SetCustomDimension01(memory);
        StandIns.Current.GameAnalytics.SetCustomDimension02(StandIns.Current.Consent.Status.ToString());
    }

    /// <summary>The platform advertising identifier; nothing in the game calls it.</summary>
    public static string? GetAdvertisingID() => GetAndroidAdvertiserId();

    /// <summary>The platform advertising identifier, or nothing when it is missing or all zeros. The log shows it masked.</summary>
    public static string? GetAndroidAdvertiserId()
    {
        string? result = "";
        try
        {
            var bridge = StandIns.Current.Bridge;
            var info = bridge.GetAdvertisingIdInfo(bridge.CurrentActivity);
            string? id = info.GetId();
            result = id;
            bool limited = info.IsLimitAdTrackingEnabled();
            Debug.Log("Advertising ID: " + Mask(id));
            Debug.Log("Limit Ad Tracking: " + (limited ? "True" : "False"));
            if (string.IsNullOrEmpty(id) || id == "00000000-0000-0000-0000-000000000000")
            {
                Debug.LogError("Invalid Advertising ID Received!");
                return null;
            }
            Debug.Log("Advertising ID Received...");
            return id;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to get Advertising ID!");
            Debug.LogException(e);
            return result;
        }
    }

    /// <summary>A personal identifier never goes to the log whole: its first four characters and its length.</summary>
    internal static string Mask(string? id) =>
        string.IsNullOrEmpty(id) ? "(none)" : id[..Math.Min(4, id.Length)] + "… (" + id.Length + " characters)";

    internal static void ResetStatics()
    {
        Instance = null!;
        OnAdmobInitSuccess = null;
        OnApplovinInitSuccess = null;
        TouchCount = static () => 0;
    }
}

/// <summary>Where the orchestrator's start-up is.</summary>
public enum StartupStage { Created, Started, AwaitingConsent, WaitingForNetwork, RetryingConsent, Initialising, Ready }

/// <summary>The advertising side's preference keys.</summary>
public static class AdKeys
{
    public const string FirstTimeHack = "FirstTimeHack";
    public const string DevMode = "DevMode";
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string ShowAppOpen = "ShowAppOpen";
    public const string AdsSettings = "AdsSettings_Key";
}
