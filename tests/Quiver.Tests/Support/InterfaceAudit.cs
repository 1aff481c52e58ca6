using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;

namespace Quiver.Tests.Support;

/// <summary>
/// Reads every text of the interface as it is drawn now: walks the overlay canvases in the renderer's
/// order, lays each text out as the renderer does (same fitting, same faces), and composes what is painted
/// under its letters from the sprites' own pixels, tints, group fades and the greying of idle buttons. Where
/// the interface lets the world show through, both a white and a black world are tried and the worse one
/// counts. A text under a later veil or dialog (a dimmed screen behind a card), or faded out with its group
/// (a carousel's neighbour peeking in), is not meant to be read and is left out.
/// </summary>
internal static class InterfaceAudit
{
    public sealed record Reading(string Path, string Text, double Contrast, double Pixels);

    /// <summary>Contrast ratio of two opaque colours as the web's accessibility guidelines define it.</summary>
    public static double Contrast(Vector3 a, Vector3 b)
    {
        static double Lum(Vector3 c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.X) + 0.7152 * Ch(c.Y) + 0.0722 * Ch(c.Z);
        }
        double x = Lum(a), y = Lum(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    private sealed class Paint
    {
        public Rect rect;          // canvas units, y up
        public Rect clip;
        public Image image = null!;
        public Vector4 color;      // straight colour × tint
        public float scale;
    }

    private sealed class Shown
    {
        public Text text = null!;
        public string path = "";
        public Rect clip;
        public int paintsBefore;
        public Vector4 tint;
        public Rect rect;
        public float scale;
    }

    private static Func<char, float>[]? advances;

    private static Func<char, float> Advance(FontStyle style)
    {
        if (advances == null)
        {
            var faces = new Func<char, float>[3];
            for (int f = 0; f < 3; f++)
            {
                var atlas = FontAtlas.Take(f) ?? (f == 2 ? FontAtlas.Take(1) : null)
                    ?? throw new InvalidOperationException("No TrueType font on this machine: the interface cannot be measured.");
                var a = atlas.Advances;
                faces[f] = c => c < a.Length ? a[c] : a['?'];
                atlas.Discard();
            }
            advances = faces;
        }
        return advances[style == FontStyle.Mono ? 2 : style == FontStyle.Bold ? 1 : 0];
    }

    /// <summary>Every text that can be read on screen now, with its worst contrast and its size in window pixels.</summary>
    public static List<Reading> Read()
    {
        var roots = new List<Canvas>();
        UiRenderer.CollectRoots(RenderMode.ScreenSpaceOverlay, roots);
        var paints = new List<Paint>();
        var texts = new List<Shown>();
        var all = new Rect(-1e5f, -1e5f, 2e5f, 2e5f);
        foreach (var c in roots) Walk(c.gameObject, Vector4.One, all, paints, texts, "", 1f);

        var readings = new List<Reading>();
        var spans = new List<(int start, int length)>();
        foreach (var s in texts)
        {
            var t = s.text;
            var advance = Advance(t.fontStyle);
            float boxW = s.rect.width / s.scale, boxH = s.rect.height / s.scale;
            float size = TextFit.Fit(t.text, advance, t.fontSize, boxW, boxH, t.lineSpacing, t.wrap, t.resizeTextForBestFit, spans);
            float unit = size * s.scale; // canvas units per em
            double pixels = unit * Canvas.ScreenScale;
            float spacing = t.lineSpacing <= 0 ? 1f : t.lineSpacing;
            int lines = t.numberColumn > 0 ? 1 : spans.Count;
            float blockH = unit + unit * spacing * (lines - 1);
            int a = (int)t.alignment, col = a % 3, row = a / 3;
            var r = s.rect;
            float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + blockH / 2 : r.yMin + blockH;

            var samples = new List<Vector2>();
            for (int i = 0; i < lines; i++)
            {
                float w = (t.numberColumn > 0 ? boxW : TextFit.Measure(t.text.AsSpan(spans[i].start, spans[i].length), advance)) * unit;
                if (t.numberColumn > 0) w = Math.Min(w, r.width);
                float x0 = col == 0 ? r.xMin : col == 1 ? r.center.X - w / 2 : r.xMax - w;
                float lineTop = top - unit * spacing * i;
                for (int gy = 0; gy < 3; gy++)
                    for (int gx = 0; gx < 8; gx++)
                    {
                        var p = new Vector2(x0 + w * (gx + 0.5f) / 8f, lineTop - unit * (0.3f + 0.2f * gy));
                        if (s.clip.Contains(p) && OnScreen(p)) samples.Add(p);
                    }
            }
            if (samples.Count == 0) continue;
            var centre = samples[samples.Count / 2];
            if (Covered(paints, s.paintsBefore, centre)) continue;

            var ink = new Vector4(t.color.r, t.color.g, t.color.b, t.color.a) * s.tint;
            var outline = new Vector4(t.outlineColor.r, t.outlineColor.g, t.outlineColor.b, t.outlineColor.a) * s.tint;
            if (ink.W < 0.05f) continue;
            double worst = double.MaxValue;
            foreach (var world in new[] { Vector3.One, Vector3.Zero })
                foreach (var p in samples)
                {
                    var under = Compose(paints, s.paintsBefore, p, world);
                    // letters ringed by an outline are seen against it
                    if (outline.W >= 0.6f) under = Over(under, outline);
                    worst = Math.Min(worst, Contrast(Over(under, ink), under));
                }
            readings.Add(new Reading(s.path, t.text, worst, pixels));
        }
        return readings;
    }

    private static bool OnScreen(Vector2 p)
    {
        var size = Canvas.OverlaySize;
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    private static Vector3 Over(Vector3 under, Vector4 top) =>
        new Vector3(top.X, top.Y, top.Z) * Math.Clamp(top.W, 0f, 1f) + under * (1f - Math.Clamp(top.W, 0f, 1f));

    private static Vector3 Compose(List<Paint> paints, int count, Vector2 p, Vector3 world)
    {
        var c = world;
        for (int i = 0; i < count; i++)
            if (Sample(paints[i], p) is { } s) c = Over(c, s);
        return c;
    }

    // Something drawn after the text that hides it (a veil, a dialog): it is not there to be read.
    private static bool Covered(List<Paint> paints, int from, Vector2 p)
    {
        for (int i = from; i < paints.Count; i++)
            if (Sample(paints[i], p) is { W: >= 0.3f }) return true;
        return false;
    }

    /// <summary>A group faded to this or less is shown on its way in or out, not to be read.</summary>
    public const float Faded = 0.6f;

    private static void Walk(GameObject go, Vector4 tint, Rect clip, List<Paint> paints, List<Shown> texts, string path, float fade)
    {
        if (!UiRenderer.Shows(go, ref tint)) return;
        if (go.GetComponent<CanvasGroup>() is { } group) fade *= group.alpha;
        path = path.Length == 0 ? go.name : path + "/" + go.name;
        var rt = go.GetComponent<RectTransform>();
        Rect r = default;
        float scale = 1f;
        if (rt != null) r = UILayout.CanvasRect(rt, out scale);
        if (go.GetComponent<Button>() is { enabled: true } button && rt != null) tint *= UiRenderer.ButtonTint(button, hovered: false);
        if (rt != null)
        {
            if (go.GetComponent<Image>() is { enabled: true } img)
            {
                var rect = img.sprite != null && img.preserveAspect ? UiRenderer.Fit(r, img.sprite.width / (float)img.sprite.height) : r;
                paints.Add(new Paint { rect = rect, clip = clip, image = img, color = new Vector4(img.color.r, img.color.g, img.color.b, img.color.a) * tint, scale = scale });
            }
            if (go.GetComponent<Text>() is { enabled: true } txt && txt.text.Trim().Length > 0 && scale > 1e-4f && r.width > 0 && r.height > 0 && fade > Faded)
                texts.Add(new Shown { text = txt, path = path, clip = clip, paintsBefore = paints.Count, tint = tint, rect = r, scale = scale });
            if (go.GetComponent<RectMask>() is { enabled: true }) clip = Intersect(clip, r);
        }
        foreach (var child in go.transform.Children) Walk(child.gameObject, tint, clip, paints, texts, path, fade);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The straight colour a paint lays on a point (canvas units), or null where it lays none.</summary>
    private static Vector4? Sample(Paint paint, Vector2 p)
    {
        var r = paint.rect;
        if (!paint.clip.Contains(p) || !r.Contains(p) || paint.color.W <= 0f) return null;
        var img = paint.image;
        float u = (p.X - r.xMin) / r.width, v = (r.yMax - p.Y) / r.height; // v from the top
        if (img.type == ImageType.Filled)
        {
            float f = img.fillAmount;
            if (f <= 0f) return null;
            if (img.fillMethod == FillMethod.Radial360) { if (f < 1f) return null; }
            else if (img.fillMethod == FillMethod.Vertical) { if (img.fillOrigin == 1 ? v > f : 1 - v > f) return null; }
            else if (img.fillOrigin == 1 ? 1 - u > f : u > f) return null;
        }
        var sprite = img.sprite;
        if (sprite == null) return paint.color;
        float sx, sy;
        var b = sprite.border;
        if (img.type == ImageType.Sliced && b != Vector4.Zero)
        {
            float k = paint.scale / Math.Max(1e-4f, sprite.pixelsPerUnit); // canvas units per sprite pixel
            sx = Slice(p.X - r.xMin, r.width, b.X, b.Z, sprite.width, k);
            sy = Slice(r.yMax - p.Y, r.height, b.W, b.Y, sprite.height, k);
        }
        else { sx = u * sprite.width; sy = v * sprite.height; }
        var px = sprite.GetPixel(Math.Clamp((int)sx, 0, sprite.width - 1), Math.Clamp((int)sy, 0, sprite.height - 1));
        return new Vector4(px.r, px.g, px.b, px.a) * paint.color;
    }

    // One axis of a nine-patch: borders keep their size, the middle stretches.
    private static float Slice(float d, float length, float lo, float hi, int pixels, float k)
    {
        if (d < lo * k) return d / k;
        if (d > length - hi * k) return pixels - (length - d) / k;
        float mid = length - (lo + hi) * k;
        return mid <= 0 ? lo : lo + (d - lo * k) / mid * (pixels - lo - hi);
    }
}
