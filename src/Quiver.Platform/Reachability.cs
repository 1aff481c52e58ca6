using Quiver.Engine;

namespace Quiver.Platform;

/// <summary>
/// Whether the stand-ins behave as if the device were online. There is no probe of the real network: the
/// answer is the engine's reachability setting, which the host sets from --offline and, in development
/// builds, flips with a key. Stand-ins read it when an answer completes, so a load started online that
/// finishes offline fails with a network error.
/// </summary>
public static class Reachability
{
    public static bool IsReachable => Application.internetReachability != NetworkReachability.NotReachable;

    public static void Set(bool reachable) =>
        Application.internetReachability = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>Flips reachability (the development key); answers the new state.</summary>
    public static bool Toggle()
    {
        Set(!IsReachable);
        return IsReachable;
    }
}
