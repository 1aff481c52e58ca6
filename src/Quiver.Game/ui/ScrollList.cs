using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Widgets;

/// <summary>A sideways scrolling list made by <see cref="UIKit.HorizontalList"/>: add items and the content grows to hold them.</summary>
public sealed class ScrollList
{
    public readonly ScrollRect scroll;
    public readonly RectTransform viewport;
    public readonly RectTransform content;
    public readonly float itemWidth;
    public readonly float spacing;
    public readonly float padding;
    private int count;

    public ScrollList(ScrollRect scroll, RectTransform viewport, RectTransform content, float itemWidth, float spacing, float padding)
    {
        this.scroll = scroll; this.viewport = viewport; this.content = content;
        this.itemWidth = itemWidth; this.spacing = spacing; this.padding = padding;
    }

    public int itemCount => count;

    /// <summary>Distance from one item to the next.</summary>
    public float step => itemWidth + spacing;

    /// <summary>Adds an item slot (full height of the list, minus <paramref name="verticalInset"/> each side) and returns it to fill.</summary>
    public RectTransform AddItem(string name, float verticalInset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(content.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.sizeDelta = new Vector2(itemWidth, -2f * verticalInset);
        rt.anchoredPosition = new Vector2(padding + count * step, 0f);
        count++;
        content.sizeDelta = new Vector2(2f * padding + count * itemWidth + (count - 1) * spacing, 0f);
        return rt;
    }

    /// <summary>Content position that shows item <paramref name="index"/> where the first item sits at rest.</summary>
    public float PositionOf(int index) => -Math.Clamp(index, 0, Math.Max(0, count - 1)) * step;

    /// <summary>The item nearest the resting place of the first one.</summary>
    public int NearestIndex => count == 0 ? 0 : Math.Clamp((int)MathF.Round(-content.anchoredPosition.X / step), 0, count - 1);
}
