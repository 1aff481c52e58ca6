namespace Quiver.Platform.Threading;

/// <summary>
/// Virtual time for tests. Nothing happens until <see cref="Advance"/> moves the clock; then every job that
/// has fallen due runs on its own worker's real thread, and Advance returns only when all of them (and any
/// job they posted that is due by then) have finished. Called once before each frame, this makes every
/// stand-in callback land in the dispatcher before that frame's drain: the threads are real, the order is
/// fixed.
/// </summary>
public sealed class VirtualStandInClock : StandInClock
{
    private readonly object gate = new();
    private readonly List<SdkWorker> workers = new();
    private long ticks; // the time in whole nanoseconds, so reads from any thread are atomic
    private const double TicksPerSecond = 1e9;

    public override double Now => Interlocked.Read(ref ticks) / TicksPerSecond;

    /// <summary>Moves the clock forward and waits until every job due by the new time has run.</summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        double target = Now + seconds;
        Interlocked.Exchange(ref ticks, (long)Math.Round(target * TicksPerSecond));
        target = Now;
        // A job on one worker may post to another that has already been run; go round until all are quiet.
        bool any;
        do
        {
            SdkWorker[] snapshot;
            lock (gate) snapshot = workers.ToArray();
            any = false;
            foreach (var w in snapshot) any |= w.RunDue(target);
        } while (any);
    }

    /// <summary>Advances in frame-sized steps, as the game loop would.</summary>
    public void AdvanceBy(double seconds, double step)
    {
        while (seconds > 1e-12)
        {
            double d = Math.Min(step, seconds);
            Advance(d);
            seconds -= d;
        }
    }

    internal override void Register(SdkWorker worker) { lock (gate) workers.Add(worker); }
    internal override void Unregister(SdkWorker worker) { lock (gate) workers.Remove(worker); }
}
