using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Widgets;

/// <summary>A track and its fill, as made by <see cref="UIKit.Bar"/>.</summary>
public sealed class FillBar
{
    public readonly Image track;
    public readonly Image fill;

    public FillBar(Image track, Image fill) { this.track = track; this.fill = fill; }

    /// <summary>Part filled, 0..1.</summary>
    public float value { get => fill.fillAmount; set => fill.fillAmount = value; }

    public GameObject gameObject => track.gameObject;
}
