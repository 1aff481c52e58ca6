using System.Diagnostics;

namespace Quiver.Desktop.Measurement;

/// <summary>
/// What --report-fps prints at exit: overall and steady frame rate, time to the first frame, the split of a
/// frame into game, draw calls and present, and the managed bytes the game and the renderer allocate.
/// </summary>
public sealed class FrameReport
{
    /// <summary>Seconds after the first frame from which the warmed-up frame rate is counted.</summary>
    public const double SteadyAfter = 2.0;

    private readonly double? quitAfter;
    // without --report-fps nothing is printed: the process's own figures are not read then, which keeps
    // the process-information library out of a player's run
    private readonly bool measuring;
    private double firstFrameMs = -1, firstSceneMs = -1, measureStart, steadyStart = -1;
    private long steadyFrames;
    // processor time of every thread (the software rasteriser's too) over the steady frames
    private TimeSpan steadyCpu;
    private string? steadyScene, firstScene;
    private double sceneStart;
    private long tickTicks, drawTicks, presentTicks, splitFrames;
    private long tickBytes, drawBytes, countedFrames;
    // gaps between the steady frames, kept only while measuring (they take a buffer)
    private readonly FrameTimes? gaps;
    // every frame from the first scene on, for the spread and the worst frames
    private readonly FrameLog? log;
    private bool builtThisFrame;
    // marks of the frame under way
    private long t0, t1, t2, b0, b1;

    public FrameReport(double? quitAfter, bool measuring = true)
    {
        this.quitAfter = quitAfter;
        this.measuring = measuring;
        if (measuring) { gaps = new FrameTimes(); log = new FrameLog(); }
    }

    public long Frames { get; private set; }

    public void BeginTick() { t0 = Stopwatch.GetTimestamp(); b0 = GC.GetAllocatedBytesForCurrentThread(); }

    public void BeginDraw() { t1 = Stopwatch.GetTimestamp(); b1 = GC.GetAllocatedBytesForCurrentThread(); }

    /// <summary>Called once the frame's drawing calls are made, before screenshots and the present.</summary>
    public void EndDraw(double now)
    {
        t2 = Stopwatch.GetTimestamp();
        // The steady rate is that of the scene on screen: a scene change starts it again (a stage opened
        // from the command line would otherwise mix in the frames of the splash and of the loading).
        var scene = Quiver.Engine.SceneManager.GetActiveScene().name;
        if (scene != steadyScene)
        {
            steadyScene = scene;
            builtThisFrame = true;
            sceneStart = now;
            steadyStart = -1;
            steadyFrames = 0;
            tickTicks = drawTicks = presentTicks = splitFrames = 0;
            gaps?.Reset();
        }
        if (Frames > 0 && now - Math.Max(measureStart, sceneStart) >= SteadyAfter)
        {
            if (steadyStart < 0) { steadyStart = now; if (measuring) steadyCpu = Process.GetCurrentProcess().TotalProcessorTime; }
            else steadyFrames++;
        }
        // bytes are counted over the second half of a timed run (a stage may still be loading before)
        if (Frames > 0 && now - measureStart >= Math.Max(1.0, (quitAfter ?? 0) / 2))
        {
            tickBytes += b1 - b0;
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
            countedFrames++;
        }
        Frames++;
    }

    /// <summary>Called after the frame is presented.</summary>
    public void EndFrame(double now)
    {
        // the split is that of the steady frames too: the splash and loading frames cost something else
        if (log != null && !string.IsNullOrEmpty(steadyScene))
            log.Add(t0, t1, t2, Stopwatch.GetTimestamp(), steadyScene, builtThisFrame, Measurement.FrameNotes.Take());
        builtThisFrame = false;
        if (Frames > 1 && steadyStart >= 0) { tickTicks += t1 - t0; drawTicks += t2 - t1; presentTicks += Stopwatch.GetTimestamp() - t2; splitFrames++; gaps?.Mark(); }
        if (Frames == 1)
        {
            if (measuring) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            measureStart = now;
        }
        // the first scene takes a few frames to load; until then a frame shows only the clear colour
        if (measuring && firstSceneMs < 0 && !string.IsNullOrEmpty(steadyScene))
        {
            firstScene = steadyScene;
            firstSceneMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
    }

    /// <summary>Milliseconds of processor time per frame since a mark: steadier than the frame rate on a busy machine.</summary>
    public static double CpuPerFrame(TimeSpan since, long frames) =>
        (Process.GetCurrentProcess().TotalProcessorTime - since).TotalMilliseconds / Math.Max(1, frames);

    public void Print(double measureEnd)
    {
        double measured = measureEnd - measureStart;
        double fps = Frames > 1 && measured > 0 ? (Frames - 1) / measured : 0;
        Console.WriteLine($"frames: {Frames}, fps: {fps:F1}, first frame: {firstFrameMs:F0} ms after process start");
        if (firstSceneMs >= 0) Console.WriteLine($"first frame of the first scene ({firstScene}): {firstSceneMs:F0} ms after process start");
        if (steadyFrames > 0)
        {
            Console.WriteLine($"steady fps (from {SteadyAfter:F0} s after the first frame or the last scene change): {steadyFrames / (measureEnd - steadyStart):F1}");
            Console.WriteLine($"processor time per steady frame, all threads: {CpuPerFrame(steadyCpu, steadyFrames):F2} ms");
            if (gaps is { Count: > 0 }) Console.WriteLine(gaps.Line());
        }
        if (log != null) foreach (var line in log.Lines()) Console.WriteLine(line);
        if (splitFrames == 0) return;
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency / splitFrames;
        Console.WriteLine($"per steady frame: game {Ms(tickTicks):F2} ms, draw calls {Ms(drawTicks):F2} ms, present {Ms(presentTicks):F2} ms");
        if (countedFrames > 0)
            Console.WriteLine($"managed bytes per frame{(quitAfter != null ? " over the second half" : " after the first second")}: game {tickBytes / (double)countedFrames:F1}, renderer {drawBytes / (double)countedFrames:F1}");
    }
}
