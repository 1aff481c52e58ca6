using Quiver.Platform.Threading;

namespace Quiver.Platform.Ads;

/// <summary>
/// What the ad stand-ins have on screen, as plain state the window draws: at most one full-screen ad (or
/// the consent form, which takes the same slot) and any number of banner and MREC panels. Both SDKs share
/// it, as a phone shows one ad activity at a time. Safe to read from the main thread every frame.
/// </summary>
public sealed class AdScreen
{
    private readonly object gate = new();
    private readonly List<AdPanel> panels = new();
    private FullScreenAd? fullScreen;
    private volatile bool consentFormUp;

    /// <summary>The full-screen ad up now, or null.</summary>
    public FullScreenAd? FullScreen { get { lock (gate) return fullScreen; } }

    /// <summary>True while the consent form is up.</summary>
    public bool ConsentFormUp => consentFormUp;

    /// <summary>
    /// Set by the game while one of its own dialogs (or its dimmed backdrop) is up: banners and MRECs are
    /// then not on screen, so none is drawn over the dialog and none is paid for meanwhile.
    /// </summary>
    public bool Obscured { get => obscured; set => obscured = value; }
    private volatile bool obscured;

    /// <summary>True while a full-screen ad or the consent form is up: the game takes no input then.</summary>
    public bool Modal { get { lock (gate) return fullScreen != null || consentFormUp; } }

    /// <summary>Fills <paramref name="into"/> with the panels currently visible (no allocation once the list has room).</summary>
    public void GetVisiblePanels(List<AdPanel> into)
    {
        into.Clear();
        lock (gate)
            for (int i = 0; i < panels.Count; i++)
                if (panels[i].Visible && !obscured) into.Add(panels[i]);
    }

    /// <summary>Every panel that exists, shown or not (for the development status panel).</summary>
    public int PanelCount { get { lock (gate) return panels.Count; } }

    internal bool TryBegin(FullScreenAd ad)
    {
        lock (gate)
        {
            if (fullScreen != null || consentFormUp) return false;
            fullScreen = ad;
            return true;
        }
    }

    internal void End(FullScreenAd ad)
    {
        lock (gate) if (fullScreen == ad) fullScreen = null;
    }

    internal bool TryBeginConsentForm()
    {
        lock (gate)
        {
            if (fullScreen != null || consentFormUp) return false;
            consentFormUp = true;
            return true;
        }
    }

    internal void EndConsentForm() { lock (gate) consentFormUp = false; }

    internal void Add(AdPanel panel) { lock (gate) { panel.Screen = this; panels.Add(panel); } }
    internal void Remove(AdPanel panel) { lock (gate) panels.Remove(panel); }
}

/// <summary>Where a panel sits: the nine places of the window both SDKs can anchor to.</summary>
public enum PanelAnchor { TopLeft, TopCenter, TopRight, CenterLeft, Center, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>A banner or MREC view as drawn: a labelled test panel of a size in window pixels at an anchor.</summary>
public sealed class AdPanel
{
    internal AdPanel(string network, string format, string unit, PanelAnchor anchor, int width, int height)
    {
        Network = network; Format = format; Unit = unit; Anchor = anchor; Width = width; Height = height;
    }

    public string Network { get; }
    /// <summary>"Banner" or "MREC".</summary>
    public string Format { get; }
    internal string Unit { get; }
    public PanelAnchor Anchor { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>The network that filled it (mediation only), else empty.</summary>
    public string SourceNetwork { get; internal set; } = "";
    /// <summary>Ads were requested as personalised.</summary>
    public bool Personalised { get; internal set; }
    /// <summary>A label to draw on the panel: "TEST AD · Banner · AdMob" and the filling network, if any.</summary>
    public string Label { get; internal set; } = "";

    private volatile bool loaded, shown;
    public bool Loaded { get => loaded; internal set => loaded = value; }
    /// <summary>Wanted on screen by the app.</summary>
    public bool Shown { get => shown; internal set => shown = value; }
    internal AdScreen? Screen;
    /// <summary>Loaded, wanted, and not behind one of the game's dialogs: on screen.</summary>
    public bool Visible => loaded && shown && Screen is not { Obscured: true };
}

/// <summary>
/// A full-screen ad on screen: what to draw (format, network, placement, personalisation, countdown) and
/// the one input it takes, <see cref="Close"/>. The countdown runs on the stand-ins' clock (real time), so
/// it goes on while the game clock stands still behind the ad.
/// </summary>
public sealed class FullScreenAd
{
    private readonly StandInClock clock;
    private readonly double shownAt;
    private readonly Action<FullScreenAd> onClose;
    private int closed;

    internal FullScreenAd(StandInClock clock, string network, string format, bool personalised, double countdown, double closeAfter,
                          bool rewarded, Action<FullScreenAd> onClose)
    {
        this.clock = clock;
        this.onClose = onClose;
        Network = network; Format = format; Personalised = personalised;
        Countdown = countdown; CloseAfter = closeAfter; Rewarded = rewarded;
        shownAt = clock.Now;
    }

    /// <summary>"AdMob" or "MAX".</summary>
    public string Network { get; }
    /// <summary>"Interstitial", "Rewarded" or "App-open".</summary>
    public string Format { get; }
    /// <summary>The network that filled it (mediation only), else empty.</summary>
    public string SourceNetwork { get; internal set; } = "";
    /// <summary>Where the game asked for it; the adapter fills this in when it shows the ad.</summary>
    public string Placement { get; set; } = "";
    public bool Personalised { get; }
    public bool Rewarded { get; }
    /// <summary>Length of the countdown in seconds.</summary>
    public double Countdown { get; }
    /// <summary>Seconds before the close button appears.</summary>
    public double CloseAfter { get; }

    public double Elapsed => clock.Now - shownAt;
    /// <summary>Seconds of countdown left, never below 0.</summary>
    public double Remaining => Math.Max(0, Countdown - Elapsed);
    public bool CanClose => Elapsed >= CloseAfter;
    /// <summary>A rewarded ad's countdown has run out, so it pays.</summary>
    public bool Earned { get; internal set; }
    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>The player closes the ad; answers false while the close button is not offered yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        if (Interlocked.Exchange(ref closed, 1) != 0) return false;
        onClose(this);
        return true;
    }
}
