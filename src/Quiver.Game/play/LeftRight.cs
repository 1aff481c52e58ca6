using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Holds a moving target still from the release of an arrow until the arrow camera is done.</summary>
public sealed class LeftRight : Behaviour
{
    public Animation Anim = null!;
    public string AnimName = "";
    public float speed = 1f;

    protected override void Update()
    {
        var state = Anim[AnimName];
        if (state == null) return;
        state.speed = ArcheryBar.FocusTarget || !ArcheryBar.canFire ? 0f : speed;
    }
}
