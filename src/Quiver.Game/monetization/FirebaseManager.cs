using Quiver.Engine;
using Quiver.Platform;
using Quiver.Platform.Analytics;

namespace Quiver.Monetization;

/// <summary>
/// Starts the first analytics service once the advertising start-up reaches it: logs "Game_Start" at once,
/// then switches collection on if the service's dependency check says it is available. Lives on the first
/// scene for the whole run.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>The service was found available and collection is on; written once, from the service's thread.</summary>
    public static volatile bool hasInitialized;

    public static FirebaseManager Instance { get; private set; } = null!;

    /// <summary>The service's default application, once its dependencies are available.</summary>
    public object? app;

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void Initialize()
    {
        hasInitialized = false;
        var firebase = StandIns.Current.Firebase;
        firebase.LogEvent("Game_Start");
        // The answer comes on the service's own thread; it touches only the two fields and the service.
        firebase.CheckAndFixDependencies(status =>
        {
            if (status != DependencyStatus.Available) return;
            app = firebase.DefaultApp;
            Debug.Log("Enabling firebase Analytics");
            firebase.SetAnalyticsCollectionEnabled(true);
            hasInitialized = true;
        });
    }

    internal static void ResetStatics()
    {
        Instance = null!;
        hasInitialized = false;
    }
}
