/*
 * Flies real arrows through a simulated range and checks where they end and what the game records.
 * Most tests aim through a RangeFixture, hold and release the draw, then wait for the strike or
 * step through the flight; the thin-surface test launches a copy of the arrow template itself, to
 * set its own speed. Results are read from the arrow and from static game state such as
 * GameManger's counters, which are compared with exact totals, so each test builds and disposes
 * its own fixture.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using Quiver.Art;

namespace Quiver.Tests.Framework;

/// <summary>Flight, sticking and the report of what an arrow strikes.</summary>
public class ArrowStrikeTests
{
    /// <summary>
    /// Names the cases because attribute arguments must be compile-time constants, which a Vector3
    /// is not; PointFor turns each one into a position.
    /// </summary>
    public enum Aim { Ring7, Zone, Stand, Ground }

    /// <summary>
    /// Ring7 lies 0.35 of the radius right of centre: with ten equal bands that is the fourth from
    /// the middle, counting 10, 9, 8, 7. Any unlisted value falls through to the ground point.
    /// </summary>
    private static Vector3 PointFor(Aim aim) => aim switch
    {
        Aim.Ring7 => RangeFixture.FaceCentre + new Vector3(RangeFixture.FaceRadius * 0.35f, 0f, 0f),
        Aim.Zone => new Vector3(3f, 2.5f, -26.3f),
        Aim.Stand => new Vector3(0f, 0.45f, -25.1f),
        _ => new Vector3(1.5f, 0f, -12f),
    };

    [Theory]
    [InlineData(Aim.Ring7)]
    [InlineData(Aim.Zone)]
    [InlineData(Aim.Stand)]
    [InlineData(Aim.Ground)]
    public void A_strike_sticks_sets_the_strike_flag_and_reports_by_layer(Aim aim)
    {
        using var range = new RangeFixture(3);
        range.AimAt(PointFor(aim));
        range.HoldAndRelease(60);
        var arrow = range.WaitForStrike();

        // Rings is indexed by score, so Rings[7] is the ring worth 7 points.
        var expected = aim switch { Aim.Ring7 => range.Rings[7].gameObject, Aim.Zone => range.Zone, Aim.Stand => range.Stand, _ => range.Ground };
        Assert.Same(expected, arrow.struck);
        Assert.True(arrow.stuck);
        Assert.True(ArcheryBar.FocusTarget);
        Assert.True(Vector3.Distance(PointFor(aim), arrow.hitPoint) < 0.05f, $"struck at {arrow.hitPoint}");

        // Only a ring reports to its score, only a zone to its miss count.
        Assert.Equal(aim == Aim.Ring7 ? 7 : 0, GameManger.currentScore);
        Assert.Equal(aim == Aim.Ring7 ? 1 : 0, GameManger.Arrowhit);
        Assert.Equal(aim == Aim.Zone ? 1 : 0, GameManger.Arrowmiss);
        // Coins rise by the ring's score, not by one per hit.
        Assert.Equal(aim == Aim.Ring7 ? 7 : 0, currency.Instance.coins);
        // Destroyed and inactive pops are left out, so the count covers just those now showing.
        var pops = World.Current.Objects.Where(o => !o.IsDestroyed && o.name == "ScorePop" && o.activeSelf).ToList();
        Assert.Equal(aim is Aim.Ring7 or Aim.Zone ? 1 : 0, pops.Count);
        if (pops.Count == 1) Assert.Equal(aim == Aim.Ring7 ? "+7" : "MISSED", pops[0].GetComponentInChildren<Text>()!.text);
        // An arrow that disappears into a miss zone is no longer seen; all others stay where they struck.
        Assert.Equal(aim != Aim.Zone, arrow.model!.activeSelf);

        // The impact effect plays in every case; the arrow's strike sound goes by what was struck, except in a
        // miss zone, whose own sound is the strike.
        Assert.NotNull(arrow.impactEffect);
        Assert.True(arrow.impactEffect!.GetComponent<ParticleBurst>()!.aliveCount > 0);
        // A zone maps to null, which skips the clip check and makes the expected play count on the
        // arrow's own source 0.
        Surface? surface = aim switch { Aim.Ring7 => Surface.Straw, Aim.Stand => Surface.Wood, Aim.Ground => Surface.Earth, _ => null };
        if (surface is { } s) Assert.Contains(arrow.audioSource!.lastOneShot!, GameSounds.Impacts(s));
        Assert.Equal(surface == null ? 0 : 1, arrow.audioSource!.playCount);

        // The arrow stays for the level.
        range.Host.Run(5f);
        Assert.False(arrow.IsDestroyed);
        Assert.Equal(1, range.ArrowsInScene());
    }

    [Fact]
    public void A_stuck_arrow_rides_along_with_a_moving_target()
    {
        using var range = new RangeFixture(3);
        range.AimAt(PointFor(Aim.Ring7));
        range.HoldAndRelease(60);
        var arrow = range.WaitForStrike();
        var face = range.Rings[7].transform.parent!;
        // The offset is taken after the strike and before the face moves; the step afterwards
        // gives the arrow a frame in which to follow.
        var offset = arrow.transform.position - face.position;
        face.position += new Vector3(1.2f, 0f, 0f);
        range.Host.Step();
        Assert.True(Vector3.Distance(face.position + offset, arrow.transform.position) < 1e-3f);
    }

    public enum Thin { Ring, Zone, Ground }

    [Theory]
    [InlineData(Thin.Ring)]
    [InlineData(Thin.Zone)]
    [InlineData(Thin.Ground)]
    public void A_very_fast_arrow_in_long_frames_never_passes_through(Thin what)
    {
        using var range = new RangeFixture(3, extra: r =>
        {
            // A paper-thin zone standing in the open, to be sure nothing else catches the arrow first.
            var thin = new GameObject("ThinZone") { layer = ArrowProjectile.MissZoneLayer };
            thin.transform.position = new Vector3(-20f, 2f, -40f);
            // The zone is 2 mm thick, while one frame carries the arrow about 100 m, so checking
            // end positions alone would miss it.
            thin.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.002f);
            thin.AddComponent<ArrowMissed>();
        });
        var target = what switch
        {
            Thin.Ring => RangeFixture.FaceCentre + new Vector3(0f, RangeFixture.FaceRadius * 0.05f, 0f), // the 10 ring
            Thin.Zone => new Vector3(-20f, 2f, -40f),
            _ => new Vector3(-8f, 0f, -20f),
        };
        var from = new Vector3(0f, 1.5f, 0f);
        var copy = EngineObject.Instantiate(range.Weapon.arrowTemplate!, from, Quaternion.Identity);
        copy.SetActive(true);
        var arrow = copy.GetComponent<ArrowProjectile>()!;
        // The direction is solved for a speed of 300 and then scaled by 300; the two must match,
        // or the drop allowed for would be wrong.
        arrow.Launch(from, BowWeapon.BallisticDirection(target - from, 300f, arrow.gravity) * 300f);

        // Frames of a third of a second: about 100 m of flight each.
        Assert.True(range.Host.RunUntil(() => !arrow.flying, 20, 1f / 3f));
        var expected = what switch { Thin.Ring => range.Rings[10].gameObject, Thin.Zone => TestHost.Obj("ThinZone"), _ => range.Ground };
        Assert.Same(expected, arrow.struck);
        // The zone is about 45 m away, reached after some 0.15 s of a 0.33 s frame, so hitPoint
        // has to be the crossing point and not the frame's end.
        Assert.True(Vector3.Distance(target, arrow.hitPoint) < 0.02f, $"struck at {arrow.hitPoint}");
    }

    [Fact]
    public void In_flight_the_arrow_points_along_its_path_and_drops()
    {
        using var range = new RangeFixture(3);
        range.AimAt(new Vector3(0f, 3f, -80f));
        range.HoldAndRelease(60);
        var arrow = range.Weapon.lastArrow!;
        // Starts at the maximum so that the first comparison passes.
        float lastVy = float.MaxValue;
        int frames = 0;
        for (; frames < 20 && arrow.flying; frames++)
        {
            // A dot product of 0.9999 allows under one degree between the shaft and its path.
            var along = Vector3.Dot(arrow.transform.forward, Vector3.Normalize(arrow.velocity));
            Assert.True(along > 0.9999f, $"forward·velocity = {along}");
            Assert.True(arrow.velocity.Y < lastVy); // gravity
            lastVy = arrow.velocity.Y;
            range.Host.Step();
        }
        // An early strike would end the loop with few frames checked; this demands all 20.
        Assert.Equal(20, frames);
    }

    [Fact]
    public void An_arrow_that_leaves_the_range_ends_the_shot_like_a_ground_strike()
    {
        using var range = new RangeFixture(3);
        range.Ground.SetActive(false); // a range with no floor under the arrow
        range.AimAt(new Vector3(-8f, 0.4f, -25f));
        range.HoldAndRelease(60);
        var arrow = range.Weapon.lastArrow!;
        Assert.True(range.Host.RunUntil(() => !arrow.flying, 600));
        Assert.True(arrow.leftRange);
        Assert.True(ArcheryBar.FocusTarget);
        // FocusTarget is set although nothing was struck, so code that reacts to it must accept a
        // null struck.
        Assert.Null(arrow.struck);
        Assert.Equal(0, GameManger.currentScore + GameManger.Arrowhit + GameManger.Arrowmiss);
        range.Host.Run(3f);
        // Unlike a stuck arrow, which is still there after five seconds, one that left the range
        // is gone within three.
        Assert.True(arrow.IsDestroyed);
    }
}
