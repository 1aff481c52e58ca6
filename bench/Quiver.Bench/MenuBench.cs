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
        // A first launch asks for the privacy policy (accepted here in advance) and for consent, whose form
        // pauses the game: answer it whenever it shows while settling, before anything is measured.
        World.Reset();
        GameStatics.Reset();
        PlayerPrefs.Open(null);
        PlayerPrefs.SetInt(Quiver.Monetization.Adapters.AdConstants.PrivacyPolicyKey, 1);
        Debug.logEnabled = false;
        GameApp.Start(new Quiver.Data.GameOptions { StartScene = "Menu", Seed = 7 });
        // The ad layer's stand-ins answer on their own threads after real delays: settle in wall-clock time.
        var settle = System.Diagnostics.Stopwatch.StartNew();
        var calmSince = TimeSpan.MaxValue;
        while (settle.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(4);
            GameApp.Tick(1f / 60f);
            GameObject.Find("ConsentButton")?.GetComponent<Button>()?.Press();
            bool calm = SceneManager.GetActiveScene().name == "Menu" && Time.timeScale == 1f && !EnginePause.TimeHeld;
            if (!calm) calmSince = TimeSpan.MaxValue;
            else if (calmSince == TimeSpan.MaxValue) calmSince = settle.Elapsed;
            else if (settle.Elapsed - calmSince > TimeSpan.FromSeconds(8)) break;
        }
        var menu = MenuManager.Instance;
        var daily = menu.GetComponent<DailyReward>()!;
        menu.Panel("MenuPanel");
        menu.DailyRewardPanel!.SetActive(true);
        daily.canGetReward = true;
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
        Console.WriteLine($"(scene {SceneManager.GetActiveScene().name}, time scale {Time.timeScale})");
        var (perGlide, glideFrames, perChange, changes) = GlideBench.PageBackAndForth(carousel, 200);
        Console.WriteLine($"stage carousel: {perGlide:F1} bytes per glide frame over {glideFrames} frames; " +
            $"{perChange:F1} bytes per page-change frame over {changes} changes");
    }

    private static void Ticks(int n) { for (int i = 0; i < n; i++) GameApp.Tick(1f / 60f); }

    private static double PerFrame(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Ticks(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
