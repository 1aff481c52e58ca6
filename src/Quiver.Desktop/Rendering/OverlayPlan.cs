using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Quiver.Engine.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// What the overlay will do to the world under it, worked out before the world is drawn, so that a
/// software rasteriser does not shade pixels twice:
/// - a translucent full-screen shade that is the overlay's first drawing (the dim behind a card) is
///   folded into the world's shaders as a tint instead of being blended over the whole window;
/// - the rectangles that opaque interface pieces will cover are written into the depth buffer first,
///   so the world and the sky behind them are never shaded.
/// The picture is the same: a shade folded in gives what the blend gives (to a rounding step), and an
/// occluder is only ever a rectangle whose every pixel the interface paints fully opaque.
/// </summary>
internal sealed class OverlayPlan : IDisposable
{
    /// <summary>The shade folded into the world this frame (skipped by the overlay), or null.</summary>
    public Image? FoldedShade { get; private set; }
    /// <summary>The folded shade as a tint: rgb is its premultiplied colour, w its opacity (0 = none).</summary>
    public Vector4 Dim { get; private set; }
    /// <summary>Window rectangles (pixels, top left origin) the overlay covers with opaque pixels.</summary>
    public readonly List<Rectangle> Occluders = new();
    /// <summary>
    /// The occluder whose part of the interface is drawn before the world, on a software rasteriser (the
    /// largest; each costs a walk of the interface on the drawing thread): what is inside it does not
    /// depend on what is under it, so the rasteriser's threads can shade it while this one is still
    /// transforming the world, and the rest of the interface is drawn around it at the end.
    /// </summary>
    public readonly List<Rectangle> Early = new();

    /// <summary>
    /// Window depth the interface is drawn at after the world while there are early rectangles: early
    /// rectangles hold depth 0, so the depth test turns the late interface away from them and only them;
    /// the other occluders hold twice this, the world and the sky more.
    /// </summary>
    internal const float LateDepth = 1f / (1 << 20);

    // Smaller occluders save less shading than their own draw costs.
    private const float MinOccluderArea = 96 * 96;
    private const int MaxOccluders = 12;

    private readonly Dictionary<int, (int version, bool centre, bool whole)> opacity = new();
    private int screenW, screenH;
    private bool firstFound;
    private bool lookForModels, modelView;

    public void Clear()
    {
        FoldedShade = null;
        Dim = Vector4.Zero;
        Occluders.Clear();
        Early.Clear();
        modelView = false;
    }

