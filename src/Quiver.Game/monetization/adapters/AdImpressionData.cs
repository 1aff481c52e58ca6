namespace Quiver.Monetization.Adapters;

/// <summary>The unit an ad was requested with and its format, kept per format for revenue reports.</summary>
public sealed class AdImpressionData
{
    public string AdUnit;
    public AdFormat Format;

    public AdImpressionData(string adUnit, AdFormat format)
    {
        AdUnit = adUnit;
        Format = format;
    }
}
