using System.Diagnostics;
using System.Numerics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Raylib_cs;
using Quiver.Data;

namespace Quiver.Desktop;

/// <summary>
/// Benchmark baseline (hidden --bare-loop): builds the chosen scene once, takes a snapshot of its
/// meshes, then draws only that geometry with raylib's own default material in a plain loop: no game
/// ticks, no lighting shader, no UI. Comparing its frame rate with the real one shows what the engine
/// and renderer cost on top of raylib.
/// </summary>
internal static unsafe class BareLoop
{
    public static int Run(HostOptions o)
    {
        World.Reset();
        PlayerPrefs.Open(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (o.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(o.Width, o.Height, "Quiver (bare loop)");
        if (!o.Uncapped) Raylib.SetTargetFPS(60);

        var scene = o.Scene ?? "Sandbox";
        GameApp.Start(new GameOptions { StartScene = scene, Level = o.Level, Seed = o.Seed ?? 1, DataDir = o.DataDir });
        // a stage is loaded over several frames: wait until it is the active scene and has settled
        for (int i = 0; i < 2000 && SceneManager.GetActiveScene().name != scene; i++) GameApp.Tick(1f / 60f);
        for (int i = 0; i < 30; i++) GameApp.Tick(1f / 60f);

        var cam = Camera.main;
        var pos = cam?.transform.position ?? new Vector3(0, 1.6f, 0);
        var fwd = cam?.transform.forward ?? -Vector3.UnitZ;
        float fov = cam?.fieldOfView ?? 60f;
        var meshes = new MeshCache();
        var items = new List<(Raylib_cs.Mesh mesh, Matrix4x4 m, Raylib_cs.Color c)>();
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || !mr.enabled) continue;
            // the same mesh detail the renderer picks for this view
            var at = go.transform.position;
            var sc = go.transform.lossyScale;
            float z = Vector3.Dot(at - pos, fwd), radius = 0.5f * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            float px = z <= radius ? float.PositiveInfinity : radius * (o.Height * 0.5f / MathF.Tan(fov * MathF.PI / 360f)) / z;
            var e = meshes.Get(mr, sc, px);
            var c = mr.material.color;
            items.Add((e.mesh, Matrix4x4.Transpose(e.offset * go.transform.localToWorldMatrix),
                new Raylib_cs.Color((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255), (int)(c.a * 255))));
        }
        var camera = new Camera3D(pos, pos + fwd, Vector3.UnitY, fov, CameraProjection.Perspective);
        var material = Raylib.LoadMaterialDefault();

        var clock = Stopwatch.StartNew();
        long frames = 0;
        double start = 0, steadyStart = -1;
        long steadyFrames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (o.QuitAfter is double qa && clock.Elapsed.TotalSeconds >= qa) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 225, 245, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, m, c) in items)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = c;
                Raylib.DrawMesh(mesh, material, m);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (++frames == 1) start = clock.Elapsed.TotalSeconds;
            else if (clock.Elapsed.TotalSeconds - start >= FrameReport.SteadyAfter)
            {
                if (steadyStart < 0) steadyStart = clock.Elapsed.TotalSeconds;
                else steadyFrames++;
            }
        }
        double end = clock.Elapsed.TotalSeconds, secs = end - start;
        meshes.Dispose();
        Raylib.CloseWindow();
        if (o.ReportFps)
        {
            Console.WriteLine($"bare loop: {items.Count} meshes, frames: {frames}, fps: {(frames > 1 && secs > 0 ? (frames - 1) / secs : 0):F1}");
            if (steadyFrames > 0) Console.WriteLine($"steady fps (from {FrameReport.SteadyAfter:F0} s after the first frame): {steadyFrames / (end - steadyStart):F1}");
        }
        return 0;
    }
}
