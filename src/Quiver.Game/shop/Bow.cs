namespace Quiver.Shop;

/// <summary>A bow of the shop. Read-only authored content; its stats also shape how fast its arrows fly.</summary>
public sealed class Bow
{
    /// <summary>Display name shown on the shop page.</summary>
    public string name { get; init; } = "";
    /// <summary>Strength stat; 1000 is a full bar.</summary>
    public int Force { get; init; }
    /// <summary>Range stat; 1000 is a full bar.</summary>
    public int Range { get; init; }
    /// <summary>Cost in coins.</summary>
    public int Price { get; init; }
}
