using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// How a painted shape is coloured: one colour, or a gradient between two colours along a line
/// (linear) or out from a centre (radial). Positions are in sprite pixels, y down.
/// </summary>
public readonly struct Brush
{
    private enum Kind { Solid, Linear, Radial, Sky }

    private readonly Kind kind;
    private readonly Color c0, c1;
    private readonly Vector2 p0, p1;
    private readonly float radius;

    private Brush(Kind kind, Color c0, Color c1, Vector2 p0, Vector2 p1, float radius)
    {
        this.kind = kind; this.c0 = c0; this.c1 = c1; this.p0 = p0; this.p1 = p1; this.radius = radius;
    }

    public static Brush Solid(Color c) => new(Kind.Solid, c, c, default, default, 0);

    /// <summary>From <paramref name="from"/> at point a to <paramref name="to"/> at point b, constant beyond.</summary>
    public static Brush Linear(Vector2 a, Vector2 b, Color from, Color to) => new(Kind.Linear, from, to, a, b, 0);

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Brush Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Linear(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);

    /// <summary>A sky from its zenith colour at row <paramref name="top"/> to its horizon colour at row <paramref name="horizon"/>, on the world sky's curve.</summary>
    public static Brush Sky(float top, float horizon, Color zenith, Color horizonColor) =>
        new(Kind.Sky, zenith, horizonColor, new Vector2(0, top), new Vector2(0, horizon), 0);

    public static Brush Radial(Vector2 centre, float radius, Color inner, Color outer) => new(Kind.Radial, inner, outer, centre, default, Math.Max(1e-3f, radius));

    public static implicit operator Brush(Color c) => Solid(c);

    public Color At(float x, float y)
    {
        switch (kind)
        {
            case Kind.Linear:
            {
                var d = p1 - p0;
                float len2 = d.LengthSquared();
                float t = len2 < 1e-6f ? 0f : Vector2.Dot(new Vector2(x, y) - p0, d) / len2;
                return Color.Lerp(c0, c1, t);
            }
            case Kind.Sky:
            {
                float span = p1.Y - p0.Y;
                return SkyGradient.At(c0, c1, span < 1e-3f ? 0f : (p1.Y - y) / span);
            }
            case Kind.Radial:
                return Color.Lerp(c0, c1, Vector2.Distance(new Vector2(x, y), p0) / radius);
            default:
                return c0;
        }
    }
}

/// <summary>
/// Signed distance functions for 2D shapes: negative inside, positive outside, in pixels.
/// Painting from distances gives smooth anti-aliased edges at any size, and shapes combine with
/// <see cref="Union"/>, <see cref="Intersect"/> and <see cref="Subtract"/>.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Rectangle (x, y = top-left corner) with rounded corners of the given radius.</summary>
    public static float RoundedRect(Vector2 p, float x, float y, float w, float h, float radius)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) / 2f);
        var c = new Vector2(x + w / 2f, y + h / 2f);
        var q = Vector2.Abs(p - c) - new Vector2(w / 2f - radius, h / 2f - radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends, <paramref name="thickness"/> wide.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        float h = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length() - thickness / 2f;
    }

    /// <summary>Closed polygon (any winding, may be concave; even-odd fill).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var e = b - a;
            var w = p - a;
            float len2 = e.LengthSquared();
            float h = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f);
            d = Math.Min(d, (w - e * h).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        d = MathF.Sqrt(d);
        return inside ? -d : d;
    }

    /// <summary>
    /// A circular arc of the given radius and stroke thickness with round ends, from angle a0 to a1
    /// (radians, measured clockwise on screen from +X since y points down; a1 &gt; a0).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float a0, float a1)
    {
        var v = p - centre;
        float ang = MathF.Atan2(v.Y, v.X);
        // Bring the angle into [a0, a0 + 2π).
        float rel = ang - a0;
        rel -= MathF.Floor(rel / (2f * MathF.PI)) * 2f * MathF.PI;
        if (rel <= a1 - a0) return MathF.Abs(v.Length() - radius) - thickness / 2f;
        var e0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
        var e1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        return Math.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness / 2f;
    }

    public static float Union(float a, float b) => Math.Min(a, b);
    public static float Intersect(float a, float b) => Math.Max(a, b);
    public static float Subtract(float a, float b) => Math.Max(a, -b);
    /// <summary>Outline of a shape: a band of the given width centred on its edge.</summary>
    public static float Stroke(float d, float width) => MathF.Abs(d) - width / 2f;
}

