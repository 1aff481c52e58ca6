/*
 * Pins down in which frame a coroutine resumes, using a test host whose frames are stepped by
 * hand. Each test makes a host with New, gets an owner from Spawn, starts an iterator that writes
 * to a list, steps the host and compares the list. Iterators record letters where order matters
 * and Time.frameCount where timing does. StartCoroutine itself runs a sequence up to its first
 * yield, so entries can exist before any Step.
 */
using System.Collections;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class CoroutineTests
{
    private const float Frame = 0.125f; // exact in binary: a one-second wait is exactly eight frames

    private static IEnumerator WaitThen(object wait, List<int> resumedAt)
    {
        yield return wait;
        resumedAt.Add(Time.frameCount);
    }

    /// <summary>Frame on which the sequence resumed after a one-second wait (-1: not within 200 frames).</summary>
    private static int ResumeFrame(Support.TestHost host, Probe owner, object wait)
    {
        var resumed = new List<int>();
        owner.StartCoroutine(WaitThen(wait, resumed));
        // Stops at the first resume, so the full 200 frames are spent only when the wait never
        // ends.
        for (int i = 0; i < 200 && resumed.Count == 0; i++) host.Step(1, Frame);
        return resumed.Count == 0 ? -1 : resumed[0];
    }

    /// <summary>
    /// Game frames are 1 / (0.125 × scale): 16 at half speed, 4 at double, and none at scale 0,
    /// which gives -1. Real time ignores the scale and stays at 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 8, 8)]
    [InlineData(0.5f, 16, 8)]
    [InlineData(2f, 4, 8)]
    [InlineData(0f, -1, 8)]
    public void Waits_count_game_time_or_real_time(float scale, int gameFrames, int realFrames)
    {
        using var host = New();
        Spawn("Owner", out var owner);
        Time.timeScale = scale;
        Assert.Equal(gameFrames, ResumeFrame(host, owner, new WaitForSeconds(1f)));

        // The first wait started at frame 0, so its frame number was already the count. This one
        // starts later and needs the difference.
        int before = Time.frameCount;
        int at = ResumeFrame(host, owner, new WaitForSecondsRealtime(1f));
        Assert.Equal(realFrames, at - before);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_holds()
    {
        using var host = New();
        Spawn("Owner", out var owner);
        bool ready = false;
        var resumed = new List<int>();
        owner.StartCoroutine(WaitThen(new WaitUntil(() => ready), resumed));
        host.Step(5);
        Assert.Empty(resumed);
        // The lambda captures the variable, not its value, so the waiting sequence sees this
        // change at its next check.
        ready = true;
        host.Step();
        Assert.Equal(new[] { Time.frameCount }, resumed);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return null;
        log.Add("c");
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("o1");
        yield return Inner(log);
        log.Add("o2");
        yield return NoWaits(log);
        log.Add("o3");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("i1");
        yield return null;
        log.Add("i2");
    }

    private static IEnumerator NoWaits(List<string> log)
    {
        log.Add("n");
        yield break;
    }

    [Fact]
    public void Start_runs_to_the_first_yield_then_null_waits_one_frame()
    {
        using var host = New();
        Spawn("Owner", out var owner);
        var log = new List<string>();
        owner.StartCoroutine(Steps(log));
        Assert.Equal("a", string.Join(",", log));
        host.Step();
        Assert.Equal("a,b", string.Join(",", log));
        host.Step();
        Assert.Equal("a,b,c", string.Join(",", log));
    }

    private static IEnumerator Frames(List<int> log, object? wait)
    {
        log.Add(Time.frameCount);
        yield return wait;
        log.Add(Time.frameCount);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("zero seconds")]
    [InlineData("condition already true")]
    public void A_sequence_started_in_Update_resumes_no_earlier_than_the_next_frame(string wait)
    {
        using var host = New();
        Spawn("Owner", out var owner);
        var log = new List<int>();
        // None of these three asks for any real delay, yet each must still cost one frame.
        object? instruction = wait switch
        {
            "null" => null,
            "zero seconds" => new WaitForSeconds(0f),
            _ => new WaitUntil(() => true),
        };
        owner.onUpdate = p =>
        {
            // Clears itself first, so the sequence starts once although three frames run. It
            // starts in frame 1 and resumes in frame 2; the third frame would reveal a stray
            // resume.
            p.onUpdate = null;
            p.StartCoroutine(Frames(log, instruction));
        };
        host.Step(3);
        Assert.Equal(new[] { 1, 2 }, log);
    }

    [Fact]
    public void A_nested_sequence_runs_at_once_and_returns_to_the_outer_one()
    {
        using var host = New();
        Spawn("Owner", out var owner);
        var log = new List<string>();
        owner.StartCoroutine(Outer(log));
        Assert.Equal("o1,i1", string.Join(",", log));
        host.Step();
        // All of this happens in one frame: the inner sequence ends after i2, the outer goes on at
        // once, and NoWaits, which never yields a wait, hands straight back. Finishing a nested
        // sequence costs no frame of its own.
        Assert.Equal("o1,i1,i2,o2,n,o3", string.Join(",", log));
    }

    [Fact]
    public void Yielding_a_started_sequence_waits_for_it_to_finish()
    {
        using var host = New();
        Spawn("Owner", out var owner);
        var log = new List<string>();
        IEnumerator Parent()
        {
            // Yields the handle of a sequence already started on the owner, unlike Outer, which
            // yields a bare iterator. Steps has logged "a" by then and needs two more frames; the
            // third leaves room for the parent.
            yield return owner.StartCoroutine(Steps(log));
            log.Add("after");
        }
        owner.StartCoroutine(Parent());
        host.Step(3);
        Assert.Equal("a,b,c,after", string.Join(",", log));
    }

    /// <summary>
    /// Never ends by itself, so a count that stops growing means the engine ended it.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Switching_the_object_or_its_parent_off_stops_its_sequences_for_good()
    {
        using var host = New();
        var parent = new GameObject("Parent");
        Spawn("Owner", out var owner, parent.transform);
        var ownTicks = new List<int>();
        owner.StartCoroutine(Forever(ownTicks));
        Spawn("Self", out var self);
        var selfTicks = new List<int>();
        self.StartCoroutine(Forever(selfTicks));
        host.Step(2);
        // One tick from the start itself and one for each of the two frames.
        Assert.Equal(3, ownTicks.Count);

        parent.SetActive(false);
        parent.SetActive(true); // off and on again between two frames still ends them
        // The other case: this object stays off for a whole frame, and is itself switched rather
        // than its parent. Switching it on again must not revive the sequence.
        self.gameObject.SetActive(false);
        host.Step();
        self.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, ownTicks.Count);
        Assert.Equal(3, selfTicks.Count);
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ends_without_stopping_the_frame()
    {
        using var host = New();
        Spawn("Owner", out var owner);
        IEnumerator Boom()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var log = new List<string>();
        // Throws in the first stepped frame. Had the exception escaped the engine, Step would
        // throw and the healthy sequence would never reach "c".
        owner.StartCoroutine(Boom());
        owner.StartCoroutine(Steps(log));
        host.Step(3);
        Assert.Equal("a,b,c", string.Join(",", log));
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }
}
