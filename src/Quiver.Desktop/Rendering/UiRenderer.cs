/*
 * Draws the game's UI in two independent halves: overlay canvases, and world-space canvases
 * standing in the 3D scene. For the overlay, PlanOverlay collects the root canvases and the
 * hovered object, then DrawOverlay walks the same list and the walk calls back into Visit and the
 * mask and shrink hooks. For the world, DrawWorldImages collects the canvases and draws their
 * images as quads, and DrawWorldTexts later reuses that list to draw texts at projected positions.
 * So in a frame PlanOverlay has to come before DrawOverlay, and DrawWorldImages before
 * DrawWorldTexts. Each pass flushes the rlgl batch before it changes GL state, because queued
 * vertices are drawn with the state in force at the flush.
 */
using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Image = Quiver.Engine.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Draws canvases: overlay canvases in window pixels (scaled from the reference canvas), and
/// world-space canvases as quads in the 3D view with their texts projected to the screen.
/// Everything is drawn with premultiplied alpha.
/// </summary>
internal sealed class UiRenderer : OverlayWalk, IDisposable
{
    private readonly SpriteTextures sprites;
    private readonly TextRenderer text;
    // this frame's overlay canvases (collected once, for the plan and the drawing) and world-space ones
    private readonly List<Canvas> canvases = new(), worldCanvases = new();
    /// <summary>Draws a model view into its rectangle within a clip (set by the renderer).</summary>
    internal Action<ModelView, Rectangle, Rectangle>? drawModelView;

    // World-space pass state
    private Canvas? worldCanvas;
    /// <summary>
    /// Set by DrawWorldTexts together with the view size and read by Project, so Project is only
    /// meaningful during that pass.
    /// </summary>
    private Matrix4x4 viewProj;
    private int viewW, viewH;

    public UiRenderer(SpriteTextures sprites, TextRenderer text)
    {
        this.sprites = sprites;
        this.text = text;
    }

    // ----- overlay --------------------------------------------------------------------------------

    /// <summary>What the overlay does to the world under it (see <see cref="OverlayPlan"/>), for the frame about to be drawn.</summary>
    internal readonly OverlayPlan plan = new();

    /// <summary>
    /// Only the plan is created here; the sprite textures and text renderer are passed in and are
    /// not disposed with it.
    /// </summary>
    public void Dispose() => plan.Dispose();

    /// <summary>
    /// Fills the canvas list and the hovered object that DrawOverlay relies on, so skipping it
    /// would draw the canvases of an earlier frame.
    /// </summary>
    public void PlanOverlay(int width, int height, bool fold, bool occlude)
    {
        screenH = height;
        CollectRoots(RenderMode.ScreenSpaceOverlay, canvases);
        // what the pointer is over, once a frame, for the buttons' hover look
        hovered = canvases.Count > 0 ? EventSystem.current.RaycastTop(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) : null;
        plan.Build(canvases, width, height, fold, occlude, hovered);
    }

