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
    // Other threads queue under the lock; the drain swaps the queue for an empty one under the lock and
    // runs the actions outside it, so an action never runs while a worker waits on the lock (nor can an
    // action that blocks on a worker deadlock with it). An action that queues another from inside the
    // drain (the main thread, while draining) appends to the batch being run, so that one runs in the
    // same drain; another thread that queues meanwhile lands in the fresh queue, for the next frame.
    private static readonly object gate = new();
    private static Queue<Action?> adEventsQueue = new();
    private static Queue<Action?> draining = new();
    private static Thread? drainingThread;
    private static int adEventsQueueEmpty = 1; // written under the lock with a full fence, read without it
    private static bool isInitialized;

    /// <summary>True while the dispatcher's object exists.</summary>
    public static bool IsInitialized => isInitialized;

    /// <summary>Nothing is waiting (read without the lock).</summary>
    public static bool IsEmpty => Volatile.Read(ref adEventsQueueEmpty) != 0;

    /// <summary>Actions waiting to run.</summary>
    public static int Pending { get { lock (gate) return adEventsQueue.Count; } }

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
        if (drainingThread == Thread.CurrentThread) { draining.Enqueue(action); return; }
        lock (gate)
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
        if (Volatile.Read(ref adEventsQueueEmpty) != 0 || drainingThread != null) return;
        var batch = draining;
        lock (gate)
        {
            draining = adEventsQueue;
            adEventsQueue = batch;
            Interlocked.Exchange(ref adEventsQueueEmpty, 1);
        }
        batch = draining;
        drainingThread = Thread.CurrentThread;
        try
        {
            while (batch.Count > 0)
            {
                var action = batch.Dequeue();
                if (action == null) continue;
                try { action(); }
                catch (Exception e) { Report(e); }
            }
        }
        finally { drainingThread = null; }
    }

    private static void Report(Exception e)
    {
        // Always a trace in the log: the log switch silences diagnostics, not faults.
        Debug.LogException(e);
        if (!AdConstants.IsDebugBuild) StandIns.Current.GameAnalytics.LogException("Dispatcher : " + e.Message, e.StackTrace);
    }

    /// <summary>A fresh run starts with an empty queue and no dispatcher object.</summary>
    internal static void ResetStatics()
    {
        lock (gate)
        {
            adEventsQueue.Clear();
            draining.Clear();
            drainingThread = null;
            Interlocked.Exchange(ref adEventsQueueEmpty, 1);
        }
        isInitialized = false;
    }
}
