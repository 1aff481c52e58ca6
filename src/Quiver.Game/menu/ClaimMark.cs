using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>The tag on the daily reward's slot marker: "TODAY" while the claim is due, "NEXT" while the wait runs.</summary>
public sealed class ClaimMark : Behaviour
{
    public DailyReward daily = null!;
    public Text label = null!;

    protected override void LateUpdate()
    {
        string want = daily.canGetReward ? "TODAY" : "NEXT";
        if (label.text != want) label.text = want;
    }
}