    public void DrawOverlay(int width, int height)
    {
        screenH = height;
        // the canvases are still those PlanOverlay collected this frame
        if (canvases.Count == 0) return;
        // Whatever is still queued must go out before depth testing and culling are switched off,
        // or it would be drawn without them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // The starting clip is the whole window and is passed as not clipped, so no scissor is set
        // until a mask begins.
        var full = new Rectangle(0, 0, width, height);
        foreach (var c in canvases) Walk(c.gameObject, Vector4.One, full, false, false, false);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Root canvases of a kind, in sorting order (stable, so equal orders keep scene order).</summary>
    internal static void CollectRoots(RenderMode mode, List<Canvas> canvases)
    {
        canvases.Clear();
        var kept = World.Current.Kept.Canvases.Live;
        for (int i = 0; i < kept.Length; i++)
        {
            var c = kept[i];
            // Walks start from the game object, not the canvas, so listing a second canvas of the
            // same object would draw its whole subtree twice.
            if (!c.enabled || c.renderMode != mode || !KeptList<Canvas>.IsFirstOnObject(kept, i)) continue;
            var go = c.gameObject;
            if (!go.activeInHierarchy) continue;
            if (go.transform.parent?.gameObject.GetComponentInParent<Canvas>() != null) continue; // nested: drawn with its parent
            // Insertion from the back, stepping only past strictly larger orders: with 0 and 5 in
            // the list, another 0 goes in at index 1, after the equal one found earlier.
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            canvases.Insert(at, c);
        }
    }

    /// <summary>
    /// Draws one object of the overlay walk: image first, then text, then model view, so a text
    /// lies over the image of its own object.
    /// </summary>
    protected override void Visit(GameObject go, Rect r, float scale, Vector4 tint, Rectangle clip, bool clipped, bool underButton, bool shrunk)
    {
        var img = go.GetComponent<Image>();
        // a shade folded into the world is already in the picture
        if (img != null && img.enabled && img != plan.FoldedShade) DrawImage2D(img, r, scale, tint);
        var txt = go.GetComponent<Text>();
        if (txt != null && txt.enabled && txt.text.Length > 0 && scale > 1e-4f)
        {
            // The layout is made in the text's own unscaled units and the scale is applied when
            // drawing: a rectangle 200 wide at scale 0.5 is laid out 400 wide and drawn at half
            // size. The 1e-4 limit above keeps these divisions away from zero.
            var layout = text.GetLayout(txt, r.width / scale, r.height / scale);
            text.Draw(txt, layout, ToScreen(r), Canvas.ScreenScale * scale, tint);
        }
        if (drawModelView != null && go.GetComponent<ModelView>() is { enabled: true } view)
        {
            drawModelView(view, ToScreen(r), clip);
            // The callback may have changed the scissor, so inside a mask the clip is set again
            // for the elements that follow.
            if (clipped) Scissor(clip);
        }
    }

    protected override void BeginShrink(Vector2 centre)
    {
        // Scales about the given centre instead of the window's origin: a point 100 pixels from
        // the centre lands 95 pixels from it. The pushed matrix stays in force until EndShrink
        // pops it, so the two must be paired.
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Scalef(0.95f, 0.95f, 1);
        Rlgl.Translatef(-centre.X, -centre.Y, 0);
    }

    protected override void EndShrink() => Rlgl.PopMatrix();

    protected override void BeginMask(Rectangle clip) => Scissor(clip);

    protected override void EndMask(Rectangle outer, bool clipped)
    {
        // Raylib keeps one scissor and no stack, so leaving a nested mask means setting the outer
        // rectangle again; only the outermost mask switches scissoring off.
        if (clipped) Scissor(outer);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle r)
    {
        // The position is rounded down and the size up, separately, so the size does not flicker
        // while a rectangle moves by fractions of a pixel: X 10.6 and width 20.2 give 10 and 21.
        // Negative sizes become 0.
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = x0 + Math.Max(0, (int)MathF.Ceiling(r.Width)), y1 = y0 + Math.Max(0, (int)MathF.Ceiling(r.Height));
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        // Rectangles that do not meet give a size of 0, never a negative one: spans 0..10 and
        // 20..30 give x0 = 20, x1 = 10 and width 0.
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void DrawImage2D(Image img, Rect r, float scale, Vector4 tint)
    {
        // The rectangle is this method's own copy, so the fitting and cutting below do not reach
        // the caller.
        var color = TextRenderer.Premul(img.color, tint);
        if (color.A == 0 || r.width <= 0 || r.height <= 0) return;
        Texture2D tex = default;
        float sw = 1, sh = 1;
        var sprite = img.sprite;
        if (sprite != null) { tex = sprites.Get(sprite); sw = sprite.width; sh = sprite.height; }
        // Fitting comes before any fill, so a fill amount measures the visible picture and not the
        // empty margins beside it.
        if (sprite != null && img.preserveAspect) r = Fit(r, sw / sh);

        if (img.type == ImageType.Filled)
        {
            if (img.fillAmount <= 0f) return;
            // A full radial fill needs no fan: it goes on to FillCut, whose horizontal branch
            // keeps the whole rectangle at an amount of 1.
            if (img.fillMethod == FillMethod.Radial360 && img.fillAmount < 1f)
            {
                RadialFan(sprite != null ? tex.Id : Rlgl.GetTextureIdDefault(), ToScreen(r), img, color);
                return;
            }
            var src = new Rectangle(0, 0, sw, sh);
            FillCut(img, ref r, ref src);
            if (sprite == null) Raylib.DrawRectangleRec(ToScreen(r), color);
            else Raylib.DrawTexturePro(tex, src, ToScreen(r), Vector2.Zero, 0, color);
            return;
        }
        if (sprite == null) { Raylib.DrawRectangleRec(ToScreen(r), color); return; }
        var dst = ToScreen(r);
        var b = sprite.border;
        if (img.type == ImageType.Sliced && (b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0))
        {
            // Borders keep their size in canvas units: scale the nine-patch as a whole.
            float k = Canvas.ScreenScale * scale / Math.Max(1e-4f, sprite.pixelsPerUnit);
            // Also protects the divisions by k below.
            if (k <= 1e-4f) return;
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, sw, sh),
                Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            // The patch is drawn at the origin in texture pixels and the matrix enlarges it,
            // borders included. With k = 2, a target 300 pixels wide is drawn as a patch 150 wide,
            // and a 10-pixel border shows as 20.
            Rlgl.PushMatrix();
            Rlgl.Translatef(dst.X, dst.Y, 0);
            Rlgl.Scalef(k, k, 1);
            Raylib.DrawTextureNPatch(tex, info, new Rectangle(0, 0, dst.Width / k, dst.Height / k), Vector2.Zero, 0, color);
            Rlgl.PopMatrix();
            return;
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sw, sh), dst, Vector2.Zero, 0, color);
    }

