using System.Globalization;
using System.Text.Json;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization.Adapters;

public class AnalyticsManagerTests
{
    /// <summary>The last revenue event as (name, type, value) triples in their order.</summary>
    private static (string name, string type, string value)[] LastEvent()
    {
        // Last throws when no line matches, so a report that was dropped fails the test here.
        var line = StandIns.Current.AnalyticsLog.Lines.Last(l => l.Contains("\"ad_impression\""));
        using var doc = JsonDocument.Parse(line);
        // The parameters are a JSON array, which is what lets the tests compare their order.
        // ToArray has to run before the document is disposed, because the elements read from its
        // memory.
        return doc.RootElement.GetProperty("params").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("type").GetString()!, p.GetProperty("value").ToString()))
            .ToArray();
    }

    /// <summary>
    /// The values show micros divided by a million in single precision and then widened to double:
    /// 1,234,567 gives 1.2345670461654663 and 10 gives 9.999999747378752E-06, while 1.5 is exact. A
    /// null placement on an interstitial goes out as empty text. Banner and RewardedInt send
    /// no_placement even though a placement is set.
    /// </summary>
    public static TheoryData<AdFormat, string?, long, string, string, string, string> AdmobCases => new()
    {
        { AdFormat.Rewarded, "Rewarded_Ad", 1_500_000, "USD", "1.5", "ad_placement", "rewarded_ad" },
        { AdFormat.Interstitial, "GamePlay_Int", 1_234_567, "EUR", "1.2345670461654663", "ad_placement", "gameplay_int" },
        { AdFormat.Interstitial, null, 10, "USD", "9.999999747378752E-06", "ad_placement", "" },
        { AdFormat.Banner, "Menu_Int", 2_000, "USD", "0.0020000000949949026", "no_placement", "nothing" },
        { AdFormat.RewardedInt, "Next_Int", 0, "USD", "0", "no_placement", "nothing" },
    };

    [Theory]
    [MemberData(nameof(AdmobCases))]
    public void An_admob_paid_report_sends_seven_parameters_in_order(AdFormat format, string? placement, long micros, string currency,
                                                                     string value, string placementName, string placementValue)
    {
        using var host = new TestHost();
        // Reports are dropped until this flag is set, so it must come before the report call.
        FirebaseManager.hasInitialized = true;
        AnalyticsManager.PlacementName = placement;
        AnalyticsManager.ReportRevenue_Admob(new AdmobAdValue(micros, currency), new AdImpressionData("unit-7", format));
        Assert.Equal(new[]
        {
            ("ad_platform", "string", "Admob"),
            ("ad_source", "string", "Simple Admob"),
            ("ad_unit_name", "string", format + "_unit-7"),
            ("ad_format", "string", "Admob_" + format),
            ("value", "double", value),
            ("currency", "string", currency),
            (placementName, "string", placementValue),
        }, LastEvent());
    }

    [Theory]
    [InlineData("AppLovin", "Bidding")]
    [InlineData("GOOGLE ADMOB", "Bidding")]
    [InlineData("Liftoff Monetize", "Bidding")]
    [InlineData("Google Ad Manager Native", "Waterfall")]
    [InlineData(AnalyticsManager.EngineMakerNetwork, "Waterfall")]
    [InlineData("DT Exchange", "Waterfall")]
    [InlineData("Chartboost", "chartboost")]
    [InlineData("IRONSOURCE", "Waterfall")]
    [InlineData(null, "")]
    public void Network_types_are_looked_up_by_lower_case_name(string? name, string expected)
    {
        // Case does not matter for the lookup. Chartboost shows a name coming back in lower case
        // instead of as a type, and null gives empty text.
        Assert.Equal(expected, AnalyticsManager.GetMaxNetworkType(name));
    }

    [Fact]
    public void A_mediation_report_names_the_network_type_and_waterfall_test()
    {
        using var host = new TestHost();
        FirebaseManager.hasInitialized = true;
        AnalyticsManager.PlacementName = "Restert_Int";
        // The revenue stays a double on this path, so 0.0042 is logged without the rounding digits
        // of the Admob cases. The unit name joins format, network type, waterfall test and unit
        // id, here Interstitial, Bidding, control and max-unit.
        var info = new MaxAdInfo("max-unit", "Interstitial", "Mintegral", 0.0042, "control", null);
        AnalyticsManager.ReportRevenue_Applovin(info, AdFormat.Interstitial);
        Assert.Equal(new[]
        {
            ("ad_platform", "string", "AppLovin"),
            ("ad_source", "string", "Mintegral"),
            ("ad_unit_name", "string", "Interstitial_Bidding_control_max-unit"),
            ("ad_format", "string", "Applovin_Interstitial"),
            ("value", "double", "0.0042"),
            ("currency", "string", "USD"),
            ("ad_placement", "string", "restert_int"),
        }, LastEvent());
    }

    [Fact]
    public void Placements_and_names_are_lower_cased_the_same_way_in_every_culture()
    {
        using var host = new TestHost();
        FirebaseManager.hasInitialized = true;
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("ı", "I".ToLower()); // the culture really lower-cases differently here
            AnalyticsManager.PlacementName = "GamePlay_Int";
            AnalyticsManager.ReportRevenue_Admob(new AdmobAdValue(1, "USD"), new AdImpressionData("u", AdFormat.Interstitial));
            Assert.Equal(("ad_placement", "string", "gameplay_int"), LastEvent()[6]);
            Assert.Equal("Bidding", AnalyticsManager.GetMaxNetworkType("INMOBI"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Reports_before_analytics_start_up_has_completed_are_dropped()
    {
        // hasInitialized is deliberately left alone here, so the test relies on a new host
        // starting with it false even after other tests have set it.
        using var host = new TestHost();
        AnalyticsManager.ReportRevenue_Admob(new AdmobAdValue(1, "USD"), new AdImpressionData("u", AdFormat.Banner));
        AnalyticsManager.ReportRevenue_Applovin(new MaxAdInfo("u", "Banner", "AppLovin", 1, "", null), AdFormat.Banner);
        Assert.DoesNotContain(StandIns.Current.AnalyticsLog.Lines, l => l.Contains("ad_impression"));
    }
}
