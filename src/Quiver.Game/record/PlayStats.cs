using System.Numerics;
using Quiver.Engine;

namespace Quiver.Record;

/// <summary>What a stage's counters (or all three stages together) add up to, as the statistics screen shows them.</summary>
public readonly record struct StageStats(int Arrows, int Hits, long RingSum, int Tens, int Nines, int BestRun, int Rounds, int Won, int ThreeStars, long Seconds)
{
    public int Misses => Arrows - Hits;
    /// <summary>Share of arrows that scored, 0..1.</summary>
    public float Accuracy => Arrows > 0 ? Hits / (float)Arrows : 0f;
    /// <summary>Mean points of the arrows that scored.</summary>
    public float AverageRing => Hits > 0 ? (float)(RingSum / (double)Hits) : 0f;

    public static StageStats operator +(StageStats a, StageStats b) => new(
        Sat(a.Arrows + (long)b.Arrows), Sat(a.Hits + (long)b.Hits), a.RingSum + b.RingSum, Sat(a.Tens + (long)b.Tens), Sat(a.Nines + (long)b.Nines),
        Math.Max(a.BestRun, b.BestRun), Sat(a.Rounds + (long)b.Rounds), Sat(a.Won + (long)b.Won), a.ThreeStars + b.ThreeStars, a.Seconds + b.Seconds);

    private static int Sat(long v) => (int)Math.Min(int.MaxValue, v);
}

/// <summary>
/// The player's statistics under the record's own keys in the preference store. A level counts its
/// arrows as they land (<see cref="ShotTally"/>) and writes them with the level's result, or when the
/// level is paused or left, so a shot costs the frame it lands on nothing. Whatever the store holds is read safely: a negative, absent or wrongly typed
/// counter reads as 0, counters never pass the largest integer, and the derived figures are held to
/// what can be true (never more hits than arrows, nor more tens than hits).
/// </summary>
public static class PlayStats
{
    /// <summary>A stored counter, 0 when absent, negative or not a number.</summary>
    public static int Read(string key) => Math.Max(0, PlayerPrefs.GetInt(key, 0));

    public static int Read(int stage, Stat which) => Read(RecordKeys.Stat(stage, which));

    /// <summary>Adds to a counter, stopping at the largest integer rather than wrapping.</summary>
    public static void Add(string key, int amount)
    {
        if (amount <= 0) return;
        PlayerPrefs.SetInt(key, (int)Math.Min(int.MaxValue, (long)Read(key) + amount));
    }

    private static void Add(int stage, Stat which, int amount) => Add(RecordKeys.Stat(stage, which), amount);

    public static StageStats ForStage(int stage)
    {
        int arrows = Read(stage, Stat.Arrows);
        int hits = Math.Min(arrows, Read(stage, Stat.Hits));
        int tens = Math.Min(hits, Read(stage, Stat.Tens));
        int nines = Math.Min(hits - tens, Read(stage, Stat.Nines));
        // A ring is worth 1 to 10: the sum is held to what the hits could have scored.
        long sum = Math.Clamp(Read(stage, Stat.RingSum), hits, 10L * hits);
        int rounds = Read(stage, Stat.Rounds);
        int won = Math.Min(rounds, Read(stage, Stat.Won));
        return new StageStats(arrows, hits, sum, tens, nines, Math.Min(arrows, Read(stage, Stat.BestRun)), rounds, won, ThreeStarLevels(stage), Read(stage, Stat.Seconds));
    }

    public static StageStats Overall()
    {
        var all = ForStage(0);
        for (int s = 1; s < RecordKeys.Stages.Length; s++) all += ForStage(s);
        return all;
    }

    /// <summary>Levels of a stage whose best grade is three stars.</summary>
    public static int ThreeStarLevels(int stage)
    {
        int n = 0;
        for (int level = 1; level <= Progress.LevelSelection.LevelsPerStage; level++)
            if (PlayerPrefs.GetInt(RecordKeys.Stars(stage, level)!, 0) >= 3) n++;
        return n;
    }

    /// <summary>
    /// One arrow of a stage, written at once: <paramref name="points"/> is the ring it scored (0 for an
    /// arrow that scored nothing), <paramref name="onFace"/> where it struck on the face, if near one.
    /// </summary>
    public static void NoteShot(int stage, int points, Vector2? onFace)
    {
        var tally = new ShotTally(stage);
        tally.Add(points, onFace);
        tally.Save();
    }

