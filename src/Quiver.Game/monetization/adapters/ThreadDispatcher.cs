using Quiver.Engine;
using Quiver.Platform;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// The main-thread dispatcher. SDKs report on threads of their own; each report becomes one action here,
/// and the actions run late in the frame on the main thread, in the order they were enqueued. When nothing
/// is queued the per-frame cost is one flag read; the lock is taken only when something came in.
/// </summary>
public sealed class ThreadDispatcher : Behaviour
{
    // The queue object is also its lock. Monitor is re-entrant, so an action run by the drain may enqueue
    // another and see it run in the same drain; another thread enqueueing meanwhile waits for the next frame.
    private static readonly Queue<Action?> adEventsQueue = new();
    private static int adEventsQueueEmpty = 1; // written under the lock with a full fence, read without it
    private static bool isInitialized;

    /// <summary>True while the dispatcher's object exists.</summary>
    public static bool IsInitialized => isInitialized;

    /// <summary>Nothing is waiting (read without the lock).</summary>
    public static bool IsEmpty => Volatile.Read(ref adEventsQueueEmpty) != 0;

    /// <summary>Actions waiting to run.</summary>
    public static int Pending { get { lock (adEventsQueue) return adEventsQueue.Count; } }

    /// <summary>Creates the dispatcher's object, kept across scene loads; does nothing if it exists.</summary>
    public static void Initialize()
    {
        if (isInitialized) return;
        var go = new GameObject("Thread Dispatcher");
        go.AddComponent<ThreadDispatcher>();
        DontDestroyOnLoad(go);
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Enqueue(Action action)
    {
        lock (adEventsQueue)
        {
            adEventsQueue.Enqueue(action);
            Interlocked.Exchange(ref adEventsQueueEmpty, 0);
        }
    }

    protected override void Awake() => isInitialized = true;
    protected override void OnEnable() => isInitialized = true;
    protected override void OnDisable() => isInitialized = false;
    protected override void OnDestroy() => isInitialized = false;

    protected override void LateUpdate() => Drain();

    /// <summary>Runs everything queued, in order; a failing action is reported and the drain goes on.</summary>
    internal static void Drain()
    {
        if (Volatile.Read(ref adEventsQueueEmpty) != 0) return;
        lock (adEventsQueue)
        {
            while (adEventsQueue.Count > 0)
            {
                var action = adEventsQueue.Dequeue();
                if (action != null)
                {
                    try { action(); }
                    catch (Exception e) { Report(e); }
                }
                Interlocked.Exchange(ref adEventsQueueEmpty, 1);
            }
        }
    }

    private static void Report(Exception e)
    {
        if (AdConstants.IsDebugBuild) Debug.LogException(e);
        else StandIns.Current.GameAnalytics.LogException("Dispatcher : " + e.Message, e.StackTrace);
    }

    /// <summary>A fresh run starts with an empty queue and no dispatcher object.</summary>
    internal static void ResetStatics()
    {
        lock (adEventsQueue)
        {
            adEventsQueue.Clear();
            Interlocked.Exchange(ref adEventsQueueEmpty, 1);
        }
        isInitialized = false;
    }
}
