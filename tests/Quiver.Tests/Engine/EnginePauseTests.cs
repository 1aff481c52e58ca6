/*
 * Checks that EnginePause counts time and sound holds separately and lays them over the game's own
 * timeScale and AudioListener.pause without overwriting either. Each test first makes a host with
 * New(), because holds, clock and listener are static state that would otherwise carry over. The
 * tests then take holds, step the host frame by frame and read the result, with Waiter recording
 * which updates and waits went on and Backend recording the pause state last sent to the sound
 * output.
 */
using System.Collections;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class EnginePauseTests
{
    // Steps: "+name:T", "+name:A", "+name:TA" take a hold; "-name" releases it (again and again is allowed).
    [Theory]
    [InlineData("+form:TA", true, true)]
    [InlineData("+form:TA,-form", false, false)]
    [InlineData("+ad:TA,+veil:TA,-ad", true, true)]           // the veil still holds after the ad closes
    [InlineData("+ad:TA,+veil:TA,-veil,-ad", false, false)]   // released in the other order
    [InlineData("+ad:TA,+veil:TA,-ad,-ad", true, true)]       // a second release of the same hold counts nothing
    [InlineData("+ad:T,+veil:A", true, true)]
    [InlineData("+ad:T,+veil:A,-ad", false, true)]
    [InlineData("+ad:T,+veil:A,-veil", true, false)]
    public void Holds_are_counted_per_kind(string steps, bool timeHeld, bool audioHeld)
    {
        using var host = New();
        var taken = new Dictionary<string, PauseHold>();
        foreach (var step in steps.Split(','))
        {
            // Released holds stay in the dictionary, so "-ad,-ad" calls Release twice on the same
            // object. In "+ad:T,+veil:A,-ad" the only time hold goes, leaving time free and audio
            // held.
            if (step[0] == '-') { taken[step[1..]].Release(); continue; }
            var parts = step[1..].Split(':');
            var kind = parts[1] switch { "T" => PauseKind.Time, "A" => PauseKind.Audio, _ => PauseKind.TimeAndAudio };
            taken[parts[0]] = EnginePause.Hold(parts[0], kind);
        }
        Assert.Equal(timeHeld, EnginePause.TimeHeld);
        Assert.Equal(audioHeld, EnginePause.AudioHeld);
        Assert.Equal(audioHeld, AudioListener.effectivePause);
        // The comparison is ordered: Holds must list what is still held in the order it was taken.
        Assert.Equal(taken.Values.Where(h => !h.IsReleased).Select(h => h.holder), EnginePause.Holds.Select(h => h.holder));
    }

    [Fact]
    public void The_game_clock_stands_still_while_real_time_waits_and_updates_go_on()
    {
        using var host = New(fixedStep: 0.02f);
        var go = new GameObject("W");
        var w = go.AddComponent<Waiter>();
        // Six frames, about 0.1 s, let Start launch both coroutines while neither one-second wait
        // is near its end.
        host.Step(6);
        float frozenAt = Time.time;
        var hold = EnginePause.Hold("ad", PauseKind.TimeAndAudio);
        int fixedBefore = w.fixedSteps, updatesBefore = w.updates;
        host.Step(120); // two seconds
        Assert.Equal(frozenAt, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(fixedBefore, w.fixedSteps);
        Assert.Equal(updatesBefore + 120, w.updates);
        Assert.True(w.realDone);   // a one-second real-time wait finished during the pause
        Assert.False(w.gameDone);  // a one-second game-time wait did not
        // The hold stops the clock without touching timeScale, so the game still reads back the
        // value it set.
        Assert.Equal(1f, Time.timeScale);
        hold.Release();
        // 70 frames are about 1.17 s, enough to finish the game-time wait even if the frames
        // before the hold counted for nothing.
        host.Step(70);
        Assert.True(w.gameDone);
        Assert.True(w.fixedSteps > fixedBefore);
    }

    [Fact]
    public void Releasing_gives_back_the_scale_and_sound_pause_the_game_set_even_when_it_changed_them_meanwhile()
    {
        using var host = New();
        var backend = new Backend();
        AudioListener.Backend = backend;
        Time.timeScale = 0.25f;
        AudioListener.pause = true;
        var hold = EnginePause.Hold("form", PauseKind.TimeAndAudio);
        host.Step(3);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 0.5f;          // slow motion asked for while the form is up
        AudioListener.pause = false;    // the game's own pause lifted meanwhile
        Assert.True(backend.paused);    // the hold still silences
        hold.Release();
        // Sound was paused when the hold was taken, so restoring a value saved at that moment
        // would wrongly leave it paused. The current setting has to win.
        Assert.False(backend.paused);
        // One 0.1 s frame at the new scale of 0.5 gives 0.05; the scale from before the hold,
        // 0.25, would give 0.025.
        host.Step(1, 0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_fresh_run_starts_with_no_holds()
    {
        // The hold is dropped without a release, so only the change of host can clear it.
        using (New()) EnginePause.Hold("left over", PauseKind.TimeAndAudio);
        using var host = New();
        Assert.False(EnginePause.TimeHeld);
        Assert.False(EnginePause.AudioHeld);
        Assert.Empty(EnginePause.Holds);
    }

    private sealed class Waiter : Behaviour
    {
        public int fixedSteps, updates;
        public bool realDone, gameDone;
        /// <summary>
        /// Both waits start together and last one second each, so only the clock they follow can
        /// make them finish apart.
        /// </summary>
        protected override void Start() { StartCoroutine(Real()); StartCoroutine(Game()); }
        protected override void FixedUpdate() => fixedSteps++;
        protected override void Update() => updates++;
        private IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = true; }
        private IEnumerator Game() { yield return new WaitForSeconds(1f); gameDone = true; }
    }

    private sealed class Backend : IAudioBackend
    {
        public bool paused;
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
        public void Stop(AudioSource source) { }
        public void Update(AudioSource source, float volume, float pitch) { }
        /// <summary>
        /// Keeps just the latest pause state; the other calls do nothing because no test here looks
        /// at playback.
        /// </summary>
        public void SetMaster(float volume, bool pause) => paused = pause;
    }
}
