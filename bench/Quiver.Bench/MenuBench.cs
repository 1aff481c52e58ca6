using Quiver.Engine;
using Quiver.Menu;

namespace Quiver.Bench;

/// <summary>
/// `-- menu`: managed bytes per frame in the menu scene: the main menu idle, the daily reward counting
/// down, and the stage carousel gliding from page to page (glide frames apart from the page-change frames).
/// </summary>
internal static class MenuBench
{
    public static void Run()
    {
        SceneTicks.Boot("Menu", null);
        Ticks(120);
        var menu = MenuManager.Instance;
        var daily = menu.GetComponent<DailyReward>()!;
        daily.GetReward();
        Ticks(60);
        // The countdown follows the wall clock: pace these frames at 60 a second so its text really changes.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long bytes = 0;
        for (int i = 0; i < 240; i++)
        {
            Thread.Sleep(16);
            long before = GC.GetAllocatedBytesForCurrentThread();
            GameApp.Tick(1f / 60f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"daily reward counting down: {bytes / 240.0:F1} bytes per frame over 240 frames paced over {clock.Elapsed.TotalSeconds:F1} s of wall clock");
        menu.exit();
        Ticks(60);
        Console.WriteLine($"main menu idle: {PerFrame(1200):F1} bytes per frame over 1200 frames");

        menu.NextToPlay();
        Ticks(30);
        var carousel = EngineObject.FindObjectOfType<SceneScrollSnapRect>()!;
        long glideBytes = 0, changeBytes = 0;
        int glideFrames = 0, changes = 0;
        for (int round = 0; round < 200; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if ((round / (carousel.PageCount - 1)) % 2 == 0) carousel.NextScreen(); else carousel.PreviousScreen();
            GameApp.Tick(1f / 60f);
            changeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            changes++;
            while (carousel.IsGliding)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                GameApp.Tick(1f / 60f);
                glideBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                glideFrames++;
            }
        }
        Console.WriteLine($"stage carousel: {glideBytes / (double)glideFrames:F1} bytes per glide frame over {glideFrames} frames; " +
            $"{changeBytes / (double)changes:F1} bytes per page-change frame over {changes} changes");
    }

    private static void Ticks(int n) { for (int i = 0; i < n; i++) GameApp.Tick(1f / 60f); }

    private static double PerFrame(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ticks(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
