using Quiver.Platform.Consent;

namespace Quiver.Platform.Analytics;

/// <summary>
/// Desktop stand-in for the game analytics service: initialisation (with the consent status it found),
/// the two custom dimensions (checked against the values the service is set up to accept), the ad-revenue
/// listener registrations and the log handler. Each call is one line of the analytics log.
/// </summary>
public sealed class GameAnalyticsStandIn
{
    public const string Service = "gameanalytics";

    /// <summary>Values the service accepts for dimension 01 (memory class) and 02 (consent status).</summary>
    public static readonly string[] Dimension01Values = ["1GB", "2GB", "3GB", "4GB", "5GB", "6GB", "7GB", "8GB"];
    public static readonly string[] Dimension02Values = ["Unknown", "NotRequired", "Required", "Obtained"];

    private readonly AnalyticsLog log;
    private readonly ConsentStandIn consent;
    private volatile bool initialised;

    internal GameAnalyticsStandIn(AnalyticsLog log, ConsentStandIn consent)
    {
        this.log = log;
        this.consent = consent;
    }

    public bool IsInitialized => initialised;
    public string? Dimension01 { get; private set; }
    public string? Dimension02 { get; private set; }
    public bool MaxListener { get; private set; }
    public int AdmobListeners { get; private set; }

    public void Initialize()
    {
        initialised = true;
        var status = consent.Status.ToString();
        log.Write(Service, j => { j.WriteString("call", "initialize"); j.WriteString("consent", status); });
    }

    public void SetCustomDimension01(string value) { Dimension01 = value; Dimension("custom_dimension_01", value, Dimension01Values); }
    public void SetCustomDimension02(string value) { Dimension02 = value; Dimension("custom_dimension_02", value, Dimension02Values); }

    private void Dimension(string call, string value, string[] accepted)
    {
        bool ok = Array.IndexOf(accepted, value) >= 0;
        log.Write(Service, j => { j.WriteString("call", call); j.WriteString("value", value); j.WriteBoolean("accepted", ok); });
    }

    /// <summary>The mediation network's revenue listener (registered once, no arguments).</summary>
    public void SubscribeMaxImpressions()
    {
        MaxListener = true;
        log.Write(Service, j => j.WriteString("call", "max_revenue_listener"));
    }

    /// <summary>The first network's revenue listener for one ad (unit identifier, ad object).</summary>
    public void SubscribeAdmobImpressions(string adUnitId, object ad)
    {
        AdmobListeners++;
        string masked = Secret.Mask(adUnitId);
        log.Write(Service, j => { j.WriteString("call", "admob_revenue_listener"); j.WriteString("unit", masked); j.WriteString("ad", ad.GetType().Name); });
    }

    /// <summary>The log handler: an exception-type entry with its message and stack trace.</summary>
    public void LogException(string message, string? stackTrace)
    {
        log.Write(Service, j => { j.WriteString("call", "log_exception"); j.WriteString("message", message); j.WriteString("stack", stackTrace ?? ""); });
    }
}
