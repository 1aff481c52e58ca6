namespace Quiver.Shop;

/// <summary>An archer of the shop: the player character. Read-only authored content.</summary>
public sealed class Archer
{
    /// <summary>Display name shown on the shop page.</summary>
    public string name { get; init; } = "";
    /// <summary>Strength stat; 1000 is a full bar.</summary>
    public int Force { get; init; }
    /// <summary>Cost in coins.</summary>
    public int Price { get; init; }
}
