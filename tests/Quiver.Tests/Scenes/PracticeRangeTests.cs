/*
 * Checks the practice range's tally in two ways. The first test lets the autoplay bot shoot,
 * recomputes hits and points from the arrows themselves and compares them with the tally and its
 * on-screen text. The second feeds landings to the tally by hand, which needs a Refresh before the
 * text is read.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Scenes;

/// <summary>The practice range's counter: every arrow loosed is a shot, and each is scored where it lands.</summary>
public class PracticeRangeTests
{
    [Fact]
    public void Each_arrow_is_counted_and_scored_by_the_ring_and_distance_it_struck()
    {
        using var host = TestHost.StartIn("BowRange", new GameOptions { Seed = 3, Autoplay = true, AutoplayAimError = 0.05f });
        var tally = TestHost.FindComponent<PracticeTally>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        var arrows = new List<ArrowProjectile>();
        weapon.onReleased += arrows.Add;

        Assert.Equal("Shots 0   Hits 0   Points 0", TestHost.TextOf("Counts"));
        // TrueForAll holds on an empty list, so the count is tested as well; an arrow still in
        // flight has not been scored yet.
        Assert.True(host.RunUntil(() => arrows.Count >= 3 && arrows.TrueForAll(a => !a.flying), 6000), $"only {arrows.Count} arrows landed");
        host.Step(2);

        // what the arrows really struck, scored as the faces say
        int hits = 0, points = 0;
        // An arrow that stuck in something other than a ring adds to neither sum, yet still counts
        // as a shot.
        foreach (var a in arrows)
            if (a.stuck && a.struck != null && tally.rings.TryGetValue(a.struck, out var ring)) { hits++; points += ring.points; }
        Assert.Equal(arrows.Count, tally.Shots);
        Assert.True(hits >= 1, "the bot's well-aimed arrows struck no ring");
        Assert.Equal(hits, tally.Hits);
        Assert.Equal(points, tally.Points);
        Assert.Equal($"Shots {arrows.Count}   Hits {hits}   Points {points}", TestHost.TextOf("Counts"));
        var last = arrows[^1];
        // A last arrow outside the rings is expected as zero points at zero distance, which is why
        // 0 is among the distances allowed below.
        var expected = last.struck != null && tally.rings.TryGetValue(last.struck, out var l) ? l : (0, 0f);
        Assert.Equal(expected, tally.LastShot);
        Assert.Contains(expected.Item2, new[] { 0f, 10f, 20f, 30f });
    }

    [Fact]
    public void A_miss_is_a_shot_without_points_and_keeps_the_best()
    {
        using var host = TestHost.StartIn("BowRange");
        var tally = TestHost.FindComponent<PracticeTally>()!;
        var nine = tally.rings.First(r => r.Value.points == 9 && r.Value.distance == 30f).Key;
        tally.Landed(nine);
        tally.Landed(null);
        tally.Refresh();
        // The miss adds nothing: one hit, nine points, and a best that stays at 9.
        Assert.Equal((1, 9, 9), (tally.Hits, tally.Points, tally.Best));
        Assert.Equal("Last: miss   Best: 9", TestHost.TextOf("Last"));
        tally.Landed(nine);
        tally.Refresh();
        Assert.Equal("Last: 9 at 30 m   Best: 9", TestHost.TextOf("Last"));
    }
}
