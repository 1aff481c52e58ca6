/*
 * Checks what a segment cast reports for ring faces, boxes and the ground: which collider, at what
 * point, with which normal and distance. TargetFace builds a face of ten ring colliders, and Shoot
 * sends a short segment through a chosen point of it and reads the score from the name of the ring
 * hit. Fly moves an arrow in steps and casts along each one, to show that speed does not carry it
 * through thin things. Each test makes its host first and then its objects, and points and normals
 * are compared through Vec3Tolerance.
 */
using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class SegmentCastTests
{
    private const float RingWidth = 0.0625f; // exact in binary, so boundary radii are exact too
    private const int TargetLayer = 8;

    /// <summary>A face of ten rings in one plane facing +Z; child "Ring{score}" holds the ring for that score.</summary>
    private static GameObject TargetFace(Vector3 position, Quaternion rotation, float scale = 1f)
    {
        var face = new GameObject("Face") { layer = TargetLayer };
        face.transform.position = position;
        face.transform.rotation = rotation;
        face.transform.localScale = new Vector3(scale);
        // The rings adjoin: i = 0 gives Ring10 from 0 to 0.0625, and i = 9 gives Ring1 from 0.5625
        // to 0.625. Radii are in face units, so the scale of the face applies to them.
        for (int i = 0; i < 10; i++)
        {
            var ring = face.CreateChild("Ring" + (10 - i));
            ring.layer = TargetLayer;
            var disc = ring.AddComponent<DiscCollider>();
            disc.innerRadius = i * RingWidth;
            disc.outerRadius = (i + 1) * RingWidth;
        }
        return face;
    }

    /// <summary>Score of a shot straight at the face through the point at the given face-local offset (0: a miss).</summary>
    private static int Shoot(GameObject face, Vector2 localOffset, out RaycastHit hit)
    {
        var t = face.transform;
        // The offset goes through the face's position, rotation and scale, so callers think in
        // local radii whatever the pose.
        var onFace = t.TransformPoint(new Vector3(localOffset, 0));
        var normal = Vector3.Normalize(t.TransformDirection(Vector3.UnitZ));
        // The normal has length 1, so the segment runs from one unit before the face to one unit
        // behind it and crosses the plane in the middle.
        if (!Physics.SegmentCast(onFace + normal, onFace - normal, Physics.AllLayers, out hit)) return 0;
        Assert.True(Vector3.Dot(hit.normal, normal) > 0.999f, "the hit's normal faces the shooter");
        // The score exists only in the object's name: "Ring7" gives 7.
        return int.Parse(hit.gameObject.name["Ring".Length..]);
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.03f, 10)]
    [InlineData(0.0625f, 9)]   // boundaries belong to the outer ring
    [InlineData(0.1f, 9)]
    [InlineData(0.125f, 8)]
    [InlineData(0.2f, 7)]
    [InlineData(0.3f, 6)]
    [InlineData(0.33f, 5)]
    [InlineData(0.4f, 4)]
    [InlineData(0.45f, 3)]
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 1)]
    [InlineData(0.624f, 1)]
    [InlineData(0.625f, 0)]    // the outer edge of the face is already outside
    [InlineData(0.9f, 0)]
    public void A_shot_across_the_face_scores_the_ring_at_its_radius(float radius, int score)
    {
        using var host = New();
        var face = TargetFace(new Vector3(0, 1.5f, -18), Quaternion.Identity);
        // Boundary radii are exact only along the axes; elsewhere a diagonal shot must agree too.
        bool boundary = radius / RingWidth == MathF.Round(radius / RingWidth);
        // A radius counts as a boundary when it is a whole number of ring widths: 0.125 / 0.0625 =
        // 2 is one, 0.1 / 0.0625 = 1.6 is not. Normalising the diagonal rounds, which could push a
        // boundary shot into the neighbouring ring.
        var dirs = boundary ? new[] { Vector2.UnitX, -Vector2.UnitY } : new[] { Vector2.UnitX, -Vector2.UnitY, Vector2.Normalize(new Vector2(-1, 1)) };
        foreach (var dir in dirs)
            Assert.Equal(score, Shoot(face, dir * radius, out _));
    }

    [Fact]
    public void A_boundary_between_two_rings_belongs_to_exactly_one_of_them()
    {
        using var host = New();
        var face = TargetFace(new Vector3(0, 1.5f, -18), Quaternion.Identity);
        var rings = face.GetComponentsInChildren<DiscCollider>();
        for (int k = 1; k < 10; k++)
        {
            var p = face.transform.TransformPoint(new Vector3(k * RingWidth, 0, 0));
            // Each ring is asked directly, because a cast through Physics returns a single hit and
            // would hide two rings claiming the same point.
            var claimed = rings.Where(r => r.Cast(p + Vector3.UnitZ, p - Vector3.UnitZ, out _)).ToArray();
            var ring = Assert.Single(claimed);
            // The claimant is the ring that starts at this radius, so the inner edge belongs to a
            // ring and the outer edge does not: 0.0625 goes to Ring9, not Ring10.
            Assert.Equal(k * RingWidth, ring.innerRadius);
        }
    }

    [Theory]
    [InlineData(90f, 0f, 1f, 0.1f, 9)]
    [InlineData(-35f, 20f, 1f, 0.3f, 6)]
    [InlineData(0f, 0f, 2f, 0.2f, 9)]        // twice the size: world radius 0.2 is local 0.1
    [InlineData(0f, 0f, 2f, 1.2f, 1)]
    [InlineData(0f, 0f, 0.5f, 0.3f, 1)]
    [InlineData(0f, 0f, 0.5f, 0.32f, 0)]     // half the size: the edge is at 0.3125
    [InlineData(160f, -10f, 1.5f, 0.5f, 5)]
    public void Rotated_and_scaled_faces_score_by_their_own_rings(float yaw, float pitch, float scale, float worldRadius, int score)
    {
        using var host = New();
        var face = TargetFace(new Vector3(3, 2, -25), MathUtil.FromEuler(new Vector3(pitch, yaw, 0)), scale);
        // (0.6, 0.8) has length 1, so the local radius is worldRadius / scale. For 0.5 at scale
        // 1.5 that is 0.333, or 5.33 ring widths, which falls in Ring5.
        Assert.Equal(score, Shoot(face, new Vector2(worldRadius / scale * 0.6f, worldRadius / scale * 0.8f), out var hit));
        // Taking the rotated offset away from the hit point must lead back to the centre of the
        // face. The scale is multiplied in by hand, so TransformDirection is expected to rotate
        // only. A miss has no point to check.
        if (score > 0) Assert.Equal(face.transform.position, hit.point - face.transform.TransformDirection(new Vector3(worldRadius / scale * 0.6f, worldRadius / scale * 0.8f, 0) * scale), new Vec3Tolerance(1e-4f));
    }

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The limit applies to the distance between the points, not to each component.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code; a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Ground_and_boxes_report_point_normal_and_distance()
    {
        using var host = New();
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var boxGo = new GameObject("Box");
        boxGo.transform.position = new Vector3(0, 1, -10);
        var box = boxGo.AddComponent<BoxCollider>();
        // Centred on z -10 with a depth of 0.5, the box has its near side at z -9.75, which gives
        // the point and distance expected below.
        box.size = new Vector3(2, 2, 0.5f);

        Assert.True(Physics.SegmentCast(new Vector3(0, 1, 0), new Vector3(0, -1, 4), Physics.AllLayers, out var g));
        Assert.Equal("Ground", g.gameObject.name);
        // The segment drops from y 1 to y -1 and meets the ground halfway, where z is 2.
        Assert.Equal(new Vector3(0, 0, 2), g.point, new Vec3Tolerance(1e-5f));
        Assert.Equal(Vector3.UnitY, g.normal, new Vec3Tolerance(1e-5f));

        Assert.True(Physics.SegmentCast(new Vector3(0, 1, 0), new Vector3(0, 1, -20), Physics.AllLayers, out var b));
        Assert.Equal("Box", b.gameObject.name);
        Assert.Equal(new Vector3(0, 1, -9.75f), b.point, new Vec3Tolerance(1e-5f));
        Assert.Equal(Vector3.UnitZ, b.normal, new Vec3Tolerance(1e-5f));
        Assert.Equal(9.75f, b.distance, 4);

        // from the side, from above, and a miss beside it
        Assert.True(Physics.SegmentCast(new Vector3(5, 1, -10), new Vector3(-5, 1, -10), Physics.AllLayers, out var side));
        Assert.Equal(Vector3.UnitX, side.normal, new Vec3Tolerance(1e-5f));
        // The segment ends inside the box, whose top is at y 2, so entering is enough for a hit.
        Assert.True(Physics.SegmentCast(new Vector3(0.5f, 5, -10), new Vector3(0.5f, 1.5f, -10), Physics.AllLayers, out var top));
        Assert.Equal(new Vector3(0.5f, 2, -10), top.point, new Vec3Tolerance(1e-5f));
        // The box reaches to x 1 and the shot passes at x 1.5. It stays level at y 1, so the
        // ground is not hit either.
        Assert.False(Physics.SegmentCast(new Vector3(1.5f, 1, 0), new Vector3(1.5f, 1, -20), Physics.AllLayers, out _));
        Assert.False(Physics.SegmentCast(new Vector3(0, 1, 0), new Vector3(0, 1, -9.7f), Physics.AllLayers, out _)); // stops short
    }

    [Fact]
    public void The_nearest_of_several_crossed_colliders_wins_whatever_their_order()
    {
        using var host = New();
        new GameObject("Ground").AddComponent<PlaneCollider>();
        TargetFace(new Vector3(0, 0.5f, -30), Quaternion.Identity);
        // The nearest wall is made second of the three, so taking the first or the last collider
        // found would give Wall20 or Wall16.
        foreach (var z in new[] { -20f, -12f, -16f })
        {
            var wall = new GameObject("Wall" + -z);
            wall.transform.position = new Vector3(0, 1, z);
            wall.AddComponent<BoxCollider>();
        }
        Assert.True(Physics.SegmentCast(new Vector3(0, 1, 0), new Vector3(0, 0.5f, -40), Physics.AllLayers, out var hit));
        Assert.Equal("Wall12", hit.gameObject.name);

        // Down through the face (at z -30, 0.3 below its centre) and on into the ground (at z -31), and back up.
        var a = new Vector3(0, 1, -26);
        // The segment falls 0.2 per unit of z, so at z -30 it is at y 0.2. It starts beyond the
        // walls, which leaves only the face and the ground in its way.
        var b = new Vector3(0, -1, -36);
        Assert.True(Physics.SegmentCast(a, b, Physics.AllLayers, out hit));
        // 0.3 below the centre is 4.8 ring widths, which falls in the fifth ring from the middle,
        // Ring6.
        Assert.Equal("Ring6", hit.gameObject.name);
        Assert.True(Physics.SegmentCast(b, a, Physics.AllLayers, out hit));
        Assert.Equal("Ground", hit.gameObject.name);
        // Coming from below, the ground is met first and its normal points down, towards the start
        // of the segment.
        Assert.Equal(-Vector3.UnitY, hit.normal, new Vec3Tolerance(1e-5f));
    }

    [Theory]
    [InlineData("all", "Wall")]
    [InlineData("target", "Ring10")]
    [InlineData("wall", "Wall")]
    [InlineData("none", "")]
    [InlineData("wall inactive", "Ring10")]
    [InlineData("wall parent inactive", "Ring10")]
    [InlineData("wall collider disabled", "Ring10")]
    [InlineData("wall destroyed", "Ring10")]
    public void Layers_switched_off_objects_and_disabled_colliders_are_left_out(string situation, string expected)
    {
        using var host = New();
        // The shot runs through the centre of the face, so Ring10 is the answer whenever the wall
        // in front of it is left out.
        TargetFace(new Vector3(0, 1, -20), Quaternion.Identity);
        var holder = new GameObject("Holder");
        var wall = new GameObject("Wall") { layer = 9 };
        // The holder exists so that the wall can be switched off through its parent while staying
        // active itself.
        wall.transform.SetParent(holder.transform, false);
        wall.transform.position = new Vector3(0, 1, -10);
        var col = wall.AddComponent<BoxCollider>();
        int mask = Physics.AllLayers;
        switch (situation)
        {
            case "target": mask = Physics.LayerMask(TargetLayer); break;
            case "wall": mask = Physics.LayerMask(9); break;
            case "none": mask = 0; break;
            case "wall inactive": wall.SetActive(false); break;
            case "wall parent inactive": holder.SetActive(false); break;
            case "wall collider disabled": col.enabled = false; break;
            // A frame runs between Destroy and the cast, so this row covers the state after that
            // frame, not the moment of the call.
            case "wall destroyed": EngineObject.Destroy(wall); host.Step(); break;
        }
        bool any = Physics.SegmentCast(new Vector3(0, 1, 0), new Vector3(0, 1, -40), mask, out var hit);
        // The hit is read only when the cast succeeded; a miss is written as an empty name.
        Assert.Equal(expected, any ? hit.gameObject.name : "");
    }

    [Fact]
    public void A_fast_arrow_swept_step_by_step_never_passes_through_a_thin_board_a_face_or_the_ground()
    {
        using var host = New();
        // A step is 1500 times the thickness of the board, so testing only the end points of steps
        // would nearly always miss it.
        const float dt = 1f / 20f, speed = 300f;               // 15 m a step
        var board = new GameObject("Board");
        board.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.01f); // one centimetre thick
        var face = TargetFace(Vector3.Zero, Quaternion.Identity);
        new GameObject("Ground").AddComponent<PlaneCollider>();

        // Wherever the thin things stand relative to the steps, some step's segment meets them.
        for (float d = 5f; d < 20.01f; d += 0.37f)
        {
            // The distances run from 5 to almost 20, about one full step, so the targets take many
            // places between two step ends: at 5 the first step meets them, at 19.8 the second.
            board.transform.position = new Vector3(0, 1, -d);
            // The face stands 2 to the side, so each of the two arrows meets only its own target.
            face.transform.position = new Vector3(2, 1, -d);
            Assert.Equal("Board", Fly(new Vector3(0, 1, 0), new Vector3(0, 0, -speed), gravity: 0f, dt).gameObject.name);
            Assert.Equal("Ring10", Fly(new Vector3(2, 1, 0), new Vector3(0, 0, -speed), gravity: 0f, dt).gameObject.name);
        }

        // A step that ends exactly on the face (240 m/s at 1/16 s: 15 m, exact) still hits it.
        face.transform.position = new Vector3(2, 1, -15);
        Assert.Equal("Ring10", Fly(new Vector3(2, 1, 0), new Vector3(0, 0, -240f), 0f, 1f / 16f).gameObject.name);

        // A steep shot into the ground lands on it, not below it.
        board.SetActive(false);
        face.SetActive(false);
        // The first step alone falls about 2.02, from y 1.6 to about -0.42, so the end of the step
        // is already below the ground. The reported point must be the crossing at y 0.
        var ground = Fly(new Vector3(0, 1.6f, 0), new Vector3(0, -40f, -speed), gravity: -9.81f, dt);
        Assert.Equal("Ground", ground.gameObject.name);
        Assert.Equal(0f, ground.point.Y, 4);
    }

    /// <summary>Moves an arrow step by step, sweeping each step's segment, until something is hit.</summary>
    private static RaycastHit Fly(Vector3 start, Vector3 velocity, float gravity, float dt)
    {
        var pos = start;
        for (int step = 0; step < 200; step++)
        {
            // Gravity changes the velocity before the move, so the first step already falls by its
            // share.
            velocity += new Vector3(0, gravity * dt, 0);
            var next = pos + velocity * dt;
            if (Physics.SegmentCast(pos, next, Physics.AllLayers, out var hit)) return hit;
            // Ending below the ground without a hit means the cast missed the plane. The small
            // margin allows for rounding, and an arrow that was already below is let through.
            Assert.True(next.Y > -0.001f || pos.Y < 0, "the arrow went below the ground without hitting it");
            // The next segment begins exactly where this one ended, which leaves no gap for a thin
            // collider to sit in.
            pos = next;
        }
        // The limit of 200 steps turns an arrow that hits nothing into a failed test instead of an
        // endless loop.
        throw new Xunit.Sdk.XunitException("the arrow flew on for ever");
    }
}
