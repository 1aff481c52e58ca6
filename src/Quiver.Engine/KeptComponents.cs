using System.Runtime.InteropServices;

namespace Quiver.Engine;

/// <summary>
/// The components drawing looks for every frame (mesh renderers, particle bursts, lights, canvases),
/// kept in lists as they are added and destroyed, so that a frame need not look through every object's
/// components to find the few hundred that draw.
/// Each list holds its components in the order a walk of <see cref="World.Objects"/> meets them: object by
/// object in the order the objects were made, and on one object in the order the components were added.
/// Activation is not kept here: it changes with every parent's flag, so readers check
/// <see cref="GameObject.activeInHierarchy"/> as they go, as a walk would.
/// </summary>
public sealed class KeptComponents
{
    public readonly KeptList<MeshRenderer> MeshRenderers = new();
    public readonly KeptList<ParticleBurst> ParticleBursts = new();
    public readonly KeptList<Light> Lights = new();
    public readonly KeptList<Canvas> Canvases = new();

    internal void Added(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: MeshRenderers.Add(m); break;
            case ParticleBurst p: ParticleBursts.Add(p); break;
            case Light l: Lights.Add(l); break;
            case Canvas k: Canvases.Add(k); break;
        }
    }

    internal void Removed(Component c)
    {
        switch (c)
        {
            case MeshRenderer: MeshRenderers.MarkStale(); break;
            case ParticleBurst: ParticleBursts.MarkStale(); break;
            case Light: Lights.MarkStale(); break;
            case Canvas: Canvases.MarkStale(); break;
        }
    }
}

/// <summary>
/// The live components of one type, in walk order (see <see cref="KeptComponents"/>). An object may hold
/// more than one; a reader that wants what GetComponent would give takes only the first of each object
/// (<see cref="IsFirstOnObject"/>).
/// </summary>
public sealed class KeptList<T> where T : Component
{
    private readonly List<T> items = new();
    private bool stale;

    /// <summary>
    /// The components not destroyed, in walk order. The view is of the list as it is now: read it through
    /// before anything adds or destroys components.
    /// </summary>
    public ReadOnlySpan<T> Live
    {
        get
        {
            // destroyed ones are dropped in one pass when next read: a scene change destroys hundreds at once
            if (stale)
            {
                items.RemoveAll(static c => c.IsDestroyed);
                stale = false;
            }
            return CollectionsMarshal.AsSpan(items);
        }
    }

    /// <summary>True when the component at <paramref name="index"/> of a <see cref="Live"/> view is the first of its type on its object.</summary>
    public static bool IsFirstOnObject(ReadOnlySpan<T> live, int index) =>
        index == 0 || live[index - 1].gameObject != live[index].gameObject;

    internal void Add(T c)
    {
        // Most additions are to the newest object and go at the end; one added to an older object goes
        // in at that object's place, after the components it already has.
        int lo = 0, hi = items.Count;
        if (hi > 0 && Before(items[hi - 1], c)) lo = hi;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(items[mid], c)) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, c);
    }

    internal void MarkStale() => stale = true;

    private static bool Before(Component a, Component b)
    {
        long ao = a.gameObject.madeOrder, bo = b.gameObject.madeOrder;
        return ao != bo ? ao < bo : a.addedOrder < b.addedOrder;
    }
}
