/*
 * Checks the streak drawn behind a flying arrow by reading the vertices of its mesh. StreakMesh
 * finds the object that is showing and Point picks one vertex from it, so the tests can compare
 * the streak's ends with the arrow's launch point, position and hit point. The mesh is fetched
 * again after stepping, and the streak's object disappears once its fade is over.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Tests.Framework;

public class ArrowTrailTests
{
    private const int Centre = 2; // the centre line in each cross-section of the streak

    /// <summary>
    /// Throws when there is no streak, so a missing one fails the test with a clear message instead
    /// of a null reference.
    /// </summary>
    private static Mesh StreakMesh() => GameObject.Find("ArrowStreak")?.GetComponent<MeshRenderer>()?.mesh
        ?? throw new Xunit.Sdk.XunitException("no streak is showing");

    /// <summary>
    /// Vertices lie section after section, Across of them to each, from the tail at 0 to the head
    /// at Points - 1. The centre of section 3 is therefore at 3 * Across + 2.
    /// </summary>
    private static Vector3 Point(Mesh m, int i, int across = Centre) => m.vertices[i * ArrowTrail.Across + across];

    [Fact]
    public void The_streak_runs_from_the_bow_to_the_head_then_leaves_the_bow_behind_at_a_width_the_eye_can_see()
    {
        using var range = new RangeFixture();
        range.AimAt(RangeFixture.FaceCentre);
        range.HoldAndRelease();
        var arrow = range.Weapon.lastArrow!;
        var trail = arrow.GetComponent<ArrowTrail>()!;
        var cam = range.Rig.camera;
        Assert.Same(cam, trail.archerView);

        range.Host.Step(3);
        // Before trailSeconds have passed the streak still covers the whole flight, which is why
        // its tail must sit at the launch point.
        Assert.True(arrow.flying && arrow.flightTime < trail.trailSeconds);
        var m = StreakMesh();
        Assert.True(Vector3.Distance(Point(m, 0), arrow.launchPoint) < 1e-3f, "early in the flight the streak starts at the bow");
        Assert.True(Vector3.Distance(Point(m, ArrowTrail.Points - 1), arrow.transform.position) < 1e-3f, "the streak ends at the arrow");

        Assert.True(range.Host.RunUntil(() => arrow.flightTime > trail.trailSeconds + 0.05f || !arrow.flying, 120));
        Assert.True(arrow.flying, "the arrow struck before it was a quarter second out: nothing to see");
        range.Host.Step();
        m = StreakMesh();
        float tail = Vector3.Distance(Point(m, 0), arrow.launchPoint);
        Assert.True(tail > 1f, $"the streak's tail still clings to the bow ({tail:0.00} m from it)");
        // The path behind the arrow: its points lie on the flight's own arc.
        float t = arrow.flightTime - trail.trailSeconds;
        // The tail shows where the arrow was trailSeconds ago, so the launch formula is evaluated
        // at that earlier time: start plus velocity times t, less half the gravity times t
        // squared.
        var onArc = arrow.launchPoint + arrow.launchVelocity * t + new Vector3(0f, -0.5f * arrow.gravity * t * t, 0f);
        Assert.True(Vector3.Distance(Point(m, 0), onArc) < 0.05f, "the tail is not on the arrow's path");

        // Across the head, rim to rim, the streak is the same few pixels wide however far the arrow is.
        var head = ArrowTrail.Points - 1;
        // Measured on the screen between the two outermost vertices of the head, with the depth
        // dropped by Flat.
        float px = Vector2.Distance(Flat(cam.WorldToScreenPoint(Point(m, head, 0))), Flat(cam.WorldToScreenPoint(Point(m, head, ArrowTrail.Across - 1))));
        float k = ArrowTrail.PixelScale;
        Assert.InRange(px, (trail.headPixels + trail.rimPixels) * k, (trail.headPixels + 2 * trail.rimPixels + 0.5f) * k);
    }

    [Fact]
    public void After_the_strike_the_streak_draws_into_it_and_goes_and_the_next_arrow_takes_its_mesh()
    {
        using var range = new RangeFixture();
        range.AimAt(RangeFixture.FaceCentre);
        range.HoldAndRelease();
        range.Host.Step(2);
        var first = StreakMesh();
        var arrow = range.WaitForStrike();
        range.Host.Step();
        var end = arrow.hitPoint;
        Assert.True(Vector3.Distance(Point(StreakMesh(), ArrowTrail.Points - 1), end) < 1e-3f, "the streak ends where the arrow struck");

        // The division is cut down to whole frames, so two more are added to be past the end of
        // the fade.
        range.Host.Step((int)(ArrowTrail.FadeSeconds / Support.TestHost.Frame) + 2);
        Assert.Null(GameObject.Find("ArrowStreak"));

        range.Host.Step(40);
        // Set by hand to allow the second shot without waiting for the camera to finish.
        ArcheryBar.canFire = true;
        range.HoldAndRelease();
        range.Host.Step(2);
        Assert.NotSame(arrow, range.Weapon.lastArrow);
        // The same mesh instance as in the first shot, so the streak's mesh is reused and not
        // built anew for each arrow.
        Assert.Same(first, StreakMesh());
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
