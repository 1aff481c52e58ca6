namespace Quiver.Platform.Ads;

/// <summary>
/// A banner or MREC view of the first network's stand-in. Create, show, hide and destroy happen on the
/// caller's thread; load results and paid reports come from the worker. Once loaded the view is visible
/// unless hidden; it reloads itself every refresh period after a success (after a failure only if the
/// settings say so).
/// </summary>
public sealed class AdmobBannerView
{
    private readonly AdmobStandIn sdk;
    private readonly AdPanel panel;
    private AdmobRequest? request;
    private volatile bool destroyed;
    private int generation; // a destroyed or reloaded view ignores answers to its older loads
    // The ad loaded last and the last one whose impression was paid: an ad is paid for once, when it is
    // on screen, so a hidden view's refreshes earn nothing until it is shown.
    private int loadedGeneration = -1, paidGeneration = -1;
    private readonly object payGate = new();

    internal AdmobBannerView(AdmobStandIn sdk, string unit, int width, int height, PanelAnchor anchor, bool mrec)
    {
        this.sdk = sdk;
        Kind = mrec ? AdmobAdKind.Mrec : AdmobAdKind.Banner;
        panel = new AdPanel(AdmobStandIn.NetworkLabel, mrec ? "MREC" : "Banner", unit, anchor, width, height) { Shown = true };
        panel.Label = "TEST AD · " + panel.Format + " · " + AdmobStandIn.NetworkLabel;
        sdk.Screen.Add(panel);
    }

    public AdmobAdKind Kind { get; }
    public string Unit => panel.Unit;
    public AdPanel Panel => panel;
    public bool IsDestroyed => destroyed;

    public event Action? Loaded;
    public event Action<AdmobError>? LoadFailed;
    public event Action<AdmobAdValue>? Paid;

    public void LoadAd(AdmobRequest adRequest)
    {
        if (destroyed) return;
        request = adRequest;
        panel.Personalised = adRequest.Personalised;
        sdk.Record(Kind, Unit, adRequest);
        int gen = Interlocked.Increment(ref generation);
        sdk.Worker.Post(sdk.LoadDelay(), () => Answer(gen));
    }

    private void Answer(int gen)
    {
        if (destroyed || gen != Volatile.Read(ref generation)) return;
        var error = sdk.LoadOutcome(Unit);
        if (error == null)
        {
            panel.Loaded = true;
            Volatile.Write(ref loadedGeneration, gen);
            Loaded?.Invoke();
            if (panel.Shown) PayWhenSeen(gen);
            ScheduleRefresh(gen);
        }
        else
        {
            panel.Loaded = false;
            LoadFailed?.Invoke(error);
            if (sdk.Settings.RefreshAfterFailure) ScheduleRefresh(gen);
        }
    }

    private void ScheduleRefresh(int gen)
    {
        double every = sdk.Settings.BannerRefreshSeconds;
        if (!(every > 0)) return;
        sdk.Worker.Post(every, () =>
        {
            if (destroyed || gen != Volatile.Read(ref generation) || request == null) return;
            int next = Interlocked.Increment(ref generation);
            Answer(next);
        });
    }

    // The impression of the ad loaded as generation gen, after the report's delay, if it is still the one on screen.
    private void PayWhenSeen(int gen) => sdk.Worker.Post(sdk.EventDelay(), () =>
    {
        lock (payGate)
        {
            if (destroyed || gen != Volatile.Read(ref generation) || !panel.Visible || paidGeneration == gen) return;
            paidGeneration = gen;
        }
        Paid?.Invoke(new AdmobAdValue(sdk.Settings.PaidMicros, sdk.Settings.Currency));
    });

    public void Show()
    {
        if (destroyed) return;
        panel.Shown = true;
        int loaded = Volatile.Read(ref loadedGeneration);
        if (panel.Loaded && loaded == Volatile.Read(ref generation)) PayWhenSeen(loaded);
    }
    public void Hide() => panel.Shown = false;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        panel.Shown = false;
        sdk.Screen.Remove(panel);
    }
}
