using System.Numerics;

namespace Quiver.Engine;

/// <summary>A rectangle in canvas units, origin at the bottom left of the canvas, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot,
/// an offset from the anchors and a size added to the anchor span. The object's local position adds to
/// the offset and its local scale scales the element about its pivot, so effects can move UI freely.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Rectangle relative to the pivot, in the element's own units (before scaling).</summary>
    public Rect rect
    {
        get
        {
            var span = ParentSpan();
            var size = span + sizeDelta;
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSpan()
    {
        var p = ParentRect();
        if (p == null) return Vector2.Zero;
        var pr = p.rect;
        return new Vector2((anchorMax.X - anchorMin.X) * pr.width, (anchorMax.Y - anchorMin.Y) * pr.height);
    }

    internal RectTransform? ParentRect()
    {
        var t = transform.parent;
        return t?.gameObject.GetComponent<RectTransform>();
    }

    /// <summary>The canvas this element belongs to (its own or the nearest above it).</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Stretches to fill the parent, with optional insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSpan();
        if (axis == 0) sizeDelta = new Vector2(size - span.X, sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, size - span.Y);
    }
}
