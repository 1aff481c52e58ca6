using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Tests.Desktop;

/// <summary>
/// Shapes wholly behind an opaque piece of the interface are not drawn. A shape left out that reaches
/// past the piece is a hole or a missing object in the picture, so what is left out is checked against
/// the projection of its whole bounding sphere.
/// </summary>
public class CoverCullTests
{
    private const int W = 1280, H = 720;
    private const float Near = 0.1f;
    private static readonly float TanY = MathF.Tan(30f * MathF.PI / 180f), TanX = TanY * W / H;
    private static readonly Vector3 Eye = new(0, 1.6f, 0), Fwd = -Vector3.UnitZ, Up = Vector3.UnitY, Right = Vector3.UnitX;
    // a card in the middle of the window
    private static readonly Rectangle Card = new(400, 150, 480, 420);

    private static CoverCull Cull(params Rectangle[] rects)
    {
        var c = new CoverCull();
        c.Set(rects.ToList(), Eye, Fwd, Right, Up, TanX, TanY, Near, W, H);
        return c;
    }

    public enum Case { FarBehindTheCard, LargeAndReachingOut, BesideTheCard, AtTheEye, BehindTheEye, Plane, CustomMesh, NoCard }

    [Theory]
    [InlineData(Case.FarBehindTheCard, true)]
    [InlineData(Case.LargeAndReachingOut, false)]
    [InlineData(Case.BesideTheCard, false)]
    [InlineData(Case.AtTheEye, false)]
    [InlineData(Case.BehindTheEye, false)]
    [InlineData(Case.Plane, false)]
    [InlineData(Case.CustomMesh, false)]
    [InlineData(Case.NoCard, false)]
    public void Only_shapes_wholly_behind_an_opaque_piece_are_left_out(Case c, bool hidden)
    {
        var shape = c switch { Case.Plane => PrimitiveType.Plane, Case.CustomMesh => PrimitiveType.Custom, _ => PrimitiveType.Sphere };
        var at = Eye + new Vector3(0, 0, -40);
        var scale = new Vector3(2f);
        switch (c)
        {
            case Case.LargeAndReachingOut: scale = new Vector3(40f); break;
            case Case.BesideTheCard: at = Eye + new Vector3(-25, 0, -40); break;
            case Case.AtTheEye: at = Eye + new Vector3(0, 0, -0.5f); scale = new Vector3(0.2f); break;
            case Case.BehindTheEye: at = Eye + new Vector3(0, 0, 40); break;
        }
        var cull = c == Case.NoCard ? Cull() : Cull(Card);
        Assert.Equal(hidden, cull.Hidden(shape, at, scale));
    }

    [Fact]
    public void Whatever_is_left_out_projects_inside_the_card_from_any_view()
    {
        var rng = new Random(11);
        int left = 0;
        for (int n = 0; n < 3000; n++)
        {
            // a turned view, and a shape somewhere ahead of it
            var turn = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, ((float)rng.NextDouble() - 0.5f) * 1.2f, ((float)rng.NextDouble() - 0.5f) * 0.6f);
            var fwd = Vector3.Transform(-Vector3.UnitZ, turn);
            var up = Vector3.Transform(Vector3.UnitY, turn);
            var right = Vector3.Normalize(Vector3.Cross(fwd, up));
            var at = Eye + fwd * (0.5f + 60f * (float)rng.NextDouble()) + right * (20f * ((float)rng.NextDouble() - 0.5f)) + up * (12f * ((float)rng.NextDouble() - 0.5f));
            var scale = new Vector3(0.1f + 6f * (float)rng.NextDouble(), 0.1f + 6f * (float)rng.NextDouble(), 0.1f + 6f * (float)rng.NextDouble());
            var cull = new CoverCull();
            cull.Set(new List<Rectangle> { Card }, Eye, fwd, right, up, TanX, TanY, Near, W, H);
            if (!cull.Hidden(PrimitiveType.Box, at, scale)) continue;
            left++;
            // the sphere around the unit shape, as the view's culling takes it: every point of its surface
            float r = 0.5f * scale.Length();
            for (int k = 0; k < 200; k++)
            {
                var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
                var d = at + dir * r - Eye;
                float z = Vector3.Dot(d, fwd);
                Assert.True(z > Near, $"a left-out shape reaches the near clip (view {n})");
                float px = (Vector3.Dot(d, right) / z / TanX + 1f) * W / 2f, py = (1f - Vector3.Dot(d, up) / z / TanY) * H / 2f;
                Assert.True(px > Card.X && px < Card.X + Card.Width && py > Card.Y && py < Card.Y + Card.Height,
                    $"view {n}: a left-out shape shows at {px:F1},{py:F1}, outside the card");
            }
        }
        // the views must have put shapes behind the card for this to show anything
        Assert.True(left > 30, $"only {left} shapes fell behind the card");
    }
}
