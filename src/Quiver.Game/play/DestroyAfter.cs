using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Removes its object a fixed time (game time) after it appears: spawned hit effects clean up after themselves.</summary>
public sealed class DestroyAfter : Behaviour
{
    public float seconds = 1.5f;

    protected override void Start() => Destroy(gameObject, seconds);
}
