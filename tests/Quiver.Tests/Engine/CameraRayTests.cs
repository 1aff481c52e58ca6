/*
 * Checks the camera's two conversions, from screen point to ray and from world point to screen, by
 * known angles and by a round trip. Screen y grows upwards, and an unrotated camera looks along
 * negative Z. Both tests begin with MakeCamera, which resets the static World and sets the static
 * Screen size they depend on.
 */
using System.Numerics;
using Quiver.Engine;

namespace Quiver.Tests.Engine;

public class CameraRayTests
{
    private static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov = 60f)
    {
        World.Reset();
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("Cam");
        go.transform.position = pos;
        go.transform.rotation = MathUtil.FromEuler(euler);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Centre_looks_forward_and_top_edge_is_half_the_field_of_view_up()
    {
        var cam = MakeCamera(new Vector3(0, 1.6f, 0), Vector3.Zero);
        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(new Vector3(0, 1.6f, 0), centre.origin);
        Assert.True(Vector3.Distance(centre.direction, -Vector3.UnitZ) < 1e-5f);
        var top = cam.ScreenPointToRay(new Vector2(640, 720)).direction;
        Assert.Equal(30f, MathF.Atan2(top.Y, -top.Z) * MathUtil.Rad2Deg, 2);
        var right = cam.ScreenPointToRay(new Vector2(1280, 360)).direction;
        // The field of view is vertical, so the width enters through the tangent: 0.577 times 16/9
        // is 1.026, an angle of about 45.7 degrees.
        float expected = MathF.Atan(MathF.Tan(30f * MathUtil.Deg2Rad) * 1280f / 720f) * MathUtil.Rad2Deg;
        Assert.Equal(expected, MathF.Atan2(right.X, -right.Z) * MathUtil.Rad2Deg, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 100f)]
    [InlineData(-10f, 35f, 1200f, 80f)]
    [InlineData(20f, -120f, 640f, 700f)]
    [InlineData(5f, 90f, 1.5f, 719f)]
    public void Projection_takes_a_point_on_a_ray_back_to_its_pixel(float pitch, float yaw, float px, float py)
    {
        var cam = MakeCamera(new Vector3(2, 3, -4), new Vector3(pitch, yaw, 0), 55f);
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // The distance of 12 does not matter, since points along one ray share a pixel.
        var p = cam.WorldToScreenPoint(ray.GetPoint(12f));
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
        Assert.True(p.Z > 0f);
        Assert.True(cam.WorldToScreenPoint(cam.transform.position - cam.transform.forward).Z < 0f); // behind
    }
}
