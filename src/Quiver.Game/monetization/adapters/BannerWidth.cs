namespace Quiver.Monetization.Adapters;

/// <summary>Width class of a banner.</summary>
public enum BannerWidth
{
    Full = 0,
    Half = 1,
}
