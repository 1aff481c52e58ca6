/*
 * Plays a scripted archer on a stage and measures managed allocation in two ways: exact bytes per
 * frame on the ticking thread, and runtime allocation samples tallied by type name. Run boots the
 * scene, then for each shot waits, draws, releases and sets Recording around the frames that
 * follow. The runtime calls the two overrides, which fill counts only while Recording is set, and
 * Run prints the 25 commonest types at the end.
 */
using System.Diagnostics.Tracing;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Bench;

/// <summary>
/// `-- allocprof`: shoots arrow after arrow on a stage and samples what the runtime allocates
/// (one sample per ~100 KB), to find per-frame garbage by type name.
/// </summary>
internal sealed class AllocSampler : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are Verbose events, so a lower level would deliver none.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The runtime may add a version suffix to the event name, as in GCAllocationTick_V4, so
        // only its start is compared.
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        // Events can arrive on whichever thread allocated, hence the lock, which the final
        // printout takes too.
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public static void Run()
    {
        using var sampler = new AllocSampler();
        SceneTicks.Boot("Scene1", 11);
        GameManger.Instance.Panel("GamePanel");
        WeaponShared.ArrowCount = 1_000_000;
        Input.SetMousePosition(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        for (int i = 0; i < 120; i++) GameApp.Tick(1f / 60f);
        // Only the frames of flight are sampled (the release frame itself spawns the arrow).
        long bytes = 0, strikeBytes = 0;
        int frames = 0, strikeFrames = 0;
        for (int shot = 0; shot < 1500; shot++)
        {
            // Waits at most 600 ticks, 10 s of game time, for the bow.
            for (int i = 0; i < 600 && !ArcheryBar.canFire; i++) GameApp.Tick(1f / 60f);
            Input.SetKey(KeyCode.Space, true);
            for (int i = 0; i < 30; i++) GameApp.Tick(1f / 60f);
            Input.SetKey(KeyCode.Space, false);
            GameApp.Tick(1f / 60f);
            sampler.Recording = true;
            for (int i = 0; i < 20; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameApp.Tick(1f / 60f);
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (ArcheryBar.FocusTarget) { strikeBytes += spent; strikeFrames++; break; } // the strike frame spawns pop-ups and effects
                bytes += spent;
                frames++;
            }
            sampler.Recording = false;
        }
        // Math.Max turns an empty tally into 0 rather than a division by zero.
        Console.WriteLine($"{bytes / (double)Math.Max(1, frames):F1} bytes per frame over {frames} frames of flight; {strikeBytes / (double)Math.Max(1, strikeFrames):F0} bytes on each of {strikeFrames} strike frames");
        lock (sampler.counts)
            foreach (var kv in sampler.counts.OrderByDescending(k => k.Value).Take(25))
                Console.WriteLine($"{kv.Value,6}  {kv.Key}");
    }
}
