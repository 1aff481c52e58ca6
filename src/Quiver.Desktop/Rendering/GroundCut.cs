using System.Numerics;
using Quiver.Engine;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// How much of a round shape sunk into the ground can be left undrawn. Hills and ridges are spheres
/// mostly below the ground plane, and the software rasteriser keeps every triangle sent to it for the
/// whole frame, hidden or not. Seen from above an opaque ground plane that reaches from under the camera
/// to past the shape, every line of sight to a point under the plane passes through the plane first, so
/// triangles wholly below it never show. Sphere meshes list their triangles from the top down (see
/// <see cref="MeshCache"/>), so leaving them out is drawing fewer of the same triangles.
/// </summary>
internal static class GroundCut
{
    /// <summary>A ground plane that can hide what is under it from the eye: its centre and half sizes.</summary>
    public readonly record struct Ground(Vector3 At, float HalfX, float HalfZ);

    /// <summary>
    /// The ground planes (centre and scale) that hide from this eye what lies under them: opaque, level,
    /// below the eye and reaching under it. They are the same for every shape of a frame, so they are
    /// found once a frame rather than once a shape.
    /// </summary>
    public static void UnderEye(List<(MeshRenderer r, Vector3 at, Vector3 scale)> planes, Vector3 eye, List<Ground> into)
    {
        into.Clear();
        for (int i = 0; i < planes.Count; i++)
        {
            var (pl, c, s) = planes[i];
            if (pl.material.color.a < 0.999f || !Level(pl.transform.rotation)) continue;
            // a mirrored scale turns the drawn side down, and from above it is culled: it hides nothing
            if (s.X * s.Y * s.Z <= 0f) continue;
            if (eye.Y <= c.Y + 0.01f) continue;
            float hx = MathF.Abs(s.X) / 2, hz = MathF.Abs(s.Z) / 2;
            if (MathF.Abs(eye.X - c.X) > hx || MathF.Abs(eye.Z - c.Z) > hz) continue;
            into.Add(new Ground(c, hx, hz));
        }
    }

    /// <summary>
    /// The height in the sphere's own units (it spans -0.5 to 0.5) under which its triangles are hidden,
    /// or negative infinity. `planes` are the ground planes in view (centre and scale); a sphere qualifies
    /// only while turned about the vertical alone, so its own height follows the world's.
    /// </summary>
    public static float HiddenBelow(in Matrix4x4 world, Vector3 eye, List<(MeshRenderer r, Vector3 at, Vector3 scale)> planes)
    {
        var grounds = new List<Ground>();
        UnderEye(planes, eye, grounds);
        return HiddenBelow(world, eye, grounds);
    }

    /// <summary>As above, with the planes already narrowed to those that hide from this eye (<see cref="UnderEye"/>).</summary>
    public static float HiddenBelow(in Matrix4x4 world, Vector3 eye, List<Ground> grounds)
    {
        // local x and z stay level and local y points up
        if (grounds.Count == 0 || MathF.Abs(world.M12) > 1e-4f || MathF.Abs(world.M32) > 1e-4f || MathF.Abs(world.M21) > 1e-4f || MathF.Abs(world.M23) > 1e-4f || world.M22 <= 1e-6f)
            return float.NegativeInfinity;
        var at = world.Translation;
        // the widest the shape reaches across, whatever its turn about the vertical
        float reach = 0.5f * MathF.Max(new Vector2(world.M11, world.M13).Length(), new Vector2(world.M31, world.M33).Length()) * MathF.Sqrt(2f);
        float best = float.NegativeInfinity;
        for (int i = 0; i < grounds.Count; i++)
        {
            var (c, hx, hz) = grounds[i];
            if (MathF.Abs(at.X - c.X) + reach > hx || MathF.Abs(at.Z - c.Z) + reach > hz) continue;
            best = MathF.Max(best, c.Y);
        }
        if (float.IsNegativeInfinity(best)) return best;
        // a margin for the depth buffer's precision where the shape meets the ground
        best -= 0.01f + 0.01f * Vector3.Distance(eye, at);
        return (best - at.Y) / world.M22;
    }

    private static bool Level(Quaternion q) => MathF.Abs(q.X) < 1e-5f && MathF.Abs(q.Y) < 1e-5f && MathF.Abs(q.Z) < 1e-5f;

    /// <summary>
    /// Orders a mesh's triangles by their highest corner, highest first (ties keep their order), corners
    /// untouched; `tops` gets each triangle's highest corner in the new order. A convex shape looks the
    /// same drawn in any order: none of its faces towards the camera covers another.
    /// </summary>
    public static void SortByTop(ReadOnlySpan<Vector3> vertices, Span<ushort> indices, float[] tops)
    {
        int n = indices.Length / 3;
        var order = new (float top, int tri)[n];
        for (int t = 0; t < n; t++)
            order[t] = (MathF.Max(vertices[indices[3 * t]].Y, MathF.Max(vertices[indices[3 * t + 1]].Y, vertices[indices[3 * t + 2]].Y)), t);
        Array.Sort(order, (a, b) => a.top != b.top ? b.top.CompareTo(a.top) : a.tri.CompareTo(b.tri));
        var old = indices.ToArray();
        for (int t = 0; t < n; t++)
        {
            int o = order[t].tri;
            indices[3 * t] = old[3 * o]; indices[3 * t + 1] = old[3 * o + 1]; indices[3 * t + 2] = old[3 * o + 2];
            tops[t] = order[t].top;
        }
    }

    /// <summary>Triangles to draw of a mesh sorted by <see cref="SortByTop"/>: those reaching up to `hiddenBelow` or higher.</summary>
    public static int Kept(float[] tops, float hiddenBelow)
    {
        int lo = 0, hi = tops.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (tops[mid] >= hiddenBelow) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
