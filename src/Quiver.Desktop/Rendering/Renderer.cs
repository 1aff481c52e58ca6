using System.Numerics;
using Quiver.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Draws whatever the scene graph holds: sky, lit and fogged geometry with blob shadows, particles,
/// world-space canvases, an optional motion-blur blend of the world, then the overlay canvases.
/// It knows nothing of the game. GPU resources are made on first use and kept.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private readonly Shader lit;
    private readonly int locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locUvScale, locViewPos, locFogColor, locFogDensity;
    // one lit material per pattern, made when a surface first needs it
    private readonly RMaterial[] materials;
    private readonly bool[] materialMade;
    private readonly Texture2D blob, dot;

    private readonly MeshCache meshes = new();
    private readonly PatternTextures patterns = new();
    private readonly SpriteTextures sprites = new();
    private readonly TextRenderer text;
    private readonly UiRenderer ui;

    private RenderTexture2D sceneTarget, blurTarget;
    private int targetW, targetH;
    private bool blurValid;
    // motion blur's last frame, copied from the window
    private RenderTexture2D accumulator;
    private int accumW, accumH;
    private bool copyUnsupported;

    private readonly List<(MeshRenderer r, float key, int order)> opaque = new();
    private readonly List<(MeshRenderer r, float d)> transparent = new();
    private readonly List<MeshRenderer> shadowCasters = new();
    private readonly List<MeshRenderer> planes = new();
    private readonly List<ParticleBurst> bursts = new();
    private static readonly Comparison<(MeshRenderer r, float d)> FarFirst = static (a, b) => b.d.CompareTo(a.d);
    // Opaque geometry goes near to far, ground planes last: a software rasteriser then skips the
    // shading of what is hidden, and the picture is the same (scene order breaks ties).
    private static readonly Comparison<(MeshRenderer r, float key, int order)> NearFirst = static (a, b) =>
    {
        int c = a.key.CompareTo(b.key);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };
    private const float PlaneKey = 1e9f;

    // view of the current frame, for culling
    private Vector3 camPos, camFwd;
    private float pixelsPerUnitAtOne;
    private ViewCull cull;

    // state to unwind after a failed frame
    private bool in3D, inTexture;

    public Renderer()
    {
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locUvScale = Raylib.GetShaderLocation(lit, "uvScale");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locFogColor = Raylib.GetShaderLocation(lit, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(lit, "fogDensity");


        materials = new RMaterial[Enum.GetValues<TexturePattern>().Length];
        materialMade = new bool[materials.Length];

        blob = RadialTexture(64, 1.6f);
        dot = RadialTexture(32, 1f);

        text = new TextRenderer();
        ui = new UiRenderer(sprites, text);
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
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Draw()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        PrepareScene();
        text.BeginFrame();
        sprites.BeginFrame();
        var cam = Camera.main;
        var blur = cam?.gameObject.GetComponent<MotionBlur>();
        bool blurring = blur != null && blur.enabled && MotionBlur.allowed && blur.amount > 0.01f;

        bool copyPath = blurring && !copyUnsupported;
        if (blurring && !copyPath)
        {
            EnsureTargets(w, h);
            Raylib.BeginTextureMode(sceneTarget);
            inTexture = true;
        }
        else if (!blurring) blurValid = false;

        Raylib.ClearBackground(ToRl(RenderSettings.fogColor));
        if (cam != null) DrawWorld(cam, w, h);

        // the previous blended frame stays visible by `amount`
        float keep = blurring && blurValid ? Math.Clamp(blur!.amount, 0f, 0.95f) : 0f;
        if (copyPath)
        {
            // The world is drawn straight to the window; last frame's blend goes over it in one pass,
            // and the result is copied (no shading) to be next frame's "last frame".
            int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
            EnsureAccumulator(rw, rh);
            if (keep > 0f)
                Raylib.DrawTexturePro(accumulator.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, new RColor(255, 255, 255, (int)(keep * 255)));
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

        DrawModelViews(w, h);
        ui.DrawOverlay(w, h);
        FocusRing.Draw(h);
        text.Prune();
    }

    /// <summary>Closes whatever a failed frame left open, so the next frame starts clean.</summary>
    public void Recover()
    {
        try
        {
            if (in3D) { Raylib.EndMode3D(); in3D = false; }
            if (inTexture) { Raylib.EndTextureMode(); inTexture = false; }
            Raylib.EndScissorMode();
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            blurValid = false;
        }
        catch (Exception) { /* best effort */ }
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
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var l = go.GetComponent<Quiver.Engine.Light>();
            if (l == null || !l.enabled || !go.activeInHierarchy) continue;
            lightDir = SafeNormal(go.transform.forward, lightDir);
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * Math.Max(0, l.intensity);
            break;
        }
        lightDir = Vector3.Normalize(lightDir);


        // per-frame lighting uniforms
        SetVec3(lit, locLightDir, lightDir);
        SetVec3(lit, locLightColor, lightColor);
        SetVec3(lit, locAmbient, Rgb(RenderSettings.ambient));
        SetVec3(lit, locViewPos, pos);
        SetVec3(lit, locFogColor, Rgb(RenderSettings.fogColor));
        Raylib.SetShaderValue(lit, locFogDensity, Math.Max(0f, RenderSettings.fogDensity), ShaderUniformDataType.Float);

        camPos = pos; camFwd = fwd;
        cull.Set(pos, fwd, right, up, tanHalf * aspect, tanHalf, far);
        pixelsPerUnitAtOne = h * 0.5f / tanHalf;

        // gather
        opaque.Clear(); transparent.Clear(); shadowCasters.Clear(); planes.Clear(); bursts.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var mr = go.GetComponent<MeshRenderer>();
            var pb = go.GetComponent<ParticleBurst>();
            if (mr == null && pb == null) continue;
            if (!go.activeInHierarchy) continue;
            if (mr != null && mr.enabled && Visible(mr))
            {
                if (mr.material.color.a < 0.999f) transparent.Add((mr, Vector3.DistanceSquared(go.transform.position, pos)));
                else
                {
                    var at = go.transform.position;
                    float key = mr.shape == PrimitiveType.Plane ? PlaneKey + MathF.Abs(pos.Y - at.Y) : Vector3.DistanceSquared(at, pos);
                    opaque.Add((mr, key, opaque.Count));
                }
                if (mr.castShadow) shadowCasters.Add(mr);
                if (mr.shape == PrimitiveType.Plane) planes.Add(mr);
            }
            if (pb != null && pb.enabled && pb.aliveCount > 0) bursts.Add(pb);
        }

        var camera = new Camera3D(pos, pos + fwd, up, fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        in3D = true;

        opaque.Sort(NearFirst);
        for (int i = 0; i < opaque.Count; i++) DrawRenderer(opaque[i].r);

        // The sky and the sun go behind what is already drawn, so they only fill the pixels left open.
        DrawSky(pos, far, fwd, right, up, tanHalf * aspect, tanHalf);
        if (lightColor != Vector3.Zero) DrawSun(camera, pos, lightDir, far);

        if (shadowCasters.Count > 0)
        {
            // every blob in one batch: one texture, one draw call
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(blob.Id);
            for (int i = 0; i < shadowCasters.Count; i++) DrawShadow(shadowCasters[i], lightDir);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i].r);
            Rlgl.EnableDepthMask();
        }

        if (bursts.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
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
            Rlgl.EnableDepthMask();
        }

        ui.DrawWorldImages();

        Raylib.EndMode3D();
        in3D = false;
        Rlgl.SetClipPlanes(0.01, 1000.0);

        var view = Matrix4x4.CreateLookAt(pos, pos + fwd, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        ui.DrawWorldTexts(view * proj, w, h);
    }

    private const int SkyCols = 8, SkyRows = 24;

    /// <summary>
    /// The sky: a vertex-coloured grid over the view whose colours come from each vertex's view ray,
    /// laid just inside the far plane after the opaque geometry, so depth testing leaves it only the
    /// pixels nothing else covers. It writes no depth.
    /// </summary>
    private void DrawSky(Vector3 pos, float far, Vector3 fwd, Vector3 right, Vector3 up, float tanX, float tanY)
    {
        var top = RenderSettings.skyTop;
        var horizon = RenderSettings.skyHorizon;
        // a hair beyond the frustum's sides so no edge pixel is left out by clipping
        tanX *= 1.02f; tanY *= 1.02f;
        float depth = far * 0.998f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int r = 0; r < SkyRows; r++)
        {
            float y0 = r / (float)SkyRows, y1 = (r + 1) / (float)SkyRows;
            for (int c = 0; c < SkyCols; c++)
            {
                float x0 = c / (float)SkyCols, x1 = (c + 1) / (float)SkyCols;
                SkyVertex(x0, y0, pos, depth, fwd, right, up, tanX, tanY, top, horizon);
                SkyVertex(x0, y1, pos, depth, fwd, right, up, tanX, tanY, top, horizon);
                SkyVertex(x1, y1, pos, depth, fwd, right, up, tanX, tanY, top, horizon);
                SkyVertex(x1, y0, pos, depth, fwd, right, up, tanX, tanY, top, horizon);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void SkyVertex(float sx, float sy, Vector3 pos, float depth, Vector3 fwd, Vector3 right, Vector3 up, float tanX, float tanY,
        Quiver.Engine.Color top, Quiver.Engine.Color horizon)
    {
        float nx = sx * 2 - 1, ny = 1 - sy * 2;
        var ray = fwd + right * (nx * tanX) + up * (ny * tanY);
        var dir = Vector3.Normalize(ray);
        Quiver.Engine.Color c;
        if (dir.Y >= 0) c = Quiver.Engine.Color.Lerp(horizon, top, MathF.Pow(dir.Y, 0.55f));
        else c = horizon.Scaled(1f + dir.Y * 0.15f);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), 255);
        Rlgl.TexCoord2f(0, 0);
        // every vertex at the same view depth: the grid is a flat sheet facing the camera
        var p = pos + ray * depth;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The sun: a soft glow and a bright disc far away along the light, drawn additively behind the geometry.</summary>
    private void DrawSun(Camera3D camera, Vector3 pos, Vector3 lightDir, float far)
    {
        var sc = RenderSettings.sunColor;
        if (sc.a <= 0.01f || lightDir.Y > 0.05f) return;
        float dist = far * 0.9f;
        var at = pos - lightDir * dist;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawBillboard(camera, dot, at, dist * 0.5f, new RColor(B(sc.r), B(sc.g), B(sc.b), B(0.35f * sc.a)));
        Raylib.DrawBillboard(camera, blob, at, dist * 0.06f, new RColor(B(sc.r), B(sc.g), B(sc.b), B(sc.a)));
        Raylib.DrawBillboard(camera, blob, at, dist * 0.04f, new RColor((byte)255, (byte)255, (byte)255, B(sc.a)));
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer mr)
    {
        var tr = mr.transform;
        var scale = tr.lossyScale;
        var entry = meshes.Get(mr, scale, RadiusOnScreen(tr.position, scale));
        var m = mr.material;
        int pi = (int)m.pattern;
        if ((uint)pi >= materials.Length) pi = 0;
        ref var mat = ref Material(pi);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        SetVec3(lit, locEmission, Rgb(m.emission) * m.emission.a);
        Raylib.SetShaderValue(lit, locUnlit, m.unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locUvScale, m.pattern == TexturePattern.None ? 1f : Math.Max(0.001f, m.patternScale), ShaderUniformDataType.Float);
        var world = entry.offset * tr.localToWorldMatrix;
        if (entry.twoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(entry.mesh, mat, Matrix4x4.Transpose(world));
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
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr != null) meshes.Prepare(mr, go.transform.lossyScale);
        }
    }

    private ref RMaterial Material(int pattern)
    {
        if (!materialMade[pattern])
        {
            materials[pattern] = Raylib.LoadMaterialDefault();
            materials[pattern].Shader = lit;
            Raylib.SetMaterialTexture(ref materials[pattern], MaterialMapIndex.Albedo, patterns.Get((TexturePattern)pattern));
            materialMade[pattern] = true;
        }
        return ref materials[pattern];
    }

    /// <summary>Radius in pixels of the sphere around a unit shape at a place and scale (for mesh detail).</summary>
    private float RadiusOnScreen(Vector3 at, Vector3 scale)
    {
        float z = Vector3.Dot(at - camPos, camFwd);
        float radius = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (z <= radius) return float.PositiveInfinity; // near or around the camera: full detail
        return radius * pixelsPerUnitAtOne / z;
    }

    /// <summary>A soft dark blob on the ground under the object, nudged along the sun and fading with height.</summary>
    private void DrawShadow(MeshRenderer mr, Vector3 lightDir)
    {
        var tr = mr.transform;
        var p = tr.position;
        float ground = GroundBelow(p, mr);
        float height = p.Y - ground;
        if (height < -0.01f || height > 30f) return;
        var s = tr.lossyScale;
        // an ellipse following the object's footprint: its own right and forward axes laid flat
        var ax = Flat(tr.right) * (MathF.Abs(s.X) * 0.6f * (1f + height * 0.05f));
        var az = Flat(tr.forward) * (MathF.Abs(s.Z) * 0.6f * (1f + height * 0.05f));
        if (ax.LengthSquared() < 1e-8f && az.LengthSquared() < 1e-8f) return;
        float alpha = 0.5f * Math.Clamp(1f - height / 12f, 0.2f, 1f);
        float ly = MathF.Min(-0.35f, lightDir.Y);
        var shift = new Vector2(lightDir.X, lightDir.Z) * (-height / ly) * 0.35f;
        float cx = p.X + shift.X, cz = p.Z + shift.Y, y = ground + 0.015f;
        float fog = MathF.Exp(-Math.Max(0f, RenderSettings.fogDensity) * Vector3.Distance(camPos, new Vector3(cx, y, cz)));
        Rlgl.Color4ub(0, 0, 0, B(alpha * fog));
        Corner(cx, y, cz, -ax - az, 0, 0);
        Corner(cx, y, cz, -ax + az, 0, 1);
        Corner(cx, y, cz, ax + az, 1, 1);
        Corner(cx, y, cz, ax - az, 1, 0);
    }

    private static void Corner(float cx, float y, float cz, Vector2 off, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(cx + off.X, y, cz + off.Y);
    }

    private static Vector2 Flat(Vector3 axis)
    {
        var f = new Vector2(axis.X, axis.Z);
        float l = f.Length();
        // an axis pointing straight up or down has no footprint of its own: keep a small round one
        return l < 0.2f ? (l < 1e-6f ? Vector2.Zero : f / l * 0.2f) : f;
    }

    private bool Visible(MeshRenderer mr) => cull.Visible(mr);

    /// <summary>Height of the highest ground plane under a point (0 when none covers it).</summary>
    private float GroundBelow(Vector3 p, MeshRenderer self)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < planes.Count; i++)
        {
            var pl = planes[i];
            if (pl == self) continue;
            var t = pl.transform;
            var c = t.position;
            var s = t.lossyScale;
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
        if (sceneTarget.Id != 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(blurTarget); }
        if (accumulator.Id != 0) Raylib.UnloadRenderTexture(accumulator);
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadShader(lit);
    }
}
