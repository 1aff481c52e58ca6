using System.Diagnostics;

namespace Quiver.Platform.Threading;

/// <summary>
/// The time the stand-ins count their latencies in. On the desktop it is the wall clock; in tests it is a
/// virtual clock that the test host moves forward once per frame (see <see cref="VirtualStandInClock"/>).
/// </summary>
public abstract class StandInClock
{
    /// <summary>Seconds since the clock was made.</summary>
    public abstract double Now { get; }

    internal virtual void Register(SdkWorker worker) { }
    internal virtual void Unregister(SdkWorker worker) { }
}

/// <summary>Wall-clock time: each worker sleeps until its next job is due.</summary>
public sealed class RealStandInClock : StandInClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public override double Now => watch.Elapsed.TotalSeconds;
}
