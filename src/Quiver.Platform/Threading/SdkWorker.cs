using Quiver.Engine;

namespace Quiver.Platform.Threading;

/// <summary>
/// The one thread of a stand-in SDK. Jobs run in order of their due time (ties in posting order), one at a
/// time, never on the thread that posted them, so every callback reaches the game the way a real SDK's
/// would: later, and from elsewhere. The thread starts with the first job.
/// </summary>
public sealed class SdkWorker : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (double due, long seq)> jobs = new();
    private readonly StandInClock clock;
    private readonly string name;
    private readonly bool isVirtual;
    private Thread? thread;
    private long seq;
    private bool disposed;

    // Virtual time only: jobs due up to this time may run; the test host raises it with RunDue.
    private double releasedUntil = double.NegativeInfinity;
    private bool running;

    public SdkWorker(string name, StandInClock clock)
    {
        this.name = name;
        this.clock = clock;
        isVirtual = clock is VirtualStandInClock;
        clock.Register(this);
    }

    public StandInClock Clock => clock;

    /// <summary>True when called from this worker's own thread.</summary>
    public bool IsCurrentThread => thread != null && Thread.CurrentThread == thread;

    /// <summary>Runs a job on this worker after the given delay in seconds (0 still means later, elsewhere).</summary>
    public void Post(double delaySeconds, Action job)
    {
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (gate)
        {
            if (disposed) return;
            jobs.Enqueue(job, (clock.Now + delaySeconds, seq++));
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = name };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Jobs waiting, including those not yet due.</summary>
    public int Pending { get { lock (gate) return jobs.Count; } }

    /// <summary>Virtual time: lets every job due by <paramref name="time"/> run and waits for them. Answers whether any ran.</summary>
    internal bool RunDue(double time)
    {
        lock (gate)
        {
            if (disposed) return false;
            if (!HasDue(time)) return false;
            releasedUntil = time;
            Monitor.PulseAll(gate);
            while (!disposed && (running || HasDue(time))) Monitor.Wait(gate);
            // Closed again: a job posted after this (say by the main thread during the frame, even with no
            // delay) waits for the next advance instead of running alongside the frame.
            releasedUntil = double.NegativeInfinity;
            return true;
        }
    }

    private bool HasDue(double time) => jobs.TryPeek(out _, out var key) && key.due <= time;

    private void Loop()
    {
        lock (gate)
        {
            while (!disposed)
            {
                double limit = isVirtual ? releasedUntil : clock.Now;
                if (jobs.TryPeek(out _, out var key) && key.due <= limit)
                {
                    var job = jobs.Dequeue();
                    running = true;
                    Monitor.Exit(gate);
                    try { job(); }
                    catch (Exception e) { Debug.LogException(e); }
                    finally
                    {
                        Monitor.Enter(gate);
                        running = false;
                        Monitor.PulseAll(gate);
                    }
                    continue;
                }
                if (isVirtual || jobs.Count == 0) Monitor.Wait(gate);
                else Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Clamp(key.due - limit, 0.001, 1.0)));
            }
        }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            jobs.Clear();
            Monitor.PulseAll(gate);
            t = thread;
        }
        clock.Unregister(this);
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }
}
