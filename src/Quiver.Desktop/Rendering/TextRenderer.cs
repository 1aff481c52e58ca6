using System.Numerics;
using System.Text;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Text with a real TTF: the regular and bold faces are loaded once at a large size, mipmapped and
/// premultiplied, and drawn scaled to whatever size is asked. Layouts (wrapping, best fit) are kept per
/// Text and redone only when the text, its size or its box changes, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const int BaseSize = FontAtlas.BaseSize;

    private readonly Font[] fonts = new Font[3];
    private readonly float[][] advances = new float[3][];
    private readonly bool[] owned = new bool[3];
    private bool monoReady, monoIsBold;

    public sealed class Layout
    {
        public int version = -1;
        public float fontSize, boxW, boxH, lineSpacing;
        public bool wrap, bestFit;
        public FontStyle style;
        public float size; // final size in the same units as fontSize, for scale 1
        public int numberColumn;
        /// <summary>A table row (see <see cref="Text.numberColumn"/>): lines are its label and its number, drawn on one line, the number from here (per unit of size); -1 otherwise.</summary>
        public float numberLeft = -1f, rowWidth;
        /// <summary>Each line as null-terminated UTF-8 (the buffer may be longer) and its width per unit of size.</summary>
        public readonly List<(byte[] utf8, float width)> lines = new();
        // line buffers kept across rebuilds: a label that changes every frame reuses them
        public readonly List<byte[]> buffers = new();
        public int lastUsed;
    }

    private readonly Dictionary<Text, Layout> layouts = new();
    private readonly List<Text> stale = new();
    private int frame;
    private readonly StringBuilder word = new();

    public TextRenderer()
    {
        for (int s = 0; s < 2; s++)
        {
            var atlas = FontAtlas.Take(bold: s == 1);
            if (atlas != null)
            {
                fonts[s] = atlas.Font;
                owned[s] = true;
                toUpload[s] = atlas;
                advances[s] = atlas.Advances;
            }
            else
            {
                UseDefault(s);
                advances[s] = BuildAdvances(fonts[s]);
            }
        }
        // the monospace face (the objective rows of a stage) is made in the background from here on
        FontAtlas.BeginLoading(2);
        regularAdvance = c => Advance(FontStyle.Normal, c);
        boldAdvance = c => Advance(FontStyle.Bold, c);
        monoAdvance = c => Advance(FontStyle.Mono, c);
    }

    // each face's atlas: it goes up the first time the face is drawn, and again when glyphs were added
    private readonly FontAtlas?[] toUpload = new FontAtlas?[3];

    private void UseDefault(int s)
    {
        fonts[s] = Raylib.GetFontDefault();
        owned[s] = false;
        Quiver.Engine.Debug.LogWarning("No TrueType font found: using raylib's built-in font.");
    }

    internal static float[] BuildAdvances(Font f)
    {
        var adv = new float[0x2800];
        float scale = BaseSize / (float)Math.Max(1, f.BaseSize);
        for (int cp = 0; cp < adv.Length; cp++)
        {
            int gi = Raylib.GetGlyphIndex(f, cp);
            var g = f.Glyphs[gi];
            float a = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width + g.OffsetX;
            adv[cp] = a * scale / BaseSize; // advance per unit of font size
        }
        return adv;
    }

    public Font FontOf(FontStyle style)
    {
        int s = Face(style);
        if (toUpload[s] is { Pending: true } atlas)
        {
            var tex = atlas.UploadTexture();
            if (tex.Id != 0)
            {
                if (fonts[s].Texture.Id != 0)
                {
                    // text already queued this frame still samples the old atlas
                    Rlgl.DrawRenderBatchActive();
                    Raylib.UnloadTexture(fonts[s].Texture);
                }
                fonts[s].Texture = tex;
            }
            else if (fonts[s].Texture.Id == 0)
            {
                toUpload[s] = null;
                Raylib.UnloadFont(fonts[s]);
                UseDefault(s);
                advances[s] = BuildAdvances(fonts[s]);
            }
        }
        return fonts[s];
    }

    /// <summary>
    /// The face's slot. The monospace face is only taken when a text first asks for it (it was prepared
    /// in the background at start); without a monospace font file the bold face stands in.
    /// </summary>
    private int Face(FontStyle style)
    {
        if (style != FontStyle.Mono) return style == FontStyle.Bold ? 1 : 0;
        if (!monoReady)
        {
            monoReady = true;
            var atlas = FontAtlas.Take(2);
            if (atlas != null)
            {
                fonts[2] = atlas.Font;
                owned[2] = true;
                toUpload[2] = atlas;
                advances[2] = atlas.Advances;
            }
            else monoIsBold = true;
        }
        return monoIsBold ? 1 : 2;
    }

    private float Advance(FontStyle style, int cp)
    {
        var a = advances[Face(style)];
        return (uint)cp < a.Length ? a[cp] : a['?'];
    }

    private float Measure(FontStyle style, ReadOnlySpan<char> s)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++) w += Advance(style, s[i]);
        return w;
    }

    public void BeginFrame() => frame++;

    /// <summary>Forgets layouts of texts not drawn for a while (destroyed or hidden).</summary>
    public void Prune()
    {
        if ((frame & 255) != 0) return;
        foreach (var kv in layouts) if (frame - kv.Value.lastUsed > 600) stale.Add(kv.Key);
        foreach (var t in stale) layouts.Remove(t);
        stale.Clear();
    }

    /// <summary>The layout of a text in a box given in the text's own units (canvas units before scaling).</summary>
    public Layout GetLayout(Text t, float boxW, float boxH)
    {
        if (!layouts.TryGetValue(t, out var l)) { l = new Layout(); layouts[t] = l; }
        l.lastUsed = frame;
        if (l.version == t.version && l.fontSize == t.fontSize && Near(l.boxW, boxW) && Near(l.boxH, boxH) && l.wrap == t.wrap &&
            l.bestFit == t.resizeTextForBestFit && l.style == t.fontStyle && l.lineSpacing == t.lineSpacing && l.numberColumn == t.numberColumn)
            return l;
        l.version = t.version; l.fontSize = t.fontSize; l.boxW = boxW; l.boxH = boxH; l.wrap = t.wrap;
        l.bestFit = t.resizeTextForBestFit; l.style = t.fontStyle; l.lineSpacing = t.lineSpacing; l.numberColumn = t.numberColumn;
        Build(l, t.text);
        return l;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 0.01f;

    private readonly List<(int start, int length)> spans = new();
    private Func<char, float> regularAdvance = null!, boldAdvance = null!, monoAdvance = null!;

    private void Build(Layout l, string text)
    {
        float size = TextFit.Fit(text, l.style == FontStyle.Mono ? monoAdvance : l.style == FontStyle.Bold ? boldAdvance : regularAdvance, l.fontSize, l.boxW, l.boxH,
            l.lineSpacing, l.wrap, l.bestFit, spans);
        l.size = size;
        l.lines.Clear();
        l.numberLeft = -1f;
        int split = l.numberColumn > 0 && spans.Count == 1 ? NumberColumn.Split(text.AsSpan(spans[0].start, spans[0].length)) : -1;
        if (split > 0)
        {
            var row = text.AsSpan(spans[0].start, spans[0].length);
            AddLine(l, row[..split]);
            AddLine(l, row[split..]);
            float numberW = l.lines[1].width;
            l.numberLeft = NumberColumn.NumberLeft(l.numberColumn, Advance(l.style, '0'), numberW);
            l.rowWidth = Math.Max(l.lines[0].width, l.numberLeft + numberW);
            return;
        }
        for (int k = 0; k < spans.Count; k++) AddLine(l, text.AsSpan(spans[k].start, spans[k].length));
    }

    private void AddLine(Layout l, ReadOnlySpan<char> part)
    {
        int k = l.lines.Count;
        toUpload[Face(l.style)]?.Require(part);
        int n = Encoding.UTF8.GetByteCount(part) + 1;
        if (k == l.buffers.Count) l.buffers.Add(new byte[Math.Max(16, n)]);
        else if (l.buffers[k].Length < n) l.buffers[k] = new byte[n + 8];
        var bytes = l.buffers[k];
        bytes[Encoding.UTF8.GetBytes(part, bytes)] = 0;
        l.lines.Add((bytes, Measure(l.style, part)));
    }

    /// <summary>
    /// Draws a laid-out text in a screen rectangle (pixels, top-left origin) at pxPerUnit pixels per
    /// text unit, with its alignment, shadow and outline. Colours are premultiplied by the caller's tint.
    /// </summary>
    public void Draw(Text t, Layout l, Rectangle box, float pxPerUnit, Vector4 tint)
    {
        float size = l.size * pxPerUnit;
        if (size < 1f || l.lines.Count == 0) return;
        var font = FontOf(l.style);
        float spacing = l.lineSpacing <= 0 ? 1f : l.lineSpacing;
        float lineH = size * spacing;
        bool tableRow = l.numberLeft >= 0f;
        float blockH = tableRow ? size : size + lineH * (l.lines.Count - 1);
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y = row == 0 ? box.Y : row == 1 ? box.Y + (box.Height - blockH) * 0.5f : box.Y + box.Height - blockH;

        var main = Premul(t.color, tint);
        bool shadow = t.shadowColor.a > 0.01f;
        bool outline = t.outlineColor.a > 0.01f;
        var sc = Premul(t.shadowColor, tint);
        float so = Math.Max(1f, size * 0.06f);
        float oo = Math.Max(1f, size * 0.055f);
        // An outline under two pixels wide looks the same from four diagonal copies as from eight round
        // the circle; each edge pixel is then covered by two copies instead of three, so their alpha is
        // raised to build up the same darkness. Thicker outlines keep all eight, or their corners show.
        bool thin = oo < 2f;
        var oColor = t.outlineColor;
        if (thin) oColor = oColor.WithAlpha(1f - MathF.Pow(1f - Math.Clamp(oColor.a, 0f, 1f), 1.5f));
        var oc = Premul(oColor, tint);
        float od = oo * 0.8f;
        for (int i = 0; i < l.lines.Count; i++)
        {
            var (bytes, w) = l.lines[i];
            float lw = (tableRow ? l.rowWidth : w) * size;
            float x = col == 0 ? box.X : col == 1 ? box.X + (box.Width - lw) * 0.5f : box.X + box.Width - lw;
            if (tableRow && i == 1) x += l.numberLeft * size;
            var pos = new Vector2(x, y + (tableRow ? 0f : lineH * i));
            fixed (byte* p = bytes)
            {
                var s = (sbyte*)p;
                if (shadow) Raylib.DrawTextEx(font, s, pos + new Vector2(so * 0.6f, so), size, 0, sc);
                if (outline && thin)
                {
                    Raylib.DrawTextEx(font, s, pos + new Vector2(od, od), size, 0, oc);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-od, od), size, 0, oc);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(od, -od), size, 0, oc);
                    Raylib.DrawTextEx(font, s, pos + new Vector2(-od, -od), size, 0, oc);
                }
                else if (outline)
                {
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(ang) * oo, MathF.Sin(ang) * oo), size, 0, oc);
                    }
                }
                Raylib.DrawTextEx(font, s, pos, size, 0, main);
            }
        }
    }

    public static RColor Premul(Quiver.Engine.Color c, Vector4 tint)
    {
        float r = c.r * tint.X, g = c.g * tint.Y, b = c.b * tint.Z, al = Math.Clamp(c.a * tint.W, 0f, 1f);
        return new RColor(B(r * al), B(g * al), B(b * al), B(al));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        for (int s = 0; s < 3; s++)
        {
            toUpload[s]?.Discard();
            toUpload[s] = null;
            if (owned[s]) Raylib.UnloadFont(fonts[s]);
        }
    }
}
