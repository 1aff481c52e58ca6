/*
 * Simulates a mediation SDK's ads in memory, with delays and fill drawn from a seeded random
 * source. Banner and MREC units become views: CreateView adds a hidden panel and starts LoadView,
 * whose answer may pay an impression through PayWhenSeen and queue the next load through
 * ScheduleRefresh. Full-screen units become slots: Load fills one, IsReady reads it, and Show
 * empties it and puts an overlay on the screen. Calls change state under gate and post the rest to
 * Worker, which later raises the matching MaxAdEvents outside the lock. SetSdkKey has to come
 * before InitializeSdk, and a load must have succeeded before Show can.
 */
using Quiver.Platform.Threading;

namespace Quiver.Platform.Ads;

/// <summary>
/// Desktop stand-in for the mediation SDK. Ads are addressed by unit identifier; there are no ad objects on
/// the caller's side. Readiness queries answer on the caller's thread from locked state; every event comes
/// from this stand-in's worker thread. Banner and MREC views are created hidden and refresh themselves.
/// </summary>
public sealed class MaxStandIn : IDisposable
{
    public const string NetworkLabel = "MAX";

    private enum Kind { Banner, Mrec, Interstitial, Rewarded, AppOpen }

    /// <summary>
    /// The state of one full-screen unit. Loading and Ready are never both true: Load sets Loading
    /// only when neither is set, and the answer clears it while setting Ready. Info is non-null
    /// exactly while Ready is true.
    /// </summary>
    private sealed class Slot
    {
        public bool Loading, Ready;
        public MaxAdInfo? Info;
    }

    private sealed class View
    {
        public required AdPanel Panel;
        public bool AutoRefresh;
        /// <summary>
        /// Number of the newest load; LoadView raises it before each request, so the first load is
        /// 1. Delayed work keeps the number it started with and gives up if the view has since
        /// moved on.
        /// </summary>
        public int Generation;
        // the impression paid last: an ad is paid for once, when it is on screen
        public int PaidGeneration = -1;
        public MaxAdInfo? LastInfo;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
        public uint BackgroundRgba;
    }

    /// <summary>
    /// Guards both dictionaries, the load counts, the key, the test devices and networkTurn. Events
    /// are raised after it is released, so a handler never runs while holding it.
    /// </summary>
    private readonly object gate = new();
    private readonly Random random;
    /// <summary>
    /// Keyed by kind and unit, so one identifier can serve several kinds. Entries are never
    /// removed, which lets the delayed answer in Load index the dictionary directly.
    /// </summary>
    private readonly Dictionary<(Kind, string), Slot> slots = new();
    private readonly Dictionary<(Kind, string), View> views = new();
    private readonly Dictionary<Kind, int> loadCounts = new();
    private string sdkKey = "";
    private string[] testDevices = [];
    private int networkTurn;
    /// <summary>
    /// Volatile because they are read without gate, while the worker is the one that sets
    /// initialised.
    /// </summary>
    private volatile bool initialised, initialising;

    internal MaxStandIn(AdScreen screen, StandInClock clock, MaxSettings settings)
    {
        Screen = screen;
        Settings = settings;
        Worker = new SdkWorker("MAX stand-in", clock);
        random = new Random(settings.Seed);
    }

    public MaxSettings Settings { get; }
    public AdScreen Screen { get; }
    internal SdkWorker Worker { get; }

    public MaxAdEvents Banner { get; } = new();
    public MaxAdEvents Mrec { get; } = new();
    public MaxAdEvents Interstitial { get; } = new();
    public MaxAdEvents Rewarded { get; } = new();
    public MaxAdEvents AppOpen { get; } = new();

    /// <summary>Raised on the worker once the SDK has initialised.</summary>
    public event Action? SdkInitialized;
    public int SdkInitializedSubscribers => SdkInitialized?.GetInvocationList().Length ?? 0;

    public bool IsInitialized => initialised;
    public bool VerboseLogging { get; set; }
    public bool IsAgeRestrictedUser { get; set; }
    public bool HasUserConsent { get; set; }

    /// <summary>The key is kept for the SDK only; nothing here ever writes it anywhere.</summary>
    public void SetSdkKey(string key) { lock (gate) sdkKey = key ?? ""; }
    public bool HasSdkKey { get { lock (gate) return sdkKey.Length > 0; } }

