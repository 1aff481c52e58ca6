using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>
/// Start-up of the event analytics service (one object for the whole run). Only its ready flag is here so
/// far; revenue reports wait for it.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>The service was found available and collection is on; written once, from the service's thread.</summary>
    public static volatile bool hasInitialized;

    internal static void ResetStatics() => hasInitialized = false;
}