    /// <summary>Writes what a tally counted since it was last saved; the run of 9s and 10s goes on from the stored one.</summary>
    internal static void Save(ShotTally t)
    {
        if (t.Stage < 0 || t.Arrows == 0) return;
        int stage = t.Stage;
        Add(stage, Stat.Arrows, t.Arrows);
        Add(stage, Stat.Hits, t.Hits);
        Add(stage, Stat.RingSum, t.RingSum);
        Add(stage, Stat.Tens, t.Tens);
        Add(stage, Stat.Nines, t.Nines);
        // The run of 9s and 10s goes on from level to level of the stage, and across runs of the game.
        int run = t.BrokeRun ? t.Run : (int)Math.Min(int.MaxValue, (long)Read(stage, Stat.Run) + t.Run);
        int best = Math.Max(t.BrokeRun ? t.BestRunWithin : 0, run);
        best = Math.Max(best, t.BrokeRun ? (int)Math.Min(int.MaxValue, (long)Read(stage, Stat.Run) + t.RunBeforeBreak) : 0);
        PlayerPrefs.SetInt(RecordKeys.Stat(stage, Stat.Run), run);
        if (best > Read(stage, Stat.BestRun)) PlayerPrefs.SetInt(RecordKeys.Stat(stage, Stat.BestRun), best);
        if (t.Strikes.Count > 0)
        {
            var group = Group(stage);
            group.AddRange(t.Strikes);
            PlayerPrefs.SetString(RecordKeys.Group(stage), ShotGroup.Format(group));
        }
    }

    /// <summary>The stage's last strikes, oldest first.</summary>
    public static List<Vector2> Group(int stage) => ShotGroup.Parse(PlayerPrefs.GetString(RecordKeys.Group(stage), ""));

    /// <summary>A level decided: counts the round and keeps its best score. Answers the best score before this round (0 when none).</summary>
    public static int NoteRound(int stage, int level, int score, bool won)
    {
        if (stage < 0) return 0;
        Add(stage, Stat.Rounds, 1);
        if (won) Add(stage, Stat.Won, 1);
        int before = Best(stage, level);
        var key = RecordKeys.Best(stage, level);
        if (key != null && score > before) PlayerPrefs.SetInt(key, score);
        return before;
    }

    /// <summary>A level's best score, 0 when never played (or when the store holds nonsense).</summary>
    public static int Best(int stage, int level)
    {
        var key = RecordKeys.Best(stage, level);
        return key == null ? 0 : Read(key);
    }

    public static void NoteSeconds(int stage, int seconds)
    {
        if (stage >= 0) Add(stage, Stat.Seconds, seconds);
    }

    // Coins a level's rings pay are written with the level's arrows, not on the frame of each hit.
    private static long pendingEarned;

    public static void NoteCoinsEarned(int amount)
    {
        if (amount <= 0) return;
        if (PlayRecorder.Instance is { } r && !r.IsDestroyed) pendingEarned += amount;
        else Add(RecordKeys.CoinsEarned, amount);
    }

    /// <summary>Writes the coins earned in a level so far.</summary>
    internal static void SavePendingCoins()
    {
        if (pendingEarned <= 0) return;
        Add(RecordKeys.CoinsEarned, (int)Math.Min(int.MaxValue, pendingEarned));
        pendingEarned = 0;
    }

    internal static void ResetStatics() => pendingEarned = 0;

    public static void NoteCoinsSpent(int amount) => Add(RecordKeys.CoinsSpent, amount);
}

/// <summary>
/// The arrows of one stage counted in memory since the last save: a level's shots, written together
/// (with the progress) when the level is decided, paused or left. Nothing here allocates per shot.
/// </summary>
public sealed class ShotTally
{
    public readonly int Stage;
    public int Arrows, Hits, RingSum, Tens, Nines;
    /// <summary>Top rings in a row at the end of the tally; the run before the first other arrow; the longest run after it.</summary>
    public int Run, RunBeforeBreak, BestRunWithin;
    public bool BrokeRun;
    public readonly List<Vector2> Strikes = new(64);

    public ShotTally(int stage) { Stage = stage; }

    public void Add(int points, Vector2? onFace)
    {
        Arrows++;
        if (points > 0)
        {
            Hits++;
            RingSum += Math.Min(points, 10);
            if (points >= 10) Tens++;
            else if (points == 9) Nines++;
        }
        if (points >= 9)
        {
            Run++;
            if (BrokeRun) BestRunWithin = Math.Max(BestRunWithin, Run);
        }
        else
        {
            if (!BrokeRun) RunBeforeBreak = Run;
            else BestRunWithin = Math.Max(BestRunWithin, Run);
            BrokeRun = true;
            Run = 0;
        }
        if (onFace is { } p && ShotGroup.Keeps(p) && Strikes.Count < Strikes.Capacity) Strikes.Add(p);
    }

    /// <summary>Writes the tally and starts it again from nothing.</summary>
    public void Save()
    {
        PlayStats.Save(this);
        Arrows = Hits = RingSum = Tens = Nines = Run = RunBeforeBreak = BestRunWithin = 0;
        BrokeRun = false;
        Strikes.Clear();
    }
}
