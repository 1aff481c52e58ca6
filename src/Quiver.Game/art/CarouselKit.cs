using System.Numerics;
using Quiver.Engine;
using Quiver.Menu;

namespace Quiver.Art;

/// <summary>
/// Builds snap carousels: a clipping window with a scroll view whose content strip holds the pages, and
/// optional page marks and previous/next buttons. Pages must all be added before the carousel's first
/// frame, when it counts them and lays them out.
/// </summary>
public static class CarouselKit
{
    /// <summary>
    /// The window and its carousel of kind <typeparamref name="T"/>; the strip is <c>scroll.content</c>. With
    /// <paramref name="peek"/> the clip reaches that far beyond each side of the page, so the neighbours show
    /// in part (faded) instead of being cut off at the page's edge mid-swipe.
    /// </summary>
    public static T Create<T>(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string name = "Carousel", float peek = 0f) where T : ScrollSnapRectBase, new()
    {
        Image window;
        if (peek > 0f)
        {
            var clip = UIKit.Image(parent, null, anchor, size + new Vector2(2 * peek, 0), offset, Color.clear, name + "Clip");
            clip.raycastTarget = true;
            clip.gameObject.AddComponent<RectMask>();
            window = UIKit.Image(clip.transform, null, UIKit.Center, size, default, Color.clear, name);
        }
        else
        {
            window = UIKit.Image(parent, null, anchor, size, offset, Color.clear, name);
            window.gameObject.AddComponent<RectMask>();
        }
        window.raycastTarget = true; // space between cards still starts a drag
        var scroll = window.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        // The carousel glides to rest by itself: no coasting and no spring-back against bounds that
        // assume a strip anchored at the window's left edge.
        scroll.inertia = false;
        scroll.movementType = MovementType.Unrestricted;
        scroll.viewport = window.rectTransform;
        var strip = new GameObject("Content");
        strip.transform.SetParent(window.transform, false);
        var content = strip.AddComponent<RectTransform>();
        // Centred in the window, full height: the carousel sets its width and position from the page count.
        content.anchorMin = new Vector2(0.5f, 0f);
        content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 0.5f);
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;
        var carousel = window.gameObject.AddComponent<T>();
        carousel.Audio = UIKit.UISource;
        carousel.SwipeSound = GameSounds.Swipe;
        var look = window.gameObject.AddComponent<Quiver.Widgets.CarouselLook>();
        look.carousel = carousel;
        look.peek = peek > 0f;
        return carousel;
    }

    /// <summary>Adds a page as wide and high as the window; the carousel places it.</summary>
    public static RectTransform AddPage(ScrollSnapRectBase carousel, string name)
    {
        var content = carousel.GetComponent<ScrollRect>()!.content!;
        var window = carousel.GetComponent<RectTransform>()!;
        var go = new GameObject(name);
        go.transform.SetParent(content.transform, false);
        var page = go.AddComponent<RectTransform>();
        page.anchorMin = page.anchorMax = page.pivot = new Vector2(0.5f, 0.5f);
        page.sizeDelta = window.sizeDelta;
        return page;
    }

    /// <summary>A row of page marks, one per page added so far.</summary>
    public static RectTransform AddPageMarks(ScrollSnapRectBase carousel, Transform parent, Vector2 anchor, Vector2 offset, float spacing = 40f)
    {
        int count = carousel.GetComponent<ScrollRect>()!.content!.transform.childCount;
        var row = UIKit.Group(parent, "PageMarks", anchor, new Vector2(Math.Max(1, count) * spacing, 24f), offset);
        for (int i = 0; i < count; i++)
        {
            var dot = UIKit.Image(row.transform, GameSprites.PageDot(false), UIKit.Center, new Vector2(18, 18),
                new Vector2((i - (count - 1) / 2f) * spacing, 0), null, "Mark" + i);
            dot.preserveAspect = true;
        }
        carousel.pageSelectionIcons = row.gameObject;
        carousel.unselectedPage = GameSprites.PageDot(false);
        carousel.selectedPage = GameSprites.PageDot(true);
        return row;
    }
}
