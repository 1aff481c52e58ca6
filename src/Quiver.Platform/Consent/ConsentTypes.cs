using Quiver.Platform.Threading;

namespace Quiver.Platform.Consent;

/// <summary>Where the player is, as far as consent goes; the stand-in's region setting.</summary>
public enum ConsentRegion { Required, NotRequired }

/// <summary>The consent platform's status values.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>Region forced for testing; Disabled forces nothing.</summary>
public enum DebugGeography { Disabled, Eea, NotEea }

public sealed record ConsentError(int Code, string Message)
{
    public static readonly ConsentError Network = new(1, "Network error: the consent information could not be updated.");
    public static readonly ConsentError UpdateFailed = new(2, "Internal error while updating consent information.");
    public static readonly ConsentError FormLoad = new(3, "The consent form could not be loaded.");
    public static readonly ConsentError FormShow = new(4, "The consent form could not be shown.");
}

/// <summary>Debug settings of a consent request: the forced region and the devices that count as test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography Geography { get; set; }
    public List<string> TestDeviceHashedIds { get; } = new();
}

/// <summary>A consent update request.</summary>
public sealed class ConsentRequest
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? Debug { get; set; }
}

/// <summary>What the consent stand-in does, set by tests and the command line.</summary>
public sealed class ConsentSettings
{
    public ConsentRegion Region { get; set; } = ConsentRegion.Required;
    public Latency UpdateLatency { get; set; } = new(0.2, 0.8);
    public Latency FormLoadLatency { get; set; } = new(0.2, 0.6);
    /// <summary>From the player's click to the dismissed report.</summary>
    public Latency DismissLatency { get; set; } = Latency.Fixed(0.05);
    public bool UpdateFails { get; set; }
    /// <summary>The update request is never answered.</summary>
    public bool NeverAnswers { get; set; }
    /// <summary>Update answers wait until <see cref="ConsentStandIn.ReleaseHeld"/>.</summary>
    public bool HoldAnswers { get; set; }
    public bool FormLoadFails { get; set; }
    public bool FormShowFails { get; set; }
    public int Seed { get; set; } = 11;
}
