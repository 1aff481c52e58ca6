using Quiver.Platform.Threading;

namespace Quiver.Platform.Ads;

/// <summary>
/// Desktop stand-in for the first ad network's SDK: initialise, banner views, and interstitial, rewarded and
/// app-open ads that load with the configured fill and latency and show as overlays on <see cref="AdScreen"/>.
/// Every callback comes from this stand-in's worker thread, never from the caller's.
/// </summary>
public sealed class AdmobStandIn : IDisposable
{
    public const string NetworkLabel = "AdMob";

    private readonly object gate = new();
    private readonly List<AdmobLoadRecord> loads = new();
    private readonly Random random;
    private volatile bool initialised, initialising;
    private Action<bool>? appState;

    internal AdmobStandIn(AdScreen screen, StandInClock clock, AdmobSettings settings)
    {
        Screen = screen;
        Settings = settings;
        Worker = new SdkWorker("AdMob stand-in", clock);
        random = new Random(settings.Seed);
    }

    public AdmobSettings Settings { get; }
    public AdScreen Screen { get; }
    internal SdkWorker Worker { get; }

    /// <summary>Recorded only: there is no background pause on the desktop.</summary>
    public bool PauseAppOnBackground { get; set; }
    /// <summary>Recorded only: events always come from the worker thread.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }
    public bool IsInitialized => initialised;

    /// <summary>Every load asked for so far, oldest first.</summary>
    public AdmobLoadRecord[] Loads { get { lock (gate) return loads.ToArray(); } }

    /// <summary>Loads asked for of one kind.</summary>
    public int LoadCount(AdmobAdKind kind)
    {
        lock (gate) { int n = 0; foreach (var l in loads) if (l.Kind == kind) n++; return n; }
    }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the worker once it has initialised.</summary>
    public void Initialize(Action onComplete)
    {
        if (initialising) return;
        initialising = true;
        if (Settings.NeverInitialises) return;
        Worker.Post(Settings.InitLatency.Draw(random), () =>
        {
            initialised = true;
            onComplete();
        });
    }

    /// <summary>Subscribes to foreground (true) and background (false) notices.</summary>
    public void SubscribeAppState(Action<bool> listener) { lock (gate) appState += listener; }
    public void UnsubscribeAppState(Action<bool> listener) { lock (gate) appState -= listener; }

    /// <summary>The host reports the app going to the background or coming back; listeners hear it on the worker.</summary>
    public void ReportAppState(bool foreground)
    {
        Worker.Post(0, () =>
        {
            Action<bool>? l;
            lock (gate) l = appState;
            l?.Invoke(foreground);
        });
    }

    public AdmobBannerView CreateBannerView(string unit, int width, int height, PanelAnchor anchor, bool mrec) =>
        new(this, unit, width, height, anchor, mrec);

    public void LoadInterstitial(string unit, AdmobRequest request, Action<AdmobFullScreenAd?, AdmobError?> done) =>
        LoadFullScreen(AdmobAdKind.Interstitial, unit, request, done);

    public void LoadRewarded(string unit, AdmobRequest request, Action<AdmobFullScreenAd?, AdmobError?> done) =>
        LoadFullScreen(AdmobAdKind.Rewarded, unit, request, done);

    public void LoadAppOpen(string unit, ScreenOrientationKind orientation, AdmobRequest request, Action<AdmobFullScreenAd?, AdmobError?> done) =>
        LoadFullScreen(AdmobAdKind.AppOpen, unit, request, done);

    private void LoadFullScreen(AdmobAdKind kind, string unit, AdmobRequest request, Action<AdmobFullScreenAd?, AdmobError?> done)
    {
        Record(kind, unit, request);
        Worker.Post(LoadDelay(), () =>
        {
            var error = LoadOutcome(unit);
            if (error != null) done(null, error);
            else done(new AdmobFullScreenAd(this, kind, unit, request.Personalised), null);
        });
    }

    internal void Record(AdmobAdKind kind, string unit, AdmobRequest request)
    {
        request.Extras.TryGetValue("npa", out var npa);
        lock (gate) loads.Add(new AdmobLoadRecord(kind, unit, npa));
    }

    /// <summary>Decided when the answer is due: offline then means a network error.</summary>
    internal AdmobError? LoadOutcome(string unit)
    {
        if (string.IsNullOrEmpty(unit)) return AdmobError.InvalidUnit;
        if (!Reachability.IsReachable) return AdmobError.Network;
        double roll;
        lock (random) roll = random.NextDouble();
        return roll < Settings.FillRate ? null : AdmobError.NoFill;
    }

    internal double EventDelay() => Settings.EventLatency.Draw(random);
    internal double LoadDelay() => Settings.LoadLatency.Draw(random);

    public void Dispose() => Worker.Dispose();
}
