/*
 * Chooses a measurement from the first command-line argument: each named mode runs and returns,
 * and anything else falls through to BenchmarkDotNet. The game lives in process-wide state such as
 * World.Current, so SceneTicks.Boot has to run before frames are ticked and counted. The alloc
 * mode and FrameBench both follow that path: boot a scene, tick past the start-up work, then
 * measure further ticks of 1/60 s.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Quiver.Engine;
using Quiver.Data;

namespace Quiver.Bench;

public static class Program
{
    /// <summary>
    /// `dotnet run -c Release --project bench/Quiver.Bench` runs the BenchmarkDotNet suite;
    /// `-- alloc SCENE [FRAMES]` prints the managed bytes allocated per frame in steady state.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "allocprof") { AllocSampler.Run(); return; }
        if (args.Length > 0 && args[0] == "prefshit") { PrefsHitBench.Run(args); return; }
        if (args.Length > 0 && args[0] == "sound") { SoundFigures.Run(args); return; }
        if (args.Length > 0 && args[0] == "soundstall") { SoundStall.Run(); return; }
        if (args.Length > 0 && args[0] == "glide") { GlideBench.Run(); return; }
        if (args.Length > 0 && args[0] == "menu") { MenuBench.Run(); return; }
        if (args.Length > 0 && args[0] == "level")
        {
            // Arguments are scene, level and repeat count, so "level Scene2 3 5" plays level 3 of
            // Scene2 five times in this process; a number that doesn't parse throws.
            LevelRun.Run(args.Length > 1 ? args[1] : "Scene1", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1,
                args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc")
        {
            var scene = args.Length > 1 ? args[1] : "Sandbox";
            int frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600;
            // Without a fourth argument the level stays null rather than defaulting to 1.
            SceneTicks.Boot(scene, args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : (int?)null);
            for (int i = 0; i < 300; i++) GameApp.Tick(1f / 60f); // warm up, let one-off work settle
            if (Environment.GetEnvironmentVariable("QUIVER_BENCH_ONLY_ENGINE") == "1")
            {
                // Switch off every game behaviour: what remains is the engine's own per-frame work.
                foreach (var go in World.Current.Objects)
                    foreach (var b in go.GetComponents<Behaviour>())
                        b.enabled = false;
                // These ticks come before the first counter reading, so work set off by the
                // disabling stays out of the figure.
                for (int i = 0; i < 10; i++) GameApp.Tick(1f / 60f);
            }
            // The counter covers this thread only and a collection doesn't lower it, so
            // allocations on worker threads are left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) GameApp.Tick(1f / 60f);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"{scene}: {(after - before) / (double)frames:F1} bytes allocated per frame over {frames} frames (active scene {SceneManager.GetActiveScene().name}, {World.Current.Objects.Count} objects)");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

internal static class SceneTicks
{
    public static void Boot(string scene, int? level)
    {
        // Resets come before the start, and the preferences are opened before the key is written
        // to them.
        World.Reset();
        GameStatics.Reset();
        PlayerPrefs.Open(null);
        // a returning player: the first launch's privacy policy and consent form would stop the flow
        PlayerPrefs.SetInt(Quiver.Monetization.Adapters.AdConstants.PrivacyPolicyKey, 1);
        Debug.logEnabled = false;
        GameApp.UseFrameTime();
        GameApp.Start(new GameOptions { StartScene = scene, Level = level, Seed = 7, ConsentRequired = false });
        // Gives up after 2000 frames (about 33 s of game time) without an error, so a caller can't
        // assume the scene was reached.
        for (int i = 0; i < 2000 && SceneManager.GetActiveScene().name != scene; i++) GameApp.Tick(1f / 60f);
    }
}

[MemoryDiagnoser]
public class FrameBench
{
    [Params("Sandbox")]
    public string Scene { get; set; } = "Sandbox";

    [GlobalSetup]
    public void Setup()
    {
        SceneTicks.Boot(Scene, null);
        // Two seconds of game time pass here, outside the measured frames.
        for (int i = 0; i < 120; i++) GameApp.Tick(1f / 60f);
    }

    /// <summary>One headless frame of the scene in steady state.</summary>
    [Benchmark]
    public void Frame() => GameApp.Tick(1f / 60f);
}
