using System.Collections.Immutable;
using System.Diagnostics;

namespace Quiver.Engine;

/// <summary>
/// Writes the preference file on a thread of its own, so a frame never waits for the disk. The game hands
/// over a snapshot (the store is immutable, so that costs nothing); snapshots handed while a write is
/// under way collapse into one, the newest. A failing write is retried later and later, not every frame.
/// </summary>
internal sealed class PrefsDiskWriter
{
    /// <summary>First wait after a failed write; it doubles with each failure up to <see cref="MaxRetryDelay"/>.</summary>
    public static TimeSpan RetryDelay = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);
    /// <summary>Longest a save waits for the disk before giving up (the old file stays whole meanwhile).</summary>
    public static readonly TimeSpan SaveWaitLimit = TimeSpan.FromSeconds(30);

    /// <summary>Runs on the writer's thread before each write (tests hold the writer here).</summary>
    internal static Action? BeforeWrite;

    internal static void ResetStatics()
    {
        RetryDelay = TimeSpan.FromSeconds(0.5);
        BeforeWrite = null;
    }

    private readonly string path;
    private readonly Action<string> onFailing;
    private readonly Action onRecovered;
    private readonly Thread thread;
    private readonly object sync = new();

    private ImmutableSortedDictionary<string, PrefValue>? pending;
    private long pendingVersion, writtenVersion, failedVersion;
    private long failCount;   // every failed attempt, ever
    private int failsInARow;
    private long retryAt;     // Stopwatch ticks
    private bool urgent, stopping;

    public int Writes { get; private set; }
    public int Attempts { get; private set; }

    public PrefsDiskWriter(string path, long writtenVersion, Action<string> onFailing, Action onRecovered)
    {
        this.path = path;
        this.writtenVersion = pendingVersion = writtenVersion;
        this.onFailing = onFailing;
        this.onRecovered = onRecovered;
        thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
        thread.Start();
    }

    /// <summary>Hands over the store as of one version; returns at once.</summary>
    public void Hand(ImmutableSortedDictionary<string, PrefValue> values, long version)
    {
        lock (sync)
        {
            if (version <= pendingVersion) return;
            pending = values;
            pendingVersion = version;
            Monitor.PulseAll(sync);
        }
    }

    /// <summary>Waits until the given version is on disk (true), or a write of it has failed (false).</summary>
    public bool WaitFor(long version)
    {
        var limit = Stopwatch.StartNew();
        lock (sync)
        {
            if (writtenVersion >= version) return true;
            long failsBefore = failCount;
            urgent = true; // a save does not wait out the pause between retries
            Monitor.PulseAll(sync);
            while (writtenVersion < version)
            {
                var left = SaveWaitLimit - limit.Elapsed;
                if (failCount > failsBefore && failedVersion >= version || left <= TimeSpan.Zero || !thread.IsAlive)
                {
                    urgent = false; // answered: later changes wait out the pause again
                    return false;
                }
                Monitor.Wait(sync, left);
            }
            return true;
        }
    }

    /// <summary>Ends the thread: with flush, after one last try at what is pending; without, at once.</summary>
    public void Stop(bool flush)
    {
        lock (sync)
        {
            stopping = true;
            if (!flush) pending = null;
            Monitor.PulseAll(sync);
        }
        thread.Join(SaveWaitLimit);
    }

    private void Run()
    {
        while (true)
        {
            ImmutableSortedDictionary<string, PrefValue> snapshot;
            long version;
            lock (sync)
            {
                while (true)
                {
                    bool work = pending != null && pendingVersion > writtenVersion;
                    if (stopping && (!work || failedVersion >= pendingVersion && !urgent)) return;
                    if (work)
                    {
                        long wait = retryAt - Stopwatch.GetTimestamp();
                        if (urgent || stopping || wait <= 0) break;
                        Monitor.Wait(sync, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    }
                    else Monitor.Wait(sync);
                }
                snapshot = pending!;
                version = pendingVersion;
                urgent = false;
                Attempts++;
            }

            Exception? error = null;
            try
            {
                BeforeWrite?.Invoke();
                PrefsFile.WriteAtomically(path, snapshot);
            }
            catch (Exception e) { error = e; }

            bool recovered = false;
            lock (sync)
            {
                if (error == null)
                {
                    writtenVersion = Math.Max(writtenVersion, version);
                    Writes++;
                    recovered = failsInARow > 0;
                    failsInARow = 0;
                }
                else
                {
                    failCount++;
                    failedVersion = Math.Max(failedVersion, version);
                    // Told once per run of failures, not at every retry, and before a waiting save hears of it.
                    if (failsInARow == 0) onFailing(error.Message);
                    failsInARow++;
                    double seconds = Math.Min(MaxRetryDelay.TotalSeconds, RetryDelay.TotalSeconds * Math.Pow(2, Math.Min(failsInARow - 1, 30)));
                    retryAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
                }
                Monitor.PulseAll(sync);
            }
            if (recovered) onRecovered();
        }
    }
}
