namespace Quiver.Platform.Ads;

/// <summary>The mediation SDK's nine view positions (same order as the game's own anchor list).</summary>
public enum MaxPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>What the mediation SDK tells about one ad: its unit, the network that served it and what it paid.</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue, string WaterfallTestName, string? Placement);

public sealed record MaxError(int Code, string Message)
{
    public static readonly MaxError NoFill = new(204, "No fill.");
    public static readonly MaxError Network = new(-1009, "No network connection.");
    public static readonly MaxError InvalidUnit = new(-5603, "Invalid ad unit.");
    public static readonly MaxError NotReady = new(-24, "The ad is not ready.");
    public static readonly MaxError AlreadyShowing = new(-23, "Another full-screen ad is showing.");
    public static readonly MaxError DisplayFailed = new(-4205, "Display failed.");
}

public readonly record struct MaxReward(string Label, int Amount);

/// <summary>The events of one ad format of the mediation SDK; raised on its worker thread.</summary>
public sealed class MaxAdEvents
{
    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxError>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxError, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? ReceivedReward;

    internal void RaiseLoaded(string id, MaxAdInfo i) => Loaded?.Invoke(id, i);
    internal void RaiseLoadFailed(string id, MaxError e) => LoadFailed?.Invoke(id, e);
    internal void RaiseDisplayed(string id, MaxAdInfo i) => Displayed?.Invoke(id, i);
    internal void RaiseDisplayFailed(string id, MaxError e, MaxAdInfo i) => DisplayFailed?.Invoke(id, e, i);
    internal void RaiseHidden(string id, MaxAdInfo i) => Hidden?.Invoke(id, i);
    internal void RaiseRevenuePaid(string id, MaxAdInfo i) => RevenuePaid?.Invoke(id, i);
    internal void RaiseReceivedReward(string id, MaxReward r, MaxAdInfo i) => ReceivedReward?.Invoke(id, r, i);

    /// <summary>Subscribers of each event, for checks that a subscription was removed.</summary>
    public int HiddenSubscribers => Hidden?.GetInvocationList().Length ?? 0;
    public int LoadedSubscribers => Loaded?.GetInvocationList().Length ?? 0;
}
