using Quiver.Engine;

namespace Quiver.Tools;

/// <summary>
/// One component of a kind in the running scene, found by a scan only when needed: while the one found
/// stays alive and shown it is kept; when there is none, the scan is retried every few frames rather than
/// on every one (a scan walks every object of the scene).
/// </summary>
internal sealed class SceneLookup<T> where T : Component
{
    private const int RetryFrames = 10;
    private T? found;
    private int wait;

    public T? Get()
    {
        if (found != null && !found.gameObject.IsDestroyed && found.gameObject.activeInHierarchy) return found;
        found = null;
        if (wait > 0) { wait--; return null; }
        found = EngineObject.FindObjectOfType<T>();
        if (found == null) wait = RetryFrames;
        return found;
    }
}
