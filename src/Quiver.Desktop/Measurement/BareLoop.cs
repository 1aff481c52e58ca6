using System.Diagnostics;
using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Raylib_cs;
using Quiver.Data;
using RColor = Raylib_cs.Color;
using Quiver.Desktop.Host;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// Benchmark baseline (hidden --bare-loop): builds the chosen scene once, takes a snapshot of the meshes
/// the renderer would draw from its camera (the same culling, the same mesh detail, near to far, the
/// translucent ones after), then draws just those in a plain raylib loop with the game's own lit shader,
/// pattern textures and mesh drawing. No game ticks, no sky, shadows, particles or UI. The game's frame rate against
/// this one is what the engine and renderer cost on top of drawing the picture's geometry.
/// </summary>
internal static unsafe class BareLoop
{
    private readonly struct Item
    {
        public readonly Raylib_cs.Mesh mesh;
        public readonly Matrix4x4 world;
        public readonly RColor color;
        public readonly Vector3 emission;
        public readonly float unlit;
        public readonly Vector2 uvScale;
        public readonly int pattern;
        public readonly bool twoSided, translucent;
        public Item(Raylib_cs.Mesh mesh, Matrix4x4 world, RColor color, Vector3 emission, float unlit, Vector2 uvScale, int pattern, bool twoSided, bool translucent)
        {
            this.mesh = mesh; this.world = world; this.color = color; this.emission = emission; this.unlit = unlit;
            this.uvScale = uvScale; this.pattern = pattern; this.twoSided = twoSided; this.translucent = translucent;
        }
    }

