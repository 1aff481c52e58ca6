using System.Globalization;
using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Play;

/// <summary>Shows the arrows left in the level on the head-up display.</summary>
public sealed class ArrowsLeftText : Behaviour
{
    public Text text = null!;
    private int shown = int.MinValue;

    protected override void Update()
    {
        int n = WeaponShared.ArrowCount;
        if (n == shown) return;
        shown = n;
        text.text = n.ToString(CultureInfo.InvariantCulture);
    }
}
