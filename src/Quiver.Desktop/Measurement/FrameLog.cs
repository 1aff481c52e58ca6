using System.Diagnostics;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// Every frame of a measured run, from the first frame of the first scene on: the time from its start
/// to the next frame's, what the game tick, the drawing and the present took of it, the scene on screen
/// and whether the frame built a scene. It prints the spread of the frames (p50, p95, p99, max), the
/// frames that a player would feel as a hitch, the scene loads, and the worst frames with what they did.
/// </summary>
public sealed class FrameLog
{
    /// <summary>A frame this far over the median is a hitch a player notices.</summary>
    public const double HitchMs = 50;

    public readonly record struct Frame(long Index, float Ms, float TickMs, float DrawMs, float PresentMs, string Scene, bool Built, int Notes = 0);

    private readonly Frame[] frames;
    private int count;
    private long lastStart;
    private long index;
    private Frame pending;
    private bool hasPending;

    /// <param name="capacity">Frames kept (later ones are not counted): ten minutes at 60 fps by default.</param>
    public FrameLog(int capacity = 36_000) => frames = new Frame[capacity];

    public int Count => count;

    /// <summary>
    /// One frame's marks (Stopwatch timestamps): its start, the end of the tick, the end of the drawing
    /// calls and the end of the present. Its length is known at the next frame's start.
    /// </summary>
    public void Add(long start, long tickEnd, long drawEnd, long presentEnd, string scene, bool built, int notes = 0)
    {
        if (hasPending && count < frames.Length) frames[count++] = pending with { Ms = Ms(start - lastStart) };
        pending = new Frame(index++, 0, Ms(tickEnd - start), Ms(drawEnd - tickEnd), Ms(presentEnd - drawEnd), scene, built, notes);
        hasPending = true;
        lastStart = start;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>The value below which a share <paramref name="p"/> (0..1) of the sorted values lie (nearest rank).</summary>
    public static double Percentile(ReadOnlySpan<float> sorted, double p)
    {
        if (sorted.Length == 0) return double.NaN;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The frames of <paramref name="take"/>, longest first.</summary>
    public IEnumerable<Frame> Worst(int take, Func<Frame, bool>? where = null) =>
        frames.Take(count).Where(where ?? (_ => true)).OrderByDescending(f => f.Ms).ThenBy(f => f.Index).Take(take);

    public IEnumerable<string> Lines()
    {
        var all = frames.Take(count).ToArray();
        // the frames that build a scene are the loads; the rest are play and the menus
        var steady = all.Where(f => !f.Built).Select(f => f.Ms).ToArray();
        Array.Sort(steady);
        if (steady.Length > 0)
        {
            double p50 = Percentile(steady, 0.5);
            int hitches = steady.Count(ms => ms > p50 + HitchMs);
            yield return $"frames (not building a scene): {steady.Length}, p50 {p50:F1} ms, p95 {Percentile(steady, 0.95):F1} ms, p99 {Percentile(steady, 0.99):F1} ms, max {steady[^1]:F1} ms; over {HitchMs:F0} ms beyond the median: {hitches}";
        }
        var loads = all.Where(f => f.Built).Select(f => f.Ms).ToArray();
        if (loads.Length > 0)
        {
            var sorted = loads.ToArray();
            Array.Sort(sorted);
            yield return $"scene loads (the frame that builds the scene, to the next frame): {loads.Length}, p50 {Percentile(sorted, 0.5):F1} ms, max {sorted[^1]:F1} ms ({string.Join(", ", all.Where(f => f.Built).Select(f => $"{f.Scene} {f.Ms:F0}"))})";
        }
        foreach (var f in Worst(8))
            yield return $"  worst: frame {f.Index} in {(f.Scene.Length > 0 ? f.Scene : "(none)")}{(f.Built ? " (built it)" : "")}: {f.Ms:F1} ms (tick {f.TickMs:F1}, draw calls {f.DrawMs:F1}, present {f.PresentMs:F1}{FrameNotes.Describe(f.Notes)})";
    }
}
