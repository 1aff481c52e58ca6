using System.Diagnostics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Raylib_cs;
using Quiver.Data;
using Quiver.Desktop.Host;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// Benchmark baseline (hidden --bare-loop): builds the chosen scene once and then only draws its meshes,
/// through the renderer's own code (culling, mesh detail, order and grouping, the lit shader, pattern
/// textures, the way a mesh is drawn), in a plain raylib loop: no game ticks, no sky, sun, shadows,
/// particles, motion blur or interface. With --camera-path FILE it replays, a view a frame, the views a
/// played run recorded (--record-camera FILE); without, it draws the scene's first view. The game's frame
/// rate against it is what the engine, the game and everything drawn on top of the geometry cost.
/// </summary>
internal static class BareLoop
{
    public static int Run(HostOptions o)
    {
        World.Reset();
        PlayerPrefs.Open(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (o.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(o.Width, o.Height, "Quiver (bare loop)");
        if (!o.Uncapped) Raylib.SetTargetFPS(60);

        CameraPath? path = null;
        if (o.CameraPath != null)
        {
            try { path = CameraPath.Load(o.CameraPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Raylib.CloseWindow();
                Console.Error.WriteLine($"quiver: cannot read the camera path: {e.Message}");
                return 1;
            }
        }

        var scene = o.Scene ?? "Sandbox";
        // straight to the scene: the first launch's privacy policy and consent form would stop the flow
        PlayerPrefs.SetInt(Quiver.Monetization.Adapters.AdConstants.PrivacyPolicyKey, 1);
        GameApp.Start(new GameOptions { StartScene = scene, Level = o.Level, Seed = o.Seed ?? 1, DataDir = o.DataDir, ConsentRequired = false });
        // a stage is loaded over several frames: wait until it is the active scene and has settled
        for (int i = 0; i < 2000 && SceneManager.GetActiveScene().name != scene; i++) GameApp.Tick(1f / 60f);
        for (int i = 0; i < 30; i++) GameApp.Tick(1f / 60f);

        var renderer = new Renderer { GeometryOnly = true };
        var cam = Camera.main;
        int view = 0;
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
            if (cam != null && path is { Views.Count: > 0 })
            {
                var v = path.Views[view++ % path.Views.Count];
                cam.transform.position = v.Position;
                cam.transform.rotation = v.Rotation;
                cam.fieldOfView = v.FieldOfView;
                cam.nearClipPlane = v.Near;
                cam.farClipPlane = v.Far;
            }
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw();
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
        renderer.Dispose();
        Raylib.CloseWindow();
        if (SceneManager.GetActiveScene().name != scene) Console.Error.WriteLine($"quiver: the bare loop never reached the scene {scene}");
        if (o.ReportFps)
        {
            Console.WriteLine($"bare loop: {(path != null ? $"{path.Views.Count} recorded views" : "the scene's first view")}, frames: {frames}, fps: {(frames > 1 && secs > 0 ? (frames - 1) / secs : 0):F1}");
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
}
