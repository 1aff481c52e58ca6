using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Play;

// TEMPORARY stand-in until the level-play classes land; removed before merging them.
public sealed class ArcheryBar : Behaviour
{
    public static bool canFire = true;
    public static bool FocusTarget;
    public InputControl? _inputcontrol;
}
