using BenchmarkDotNet.Attributes;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Scenes.Stage;

namespace Quiver.Bench;

/// <summary>
/// Headless frames of a stage with a level in play: the player aiming (bow at rest), and the frames
/// right after a release while the arrow is in the air.
/// </summary>
[MemoryDiagnoser]
public class StageFrameBench
{
    private const float Frame = 1f / 60f;
    private const int FlightFrames = 20;

    [Params("Scene1")]
    public string Scene { get; set; } = "Scene1";

    [GlobalSetup]
    public void Setup()
    {
        SceneTicks.Boot(Scene, 11); // a far target: the longest flights
        GameManger.Instance.Panel("GamePanel");
        WeaponShared.ArrowCount = 1_000_000; // never the final arrow: no chase, the level goes on
        Input.SetMousePosition(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        for (int i = 0; i < 120; i++) GameApp.Tick(Frame);
        // Check once that the measured frames really are frames of flight.
        Loose();
        ArrowInFlight();
        bool flying = false;
        foreach (var go in World.Current.Objects)
            if (go.GetComponent<ArrowProjectile>() is { flying: true }) flying = true;
        Console.WriteLine($"// after {FlightFrames} frames the arrow is {(flying ? "still in flight" : "NOT in flight")}");
    }

    /// <summary>One frame while the player aims.</summary>
    [Benchmark]
    public void Aiming() => GameApp.Tick(Frame);

    [IterationSetup(Target = nameof(ArrowInFlight))]
    public void Loose()
    {
        // Wait for the bow to be ready again, draw for half a second and let go.
        for (int i = 0; i < 600 && !ArcheryBar.canFire; i++) GameApp.Tick(Frame);
        Input.SetKey(KeyCode.Space, true);
        for (int i = 0; i < 30; i++) GameApp.Tick(Frame);
        Input.SetKey(KeyCode.Space, false);
        GameApp.Tick(Frame);
    }

    /// <summary>The first frames after a release, arrow in flight (per call: <see cref="FlightFrames"/> frames).</summary>
    [Benchmark(OperationsPerInvoke = FlightFrames)]
    [InvocationCount(1)]
    public void ArrowInFlight()
    {
        for (int i = 0; i < FlightFrames; i++) GameApp.Tick(Frame);
    }
}
