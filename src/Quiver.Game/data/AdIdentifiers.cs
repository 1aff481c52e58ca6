namespace Quiver.Data;

/// <summary>
/// One ad-unit identifier per format for a network. The game's own units are placeholders: the desktop
/// runs with test ads, and nothing here is ever written to the log.
/// </summary>
public sealed class AdUnitSet
{
    public string Banner { get; set; } = "";
    public string MREC { get; set; } = "";
    public string Interstitial { get; set; } = "";
    public string Rewarded { get; set; } = "";
    public string AppOpen { get; set; } = "";
    public string NativeAd { get; set; } = "";
}