/// <summary>
/// Paints anti-aliased shapes into a <see cref="Sprite"/>: rounded rectangles, circles, rings,
/// polygons, thick lines and arcs, filled with colours or gradients, plus soft drop shadows.
/// Coordinates are sprite pixels with the origin at the top-left corner and y pointing down, like
/// the sprite's rows. Each call blends over what is already painted.
/// </summary>
public sealed class SpritePainter
{
    public readonly Sprite sprite;

    public SpritePainter(Sprite sprite) { this.sprite = sprite; }

    public SpritePainter(string name, int width, int height) : this(new Sprite(name, width, height)) { }

    public int width => sprite.width;
    public int height => sprite.height;

    /// <summary>Replaces every pixel (including alpha) with one colour.</summary>
    public SpritePainter Clear(Color c)
    {
        for (int y = 0; y < sprite.height; y++)
            for (int x = 0; x < sprite.width; x++) sprite.SetPixel(x, y, c);
        sprite.version++;
        return this;
    }

    /// <summary>
    /// Paints any shape given by a distance function over a pixel area. <paramref name="softness"/>
    /// widens the edge ramp beyond one pixel (for glows and shadows).
    /// </summary>
    public SpritePainter Shape(Func<Vector2, float> sdf, Brush brush, float softness = 0f, RectangleF? bounds = null)
    {
        var b = bounds ?? new RectangleF(0, 0, sprite.width, sprite.height);
        float pad = 2f + softness;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X - pad)), y0 = Math.Max(0, (int)MathF.Floor(b.Y - pad));
        int x1 = Math.Min(sprite.width, (int)MathF.Ceiling(b.X + b.Width + pad));
        int y1 = Math.Min(sprite.height, (int)MathF.Ceiling(b.Y + b.Height + pad));
        float ramp = 1f + softness;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = sdf(new Vector2(px, py));
                // Coverage ramps over one pixel around the edge (or the soft width), centred on it.
                float cov = softness <= 0f ? Math.Clamp(0.5f - d, 0f, 1f) : 1f - MathUtil.SmoothStep((d + ramp / 2f) / ramp);
                if (cov <= 0f) continue;
                sprite.Blend(x, y, brush.At(px, py), cov);
            }
        }
        sprite.version++;
        return this;
    }

    public SpritePainter FillRoundedRect(float x, float y, float w, float h, float radius, Brush brush) =>
        Shape(p => Sdf.RoundedRect(p, x, y, w, h, radius), brush, 0f, new RectangleF(x, y, w, h));

    /// <summary>Outline whose outer edge lies on the rectangle.</summary>
    public SpritePainter StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Brush brush) =>
        Shape(p => Sdf.Stroke(Sdf.RoundedRect(p, x, y, w, h, radius) + thickness / 2f, thickness), brush, 0f, new RectangleF(x, y, w, h));

    public SpritePainter FillCircle(float cx, float cy, float radius, Brush brush) =>
        Shape(p => Sdf.Circle(p, new Vector2(cx, cy), radius), brush, 0f, Around(cx, cy, radius));

    /// <summary>A band between two radii.</summary>
    public SpritePainter Ring(float cx, float cy, float outerRadius, float innerRadius, Brush brush)
    {
        float mid = (outerRadius + innerRadius) / 2f, w = outerRadius - innerRadius;
        return Shape(p => Sdf.Stroke(Sdf.Circle(p, new Vector2(cx, cy), mid), w), brush, 0f, Around(cx, cy, outerRadius));
    }

    public SpritePainter FillPolygon(ReadOnlySpan<Vector2> points, Brush brush)
    {
        var pts = points.ToArray();
        return Shape(p => Sdf.Polygon(p, pts), brush, 0f, BoundsOf(pts));
    }

    /// <summary>A polygon with its corners rounded by <paramref name="rounding"/> pixels (the shape grows by that much).</summary>
    public SpritePainter FillPolygonRounded(ReadOnlySpan<Vector2> points, float rounding, Brush brush)
    {
        var pts = points.ToArray();
        var b = BoundsOf(pts);
        return Shape(p => Sdf.Polygon(p, pts) - rounding, brush, 0f, new RectangleF(b.X - rounding, b.Y - rounding, b.Width + 2 * rounding, b.Height + 2 * rounding));
    }

    public SpritePainter Line(Vector2 a, Vector2 b, float thickness, Brush brush)
    {
        var r = new RectangleF(Math.Min(a.X, b.X) - thickness, Math.Min(a.Y, b.Y) - thickness, MathF.Abs(a.X - b.X) + 2 * thickness, MathF.Abs(a.Y - b.Y) + 2 * thickness);
        return Shape(p => Sdf.Segment(p, a, b, thickness), brush, 0f, r);
    }

    /// <summary>Connected thick lines through the points, with round joints.</summary>
    public SpritePainter Polyline(ReadOnlySpan<Vector2> points, float thickness, Brush brush)
    {
        var pts = points.ToArray();
        var b = BoundsOf(pts);
        float Dist(Vector2 p)
        {
            float d = float.MaxValue;
            for (int i = 1; i < pts.Length; i++) d = Math.Min(d, Sdf.Segment(p, pts[i - 1], pts[i], thickness));
            return d;
        }
        return Shape(Dist, brush, 0f, new RectangleF(b.X - thickness, b.Y - thickness, b.Width + 2 * thickness, b.Height + 2 * thickness));
    }

    public SpritePainter Arc(float cx, float cy, float radius, float thickness, float a0, float a1, Brush brush) =>
        Shape(p => Sdf.Arc(p, new Vector2(cx, cy), radius, thickness, a0, a1), brush, 0f, Around(cx, cy, radius + thickness));

    /// <summary>Fills the whole sprite area (within its current alpha) with a gradient top to bottom.</summary>
    public SpritePainter VerticalGradient(Color top, Color bottom) =>
        Shape(_ => -1f, Brush.Vertical(0, sprite.height, top, bottom));

    /// <summary>
    /// A soft shadow under a rounded rectangle: the shape offset by (dx, dy) and blurred over
    /// <paramref name="blur"/> pixels. Paint it first, then the shape on top.
    /// </summary>
    public SpritePainter DropShadow(float x, float y, float w, float h, float radius, float blur, float dx, float dy, Color color)
    {
        var r = new RectangleF(x + dx - blur, y + dy - blur, w + 2 * blur, h + 2 * blur);
        return Shape(p => Sdf.RoundedRect(p, x + dx, y + dy, w, h, radius), color, blur * 2f, r);
    }

    /// <summary>A soft shadow under a circle.</summary>
    public SpritePainter CircleShadow(float cx, float cy, float radius, float blur, float dx, float dy, Color color) =>
        Shape(p => Sdf.Circle(p, new Vector2(cx + dx, cy + dy), radius), color, blur * 2f, Around(cx + dx, cy + dy, radius + blur));

    private static RectangleF Around(float cx, float cy, float r) => new(cx - r, cy - r, 2 * r, 2 * r);

    private static RectangleF BoundsOf(Vector2[] pts)
    {
        if (pts.Length == 0) return new RectangleF(0, 0, 0, 0);
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>An area in sprite pixels (x, y = top-left).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
