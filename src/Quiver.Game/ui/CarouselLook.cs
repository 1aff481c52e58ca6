using System.Numerics;
using Quiver.Engine;
using Quiver.Menu;

namespace Quiver.Widgets;

/// <summary>
/// How a carousel shows where it is: the pages beside the current one peek in smaller and faded (where
/// its window leaves room for them), and an end arrow that leads nowhere further is dimmed. The arrows
/// still take presses, as the carousel's own rules say.
/// </summary>
public sealed class CarouselLook : Behaviour
{
    public ScrollSnapRectBase carousel = null!;
    /// <summary>Whether the pages beside the current one show; off, pages are drawn as they are.</summary>
    public bool peek;
    public const float FadedAlpha = 0.5f, FadedScale = 0.86f, DimmedArrow = 0.4f;

    private readonly List<(RectTransform page, CanvasGroup group)> pages = new();
    private Image? prev, next;
    private RectTransform? content;
    private float width;

    protected override void Start()
    {
        var scroll = carousel.GetComponent<ScrollRect>();
        content = scroll?.content;
        width = carousel.GetComponent<RectTransform>()?.sizeDelta.X ?? 0f;
        if (content != null && peek)
            foreach (var t in content.transform.Children)
                if (t.gameObject.GetComponent<RectTransform>() is { } rt)
                    pages.Add((rt, t.gameObject.GetComponent<CanvasGroup>() ?? t.gameObject.AddComponent<CanvasGroup>()));
        prev = carousel.prevButton?.GetComponent<Button>()?.targetGraphic as Image;
        next = carousel.nextButton?.GetComponent<Button>()?.targetGraphic as Image;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (content != null && width > 0)
            foreach (var (page, group) in pages)
            {
                // how far the page's centre is from the window's, in pages
                float d = Math.Min(1f, MathF.Abs(page.anchoredPosition.X + content.anchoredPosition.X) / width);
                float a = 1f - (1f - FadedAlpha) * d, s = 1f - (1f - FadedScale) * d;
                if (group.alpha != a) group.alpha = a;
                var scale = new Vector3(s, s, 1f);
                if (page.transform.localScale != scale) page.transform.localScale = scale;
            }
        int at = carousel.CurrentPage, last = carousel.PageCount - 1;
        Dim(prev, at <= 0);
        Dim(next, at >= last);
    }

    private static void Dim(Image? arrow, bool end)
    {
        if (arrow == null) return;
        float a = end ? DimmedArrow : 1f;
        if (arrow.color.a != a) arrow.color = arrow.color.WithAlpha(a);
    }
}
