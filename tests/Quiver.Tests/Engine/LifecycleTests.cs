/*
 * Pins down when the engine calls a behaviour's hooks: their order in a frame, the number of
 * physics steps, and the effects of activation, enabling, destruction and scene building. Most
 * tests spawn probes that write each hook to the shared Trace, step the host by whole frames and
 * compare the lines. Trace keeps growing until cleared, so a test clears it to look at one
 * stretch, or leaves it to check the whole history. Frame and step lengths are chosen so that the
 * number of FixedUpdate calls is known.
 */
using Quiver.Engine;
using Quiver.Tests.Support;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_with_physics_steps_for_the_accumulated_time()
    {
        using var host = New();
        Time.fixedDeltaTime = 1f / 64f;
        Spawn("A", out _);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Trace.Of("A"));

        Trace.Clear();
        // A frame of 1/32 holds two steps of 1/64, hence two FixedUpdate calls. Start precedes
        // them and is absent from the next frame.
        host.Step(1, 1f / 32f);
        Assert.Equal(new[] { "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate" }, Trace.Of("A"));

        Trace.Clear();
        host.Step(1, 1f / 32f);
        Assert.Equal(new[] { "FixedUpdate", "FixedUpdate", "Update", "LateUpdate" }, Trace.Of("A"));
    }

    // Binary fractions keep the accumulator exact, so the expected step counts are exact too.
    [Theory]
    [InlineData(0.0625f, 0.15625f, 1f, "2,3,2,3")]
    [InlineData(0.25f, 0.125f, 1f, "0,1,0,1")]
    [InlineData(0.0625f, 0.125f, 0.5f, "1,1,1,1")]
    [InlineData(0.0625f, 0.125f, 0f, "0,0,0,0")]
    [InlineData(0.0078125f, 0.125f, 1f, "10,10,10,10")] // capped per frame; the rest of a long frame is dropped
    public void FixedUpdate_steps_follow_the_scaled_accumulated_time(float fixedStep, float frame, float scale, string expected)
    {
        // Time left over is carried on: a frame of 0.15625 is 2.5 steps of 0.0625, so 2 run, then
        // 3 with the two halves joined, and so on. In the capped row a frame holds 0.125 /
        // 0.0078125 = 16 steps, of which 10 run.
        using var host = New();
        Time.fixedDeltaTime = fixedStep;
        Time.timeScale = scale;
        var go = new GameObject("F");
        var counter = go.AddComponent<FixedCounter>();
        var perFrame = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            counter.steps = 0;
            host.Step(1, frame);
            perFrame.Add(counter.steps);
        }
        Assert.Equal(expected, string.Join(",", perFrame));
        Assert.All(counter.deltas, d => Assert.Equal(Time.fixedDeltaTime, d));
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public readonly List<float> deltas = new();
        /// <summary>
        /// Records Time.deltaTime as seen inside the hook, where it must equal the fixed step and
        /// not the length of the frame.
        /// </summary>
        protected override void FixedUpdate() { steps++; deltas.Add(Time.deltaTime); }
    }

    [Fact]
    public void An_object_created_during_Update_wakes_at_once_and_starts_before_its_first_Update_next_frame()
    {
        using var host = New();
        bool spawned = false;
        Spawn("Spawner", out var spawner);
        spawner.onUpdate = _ =>
        {
            // Limits the spawning to one child, as this callback runs again in the second step.
            if (spawned) return;
            spawned = true;
            Spawn("Child", out _);
        };
        host.Step();
        // Skips what the spawner logged before its first Update. The child has no LateUpdate here,
        // as it takes no part in the frame that created it.
        Assert.Equal(new[] { "Spawner.Update", "Child.Awake", "Child.OnEnable", "Spawner.LateUpdate" },
            Trace.Lines.SkipWhile(l => l != "Spawner.Update").ToArray());

        Trace.Clear();
        host.Step();
        Assert.Equal(new[] { "Start", "Update", "LateUpdate" }, Trace.Of("Child"));
    }

    [Fact]
    public void Inactive_objects_get_no_Awake_and_no_updates_until_first_activated()
    {
        using var host = New();
        // Two ways of being inactive are covered: Child through its parent, Own through its own
        // flag.
        var parent = new GameObject("P");
        parent.SetActive(false);
        var own = new GameObject("Own");
        own.SetActive(false);
        own.AddComponent<Probe>();
        Spawn("Child", out _, parent.transform);
        host.Step(3);
        Assert.Empty(Trace.Lines);

        parent.SetActive(true);
        own.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable must have been called from
        // within it.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Trace.Of("Child"));
        Assert.Equal(new[] { "Awake", "OnEnable" }, Trace.Of("Own"));
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Trace.Of("Child"));
    }

    [Fact]
    public void SetActive_on_a_parent_disables_and_enables_the_active_part_of_its_hierarchy()
    {
        using var host = New();
        var p = Spawn("P", out _);
        var a = Spawn("A", out _, p.transform);
        Spawn("A1", out _, a.transform);
        // Switched off by its own flag, so it must stay out when the parent is switched back on.
        var off = Spawn("Off", out _, p.transform);
        off.SetActive(false);
        host.Step();
        Trace.Clear();

        p.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "A.OnDisable", "A1.OnDisable" }, Trace.Lines);
        host.Step(2);
        // Still the three OnDisable lines from above, as the trace was not cleared.
        Assert.Equal(3, Trace.Lines.Count); // nothing in the hierarchy updates

        Trace.Clear();
        p.SetActive(true);
        Assert.Equal(new[] { "P.OnEnable", "A.OnEnable", "A1.OnEnable" }, Trace.Lines);
        Assert.False(off.activeInHierarchy);
        host.Step();
        Assert.Empty(Trace.Of("Off"));
    }

    [Fact]
    public void A_disabled_behaviour_takes_no_part_in_the_frame_and_one_added_disabled_starts_when_enabled()
    {
        using var host = New();
        Time.fixedDeltaTime = 1f / 64f;
        Spawn("A", out var a);
        host.Step();
        Trace.Clear();

        a.enabled = false;
        host.Step(2, 1f / 32f);
        Assert.Equal(new[] { "OnDisable" }, Trace.Of("A"));
        a.enabled = true;
        // One frame of 1/64 gives one FixedUpdate: the steps missed while disabled are not made
        // up. Start does not come again either.
        host.Step(1, 1f / 64f);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, Trace.Of("A"));

        var late = new GameObject("Late");
        // Kept inactive while the probe is added, so that it can be disabled before its Awake
        // runs.
        late.SetActive(false);
        var probe = late.AddComponent<Probe>();
        probe.enabled = false;
        late.SetActive(true);
        host.Step(2);
        // Awake depends on the object being active, not on the behaviour being enabled; OnEnable
        // and Start wait for the latter.
        Assert.Equal(new[] { "Awake" }, Trace.Of("Late"));
        probe.enabled = true;
        // Half a fixed step, short enough that no FixedUpdate joins the expected list.
        host.Step(1, 1f / 128f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Trace.Of("Late"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        using var host = New();
        var victim = Spawn("Victim", out _);
        Spawn("Kid", out _, victim.transform);
        Spawn("Killer", out var killer);
        host.Step();
        // The victim was spawned first and has had its Update by now; its LateUpdate must still
        // follow before it goes.
        killer.onUpdate = _ => EngineObject.Destroy(victim);
        Trace.Clear();

        host.Step();
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Trace.Of("Victim"));
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Trace.Of("Kid"));
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, World.Current.Objects);

        // Stops the killer from asking again for an object that is already destroyed.
        killer.onUpdate = null;
        Trace.Clear();
        host.Step();
        Assert.Empty(Trace.Of("Victim"));
        Assert.Empty(Trace.Of("Kid"));
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0.5f, 16)]
    [InlineData(2f, 4)]
    [InlineData(0f, -1)]
    public void Destroy_after_seconds_counts_game_time(float scale, int expectedFrame)
    {
        using var host = New();
        Time.timeScale = scale;
        var go = Spawn("Timed", out _);
        EngineObject.Destroy(go, 1f);
        int goneAt = -1;
        // Each frame adds 0.125 * scale seconds, so one second takes 8 frames at scale 1, 16 at
        // 0.5 and 4 at 2. At scale 0 no time passes, and goneAt is still -1 after 100 frames.
        for (int frame = 1; frame <= 100 && goneAt < 0; frame++)
        {
            host.Step(1, 0.125f);
            if (go.IsDestroyed) goneAt = frame;
        }
        Assert.Equal(expectedFrame, goneAt);
    }

    [Fact]
    public void Objects_of_a_scene_builder_wake_only_once_the_whole_scene_exists()
    {
        using var host = New();
        // Starts at -1, so a builder that did not run is not mistaken for one that saw no hooks.
        int awakeDuringBuild = -1;
        Probe? built = null;
        Probe? child = null;
        SceneManager.Register("Built", 7, _ =>
        {
            var root = new GameObject("Root");
            built = root.AddComponent<Probe>();
            built.setByBuilder = 42;           // set after AddComponent: Awake must still see it
            child = root.CreateChild("Sub").AddComponent<Probe>();
            child.setByBuilder = 5;
            awakeDuringBuild = Trace.Lines.Count;
        });
        SceneManager.LoadSceneAsync("Built");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Built", 20));

        Assert.Equal(0, awakeDuringBuild);
        Assert.Equal(42, built!.seenInAwake);
        Assert.Equal(5, child!.seenInAwake);
        // Only the first four lines are compared, since frames run during the load may add Start
        // and Update lines after them.
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Sub.Awake", "Sub.OnEnable" }, Trace.Lines.Take(4));
    }
}
