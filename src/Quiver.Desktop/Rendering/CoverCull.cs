using System.Numerics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// What the interface hides: a shape whose whole bounding sphere lands, on screen, inside a rectangle the
/// overlay paints fully opaque (<see cref="OverlayPlan.Occluders"/>) cannot show,
/// so it is not drawn at all. The occluders' depth already spares the rasteriser shading it; this spares
/// the drawing thread transforming it. A start or result card covers a third of the window, and much of
/// the range behind it. Shadows are drawn from their own list, since a blob may reach out of the card.
/// </summary>
internal struct CoverCull
{
    private List<Rectangle>? occluders;
    private Vector3 pos, fwd, right, up;
    private float tanX, tanY, near, halfW, halfH;

    // pixels of safety around the projected bounds, for the rasteriser's rounding
    private const float Margin = 2f;

    public void Set(List<Rectangle> occluders, Vector3 pos, Vector3 fwd, Vector3 right, Vector3 up,
        float tanX, float tanY, float near, int width, int height)
    {
        this.occluders = occluders;
        this.pos = pos; this.fwd = fwd; this.right = right;
        // the view's own up, square to the other two as the view matrix makes it
        this.up = Vector3.Cross(right, fwd);
        this.tanX = tanX; this.tanY = tanY; this.near = near;
        halfW = width * 0.5f; halfH = height * 0.5f;
    }

    /// <summary>Whether a shape at a place and world scale is wholly behind an opaque piece of the interface.</summary>
    public readonly bool Hidden(PrimitiveType shape, Vector3 at, Vector3 s)
    {
        if (occluders == null || occluders.Count == 0) return false;
        if (shape == PrimitiveType.Plane || shape == PrimitiveType.Custom) return false;
        // the bounding sphere the view's culling uses
        float r = ViewCull.BoundingRadius(s);
        var d = at - pos;
        float z = Vector3.Dot(d, fwd);
        if (z - r <= near) return false;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
        // the box around the sphere, seen through the view: the widest each way a point in it can appear
        float x0 = (x - r) / (x - r < 0f ? z - r : z + r), x1 = (x + r) / (x + r > 0f ? z - r : z + r);
        float y0 = (y - r) / (y - r < 0f ? z - r : z + r), y1 = (y + r) / (y + r > 0f ? z - r : z + r);
        // to window pixels, top left origin
        float left = (x0 / tanX + 1f) * halfW - Margin, rightPx = (x1 / tanX + 1f) * halfW + Margin;
        float top = (1f - y1 / tanY) * halfH - Margin, bottom = (1f - y0 / tanY) * halfH + Margin;
        return Inside(occluders, left, top, rightPx, bottom);
    }

    private static bool Inside(List<Rectangle>? rects, float x0, float y0, float x1, float y1)
    {
        if (rects == null) return false;
        for (int i = 0; i < rects.Count; i++)
        {
            var o = rects[i];
            if (x0 >= o.X && y0 >= o.Y && x1 <= o.X + o.Width && y1 <= o.Y + o.Height) return true;
        }
        return false;
    }
}
