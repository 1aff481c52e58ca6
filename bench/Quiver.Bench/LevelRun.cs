using System.Diagnostics;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Bench;

/// <summary>
/// `-- level [SCENE] [LEVEL]`: plays one whole level headless in this (fresh) process with the autoplay
/// bot, frame by frame at 60 Hz of game time, from the start card to the result panel, and prints how
/// many times faster than real time it ran: once for the level alone, once counting the boot too.
/// </summary>
internal static class LevelRun
{
    public static void Run(string scene, int level, int times = 1)
    {
        for (int i = 0; i < times; i++) Once(scene, level, i == 0 ? "" : $" (run {i + 1} in this process)");
    }

    private static void Once(string scene, int level, string note)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var boot = Stopwatch.StartNew();
        World.Reset();
        GameStatics.Reset();
        PlayerPrefs.Open(null);
        Quiver.Engine.Debug.logEnabled = false;
        GameApp.UseFrameTime();
        GameApp.Start(new GameOptions { StartScene = scene, Level = level, Seed = 7, Autoplay = true });
        const float Frame = 1f / 60f;
        for (int i = 0; i < 2000 && SceneManager.GetActiveScene().name != scene; i++) GameApp.Tick(Frame);
        double bootMs = boot.Elapsed.TotalMilliseconds;

        var play = Stopwatch.StartNew();
        int frames = 0;
        var gm = GameManger.Instance;
        while (frames < 60 * 60 * 10)
        {
            GameApp.Tick(Frame);
            frames++;
            gm = GameManger.Instance;
            if (gm != null && (gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf)) break;
        }
        double playMs = play.Elapsed.TotalMilliseconds;
        double simMs = frames * Frame * 1000.0;
        string result = gm == null ? "no level" : gm.LevelCompletePanel.activeSelf ? "won" : gm.GameOverPanel.activeSelf ? "lost" : "unfinished";
        Console.WriteLine($"{scene} level {level}{note}: {result} after {frames} frames ({simMs / 1000:F1} s of play) in {playMs:F0} ms: {simMs / playMs:F0}x real time");
        if (note.Length == 0) Console.WriteLine($"with the boot ({bootMs:F0} ms) and runtime start ({sinceStart.TotalMilliseconds:F0} ms): {simMs / (playMs + bootMs + sinceStart.TotalMilliseconds):F0}x");
    }
}
