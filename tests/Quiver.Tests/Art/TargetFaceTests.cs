/*
 * Checks the target face's rings by firing line segments at them and seeing which ring answers.
 * Build makes a fresh world with one face and gathers its rings through the builder's callback;
 * ShootAt turns a radius and an angle on the face into a world-space cast. Rings are bands a tenth
 * of the radius wide, worth 10 at the centre and 1 at the rim. The boundary test asks each ring's
 * collider directly, because a physics cast reports a single hit and would hide an overlap.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Play;

namespace Quiver.Tests.Art;

public class TargetFaceTests
{
    private const float R = 0.61f;
    /// <summary>
    /// Differs from the rings' layer 0, so a mask of 1 &lt;&lt; 0 leaves the stand out.
    /// </summary>
    private const int StandLayer = 9;

    /// <summary>A face on a stand, turned and moved so that local and world space differ.</summary>
    private static (GameObject face, List<(GameObject ring, int points)> rings) Build(bool withStand = true)
    {
        // Clears earlier faces first, or their colliders could catch this test's shots.
        World.Reset();
        var parent = new GameObject("Holder");
        parent.transform.position = new Vector3(3f, 1.4f, -18f);
        parent.transform.rotation = MathUtil.FromEuler(new Vector3(-5f, 20f, 0f));
        var rings = new List<(GameObject, int)>();
        var face = TargetFace.Build(parent.transform, R, (g, p) => rings.Add((g, p)), withStand, StandLayer);
        return (face, rings);
    }

    /// <summary>Shoots from 10 m in front of the face at a point at radius r along a direction in its plane.</summary>
    private static bool ShootAt(GameObject face, float r, float angleDeg, int mask, out RaycastHit hit)
    {
        var t = face.transform;
        float a = angleDeg * MathUtil.Deg2Rad;
        var local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        var target = t.TransformPoint(local);
        var from = t.TransformPoint(local + new Vector3(0.3f, -0.2f, 10f)); // slightly oblique
        var dir = Vector3.Normalize(target - from);
        // Runs 2 units past the aimed point, so the face is crossed well inside the segment and
        // not at its very end.
        return Physics.SegmentCast(from, target + dir * 2f, mask, out hit);
    }

    [Fact]
    public void Ten_rings_from_one_to_ten_each_with_a_collider_on_layer_zero()
    {
        var (_, rings) = Build();
        // Comparing the sorted points with 1 to 10 catches a missing ring and a doubled one alike.
        Assert.Equal(Enumerable.Range(1, 10), rings.Select(r => r.points).OrderBy(p => p));
        foreach (var (ring, points) in rings)
        {
            Assert.Equal(0, ring.layer);
            Assert.Equal(points, ring.GetComponent<TargetRing>()!.points);
            var col = ring.GetComponent<DiscCollider>()!;
            Assert.Equal(TargetFace.InnerRadius(R, points), col.innerRadius, 6);
            Assert.Equal(TargetFace.OuterRadius(R, points), col.outerRadius, 6);
            Assert.Equal(TargetFace.RingColor(points), ring.GetComponentInChildren<MeshRenderer>()!.material.color);
        }
        Assert.Equal(Color.Hex("#FFD42E"), TargetFace.RingColor(10));
        Assert.Equal(TargetFace.RingColor(1), TargetFace.RingColors[0]);
    }

    /// <summary>
    /// The expected score is 10 less the whole tenths in the fraction: 0.250 holds two, giving 8.
    /// The pair 0.099 and 0.101 lies 0.61 mm either side of the first boundary.
    /// </summary>
    [Theory]
    [InlineData(0.000f, 10)]
    [InlineData(0.050f, 10)]
    [InlineData(0.099f, 10)]
    [InlineData(0.101f, 9)]
    [InlineData(0.250f, 8)]
    [InlineData(0.350f, 7)]
    [InlineData(0.450f, 6)]
    [InlineData(0.550f, 5)]
    [InlineData(0.650f, 4)]
    [InlineData(0.750f, 3)]
    [InlineData(0.850f, 2)]
    [InlineData(0.950f, 1)]
    [InlineData(0.995f, 1)]
    public void A_shot_at_a_radius_scores_the_ring_there(float fraction, int expected)
    {
        var (face, _) = Build();
        foreach (float angle in new[] { 0f, 37f, 123f, 250f })
        {
            Assert.True(ShootAt(face, fraction * R, angle, Physics.AllLayers, out var hit), $"no hit at {fraction} / {angle}°");
            // If the shot lands on something without a TargetRing, the score is null and the
            // comparison fails with a clear message.
            Assert.Equal(expected, hit.gameObject.GetComponent<TargetRing>()?.points);
        }
    }

    [Fact]
    public void Every_boundary_belongs_to_exactly_one_ring()
    {
        var (face, rings) = Build(withStand: false);
        var colliders = rings.Select(r => r.ring.GetComponent<DiscCollider>()!).ToArray();
        var t = face.transform;
        // Boundary k is shared by rings 11 - k and 10 - k, so k = 3 is where 8 meets 7, at 0.183.
        // The rim, k = 10, is left out because it has a ring on one side only.
        for (int k = 1; k <= 9; k++)
        {
            float r = R * k / 10f;
            var local = new Vector3(r, 0, 0);
            // Fired square to the face, unlike ShootAt, so the radius stays exactly on the
            // boundary at any depth.
            var from = t.TransformPoint(local + new Vector3(0, 0, 5f));
            var to = t.TransformPoint(local - new Vector3(0, 0, 5f));
            int owners = colliders.Count(c => c.Cast(from, to, out _));
            // No owner would be a gap that a shot slips through; two would leave the score to
            // chance.
            Assert.Equal(1, owners);
        }
    }

    [Fact]
    public void Outside_the_rings_the_straw_catches_the_shot_and_beyond_it_nothing()
    {
        var (face, _) = Build();
        // The rings end at R, so 1.05 R is just off them but still on the straw, while 2 R below
        // is clear of both.
        Assert.True(ShootAt(face, R * 1.05f, 45f, Physics.AllLayers, out var boss));
        Assert.Equal(StandLayer, boss.gameObject.layer);
        Assert.Null(boss.gameObject.GetComponent<TargetRing>());
        // Only the rings' layer: a miss of the face is a miss.
        Assert.False(ShootAt(face, R * 1.05f, 45f, 1 << 0, out _));
        Assert.False(ShootAt(face, R * 2f, 45f, Physics.AllLayers, out _));
    }
}
