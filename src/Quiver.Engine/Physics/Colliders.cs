using System.Numerics;

namespace Quiver.Engine;

/// <summary>Where a segment met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}

/// <summary>A shape arrows can strike. It takes its layer from its object.</summary>
public abstract class Collider : Component
{
    /// <summary>Intersection with the segment a→b in the collider's local space; t is the fraction along the segment.</summary>
    internal abstract bool IntersectLocal(Vector3 a, Vector3 b, out float t, out Vector3 localNormal);

    public bool Cast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        hit = default;
        var inv = transform.worldToLocalMatrix;
        var a = Vector3.Transform(from, inv);
        var b = Vector3.Transform(to, inv);
        if (!IntersectLocal(a, b, out float t, out var n)) return false;
        var point = from + (to - from) * t;
        var worldNormal = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        if (worldNormal.LengthSquared() > 0) worldNormal = Vector3.Normalize(worldNormal);
        hit = new RaycastHit { point = point, normal = worldNormal, distance = Vector3.Distance(from, point), collider = this };
        return true;
    }

    internal override void OnRemoved() => World.Current.Physics.Remove(this);
}

/// <summary>An axis-aligned box in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool IntersectLocal(Vector3 a, Vector3 b, out float t, out Vector3 n)
    {
        var min = center - size / 2f;
        var max = center + size / 2f;
        var d = b - a;
        float tMin = 0f, tMax = 1f;
        n = Vector3.Zero;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dd) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / dd, t2 = (hi - o) / dd;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin)
            {
                tMin = t1;
                n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (n == Vector3.Zero) n = -Vector3.Normalize(d); // started inside
        t = tMin;
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override bool IntersectLocal(Vector3 a, Vector3 b, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.Zero;
        var d = b - a;
        var m = a - center;
        float A = Vector3.Dot(d, d);
        if (A < 1e-12f) return false;
        float B = Vector3.Dot(m, d);
        float C = Vector3.Dot(m, m) - radius * radius;
        if (C <= 0f) { n = m.LengthSquared() > 0 ? Vector3.Normalize(m) : Vector3.UnitY; return true; }
        float disc = B * B - A * C;
        if (disc < 0f) return false;
        t = (-B - MathF.Sqrt(disc)) / A;
        if (t < 0f || t > 1f) return false;
        n = Vector3.Normalize(a + d * t - center);
        return true;
    }
}

/// <summary>
/// A flat ring (or a full disc with inner radius 0) in the local XY plane, struck from either side.
/// Radii are in local units; a point exactly on a boundary belongs to the outer ring's inner edge
/// (inner ≤ r &lt; outer), so touching rings never both claim a hit.
/// </summary>
public sealed class DiscCollider : Collider
{
    public float innerRadius;
    public float outerRadius = 0.5f;
    /// <summary>Offset along local Z (rings of one face sit a hair apart to draw cleanly; hits still count on one plane).</summary>
    public float z;

    internal override bool IntersectLocal(Vector3 a, Vector3 b, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitZ;
        float da = a.Z - z, db = b.Z - z;
        if (da > 0 && db > 0 || da < 0 && db < 0) return false;
        float denom = da - db;
        t = MathF.Abs(denom) < 1e-12f ? 0f : da / denom;
        var p = a + (b - a) * t;
        float r = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
        if (r < innerRadius || r >= outerRadius) return false;
        n = da >= 0 ? Vector3.UnitZ : -Vector3.UnitZ;
        return true;
    }
}

/// <summary>The local XZ plane facing +Y, endless or limited to a size.</summary>
public sealed class PlaneCollider : Collider
{
    /// <summary>Extent in local X and Z (0 for endless).</summary>
    public Vector2 size;

    internal override bool IntersectLocal(Vector3 a, Vector3 b, out float t, out Vector3 n)
    {
        t = 0; n = Vector3.UnitY;
        if (a.Y >= 0 && b.Y > 0 || a.Y < 0 && b.Y < 0) return false;
        float denom = a.Y - b.Y;
        t = MathF.Abs(denom) < 1e-12f ? 0f : a.Y / denom;
        var p = a + (b - a) * t;
        if (size.X > 0 && MathF.Abs(p.X) > size.X / 2f) return false;
        if (size.Y > 0 && MathF.Abs(p.Z) > size.Y / 2f) return false;
        if (a.Y < 0) n = -Vector3.UnitY;
        return true;
    }
}
