using System.Collections.Frozen;
using System.Globalization;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Platform.Analytics;

namespace Quiver.Monetization;

/// <summary>
/// Turns every paid-ad report of the two networks into one "ad_impression" event with seven parameters in
/// a fixed order, and holds the placement of the last full-screen show request.
/// </summary>
public static class AnalyticsManager
{
    public const string RevenueEvent = "ad_impression";

    /// <summary>Placement of the last interstitial or rewarded show request; null until the first.</summary>
    public static string? PlacementName;

    /// <summary>Network names the mediation SDK reports for bidders.</summary>
    private static readonly FrozenSet<string> Bidding = new[]
    {
        "applovin", "applovin_exchange", "google admob", "facebook", "mintegral", "pangle", "inmobi",
        "liftoff monetize", "tapjoy", "smaato", "smaato native", "adcolony",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Network names it reports for waterfall placements (the last is the engine maker's network).</summary>
    private static readonly FrozenSet<string> Waterfall = new[]
    {
        "google admob native", "google ad manager", "google ad manager native", "ironsource", "dt exchange", "unity ads",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>A paid report of the first network: value in millionths, sent with single-precision accuracy.</summary>
    public static void ReportRevenue_Admob(AdmobAdValue value, AdImpressionData data)
    {
        if (!FirebaseManager.hasInitialized) return;
        string format = data.Format.ToString();
        float revenue = (float)value.Micros / 1_000_000f;
        Send("Admob", "Simple Admob", string.Format(CultureInfo.InvariantCulture, "{0}_{1}", format, data.AdUnit), "Admob_" + format, revenue, value.CurrencyCode ?? "", data.Format);
    }

    /// <summary>A paid report of the mediation network, with the network that served the ad.</summary>
    public static void ReportRevenue_Applovin(MaxAdInfo adInfo, AdFormat format)
    {
        if (!FirebaseManager.hasInitialized) return;
        string network = adInfo.NetworkName ?? "";
        string unitName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", format, GetMaxNetworkType(network), adInfo.WaterfallTestName ?? "", adInfo.AdUnitIdentifier);
        Send("AppLovin", network, unitName, "Applovin_" + format, adInfo.Revenue, "USD", format);
    }

    /// <summary>Bidding, Waterfall, or the lower-cased name itself for a network the table does not know.</summary>
    public static string GetMaxNetworkType(string? name)
    {
        string lower = (name ?? "").ToLowerInvariant();
        if (Bidding.Contains(lower)) return "Bidding";
        if (Waterfall.Contains(lower)) return "Waterfall";
        return lower;
    }

    /// <summary>Called for interstitial and rewarded impressions; sends nothing.</summary>
    public static void ReportPlacementEvent(AdNetwork network, AdFormat format) { }

    /// <summary>Called with device information; sends nothing.</summary>
    public static void ReportCustomEvent(AnalyticsType type, string[] data) { }

    private static void Send(string platform, string source, string unitName, string adFormat, double value, string currency, AdFormat format)
    {
        // Placements only mean something for the two formats the game asks for by name.
        var placement = format is AdFormat.Interstitial or AdFormat.Rewarded
            ? AnalyticsParameter.Of("ad_placement", (PlacementName ?? "").ToLowerInvariant())
            : AnalyticsParameter.Of("no_placement", "nothing");
        StandIns.Current.Firebase.LogEvent(RevenueEvent,
            AnalyticsParameter.Of("ad_platform", platform),
            AnalyticsParameter.Of("ad_source", source),
            AnalyticsParameter.Of("ad_unit_name", unitName),
            AnalyticsParameter.Of("ad_format", adFormat),
            AnalyticsParameter.Of("value", value),
            AnalyticsParameter.Of("currency", currency),
            placement);
    }

    internal static void ResetStatics() => PlacementName = null;
}
