using System.Globalization;
using System.Numerics;
using System.Text;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Monetization.Adapters;
using Quiver.Platform;

namespace Quiver.Monetization.Screens;

/// <summary>
/// Debug mode's status of the advertising layer, in a corner above the game: each network's initialised
/// flag and what it has loaded, the two gate countdowns, the pending reward, the consent status, the
/// start-up step and the reachability, which F2 switches. Refreshed a few times a second on real time.
/// </summary>
public sealed class DevStatusPanel : Behaviour
{
    public const KeyCode ReachabilityKey = KeyCode.F2;
    private const float RefreshSeconds = 0.25f;

    private Text text = null!;
    /// <summary>
    /// Deadline on the real-time clock; starting at zero, it lets the first Update fill the panel.
    /// </summary>
    private float nextRefresh;
    private readonly StringBuilder sb = new(512);

    public static DevStatusPanel Create()
    {
        var canvas = UIKit.CreateCanvas("DevStatus", AdOverlays.DevPanelOrder);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var back = UIKit.Image(canvas.transform, null, UIKit.TopLeft, new Vector2(450, 236), new Vector2(8, -8), new Color(0.02f, 0.03f, 0.06f, 0.86f), "DevStatusBack");
        var label = UIKit.Label(back.transform, "", 15, UIKit.Center, Vector2.Zero, default, Color.white, TextAnchor.UpperLeft, "DevStatusText");
        label.rectTransform.Stretch(10, 6, 8, 6);
        label.fontStyle = FontStyle.Normal;
        // The label is handed over only after AddComponent returns, so text is still null in
        // anything that runs during that call.
        var panel = canvas.gameObject.AddComponent<DevStatusPanel>();
        panel.text = label;
        return panel;
    }

    /// <summary>The text on the panel now (for checks).</summary>
    public string Text => text.text;

    protected override void Update()
    {
        // The raw key: the toggle must work while an ad or the consent form has the input.
        if (Input.Raw.GetKeyDown(ReachabilityKey))
        {
            bool online = Reachability.Toggle();
            MobileToast.Show(online ? "Network: reachable" : "Network: offline", false);
            // Clearing the deadline lets the check below pass in this same frame, so the new
            // network state shows at once.
            nextRefresh = 0f;
        }
        if (Time.realtimeSinceStartup < nextRefresh) return;
        // Counted from now, not from the old deadline, so a long frame costs one refresh and no
        // burst of catching up.
        nextRefresh = Time.realtimeSinceStartup + RefreshSeconds;
        Refresh();
    }

    public void Refresh()
    {
        var ads = AdsManager.Instance;
        // Without a live manager the panel keeps its last text.
        if (ads == null || ads.IsDestroyed) return;
        var ci = CultureInfo.InvariantCulture;
        // The gate timers are moments on Time.time, so they need this clock and not the real-time
        // one used for refreshing.
        float now = Time.time;
        sb.Clear();
        sb.Append("ADS  start-up: ").Append(ads.Stage).Append('\n');
        // A network without an adapter gets no line at all, so the panel's line count varies.
        if (ads.Admob != null)
        {
            var a = ads.Admob;
            sb.Append("AdMob ").Append(a.isInitialized ? "ready" : "not initialised")
              .Append(" | inter ").Append(Mark(a.HasInterstitial(false))).Append(" rew ").Append(Mark(a.HasRewardedAd))
              .Append(" open ").Append(Mark(a.HasAppOpenAd)).Append(" banner ").Append(Mark(a.BannerLoaded)).Append(" mrec ").Append(Mark(a.MRECLoaded)).Append('\n');
        }
        if (ads.Applovin != null)
        {
            var m = ads.Applovin;
            sb.Append("MAX ").Append(m.isInitialized ? "ready" : "not initialised")
              .Append(" | inter ").Append(Mark(m.HasInterstitial(false))).Append(" rew ").Append(Mark(m.HasRewarded(false)))
              .Append(" open ").Append(Mark(StandIns.Current.Max.IsAppOpenAdReady(m.AppOpenID))).Append(" banner ").Append(Mark(m.BannerLoaded))
              .Append(" mrec ").Append(Mark(m.MRECLoaded)).Append('\n');
        }
        sb.Append("Interstitial gate: ").Append(Gate(ads.InterstitialTimer - now, ci)).Append('\n');
        sb.Append("App-open gate: ").Append(Gate(ads.AppOpenTimer - now, ci)).Append('\n');
        // A reward counts as pending while a completion callback is attached.
        sb.Append("Pending reward: ").Append(ads.OnRewardComplete != null ? "yes" : "none").Append('\n');
        sb.Append("Banner wanted: ").Append(ads.BannerStatus ? "yes" : "no").Append("  MREC wanted: ").Append(ads.MrecStatus ? "yes" : "no").Append('\n');
        sb.Append("Consent: ").Append(StandIns.Current.Consent.Status).Append(ConsentManager.IsFetching ? " (asking)" : "")
          .Append("  personalised: ").Append(ConsentManager.CanShowPersonalizedAds ? "yes" : "no").Append('\n');
        sb.Append("Network: ").Append(AdConstants.InternetAvailable ? "reachable" : "OFFLINE").Append("  (F2 switches)").Append('\n');
        sb.Append("Pauses: ").Append(EnginePause.Holds.Count).Append("  input captured: ").Append(Input.captured ? "yes" : "no");
        text.text = sb.ToString();
    }

    private static string Mark(bool b) => b ? "+" : "-";

    /// <summary>
    /// Takes seconds left: a timer at 42.5 with the clock at 30 reads "closed, 12.5 s", and zero or
    /// less reads "open".
    /// </summary>
    private static string Gate(float left, CultureInfo ci) => left > 0f ? "closed, " + left.ToString("0.0", ci) + " s" : "open";
}
