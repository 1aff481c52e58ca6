using Quiver.Engine;
using Quiver.Play;
using Quiver.Progress;
using static Quiver.Tests.Play.StageFixture;

namespace Quiver.Tests.Play;

/// <summary>Rules of a level that decide what the player is scored on and where Next takes them.</summary>
public class LevelRulesTests
{
    // Ring hit → whether it counts towards the "more than 9" rings objective.
    [Theory]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    public void The_rings_objective_counts_hits_of_nine_and_ten(int ring, int counted)
    {
        using var f = Start(2);
        f.GM.Panel("GamePanel");
        Ring(ring).ApplyDamage();
        Assert.Equal(counted, GameManger.ArrowMoreThan9);
        Assert.Equal(ring, GameManger.currentScore);
    }

    // Every counter a level is judged on starts from nothing in the next level, whatever the last one left.
    [Theory]
    [InlineData(nameof(GameManger.Arrowmiss))]
    [InlineData(nameof(GameManger.Arrowhit))]
    [InlineData(nameof(GameManger.currentScore))]
    [InlineData(nameof(GameManger.ArrowMoreThan9))]
    public void A_level_starts_with_its_counters_at_zero(string counter)
    {
        using var f = Start(4);
        var field = typeof(GameManger).GetField(counter)!;
        field.SetValue(null, 3);
        f.GM.next();
        Assert.True(f.Host.RunUntil(() => !SceneManager.isLoading && LevelSelection.LevelNo == 5, 20));
        f.Host.Step();
        Assert.Equal(0, field.GetValue(null));
    }

    // Level → the level Next leads to, in the same stage.
    [Theory]
    [InlineData("Scene1", 19, 20)]
    [InlineData("Scene1", 20, 21)]
    [InlineData("Scene2", 20, 21)]
    [InlineData("Scene3", 20, 21)]
    public void Next_leads_to_the_following_level_up_to_the_last_one(string stage, int level, int expected)
    {
        using var f = Start(level, stage);
        f.GM.next();
        Assert.True(f.Host.RunUntil(() => !SceneManager.isLoading, 20));
        Assert.Equal((stage, expected), (SceneManager.GetActiveScene().name, LevelSelection.LevelNo));
        Assert.Equal("LEVEL NO : " + expected, Quiver.Tests.Support.TestHost.TextOf("LevelnoText"));
    }
}
