/*
 * Tests the flat quad that stands for an object's shadow on the ground at height 0. A reach vector
 * gives how far the shadow moves in X and Z for each unit of height. The main test projects sample
 * points from Surface along that reach and asks Covers whether they land in the quad that
 * ShadowQuad.Of returned; the others check the quad's place, darkness and shape, and the cases
 * where Of returns false.
 */
using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;

namespace Quiver.Tests.Desktop;

/// <summary>Cast shadows: the quad a shadow is drawn in covers the object's true shadow along the sun, from its foot out.</summary>
public class ShadowQuadTests
{
    // sun from behind and to the right (shadows fall down the range, -Z, and a little left), high and low
    private static readonly Vector2[] Reaches = { new(-0.3f, -0.84f), new(0.9f, -3.2f), new(0f, -0.2f) };

    /// <summary>
    /// Vectors are rows here, so the products apply from left to right: scale, then turn, then
    /// move. The fence post is 1.1 high with its centre at 0.55, which puts its foot exactly on the
    /// ground.
    /// </summary>
    public static TheoryData<string, PrimitiveType, Matrix4x4> Objects => new()
    {
        { "fence post on the ground", PrimitiveType.Box, Matrix4x4.CreateScale(0.14f, 1.1f, 0.14f) * Matrix4x4.CreateTranslation(6.5f, 0.55f, -4f) },
        { "leaning stand leg", PrimitiveType.Box, Matrix4x4.CreateScale(0.06f, 1.4f, 0.06f) * Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0.5f, 0.66f, -20f) },
        { "rail along the fence", PrimitiveType.Box, Matrix4x4.CreateScale(0.06f, 0.1f, 36f) * Matrix4x4.CreateTranslation(-6.5f, 0.9f, -19f) },
        { "tree crown in the air", PrimitiveType.Sphere, Matrix4x4.CreateScale(3.2f, 2.8f, 3.2f) * Matrix4x4.CreateTranslation(12f, 3.6f, -30f) },
        { "target face standing up", PrimitiveType.Disc, Matrix4x4.CreateScale(1.2f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0f, 1.35f, -12f) },
        { "trunk", PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.35f, 3f, 0.35f) * Matrix4x4.CreateTranslation(-9f, 1.5f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void The_quad_covers_every_point_of_the_objects_shadow(string what, PrimitiveType shape, Matrix4x4 world)
    {
        foreach (var reach in Reaches)
        {
            Assert.True(ShadowQuad.Of(shape, world, 0f, reach, out var q), what);
            foreach (var p in Surface(shape))
            {
                // A post's top at height 1.1 with reach (-0.3, -0.84) is shifted by (-0.33,
                // -0.924), while a point at height 0 stays where it is.
                var w = Vector3.Transform(p, world);
                // where the sun's ray through this point meets the ground
                var onGround = new Vector2(w.X + reach.X * w.Y, w.Z + reach.Y * w.Y);
                Assert.True(Covers(q, onGround), $"{what}, reach {reach}: the shadow of {w} at {onGround} lies outside the quad round {q.Centre}");
            }
        }
    }

    [Fact]
    public void A_post_casts_from_its_foot_and_a_floating_crown_casts_fainter_beside_it()
    {
        var reach = new Vector2(0f, -1f);
        var post = Matrix4x4.CreateScale(0.2f, 2f, 0.2f) * Matrix4x4.CreateTranslation(0f, 1f, 0f);
        // The unit sphere has radius 0.5, so at scale 2 and height 4 its lowest point is 3 above
        // the ground.
        var crown = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 4f, 0f);
        Assert.True(ShadowQuad.Of(PrimitiveType.Box, post, 0f, reach, out var p));
        Assert.True(ShadowQuad.Of(PrimitiveType.Sphere, crown, 0f, reach, out var c));
        Assert.True(Covers(p, Vector2.Zero), "the post's shadow does not start at its foot");
        // The centre at height 4 times the reach of (0, -1) gives (0, -4).
        Assert.Equal(new Vector2(0f, -4f), c.Centre);
        Assert.True(c.Alpha < p.Alpha, $"the crown 3 m up casts as dark a shadow ({c.Alpha}) as the post on the ground ({p.Alpha})");
        Assert.True(p.Round == false && c.Round, "boxes are cast as rectangles and spheres as ellipses");
    }

    [Theory]
    [InlineData("a ground plane", PrimitiveType.Plane, 0f)]
    [InlineData("something under the ground", PrimitiveType.Box, -2f)]
    [InlineData("something far above it", PrimitiveType.Sphere, 45f)]
    public void Nothing_is_cast_by(string what, PrimitiveType shape, float y)
    {
        Assert.False(ShadowQuad.Of(shape, Matrix4x4.CreateTranslation(0f, y, 0f), 0f, new Vector2(0.2f, -0.8f), out _), what);
    }

    private static bool Covers(ShadowQuad q, Vector2 point)
    {
        // Along and Across run from the centre to the quad's edges. Dividing the dot product by
        // the squared length measures the point in units of that half side, so -1 to 1 is inside;
        // the extra 0.0001 absorbs float rounding for points right on an edge.
        var d = point - q.Centre;
        float u = Vector2.Dot(d, q.Along) / q.Along.LengthSquared(), v = Vector2.Dot(d, q.Across) / q.Across.LengthSquared();
        return MathF.Abs(u) <= 1.0001f && MathF.Abs(v) <= 1.0001f;
    }

    /// <summary>Points on the unit shape's surface: a box's corners, or points round a sphere, a disc's rim.</summary>
    private static IEnumerable<Vector3> Surface(PrimitiveType shape)
    {
        // A cylinder is sampled by its box's corners, which lie outside its round side, so the
        // demand on the quad is a little stricter.
        if (shape == PrimitiveType.Box || shape == PrimitiveType.Cylinder)
        {
            // The three low bits of i choose the side on X, Y and Z: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5).
            for (int i = 0; i < 8; i++) yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            yield break;
        }
        for (int a = 0; a < 24; a++)
        {
            float t = a * MathF.Tau / 24f;
            if (shape == PrimitiveType.Disc) { yield return new Vector3(MathF.Cos(t), MathF.Sin(t), 0f) * 0.5f; continue; }
            // Eleven rings 18 degrees apart, from pole to pole, with 24 points each.
            for (int b = -5; b <= 5; b++)
            {
                float e = b * MathF.PI / 10f;
                yield return new Vector3(MathF.Cos(e) * MathF.Cos(t), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(t)) * 0.5f;
            }
        }
    }
}
