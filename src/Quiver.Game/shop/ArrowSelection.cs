namespace Quiver.Shop;

/// <summary>The arrow page of the shop.</summary>
public sealed class ArrowSelection : ShopPage
{
    /// <summary>The arrow page that started most recently; its carousel reaches it here.</summary>
    public static ArrowSelection Instance { get; private set; } = null!;

    /// <summary>The arrows in shop order; position i is item i.</summary>
    public List<Arrow> Arrows = new();

    protected override string SelectionKey => "ARROW";
    protected override string OwnershipPrefix => "ARROWUNLOCK";
    protected override int ItemCount => Arrows.Count;
    protected override string ItemName(int index) => Arrows[index].name;
    protected override int ItemPrice(int index) => Arrows[index].Price;
    protected override int ItemForce(int index) => Arrows[index].Force;
    protected override void Register() => Instance = this;

    internal static void ResetStatics() => Instance = null!;
}
