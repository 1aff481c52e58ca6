/*
 * Checks how finely round shapes are divided for their size on screen, and how repeated corners
 * are merged into an indexed mesh. SegmentsFor takes the count a shape asks for as a ceiling and
 * lowers it while the outline stays within half a pixel of the true circle. Weld fills an index
 * per corner and a list of where each distinct corner first appears.
 */
using System.Numerics;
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
        foreach (bool close in new[] { false, true })
        {
            int n = MeshCache.SegmentsFor(asked, radiusPixels, close);
            Assert.InRange(n, 6, asked);
            // The middle of a straight edge lies radius × cos(π / n) from the centre, so this is
            // the widest gap to the circle.
            double stray = radiusPixels * (1 - Math.Cos(Math.PI / n));
            // A shape at its own ceiling may stray further: 12 segments at radius 900 are about 31
            // pixels off.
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

    [Fact]
    public void Close_steps_give_spheres_within_two_segments_of_the_fewest_the_bound_allows()
    {
        for (float r = 1f; r < 100f; r += 0.7f)
        {
            int close = MeshCache.SegmentsFor(96, r, closeSteps: true), coarse = MeshCache.SegmentsFor(96, r);
            // Counts up in twos from the floor of 8. At radius 50, 22 segments stray 0.51 pixels
            // and 24 stray 0.43, so the close count may be 24 to 26.
            int fewest = 8;
            while (r * (1 - Math.Cos(Math.PI / fewest)) >= 0.5) fewest += 2;
            Assert.InRange(close, fewest, fewest + 2);
            Assert.True(close <= coarse, $"radius {r}: {close} close against {coarse} coarse");
        }
    }

    [Fact]
    public void Welding_keeps_each_corner_once_and_every_triangle_its_corners_in_order()
    {
        // two triangles of a flat quad sharing an edge, a third whose corner differs only by the sign of zero
        var v = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0),
            new Vector3(-0f, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        var n = Enumerable.Repeat(Vector3.UnitZ, v.Length).ToArray();
        var t = v.Select(p => new Vector2(p.X, p.Y)).ToArray();
        var indices = new ushort[v.Length];
        var firsts = new List<int>();
        Assert.True(MeshCache.Weld(v, n, t, indices, firsts));
        // Corners 3 and 4 reuse entries 0 and 2, while corner 6, with its negative zero, gets the
        // new entry 4.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 1, 3 }, indices);
        Assert.Equal(new[] { 0, 1, 2, 5, 6 }, firsts);
        for (int i = 0; i < v.Length; i++)
        {
            // Vector3 equality treats 0 and -0 as equal, so only the bits show whether corner 6
            // was wrongly merged with corner 0.
            Assert.Equal(BitConverter.SingleToInt32Bits(v[i].X), BitConverter.SingleToInt32Bits(v[firsts[indices[i]]].X));
            Assert.Equal(v[i], v[firsts[indices[i]]]);
        }
    }
}