    /// <param name="canvases">Root overlay canvases in drawing order.</param>
    /// <param name="fold">Whether a leading shade may be folded into the world (not while blending frames for motion blur).</param>
    /// <param name="occlude">Whether opaque pieces may keep the world from being shaded under them.</param>
    /// <param name="early">Whether the largest occluders' part of the interface may be drawn before the world (a software rasteriser).</param>
    public void Build(List<Canvas> canvases, int width, int height, bool fold, bool occlude, bool early = false)
    {
        Clear();
        screenW = width; screenH = height;
        firstFound = !fold;
        lookForModels = early && occlude;
        var full = new Rectangle(0, 0, width, height);
        foreach (var c in canvases) Walk(c.gameObject, Vector4.One, full, false, false, occlude);
        if (Occluders.Count > MaxOccluders || (early && Occluders.Count > 1))
            Occluders.Sort(static (a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        if (Occluders.Count > MaxOccluders) Occluders.RemoveRange(MaxOccluders, Occluders.Count - MaxOccluders);
        // A model view clears the depth in its rectangle, which would let the late interface in there again.
        if (early && !modelView && Occluders.Count > 0)
        {
            Early.Add(Occluders[0]);
            Occluders.RemoveAt(0);
        }
    }

    // Mirrors UiRenderer.DrawNode: the same visibility, tint and clip rules, drawing nothing.
    private void Walk(GameObject go, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool occlude)
    {
        if (!UiRenderer.Shows(go, ref tint)) return;
        var rt = go.GetComponent<RectTransform>();
        var button = go.GetComponent<Button>();
        Rect r = default;
        float scale = 1f;
        if (rt != null) r = UILayout.CanvasRect(rt, out scale);
        if (button != null && button.enabled && rt != null)
        {
            // a pressed button is drawn shrunk about its centre: nothing under it is planned for
            if (button.isPressed) occlude = false;
            if (!button.IsInteractable()) tint *= new Vector4(0.72f, 0.72f, 0.72f, 0.6f);
            underButton = true;
        }

        if (rt != null)
        {
            if (lookForModels && !modelView && go.GetComponent<ModelView>() is { enabled: true }) modelView = true;
            var img = go.GetComponent<Image>();
            if (img != null && img.enabled) Image(img, r, scale, tint, clip, clipped, underButton, occlude);
            if (!firstFound)
            {
                var txt = go.GetComponent<Text>();
                if ((txt != null && txt.enabled && txt.text.Length > 0) || go.GetComponent<ModelView>() is { enabled: true })
                    firstFound = true;
            }
        }

        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.enabled && rt != null)
        {
            clip = UiRenderer.Intersect(clip, ToScreen(r));
            clipped = true;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, tint, clip, clipped, underButton, occlude);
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
    /// Inside the 3D pass, before any geometry: the occluders near the near end of the depth range (just
    /// behind the early rectangles' depth 0 and the late interface), depth only, so the depth test turns
    /// away whatever would be drawn behind them.
    /// </summary>
    public void DrawOccluders()
    {
        if (Occluders.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DepthOnly(Occluders, 4f * LateDepth - 1f);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Depth 0 wherever the scissor lets it (an early rectangle's exact window pixels, whatever the
    /// display's scale rounds them to), colour untouched. Leaves the depth test off, as the interface wants it.
    /// </summary>
    public void MarkEarly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        wholeWindow[0] = new Rectangle(0, 0, screenW, screenH);
        DepthOnly(wholeWindow, -1f);
        Rlgl.DisableDepthTest();
    }

    private readonly List<Rectangle> wholeWindow = new() { default };

    // Window rectangles written into the depth buffer at one clip-space depth, the colour left alone
    // (the caller has drawn what was batched before it changed any state).
    private void DepthOnly(List<Rectangle> rects, float z)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var o in rects)
        {
            float x0 = o.X / screenW * 2f - 1f, x1 = (o.X + o.Width) / screenW * 2f - 1f;
            float y0 = 1f - o.Y / screenH * 2f, y1 = 1f - (o.Y + o.Height) / screenH * 2f;
            Rlgl.Vertex3f(x0, y0, z);
            Rlgl.Vertex3f(x0, y1, z);
            Rlgl.Vertex3f(x1, y1, z);
            Rlgl.Vertex3f(x1, y0, z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private Matrix4x4 lateSaved;
    private bool late;

    /// <summary>
    /// From here to <see cref="EndLate"/> the 2D drawing stays out of the early rectangles: everything is
    /// drawn at <see cref="LateDepth"/>, tested against the depth buffer, writing none. Without early
    /// rectangles it is drawn with no depth test, as always.
    /// </summary>
    public void BeginLate()
    {
        Rlgl.DrawRenderBatchActive();
        if (late) return;
        if (Early.Count == 0) { Rlgl.DisableDepthTest(); return; }
        late = true;
        lateSaved = Rlgl.GetMatrixProjection();
        // x and y as the window's projection has them; every depth the same
        var p = lateSaved;
        p.M31 = 0f; p.M32 = 0f; p.M33 = 0f; p.M34 = 2f * LateDepth - 1f;
        Rlgl.SetMatrixProjection(p);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    public void EndLate()
    {
        if (!late) return;
        late = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(lateSaved);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private Rectangle ToScreen(Rect r)
    {
        float s = Canvas.ScreenScale;
        return new Rectangle(r.x * s, screenH - (r.y + r.height) * s, r.width * s, r.height * s);
    }
}
