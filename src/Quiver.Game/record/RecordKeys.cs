namespace Quiver.Record;

/// <summary>
/// The keys of the player's record, beside the progress in the same store: per stage counters
/// ("Stats.Scene1.Arrows"), the stage's last strikes ("Stats.Scene1.Group"), each level's best score
/// ("Best.Scene1.3", beside its best grade "Stars.Scene1.3"), the coin totals and one key per earned
/// achievement ("Achievement.FirstTen"). Every key is made once, so counting a shot builds no text.
/// </summary>
public static class RecordKeys
{
    public static readonly string[] Stages = { "Scene1", "Scene2", "Scene3" };

    public const string CoinsEarned = "Stats.CoinsEarned";
    public const string CoinsSpent = "Stats.CoinsSpent";

    /// <summary>The counters kept for each stage, in the order of <see cref="Stat"/>.</summary>
    public static readonly string[] StatNames = { "Arrows", "Hits", "RingSum", "Tens", "Nines", "Run", "BestRun", "Rounds", "Won", "Seconds" };

    private static readonly string[,] stat = Build();
    private static readonly string[] group = Stages.Select(s => $"Stats.{s}.Group").ToArray();
    private static readonly string[,] best = Levels("Best");
    private static readonly string[,] stars = Levels("Stars");

    private static string[,] Build()
    {
        var k = new string[Stages.Length, StatNames.Length];
        for (int s = 0; s < Stages.Length; s++)
            for (int i = 0; i < StatNames.Length; i++) k[s, i] = $"Stats.{Stages[s]}.{StatNames[i]}";
        return k;
    }

    private static string[,] Levels(string prefix)
    {
        var k = new string[Stages.Length, Progress.LevelSelection.LevelsPerStage];
        for (int s = 0; s < Stages.Length; s++)
            for (int l = 0; l < k.GetLength(1); l++) k[s, l] = $"{prefix}.{Stages[s]}.{l + 1}";
        return k;
    }

    /// <summary>0 to 2 for "Scene1" to "Scene3", -1 for any other scene.</summary>
    public static int StageIndex(string? scene) => scene switch { "Scene1" => 0, "Scene2" => 1, "Scene3" => 2, _ => -1 };

    public static string Stat(int stage, Stat which) => stat[stage, (int)which];

    public static string Group(int stage) => group[stage];

    /// <summary>Best score of a level (1..21); null outside the table.</summary>
    public static string? Best(int stage, int level) => InTable(stage, level) ? best[stage, level - 1] : null;

    /// <summary>Best grade of a level, the key the level buttons read.</summary>
    public static string? Stars(int stage, int level) => InTable(stage, level) ? stars[stage, level - 1] : null;

    private static bool InTable(int stage, int level) => stage >= 0 && stage < Stages.Length && level >= 1 && level <= Progress.LevelSelection.LevelsPerStage;

    /// <summary>Every key of the record, for checks of the store.</summary>
    public static IEnumerable<(string key, bool text)> All()
    {
        yield return (CoinsEarned, false);
        yield return (CoinsSpent, false);
        for (int s = 0; s < Stages.Length; s++)
        {
            for (int i = 0; i < StatNames.Length; i++) yield return (stat[s, i], false);
            yield return (group[s], true);
            for (int l = 0; l < best.GetLength(1); l++) yield return (best[s, l], false);
        }
        foreach (var a in Achievements.All) yield return (a.Key, false);
    }
}

/// <summary>The counters of a stage, as <see cref="RecordKeys.StatNames"/> names them.</summary>
public enum Stat { Arrows, Hits, RingSum, Tens, Nines, Run, BestRun, Rounds, Won, Seconds }
