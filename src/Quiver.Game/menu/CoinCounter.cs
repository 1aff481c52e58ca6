using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Menu;

/// <summary>A text showing the coin balance; rebuilt only when the balance changes.</summary>
public sealed class CoinCounter : Behaviour
{
    public Text? label;
    private int shown;
    private bool set;

    protected override void LateUpdate()
    {
        if (label == null) return;
        int coins = currency.Instance.coins;
        if (set && coins == shown) return;
        label.text = coins.ToString(CultureInfo.InvariantCulture);
        shown = coins;
        set = true;
    }
}