    /// <summary>
    /// Keeps a copy, so later changes to the caller's array have no effect; null counts as no
    /// devices.
    /// </summary>
    public void SetTestDeviceAdvertisingIds(string[] ids) { lock (gate) testDevices = ids?.ToArray() ?? []; }
    public int TestDeviceCount { get { lock (gate) return testDevices.Length; } }

    /// <summary>Starts the SDK; an empty key, or the never-initialises setting, means it never reports back.</summary>
    public void InitializeSdk()
    {
        if (initialising) return;
        // Set before the key check, so a call without a key uses up the only start: setting a key
        // and calling again returns at the line above.
        initialising = true;
        if (Settings.NeverInitialises || !HasSdkKey) return;
        Worker.Post(Settings.InitLatency.Draw(random), () =>
        {
            // Set before the event so that handlers already see IsInitialized as true.
            initialised = true;
            SdkInitialized?.Invoke();
        });
    }

    /// <summary>
    /// Takes the exact, case-sensitive name of a Kind member, such as "AppOpen" or "Mrec", not the
    /// display names "App-open" and "MREC" from FormatOf; an unknown name throws ArgumentException.
    /// Counts requests, including automatic refreshes and full-screen loads ignored because an ad
    /// was ready or on its way.
    /// </summary>
    public int LoadCount(string format)
    {
        var kind = Enum.Parse<Kind>(format);
        lock (gate) return loadCounts.GetValueOrDefault(kind);
    }

    // ----- banner and MREC ------------------------------------------------------------------

    public void CreateBanner(string id, MaxPosition position) => CreateView(Kind.Banner, id, position, 320, 50);
    public void CreateMRec(string id, MaxPosition position) => CreateView(Kind.Mrec, id, position, 300, 250);
    public void StartBannerAutoRefresh(string id) => StartAutoRefresh(Kind.Banner, id);
    public void StartMRecAutoRefresh(string id) => StartAutoRefresh(Kind.Mrec, id);
    public void ShowBanner(string id) => SetShown(Kind.Banner, id, true);
    public void HideBanner(string id) => SetShown(Kind.Banner, id, false);
    public void ShowMRec(string id) => SetShown(Kind.Mrec, id, true);
    public void HideMRec(string id) => SetShown(Kind.Mrec, id, false);
    public void DestroyBanner(string id) => DestroyView(Kind.Banner, id);
    public void DestroyMRec(string id) => DestroyView(Kind.Mrec, id);

    /// <summary>
    /// Like the colour and width setters below, this does nothing when the banner does not exist,
    /// so it must follow CreateBanner.
    /// </summary>
    public void SetBannerExtraParameter(string id, string key, string value)
    {
        lock (gate) if (views.TryGetValue((Kind.Banner, id ?? ""), out var v)) v.Extras[key] = value;
    }

    public void SetBannerBackgroundColor(string id, uint rgba)
    {
        lock (gate) if (views.TryGetValue((Kind.Banner, id ?? ""), out var v)) v.BackgroundRgba = rgba;
    }

    public void SetBannerWidth(string id, int width)
    {
        lock (gate) if (views.TryGetValue((Kind.Banner, id ?? ""), out var v)) v.Panel.Width = width;
    }

    /// <summary>The view's panel, or null when none exists for that identifier.</summary>
    public AdPanel? BannerPanel(string id) { lock (gate) return views.GetValueOrDefault((Kind.Banner, id ?? ""))?.Panel; }
    public AdPanel? MrecPanel(string id) { lock (gate) return views.GetValueOrDefault((Kind.Mrec, id ?? ""))?.Panel; }
    public string? BannerExtra(string id, string key) { lock (gate) return views.GetValueOrDefault((Kind.Banner, id ?? ""))?.Extras.GetValueOrDefault(key); }

