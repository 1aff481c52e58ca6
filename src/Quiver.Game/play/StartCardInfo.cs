using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Progress;

namespace Quiver.Play;

/// <summary>A line on the start card: the arrows the level gives, and whether it is a bonus level.</summary>
public sealed class StartCardInfo : Behaviour
{
    public Text text = null!;

    // The level controller has set the arrow count up by the time the card shows.
    protected override void OnEnable() => Refresh();
    protected override void Start() => Refresh();

    private void Refresh()
    {
        int arrows = WeaponShared.ArrowCount;
        string count = arrows == 1 ? "1 ARROW" : arrows + " ARROWS";
        text.text = StageLevels.IsBonus(LevelSelection.LevelNo) ? "BONUS LEVEL  ·  " + count + "  ·  ALWAYS WON" : count;
    }
}
