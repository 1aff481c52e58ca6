namespace Quiver.Monetization.Adapters;

/// <summary>The ad networks the layer knows (the third has no adapter).</summary>
public enum AdNetwork
{
    Admob = 0,
    Applovin = 1,
    ironSource = 2,
}
