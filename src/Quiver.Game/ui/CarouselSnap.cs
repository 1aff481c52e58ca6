using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Widgets;

/// <summary>
/// Makes a sideways list behave like pages: once a drag is let go and the glide slows, the list settles
/// on the nearest item; page marks follow the current page.
/// </summary>
public sealed class CarouselSnap : Behaviour
{
    public ScrollList? list;
    /// <summary>Glide speed (canvas units per second) below which the list starts settling.</summary>
    public float settleSpeed = 600f;
    /// <summary>How quickly it settles (fraction of the way per 1/60 s).</summary>
    public float snappiness = 0.18f;
    /// <summary>Marks whose sprite shows the current page (optional).</summary>
    public Image[] dots = Array.Empty<Image>();
    public UIEvent<int> onPageChanged = new();

    public int page { get; private set; }

    protected override void Update()
    {
        if (list == null || list.itemCount == 0) return;
        var scroll = list.scroll;
        int nearest = list.NearestIndex;
        if (nearest != page)
        {
            page = nearest;
            onPageChanged.Invoke(page);
        }
        for (int i = 0; i < dots.Length; i++)
        {
            var want = GameSprites.PageDot(i == page);
            if (dots[i].sprite != want) dots[i].sprite = want;
        }
        if (scroll.isDragging || MathF.Abs(scroll.velocity.X) > settleSpeed) return;
        var pos = list.content.anchoredPosition;
        float target = list.PositionOf(page);
        float k = 1f - MathF.Pow(1f - snappiness, Time.unscaledDeltaTime * 60f);
        float x = pos.X + (target - pos.X) * k;
        if (MathF.Abs(target - x) < 0.5f) x = target;
        scroll.StopMovement();
        list.content.anchoredPosition = new Vector2(x, pos.Y);
    }
}
