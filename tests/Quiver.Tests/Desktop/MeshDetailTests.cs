using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class MeshDetailTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(6.5f)]
    [InlineData(40f)]
    [InlineData(250f)]
    [InlineData(900f)]
    public void A_round_outline_strays_under_half_a_pixel_unless_the_shape_asked_for_fewer_segments(float radiusPixels)
    {
        foreach (int asked in new[] { 12, 32, 96 })
        {
            int n = MeshCache.SegmentsFor(asked, radiusPixels);
            Assert.InRange(n, 6, asked);
            double stray = radiusPixels * (1 - Math.Cos(Math.PI / n));
            if (n < asked) Assert.True(stray < 0.5, $"{n} segments stray {stray:F2} px at radius {radiusPixels}");
        }
    }

    [Fact]
    public void Detail_grows_with_size_on_screen_and_is_full_where_the_camera_is_inside()
    {
        int last = 0;
        foreach (float r in new[] { 0f, 3f, 10f, 30f, 100f, 300f, 1000f })
        {
            int n = MeshCache.SegmentsFor(96, r);
            Assert.True(n >= last);
            last = n;
        }
        Assert.Equal(8, MeshCache.SegmentsFor(96, 0f));
        Assert.Equal(96, MeshCache.SegmentsFor(96, float.PositiveInfinity));
        Assert.Equal(24, MeshCache.SegmentsFor(24, float.PositiveInfinity));
    }
}
