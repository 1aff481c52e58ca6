/*
 * Checks the record against a real preferences store: empty, damaged, or carried over from an
 * earlier run. Store writes the JSON a host starts from, and the tests then read it back through
 * PlayStats, ShotTally and Achievements. Stages are counted from 0 in calls but from 1 in keys, so
 * stage 0 is stored under Scene1. The last test needs a running stage, because it follows the
 * toast from being earned to being shown.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quiver.Engine;
using Quiver.Record;
using Quiver.Tests.Support;

namespace Quiver.Tests.Record;

/// <summary>The record read from a fresh store and from a damaged one, and achievements kept across restarts.</summary>
public class RecordStoreTests
{
    /// <summary>
    /// Wraps each entry by its type: ("Stats.Scene1.Run", 3) becomes "Stats.Scene1.Run":{"int":3},
    /// and a string goes under "text" instead. Any other type fails at the cast.
    /// </summary>
    private static string Store(params (string key, object value)[] entries) =>
        "{\"version\":1,\"values\":{" + string.Join(",", entries.Select(e => JsonSerializer.Serialize(e.key) + ":" + (e.value is int i
            ? "{\"int\":" + i.ToString(CultureInfo.InvariantCulture) + "}"
            : "{\"text\":" + JsonSerializer.Serialize((string)e.value) + "}"))) + "}}";

    [Fact]
    public void A_fresh_store_reads_as_nothing_done_and_the_first_shot_counts_from_zero()
    {
        using var host = new TestHost();
        Assert.Equal(default(StageStats), PlayStats.Overall());
        Assert.Empty(PlayStats.Group(0));
        Assert.Equal(0, PlayStats.Best(0, 1));
        Assert.All(Achievements.All, a => Assert.Equal(0, a.Progress));

        // One nine in stage index 1: it counts as a hit, adds 9 to the ring sum and starts a run
        // of 1. Stage 0 must stay at zero, which shows that the stages are kept apart.
        PlayStats.NoteShot(1, 9, new Vector2(-0.2f, 0.1f));
        var s = PlayStats.ForStage(1);
        Assert.Equal((1, 1, 9L, 0, 1, 1), (s.Arrows, s.Hits, s.RingSum, s.Tens, s.Nines, s.BestRun));
        Assert.Equal(new Vector2(-0.2f, 0.1f), Assert.Single(PlayStats.Group(1)));
        Assert.Equal(0, PlayStats.ForStage(0).Arrows);
    }

    /// <summary>Counters damaged in every way the store can hold them: each reads as something that can be true.</summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData("lots")]
    public void A_damaged_counter_reads_safely_and_counting_on_from_it_never_wraps(object damaged)
    {
        // Damages all the counters of the stage at once, so the values must also agree with one
        // another after reading and not only be in range one by one.
        var keys = RecordKeys.StatNames.Select(n => ("Stats.Scene1." + n, damaged)).Append(("Best.Scene1.1", damaged)).ToArray();
        using var host = new TestHost(prefsJson: Store(keys));
        var s = PlayStats.ForStage(0);
        Assert.InRange(s.Arrows, 0, int.MaxValue);
        Assert.InRange(s.Hits, 0, s.Arrows);
        // This is an int sum: two counters both read as int.MaxValue would wrap to -2 and fail the
        // lower bound.
        Assert.InRange(s.Tens + s.Nines, 0, s.Hits);
        // A hit is worth 1 to 10 points, which bounds the sum by the hits. The 10L keeps the upper
        // bound itself from overflowing when the hits are near int.MaxValue.
        Assert.InRange(s.RingSum, s.Hits, 10L * s.Hits);
        Assert.InRange(s.Accuracy, 0f, 1f);
        Assert.InRange(s.AverageRing, 0f, 10f);
        Assert.InRange(s.BestRun, 0, s.Arrows);
        Assert.InRange(s.Won, 0, s.Rounds);
        Assert.True(PlayStats.Best(0, 1) >= 0);

        PlayStats.NoteShot(0, 10, Vector2.Zero);
        PlayStats.NoteRound(0, 1, 30, won: true);
        var after = PlayStats.ForStage(0);
        // A counter already at int.MaxValue may stay there but must not turn negative. One that
        // read as 0 must now be at least 1.
        Assert.True(after.Arrows >= Math.Max(1, s.Arrows), "arrows went back: " + after.Arrows);
        Assert.True(after.Tens >= 1 && after.Rounds >= 1 && after.Won >= 1);
        Assert.True(PlayStats.Best(0, 1) >= 30);
        Assert.True(PlayStats.Overall().Arrows >= after.Arrows); // the sum of three stages never wraps either
    }

    // A level's arrows are written together: the run of 9s and 10s carries on from the stored one.
    [Theory]
    [InlineData(3, new[] { 10, 10 }, 5, 5)]
    [InlineData(3, new[] { 10, 5, 10, 10, 9, 2, 10 }, 1, 4)]  // 3 stored + 1, then 3, then 1
    [InlineData(0, new[] { 9, 10, 4, 10, 10, 10 }, 3, 3)]
    [InlineData(6, new[] { 1 }, 0, 6)]
    public void A_tally_carries_the_run_on_from_the_stored_one(int storedRun, int[] rings, int run, int bestRun)
    {
        // The stored run and best run start equal. With 3 stored, the rings 10, 5, 10, 10, 9, 2,
        // 10 give runs of 4, 0, 1, 2, 3, 0, 1, so the run ends at 1 and the best at 4. With 6
        // stored, a single 1 ends the run but leaves the best at 6.
        using var host = new TestHost(prefsJson: Store(("Stats.Scene1.Run", storedRun), ("Stats.Scene1.BestRun", storedRun), ("Stats.Scene1.Arrows", 10)));
        var tally = new ShotTally(0);
        foreach (int r in rings) tally.Add(r, null);
        // The checks below read the store and not the tally, so the save has to come first.
        tally.Save();
        Assert.Equal(run, PlayStats.Read(0, Stat.Run));
        Assert.Equal(bestRun, PlayStats.Read(0, Stat.BestRun));
        Assert.Equal(10 + rings.Length, PlayStats.Read(0, Stat.Arrows));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("garbage", 0)]
    [InlineData("1,2;x,y;;3;,4;5,", 1)]                     // only "1,2" is a strike
    [InlineData("100,0;99999,0;-1000,-1000;0,1700", 2)]     // beyond the shown area is left out
    [InlineData("99999999999,1;1,99999999999", 0)]          // numbers that do not fit
    public void A_damaged_group_keeps_only_the_strikes_that_can_be_read(string stored, int strikes)
    {
        // Strikes are stored as "x,y" pairs separated by semicolons. A pair that is empty,
        // incomplete or not a number is dropped without losing its readable neighbours.
        using var host = new TestHost(prefsJson: Store(("Stats.Scene1.Group", stored)));
        var group = PlayStats.Group(0);
        Assert.Equal(strikes, group.Count);
        Assert.All(group, p => Assert.True(ShotGroup.Keeps(p)));
        // A new strike must still be added after damaged text, and must not bring the dropped
        // entries back into the count.
        PlayStats.NoteShot(0, 10, new Vector2(0.01f, 0f));
        Assert.Equal(strikes + 1, PlayStats.Group(0).Count);
    }

    [Fact]
    public void The_group_keeps_the_last_hundred_strikes_and_measures_their_centre_and_spread()
    {
        using var host = new TestHost();
        // Shots 0 to 29 land at x = -1 and the other hundred at 0.3, so any old strike left in the
        // group would show. Of the hundred kept, half are at y = 0.25 and half at 0.15: the centre
        // is at 0.2 and each strike lies 0.05 from it, which is the expected spread.
        for (int i = 0; i < 130; i++) PlayStats.NoteShot(2, 8, new Vector2(i < 30 ? -1f : 0.3f, i % 2 == 0 ? 0.25f : 0.15f));
        var group = PlayStats.Group(2);
        Assert.Equal(ShotGroup.Kept, group.Count);
        Assert.All(group, p => Assert.Equal(0.3f, p.X, 3)); // the thirty oldest, far left, are gone
        var (centre, spread) = ShotGroup.Measure(group);
        Assert.Equal(0.3f, centre.X, 3);
        Assert.Equal(0.2f, centre.Y, 3);
        Assert.Equal(0.05f, spread, 3);
        Assert.Equal("High and right", ShotGroup.Describe(centre));
        // Small offsets do not count: 0.09 below the middle is still centred, while the 0.2 above
        // it was called high.
        Assert.Equal("Centred", ShotGroup.Describe(new Vector2(0.05f, -0.09f)));
        Assert.Equal("Low", ShotGroup.Describe(new Vector2(0f, -0.4f)));
    }

    [Fact]
    public void An_achievement_is_earned_once_and_kept_across_restarts_even_when_the_counters_are_lost()
    {
        var earned = new List<string>();
        string saved;
        using (var host = new TestHost())
        {
            // The handler records each announcement, so the repeated Check and Earn calls below
            // would show up as extra entries in the list.
            Achievements.Earned += a => earned.Add(a.Id);
            PlayStats.NoteShot(0, 10, null);
            Achievements.Check();
            PlayStats.NoteShot(0, 10, null);
            Achievements.Check();
            Achievements.Earn("LastArrow");
            Achievements.Earn("LastArrow");
            Assert.Equal(new[] { "FirstTen", "LastArrow" }, earned);
            // Saved and read while the host still exists, since the text is all that carries the
            // state into the second run.
            Assert.True(PlayerPrefs.Save());
            saved = File.ReadAllText(host.PrefsPath);
        }

        // A new run on the same folder, its counters wiped: what was earned stays earned and is not earned again.
        using (var host = new TestHost(prefsJson: saved))
        {
            // The saved text still holds the counters, so they are deleted after the load. The
            // next ten then meets the condition for FirstTen afresh, and only the stored mark can
            // stop a second announcement.
            foreach (var name in RecordKeys.StatNames) PlayerPrefs.DeleteKey("Stats.Scene1." + name);
            earned.Clear();
            Achievements.Earned += a => earned.Add(a.Id);
            PlayStats.NoteShot(0, 10, null);
            Achievements.Check();
            Achievements.Earn("LastArrow");
            Assert.Empty(earned);
            Assert.True(Achievements.Find("FirstTen")!.Earned);
            Assert.Equal(1, Achievements.Find("FirstTen")!.Progress);
            Assert.Equal(1, PlayerPrefs.GetInt("Achievement.FirstTen"));
        }
    }

    [Fact]
    public void The_toast_waits_through_the_final_chase_and_then_names_the_achievement()
    {
        using var host = TestHost.StartIn("Scene1", new Quiver.Data.GameOptions { Level = 1, Seed = 5 });
        var gm = Quiver.Play.GameManger.Instance;
        host.Click("StartButton");
        host.Step(2);
        // The final arrow is in the air: earned now, named only once the result card is up.
        Quiver.Framework.WeaponShared.ArrowCount = 0;
        Achievements.Earn("FirstWin");
        // Runs longer than a toast lasts. Nothing showing and one still waiting together prove
        // that it was held back, not shown and already gone.
        host.Run(AchievementToast.Seconds + 1f);
        Assert.Null(AchievementToast.Showing);
        Assert.Equal(1, AchievementToast.Waiting);

        gm.Panel("LevelCompletePanel");
        host.Step();
        Assert.Equal("First win", AchievementToast.Showing);
        // Enough time for the toast to run out; the empty queue shows that it was named once and
        // not queued again.
        host.Run(AchievementToast.Seconds + 0.5f);
        Assert.Null(AchievementToast.Showing);
        Assert.Equal(0, AchievementToast.Waiting);
    }
}
