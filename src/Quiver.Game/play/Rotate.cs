using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Spins its object by one degree a frame about its own vertical axis.</summary>
public sealed class Rotate : Behaviour
{
    protected override void Update() => transform.Rotate(0f, 1f, 0f);
}
