using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// Works out where UI elements sit on their canvas. Overlay canvases use reference units with the
/// origin at the bottom left of the window; world-space canvases use units around their own origin.
/// </summary>
public static class UILayout
{
    /// <summary>The element's rectangle in its canvas's units, with all scales applied, and the accumulated scale.</summary>
    public static Rect CanvasRect(RectTransform rt, out float scale)
    {
        var parent = rt.ParentRect();
        var own = rt.transform.localScale;
        if (parent == null || rt.gameObject.GetComponent<Canvas>() is { } )
        {
            // A canvas root (or an orphan element): the whole overlay, or its own size for world space.
            var c = rt.gameObject.GetComponent<Canvas>();
            if (c != null && c.renderMode == RenderMode.ScreenSpaceOverlay)
            {
                var s = Canvas.OverlaySize;
                scale = 1f;
                return new Rect(0, 0, s.X, s.Y);
            }
            scale = 1f;
            var size = rt.sizeDelta;
            return new Rect(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y);
        }

        var pr = CanvasRect(parent, out float ps);
        float sx = own.X, sy = own.Y;
        float minX = pr.x + rt.anchorMin.X * pr.width, maxX = pr.x + rt.anchorMax.X * pr.width;
        float minY = pr.y + rt.anchorMin.Y * pr.height, maxY = pr.y + rt.anchorMax.Y * pr.height;
        var lp = rt.transform.localPosition;
        float px = minX + (maxX - minX) * rt.pivot.X + (rt.anchoredPosition.X + lp.X) * ps;
        float py = minY + (maxY - minY) * rt.pivot.Y + (rt.anchoredPosition.Y + lp.Y) * ps;
        float w = ((maxX - minX) + rt.sizeDelta.X * ps) * sx;
        float h = ((maxY - minY) + rt.sizeDelta.Y * ps) * sy;
        scale = ps * (sx + sy) * 0.5f;
        return new Rect(px - w * rt.pivot.X, py - h * rt.pivot.Y, w, h);
    }

    public static Rect CanvasRect(RectTransform rt) => CanvasRect(rt, out _);

    /// <summary>Window pixels (origin bottom left) to overlay canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / Canvas.ScreenScale;

    /// <summary>Overlay canvas units to window pixels (origin bottom left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * Canvas.ScreenScale;

    /// <summary>Screen-pixel rectangle (origin bottom left) of an overlay element.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var r = CanvasRect(rt);
        float s = Canvas.ScreenScale;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    /// <summary>For a world-space canvas element: the world position of a point given in canvas units.</summary>
    public static Vector3 CanvasToWorld(Canvas canvas, Vector2 canvasPoint) =>
        canvas.transform.TransformPoint(new Vector3(canvasPoint.X, canvasPoint.Y, 0f));
}
