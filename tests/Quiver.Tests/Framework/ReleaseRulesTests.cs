/*
 * Checks when BowWeapon looses an arrow and what state a release leaves behind, driving the left
 * mouse button or the Fire message frame by frame in a RangeFixture. The rules meet in static
 * state: WeaponShared.ArrowCount and the ArcheryBar flags canFire and FocusTarget. The fixture's
 * constructor sets all three, so a test that wants other flag values must set them after building
 * the range. A release clears canFire, and the last test waits for the arrow camera to give it
 * back.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>When the bow looses an arrow, what a release changes, and the two ways the level asks for one.</summary>
public class ReleaseRulesTests
{
    [Theory]
    [InlineData(3, true, 1, 2)]   // a release lowers the count by one
    [InlineData(1, true, 1, 0)]   // the last arrow
    [InlineData(0, true, 0, 0)]   // nothing left: nothing is loosed
    [InlineData(-1, true, 0, -1)] // below zero stays as it is
    [InlineData(4, false, 0, 4)]  // the shot bar does not allow it
    public void Holding_and_letting_go_looses_an_arrow_only_when_allowed(int arrows, bool canFire, int expectedReleases, int expectedCount)
    {
        using var range = new RangeFixture(arrows);
        ArcheryBar.canFire = canFire;
        range.AimAt(RangeFixture.FaceCentre);
        range.HoldAndRelease(40);
        range.Host.Step(5);

        Assert.Equal(expectedReleases, range.Weapon.releases);
        Assert.Equal(expectedCount, Quiver.Framework.WeaponShared.ArrowCount);
        // ArrowsInScene counts active objects that carry an ArrowProjectile, so in the rows
        // expecting 0 an arrow shown on the bow must not count as one.
        Assert.Equal(expectedReleases, range.ArrowsInScene());
        Assert.False(range.Weapon.isDrawing);
        Assert.False(range.Weapon.drawAudio!.isPlaying);
    }

    [Fact]
    public void A_release_clears_both_shot_flags_and_the_strike_sets_the_strike_flag()
    {
        using var range = new RangeFixture(3);
        // The fixture leaves this flag false; raising it by hand is what lets the later check
        // prove that the release clears it.
        ArcheryBar.FocusTarget = true; // left over from the last shot's camera
        range.AimAt(RangeFixture.FaceCentre);
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(30);
        Assert.True(range.Weapon.isDrawing);
        Assert.True(range.Weapon.drawAudio!.isPlaying);
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step();

        Assert.False(ArcheryBar.canFire);
        Assert.False(ArcheryBar.FocusTarget);
        Assert.True(range.Weapon.lastArrow!.flying);
        range.WaitForStrike();
        Assert.True(ArcheryBar.FocusTarget);
        Assert.False(ArcheryBar.canFire);

        // While the shot is shown the player cannot draw again.
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(20);
        Assert.False(range.Weapon.isDrawing);
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step();
        Assert.Equal(1, range.Weapon.releases);
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 3, 0)]
    public void The_Fire_message_releases_under_the_same_rules(bool canFire, int expectedCount, int expectedReleases)
    {
        using var range = new RangeFixture(3);
        range.AimAt(RangeFixture.FaceCentre);
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(20);
        // The draw began with canFire true and the flag is set only now, so the false row shows
        // that it counts when the message arrives, not just when the draw starts.
        ArcheryBar.canFire = canFire;
        // DontRequireReceiver keeps the call quiet when nothing handles Fire, so the row where the
        // count goes from 3 to 2 is what proves that the message arrives.
        range.Rig.bow.SendMessage("Fire", SendMessageOptions.DontRequireReceiver);
        range.Weapon.CancelDraw(false);

        Assert.Equal(expectedCount, Quiver.Framework.WeaponShared.ArrowCount);
        Assert.Equal(expectedReleases, range.Weapon.releases);
        Assert.False(range.Weapon.isDrawing);
        Assert.False(range.Weapon.drawAudio!.isPlaying);
        Assert.Equal(0f, range.Weapon.drawAmount); // no easing back with the flag false
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step(3);
        Assert.Equal(expectedReleases, range.Weapon.releases); // letting go afterwards looses nothing more
    }

    [Fact]
    public void Cancelling_towards_neutral_eases_the_string_back()
    {
        using var range = new RangeFixture(3);
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(30);
        float drawn = range.Weapon.drawAmount;
        Assert.True(drawn > 0.5f);

        range.Weapon.CancelDraw(true);
        Assert.False(range.Weapon.isDrawing);
        Assert.False(range.Weapon.drawAudio!.isPlaying);
        ArcheryBar.canFire = false; // keep it from drawing again while held
        range.Host.Step();
        // One frame later the string must lie between the drawn amount and rest, at least 0.01
        // from either, which rules out a jump straight to zero.
        Assert.InRange(range.Weapon.drawAmount, 0.01f, drawn - 0.01f);
        range.Host.Step(30);
        Assert.Equal(0f, range.Weapon.drawAmount);
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step();
        Assert.Equal(0, range.Weapon.releases);
    }

    [Fact]
    public void Each_release_switches_the_arrow_camera_on_at_the_eye_and_it_hands_the_bow_back()
    {
        GameObject? camObject = null;
        ActionCam? actionCam = null;
        using var range = new RangeFixture(3, extra: r =>
        {
            // This runs at the end of the scene's Build, while the fixture's constructor is still
            // working, so the rig has to be reached through r: range is not assigned yet.
            var point = new GameObject("CloseUp") { tag = "TargetCamera" };
            point.transform.position = RangeFixture.FaceCentre + new Vector3(0.5f, 0.3f, 3f);
            camObject = new GameObject("ArrowCamera");
            camObject.AddComponent<Camera>().depth = 5;
            camObject.AddComponent<MotionBlur>();
            // The camera object and the ActionCam both start switched off, so finding them on
            // after the shot shows that the release did it.
            camObject.SetActive(false);
            actionCam = new GameObject("ActionCam").AddComponent<ActionCam>();
            actionCam.cam = camObject;
            actionCam.Points = new[] { point };
            actionCam.enabled = false;
            r.Rig.weapon.actionCam = actionCam;
        });
        range.AimAt(RangeFixture.FaceCentre + new Vector3(0.3f, 0.2f, 0f));
        range.HoldAndRelease(30);

        Assert.True(camObject!.activeInHierarchy);
        Assert.True(actionCam!.enabled);
        Assert.True(Vector3.Distance(range.Eye, camObject.transform.position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence Abs; a dot product above
        // 0.9999 allows about 1.6° between the two views.
        Assert.True(MathF.Abs(Quaternion.Dot(range.Rig.camera.transform.rotation, camObject.transform.rotation)) > 0.9999f);
        Assert.Same(camObject.GetComponent<Camera>(), Camera.main);

        // The strike sends the camera to the close-up; on arrival it gives the bow back for the next shot.
        Assert.True(range.Host.RunUntil(() => ArcheryBar.canFire, 1200));
        Assert.False(camObject.activeSelf);
        // The second shot shows that the cycle repeats: the bow fires again, and the camera
        // switched off on arrival comes back on.
        range.HoldAndRelease(30);
        Assert.Equal(2, range.Weapon.releases);
        Assert.True(camObject.activeSelf);
    }
}
