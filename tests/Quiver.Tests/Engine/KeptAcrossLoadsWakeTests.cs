/*
 * Checks that an object marked with DontDestroyOnLoad inside a scene builder, before it has woken,
 * still wakes once and keeps updating. The builder of scene A hands the component out through a
 * captured variable, and loading scene B then shows that it survives without a second Awake.
 */
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Engine;

public class KeptAcrossLoadsWakeTests
{
    private sealed class Counter : Behaviour
    {
        public int awakes, updates;
        protected override void Awake() => awakes++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void An_object_kept_across_loads_by_its_own_scene_builder_still_wakes_and_updates()
    {
        using var host = new TestHost();
        Counter? kept = null;
        SceneManager.Register("A", 0, _ =>
        {
            var go = new GameObject("Kept");
            kept = go.AddComponent<Counter>();
            EngineObject.DontDestroyOnLoad(go);
        });
        SceneManager.Register("B", 1, _ => new GameObject("Other"));
        SceneManager.LoadSceneAsync("A");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "A");
        host.Step(3);

        Assert.NotNull(kept);
        Assert.Equal(1, kept!.awakes);
        Assert.True(kept.updates >= 2);

        SceneManager.LoadSceneAsync("B");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "B");
        // Read after the load has finished, so the number of frames loading took does not matter
        // and exactly two more updates are expected.
        int before = kept.updates;
        host.Step(2);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, kept.awakes);
        Assert.Equal(before + 2, kept.updates);
    }
}
