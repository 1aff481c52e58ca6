namespace Quiver.Monetization;

/// <summary>Where a banner or medium rectangle sits on screen (the first network's seven anchors, in its order).</summary>
public enum ScreenAnchor
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
