using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>Mouse aim: the pointer's place turns the view, within limits and at the saved sensitivity.</summary>
public class AimTests
{
    [Fact]
    public void A_window_that_never_saw_the_pointer_looks_straight_down_the_range()
    {
        using var range = new RangeFixture(3);
        TestHost.PointerAt(new Vector2(0, 0)); // where a headless pointer sits before it ever moves
        range.Host.Step(30);
        Assert.True(Vector3.Dot(range.Rig.camera.transform.forward, -Vector3.UnitZ) > 0.9999f);
    }

    [Theory]
    [InlineData(1280f, 360f, -32f, 0f)]   // far right: the yaw limit
    [InlineData(0f, 360f, 32f, 0f)]       // far left
    [InlineData(640f, 720f, 0f, 14f)]     // top: the upward limit
    [InlineData(640f, 0f, 0f, -12f)]      // bottom: the downward limit
    [InlineData(740f, 400f, -5f, 2f)]     // 100 px right, 40 px up at 0.05°/px
    public void The_view_follows_the_pointer_within_limits(float x, float y, float yaw, float pitch)
    {
        using var range = new RangeFixture(3);
        TestHost.PointerAt(new Vector2(640, 361));
        range.Host.Step();
        TestHost.PointerAt(new Vector2(x, y));
        range.Host.Step(90);
        Assert.Equal(yaw, range.Rig.look.yaw, 2);
        Assert.Equal(pitch, range.Rig.look.pitch, 2);
    }

    [Fact]
    public void The_saved_sensitivity_scales_the_turn_and_the_pointer_for_a_point_aims_at_it()
    {
        using var range = new RangeFixture(3, before: () => PlayerPrefs.SetInt(PlayerLook.SensitivityKey, 200));
        TestHost.PointerAt(new Vector2(690, 360));
        range.Host.Step(90);
        Assert.Equal(-5f, range.Rig.look.yaw, 2); // 50 px at twice the usual turn

        var point = new Vector3(-3f, 2.2f, -30f);
        range.AimAt(point, 90);
        var dir = Vector3.Normalize(point - range.Eye);
        Assert.True(Vector3.Dot(range.Rig.camera.transform.forward, dir) > 0.99999f);
    }

    [Fact]
    public void The_view_is_steady_until_the_bow_is_drawn_then_sways_only_the_bow()
    {
        using var range = new RangeFixture(3);
        range.AimAt(RangeFixture.FaceCentre);
        var view = range.Rig.camera.transform.rotation;
        var bowAtRest = range.Rig.bow.transform.localPosition;
        range.Host.Step(30);
        Assert.Equal(bowAtRest, range.Rig.bow.transform.localPosition);
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(90);
        var a = range.Rig.bow.transform.localPosition;
        range.Host.Step(20);
        Assert.NotEqual(a, range.Rig.bow.transform.localPosition);       // a drawn bow is never quite still
        Assert.True(Quaternion.Dot(view, range.Rig.camera.transform.rotation) > 0.999999f); // the aim is
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step();
    }
}
