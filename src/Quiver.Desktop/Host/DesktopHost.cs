using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Debug = Quiver.Engine.Debug;
using Raylib_cs;
using Quiver.Data;
using Quiver.Desktop.Audio;
using Quiver.Desktop.Diagnostics;
using Quiver.Desktop.InputDevices;
using Quiver.Desktop.Measurement;
using Quiver.Widgets;

namespace Quiver.Desktop.Host;

/// <summary>The desktop run: window, frame loop, input, audio, drawing, screenshots and quitting.</summary>
public static class DesktopHost
{
    public static int Run(HostOptions o)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("quiver: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                                    "Run it in a desktop session, or under xvfb-run for a virtual one.");
            return 1;
        }

        // Without a usable data folder the game still plays, in memory; the store tells the player.
        try { Directory.CreateDirectory(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quiver: cannot create the data folder {o.DataDir}: {e.Message}");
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

        // every run, the bare loop's too, so the yardstick keeps the game's C heap policy
        NativeHeap.KeepLargeBlocksApart();
        if (o.BareLoop) return BareLoop.Run(o);

        // Everything that does not need the window runs on worker threads while it opens (on a software
        // GL that is most of the start): one worker sets the fonts rasterising and the first scene's
        // pictures painting on others, then resets the engine, opens the saved preferences and the log,
        // and registers the game's scenes. The main thread starts only that one (starting a thread waits
        // for it to run) and touches none of that state until it has waited for the worker, apart from the
        // sound device: raylib is used from the main thread only, so the main thread opens the device once
        // the window is up, and the worker waits for it before the game starts (the game asks whether
        // there is one).
        Raylib.SetTraceLogLevel(o.Dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var game = GameOptionsOf(o);
        var logPath = Path.Combine(o.DataDir, "quiver.log");
        using var faults = new HostFaults(o.DataDir, logPath);
        using var signals = new QuitSignals();
        LogFile? opened = null;
        RaylibAudio? audio = null;
        Exception? startFailed = null;
        Sprite? icon = null;
        using var logReady = new ManualResetEventSlim();
        using var audioOpened = new ManualResetEventSlim();
        var starting = Task.Run(() =>
        {
            try
            {
                FontAtlas.BeginLoading();
                Quiver.Art.FirstScreenArt.PaintAhead();
                World.Reset();
                Application.persistentDataPath = o.DataDir;
                Application.UrlOpener = UrlLauncher.Open;
                PlayerPrefs.Open(Path.Combine(o.DataDir, "prefs.json"), Quiver.Progress.StoredKinds.Of);
                // A second copy on the same folder writes nothing there, its log included.
                if (!PlayerPrefs.SharedWithAnotherCopy) opened = new LogFile(logPath);
                else faults.NoLog();
                if (opened != null)
                {
                    foreach (var (type, text) in Debug.Recent) opened.Write(type, text); // what opening the save said
                    Debug.LineWritten += opened.Write;
                }
                faults.AttachToLog();
            }
            finally { logReady.Set(); }
            // macOS takes the icon from the app bundle; GLFW cannot set one there
            if (!OperatingSystem.IsMacOS()) icon = Quiver.Art.GameIcon.Paint(64);
            Debug.Log($"Quiver {CrashReport.GameVersion()} starting, data in {o.DataDir}");
            audioOpened.Wait();
            AudioListener.Backend = audio;
            // the game's own start fails like a frame would: logged, and the run stops with an error
            try { GameApp.Start(game); }
            catch (Exception e) { startFailed = e; }
            // the key tables (plain managed code, compiled afresh at every start) are built here too, so the
            // first frame's input poll does not wait for them
            RuntimeHelpers.RunClassConstructor(typeof(InputBridge).TypeHandle);
        });

        // A CPU rasteriser pays for every sample: four of them cost more than the rest of the frame. The
        // choice has to be made before the window exists, so "auto" goes by what the machine offers.
        bool msaa = o.Msaa == MsaaMode.On || (o.Msaa == MsaaMode.Auto && !GlInfo.SoftwareExpected());
        try
        {
            OpenWindow(o, msaa);
            logReady.Wait(); // what it says goes to the log the worker has just opened
            audio = RaylibAudio.TryCreate();
        }
        finally { audioOpened.Set(); }
        starting.GetAwaiter().GetResult();
        if (icon != null) SetIcon(icon);
        using var log = opened;
        var glRenderer = GlInfo.Renderer();
        faults.GlRenderer = glRenderer;
        Debug.Log($"OpenGL renderer: {glRenderer ?? "unknown"}, multisampling {(msaa ? "on" : "off")}");
        if (msaa && o.Msaa == MsaaMode.Auto && GlInfo.IsSoftware(glRenderer))
            Debug.LogWarning("OpenGL runs in software here: --msaa off gives a much higher frame rate");
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
        var window = new WindowKeeper();
        window.Restore(o);
        MouseButtons.Start(o.Dev);

        var renderer = new Renderer { ClearColour = o.ClearColour };
        var shots = new ScreenshotPlan(o);
        // A screenshot the command line asked for that cannot be saved fails the run; one of F12 is told on screen.
        var failedShots = new List<string>();
        Func<string, bool> save = o.PlainTwins ? path => ShootTwins(renderer, path) : Screenshot;
        if (o.ArrowlessTwins)
        {
            var first = save;
            save = path => first(path) & ShootWithoutArrows(renderer, path);
        }
        Action<string> planned = path => { if (!save(path)) failedShots.Add(path); };
        Action<string> onKey = path => save(path);
        var limit = new RunLimit(o, shots);
        var report = new FrameReport(o.QuitAfter, o.ReportFps);
        var cap = new FrameCap(o.Uncapped);
        var afterLoad = new AfterLoadCollect();
        afterLoad.Watch();
        var clock = Stopwatch.StartNew();
        bool canRest = !o.Uncapped && !o.PlainTwins;
        var views = o.RecordCamera != null ? new CameraPath() : null;
        int exitCode = 0;
        try
        {
            if (startFailed != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(startFailed);
            PlantedFault.Plant(o.PlantedFault);
            double last = clock.Elapsed.TotalSeconds;
            while (true)
            {
                double now = clock.Elapsed.TotalSeconds;
                long frameStart = Stopwatch.GetTimestamp();
                if (Raylib.WindowShouldClose() || Application.quitRequested || signals.QuitAsked || limit.Reached(now, report.Frames)) break;
                float dt = report.Frames == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                cap.Apply();
                ReadWindow();
                InputBridge.Poll();
                window.Update();

                report.BeginTick();
                try { GameApp.Tick(dt); }
                catch (Exception e) { Debug.LogException(e); }
                views?.Add(Camera.main);
                try { audio?.Tick(); }
                catch (Exception e) { Debug.LogException(e); }

                report.BeginDraw();
                // A frame that would draw what the window already shows is left out: the window keeps
                // its picture, and only the input is read until the frame's time is up. Not uncapped
                // (measuring frame rates), nor in a frame a screenshot is taken of.
                if (canRest && !shots.WantsFrame(report.Frames + 1) && !ScreenshotKey.Pending && renderer.Still())
                {
                    report.EndDraw(now);
                    Raylib.PollInputEvents();
                    cap.WaitOut(frameStart);
                    afterLoad.EndOfFrame();
                    report.EndFrame(clock.Elapsed.TotalSeconds);
                    continue;
                }
                Raylib.BeginDrawing();
                try { renderer.Draw(); }
                catch (Exception e) { renderer.Recover(); Debug.LogException(e); }
                report.EndDraw(now);
                double shooting = clock.Elapsed.TotalSeconds;
                shots.Take(report.Frames, planned);
                ScreenshotKey.TakeIfAsked(o.DataDir, onKey);
                // Saving a picture is not play: the game's clock skips it, so frames around it keep their pace.
                last += clock.Elapsed.TotalSeconds - shooting;
                Raylib.EndDrawing();
                afterLoad.EndOfFrame();
                report.EndFrame(clock.Elapsed.TotalSeconds);
                if (o.PlantedFault != null) PlantedFault.AfterFrame(o.PlantedFault, report.Frames);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            faults.Fatal(e, startFailed != null ? "the game could not start" : "the frame loop stopped");
            exitCode = 1;
        }
        if (signals.Signal is { } signal) Debug.Log($"Quitting: {signal} received");

        double measureEnd = clock.Elapsed.TotalSeconds;
        long frames = report.Frames;
        exitCode = shots.CheckMissed(frames, exitCode);
        if (failedShots.Count > 0)
        {
            Console.Error.WriteLine($"quiver: {failedShots.Count} screenshot{(failedShots.Count == 1 ? "" : "s")} could not be saved, the first to {failedShots[0]} (see {logPath})");
            exitCode = exitCode == 0 ? ScreenshotPlan.MissedExitCode : exitCode;
        }
        if (views != null)
        {
            try { views.Save(o.RecordCamera!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"quiver: the views could not be written to {o.RecordCamera}: {e.Message}");
                exitCode = exitCode == 0 ? 1 : exitCode;
            }
        }

        try { window.Save(); } catch (Exception e) { Debug.LogException(e); }
        // A run the game had to catch exceptions in did not go as it should, even if it played on.
        if (Debug.ExceptionCount > 0 && exitCode == 0)
        {
            Console.Error.WriteLine($"quiver: {Debug.ExceptionCount} exception{(Debug.ExceptionCount == 1 ? "" : "s")} during the run (see {logPath})");
            exitCode = 1;
        }
        // Quitting waits until progress is on disk, then lets the data folder go.
        if (PlayerPrefs.Saves && !PlayerPrefs.Save())
        {
            Debug.LogError($"Progress could not be saved to {PlayerPrefs.FilePath} at the quit");
            Console.Error.WriteLine($"quiver: progress could not be saved to {PlayerPrefs.FilePath}");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }
        PlayerPrefs.Open(null);
        MouseButtons.Stop();
        renderer.Dispose();
        AudioListener.Backend = null;
        audio?.Dispose();
        Raylib.CloseWindow();
        if (o.ReportFps) report.Print(measureEnd);
        Debug.Log($"Quiver closed after {frames} frames");
        Debug.FlushRepeats();
        if (log != null) Debug.LineWritten -= log.Write;
        return exitCode;
    }

    private static GameOptions GameOptionsOf(HostOptions o)
    {
        var game = new GameOptions
        {
            StartScene = o.Scene,
            Level = o.Level,
            Offline = o.Offline,
            Dev = o.Dev,
            Autoplay = o.Autoplay,
            DataDir = o.DataDir,
            Keys = o.Keys,
            AdFill = o.AdFill,
            AdLatency = o.AdLatency,
            ConsentRequired = o.ConsentRequired,
            MemoryMb = o.MemoryMb,
            Language = o.Language,
        };
        if (o.Seed is int seed) game.Seed = seed;
        if (o.AimError is float aim) game.AutoplayAimError = aim;
        return game;
    }

    /// <summary>The window's size and mode as the game sees them this frame.</summary>
    private static void ReadWindow()
    {
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.fullScreen = WindowKeeper.IsFullScreen; // either kind: the borderless window F11 and the settings give, or --fullscreen's
    }

    private static void OpenWindow(HostOptions o, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!o.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (o.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetConfigFlags(flags);
        // Known before the window exists, so it is never made smaller (and set again once it is, for resizing).
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        Raylib.InitWindow(o.Width, o.Height, "Quiver");
    }

    private static unsafe void SetIcon(Sprite icon)
    {
        fixed (byte* pixels = icon.pixels)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = pixels, Width = icon.width, Height = icon.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>The frame as drawn, then the same frame (no tick between) drawn plainly beside it.</summary>
    private static bool ShootTwins(Renderer renderer, string path)
    {
        bool ok = Screenshot(path);
        renderer.Plain = true;
        try { renderer.Draw(); }
        catch (Exception e) { renderer.Recover(); Debug.LogException(e); }
        finally { renderer.Plain = false; }
        return Screenshot(Path.ChangeExtension(path, null) + ".plain.png") && ok;
    }

    /// <summary>The same frame (no tick between) drawn again with every loosed arrow and tracer switched off, saved beside it.</summary>
    private static bool ShootWithoutArrows(Renderer renderer, string path)
    {
        var off = new List<GameObject>();
        foreach (var g in World.Current.Objects)
            if (g.activeSelf && !g.IsDestroyed && (g.name == "ArrowStreak" || g.GetComponent<Quiver.Framework.ArrowProjectile>() != null)) off.Add(g);
        foreach (var g in off) g.SetActive(false);
        try { renderer.Draw(); }
        catch (Exception e) { renderer.Recover(); Debug.LogException(e); }
        finally { foreach (var g in off) g.SetActive(true); }
        return Screenshot(Path.ChangeExtension(path, null) + ".noarrow.png");
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG (call before EndDrawing); false, with the reason logged, when it cannot.</summary>
    public static bool Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Debug.Log($"Screenshot saved to {path}");
            else Debug.LogError($"Screenshot could not be written to {path}");
            return ok;
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot could not be written to {path}");
            Debug.LogException(e);
            return false;
        }
    }
}
