namespace Quiver.Platform.Ads;

/// <summary>The kinds of ad the first network's stand-in serves.</summary>
public enum AdmobAdKind { Banner, Mrec, Interstitial, Rewarded, AppOpen }

/// <summary>Why a load or a show failed.</summary>
public sealed record AdmobError(int Code, string Message)
{
    public static readonly AdmobError NoFill = new(3, "No fill.");
    public static readonly AdmobError Network = new(2, "Network error.");
    public static readonly AdmobError InvalidUnit = new(1, "Invalid ad unit.");
    public static readonly AdmobError ShowFailed = new(4, "Show failed.");
    public static readonly AdmobError AlreadyShowing = new(5, "Another full-screen ad is showing.");
    public static readonly AdmobError NotReady = new(6, "The ad was already shown or destroyed.");
}

/// <summary>A paid report: the value in millionths of the currency unit and the currency code.</summary>
public readonly record struct AdmobAdValue(long Micros, string CurrencyCode);

/// <summary>The reward a rewarded ad grants.</summary>
public readonly record struct AdmobReward(string Type, double Amount);

/// <summary>A load request: extra key-value parameters ("npa" says whether ads may be personalised).</summary>
public sealed class AdmobRequest
{
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, string> Extras => extras;
    public AdmobRequest AddExtra(string key, string value) { extras[key] = value; return this; }

    /// <summary>Personalised unless the request says "npa" = "1".</summary>
    public bool Personalised => !(extras.TryGetValue("npa", out var v) && v == "1");
}

/// <summary>Which way the screen is held when an app-open ad is requested.</summary>
public enum ScreenOrientationKind { Landscape, Portrait }

/// <summary>One load the stand-in was asked for (kept for tests and the status panel).</summary>
public readonly record struct AdmobLoadRecord(AdmobAdKind Kind, string Unit, string? Npa);
