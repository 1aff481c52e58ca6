using Quiver.Art;
using Quiver.Engine;
using Quiver.Progress;
using Quiver.Shop;

namespace Quiver.Shop;

/// <summary>
/// A shop page's price row and buy button as the balance and ownership stand: an owned item reads OWNED
/// instead of its price; an item for sale that the balance cannot pay for shows its price in red, a greyed
/// BUY and how many coins are missing. The price text itself is always the item's price: an owned item's
/// is only hidden.
/// </summary>
public sealed class PriceTint : Behaviour
{
    public ShopPage? page;
    public Graphic[] targets = Array.Empty<Graphic>();
    public Color normal = Color.white;
    public Color warning = Color.Hex("#FF8A80");
    /// <summary>Shown in place of the price and its coin while the item is owned.</summary>
    public Text? ownedLabel;
    public Graphic? coin;
    /// <summary>The buy button's face, greyed while it cannot be paid for, and the line saying how many coins are missing.</summary>
    public Image? buyFace;
    public Text? missing;
    private int shownState = -1, shownMissing = -1;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (page == null) return;
        bool owned = PlayerPrefs.GetInt(page.OwnershipKeyOf(page.GunIndex), 0) == 1;
        bool forSale = page.BuyButton != null && page.BuyButton.activeSelf;
        int short_ = forSale ? Math.Max(0, page.ShownPrice - currency.Instance.coins) : 0;
        int state = owned ? 2 : short_ > 0 ? 1 : 0;
        if (state != shownState)
        {
            shownState = state;
            for (int i = 0; i < targets.Length; i++)
            {
                targets[i].color = state == 1 ? warning : normal;
                targets[i].enabled = state != 2;
            }
            if (coin != null) coin.enabled = state != 2;
            if (ownedLabel != null) ownedLabel.enabled = state == 2;
            if (buyFace != null) buyFace.sprite = GameSprites.Button(state == 1 ? ButtonColor.Grey : ButtonColor.Green);
        }
        if (missing != null && short_ != shownMissing)
        {
            shownMissing = short_;
            missing.text = short_ > 0 ? (short_ == 1 ? "1 more coin needed" : short_ + " more coins needed") : "";
        }
    }
}
