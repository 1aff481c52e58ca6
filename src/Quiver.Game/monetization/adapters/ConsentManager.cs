using Quiver.Data;
using Quiver.Engine;
using Quiver.Platform;
using Quiver.Platform.Consent;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// The privacy-consent flow against the consent platform, and the answer to whether personalised ads may
/// be requested. The platform answers on a thread of its own, so the completion may run there.
/// </summary>
public static class ConsentManager
{
    private static int isFetching; // read each frame on the main thread, cleared from the platform's thread

    /// <summary>True while a consent flow is running.</summary>
    public static bool IsFetching => Volatile.Read(ref isFetching) != 0;

    private static ConsentStandIn Platform => StandIns.Current.Consent;

    /// <summary>The platform's status is still undetermined.</summary>
    public static bool ConsentStillRequired => Platform.Status == ConsentStatus.Unknown;

    /// <summary>Only when consent is not required for this player; with consent obtained through the form it is false.</summary>
    public static bool CanShowPersonalizedAds => Platform.Status == ConsentStatus.NotRequired;

    /// <summary>Runs the flow; a call while one is running returns at once and never calls its completion.</summary>
    public static void GatherConsent(bool debugConsent, bool targetUnderAge, Action<ConsentStatus, string>? onComplete)
    {
        MonetizationLogger.Log("GatherConsent");
        if (Interlocked.CompareExchange(ref isFetching, 1, 0) != 0) return;
        MonetizationLogger.Log("isFetching");

        var request = new ConsentRequest { TagForUnderAgeOfConsent = targetUnderAge };
        if (debugConsent)
        {
            var debug = new ConsentDebugSettings { Geography = DebugGeography.Disabled };
            debug.TestDeviceHashedIds.Add("SIMULATOR");
            debug.TestDeviceHashedIds.Add(GameSettings.Current.ConsentTestDeviceHashedId);
            request.Debug = debug;
        }

        var platform = Platform;
        platform.RequestUpdate(request, error =>
        {
            if (error != null) { Complete(onComplete, platform.Status, error.Message); return; }
            if (platform.Status == ConsentStatus.Required)
            {
                platform.LoadForm((form, loadError) =>
                {
                    if (form != null) ShowForm(form, platform, onComplete);
                    else Complete(onComplete, platform.Status, "Failed to load consent form with error: " + (loadError?.Message ?? ""));
                });
                return;
            }
            Complete(onComplete, platform.Status, "Consent has already been gathered or not required.");
        });
    }

    /// <summary>
    /// The form pauses the game behind it. The time-scale writes run on the main thread (the platform's
    /// callbacks do not), and the dismissal puts back the scale that was there before instead of forcing 1.
    /// </summary>
    private static void ShowForm(ConsentForm form, ConsentStandIn platform, Action<ConsentStatus, string>? onComplete)
    {
        ThreadDispatcher.Enqueue(() =>
        {
            float before = Time.timeScale;
            Time.timeScale = 0f;
            form.Show(error =>
            {
                ThreadDispatcher.Enqueue(() => Time.timeScale = before);
                if (error != null) Complete(onComplete, platform.Status, "Failed to show consent form with error: " + error.Message);
                else Complete(onComplete, platform.Status, "Consent showed successfully");
            });
        });
    }

    /// <summary>The flow is marked idle before the completion runs, so work it starts may ask again at once.</summary>
    private static void Complete(Action<ConsentStatus, string>? onComplete, ConsentStatus status, string message)
    {
        Interlocked.Exchange(ref isFetching, 0);
        onComplete?.Invoke(status, message);
    }

    internal static void ResetStatics() => Interlocked.Exchange(ref isFetching, 0);
}
