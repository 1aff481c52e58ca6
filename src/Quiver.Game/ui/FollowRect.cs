using System.Numerics;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>Keeps an element on the drawn centre of another element with the same parent (a glow behind a moving button).</summary>
public sealed class FollowRect : Behaviour
{
    public RectTransform? target;
    private RectTransform? own;

    protected override void Awake() => own = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (target == null || own == null) return;
        var size = target.sizeDelta;
        var centre = target.anchoredPosition + new Vector2((0.5f - target.pivot.X) * size.X, (0.5f - target.pivot.Y) * size.Y);
        if (own.anchoredPosition != centre) own.anchoredPosition = centre;
    }
}
