using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>The bow page of the shop; the bow chosen here is the one in hand when a level starts.</summary>
public sealed class GunSelection : ShopPage
{
    /// <summary>The bow page that started most recently; its carousel reaches it here.</summary>
    public static GunSelection Instance { get; private set; } = null!;

    /// <summary>The bows in shop order; position i is item i.</summary>
    public List<Bow> bows = new();
    /// <summary>Stat bar whose fill shows the bow's range.</summary>
    public Image? Range;

    protected override string SelectionKey => "GUN";
    protected override string OwnershipPrefix => "UNLOCK";
    protected override int ItemCount => bows.Count;
    protected override string ItemName(int index) => bows[index].name;
    protected override int ItemPrice(int index) => bows[index].Price;
    protected override int ItemForce(int index) => bows[index].Force;
    protected override void ShowMoreStats(int index)
    {
        if (Range != null) Range.fillAmount = bows[index].Range / 1000f;
    }
    protected override void Register() => Instance = this;

    internal static void ResetStatics() => Instance = null!;
}
