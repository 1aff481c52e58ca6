using System.Numerics;
using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Spins its object while no arrow has struck; once the bow may fire again it puts the clock back to normal.</summary>
public sealed class EffectsScript : Behaviour
{
    /// <summary>Degrees per frame about x, y and z.</summary>
    public Vector3 rotate;

    protected override void Update()
    {
        if (!ArcheryBar.FocusTarget) transform.Rotate(rotate * Time.paceSteps);
        else if (ArcheryBar.canFire) Time.timeScale = 1f;
    }
}
