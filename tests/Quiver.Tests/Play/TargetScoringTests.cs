/*
 * Checks what a ring hit or a miss does to score, coins, counters, sounds and pop-up texts. Each
 * test starts a stage through StageFixture and calls ApplyDamage directly on a ring or the miss
 * zone, so no arrow has to fly. Results are then read from the static fields of GameManger, the
 * wallet and the named scene objects. Effects that come later are reached by moving the host's
 * clock with Run or Step.
 */
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using static Quiver.Tests.Play.StageFixture;

namespace Quiver.Tests.Play;

public class TargetScoringTests
{
    [Fact]
    public void Top_ring_hit_scores_pays_applauds_and_announces_the_bonus_later()
    {
        // A required score of 40 keeps the ten points short of it, so the bonus announcement
        // remains due.
        using var f = StageFixture.Start(2, configure: f => f.RequiredScore[1] = 40);
        f.GM.Panel("GamePanel");
        int arrows = WeaponShared.ArrowCount;
        Ring(10).ApplyDamage();
        Assert.Equal((10, 10, 1, 1), (GameManger.currentScore, currency.Instance.coins, GameManger.Arrowhit, GameManger.ArrowMoreThan9));
        Assert.Equal("+10", PopText(Assert.Single(Pops())));
        Assert.Same(Clap, TestHost.Get<AudioSource>("Applause").lastOneShot);
        Assert.True(TestHost.Get<AudioSource>("Ring10").isPlaying);

        // The two runs bracket the delay: nothing new at 1.25 seconds, the second pop-up by 1.35.
        // The first pop-up is still alive then, so both are listed.
        f.Host.Run(1.25f);
        Assert.Single(Pops());
        f.Host.Run(0.1f);
        Assert.Equal(new[] { "+10", "1ADDED" }, Pops().Select(PopText).ToArray());
        Assert.Equal(arrows, WeaponShared.ArrowCount); // announced, not granted
    }

    [Fact]
    public void Bonus_pop_up_is_skipped_once_the_required_score_is_reached()
    {
        using var f = StageFixture.Start(2, configure: f => f.RequiredScore[1] = 15);
        Ring(10).ApplyDamage();
        Ring(7).ApplyDamage(); // 17 before the announcement is due
        // 1.4 seconds is past the point where the announcement appears in the test above, so its
        // absence here comes from 17 having passed 15.
        f.Host.Run(1.4f);
        Assert.Equal(new[] { "+10", "+7" }, Pops().Select(PopText).ToArray());
    }

    [Fact]
    public void Lower_ring_hit_has_no_applause_and_no_top_ring_count()
    {
        using var f = StageFixture.Start(2);
        Ring(8).ApplyDamage();
        f.Host.Run(1.5f);
        Assert.Equal((8, 0), (GameManger.currentScore, GameManger.ArrowMoreThan9));
        Assert.Null(TestHost.Get<AudioSource>("Applause").lastOneShot);
        Assert.Equal("+8", PopText(Assert.Single(Pops())));
    }

    [Fact]
    public void Each_pop_up_copy_keeps_the_text_set_just_before_it_was_made()
    {
        using var f = StageFixture.Start(2);
        // Three hits in a row without a step between them: if the pop-ups shared one text object,
        // all three would read "+8".
        Ring(7).ApplyDamage();
        Zone.ApplyDamage();
        Ring(8).ApplyDamage();
        Assert.Equal(new[] { "+7", "MISSED", "+8" }, Pops().Select(PopText).ToArray());
        Assert.Equal(Color.red, Pops()[1].transform.GetChild(0).gameObject.GetComponent<Text>()!.color);
    }

    [Fact]
    public void Miss_zone_counts_a_miss_without_points_or_coins_and_ends_slow_motion()
    {
        using var f = StageFixture.Start(2);
        // A lowered clock stands for slow motion, so the later check for 1 proves that the miss
        // itself restored it.
        Time.timeScale = 0.35f;
        Zone.ApplyDamage();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((1, 0, 0, 0), (GameManger.Arrowmiss, GameManger.currentScore, GameManger.Arrowhit, currency.Instance.coins));
        var pitch = TestHost.Get<AudioSource>("MissZone").pitch;
        // Only a range is checked, because the pitch is not pinned to one value.
        Assert.InRange(pitch, 0.75f, 1f);
        Assert.True(TestHost.Get<AudioSource>("MissZone").isPlaying);
    }

    [Fact]
    public void Seven_point_hit_on_a_first_run_stores_seven_at_once()
    {
        using var f = StageFixture.Start(2);
        Ring(7).ApplyDamage();
        // The stored value and the wallet object are read separately, with no step after the hit,
        // so a balance kept only in memory or saved on a later frame would fail.
        Assert.Equal(7, PlayerPrefs.GetInt("coins"));
        Assert.Equal(7, TestHost.Get<currency>("Wallet").coins);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Pop_up_lives_four_seconds_of_game_time_rising_a_fixed_step_per_frame(float timeScale)
    {
        using var f = StageFixture.Start(2);
        Ring(7).ApplyDamage();
        Time.timeScale = timeScale; // the hit put the clock to normal; a slow chase may lower it again
        var pop = Assert.Single(Pops());
        pop.transform.localScale = new System.Numerics.Vector3(1f, 1.5f, 1f);
        float y0 = pop.transform.localPosition.Y;
        f.Host.Step(10);
        // Ten frames must add 30 units at both time scales, which ties the rise to frames and not
        // to game time.
        Assert.Equal(y0 + 10 * 3f, pop.transform.localPosition.Y, 3);

        // Dividing by the time scale turns game seconds into host seconds, and the ten frames
        // already stepped are taken off. At 0.5 the pop-up must survive 7.8 host seconds (3.9 of
        // game time) and be gone 0.3 later, at 4.05.
        f.Host.Run(3.9f / timeScale - 10 * TestHost.Frame);
        Assert.False(pop.IsDestroyed);
        f.Host.Run(0.15f / timeScale);
        Assert.True(pop.IsDestroyed);
    }
}
