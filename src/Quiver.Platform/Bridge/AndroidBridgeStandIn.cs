using Quiver.Engine;

namespace Quiver.Platform.Bridge;

/// <summary>How the advertising-identifier lookup behaves.</summary>
public enum AdvertisingIdMode { Stable, AllZeros, Absent, ThrowsBeforeId, ThrowsAfterId }

public sealed class BridgeSettings
{
    public AdvertisingIdMode AdvertisingId { get; set; } = AdvertisingIdMode.Stable;
    public bool LimitAdTracking { get; set; }
    /// <summary>When false, no current activity exists (toasts and lookups through it fail).</summary>
    public bool ActivityAvailable { get; set; } = true;
}

/// <summary>The lookup's answer: the identifier, then the limit-ad-tracking flag, each asked for separately.</summary>
public sealed class AdvertisingIdInfo
{
    private readonly string? id;
    private readonly bool lat, throwOnLat;
    internal AdvertisingIdInfo(string? id, bool lat, bool throwOnLat) { this.id = id; this.lat = lat; this.throwOnLat = throwOnLat; }

    public string? GetId() => id;

    public bool IsLimitAdTrackingEnabled() =>
        throwOnLat ? throw new InvalidOperationException("The advertising-identifier service went away.") : lat;
}

/// <summary>
/// Desktop stand-in for the engine's bridge to the phone's system: the current activity (the window), the
/// advertising-identifier service, and the network-settings picker, which a desktop does not have.
/// The identifier is answered at once on the caller's thread and stays the same for a data folder (kept
/// in the stand-in's own file).
/// </summary>
public sealed class AndroidBridgeStandIn
{
    public const string IdFileName = "advertising-id.txt";
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";
    private readonly object gate = new();
    private string? stableId;

    internal AndroidBridgeStandIn(BridgeSettings settings) => Settings = settings;

    public BridgeSettings Settings { get; }

    /// <summary>The current activity: the game window, or null when the settings take it away.</summary>
    public object? CurrentActivity => Settings.ActivityAvailable ? this : null;

    public AdvertisingIdInfo GetAdvertisingIdInfo(object? activity)
    {
        if (activity == null) throw new InvalidOperationException("No current activity.");
        return Settings.AdvertisingId switch
        {
            AdvertisingIdMode.ThrowsBeforeId => throw new InvalidOperationException("The advertising-identifier service is not available."),
            AdvertisingIdMode.AllZeros => new AdvertisingIdInfo(ZeroId, Settings.LimitAdTracking, false),
            AdvertisingIdMode.Absent => new AdvertisingIdInfo(null, Settings.LimitAdTracking, false),
            AdvertisingIdMode.ThrowsAfterId => new AdvertisingIdInfo(StableId(), Settings.LimitAdTracking, true),
            _ => new AdvertisingIdInfo(StableId(), Settings.LimitAdTracking, false),
        };
    }

    /// <summary>The phone's network-settings picker: there is none here, so this always throws.</summary>
    public void OpenWifiPicker() => throw new PlatformNotSupportedException("No network-settings picker on the desktop.");

    private string StableId()
    {
        lock (gate)
        {
            if (stableId != null) return stableId;
            string? path = string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, IdFileName);
            try
            {
                if (path != null && SafeFile.ReadText(path, 4096, out var text, out _) == SafeFile.ReadResult.Read &&
                    Guid.TryParse(text.Trim(), out var g))
                    return stableId = g.ToString("D");
                stableId = Guid.NewGuid().ToString("D");
                if (path != null && !PlayerPrefs.SharedWithAnotherCopy) SafeFile.WriteAtomically(path, stableId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stableId ??= Guid.NewGuid().ToString("D");
            }
            return stableId;
        }
    }
}