    internal static Rect Fit(Rect r, float aspect)
    {
        // The aspect is width over height. A 200 by 100 rectangle with aspect 1 becomes 100 by
        // 100, moved 50 to the right; a 100 by 200 one keeps its width and is centred vertically.
        // A rectangle without height is returned unchanged, which avoids dividing by it.
        if (aspect <= 0 || r.height <= 0) return r;
        float ra = r.width / r.height;
        if (ra > aspect) { float w = r.height * aspect; return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>Cuts a rectangle (canvas units, y up) and its source (pixels, y down) to a linear fill.</summary>
    private static void FillCut(Image img, ref Rect r, ref Rectangle src)
    {
        // The rectangle and its source are cut by the same fraction, so the picture is uncovered
        // and not squeezed. An origin other than 1 fills from the bottom or the left.
        float f = img.fillAmount;
        if (img.fillMethod == FillMethod.Vertical)
        {
            if (img.fillOrigin == 1) // from the top
            {
                r = new Rect(r.x, r.y + r.height * (1 - f), r.width, r.height * f);
                src = new Rectangle(src.X, src.Y, src.Width, src.Height * f);
            }
            else
            {
                // The two y axes run opposite ways, so keeping the bottom moves the source's start
                // and not the rectangle's. At 0.25, a rectangle 100 high keeps its y and gets
                // height 25, while a 64-pixel source starts 48 down and is 16 high.
                r = new Rect(r.x, r.y, r.width, r.height * f);
                src = new Rectangle(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
            }
        }
        else
        {
            if (img.fillOrigin == 1) // from the right
            {
                r = new Rect(r.x + r.width * (1 - f), r.y, r.width * f, r.height);
                src = new Rectangle(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height);
            }
            else
            {
                r = new Rect(r.x, r.y, r.width * f, r.height);
                src = new Rectangle(src.X, src.Y, src.Width * f, src.Height);
            }
        }
    }

    /// <summary>
    /// Corner directions in degrees on the -1..1 square that Edge works in. Vert stretches that
    /// square to the target, so these angles hold for any width and height.
    /// </summary>
    private static readonly float[] Corners = { 45f, 135f, 225f, 315f };

    /// <summary>A clock-hand fill: a triangle fan from the centre to the rectangle's edge, corners included.</summary>
    private static void RadialFan(uint textureId, Rectangle dst, Image img, RColor color)
    {
        // Angles grow counterclockwise from the right with y up, so 90 is the top and 270 the
        // bottom; a clockwise fill therefore has a negative sweep.
        float start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? -1f : 1f);
        // Steps of at most 6 degrees: a quarter fill sweeps 90 degrees in 15 steps. Corners are 90
        // degrees apart, so a step can contain no more than one.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        // rlgl resets the texture when the primitive kind changes, so it is set after Begin
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float prev = start;
        for (int i = 1; i <= steps; i++)
        {
            float next = start + sweep * i / steps;
            // a rectangle corner between the two angles becomes its own fan point
            float lo = MathF.Min(prev, next), hi = MathF.Max(prev, next);
            // Without a point at the corner, the triangle's outer side would run straight between
            // the two edges and cut the corner off.
            float corner = float.NaN;
            foreach (var c in Corners)
                for (int w = -1; w <= 1; w++)
                {
                    // Angles run from -360 to 630, so each corner is also tried one turn back and
                    // one turn ahead: a counterclockwise fill from 270 meets the 45 degree corner
                    // as 405. A corner exactly on a step's end is already a fan point, hence the
                    // strict comparison.
                    float cc = c + 360f * w;
                    if (cc > lo && cc < hi) corner = cc;
                }
            if (float.IsNaN(corner)) Tri(dst, prev, next);
            else { Tri(dst, prev, corner); Tri(dst, corner, next); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Tri(Rectangle dst, float a0, float a1)
    {
        // The winding follows the sweep's direction, so these triangles need the backface culling
        // that DrawOverlay has turned off.
        Vert(dst, 0, 0);
        Edge(dst, a0);
        Edge(dst, a1);
    }

    private static void Edge(Rectangle dst, float deg)
    {
        float a = deg * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Stretches the direction until it first touches a side of the square. At 45 degrees both
        // parts are about 0.707, t is about 1.414 and the point is (1, 1); at 0 degrees the sine
        // is skipped as too small and the point is (1, 0).
        float t = MathF.Min(MathF.Abs(c) > 1e-6f ? 1f / MathF.Abs(c) : float.MaxValue, MathF.Abs(s) > 1e-6f ? 1f / MathF.Abs(s) : float.MaxValue);
        Vert(dst, c * t, s * t);
    }

    // nx, ny in -1..1 with y up
    private static void Vert(Rectangle dst, float nx, float ny)
    {
        // Flips y, since textures and the window count downwards: (-1, 1) becomes u = 0, v = 0,
        // the target's top left.
        float u = (nx + 1) * 0.5f, v = (1 - ny) * 0.5f;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    // ----- world space ----------------------------------------------------------------------------

    /// <summary>Inside the 3D pass: images of world-space canvases as quads.</summary>
    public void DrawWorldImages()
    {
        // DrawWorldTexts uses this same list, so it is collected even when there turn out to be no
        // images to draw.
        CollectRoots(RenderMode.WorldSpace, worldCanvases);
        if (worldCanvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Images leave the depth buffer alone, so those lying in one canvas plane do not block
        // each other and their drawing order decides what is on top.
        Rlgl.DisableDepthMask();
        plan.BeginDimmed(0f, 1f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var c in worldCanvases) { worldCanvas = c; WorldImages(c.gameObject, Vector4.One); }
        Raylib.EndBlendMode();
        plan.EndDimmed();
        // The quads have to be drawn before depth writes and culling come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void WorldImages(GameObject go, Vector4 tint)
    {
        // A hidden object hides its whole subtree. The tint is this call's own copy, so what Shows
        // changes in it reaches the children below but not the siblings.
        if (!Shows(go, ref tint)) return;
        var rt = go.GetComponent<RectTransform>();
        var img = go.GetComponent<Image>();
        if (rt != null && img != null && img.enabled && worldCanvas != null)
        {
            var r = UILayout.CanvasRect(rt);
            var color = TextRenderer.Premul(img.color, tint);
            uint texId = Rlgl.GetTextureIdDefault();
            // In texture coordinates from 0 to 1, not pixels as in DrawImage2D, so FillCut's
            // result can be used directly as the quad's u and v.
            var src = new Rectangle(0, 0, 1, 1);
            if (img.sprite != null)
            {
                texId = sprites.Get(img.sprite).Id;
                if (img.preserveAspect) r = Fit(r, img.sprite.width / (float)img.sprite.height);
            }
            if (img.type == ImageType.Filled && img.fillMethod != FillMethod.Radial360) FillCut(img, ref r, ref src);
            if (color.A > 0 && r.width > 0 && r.height > 0 && !(img.type == ImageType.Filled && img.fillAmount <= 0))
            {
                // Counterclockwise from the bottom left in canvas units. The canvas's y goes up
                // and the texture's v goes down, so yMin is paired with vBottom.
                var p00 = UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMin, r.yMin));
                var p10 = UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMax, r.yMin));
                var p11 = UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMax, r.yMax));
                var p01 = UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMin, r.yMax));
                float u0 = src.X, u1 = src.X + src.Width, vTop = src.Y, vBottom = src.Y + src.Height;
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texId);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(p00.X, p00.Y, p00.Z);
                Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(p10.X, p10.Y, p10.Z);
                Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(p11.X, p11.Y, p11.Z);
                Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(p01.X, p01.Y, p01.Z);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        // Children come after their parent and so are painted over it.
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) WorldImages(children[i].gameObject, tint);
    }

