/*
 * Plays whole shots in a RangeFixture, from aim to strike, and compares a full draw of 60 frames
 * with a snap of 3.
 */
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Tests.Framework;

/// <summary>A shot as a player makes it: aim with the mouse at the centre, hold, let go.</summary>
public class ScriptedShotTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Aiming_at_the_centre_and_drawing_fully_hits_the_ten_ring(int bow)
    {
        // The bow choice has to be saved before the scene is built, because the rig reads its
        // preferences at set-up.
        using var range = new RangeFixture(3, before: () => Quiver.Engine.PlayerPrefs.SetInt("GUN", bow));
        range.AimAt(RangeFixture.FaceCentre);
        range.HoldAndRelease(60);
        var arrow = range.WaitForStrike();
        // Ring 10 reaches 0.61 * (11 - 10) / 10 = 0.061 m from the centre, so at 25 m the shot may
        // stray about 6 cm.
        Assert.Same(range.Rings[10].gameObject, arrow.struck);
        Assert.Equal(10, GameManger.currentScore);
        Assert.Equal(1, GameManger.ArrowMoreThan9);
        Assert.Equal(2, WeaponShared.ArrowCount);
    }

    [Fact]
    public void A_snap_shot_without_a_full_draw_drops_low()
    {
        using var range = new RangeFixture(3);
        range.AimAt(RangeFixture.FaceCentre);
        range.HoldAndRelease(3);
        var arrow = range.WaitForStrike();
        Assert.True(arrow.hitPoint.Y < RangeFixture.FaceCentre.Y - 0.3f, $"struck at {arrow.hitPoint}");
        Assert.True(GameManger.currentScore < 10);
    }
}
