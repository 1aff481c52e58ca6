/*
 * Opens the result panels of a real Scene1 level and checks their texts, balance count, stars and
 * objective marks. Level prepares a round by setting the score and paying the same number of
 * coins, and the test then opens a panel through GameManger and steps frames. The score and coins
 * have to be in place before the panel opens, because the card is filled from them. Text reads a
 * label from one card by its object name.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

/// <summary>The result cards of a real stage: what they say about the round, the coins counting in, the stars popping in.</summary>
public class ResultCardTests
{
    /// <summary>
    /// The rows are chosen around the branches. A lost round with 0 points has its own line,
    /// whatever the shortfall. Otherwise the gap decides: 12 - 11 = 1 and 20 - 16 = 4 count as
    /// close, while 19 - 7 = 12 does not. A null requirement marks a bonus level.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 12, 3, "Perfect shooting!")]
    [InlineData(true, 15, 12, 2, "Great shooting!")]
    [InlineData(true, 12, 12, 1, "Level cleared!")]
    [InlineData(true, 0, null, 1, "Bonus level cleared!")]
    [InlineData(false, 0, 12, 1, "No points this time. Aim for the rings!")]
    [InlineData(false, 11, 12, 1, "So close! 1 point short.")]
    [InlineData(false, 16, 20, 1, "So close! 4 points short.")]
    [InlineData(false, 7, 19, 1, "12 more points needed. Try again!")]
    public void The_line_on_the_card_fits_the_round(bool won, int score, int? required, int stars, string line) =>
        Assert.Equal(line, ResultSummary.Copy(won, score, required, stars));

    private static TestHost Level(int level, int score)
    {
        var host = TestHost.StartIn("Scene1", new GameOptions { Level = level, Seed = 3 });
        host.Step(2);
        // the round as the rings would have left it: every point paid in as a coin
        GameManger.currentScore = score;
        // GameManger.currentScore and the balance are separate values, so setting the score alone
        // would leave the coins unpaid.
        currency.Instance.increaseCoins(score);
        return host;
    }

    /// <summary>
    /// The cards share child names such as Score and Earned, so the search starts at the given
    /// card. Inactive children are included, and a missing name throws.
    /// </summary>
    private static string Text(string card, string name) =>
        TestHost.Obj(card).GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == name).text;

    [Fact]
    public void A_won_card_shows_the_score_against_the_required_the_coins_earned_and_counts_them_into_the_balance()
    {
        using var host = Level(2, 30);
        // Level has already paid the 30 coins in, so they are taken off again to get the balance
        // from before the round.
        int before = currency.Instance.coins - 30;
        var gm = GameManger.Instance;
        gm.Panel("LevelCompletePanel");
        host.Step();
        Assert.Equal("30", Text("LevelCompletePanel", "Score"));
        // The array counts from zero, so index 1 belongs to level 2.
        Assert.Equal("/ " + gm.RequiredScore[1], Text("LevelCompletePanel", "Required"));
        Assert.Equal("+30", Text("LevelCompletePanel", "Earned"));
        // the controller's balance text holds the whole balance at once; its counting twin starts from before the level
        Assert.Equal(currency.Instance.coins.ToString(), gm.TotalCCText.text);
        var rolling = TestHost.Obj("LevelCompletePanel").GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "BalanceCounting");
        // The two balance texts take turns: while the counting one is active the controller's own
        // is disabled, so they never overlap.
        Assert.True(rolling.gameObject.activeInHierarchy && !gm.TotalCCText.enabled);
        Assert.Equal(before.ToString(), rolling.text);
        var seen = new List<int>();
        // The condition doubles as a sampler: each check notes the number on show, and the run
        // ends when the controller's text is enabled again.
        Assert.True(host.RunUntil(() =>
        {
            if (rolling.gameObject.activeInHierarchy) seen.Add(int.Parse(rolling.text));
            return gm.TotalCCText.enabled;
        }, 600));
        Assert.False(rolling.gameObject.activeInHierarchy);
        Assert.Equal(seen.OrderBy(v => v), seen); // up, never back
        // Thirty coins allow up to 31 different values. More than five is enough to tell a count
        // from a jump, without fixing its speed.
        Assert.True(seen.Distinct().Count() > 5, "the count jumped instead of counting");
    }

    [Fact]
    public void Earned_stars_pop_in_one_after_another()
    {
        using var host = Level(2, 30); // every arrow in the ten: three stars
        GameManger.Instance.Panel("LevelCompletePanel");
        var stars = TestHost.Obj("LevelCompletePanel").GetComponentsInChildren<Image>(true).Where(i => i.gameObject.name == "Star").ToArray();
        Assert.Equal(3, stars.Length);
        // Zero stands for not yet full, which is why the frames below are counted from 1.
        var firstFull = new int[3];
        for (int frame = 1; frame <= 200; frame++)
        {
            host.Step();
            // Only the first frame at 0.99 or more is kept, so later changes of scale cannot move
            // the result.
            for (int i = 0; i < 3; i++)
                if (firstFull[i] == 0 && stars[i].transform.localScale.X >= 0.99f) firstFull[i] = frame;
            if (frame == 1) Assert.All(stars, s => Assert.True(s.transform.localScale.X < 0.01f, "a star was there before it popped"));
        }
        Assert.All(firstFull, f => Assert.True(f > 0, "a star never came"));
        Assert.True(firstFull[0] < firstFull[1] && firstFull[1] < firstFull[2], string.Join(",", firstFull));
    }

    [Fact]
    public void A_lost_card_tells_how_far_the_round_fell_short()
    {
        using var host = Level(2, 0);
        var gm = GameManger.Instance;
        gm.Panel("GameOverPanel");
        host.Step();
        Assert.Equal("0", Text("GameOverPanel", "Score"));
        Assert.Equal("+0", Text("GameOverPanel", "Earned"));
        Assert.Equal("No points this time. Aim for the rings!", Text("GameOverPanel", "Subtitle"));
        Assert.Equal(currency.Instance.coins.ToString(), gm.TotalCOText.text);
        // With 0 coins earned there is no count, so the controller's own text is enabled after one
        // frame, unlike on the won card.
        Assert.True(gm.TotalCOText.enabled, "nothing to count: the balance shows at once");
    }

    [Fact]
    public void Before_any_shot_no_objective_reads_as_failed()
    {
        using var host = Level(2, 0);
        var gm = GameManger.Instance;
        gm.Panel("StartPanel");
        // the rule still decides each mark; an unreached one is the neutral ring, never the miss cross
        Assert.NotSame(Quiver.Art.GameSprites.Uncheck, gm.Uncheck);
        Assert.Same(gm.Uncheck, gm.requredSimg.sprite);
        // The rings goal is compared by the rule itself because its target may be 0 for this
        // level, and then it is already met before any shot.
        Assert.Same(GameManger.ArrowMoreThan9 >= gm.MoreTan9[1] ? gm.Check : gm.Uncheck, gm.MoreThan9Img.sprite);
        Assert.Same(gm.Uncheck, gm.ArrowMissedImg.sprite);
    }
}