    /// <summary>After the 3D pass: texts of world-space canvases, drawn flat at their projected place and size.</summary>
    public void DrawWorldTexts(Matrix4x4 viewProjection, int width, int height)
    {
        if (worldCanvases.Count == 0) return;
        viewProj = viewProjection;
        viewW = width; viewH = height;
        Rlgl.DrawRenderBatchActive();
        // From here the texts are placed in window pixels and have no scene depth to be compared
        // with.
        Rlgl.DisableDepthTest();
        plan.BeginDimmed(0f, 1f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var c in worldCanvases) { worldCanvas = c; WorldTexts(c.gameObject); }
        Raylib.EndBlendMode();
        plan.EndDimmed();
    }

    private void WorldTexts(GameObject go)
    {
        // The object's own flag is enough: the root was collected as active in the hierarchy, and
        // an inactive parent ends the descent before its children.
        if (!go.activeSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        var txt = go.GetComponent<Text>();
        if (rt != null && txt != null && txt.enabled && txt.text.Length > 0 && worldCanvas != null)
        {
            var r = UILayout.CanvasRect(rt, out float scale);
            // Both ends of the middle line and the centre must lie in front of the camera; if one
            // does not, this text is left out but its children are still visited.
            if (scale > 1e-4f && r.width > 0 &&
                Project(UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMin, r.center.Y)), out var left) &&
                Project(UILayout.CanvasToWorld(worldCanvas, new Vector2(r.xMax, r.center.Y)), out var right) &&
                Project(UILayout.CanvasToWorld(worldCanvas, r.center), out var centre))
            {
                // Size on screen per canvas unit, measured along the middle line: a rectangle 200
                // units wide whose ends project 50 pixels apart gives 0.25. A font of size 20 at
                // scale 1 is then 5 pixels high and is drawn; one of size 7 would be 1.75 and is
                // skipped.
                float pxPerUnit = Vector2.Distance(left, right) / r.width;
                if (pxPerUnit * txt.fontSize * scale >= 2f)
                {
                    var layout = text.GetLayout(txt, r.width / scale, r.height / scale);
                    // One factor serves both axes and the box stays upright around the projected
                    // centre, so a tilted canvas changes the text's size but does not slant it.
                    var box = new Rectangle(centre.X - r.width * pxPerUnit / 2, centre.Y - r.height * pxPerUnit / 2, r.width * pxPerUnit, r.height * pxPerUnit);
                    text.Draw(txt, layout, box, pxPerUnit * scale, Vector4.One);
                }
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) WorldTexts(children[i].gameObject);
    }

    private bool Project(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        // At or behind the camera plane, the division by W would blow up or mirror the point, so
        // the caller is told there is no position.
        if (clip.W <= 1e-4f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        // Maps -1..1 to the view's pixels with y turned downwards: (0, 0) is the middle of the
        // view and y = 1 its top row.
        screen = new Vector2((x + 1f) * 0.5f * viewW, (1f - y) * 0.5f * viewH);
        return true;
    }
}
