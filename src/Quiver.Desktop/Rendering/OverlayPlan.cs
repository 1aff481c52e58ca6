using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Quiver.Engine.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// What the overlay will do to the world under it, worked out before the world is drawn, so that no
/// pixel is shaded twice:
/// - a translucent full-screen shade that is the overlay's first drawing (the dim behind a card) is
///   folded into the world's shaders as a tint instead of being blended over the whole window;
/// - the rectangles that opaque interface pieces will cover are written into the depth buffer first,
///   so the world and the sky behind them are never shaded.
/// The picture is the same: a shade folded in gives what the blend gives (to a rounding step), and an
/// occluder is only ever a rectangle whose every pixel the interface paints fully opaque. The plan walks
/// the interface the way it is drawn (<see cref="OverlayWalk"/>).
/// </summary>
internal sealed class OverlayPlan : OverlayWalk, IDisposable
{
    /// <summary>The shade folded into the world this frame (skipped by the overlay), or null.</summary>
    public Image? FoldedShade { get; private set; }
    /// <summary>The folded shade as a tint: rgb is its premultiplied colour, w its opacity (0 = none).</summary>
    public Vector4 Dim { get; private set; }
    /// <summary>Window rectangles (pixels, top left origin) the overlay covers with opaque pixels.</summary>
    public readonly List<Rectangle> Occluders = new();

    /// <summary>
    /// A digest of everything the walk met that the drawing shows: each object's place, tint and clip, its
    /// picture and its text. Two frames with the same digest draw the same interface (the model views
    /// aside: <see cref="Moving"/>).
    /// </summary>
    public ulong Look { get; private set; }
    /// <summary>Whether the interface shows a model, which may turn from one frame to the next.</summary>
    public bool Moving { get; private set; }

    /// <summary>
    /// Clip-space depth of the occluders: just behind the near end of the range, so the depth test turns
    /// away whatever the world would draw behind them.
    /// </summary>
    internal const float OccluderDepth = 4f / (1 << 20) - 1f;

    // Smaller occluders save less shading than their own draw costs.
    private const float MinOccluderArea = 96 * 96;
    private const int MaxOccluders = 12;

    private readonly Dictionary<int, (int version, bool centre, bool whole)> opacity = new();
    private int screenW;
    private bool firstFound, occlude;

    public void Clear()
    {
        FoldedShade = null;
        Dim = Vector4.Zero;
        Occluders.Clear();
        Look = Seed;
        Moving = false;
    }

    private const ulong Seed = 14695981039346656037UL;