    public static int Run(HostOptions o)
    {
        World.Reset();
        PlayerPrefs.Open(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (o.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(o.Width, o.Height, "Quiver (bare loop)");
        if (!o.Uncapped) Raylib.SetTargetFPS(60);

        var scene = o.Scene ?? "Sandbox";
        // straight to the scene: the first launch's privacy policy and consent form would stop the flow
        PlayerPrefs.SetInt(Quiver.Monetization.Adapters.AdConstants.PrivacyPolicyKey, 1);
        GameApp.Start(new GameOptions { StartScene = scene, Level = o.Level, Seed = o.Seed ?? 1, DataDir = o.DataDir, ConsentRequired = false });
        // a stage is loaded over several frames: wait until it is the active scene and has settled
        for (int i = 0; i < 2000 && SceneManager.GetActiveScene().name != scene; i++) GameApp.Tick(1f / 60f);
        for (int i = 0; i < 30; i++) GameApp.Tick(1f / 60f);

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Camera.main;
        var pos = cam?.transform.position ?? new Vector3(0, 1.6f, 0);
        var fwd = cam?.transform.forward ?? -Vector3.UnitZ;
        var up = cam?.transform.up ?? Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        float fov = Math.Clamp(cam?.fieldOfView ?? 60f, 1f, 170f);
        float near = Math.Max(0.001f, cam?.nearClipPlane ?? 0.1f), far = Math.Max(near + 0.01f, cam?.farClipPlane ?? 1000f);
        float tanHalf = MathF.Tan(fov * MathF.PI / 360f);
        var cull = new ViewCull();
        cull.Set(pos, fwd, right, up, tanHalf * w / h, tanHalf, far);
        float pixelsPerUnit = h * 0.5f / tanHalf;

        var meshes = new MeshCache();
        var patterns = new PatternTextures();
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        int locEmission = Raylib.GetShaderLocation(lit, "emission"), locUnlit = Raylib.GetShaderLocation(lit, "unlit"),
            locUvScale = Raylib.GetShaderLocation(lit, "uvScale");
        var materials = new Raylib_cs.Material[Enum.GetValues<TexturePattern>().Length];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = lit;
            Raylib.SetMaterialTexture(ref materials[i], MaterialMapIndex.Albedo, patterns.Get((TexturePattern)i));
        }
        SetLight(lit, pos);

        var items = new List<(Item item, float key)>();
        // the ground planes in view, for the renderer's rule on what the ground hides
        var planes = new List<(MeshRenderer r, Vector3 at, Vector3 scale)>();
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr != null && mr.enabled && mr.shape == PrimitiveType.Plane && cull.Visible(mr)) planes.Add((mr, go.transform.position, go.transform.lossyScale));
        }
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || !mr.enabled || !cull.Visible(mr)) continue;
            var at = go.transform.position;
            var sc = go.transform.lossyScale;
            float z = Vector3.Dot(at - pos, fwd), radius = 0.5f * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            float px = z <= radius ? float.PositiveInfinity : radius * pixelsPerUnit / z;
            var e = meshes.Get(mr, sc, px, mr.shape == PrimitiveType.Sphere ? GroundCut.HiddenBelow(go.transform.localToWorldMatrix, pos, planes) : float.NegativeInfinity);
            var m = mr.material;
            bool translucent = m.color.a < 0.999f;
            float d = Vector3.DistanceSquared(at, pos);
            // the renderer's order: opaque near to far with ground planes last, then translucent far to near
            float key = translucent ? 2e9f - d : mr.shape == PrimitiveType.Plane ? 1e9f + MathF.Abs(pos.Y - at.Y) : d;
            int pi = Math.Clamp((int)m.pattern, 0, materials.Length - 1);
            items.Add((new Item(e.mesh, Matrix4x4.Transpose(e.offset * go.transform.localToWorldMatrix), ToRl(m.color),
                new Vector3(m.emission.r, m.emission.g, m.emission.b) * m.emission.a, m.unlit ? 1f : 0f,
                Renderer.PatternRepeats(mr, sc), pi, e.twoSided, translucent), key));
        }
        // the renderer's order and grouping: opaque by band of distance, then pattern, then distance;
        // translucent far to near after them
        var draw = items.OrderBy(i => i.item.translucent)
            .ThenBy(i => i.item.translucent ? 0 : DrawList.DistanceBand(i.key))
            .ThenBy(i => i.item.translucent ? 0 : i.item.pattern)
            .ThenBy(i => i.key).Select(i => i.item).ToArray();
        var camera = new Camera3D(pos, pos + fwd, up, fov, CameraProjection.Perspective);
        var clear = ToRl(RenderSettings.fogColor);

        var clock = Stopwatch.StartNew();
        long frames = 0;
        double start = 0, steadyStart = -1;
        long steadyFrames = 0;
        var steadyCpu = TimeSpan.Zero;
        long drawTicks = 0, presentTicks = 0;
        var gaps = new FrameTimes();
        while (!Raylib.WindowShouldClose())
        {
            if (o.QuitAfter is double qa && clock.Elapsed.TotalSeconds >= qa) break;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(camera);
            bool depthOff = false;
            for (int i = 0; i < draw.Length; i++)
            {
                ref readonly var it = ref draw[i];
                if (it.translucent && !depthOff) { LitDraw.End(); Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); depthOff = true; }
                ref var mat = ref materials[it.pattern];
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = it.color;
                Raylib.SetShaderValue(lit, locEmission, it.emission, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(lit, locUnlit, it.unlit, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(lit, locUvScale, it.uvScale, ShaderUniformDataType.Vec2);
                if (it.twoSided) Rlgl.DisableBackfaceCulling();
                // drawn as the renderer draws, keeping the shader and texture bound between meshes
                LitDraw.Draw(it.mesh, mat, it.world);
                if (it.twoSided) Rlgl.EnableBackfaceCulling();
            }
            LitDraw.End();
            if (depthOff) Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            long t1 = Stopwatch.GetTimestamp();
            // --screenshot shows what the baseline draws, to hold it against the game's picture
            if (o.Screenshot != null && frames + 1 == o.AtFrame) DesktopHost.Screenshot(o.Screenshot);
            Raylib.EndDrawing();
            if (steadyStart >= 0) { drawTicks += t1 - t0; presentTicks += Stopwatch.GetTimestamp() - t1; gaps.Mark(); }
            if (++frames == 1) start = clock.Elapsed.TotalSeconds;
            else if (clock.Elapsed.TotalSeconds - start >= FrameReport.SteadyAfter)
            {
                if (steadyStart < 0) { steadyStart = clock.Elapsed.TotalSeconds; steadyCpu = Process.GetCurrentProcess().TotalProcessorTime; }
                else steadyFrames++;
            }
        }
        double end = clock.Elapsed.TotalSeconds, secs = end - start;
        double cpu = FrameReport.CpuPerFrame(steadyCpu, steadyFrames);
        meshes.Dispose();
        patterns.Dispose();
        Raylib.UnloadShader(lit);
        Raylib.CloseWindow();
        if (SceneManager.GetActiveScene().name != scene) Console.Error.WriteLine($"quiver: the bare loop never reached the scene {scene}");
        if (o.ReportFps)
        {
            Console.WriteLine($"bare loop: {draw.Length} meshes, frames: {frames}, fps: {(frames > 1 && secs > 0 ? (frames - 1) / secs : 0):F1}");
            if (steadyFrames > 0)
            {
                Console.WriteLine($"steady fps (from {FrameReport.SteadyAfter:F0} s after the first frame): {steadyFrames / (end - steadyStart):F1}");
                Console.WriteLine($"processor time per steady frame, all threads: {cpu:F2} ms");
                if (gaps.Count > 0) Console.WriteLine(gaps.Line());
                // the same split as the game's report, without the game
                double Ms(long t) => t * 1000.0 / Stopwatch.Frequency / (steadyFrames + 1);
                Console.WriteLine($"per steady frame: draw calls {Ms(drawTicks):F2} ms, present {Ms(presentTicks):F2} ms");
            }
        }
        return 0;
    }

    /// <summary>The scene's sun, ambient and fog, as the renderer sets them each frame.</summary>
    private static void SetLight(Shader lit, Vector3 viewPos)
    {
        var lightDir = new Vector3(0.3f, -0.8f, -0.5f);
        var lightColor = Vector3.Zero;
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var l = go.GetComponent<Quiver.Engine.Light>();
            if (l == null || !l.enabled) continue;
            if (go.transform.forward.LengthSquared() > 1e-12f) lightDir = go.transform.forward;
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * Math.Max(0, l.intensity);
            break;
        }
        void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, name), v, ShaderUniformDataType.Vec3);
        Vec3("lightDir", Vector3.Normalize(lightDir));
        Vec3("lightColor", lightColor);
        var a = RenderSettings.ambient;
        Vec3("ambient", new Vector3(a.r, a.g, a.b));
        Vec3("viewPos", viewPos);
        var f = RenderSettings.fogColor;
        Vec3("fogColor", new Vector3(f.r, f.g, f.b));
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogDensity"), Math.Max(0f, RenderSettings.fogDensity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogStart"), Math.Max(0f, RenderSettings.fogStart), ShaderUniformDataType.Float);
    }

    // colours may run above 1 (bright autumn leaves): clamp, as the renderer does
    private static RColor ToRl(Quiver.Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
