namespace Quiver.Monetization;

/// <summary>The mediation network's nine view anchors.</summary>
public enum MaxAnchor
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
