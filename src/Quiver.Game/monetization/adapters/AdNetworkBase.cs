using Quiver.Engine;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// What the orchestrator asks of either network without knowing which: start it, and whether it has an
/// interstitial or a rewarded ad ready (optionally asking it to load one).
/// </summary>
public abstract class AdNetworkBase : Behaviour
{
    /// <summary>Set on the main thread once the network's SDK has reported that it is ready; until then every query answers false.</summary>
    public bool isInitialized { get; protected set; }

    /// <summary>Starts the SDK; returns at once, and the SDK reports back later.</summary>
    public abstract void Initialize();

    /// <summary>True when an interstitial is loaded; with <paramref name="doRequest"/>, a network that has none starts loading one.</summary>
    public abstract bool HasInterstitial(bool doRequest);

    /// <summary>The same for rewarded ads.</summary>
    public abstract bool HasRewarded(bool doRequest);
}