    /// <summary>
    /// A second create for the same kind and unit changes nothing, not even the position; the view
    /// has to be destroyed first. Loading begins at once although the panel is hidden.
    /// </summary>
    private void CreateView(Kind kind, string id, MaxPosition position, int width, int height)
    {
        id ??= "";
        lock (gate)
        {
            if (views.ContainsKey((kind, id))) return;
            // Banners span the screen but never go below 320: a 1280-wide screen gives 1280, a
            // 200-wide one gives 320. Engine.Screen is qualified because plain Screen is this
            // class's own property.
            int fullWidth = kind == Kind.Banner ? Math.Max(320, Engine.Screen.width) : width;
            var panel = new AdPanel(NetworkLabel, kind == Kind.Banner ? "Banner" : "MREC", id, ToPanel(position), fullWidth, height)
            {
                Shown = false, Personalised = HasUserConsent,
            };
            panel.Label = "TEST AD · " + panel.Format + " · " + NetworkLabel;
            views[(kind, id)] = new View { Panel = panel };
            Screen.Add(panel);
        }
        LoadView(kind, id);
    }

    /// <summary>
    /// The null-forgiving operator relies on LoadView storing LastInfo before it marks the panel as
    /// loaded, since payment is only posted for a loaded panel.
    /// </summary>
    private static MaxAdInfo Info(View v) => v.LastInfo!;

    private void StartAutoRefresh(Kind kind, string id)
    {
        lock (gate) if (views.TryGetValue((kind, id ?? ""), out var v)) v.AutoRefresh = true;
    }

    /// <summary>
    /// Showing a panel that has already loaded asks for its payment here; if it is shown before the
    /// load answers, LoadView asks instead.
    /// </summary>
    private void SetShown(Kind kind, string id, bool shown)
    {
        int gen = -1;
        lock (gate)
            if (views.TryGetValue((kind, id ?? ""), out var v))
            {
                v.Panel.Shown = shown;
                if (shown && v.Panel.Loaded) gen = v.Generation;
            }
        if (gen >= 0) PayWhenSeen(kind, id ?? "", gen);
    }

    // The impression of the ad the view loaded as generation gen, after the report's delay, if it is still the one on screen.
    private void PayWhenSeen(Kind kind, string id, int gen) => Worker.Post(Settings.EventLatency.Draw(random), () =>
    {
        View? v;
        lock (gate)
        {
            // Checked when the report is due, so an ad hidden or replaced during the delay is not
            // paid. Show, hide and show again may post two reports for generation 1: the first
            // sets PaidGeneration to 1 and the second stops here. A refresh to generation 2 can be
            // paid anew.
            if (!views.TryGetValue((kind, id), out v) || v.Generation != gen || !v.Panel.Visible || v.PaidGeneration == gen) return;
            v.PaidGeneration = gen;
        }
        (kind == Kind.Banner ? Banner : Mrec).RaiseRevenuePaid(id, Info(v));
    });

    private void DestroyView(Kind kind, string id)
    {
        lock (gate)
        {
            if (!views.Remove((kind, id ?? ""), out var v)) return;
            // Load numbers start at 1, so -1 matches no pending work.
            v.Generation = -1;
            Screen.Remove(v.Panel);
        }
    }

    private void LoadView(Kind kind, string id)
    {
        int gen;
        lock (gate)
        {
            if (!views.TryGetValue((kind, id), out var v)) return;
            // Makes the answers and refresh timers of this view's earlier loads out of date.
            gen = ++v.Generation;
            loadCounts[kind] = loadCounts.GetValueOrDefault(kind) + 1;
        }
        Worker.Post(Settings.LoadLatency.Draw(random), () =>
        {
            View? v;
            lock (gate) if (!views.TryGetValue((kind, id), out v) || v.Generation != gen) return;
            var events = kind == Kind.Banner ? Banner : Mrec;
            var error = Outcome(id);
            if (error == null)
            {
                var info = NewInfo(id, v.Panel.Format);
                v.Panel.SourceNetwork = info.NetworkName;
                v.Panel.Label = "TEST AD · " + v.Panel.Format + " · " + NetworkLabel + " · " + info.NetworkName;
                v.LastInfo = info;
                v.Panel.Loaded = true;
                events.RaiseLoaded(id, info);
                if (v.Panel.Shown) PayWhenSeen(kind, id, gen);
            }
            else
            {
                v.Panel.Loaded = false;
                events.RaiseLoadFailed(id, error);
            }
            // A refresh is queued after each success, but after a failure only if the settings
            // allow it; otherwise a failed load ends the chain.
            if (error == null || Settings.RefreshAfterFailure) ScheduleRefresh(kind, id, gen);
        });
    }

