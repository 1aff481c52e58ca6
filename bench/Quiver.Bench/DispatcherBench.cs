using BenchmarkDotNet.Attributes;
using Quiver.Monetization.Adapters;

namespace Quiver.Bench;

/// <summary>
/// The main-thread dispatcher: what a frame pays when nothing came in (the common case: one flag read),
/// and how many actions per second get through when eight SDK threads send at once while the main thread
/// drains.
/// </summary>
[MemoryDiagnoser]
public class DispatcherBench
{
    private const int Threads = 8;
    private const int PerThread = 20_000;
    private static int ran;
    private static readonly Action Count = () => ran++;

    [GlobalSetup]
    public void Setup() => ThreadDispatcher.ResetStatics();

    /// <summary>One frame's drain with an empty queue.</summary>
    [Benchmark]
    public void IdleDrain() => ThreadDispatcher.Drain();

    /// <summary>Eight threads enqueue 20 000 actions each; the main thread drains until all have run.</summary>
    [Benchmark(OperationsPerInvoke = Threads * PerThread)]
    public void EightThreadsUnderLoad()
    {
        ran = 0;
        using var go = new ManualResetEventSlim();
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                go.Wait();
                for (int i = 0; i < PerThread; i++) ThreadDispatcher.Enqueue(Count);
            });
            workers[t].Start();
        }
        go.Set();
        while (ran < Threads * PerThread) ThreadDispatcher.Drain();
        foreach (var w in workers) w.Join();
    }
}
