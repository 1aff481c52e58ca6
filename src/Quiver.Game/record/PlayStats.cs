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
/// The player's statistics, counted as play happens and written at once to the preference store under
/// the record's own keys. Whatever the store holds is read safely: a negative, absent or wrongly typed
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
    /// One arrow of a stage: <paramref name="points"/> is the ring it scored (0 for an arrow that scored
    /// nothing), <paramref name="onFace"/> where it struck on the face, if near one.
    /// </summary>
    public static void NoteShot(int stage, int points, Vector2? onFace)
    {
        if (stage < 0) return;
        Add(stage, Stat.Arrows, 1);
        if (points > 0)
        {
            Add(stage, Stat.Hits, 1);
            Add(stage, Stat.RingSum, Math.Min(points, 10));
            if (points >= 10) Add(stage, Stat.Tens, 1);
            else if (points == 9) Add(stage, Stat.Nines, 1);
        }
        // The run of 9s and 10s goes on from level to level of the stage, and across runs of the game.
        string runKey = RecordKeys.Stat(stage, Stat.Run);
        if (points >= 9)
        {
            Add(runKey, 1);
            int run = Read(runKey);
            if (run > Read(stage, Stat.BestRun)) PlayerPrefs.SetInt(RecordKeys.Stat(stage, Stat.BestRun), run);
        }
        else if (PlayerPrefs.GetInt(runKey, 0) != 0) PlayerPrefs.SetInt(runKey, 0);

        if (onFace is { } p && ShotGroup.Keeps(p))
        {
            var group = Group(stage);
            group.Add(p);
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

    public static void NoteCoinsEarned(int amount) => Add(RecordKeys.CoinsEarned, amount);

    public static void NoteCoinsSpent(int amount) => Add(RecordKeys.CoinsSpent, amount);
}
