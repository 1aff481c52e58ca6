using Quiver.Shop;

namespace Quiver.Data;

/// <summary>
/// Every archer, bow and arrow the game sells, in shop order. A list position is the item's identity
/// (it is what the selection and ownership keys store), so items are only ever appended, never reordered.
/// </summary>
public static class EquipmentCatalogue
{
    public static readonly IReadOnlyList<Bow> Bows = new Bow[]
    {
        new() { name = "Training Bow",    Force = 200, Range = 250, Price = 0 },
        new() { name = "Ash Longbow",     Force = 350, Range = 450, Price = 250 },
        new() { name = "Hunter Recurve",  Force = 500, Range = 500, Price = 600 },
        new() { name = "Horn Composite",  Force = 650, Range = 600, Price = 1200 },
        new() { name = "Carbon Recurve",  Force = 800, Range = 800, Price = 2500 },
        new() { name = "Royal Compound",  Force = 1000, Range = 950, Price = 5000 },
    };

    public static readonly IReadOnlyList<Arrow> Arrows = new Arrow[]
    {
        new() { name = "Pine Arrow",      Force = 200, Price = 0 },
        new() { name = "Cedar Arrow",     Force = 350, Price = 150 },
        new() { name = "Bamboo Arrow",    Force = 450, Price = 400 },
        new() { name = "Aluminium Arrow", Force = 600, Price = 900 },
        new() { name = "Carbon Arrow",    Force = 800, Price = 2000 },
        new() { name = "Golden Arrow",    Force = 1000, Price = 4000 },
    };

    public static readonly IReadOnlyList<Archer> Archers = new Archer[]
    {
        new() { name = "Rookie",    Force = 200, Price = 0 },
        new() { name = "Ranger",    Force = 400, Price = 500 },
        new() { name = "Huntress",  Force = 600, Price = 1500 },
        new() { name = "Warden",    Force = 800, Price = 3000 },
        new() { name = "Champion",  Force = 1000, Price = 6000 },
    };

    /// <summary>A stored selection as a list position; anything outside the list means the first item.</summary>
    public static int ValidIndex(int stored, int count) => stored >= 0 && stored < count ? stored : 0;
}
