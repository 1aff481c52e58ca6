/*
 * Pins how the clocks move as the host steps frames: scaled game time, unscaled time and real
 * time, along with the physics step and the handling of bad values. The clocks are static on Time,
 * so each test opens a host before touching them, and the exact totals hold only because a new
 * host starts them at zero.
 */
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class TimeTests
{
    [Theory]
    [InlineData(1f, 0.125f, 0.125f, 0.125f)]
    [InlineData(0.5f, 0.125f, 0.0625f, 0.125f)]
    [InlineData(0f, 0.125f, 0f, 0.125f)]
    [InlineData(1f, 2f, 1f / 3f, 1f / 3f)]      // a long frame (a hitch) advances the clock by at most a third of a second
    [InlineData(0.5f, 2f, 1f / 6f, 1f / 3f)]
    public void One_frame_advances_the_clocks(float scale, float frame, float delta, float unscaledDelta)
    {
        using var host = New();
        Time.timeScale = scale;
        host.Step(4, frame);
        // The cap comes before the scale: a 2 s frame at scale 0.5 is cut to 1/3 and then halved
        // to 1/6. Scaling first would give 1, capped to 1/3.
        Assert.Equal(delta, Time.deltaTime, 6);
        Assert.Equal(unscaledDelta, Time.unscaledDeltaTime, 6);
        Assert.Equal(4 * delta, Time.time, 5);
        Assert.Equal(4 * unscaledDelta, Time.unscaledTime, 5);
        // Real time is not capped: four 2 s frames make 8 here, while unscaledTime reads 4/3.
        Assert.Equal(4 * frame, Time.realtimeSinceStartup, 5);
        Assert.Equal(4, Time.frameCount);
    }

    [Fact]
    public void The_game_clock_stands_still_at_time_scale_zero_and_runs_on_afterwards()
    {
        using var host = New(fixedStep: 0.02f);
        host.Step(10);
        float frozenAt = Time.time;
        Time.timeScale = 0f;
        var go = new GameObject("F");
        var counter = go.AddComponent<Counter>();
        host.Step(30);
        Assert.Equal(frozenAt, Time.time);
        Assert.Equal(0, counter.fixedSteps);
        Time.timeScale = 1f;
        host.Step(6);
        Assert.True(Time.time > frozenAt);
        // Four is accepted too, since summed floats can fall just short of the fifth step.
        Assert.InRange(counter.fixedSteps, 4, 5); // 0.1 s of play at 0.02 s a step
    }

    private sealed class Counter : Behaviour
    {
        public int fixedSteps;
        protected override void FixedUpdate() => fixedSteps++;
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_is_refused(float value)
    {
        using var host = New();
        // A valid value other than 1 goes first, so the check shows that the old value is kept,
        // not reset or clamped.
        Time.timeScale = 0.5f;
        Time.timeScale = value;
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void The_physics_step_never_drops_below_its_floor()
    {
        using var host = New();
        Time.fixedDeltaTime = 0.02f;
        // a slow-motion effect that keeps shrinking the step
        for (int i = 0; i < 40; i++)
        {
            // Without a floor, 40 halvings would take 0.02 down to about 2e-14, and one frame
            // would need an enormous number of physics steps.
            Time.fixedDeltaTime *= 0.5f;
            Assert.True(Time.fixedDeltaTime >= Time.MinFixedDeltaTime);
        }
        Assert.Equal(Time.MinFixedDeltaTime, Time.fixedDeltaTime);
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.NegativeInfinity })
        {
            Time.fixedDeltaTime = bad;
            Assert.Equal(Time.MinFixedDeltaTime, Time.fixedDeltaTime);
        }
        // Reaching the floor does not stick: a normal step is taken again exactly.
        Time.fixedDeltaTime = 0.02f;
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_frame_length_counts_as_zero(float frame)
    {
        using var host = New();
        host.Step(1, 0.125f);
        host.Step(1, frame);
        // The first frame's 0.125 must survive: adding NaN would spoil the running total for good,
        // and a negative frame would turn it back.
        Assert.Equal(0.125f, Time.time);
        Assert.Equal(0.125f, Time.realtimeSinceStartup);
        Assert.Equal(0f, Time.deltaTime);
    }
}
