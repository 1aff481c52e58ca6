namespace Quiver.Shop;

/// <summary>An arrow of the shop. Read-only authored content.</summary>
public sealed class Arrow
{
    /// <summary>Display name shown on the shop page.</summary>
    public string name { get; init; } = "";
    /// <summary>Strength stat; 1000 is a full bar.</summary>
    public int Force { get; init; }
    /// <summary>Cost in coins.</summary>
    public int Price { get; init; }
}
