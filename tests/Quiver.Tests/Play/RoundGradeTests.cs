using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

/// <summary>The result card's stars grade the round by its share of the best possible score, and each level keeps its best.</summary>
public class RoundGradeTests
{
    [Theory]
    [InlineData(50, 5, 3)] // every arrow in the ten
    [InlineData(40, 5, 3)] // 80 %
    [InlineData(39, 5, 2)]
    [InlineData(25, 5, 2)] // 50 %
    [InlineData(24, 5, 1)]
    [InlineData(0, 5, 1)]  // a won bonus level with nothing scored still has its one star
    public void Stars_follow_the_share_of_the_best_possible_score(int score, int arrows, int stars) =>
        Assert.Equal(stars, RoundGrade.Grade(score, arrows));

    [Fact]
    public void The_card_shows_the_grade_and_the_best_grade_of_the_level_is_kept_and_never_lowered()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 7, Seed = 1 });
        var gm = GameManger.Instance;
        var card = gm.LevelCompletePanel.GetComponentInChildren<RoundGrade>(true)!;
        int arrows = gm.ArrowAvailable[6];

        GameManger.currentScore = 10 * arrows; // every arrow in the ten
        gm.Panel("LevelCompletePanel");
        host.Step();
        Assert.Equal(3, RoundGrade.Best("Scene1", 7));
        Assert.Equal(new[] { true, true, true }, card.stars.Select(s => s.sprite == card.earned));

        gm.Panel("GamePanel");
        GameManger.currentScore = 0;
        gm.Panel("LevelCompletePanel");
        host.Step();
        Assert.Equal(new[] { true, false, false }, card.stars.Select(s => s.sprite == card.earned));
        Assert.Equal(3, RoundGrade.Best("Scene1", 7)); // a poorer replay keeps the best
        Assert.Equal(0, RoundGrade.Best("Scene1", 8));
    }
}
