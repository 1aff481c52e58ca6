using Quiver.Engine;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

/// <summary>
/// Marks a screen during which an app-open ad is shown as soon as one has loaded — never on the first
/// launch after install. The answer to "show app-open ads afterwards" is taken once per run, so a marker
/// screen built a second time in the first launch still answers no.
/// </summary>
public sealed class AppOpenAdapter : Behaviour
{
    private static bool? showAfterwards;

    internal static bool ShowAppOpenAfterwards => showAfterwards ??= AdConstants.ShowAppOpenAfterwards;

    protected override void Awake()
    {
        var ads = AdsManager.Instance;
        if (ShowAppOpenAfterwards && ads?.Admob != null) ads.Admob.ShowAppOpenOnLoad = true;
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed && ads.Admob != null) ads.Admob.ShowAppOpenOnLoad = false;
    }

    internal static void ResetStatics() => showAfterwards = null;
}
