/*
 * Drives an ActionCam through a TestHost one frame at a time and checks the camera's two routes.
 * With arrows left, the camera waits until ArcheryBar.FocusTarget is set and then glides to the
 * close-up point; with none left, it chases through the waypoints under a slowed clock. The arrow
 * count, the fire permission and the clock are statics, so a test creates its host first, then
 * sets the count, and only then calls Rig, which activates the camera controller.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

public class ActionCamTests
{
    private static readonly Vector3 CloseUp = new(0, 2f, -18f);

    /// <summary>An arrow camera at the shooting line, the close-up point near the target and optional waypoints.</summary>
    private static ActionCam Rig(params Vector3[] waypoints)
    {
        // No field of the ActionCam receives this object, so the controller has to find it in the
        // scene. It is therefore created and positioned before the holder is switched on.
        var point = new GameObject("CloseUp") { tag = "TargetCamera" };
        point.transform.position = CloseUp;
        var camObj = new GameObject("ArrowCamera");
        camObj.transform.position = new Vector3(0, 1.6f, 0);
        camObj.AddComponent<Camera>();
        // Blur starts off, so a test that finds it on knows the controller did it.
        camObj.AddComponent<MotionBlur>().enabled = false;
        var holder = new GameObject("ActionCam");
        // The holder stays inactive while cam and Points are bound, so the controller's start-up
        // code runs with both in place.
        holder.SetActive(false);
        var ac = holder.AddComponent<ActionCam>();
        ac.cam = camObj;
        // With no waypoints this gives an empty array, not null.
        ac.Points = waypoints.Select((p, i) =>
        {
            var w = new GameObject("Waypoint" + i);
            w.transform.position = p;
            return w;
        }).ToArray();
        holder.SetActive(true);
        return ac;
    }

    private static float Distance(ActionCam ac) => Vector3.Distance(ac.cam.transform.position, CloseUp);

    [Fact]
    public void Normal_shot_waits_for_the_strike_glides_to_the_close_up_and_switches_off()
    {
        using var host = new TestHost();
        WeaponShared.ArrowCount = 3;
        ArcheryBar.canFire = false;
        var ac = Rig();
        var camera = ac.cam.GetComponent<Camera>()!;
        // No frame has run yet, so the blur and the field of view of 40 come from activation
        // alone.
        Assert.True(ac._motionBlur.enabled);
        Assert.Equal(40f, camera.fieldOfView);

        var fovs = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); fovs.Add(camera.fieldOfView); }
        // The view widens by 4 a frame from 40, reaches 60 on the fifth frame and is held there on
        // the sixth.
        Assert.Equal(new[] { 44f, 48f, 52f, 56f, 60f, 60f }, fovs);
        Assert.Equal(new Vector3(0, 1.6f, 0), ac.cam.transform.position); // arrow still flying: nothing moves

        ArcheryBar.FocusTarget = true;
        float before = Distance(ac);
        host.Step();
        Assert.True(Distance(ac) < before);
        Assert.False(ac._motionBlur.enabled);
        Assert.Equal(1f, ac.factor);

        // The glide ends by itself: the controller disables itself, switches the camera object
        // off, gives back the fire permission and clears FocusTarget, which leaves the statics
        // ready for another shot.
        Assert.True(host.RunUntil(() => !ac.enabled, 2000));
        Assert.True(Distance(ac) < 0.2f);
        Assert.False(ac.cam.activeSelf);
        Assert.True(ArcheryBar.canFire);
        Assert.False(ArcheryBar.FocusTarget);
    }

    [Fact]
    public void Final_arrow_visits_the_waypoints_in_order_and_stays_on_the_last()
    {
        using var host = new TestHost();
        WeaponShared.ArrowCount = 0;
        var ac = Rig(new Vector3(0, 2, -3), new Vector3(0, 2, -6), new Vector3(0, 2, -9));
        // Only changes of index are recorded, so a skipped waypoint or a step back would show up
        // in the list.
        var seen = new List<int> { ac.index };
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            if (ac.index != seen[^1]) seen.Add(ac.index);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.True(Vector3.Distance(ac.cam.transform.position, new Vector3(0, 2, -9)) < 0.2f);
        // FocusTarget is not set in this test, so the controller has no strike to react to and
        // remains enabled at the last waypoint.
        Assert.True(ac.enabled);
    }

    [Fact]
    public void Chase_halves_the_physics_step_on_its_first_frame_then_compounds_by_seven_tenths_down_to_the_floor()
    {
        using var host = new TestHost();
        WeaponShared.ArrowCount = 0;
        // The second waypoint is far away, which keeps the chase running during the frames checked
        // below.
        var ac = Rig(new Vector3(0, 2, -3), new Vector3(0, 2, -40));
        host.Step();
        // Half of the normal 0.02 is 0.01. The factor is already 0.7 by the end of this frame and
        // applies from the next one.
        Assert.Equal(0.01f, Time.fixedDeltaTime, 6);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(new Vector3(0, 2, -3), ac.cam.transform.position); // t = 2.5, clamped: there at once
        Assert.Equal(0.7f, ac.factor);

        // 0.007, 0.0049, then the engine's floor (1/240 s), where the approach keeps a rate of at least 1
        float step = Time.fixedDeltaTime;
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            // The third product, 0.0049 x 0.7 = 0.00343, is below 1/240 = 0.00417, so the last two
            // of the four passes check the floor.
            step = Math.Max(step * 0.7f, Time.MinFixedDeltaTime);
            Assert.Equal(step, Time.fixedDeltaTime, 6);
            Assert.Equal(0.7f, Time.timeScale);
        }
    }

    [Fact]
    public void Chase_ends_with_the_decision_once_the_camera_reaches_the_close_up()
    {
        // Level 5 reads index 4. A required score of 10 lets the single ring hit below win the
        // level.
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 10);
        f.GM.Panel("GamePanel");
        WeaponShared.ArrowCount = 0;
        ArcheryBar.canFire = false;
        var ac = Rig(new Vector3(0, 2, -5));
        f.Host.Step(3);
        Assert.Equal(0.7f, Time.timeScale);

        StageFixture.Ring(10).ApplyDamage(); // the final arrow strikes: clock back to normal at once
        ArcheryBar.FocusTarget = true;
        Assert.Equal(1f, Time.timeScale);
        f.Host.Step();
        Assert.Equal(0.7f, Time.timeScale); // the sequence applies its factor once more
        f.Host.Step();
        Assert.Equal(1f, Time.timeScale);

        Assert.True(f.Host.RunUntil(() => !ac.enabled, 3000));
        Assert.True(ArcheryBar.canFire);
        Assert.Same(StageFixture.CompleteSnd, f.GM.Audio.lastOneShot);
        // The controller switching off triggers the decision and its sound; the panel follows two
        // seconds later, hence 2.05.
        f.Host.Run(2.05f);
        Assert.True(StageFixture.Active("LevelCompletePanel"));
    }
}