    private void ScheduleRefresh(Kind kind, string id, int gen)
    {
        if (!(Settings.BannerRefreshSeconds > 0)) return;
        Worker.Post(Settings.BannerRefreshSeconds, () =>
        {
            bool go;
            // AutoRefresh is read when the timer comes due, not when it is queued, so switching it
            // on during the interval is soon enough. Each load queues at most one timer, and
            // LoadView then queues the next.
            lock (gate) go = views.TryGetValue((kind, id), out var v) && v.Generation == gen && v.AutoRefresh;
            if (go) LoadView(kind, id);
        });
    }

    // ----- full-screen ads ------------------------------------------------------------------

    public void LoadInterstitial(string id) => Load(Kind.Interstitial, id);
    public void LoadRewardedAd(string id) => Load(Kind.Rewarded, id);
    public void LoadAppOpenAd(string id) => Load(Kind.AppOpen, id);
    public bool IsInterstitialReady(string? id) => IsReady(Kind.Interstitial, id);
    public bool IsRewardedAdReady(string? id) => IsReady(Kind.Rewarded, id);
    public bool IsAppOpenAdReady(string? id) => IsReady(Kind.AppOpen, id);
    public void ShowInterstitial(string id, string? placement = null) => Show(Kind.Interstitial, id, placement);
    public void ShowRewardedAd(string id, string? placement = null) => Show(Kind.Rewarded, id, placement);
    public void ShowAppOpenAd(string id, string? placement = null, string? customData = null) => Show(Kind.AppOpen, id, placement);

    /// <summary>
    /// A Kind added without an arm of its own would fall to AppOpen here but to Banner in FormatOf,
    /// so extend both together.
    /// </summary>
    private MaxAdEvents EventsOf(Kind kind) => kind switch
    {
        Kind.Banner => Banner, Kind.Mrec => Mrec, Kind.Interstitial => Interstitial, Kind.Rewarded => Rewarded, _ => AppOpen,
    };

    private static string FormatOf(Kind kind) => kind switch
    {
        Kind.Interstitial => "Interstitial", Kind.Rewarded => "Rewarded", Kind.AppOpen => "App-open", Kind.Mrec => "MREC", _ => "Banner",
    };

    /// <summary>
    /// Stays false until the SDK has initialised, even if the slot already holds a loaded ad.
    /// </summary>
    private bool IsReady(Kind kind, string? id)
    {
        if (!initialised || string.IsNullOrEmpty(id)) return false;
        lock (gate) return slots.TryGetValue((kind, id), out var s) && s.Ready;
    }

    private void Load(Kind kind, string id)
    {
        id ??= "";
        lock (gate)
        {
            // Counted before the early return, so repeated requests for a busy or ready unit still
            // show up in LoadCount.
            loadCounts[kind] = loadCounts.GetValueOrDefault(kind) + 1;
            if (!slots.TryGetValue((kind, id), out var s)) slots[(kind, id)] = s = new Slot();
            if (s.Ready || s.Loading) return; // the SDK keeps one ad per unit
            s.Loading = true;
        }
        Worker.Post(Settings.LoadLatency.Draw(random), () =>
        {
            // The forced app-open failure comes before Outcome, so it gives NoFill even when
            // offline or for an empty unit, and uses no random roll.
            var error = kind == Kind.AppOpen && Settings.AppOpenLoadFails ? MaxError.NoFill : Outcome(id);
            MaxAdInfo? info = error == null ? NewInfo(id, FormatOf(kind)) : null;
            lock (gate)
            {
                var s = slots[(kind, id)];
                s.Loading = false;
                s.Ready = info != null;
                s.Info = info;
            }
            if (info != null) EventsOf(kind).RaiseLoaded(id, info);
            else EventsOf(kind).RaiseLoadFailed(id, error!);
        });
    }

