using System.Numerics;
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

/// <summary>
/// The sky is shaded first and only down to where the ground takes over. A row left out that can show
/// the sky is a hole in the picture (on a software rasteriser the window is not cleared under the sky),
/// so every pixel below the cut is checked by casting its own line of sight.
/// </summary>
public class SkyCutTests
{
    private const int W = 160, H = 90;
    private const float Near = 0.05f, Far = 500f;
    private static readonly float TanY = MathF.Tan(30f * MathF.PI / 180f), TanX = TanY * W / H;

    public enum Pose { Standing, LookingDown, LookingUp, Rolled, AtTheGroundsEdge, HighAbove, SmallGround, FarClipShort, UnderTheGround, NoGround, TwoGrounds }

    [Theory]
    // pose, whether the sky stops above the bottom of the window
    [InlineData(Pose.Standing, true)]
    [InlineData(Pose.LookingDown, true)]
    [InlineData(Pose.LookingUp, true)]
    [InlineData(Pose.Rolled, true)]
    [InlineData(Pose.AtTheGroundsEdge, false)]
    [InlineData(Pose.HighAbove, true)]
    [InlineData(Pose.SmallGround, false)]
    [InlineData(Pose.FarClipShort, true)]
    [InlineData(Pose.UnderTheGround, false)]
    [InlineData(Pose.NoGround, false)]
    [InlineData(Pose.TwoGrounds, true)]
    public void No_row_the_sky_leaves_out_shows_anything_but_ground(Pose pose, bool cut)
    {
        var eye = new Vector3(3f, 1.6f, 2f);
        float pitch = -4f, roll = 0f, yaw = 20f, far = Far;
        var grounds = new List<GroundCut.Ground> { new(new Vector3(0, 0, -100), 400, 400) };
        switch (pose)
        {
            case Pose.LookingDown: pitch = -50f; break;
            case Pose.LookingUp: pitch = 25f; break;
            case Pose.Rolled: roll = 15f; break;
            case Pose.AtTheGroundsEdge: grounds[0] = new(new Vector3(0, 0, -100), 400, 110); eye.Z = 8f; yaw = 180f; break; // looking out over its near edge
            case Pose.HighAbove: eye.Y = 40f; pitch = -20f; break;
            case Pose.SmallGround: grounds[0] = new(new Vector3(3, 0, 2), 2, 2); break; // ends before the lowest line of sight meets it
            case Pose.FarClipShort: far = 30f; break;
            case Pose.UnderTheGround: eye.Y = -1f; break;
            case Pose.NoGround: grounds.Clear(); break;
            case Pose.TwoGrounds: grounds.Insert(0, new(new Vector3(3, 0.5f, 2), 1, 1)); break;
        }
        var turn = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        var fwd = Vector3.Transform(-Vector3.UnitZ, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));

        int rows = SkyCut.Rows(eye, fwd, right, up, TanX, TanY, Near, far, W, H, grounds);
        Assert.InRange(rows, 0, H);
        Assert.Equal(cut, rows < H);

        // every pixel under the cut meets some ground, inside its edges, between the clips
        for (int py = rows; py < H; py++)
            for (int px = 0; px < W; px++)
            {
                float sx = (px + 0.5f) / W * 2f - 1f, sy = 1f - (py + 0.5f) / H * 2f;
                var ray = fwd + right * (sx * TanX) + Vector3.Cross(right, fwd) * (sy * TanY);
                Assert.True(grounds.Any(g => Meets(eye, ray, g, far)), $"{pose}: pixel {px},{py} under the cut at row {rows} sees past the ground");
            }
        // and the cut is not timid: standing on a wide ground, most of the lower half is left out
        if (pose == Pose.Standing) Assert.InRange(rows, H / 3, H / 2 + H / 6);
    }

    private static bool Meets(Vector3 eye, Vector3 ray, GroundCut.Ground g, float far)
    {
        if (ray.Y >= 0) return false;
        float t = (eye.Y - g.At.Y) / -ray.Y;
        if (t <= Near || t >= far) return false;
        var hit = eye + ray * t;
        return MathF.Abs(hit.X - g.At.X) <= g.HalfX && MathF.Abs(hit.Z - g.At.Z) <= g.HalfZ;
    }
}
