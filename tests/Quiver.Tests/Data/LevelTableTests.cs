using Quiver.Data;

namespace Quiver.Tests.Data;

/// <summary>The authored level tables make a winnable, rising challenge.</summary>
public class LevelTableTests
{
    private static readonly StageLevels[] Stages = { LevelTables.Stage1, LevelTables.Stage2, LevelTables.Stage3 };

    private static IEnumerable<int> NormalLevels => Enumerable.Range(1, 21).Where(l => !StageLevels.IsBonus(l));

    private static float PerArrow(StageLevels s, int level) => s.RequiredScore[level - 1] / (float)s.ArrowAvailable[level - 1];

    [Fact]
    public void Every_stage_has_all_21_entries_and_each_required_score_is_reachable()
    {
        foreach (var s in Stages)
        {
            foreach (var table in new[] { s.RequiredScore, s.MoreTan9, s.ArrowMissed, s.ArrowAvailable })
                Assert.Equal(21, table.Length);
            Assert.Equal(21, s.TargetSpeed.Length);
            for (int i = 0; i < 21; i++)
            {
                Assert.InRange(s.ArrowAvailable[i], 1, 10);
                Assert.InRange(s.RequiredScore[i], 1, 10 * s.ArrowAvailable[i]);
                // The rings objective can be met with the arrows of the level.
                Assert.InRange(s.MoreTan9[i], 0, s.ArrowAvailable[i]);
                Assert.True(s.ArrowMissed[i] >= 0);
            }
            // Bonus levels have entries of their own like any other level.
            foreach (int b in new[] { 7, 14, 21 }) Assert.True(s.ArrowAvailable[b - 1] > 0 && s.RequiredScore[b - 1] > 0);
        }
    }

    [Fact]
    public void Demand_per_arrow_rises_through_a_stage_and_from_stage_to_stage()
    {
        foreach (var s in Stages)
        {
            var normal = NormalLevels.ToArray();
            float first = normal.Take(6).Average(l => PerArrow(s, l)), last = normal.TakeLast(6).Average(l => PerArrow(s, l));
            Assert.True(last > first + 1.5f, $"{s.Scene}: {first:0.00} → {last:0.00} points per arrow");
            // Within each run of levels on the same target the demand only grows.
            foreach (var run in new[] { new[] { 1, 2, 3 }, new[] { 4, 5, 6 }, new[] { 8, 9, 10 }, new[] { 11, 12, 13 }, new[] { 15, 16, 17 }, new[] { 18, 19, 20 } })
                for (int k = 1; k < run.Length; k++) Assert.True(PerArrow(s, run[k]) >= PerArrow(s, run[k - 1]), $"{s.Scene} level {run[k]}");
        }
        foreach (int l in NormalLevels)
        {
            Assert.True(PerArrow(LevelTables.Stage2, l) > PerArrow(LevelTables.Stage1, l), $"stage 2 level {l}");
            Assert.True(PerArrow(LevelTables.Stage3, l) > PerArrow(LevelTables.Stage2, l), $"stage 3 level {l}");
        }
        // The hardest level of the game is a late one in the last stage, and it still leaves room to miss the gold.
        float hardest = NormalLevels.Max(l => PerArrow(LevelTables.Stage3, l));
        Assert.Equal(hardest, PerArrow(LevelTables.Stage3, 20));
        Assert.True(hardest < 8.5f);
        Assert.True(Stages.Select(s => s.TargetSpeed.Count(v => v > 0f)).SequenceEqual(Stages.Select(s => s.TargetSpeed.Count(v => v > 0f)).Order()));
    }
}
