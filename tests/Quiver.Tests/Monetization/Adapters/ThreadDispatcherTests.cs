/*
 * Checks the queue that carries actions from any thread to the main thread. Enqueue only stores an
 * action, and the dispatcher created by Initialize runs the stored ones when the host steps a
 * frame. The tests therefore enqueue, call Step and look at what ran, in which order and on which
 * thread. They also pin what happens when an action throws, enqueues more work or waits for
 * another thread.
 */
using Quiver.Engine;
using Quiver.Monetization.Adapters;
using Quiver.Platform;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization.Adapters;

public class ThreadDispatcherTests
{
    /// <summary>
    /// Steps once after Initialize, so the dispatcher is already running when a test begins. The
    /// caller disposes the host.
    /// </summary>
    private static TestHost HostWithDispatcher()
    {
        var host = new TestHost();
        ThreadDispatcher.Initialize();
        host.Step();
        return host;
    }

    [Fact]
    public void Actions_from_a_worker_run_in_order_on_the_main_thread_at_the_next_drain()
    {
        using var host = HostWithDispatcher();
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string, int)>();
        var t = new Thread(() =>
        {
            ThreadDispatcher.Enqueue(() => seen.Add(("a", Environment.CurrentManagedThreadId)));
            ThreadDispatcher.Enqueue(() => seen.Add(("b", Environment.CurrentManagedThreadId)));
        });
        t.Start();
        // Join makes sure that both actions are queued before the check for an empty list, which
        // would otherwise pass merely because the thread had not started.
        t.Join();
        Assert.Empty(seen);
        host.Step();
        Assert.Equal([("a", main), ("b", main)], seen);
    }

    [Fact]
    public void A_throwing_action_is_reported_and_the_rest_of_the_drain_runs()
    {
        using var host = HostWithDispatcher();
        var ran = new List<int>();
        ThreadDispatcher.Enqueue(() => ran.Add(1));
        // Placed between two good actions, so that [1, 3] shows the drain continuing after the
        // failure.
        ThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        ThreadDispatcher.Enqueue(() => ran.Add(3));
        host.Step();
        Assert.Equal([1, 3], ran);
        // Not in debug mode: the failure goes to the game analytics log handler, with its stack trace.
        var line = Assert.Single(StandIns.Current.AnalyticsLog.Lines, l => l.Contains("log_exception"));
        Assert.Contains("\"message\":\"Dispatcher : boom\"", line);
        // The lambda's compiled name contains the name of the test method, so finding it proves
        // that the stack trace was logged and not just the message.
        Assert.Contains("A_throwing_action", line);
        // and, the log switch notwithstanding, the log has it with its stack
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.text.Contains("boom") && l.text.Contains("A_throwing_action"));
    }

    [Fact]
    public void In_debug_mode_a_throwing_action_goes_to_the_engine_log()
    {
        using var host = HostWithDispatcher();
        // The flag is set after the host exists and before the step, because the failure is routed
        // when the action runs and not when it is queued.
        Application.isDevelopmentBuild = true;
        ThreadDispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        host.Step();
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.text.Contains("boom"));
        Assert.DoesNotContain(StandIns.Current.AnalyticsLog.Lines, l => l.Contains("log_exception"));
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_in_the_same_drain()
    {
        using var host = HostWithDispatcher();
        var ran = new List<string>();
        // The inner action is queued from the main thread during the drain, and so it runs without
        // a second step.
        ThreadDispatcher.Enqueue(() => { ran.Add("outer"); ThreadDispatcher.Enqueue(() => ran.Add("inner")); });
        host.Step();
        Assert.Equal(["outer", "inner"], ran);
        Assert.True(ThreadDispatcher.IsEmpty);
    }

    [Fact]
    public void An_action_that_waits_on_a_worker_which_enqueues_does_not_hold_it_up()
    {
        using var host = HostWithDispatcher();
        bool joined = false, ranNext = false;
        ThreadDispatcher.Enqueue(() =>
        {
            // the worker's report comes in while this action runs: the queue must take it at once
            var worker = new Thread(() => ThreadDispatcher.Enqueue(() => ranNext = true));
            worker.Start();
            // Joining from inside an action would block for the full 60 seconds if the drain held
            // the queue's lock while running actions.
            joined = worker.Join(TimeSpan.FromSeconds(60)); // a far bound: only a held lock makes it wait at all
        });
        host.Step();
        Assert.True(joined, "the worker waited for the drain to finish");
        // This is the other side of the same-drain rule: the worker's action is already queued
        // here, yet it is left for the next frame.
        Assert.False(ranNext); // another thread's action waits for the next drain
        host.Step();
        Assert.True(ranNext);
    }

    [Fact]
    public void Actions_wait_while_no_dispatcher_exists_and_run_once_one_is_made()
    {
        using var host = new TestHost();
        int ran = 0;
        ThreadDispatcher.Enqueue(() => ran++);
        // Three frames pass without a dispatcher, and the action is neither run nor lost.
        host.Step(3);
        Assert.Equal(0, ran);
        ThreadDispatcher.Initialize();
        ThreadDispatcher.Initialize(); // a second call makes no second dispatcher
        host.Step();
        Assert.Equal(1, ran);
        Assert.Single(World.Current.Objects, o => o.name == "Thread Dispatcher" && !o.IsDestroyed);
    }

    [Fact]
    public void Many_threads_enqueueing_while_the_main_thread_drains_lose_nothing_and_keep_each_threads_order()
    {
        using var host = HostWithDispatcher();
        const int threads = 8, each = 5000;
        var seen = new List<(int thread, int n)>();
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < each; i++)
            {
                // A for loop has one variable shared by all its lambdas, so each action needs its
                // own copy of i. Otherwise it would record whatever i had become by the time of
                // the drain.
                int n = i;
                // The list needs no lock, because the actions that add to it run only on the main
                // thread.
                ThreadDispatcher.Enqueue(() => seen.Add((t, n)));
                if (i % 500 == 0) Thread.Yield();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The gate releases all workers together, which makes their calls overlap as much as
        // possible.
        go.Set();
        // Drain frame by frame while the workers are still sending.
        while (workers.Any(w => w.IsAlive)) host.Step();
        // Workers may have queued actions after the last drain in the loop began, so one more step
        // is needed after they have ended.
        host.Step();

        // 8 threads with 5000 actions each make 40,000. The order is then checked per thread only,
        // since the order between threads is not fixed.
        Assert.Equal(threads * each, seen.Count);
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.thread == t).Select(s => s.n));
    }
}
