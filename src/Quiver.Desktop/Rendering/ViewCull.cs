using System.Numerics;
using Quiver.Engine;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// The test that decides whether a renderer is drawn: its bounding sphere against the view's frustum
/// (planes and custom meshes are always drawn). The renderer and the bare benchmark loop share it, so
/// both draw the same set.
/// </summary>
internal struct ViewCull
{
    private Vector3 pos, fwd, right, up;
    private float tanX, tanY, far, slackX, slackY;

    public void Set(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 up, float tanX, float tanY, float far)
    {
        this.pos = pos; this.fwd = fwd; this.right = right; this.up = up;
        this.tanX = tanX; this.tanY = tanY; this.far = far;
        // distance to a side plane grows with 1/cos of its half angle
        slackX = MathF.Sqrt(1 + tanX * tanX);
        slackY = MathF.Sqrt(1 + tanY * tanY);
    }

    public readonly bool Visible(MeshRenderer mr)
    {
        if (mr.shape == PrimitiveType.Plane || mr.shape == PrimitiveType.Custom) return true;
        var tr = mr.transform;
        return Visible(mr.shape, tr.position, tr.lossyScale);
    }

    /// <summary>Radius of the sphere around a unit shape at a world scale (with a little to spare).</summary>
    public static float BoundingRadius(Vector3 s) => 0.5f * MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z) + 0.05f;

    /// <summary>The same test for a renderer whose place (world position) and world scale are already known.</summary>
    public readonly bool Visible(PrimitiveType shape, Vector3 at, Vector3 s)
    {
        if (shape == PrimitiveType.Plane || shape == PrimitiveType.Custom) return true;
        float radius = BoundingRadius(s);
        var d = at - pos;
        float z = Vector3.Dot(d, fwd);
        if (z < -radius || z - radius > far) return false;
        float zc = MathF.Max(z, 0f);
        float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
        return x <= zc * tanX + radius * slackX && y <= zc * tanY + radius * slackY;
    }
}
