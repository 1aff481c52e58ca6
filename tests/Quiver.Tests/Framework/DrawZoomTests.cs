using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>Drawing narrows the view step by step so far faces look bigger; loosing the arrow gives the full view back.</summary>
public class DrawZoomTests
{
    [Fact]
    public void The_view_narrows_with_the_draw_and_eases_wide_again_after_the_release()
    {
        using var range = new RangeFixture(3);
        var cam = range.Rig.camera;
        var look = range.Rig.look;
        Assert.Equal(look.baseFieldOfView, cam.fieldOfView, 0.01f);
        TestHost.PressKey(KeyCode.Mouse0, true);
        range.Host.Step(20);
        float partway = cam.fieldOfView;
        range.Host.Step(70);
        float full = cam.fieldOfView;
        Assert.True(partway < look.baseFieldOfView && partway > full, $"no gradual zoom: {partway} then {full}");
        Assert.Equal(look.drawnFieldOfView, full, 0.01f);
        Assert.InRange(full, 40f, 50f);
        TestHost.PressKey(KeyCode.Mouse0, false);
        range.Host.Step(2);
        Assert.Equal(1, range.Weapon.releases);
        // The release lets the zoom go over a quarter second, not in one frame.
        Assert.True(cam.fieldOfView > full && cam.fieldOfView < look.baseFieldOfView - 1f, $"the view snapped back to {cam.fieldOfView}");
        range.Host.Step(20);
        Assert.Equal(look.baseFieldOfView, cam.fieldOfView, 0.01f);
    }
}
