using Quiver.Platform.Ads;
using Quiver.Platform.Analytics;
using Quiver.Platform.Bridge;
using Quiver.Platform.Consent;
using Quiver.Platform.Threading;

namespace Quiver.Platform;

/// <summary>
/// The desktop's stand-ins for the phone platforms the advertising layer talks to, one set per run:
/// the consent platform, the two ad SDKs, the two analytics services and the system bridge, sharing one
/// clock and one screen of overlays. The host applies its settings after a reset; tests swap in a
/// virtual clock so every callback is deterministic.
/// </summary>
public sealed class StandIns : IDisposable
{
    private static StandIns? current;
    private static readonly object gate = new();

    public static StandIns Current
    {
        get { lock (gate) return current ??= new StandIns(new RealStandInClock()); }
    }

    /// <summary>Throws away the current set (joining its threads) and starts a fresh one on the given clock.</summary>
    public static StandIns Reset(StandInClock? clock = null)
    {
        lock (gate)
        {
            current?.Dispose();
            current = new StandIns(clock ?? new RealStandInClock());
            return current;
        }
    }

    /// <summary>A fresh set on virtual time; the caller advances the clock once before each frame.</summary>
    public static VirtualStandInClock UseVirtualClock()
    {
        var clock = new VirtualStandInClock();
        Reset(clock);
        return clock;
    }

    private StandIns(StandInClock clock)
    {
        Clock = clock;
        Screen = new AdScreen();
        AnalyticsLog = new AnalyticsLog(clock);
        Admob = new AdmobStandIn(Screen, clock, new AdmobSettings());
        Max = new MaxStandIn(Screen, clock, new MaxSettings());
        Consent = new ConsentStandIn(Screen, clock, new ConsentSettings());
        Firebase = new FirebaseStandIn(AnalyticsLog, clock, new FirebaseSettings());
        GameAnalytics = new GameAnalyticsStandIn(AnalyticsLog, Consent);
        Bridge = new AndroidBridgeStandIn(new BridgeSettings());
    }

    public StandInClock Clock { get; }
    /// <summary>What is on screen: full-screen ad or consent form, banner and MREC panels.</summary>
    public AdScreen Screen { get; }
    public AnalyticsLog AnalyticsLog { get; }
    public AdmobStandIn Admob { get; }
    public MaxStandIn Max { get; }
    public ConsentStandIn Consent { get; }
    public FirebaseStandIn Firebase { get; }
    public GameAnalyticsStandIn GameAnalytics { get; }
    public AndroidBridgeStandIn Bridge { get; }

    public void Dispose()
    {
        Admob.Dispose();
        Max.Dispose();
        Consent.Dispose();
        Firebase.Dispose();
        AnalyticsLog.Dispose();
    }
}
