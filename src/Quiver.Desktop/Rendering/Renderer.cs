using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Draws whatever the scene graph holds: sky, lit and fogged geometry with soft cast shadows, particles,
/// world-space canvases, an optional motion-blur blend of the world, then the overlay canvases.
/// It knows nothing of the game. GPU resources are made on first use and kept.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    // compiled when the first world or model view is drawn: the splash and its privacy screen draw neither
    // the lit shader's programs, by variant (plain, ground, glossy)
    private readonly LitProgram[] programs = new LitProgram[Enum.GetValues<Shaders.LitVariant>().Length];
    private Shader sky;
    private bool shadersMade;
    private int locSkyFwd, locSkyRight, locSkyUp, locSkyTan, locSkyTop, locSkyHorizon, locSkyDim;
    // one lit material per pattern and program, made when a surface first needs it
    private readonly RMaterial[] materials;
    private readonly bool[] materialMade;
    private readonly Texture2D blob, dot, shadowAtlas;

    private readonly MeshCache meshes = new();
    private readonly PatternTextures patterns = new();
    private readonly SpriteTextures sprites = new();
    private readonly TextRenderer text;
    private readonly UiRenderer ui;

    private RenderTexture2D sceneTarget, blurTarget;
    private int targetW, targetH;
    private bool blurValid;
    private Camera? lastCamera;
    // motion blur's last frame, copied from the window
    private RenderTexture2D accumulator;
    private int accumW, accumH;
    private bool copyUnsupported;

    private readonly DrawList draws = new();
    // this frame's ground planes that hide what is sunk into them
    private readonly List<GroundCut.Ground> grounds = new();

    // view of the current frame, for culling
    private Vector3 camPos, camFwd;
    private float pixelsPerUnitAtOne;
    private ViewCull cull;
    private CoverCull cover;

    // state to unwind after a failed frame
    private bool in3D, inTexture;

    /// <summary>Colour the window is cleared to (0xRRGGBB) instead of the fog colour; a check of the picture sets one nothing draws.</summary>
    public int? ClearColour { get; init; }
    /// <summary>
    /// Draws without the savings that rely on what the interface covers (its occluders' depth and leaving
    /// out the shapes behind them), to check the picture against.
    /// </summary>
    public bool Plain { get; set; }

    /// <summary>
    /// Draws the world's meshes alone, as the bare loop's yardstick: the same gathering, culling, detail,
    /// order and drawing of each mesh, and none of the sky, sun, shadows, particles, motion blur,
    /// world-space canvases or interface.
    /// </summary>
    public bool GeometryOnly { get; init; }

    public Renderer()
    {
        materials = new RMaterial[Enum.GetValues<TexturePattern>().Length * programs.Length];
        materialMade = new bool[materials.Length];

        blob = RadialTexture(64, 1.6f);
        dot = RadialTexture(32, 1f);
        shadowAtlas = ShadowAtlas(64);

        text = new TextRenderer();
        ui = new UiRenderer(sprites, text);
    }

    private void MakeShaders()
    {
        if (shadersMade) return;
        shadersMade = true;
        for (int i = 0; i < programs.Length; i++) programs[i] = LitProgram.Load((Shaders.LitVariant)i);

        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        locSkyFwd = Raylib.GetShaderLocation(sky, "camFwd");
        locSkyRight = Raylib.GetShaderLocation(sky, "camRight");
        locSkyUp = Raylib.GetShaderLocation(sky, "camUp");
        locSkyTan = Raylib.GetShaderLocation(sky, "tanHalf");
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyDim = Raylib.GetShaderLocation(sky, "overlayDim");
    }

    /// <summary>A white disc whose alpha falls off softly to the rim (shadows, particles).</summary>
    private static Texture2D RadialTexture(int size, float power)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Pow(Math.Clamp((1 - d) * power, 0, 1), 1.5f);
            a = a * a * (3 - 2 * a);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return Upload(px, size, size);
    }

    /// <summary>A bilinear-filtered texture from RGBA pixels.</summary>
    private static Texture2D Upload(byte[] px, int w, int h)
    {
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// The two soft shapes cast shadows are drawn with, side by side in one texture so every shadow of a
    /// frame goes in one batch: on the left an ellipse (round things), on the right a rectangle with
    /// rounded, feathered edges (posts, beams, boards). Alpha only; the colour is the vertex's.
    /// </summary>
    private static Texture2D ShadowAtlas(int size)
    {
        int w = size * 2;
        var px = new byte[w * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < w; x++)
        {
            float u = ((x % size) + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
            float a;
            if (x < size)
            {
                float d = MathF.Sqrt(u * u + v * v);
                a = Feather(1f - d, 0.55f);
            }
            else
            {
                // a squircle: flat in the middle, feathered over the outer part of each side
                float d = MathF.Pow(MathF.Pow(MathF.Abs(u), 4f) + MathF.Pow(MathF.Abs(v), 4f), 0.25f);
                a = Feather(1f - d, 0.45f);
            }
            int i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        var tex = Upload(px, w, size);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;

        // 0 at the rim rising smoothly to 1 over the given width inwards
        static float Feather(float inside, float width)
        {
            float t = Math.Clamp(inside / width, 0f, 1f);
            return t * t * (3 - 2 * t);
        }
    }

    // the interface planned by Still() for the frame about to be drawn, and what the window shows now
    private bool plannedStill;
    private ulong shownLook;
    private bool shownValid;
    private int framesStill;

    /// <summary>
    /// A still frame is drawn anyway this often: where nothing keeps a window's pixels (an X server
    /// without a compositor), a window uncovered by another is drawn again within this time.
    /// </summary>
    public const int MaxStillFrames = 60;

    /// <summary>
    /// Before the frame: whether it would draw exactly what the window already shows, so that drawing and
    /// presenting it can be left out (an idle menu costs the processor almost nothing then). Only a frame
    /// with no world qualifies, whose interface the overlay plan finds unchanged, with no model turning in
    /// it and no focus ring breathing.
    /// </summary>
    public bool Still()
    {
        plannedStill = false;
        if (Camera.main != null || ClearColour != null) { shownValid = false; return false; }
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        ui.PlanOverlay(w, h, fold: false, occlude: false);
        plannedStill = true;
        var plan = ui.plan;
        var c = RenderSettings.windowColor;
        ulong look = plan.Look ^ (ulong)BitConverter.SingleToUInt32Bits(c.r + 2f * c.g + 4f * c.b);
        bool still = shownValid && look == shownLook && !plan.Moving && !FocusRing.Showing && framesStill < MaxStillFrames;
        if (still) { framesStill++; return true; }
        shownLook = look;
        shownValid = !plan.Moving;
        framesStill = 0;
        return false;
    }

    public void Draw()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        PrepareScene();
        if (GeometryOnly)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.fogColor));
            if (Camera.main is { } only) DrawWorld(only, w, h);
            meshes.Prune();
            return;
        }
        text.BeginFrame();
        sprites.BeginFrame();
        var cam = Camera.main;
        var blur = cam?.gameObject.GetComponent<MotionBlur>();
        bool blurring = blur != null && blur.enabled && MotionBlur.allowed && blur.amount > 0.01f;
        // A cut (another camera, or one put somewhere new) starts the blur afresh: a blend across it is a double exposure.
        if (cam != lastCamera || (blur != null && blur.cut)) blurValid = false;
        if (blur != null) blur.cut = false;
        lastCamera = cam;

        bool copyPath = blurring && !copyUnsupported;
        if (blurring) { Measurement.FrameNotes.Blur = true; FirstDrawn(ref blurDrawn); }
        if (blurring && !copyPath)
        {
            EnsureTargets(w, h);
            Raylib.BeginTextureMode(sceneTarget);
            inTexture = true;
        }
        else if (!blurring) blurValid = false;
        // Blended frames would carry a folded shade or an unshaded hole into the next frame: plan only without blur.
        if (!plannedStill || cam != null) ui.PlanOverlay(w, h, fold: cam != null && !blurring, occlude: cam != null && !blurring && !Plain);
        plannedStill = false;

        Raylib.ClearBackground(ClearColour is int cc ? new RColor((byte)(cc >> 16), (byte)(cc >> 8), (byte)cc, (byte)255) : ToRl(cam == null ? RenderSettings.windowColor : RenderSettings.fogColor));
        if (cam != null) DrawWorld(cam, w, h);
        if (cam != null && !blurring && !blurWarmed) WarmBlur();

        // the previous blended frame stays visible by `amount`
        float keep = blurring && blurValid ? Math.Clamp(blur!.amount, 0f, 0.95f) : 0f;
        var blend = blurring ? BlurRect(blur!.zoom, blur.focus, w, h) : new Rectangle(0, 0, w, h);
        if (copyPath)
        {
            // The world is drawn straight to the window; last frame's blend goes over it in one pass,
            // and the result is copied (no shading) to be next frame's "last frame".
            int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
            EnsureAccumulator(rw, rh);
            if (keep > 0f)
                Raylib.DrawTexturePro(accumulator.Texture, new Rectangle(0, 0, rw, -rh), blend, Vector2.Zero, 0, new RColor(255, 255, 255, (int)(keep * 255)));
            Rlgl.DrawRenderBatchActive();
            if (!GlInfo.CopyWindowTo(accumulator.Id, rw, rh))
            {
                // e.g. a multisampled window whose format the texture does not share: blend through textures instead
                copyUnsupported = true;
                blurValid = false;
                Quiver.Engine.Debug.LogWarning("Motion blur: the window cannot be copied to a texture here; using a slower path");
            }
            else blurValid = true;
        }
        else if (blurring)
        {
            Raylib.EndTextureMode();
            inTexture = false;
            Raylib.BeginTextureMode(blurTarget);
            inTexture = true;
            var src = new Rectangle(0, 0, w, -h);
            Raylib.DrawTexturePro(sceneTarget.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, new RColor(255, 255, 255, (int)((1 - keep) * 255)));
            Raylib.EndTextureMode();
            inTexture = false;
            blurValid = true;
            Raylib.DrawTexturePro(blurTarget.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
        }

        PrepareModelViews();
        ui.DrawOverlay(w, h);
        FocusRing.Draw(h);
        text.Prune();
        meshes.Prune();
    }

    /// <summary>Where last frame's picture is laid: the whole window, grown about the blur's focus by its zoom for this frame's length.</summary>
    private static Rectangle BlurRect(float zoom, Vector2 focus, int w, int h)
    {
        if (zoom <= 0f) return new Rectangle(0, 0, w, h);
        float grow = Math.Min(0.2f, zoom * Math.Clamp(Quiver.Engine.Time.unscaledDeltaTime * 60f, 0.25f, 4f));
        float fx = Math.Clamp(focus.X, 0f, 1f), fy = Math.Clamp(focus.Y, 0f, 1f);
        return new Rectangle(-fx * w * grow, -fy * h * grow, w * (1f + grow), h * (1f + grow));
    }

    // drawing states used at least once (for the notes of a measured run: their first use compiles shaders)
    private bool blurDrawn, burstsDrawn, shadowsDrawn, sunDrawn;

    private static void FirstDrawn(ref bool drawn)
    {
        if (drawn) return;
        drawn = true;
        Measurement.FrameNotes.FirstStates++;
    }

    /// <summary>Closes whatever a failed frame left open, so the next frame starts clean.</summary>
    public void Recover()
    {
        try
        {
            LitDraw.End();
            if (in3D) { Raylib.EndMode3D(); in3D = false; }
            if (inTexture) { Raylib.EndTextureMode(); inTexture = false; }
            Raylib.EndScissorMode();
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            blurValid = false;
            shownValid = false;
        }
        catch (Exception) { /* best effort */ }
    }

    private bool blurWarmed;

    /// <summary>
    /// With the first world drawn, the motion blur's blend of the last frame is drawn once, invisibly (one
    /// pixel at no opacity), and the window copied once: a software rasteriser compiles the code for a drawing state the first time it
    /// meets it, some 50 ms on the drawing thread, which otherwise fell on the first frame of the final
    /// arrow's chase. The scene's first frame is already the one that sends it everything else.
    /// </summary>
    private void WarmBlur()
    {
        blurWarmed = true;
        if (copyUnsupported) return;
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        EnsureAccumulator(rw, rh);
        Raylib.DrawTexturePro(accumulator.Texture, new Rectangle(0, 0, 1, -1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, new RColor(255, 255, 255, 0));
        Rlgl.DrawRenderBatchActive();
        // the copy of the window is a blit of its own, with its own code to make (what it copies is not used)
        if (!GlInfo.CopyWindowTo(accumulator.Id, rw, rh))
        {
            copyUnsupported = true;
            Quiver.Engine.Debug.LogWarning("Motion blur: the window cannot be copied to a texture here; using a slower path");
        }
    }

    private void EnsureAccumulator(int w, int h)
    {
        if (w == accumW && h == accumH && accumulator.Id != 0) return;
        if (accumulator.Id != 0) Raylib.UnloadRenderTexture(accumulator);
        accumulator = Raylib.LoadRenderTexture(w, h);
        accumW = w; accumH = h;
        blurValid = false;
    }

    private void EnsureTargets(int w, int h)
    {
        if (w == targetW && h == targetH && sceneTarget.Id != 0) return;
        if (sceneTarget.Id != 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(blurTarget); }
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        blurTarget = Raylib.LoadRenderTexture(w, h);
        targetW = w; targetH = h;
        blurValid = false;
    }

    private void DrawWorld(Camera cam, int w, int h)
    {
        MakeShaders();
        var t = cam.transform;
        var pos = t.position;
        var fwd = SafeNormal(t.forward, -Vector3.UnitZ);
        var up = SafeNormal(t.up, Vector3.UnitY);
        var right = SafeNormal(Vector3.Cross(fwd, up), Vector3.UnitX);
        float fov = Math.Clamp(cam.fieldOfView, 1f, 170f);
        float near = Math.Max(0.001f, cam.nearClipPlane), far = Math.Max(near + 0.01f, cam.farClipPlane);
        float aspect = w / (float)h;
        float tanHalf = MathF.Tan(fov * MathF.PI / 360f);

        // light
        var lightDir = new Vector3(0.3f, -0.8f, -0.5f);
        var lightColor = Vector3.Zero;
        var kept = World.Current.Kept;
        if (DrawList.Sun(kept) is { } sun)
        {
            lightDir = SafeNormal(sun.transform.forward, lightDir);
            lightColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * Math.Max(0, sun.intensity);
        }
        lightDir = Vector3.Normalize(lightDir);


        // per-frame lighting uniforms
        var plan = ui.plan;
        foreach (var program in programs)
        {
            program.SetView(lightDir, lightColor, Rgb(RenderSettings.ambient), pos, Rgb(RenderSettings.fogColor),
                Math.Max(0f, RenderSettings.fogDensity), Math.Max(0f, RenderSettings.fogStart));
            program.SetDim(plan.Dim);
        }

        camPos = pos; camFwd = fwd;
        cull.Set(pos, fwd, right, up, tanHalf * aspect, tanHalf, far);
        pixelsPerUnitAtOne = h * 0.5f / tanHalf;

        // how far a shadow falls sideways per metre of height; a low sun's shadows are held to under three
        // times their caster's height, which still reads as dusk and keeps the blended area in bounds
        float fall = MathF.Min(-0.36f, lightDir.Y);
        var shadowReach = new Vector2(lightDir.X, lightDir.Z) / -fall;
        draws.Gather(kept, cull, pos, shadowReach);
        // what the interface hides is not drawn at all
        if (Plain) cover = default;
        else cover.Set(plan.Occluders, pos, fwd, right, up, tanHalf * aspect, tanHalf, near, w, h);
        GroundCut.UnderEye(draws.Planes, pos, grounds);
        var shadowCasters = draws.ShadowCasters;

        var camera = new Camera3D(pos, pos + fwd, up, fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        in3D = true;
        plan.DrawOccluders();

        var opaque = draws.Opaque;
        for (int i = 0; i < opaque.Count; i++)
            if (!cover.Hidden(opaque[i].r.shape, opaque[i].p.At, opaque[i].p.Scale)) DrawRenderer(opaque[i].r, opaque[i].p, inWorld: true);
        LitDraw.End();

        if (GeometryOnly)
        {
            DrawTransparent();
            Raylib.EndMode3D();
            in3D = false;
            Rlgl.SetClipPlanes(0.01, 1000.0);
            return;
        }

        // the sky and the sun go behind what is already drawn, so they only shade the pixels left open
        DrawSky(fwd, right, up, tanHalf * aspect, tanHalf);
        if (lightColor != Vector3.Zero) DrawSun(camera, pos, lightDir, far);

        if (shadowCasters.Count > 0)
        {
            FirstDrawn(ref shadowsDrawn);
            // every blob in one batch: one texture, one draw call
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            plan.BeginDimmed(1f, 0f);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(shadowAtlas.Id);
            for (int i = 0; i < shadowCasters.Count; i++) DrawShadow(shadowCasters[i].r, shadowCasters[i].p, shadowReach);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            plan.EndDimmed();
            Rlgl.EnableDepthMask();
        }

        DrawTransparent();

        var bursts = draws.Bursts;
        if (bursts.Count > 0)
        {
            Measurement.FrameNotes.Particles = true;
            FirstDrawn(ref burstsDrawn);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            plan.BeginDimmed(0f, 0f);
            Raylib.BeginBlendMode(BlendMode.Additive);
            for (int b = 0; b < bursts.Count; b++)
            {
                var alive = bursts[b].Alive;
                for (int i = 0; i < alive.Length; i++)
                {
                    ref readonly var p = ref alive[i];
                    Raylib.DrawBillboard(camera, dot, p.position, p.size * 2.5f, ToRl(p.color));
                }
            }
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            plan.EndDimmed();
            Rlgl.EnableDepthMask();
        }

        ui.DrawWorldImages();

        Raylib.EndMode3D();
        in3D = false;
        Rlgl.SetClipPlanes(0.01, 1000.0);

        var view = Matrix4x4.CreateLookAt(pos, pos + fwd, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        ui.DrawWorldTexts(view * proj, w, h);
        // the interface's own models are drawn with the lit shader too, under no shade
        foreach (var program in programs) program.SetDim(Vector4.Zero);
    }

    private void DrawTransparent()
    {
        var transparent = draws.Transparent;
        if (transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
            if (!cover.Hidden(transparent[i].r.shape, transparent[i].p.At, transparent[i].p.Scale)) DrawRenderer(transparent[i].r, transparent[i].p, inWorld: true);
        LitDraw.End();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The sky: one quad given straight in clip space at depth 1 (the far end of the depth range, where
    /// nothing is clipped away), after the opaque geometry, so the depth test leaves it exactly the
    /// pixels nothing else covers. It writes no depth. Its shader colours each pixel from its view ray.
    /// </summary>
    private void DrawSky(Vector3 fwd, Vector3 right, Vector3 up, float tanX, float tanY)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        SetVec3(sky, locSkyFwd, fwd);
        SetVec3(sky, locSkyRight, right);
        SetVec3(sky, locSkyUp, up);
        Raylib.SetShaderValue(sky, locSkyTan, new Vector2(tanX, tanY), ShaderUniformDataType.Vec2);
        SetVec3(sky, locSkyTop, Rgb(RenderSettings.skyTop));
        SetVec3(sky, locSkyHorizon, Rgb(RenderSettings.skyHorizon));
        Raylib.SetShaderValue(sky, locSkyDim, ui.plan.Dim, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(sky);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(1, -1, 1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>The sun: a soft glow and a bright disc far away along the light, drawn additively behind the geometry.</summary>
    private void DrawSun(Camera3D camera, Vector3 pos, Vector3 lightDir, float far)
    {
        var sc = RenderSettings.sunColor;
        if (sc.a <= 0.01f || lightDir.Y > 0.05f) return;
        float dist = far * 0.9f;
        var at = pos - lightDir * dist;
        // Out of view (behind the camera, above the picture) the sun draws no pixel: skip its pass and
        // the state changes around it. The glow is the largest of its three quads.
        if (!cull.Visible(PrimitiveType.Sphere, at, new Vector3(dist * 0.5f))) return;
        FirstDrawn(ref sunDrawn);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        ui.plan.BeginDimmed(0f, 0f);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawBillboard(camera, dot, at, dist * 0.5f, new RColor(B(sc.r), B(sc.g), B(sc.b), B(0.35f * sc.a)));
        Raylib.DrawBillboard(camera, blob, at, dist * 0.06f, new RColor(B(sc.r), B(sc.g), B(sc.b), B(sc.a)));
        Raylib.DrawBillboard(camera, blob, at, dist * 0.04f, new RColor((byte)255, (byte)255, (byte)255, B(sc.a)));
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        ui.plan.EndDimmed();
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer mr) => DrawRenderer(mr, Placed.Of(mr.transform));

    private void DrawRenderer(MeshRenderer mr, in Placed placed, bool inWorld = false)
    {
        var scale = placed.Scale;
        // in the world view a sphere sunk into the ground leaves out what the ground hides
        float hidden = inWorld && mr.shape == PrimitiveType.Sphere ? GroundCut.HiddenBelow(placed.World, camPos, grounds) : float.NegativeInfinity;
        var entry = meshes.Get(mr, scale, RadiusOnScreen(placed.At, scale), hidden);
        var m = mr.material;
        int pi = (int)m.pattern;
        if ((uint)pi >= PatternCount) pi = 0;
        int variant = (int)Shaders.VariantOf(m);
        ref var mat = ref Material(pi, variant);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        programs[variant].SetObject(Rgb(m.emission) * m.emission.a, m.unlit ? 1f : 0f, PatternRepeats(mr, scale));
        var world = entry.offset * placed.World;
        if (entry.twoSided) Rlgl.DisableBackfaceCulling();
        LitDraw.Draw(entry.mesh, mat, Matrix4x4.Transpose(world));
        if (entry.twoSided) Rlgl.EnableBackfaceCulling();
    }

    private string? preparedScene;
    private int preparedIndex = int.MinValue;

    /// <summary>
    /// When a scene becomes active, every mesh its renderers may ask for (each level of detail) is built
    /// at once, so that coming closer or moving away never builds one during play.
    /// </summary>
    private void PrepareScene()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.name == preparedScene && scene.buildIndex == preparedIndex) return;
        preparedScene = scene.name;
        preparedIndex = scene.buildIndex;
        var renderers = World.Current.Kept.MeshRenderers.Live;
        for (int i = 0; i < renderers.Length; i++)
            if (KeptList<MeshRenderer>.IsFirstOnObject(renderers, i)) meshes.Prepare(renderers[i], renderers[i].transform.lossyScale);
    }

    private static readonly int PatternCount = Enum.GetValues<TexturePattern>().Length;

    private ref RMaterial Material(int pattern, int variant)
    {
        int i = variant * PatternCount + pattern;
        if (!materialMade[i])
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = programs[variant].Shader;
            Raylib.SetMaterialTexture(ref materials[i], MaterialMapIndex.Albedo, patterns.Get((TexturePattern)pattern));
            materialMade[i] = true;
        }
        return ref materials[i];
    }

    /// <summary>
    /// Repeats of a material's pattern across the surface. On a flat strip (a plane or disc longer one way
    /// than the other) the pattern's count holds along the longer side and the shorter side gets fewer,
    /// so the texels stay square instead of being drawn out into streaks.
    /// </summary>
    internal static Vector2 PatternRepeats(MeshRenderer mr, Vector3 scale)
    {
        var m = mr.material;
        if (m.pattern == TexturePattern.None) return Vector2.One;
        float n = Math.Max(0.001f, m.patternScale);
        (float a, float b) = mr.shape switch
        {
            PrimitiveType.Plane => (MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            PrimitiveType.Disc or PrimitiveType.Annulus => (MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => (1f, 1f),
        };
        float longest = MathF.Max(a, b);
        return longest > 1e-6f ? new Vector2(n * a / longest, n * b / longest) : new Vector2(n);
    }

    /// <summary>Radius in pixels of the sphere around a unit shape at a place and scale (for mesh detail).</summary>
    private float RadiusOnScreen(Vector3 at, Vector3 scale)
    {
        float z = Vector3.Dot(at - camPos, camFwd);
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (z <= radius) return float.PositiveInfinity; // near or around the camera: full detail
        return radius * pixelsPerUnitAtOne / z;
    }

    /// <summary>
    /// The object's shadow on the ground under it, cast along the sun: the object's box (three axes about
    /// its centre) is projected onto the ground, and a soft quad covers what that projection covers, an
    /// ellipse for round shapes and a feathered rectangle for the rest. A post's shadow runs from its foot
    /// along the light; a tree's crown lands beside its trunk's. Higher objects cast fainter, wider shadows.
    /// </summary>
    private void DrawShadow(MeshRenderer mr, in Placed placed, Vector2 reach)
    {
        var p = placed.At;
        float ground = GroundBelow(p, mr);
        if (!ShadowQuad.Of(mr.shape, placed.World, ground, reach, out var q)) return;
        float y = ground + 0.03f;
        float dist = Vector3.Distance(camPos, new Vector3(q.Centre.X, y, q.Centre.Y));
        float alpha = q.Alpha * Math.Clamp(MathF.Exp(-Math.Max(0f, RenderSettings.fogDensity) * Math.Max(0f, dist - Math.Max(0f, RenderSettings.fogStart))), 0f, 1f);
        if (alpha < 0.01f) return;
        float u0 = q.Round ? 0f : 0.5f, u1 = u0 + 0.5f;
        float cx = q.Centre.X, cz = q.Centre.Y;
        Rlgl.Color4ub(0, 0, 0, B(alpha));
        Corner(cx, y, cz, -q.Along - q.Across, u0, 0);
        Corner(cx, y, cz, -q.Along + q.Across, u0, 1);
        Corner(cx, y, cz, q.Along + q.Across, u1, 1);
        Corner(cx, y, cz, q.Along - q.Across, u1, 0);
    }

    private static void Corner(float cx, float y, float cz, Vector2 off, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(cx + off.X, y, cz + off.Y);
    }

    /// <summary>Height of the highest ground plane under a point (0 when none covers it).</summary>
    private float GroundBelow(Vector3 p, MeshRenderer self)
    {
        float best = float.NegativeInfinity;
        var planes = draws.Planes;
        for (int i = 0; i < planes.Count; i++)
        {
            var (pl, c, s) = planes[i];
            if (pl == self) continue;
            if (c.Y > p.Y + 0.01f || c.Y <= best) continue;
            if (MathF.Abs(p.X - c.X) <= MathF.Abs(s.X) / 2 && MathF.Abs(p.Z - c.Z) <= MathF.Abs(s.Z) / 2) best = c.Y;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
    private static Vector3 Rgb(Quiver.Engine.Color c) => new(c.r, c.g, c.b);

    private static RColor ToRl(Quiver.Engine.Color c) =>
        new(B(c.r), B(c.g), B(c.b), B(c.a));

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        meshes.Dispose();
        patterns.Dispose();
        sprites.Dispose();
        text.Dispose();
        ui.Dispose();
        if (sceneTarget.Id != 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(blurTarget); }
        if (accumulator.Id != 0) Raylib.UnloadRenderTexture(accumulator);
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadTexture(shadowAtlas);
        if (shadersMade)
        {
            foreach (var program in programs) Raylib.UnloadShader(program.Shader);
            Raylib.UnloadShader(sky);
        }
    }
}
