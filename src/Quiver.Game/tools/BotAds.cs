using Quiver.Engine;
using Quiver.Monetization.Screens;

namespace Quiver.Tools;

/// <summary>
/// The autoplay bot's handling of the advertising layer: it accepts the privacy policy on a first launch,
/// answers the consent form (alternating its answer from run to run by seed), waits out full-screen ads and
/// closes them once their close button shows, presses the no-connection popup's retry now and then, and
/// claims a rewarded-coins offer once per visit of the menu. Everything goes through the pointer, as a
/// player's clicks would.
/// </summary>
public sealed class BotAds
{
    private readonly bool consent;
    private int retryWait;
    private Scene? claimedIn;
    private int offerScan;

    /// <summary>Rewarded offers claimed and full-screen ads closed, for the host's log and for checks.</summary>
    public int rewardedClaims { get; private set; }
    public int adsClosed { get; private set; }

    public BotAds(int seed) => consent = (seed & 1) == 0;

    /// <summary>
    /// True when the advertising layer has the screen: <paramref name="click"/> is then the button to press
    /// now, or null to wait (an ad still counting down). False leaves the frame to the rest of the bot.
    /// </summary>
    /// <param name="canClick">False while the bot is still pausing after its last click: nothing is claimed then.</param>
    public bool Decide(bool canClick, out Button? click)
    {
        click = null;
        var overlays = AdOverlays.Instance;
        if (overlays != null && !overlays.IsDestroyed)
        {
            if (overlays.ConsentShown)
            {
                click = Find(consent ? "ConsentButton" : "DoNotConsentButton");
                return true;
            }
            if (overlays.ShownAd != null)
            {
                // Closing a rewarded ad early earns nothing: wait for the countdown (the close shows at once).
                var ad = overlays.ShownAd;
                bool ready = overlays.CloseButton.gameObject.activeInHierarchy && (!ad.Rewarded || ad.Remaining <= 0);
                if (ready && canClick) { click = overlays.CloseButton; adsClosed++; }
                return true;
            }
        }

        var accept = Find("PolicyAcceptButton");
        if (accept != null) { click = accept; return true; }

        var retry = Find("NoInternetRetryButton");
        if (retry != null)
        {
            // Offline the popup stays; knock now and then rather than every frame.
            if (retryWait-- <= 0 && canClick) { retryWait = 300; click = retry; }
            return true;
        }

        var scene = SceneManager.GetActiveScene();
        // Look for an offer about once a second, and claim at most one per scene visit.
        if (canClick && !ReferenceEquals(scene, claimedIn) && offerScan-- <= 0)
        {
            offerScan = 60;
            var offer = FindOffer();
            if (offer != null)
            {
                claimedIn = scene;
                rewardedClaims++;
                click = offer;
                return true;
            }
        }
        return false;
    }

    private static Button? Find(string name)
    {
        var go = GameObject.Find(name);
        if (go == null || !go.activeInHierarchy) return null;
        var b = go.GetComponent<Button>();
        return b != null && b.IsInteractable() ? b : null;
    }

    // A rewarded-coins button of the menu (a free-coins offer, or a scene's rewarded button).
    private static Button? FindOffer()
    {
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            if (go.GetComponent<Monetization.RewardedAdAdapter>() == null && !go.name.Contains("FreeCoins", StringComparison.OrdinalIgnoreCase)
                && !go.name.Contains("RewardedVideo", StringComparison.OrdinalIgnoreCase)) continue;
            var b = go.GetComponent<Button>();
            if (b != null && b.IsInteractable()) return b;
        }
        return null;
    }
}
