namespace Quiver.Engine;

/// <summary>What a pause holder stops: the game clock, the sound, or both.</summary>
[Flags]
public enum PauseKind
{
    Time = 1,
    Audio = 2,
    TimeAndAudio = Time | Audio,
}

/// <summary>One holder's claim on the engine pause. Releasing it twice does nothing the second time.</summary>
public sealed class PauseHold
{
    public readonly string holder;
    public readonly PauseKind kind;
    public bool IsReleased { get; internal set; }

    internal PauseHold(string holder, PauseKind kind) { this.holder = holder; this.kind = kind; }

    public void Release() => EnginePause.Release(this);
}

/// <summary>
/// The one counted gate for pausing the game clock and the sound. Several things may want the game
/// stopped at once (a full-screen overlay, a form, the window losing focus) and they finish in any order,
/// so each takes a hold and the pause lasts while any hold of that kind is out. The gate never writes
/// <see cref="Time.timeScale"/> or <see cref="AudioListener.pause"/>: it sits on top of them, so when the
/// last hold goes the game runs on with whatever scale and pause it had set, even if it changed them
/// meanwhile. Real time, real-time waits and everything driven by the unscaled clock go on. Main thread only.
/// </summary>
public static class EnginePause
{
    private static readonly List<PauseHold> holds = new();
    private static int timeHolds, audioHolds;

    /// <summary>True while at least one hold stops the game clock.</summary>
    public static bool TimeHeld => timeHolds > 0;
    /// <summary>True while at least one hold silences the sound.</summary>
    public static bool AudioHeld => audioHolds > 0;
    /// <summary>The holds still out, oldest first (for diagnostics).</summary>
    public static IReadOnlyList<PauseHold> Holds => holds;

    public static PauseHold Hold(string holder, PauseKind kind)
    {
        var h = new PauseHold(holder ?? "", kind);
        holds.Add(h);
        bool audioBefore = AudioHeld;
        if ((kind & PauseKind.Time) != 0) timeHolds++;
        if ((kind & PauseKind.Audio) != 0) audioHolds++;
        if (audioBefore != AudioHeld) AudioListener.PushMaster();
        return h;
    }

    internal static void Release(PauseHold h)
    {
        if (h.IsReleased || !holds.Remove(h)) return;
        h.IsReleased = true;
        bool audioBefore = AudioHeld;
        if ((h.kind & PauseKind.Time) != 0) timeHolds--;
        if ((h.kind & PauseKind.Audio) != 0) audioHolds--;
        if (audioBefore != AudioHeld) AudioListener.PushMaster();
    }

    internal static void Reset()
    {
        foreach (var h in holds) h.IsReleased = true;
        holds.Clear();
        timeHolds = audioHolds = 0;
    }
}
