namespace Quiver.Platform.Ads;

/// <summary>
/// A loaded interstitial, rewarded or app-open ad of the first network's stand-in. It can be shown once;
/// its events come from the worker in the order opened, impression, paid, (earned reward,) closed.
/// </summary>
public sealed class AdmobFullScreenAd
{
    private readonly AdmobStandIn sdk;
    private int used; // shown or destroyed
    private Action<AdmobReward>? onEarned;

    internal AdmobFullScreenAd(AdmobStandIn sdk, AdmobAdKind kind, string unit, bool personalised)
    {
        this.sdk = sdk; Kind = kind; Unit = unit; Personalised = personalised;
    }

    public AdmobAdKind Kind { get; }
    public string Unit { get; }
    public bool Personalised { get; }
    /// <summary>The overlay while this ad is up.</summary>
    public FullScreenAd? Overlay { get; private set; }

    public event Action? Opened;
    public event Action? ImpressionRecorded;
    public event Action<AdmobAdValue>? Paid;
    public event Action? Closed;
    public event Action<AdmobError>? FailedToShow;

    /// <summary>True until the ad has been shown or destroyed.</summary>
    public bool CanShowAd() => Volatile.Read(ref used) == 0;

    public void Show() => Show(null);

    /// <summary>Shows the ad; a rewarded ad calls <paramref name="earned"/> when its countdown has run.</summary>
    public void Show(Action<AdmobReward>? earned)
    {
        if (Interlocked.Exchange(ref used, 1) != 0) { Fail(AdmobError.NotReady); return; }
        if (sdk.Settings.ShowFails) { Fail(AdmobError.ShowFailed); return; }
        onEarned = earned;
        var s = sdk.Settings;
        var (format, countdown, closeAfter) = Kind switch
        {
            AdmobAdKind.Rewarded => ("Rewarded", s.RewardedSeconds, 0.0),
            AdmobAdKind.AppOpen => ("App-open", s.AppOpenSeconds, 0.0),
            _ => ("Interstitial", s.InterstitialCloseAfter, s.InterstitialCloseAfter),
        };
        var overlay = new FullScreenAd(sdk.Worker.Clock, AdmobStandIn.NetworkLabel, format, Personalised, countdown, closeAfter,
                                       Kind == AdmobAdKind.Rewarded, OnPlayerClosed);
        if (!sdk.Screen.TryBegin(overlay)) { Fail(AdmobError.AlreadyShowing); return; }
        Overlay = overlay;
        sdk.Worker.Post(0, () => Opened?.Invoke());
        double t = sdk.EventDelay();
        sdk.Worker.Post(t, () => ImpressionRecorded?.Invoke());
        sdk.Worker.Post(t + sdk.EventDelay(), () => Paid?.Invoke(new AdmobAdValue(s.PaidMicros, s.Currency)));
        if (Kind == AdmobAdKind.Rewarded)
            sdk.Worker.Post(countdown, () =>
            {
                if (overlay.IsClosed) return;
                overlay.Earned = true;
                onEarned?.Invoke(new AdmobReward("coins", 1));
            });
    }

    private void OnPlayerClosed(FullScreenAd overlay)
    {
        sdk.Screen.End(overlay);
        sdk.Worker.Post(0, () => Closed?.Invoke());
    }

    private void Fail(AdmobError error) => sdk.Worker.Post(0, () => FailedToShow?.Invoke(error));

    /// <summary>Releases the ad; a destroyed ad can no longer be shown.</summary>
    public void Destroy() => Interlocked.Exchange(ref used, 1);
}
