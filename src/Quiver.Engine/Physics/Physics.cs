using System.Numerics;

namespace Quiver.Engine;

internal sealed class PhysicsWorld
{
    public readonly List<Collider> colliders = new();
    public void Add(Collider c) => colliders.Add(c);
    public void Remove(Collider c) => colliders.Remove(c);
    public void RemoveDestroyed() => colliders.RemoveAll(static c => c.IsDestroyed);
}

/// <summary>Sweeps for fast things: the nearest collider a straight segment meets.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest hit on the segment from→to among enabled colliders on active objects whose layer is in
    /// the mask. Sweeping the whole path of a step means nothing is skipped, however fast the mover.
    /// </summary>
    public static bool SegmentCast(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit, GameObject? ignoreRoot = null)
    {
        hit = default;
        bool found = false;
        float best = float.MaxValue;
        var list = World.Current.Physics.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.EnabledRaw || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (!c.gameObject.activeInHierarchy) continue;
            if (ignoreRoot != null && IsUnder(c.transform, ignoreRoot.transform)) continue;
            if (c.Cast(from, to, out var h) && h.distance < best)
            {
                best = h.distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        SegmentCast(origin, origin + Vector3.Normalize(direction) * maxDistance, layerMask, out hit);

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.parent) if (x == root) return true;
        return false;
    }

    public static int LayerMask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
