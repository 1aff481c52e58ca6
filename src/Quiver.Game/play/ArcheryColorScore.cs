using Quiver.Engine;

namespace Quiver.Play;

// TEMPORARY stand-in until the level-play classes land; removed before merging them.
public sealed class ArcheryColorScore : Behaviour
{
    public int scoreReward;
    public int calls;
    public void ApplyDamage() => calls++;
}
