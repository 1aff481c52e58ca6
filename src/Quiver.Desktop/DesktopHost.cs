/*
 * Takes a desktop run from parsed options to a process exit code. Run checks the display and
 * folders, sets up the log, preferences, window, audio and renderer in that order, then loops:
 * read window and input, tick the game, draw, take screenshots, present. Teardown and the timing
 * report follow the loop, after an error too. Frame counts and clock readings gathered in the loop
 * decide both when to quit and what the report says.
 */
using System.Diagnostics;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Debug = Quiver.Engine.Debug;
using Raylib_cs;
using Quiver.Data;

namespace Quiver.Desktop;

/// <summary>The desktop run: window, frame loop, input, audio, drawing, screenshots and quitting.</summary>
public static class DesktopHost
{
    /// <summary>Seconds after the first frame from which --report-fps also gives a warmed-up frame rate.</summary>
    public const double SteadyAfter = 2.0;

    /// <summary>
    /// Answers 0 after a normal run, 1 when setup fails or an error escapes the loop, and 3 when a
    /// requested screenshot was never reached.
    /// </summary>
    public static int Run(HostOptions o)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("quiver: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                                    "Run it in a desktop session, or under xvfb-run for a virtual one.");
            return 1;
        }

        try { Directory.CreateDirectory(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quiver: cannot create the data folder {o.DataDir}: {e.Message}");
            return 1;
        }
        if (o.EveryDir != null)
        {
            try { Directory.CreateDirectory(o.EveryDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"quiver: cannot create the screenshot folder {o.EveryDir}: {e.Message}");
                return 1;
            }
        }

        // Branches off before the setup below because the bare loop resets the world and opens its
        // own window.
        if (o.BareLoop) return BareLoop.Run(o);

        World.Reset();
        using var log = new LogFile(Path.Combine(o.DataDir, "quiver.log"));
        // Subscribed after World.Reset, which drops the log's listeners.
        Debug.LineWritten += log.Write;
        Debug.Log($"Quiver starting, data in {o.DataDir}");
        PlayerPrefs.Open(Path.Combine(o.DataDir, "prefs.json"));
        Application.persistentDataPath = o.DataDir;
        Application.UrlOpener = UrlLauncher.Open;

        Raylib.SetTraceLogLevel(o.Dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // A CPU rasteriser pays for every sample: four of them cost more than the rest of the frame. The
        // choice has to be made before the window exists, so "auto" goes by what the machine offers.
        bool msaa = o.Msaa == MsaaMode.On || (o.Msaa == MsaaMode.Auto && !GlInfo.SoftwareExpected());
        OpenWindow(o, msaa);
        var glRenderer = GlInfo.Renderer();
        Debug.Log($"OpenGL renderer: {glRenderer ?? "unknown"}, multisampling {(msaa ? "on" : "off")}");
        // The automatic choice was a guess made before the window existed. The real renderer name
        // can show it wrong, but by now the sample count is fixed, so only a warning is left.
        if (msaa && o.Msaa == MsaaMode.Auto && GlInfo.IsSoftware(glRenderer))
            Debug.LogWarning("OpenGL runs in software here: --msaa off gives a much higher frame rate");
        Raylib.SetWindowMinSize(160, 90);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)

        var audio = RaylibAudio.TryCreate();
        AudioListener.Backend = audio;

        var game = new GameOptions
        {
            StartScene = o.Scene,
            Level = o.Level,
            Offline = o.Offline,
            Dev = o.Dev,
            Autoplay = o.Autoplay,
            DataDir = o.DataDir,
        };
        // Copied only when given, so that the defaults in GameOptions stand otherwise.
        if (o.Seed is int seed) game.Seed = seed;
        if (o.AimError is float aim) game.AutoplayAimError = aim;

        var triggers = new ShotTriggers(o.ScreenshotOn);
        var renderer = new Renderer();
        int exitCode = 0;
        var clock = Stopwatch.StartNew();
        double firstFrameMs = -1;
        long frames = 0;
        double measureStart = 0;
        // Matches no real frame rate, so the first pass always applies the game's cap.
        int appliedCap = int.MinValue;
        long tickTicks = 0, drawTicks = 0, presentTicks = 0;
        // managed bytes of the game tick and of the renderer in steady play
        long tickBytes = 0, drawBytes = 0, countedFrames = 0;
        // frame rate once code is warmed up (just-in-time compilation weighs on the first seconds)
        long steadyFrames = 0;
        double steadyStart = -1;
        try
        {
            GameApp.Start(game);
            double last = clock.Elapsed.TotalSeconds;
            while (true)
            {
                if (Raylib.WindowShouldClose() || Application.quitRequested) break;
                double now = clock.Elapsed.TotalSeconds;
                // A requested screenshot is still taken on a slow machine: the time limit waits for it (a minute at most).
                bool shotPending = o.Screenshot != null && frames < o.AtFrame;
                // With a limit of 10 s and a screenshot still pending, the run goes on past 10 s
                // and ends at 70 s at the latest.
                if (o.QuitAfter is double qa && now >= qa && (!shotPending || now >= qa + 60)) break;
                // The last condition keeps a run that asked for no shots from quitting at once.
                if (o.QuitAfterShots && !shotPending && triggers.AllTaken && (o.Screenshot != null || triggers.Count > 0)) break;
                // The first frame has no predecessor to measure from, so it gets a nominal 1/60 s.
                float dt = frames == 0 ? 1f / 60f : (float)(now - last);
                last = now;

                if (!o.Uncapped && Application.targetFrameRate != appliedCap)
                {
                    appliedCap = Application.targetFrameRate;
                    // Zero means no limit to raylib, so a negative target is passed as 0.
                    Raylib.SetTargetFPS(appliedCap > 0 ? appliedCap : 0);
                }

                // Kept at 1 or more so that code dividing by the size, as for an aspect ratio,
                // never meets zero.
                Screen.width = Math.Max(1, Raylib.GetScreenWidth());
                Screen.height = Math.Max(1, Raylib.GetScreenHeight());
                Screen.fullScreen = Raylib.IsWindowFullscreen();
                InputBridge.Poll();

                long t0 = Stopwatch.GetTimestamp();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                // Game, audio and drawing each catch their own exceptions: a failure costs that
                // step for one frame, and EndDrawing is still reached.
                try { GameApp.Tick(dt); }
                catch (Exception e) { Debug.LogException(e); }
                try { audio?.Tick(); }
                catch (Exception e) { Debug.LogException(e); }

                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                try { renderer.Draw(); }
                catch (Exception e) { renderer.Recover(); Debug.LogException(e); }
                long t2 = Stopwatch.GetTimestamp();
                // The first frame past the threshold only marks the start, so steadyFrames counts
                // intervals: 121 such frames give 120.
                if (frames > 0 && now - measureStart >= SteadyAfter)
                {
                    if (steadyStart < 0) steadyStart = now;
                    else steadyFrames++;
                }
                // bytes are counted over the second half of a timed run (a stage may still be loading before)
                if (frames > 0 && now - measureStart >= Math.Max(1.0, (o.QuitAfter ?? 0) / 2))
                {
                    tickBytes += b1 - b0;
                    drawBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
                    countedFrames++;
                }
                // Counted before the screenshot checks, so frame numbers start at 1 and AtFrame =
                // 1 is the first frame drawn.
                frames++;
                if (o.Screenshot != null && frames == o.AtFrame) Screenshot(o.Screenshot);
                if (o.EveryDir != null && frames % o.EveryFrames == 0)
                    Screenshot(Path.Combine(o.EveryDir, $"frame-{frames:D6}.png"));
                if (triggers.Count > 0) triggers.Check(Screenshot);
                Raylib.EndDrawing();
                // EndDrawing swaps buffers and waits for the frame cap, so the present time
                // includes idle waiting, and also any screenshot taken above.
                if (frames > 1) { tickTicks += t1 - t0; drawTicks += t2 - t1; presentTicks += Stopwatch.GetTimestamp() - t2; }

                if (frames == 1)
                {
                    // Measured from process start by wall clock, because the stopwatch began only
                    // after the window and audio were set up.
                    firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    measureStart = clock.Elapsed.TotalSeconds;
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Console.Error.WriteLine($"quiver: stopped by an error: {e.Message}");
            exitCode = 1;
        }

        double measureEnd = clock.Elapsed.TotalSeconds;
        double measured = measureEnd - measureStart;
        if (o.Screenshot != null && frames < o.AtFrame)
        {
            Console.Error.WriteLine($"quiver: closed after {frames} frames, before the screenshot at frame {o.AtFrame}.");
            // An earlier error's code 1 wins over 3.
            exitCode = exitCode == 0 ? 3 : exitCode;
        }

        if (!triggers.AllTaken)
        {
            Console.Error.WriteLine($"quiver: closed after {frames} frames without the screenshots of: {string.Join(", ", triggers.Pending())}.");
            exitCode = exitCode == 0 ? 3 : exitCode;
        }

        try { PlayerPrefs.Save(); } catch (Exception e) { Debug.LogException(e); }
        // GPU resources must go while the window's OpenGL context exists, and the audio backend is
        // detached before it is disposed.
        renderer.Dispose();
        AudioListener.Backend = null;
        audio?.Dispose();
        Raylib.CloseWindow();
        if (o.ReportFps)
        {
            // The first frame is left out of both count and time: 601 frames over 10 s give 600 /
            // 10 = 60 fps.
            double fps = frames > 1 && measured > 0 ? (frames - 1) / measured : 0;
            Console.WriteLine($"frames: {frames}, fps: {fps:F1}, first frame: {firstFrameMs:F0} ms after process start");
            if (steadyFrames > 0) Console.WriteLine($"steady fps (from {SteadyAfter:F0} s after the first frame): {steadyFrames / (measureEnd - steadyStart):F1}");
            if (frames > 1)
            {
                double Ms(long t) => t * 1000.0 / Stopwatch.Frequency / (frames - 1);
                Console.WriteLine($"per frame: game {Ms(tickTicks):F2} ms, draw calls {Ms(drawTicks):F2} ms, present {Ms(presentTicks):F2} ms");
                if (countedFrames > 0)
                    Console.WriteLine($"managed bytes per frame{(o.QuitAfter != null ? " over the second half" : " after the first second")}: game {tickBytes / (double)countedFrames:F1}, renderer {drawBytes / (double)countedFrames:F1}");
            }
        }
        Debug.Log($"Quiver closed after {frames} frames");
        // Detached before the using declaration disposes the log on return.
        Debug.LineWritten -= log.Write;
        return exitCode;
    }

    private static void OpenWindow(HostOptions o, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!o.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (o.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, "Quiver");
    }

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        // Elsewhere either variable is enough, and an empty one counts as unset. No connection to
        // the display is tried.
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG (call before EndDrawing).</summary>
    public static void Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Raylib batches draw calls; flushing them first puts everything drawn so far into the
            // pixels read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            // The image's pixels are unmanaged memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
            if (ok) Debug.Log($"Screenshot saved to {path}");
            else Debug.LogError($"Screenshot could not be written to {path}");
        }
        catch (Exception e) { Debug.LogException(e); }
    }
}
