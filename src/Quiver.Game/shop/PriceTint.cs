using Quiver.Engine;
using Quiver.Progress;
using Quiver.Shop;

namespace Quiver.Shop;

/// <summary>Draws a shop page's price in a warning colour while the item is for sale and the balance is below it.</summary>
public sealed class PriceTint : Behaviour
{
    public ShopPage? page;
    public Graphic[] targets = Array.Empty<Graphic>();
    public Color normal = Color.white;
    public Color warning = Color.Hex("#FF5A4E");
    private int shown = -1;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (page == null) return;
        bool forSale = page.BuyButton != null && page.BuyButton.activeSelf;
        int state = forSale && currency.Instance.coins < page.ShownPrice ? 1 : 0;
        if (state == shown) return;
        shown = state;
        for (int i = 0; i < targets.Length; i++) targets[i].color = state == 1 ? warning : normal;
    }
}
