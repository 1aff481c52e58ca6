/*
 * Checks the two steps that leave out the part of a shape sunk under the ground. HiddenBelow takes
 * the shape's matrix, the eye and the ground planes and gives a height in the shape's own units,
 * or negative infinity when nothing may be cut. SortByTop orders triangles by their highest
 * corner, so that Kept can turn such a height into a count of leading triangles to draw.
 */
using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Desktop;

public class GroundCutTests
{
    public enum Case { SunkHill, EyeBelowGround, GroundEndsBeforeTheEye, GroundEndsUnderTheHill, SeeThroughGround, TiltedGround, TiltedHill, HillTurnedAboutTheVertical }

    [Theory]
    [InlineData(Case.SunkHill, true)]
    [InlineData(Case.HillTurnedAboutTheVertical, true)]
    [InlineData(Case.EyeBelowGround, false)]
    [InlineData(Case.GroundEndsBeforeTheEye, false)]
    [InlineData(Case.GroundEndsUnderTheHill, false)]
    [InlineData(Case.SeeThroughGround, false)]
    [InlineData(Case.TiltedGround, false)]
    [InlineData(Case.TiltedHill, false)]
    public void A_sunk_sphere_leaves_out_only_what_an_opaque_ground_under_the_eye_and_past_it_hides(Case c, bool cut)
    {
        using var host = new TestHost();
        var ground = new GameObject("Ground");
        // With a plane one unit wide at scale 1, this ground spans z from -20 to -620, so the eye
        // at z = 0 has none under it.
        ground.transform.position = c == Case.GroundEndsBeforeTheEye ? new Vector3(0, 0, -320) : Vector3.Zero;
        // A depth of 300 ends the ground at z = -150, level with the hill's centre, so sight lines
        // to the hill can pass beyond its edge.
        ground.transform.localScale = c == Case.GroundEndsUnderTheHill ? new Vector3(600, 1, 300) : new Vector3(600, 1, 600);
        if (c == Case.TiltedGround) ground.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.02f);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.shape = PrimitiveType.Plane;
        plane.material = new Material(new Color(0.4f, 0.7f, 0.3f, c == Case.SeeThroughGround ? 0.9f : 1f), TexturePattern.Grass);

        // a hill 60 wide and 40 tall, its centre 10 below the ground, 150 away
        var hill = new GameObject("Hill");
        hill.transform.position = new Vector3(20, -10, -150);
        hill.transform.localScale = new Vector3(60, 40, 30);
        if (c == Case.TiltedHill) hill.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        // A turn about Y keeps the hill's own Y axis vertical, so a single local height still
        // marks a level cut. The tilt above breaks that.
        if (c == Case.HillTurnedAboutTheVertical) hill.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        var eye = new Vector3(0, c == Case.EyeBelowGround ? -0.5f : 1.6f, 0);
        var planes = new List<(MeshRenderer r, Vector3 at, Vector3 scale)> { (plane, ground.transform.position, ground.transform.lossyScale) };
        float below = GroundCut.HiddenBelow(hill.transform.localToWorldMatrix, eye, planes);
        // No corner lies below negative infinity, so this result keeps the whole shape.
        if (!cut) { Assert.True(float.IsNegativeInfinity(below), $"cut at {below}"); return; }
        // the ground is 10 above the centre: a quarter of the height, less a margin for depth precision
        Assert.InRange(below, 0.2f, 0.25f);
    }

    [Fact]
    public void Triangles_listed_from_the_top_down_keep_their_corners_and_leave_out_exactly_those_wholly_below()
    {
        // five triangles at made-up heights, two of them tied; corners in order must survive the sort, ties in their order
        var v = new[] { new Vector3(0, 0.1f, 0), new Vector3(0, -0.4f, 0), new Vector3(0, 0.45f, 0), new Vector3(0, -0.2f, 0), new Vector3(0, 0.3f, 0) };
        // The highest corners of these triangles are at -0.2, 0.1, 0.45, -0.2 and 0.3, in the
        // order listed.
        ushort[] idx = { 1, 3, 1, 0, 1, 3, 2, 0, 4, 3, 1, 3, 4, 4, 0 };
        var before = Enumerable.Range(0, 5).Select(t => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2])).ToList();
        var tops = new float[5];
        // Reorders idx in place, three entries at a time, and fills tops to match; the triples are
        // therefore copied out before and after.
        GroundCut.SortByTop(v, idx, tops);
        var after = Enumerable.Range(0, 5).Select(t => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2])).ToList();
        Assert.Equal(before.OrderBy(x => x), after.OrderBy(x => x));
        Assert.Equal(new[] { 0.45f, 0.3f, 0.1f, -0.2f, -0.2f }, tops);
        // Triangles 0 and 3 tie at -0.2, and the one listed first, (1, 3, 1), must stay first.
        Assert.Equal(((ushort)1, (ushort)3, (ushort)1), after[3]);
        // A triangle whose top is exactly at the height is kept: 0.3 keeps the tops 0.45 and 0.3,
        // while 0.31 keeps only 0.45.
        foreach (var (h, kept) in new[] { (-1f, 5), (-0.2f, 5), (-0.1f, 3), (0.3f, 2), (0.31f, 1), (0.5f, 0) })
        {
            Assert.Equal(kept, GroundCut.Kept(tops, h));
            for (int t = 0; t < 5; t++)
            {
                float top = new[] { after[t].Item1, after[t].Item2, after[t].Item3 }.Max(i => v[i].Y);
                Assert.Equal(t < kept, top >= h);
            }
        }
    }
}