    private void Show(Kind kind, string id, string? placement)
    {
        id ??= "";
        var events = EventsOf(kind);
        MaxAdInfo? info;
        lock (gate)
        {
            info = slots.TryGetValue((kind, id), out var s) && s.Ready ? s.Info : null;
            // Taking the ad under the lock means two simultaneous shows cannot both get it. It is
            // spent even if the show fails further down, so another Load is needed either way.
            if (info != null) { s!.Ready = false; s.Info = null; }
        }
        // DisplayFailed handlers expect a non-null info, so a show without an ad reports this one,
        // with no network and zero revenue.
        var empty = new MaxAdInfo(id, FormatOf(kind), "", 0, "", placement);
        if (info == null) { Worker.Post(0, () => events.RaiseDisplayFailed(id, MaxError.NotReady, empty)); return; }
        info = info with { Placement = placement };
        if (Settings.ShowFails) { Worker.Post(0, () => events.RaiseDisplayFailed(id, MaxError.DisplayFailed, info)); return; }

        var s2 = Settings;
        var (countdown, closeAfter) = kind switch
        {
            Kind.Rewarded => (s2.RewardedSeconds, 0.0),
            Kind.AppOpen => (s2.AppOpenSeconds, 0.0),
            _ => (s2.InterstitialCloseAfter, s2.InterstitialCloseAfter),
        };
        var shown = info;
        // Closing ends the overlay on the screen first and only then posts Hidden, so handlers
        // hear it after the overlay has been released.
        var overlay = new FullScreenAd(Worker.Clock, NetworkLabel, FormatOf(kind), HasUserConsent, countdown, closeAfter, kind == Kind.Rewarded,
            o => { Screen.End(o); Worker.Post(0, () => events.RaiseHidden(id, shown)); })
        {
            SourceNetwork = info.NetworkName, Placement = placement ?? "",
        };
        if (!Screen.TryBegin(overlay)) { Worker.Post(0, () => events.RaiseDisplayFailed(id, MaxError.AlreadyShowing, shown)); return; }
        // Reached only once the screen has accepted the overlay, so a refused show leaves the
        // previous one here.
        LastOverlay = overlay;
        Worker.Post(0, () => events.RaiseDisplayed(id, shown));
        Worker.Post(Settings.EventLatency.Draw(random), () => events.RaiseRevenuePaid(id, shown));
        if (kind == Kind.Rewarded)
            Worker.Post(countdown, () =>
            {
                // The reward needs the whole countdown: with RewardedSeconds at 5, closing after 3
                // leaves the overlay closed when this runs, and nothing is granted.
                if (overlay.IsClosed) return;
                overlay.Earned = true;
                events.RaiseReceivedReward(id, new MaxReward("coins", 1), shown);
            });
    }

    /// <summary>The overlay of the last full-screen ad shown.</summary>
    public FullScreenAd? LastOverlay { get; private set; }

    /// <summary>
    /// Returns null for a fill. It is called when the answer is due, so the connection counts at
    /// that moment rather than at the request.
    /// </summary>
    private MaxError? Outcome(string id)
    {
        if (string.IsNullOrEmpty(id)) return MaxError.InvalidUnit;
        if (!Reachability.IsReachable) return MaxError.Network;
        double roll;
        lock (random) roll = random.NextDouble();
        // The roll is at least 0 and below 1, so a FillRate of 1 always fills and 0 never does; at
        // 0.8, a roll of 0.79 fills and 0.8 does not.
        return roll < Settings.FillRate ? null : MaxError.NoFill;
    }

    private MaxAdInfo NewInfo(string id, string format)
    {
        var names = Settings.NetworkNames;
        string network;
        // Names are handed out in turn across all formats: with two names, successive fills get
        // the first, the second, then the first again. An empty list gives a fixed name and leaves
        // the turn alone.
        lock (gate) network = names.Length == 0 ? "AppLovin" : names[networkTurn++ % names.Length];
        return new MaxAdInfo(id, format, network, Settings.RevenueUsd, Settings.WaterfallTestName, null);
    }

    /// <summary>
    /// BottomCenter and any undefined value take the default arm.
    /// </summary>
    private static PanelAnchor ToPanel(MaxPosition p) => p switch
    {
        MaxPosition.TopLeft => PanelAnchor.TopLeft,
        MaxPosition.TopCenter => PanelAnchor.TopCenter,
        MaxPosition.TopRight => PanelAnchor.TopRight,
        MaxPosition.Centered => PanelAnchor.Center,
        MaxPosition.CenterLeft => PanelAnchor.CenterLeft,
        MaxPosition.CenterRight => PanelAnchor.CenterRight,
        MaxPosition.BottomLeft => PanelAnchor.BottomLeft,
        MaxPosition.BottomRight => PanelAnchor.BottomRight,
        _ => PanelAnchor.BottomCenter,
    };

    public void Dispose() => Worker.Dispose();
}
