/*
 * Checks loading scenes by name and by index while the host steps frame by frame. The tests
 * register two scenes whose builders each spawn one object with a Probe, then judge the outcome
 * from SceneManager, the load operation and the hooks recorded in Trace. Trace is static and
 * shared, and New clears it, so the host has to be made before anything is spawned.
 */
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class SceneLoadTests
{
    private static void RegisterScenes()
    {
        // The number is the build index, by which a scene can be loaded instead of by name.
        SceneManager.Register("First", 0, _ => Spawn("OldThing", out Probe _));
        SceneManager.Register("Second", 1, _ => Spawn("NewThing", out Probe _));
    }

    [Fact]
    public void A_held_load_waits_at_ninety_percent_then_replaces_the_scene_keeping_survivors()
    {
        using var host = New();
        RegisterScenes();
        var changes = new List<string>();
        SceneManager.activeSceneChanged += (a, b) => changes.Add(a.name + ">" + b.name);
        SceneManager.LoadSceneAsync("First");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "First", 20);
        var old = TestHostObj("OldThing");
        var keeper = Spawn("Keeper", out _);
        var keptChild = Spawn("KeptChild", out _, keeper.transform);
        // Only the parent is marked; KeptChild has to survive through it.
        EngineObject.DontDestroyOnLoad(keeper);
        host.Step();
        // The step lets the start-up hooks run and the clear drops them, so the trace of OldThing
        // begins with a plain Update.
        Trace.Clear();

        var op = SceneManager.LoadSceneAsync("Second")!;
        op.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            progress.Add(op.progress);
        }
        Assert.Equal(progress.OrderBy(p => p), progress);     // never goes back
        // The first frame must show partial progress, neither nothing nor already the held value.
        Assert.True(progress[0] > 0f && progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.isDone);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.False(old.IsDestroyed);

        op.allowSceneActivation = true;
        // With the hold lifted, a single step has to finish the load and swap the scenes.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        // One event per load, and the scene before the first load has an empty name.
        Assert.Equal(new[] { ">First", "First>Second" }, changes);
        Assert.True(old.IsDestroyed);
        Assert.Equal(new[] { "Update", "LateUpdate" }, Trace.Of("OldThing").Take(2)); // it lived on while held
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Trace.Of("OldThing").TakeLast(2));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        // Keeper must not even be disabled for a moment during the swap.
        Assert.DoesNotContain("OnDestroy", Trace.Of("Keeper"));
        Assert.DoesNotContain("OnDisable", Trace.Of("Keeper"));
        Assert.NotNull(TestHostObj("NewThing"));
    }

    private static GameObject TestHostObj(string name) => Support.TestHost.Obj(name);

    [Fact]
    public void A_scene_loads_by_build_index()
    {
        using var host = New();
        RegisterScenes();
        // Index 1 was registered for "Second".
        var op = SceneManager.LoadSceneAsync(1)!;
        Assert.True(host.RunUntil(() => op.isDone, 20));
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 42)]
    public void An_unknown_scene_is_an_error_in_the_log_and_the_game_goes_on(string? name, int index)
    {
        using var host = New();
        RegisterScenes();
        SceneManager.LoadSceneAsync("First");
        host.Step(5);
        // A null name selects the overload by index, so the two rows expect "Nowhere" and "#42" in
        // the error text.
        var op = name != null ? SceneManager.LoadSceneAsync(name) : SceneManager.LoadSceneAsync(index);
        Assert.Null(op);
        host.Step(5);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Contains(host.Log, l => l.type == LogType.Error && l.text.Contains(name ?? "#" + index));
        Assert.Contains("Update", Trace.Of("OldThing"));
    }
}