    private void Mix(ulong v) => Look = (Look ^ v) * 1099511628211UL + (Look >> 29);
    private void Mix(float v) => Mix((ulong)BitConverter.SingleToUInt32Bits(v));
    private void Mix(Vector4 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); Mix(v.W); }
    private void Mix(Quiver.Engine.Color c) { Mix(c.r); Mix(c.g); Mix(c.b); Mix(c.a); }

    /// <param name="canvases">Root overlay canvases in drawing order.</param>
    /// <param name="fold">Whether a leading shade may be folded into the world (not while blending frames for motion blur).</param>
    /// <param name="occlude">Whether opaque pieces may keep the world from being shaded under them.</param>
    /// <param name="pointerOver">What the pointer is over (the drawing lights buttons under it up).</param>
    public void Build(List<Canvas> canvases, int width, int height, bool fold, bool occlude, GameObject? pointerOver = null)
    {
        Clear();
        screenW = width; screenH = height;
        firstFound = !fold;
        this.occlude = occlude;
        hovered = pointerOver;
        Mix((ulong)width << 32 | (uint)height);
        var full = new Rectangle(0, 0, width, height);
        foreach (var c in canvases) Walk(c.gameObject, Vector4.One, full, false, false, false);
        if (Occluders.Count > MaxOccluders)
        {
            Occluders.Sort(static (a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
            Occluders.RemoveRange(MaxOccluders, Occluders.Count - MaxOccluders);
        }
    }

    protected override void Visit(GameObject go, Rect r, float scale, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool shrunk)
    {
        Digest(go, r, scale, tint, clip, clipped, shrunk);
        var img = go.GetComponent<Image>();
        // what a pressed button draws shrunk is not where its rectangle says: nothing under it is planned for
        if (img != null && img.enabled) Image(img, r, scale, tint, clip, clipped, underButton, occlude && !shrunk);
        if (!firstFound)
        {
            var txt = go.GetComponent<Text>();
            if ((txt != null && txt.enabled && txt.text.Length > 0) || go.GetComponent<ModelView>() is { enabled: true })
                firstFound = true;
        }
    }

    private void Digest(GameObject go, Rect r, float scale, Vector4 tint, Rectangle clip, bool clipped, bool shrunk)
    {
        Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        Mix(r.x); Mix(r.y); Mix(r.width); Mix(r.height); Mix(scale);
        Mix(tint);
        Mix(new Vector4(clip.X, clip.Y, clip.Width, clip.Height));
        Mix((clipped ? 1UL : 0) | (shrunk ? 2UL : 0));
        if (go.GetComponent<Image>() is { enabled: true } img)
        {
            Mix(img.color);
            Mix(img.sprite is { } sp ? (ulong)sp.id << 32 | (uint)sp.version : 0);
            Mix((ulong)img.type | (ulong)img.fillMethod << 4 | (ulong)img.fillOrigin << 8 | (img.fillClockwise ? 1UL << 12 : 0) | (img.preserveAspect ? 1UL << 13 : 0));
            Mix(img.fillAmount);
        }
        if (go.GetComponent<Text>() is { enabled: true } txt)
        {
            Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(txt) << 32 | (uint)txt.version);
            Mix(txt.color); Mix(txt.shadowColor); Mix(txt.outlineColor);
            Mix((ulong)(uint)txt.fontSize | (ulong)txt.alignment << 16 | (ulong)txt.fontStyle << 24 | (txt.resizeTextForBestFit ? 1UL << 32 : 0) | (txt.wrap ? 1UL << 33 : 0) | (ulong)(uint)txt.numberColumn << 34);
            Mix(txt.lineSpacing);
        }
        if (go.GetComponent<ModelView>() is { enabled: true }) Moving = true;
    }

    private void Image(Image img, Rect r, float scale, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool occlude)
    {
        var color = TextRenderer.Premul(img.color, tint);
        if (color.A == 0 || r.width <= 0 || r.height <= 0) return; // draws nothing
        if (img.type == ImageType.Filled && img.fillAmount <= 0f) return;
        var sprite = img.sprite;
        bool plainRect = sprite == null && img.type != ImageType.Filled;

        if (!firstFound)
        {
            firstFound = true;
            var sr = ToScreen(r);
            if (plainRect && color.A < 255 && !clipped && !underButton &&
                sr.X <= 0 && sr.Y <= 0 && sr.X + sr.Width >= screenW && sr.Y + sr.Height >= screenH)
            {
                FoldedShade = img;
                // exactly the bytes the blend would use: premultiplied colour and its opacity
                Dim = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
                return;
            }
        }
        if (!occlude || color.A < 255) return;

        Rectangle opaque;
        float inset;
        if (plainRect)
        {
            opaque = ToScreen(r);
            inset = 1f;
        }
        else if (sprite != null && img.type != ImageType.Filled)
        {
            var (centre, whole) = Opacity(sprite);
            var b = sprite.border;
            bool sliced = img.type == ImageType.Sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0);
            if (sliced)
            {
                if (!centre) return;
                var dst = ToScreen(r);
                float k = Canvas.ScreenScale * scale / Math.Max(1e-4f, sprite.pixelsPerUnit);
                if (k <= 1e-4f || dst.Width / k <= b.X + b.Z || dst.Height / k <= b.Y + b.W) return;
                float tb = MathF.Max(b.Y, b.W);
                opaque = new Rectangle(dst.X + b.X * k, dst.Y + tb * k, dst.Width - (b.X + b.Z) * k, dst.Height - 2 * tb * k);
                // a filtered texel reaches its neighbours; a minified one, a few of them
                inset = 2f + 2f * MathF.Max(k, 1f);
            }
            else
            {
                if (!whole) return;
                if (img.preserveAspect) r = UiRenderer.Fit(r, sprite.width / (float)sprite.height);
                opaque = ToScreen(r);
                float k = opaque.Width / Math.Max(1, sprite.width);
                inset = 2f + 2f * MathF.Max(k, 1f);
            }
        }
        else return;

        if (clipped) opaque = UiRenderer.Intersect(opaque, clip);
        float x0 = MathF.Ceiling(MathF.Max(0, opaque.X + inset)), y0 = MathF.Ceiling(MathF.Max(0, opaque.Y + inset));
        float x1 = MathF.Floor(MathF.Min(screenW, opaque.X + opaque.Width - inset)), y1 = MathF.Floor(MathF.Min(screenH, opaque.Y + opaque.Height - inset));
        if ((x1 - x0) * (y1 - y0) < MinOccluderArea || x1 <= x0 || y1 <= y0) return;
        Occluders.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Whether a sprite's nine-slice centre, and the whole sprite, are fully opaque (kept per sprite version).</summary>
    private (bool centre, bool whole) Opacity(Sprite s)
    {
        if (opacity.TryGetValue(s.id, out var known) && known.version == s.version) return (known.centre, known.whole);
        var b = s.border;
        // the rows of the centre are taken with the smaller of the top and bottom borders on both sides,
        // so it does not matter which way up the pixels are stored
        int l = (int)MathF.Floor(b.X), rr = (int)MathF.Floor(b.Z), tb = (int)MathF.Floor(MathF.Min(b.Y, b.W));
        bool centre = s.width - l - rr > 0 && s.height - 2 * tb > 0 && Opaque(s, l, tb, s.width - rr, s.height - tb);
        bool whole = Opaque(s, 0, 0, s.width, s.height);
        opacity[s.id] = (s.version, centre, whole);
        return (centre, whole);
    }

    private static bool Opaque(Sprite s, int x0, int y0, int x1, int y1)
    {
        var px = s.pixels;
        for (int y = Math.Max(0, y0); y < Math.Min(s.height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(s.width, x1); x++)
            if (px[(y * s.width + x) * 4 + 3] != 255) return false;
        return true;
    }

    private Shader dimmed;
    private int locDim = -1, locWeight = -1;
    private bool dimming;

    /// <summary>
    /// From here raylib's textured drawing carries the folded shade (nothing changes when there is none).
    /// Weights: (1, 0) over ordinary alpha blending, (0, 1) premultiplied, (0, 0) added on.
    /// </summary>
    public void BeginDimmed(float constantWeight, float alphaWeight)
    {
        if (Dim.W <= 0f) return;
        if (dimmed.Id == 0)
        {
            dimmed = Raylib.LoadShaderFromMemory(null, Shaders.DimmedFragment);
            locDim = Raylib.GetShaderLocation(dimmed, "overlayDim");
            locWeight = Raylib.GetShaderLocation(dimmed, "dimWeight");
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(dimmed, locDim, Dim, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(dimmed, locWeight, new Vector2(constantWeight, alphaWeight), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(dimmed);
        dimming = true;
    }

    public void EndDimmed()
    {
        if (!dimming) return;
        Raylib.EndShaderMode();
        dimming = false;
    }

    public void Dispose()
    {
        if (dimmed.Id != 0) Raylib.UnloadShader(dimmed);
        dimmed = default;
    }

    /// <summary>
    /// Inside the 3D pass, before any geometry: the occluders at <see cref="OccluderDepth"/>, depth only,
    /// the colour left alone.
    /// </summary>
    public void DrawOccluders()
    {
        if (Occluders.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var o in Occluders)
        {
            float x0 = o.X / screenW * 2f - 1f, x1 = (o.X + o.Width) / screenW * 2f - 1f;
            float y0 = 1f - o.Y / screenH * 2f, y1 = 1f - (o.Y + o.Height) / screenH * 2f;
            Rlgl.Vertex3f(x0, y0, OccluderDepth);
            Rlgl.Vertex3f(x0, y1, OccluderDepth);
            Rlgl.Vertex3f(x1, y1, OccluderDepth);
            Rlgl.Vertex3f(x1, y0, OccluderDepth);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.EnableBackfaceCulling();
    }
}
