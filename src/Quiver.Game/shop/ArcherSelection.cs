namespace Quiver.Shop;

/// <summary>The archer page of the shop.</summary>
public sealed class ArcherSelection : ShopPage
{
    /// <summary>The archer page that started most recently; its carousel reaches it here.</summary>
    public static ArcherSelection Instance { get; private set; } = null!;

    /// <summary>The archers in shop order; position i is item i.</summary>
    public List<Archer> Archers = new();

    protected override string SelectionKey => "ARCHER";
    protected override string OwnershipPrefix => "ARCHERUNLOCK";
    protected override int ItemCount => Archers.Count;
    protected override string ItemName(int index) => Archers[index].name;
    protected override int ItemPrice(int index) => Archers[index].Price;
    protected override int ItemForce(int index) => Archers[index].Force;
    protected override void Register() => Instance = this;

    internal static void ResetStatics() => Instance = null!;
}
