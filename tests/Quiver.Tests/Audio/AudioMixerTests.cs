using Quiver.Engine;

namespace Quiver.Tests.Audio;

/// <summary>
/// The mixer as the sound device hears it: every start, stop, pause and resume a ramp, a tune that carries
/// on where it was, and a master that never clips.
/// </summary>
public sealed class AudioMixerTests : IDisposable
{
    private const int Rate = Synth.SampleRate;
    private readonly AudioMixer mixer = new(Rate);
    private readonly AudioSource source;

    public AudioMixerTests()
    {
        World.Reset();
        AudioListener.Backend = mixer;
        source = new GameObject("source").AddComponent<AudioSource>();
    }

    public void Dispose() => World.Reset();

    /// <summary>A clip holding one level throughout: what the mixer does to its level is all there is to see.</summary>
    private static AudioClip Level(float value, float seconds = 1f, string name = "level") =>
        new(name, Enumerable.Repeat((short)(value * 32767), Synth.Samples(seconds)).ToArray());

    private float[] Render(float seconds)
    {
        var out_ = new float[Synth.Samples(seconds)];
        // in device-sized pieces, as the device asks
        for (int at = 0; at < out_.Length; at += 441) mixer.Render(out_.AsSpan(at, Math.Min(441, out_.Length - at)));
        return out_;
    }

    private static float MaxStep(float[] s, float from = 0f)
    {
        float max = MathF.Abs(from - s[0]);
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>Samples until the level first reaches (or, falling, leaves) most of a value.</summary>
    private static int SamplesTo(float[] s, Func<float, bool> reached) { for (int i = 0; i < s.Length; i++) if (reached(s[i])) return i; return -1; }

    [Fact]
    public void An_effect_rises_a_stop_falls_and_a_pause_and_resume_fall_and_rise_all_in_ten_to_thirty_ms()
    {
        source.clip = Level(0.5f, 2f);
        source.loop = true;
        source.Play();
        var start = Render(0.1f);
        // from silence to the clip's level with no step bigger than a ramp's
        Assert.InRange(SamplesTo(start, v => v >= 0.499f), Synth.Samples(0.009f), Synth.Samples(0.031f));
        Assert.True(MaxStep(start) < 0.5f / Synth.Samples(0.009f), $"start step {MaxStep(start)}");

        AudioListener.pause = true;
        var pausing = Render(0.1f);
        Assert.InRange(SamplesTo(pausing, v => v <= 0.001f), Synth.Samples(0.009f), Synth.Samples(0.031f));
        Assert.True(MaxStep(pausing, 0.5f) < 0.5f / Synth.Samples(0.009f));
        Assert.All(Render(0.5f), v => Assert.Equal(0f, v));
        AudioListener.pause = false;
        var resuming = Render(0.1f);
        Assert.InRange(SamplesTo(resuming, v => v >= 0.499f), Synth.Samples(0.009f), Synth.Samples(0.031f));
        Assert.True(MaxStep(resuming) < 0.5f / Synth.Samples(0.009f));

        source.Stop();
        var stopping = Render(0.1f);
        Assert.InRange(SamplesTo(stopping, v => v <= 0.001f), Synth.Samples(0.009f), Synth.Samples(0.031f));
        Assert.True(MaxStep(stopping, 0.5f) < 0.5f / Synth.Samples(0.009f));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void The_sound_switch_and_the_volume_glide_rather_than_jump()
    {
        source.clip = Level(0.5f, 2f);
        source.loop = true;
        source.Play();
        Render(0.1f);
        AudioListener.volume = 0f;
        var muting = Render(0.1f);
        Assert.True(MaxStep(muting, 0.5f) < 0.5f / Synth.Samples(0.009f));
        Assert.Equal(0f, muting[^1]);
        AudioListener.volume = 1f;
        Render(0.1f);
        source.volume = 0.25f;
        var quieter = Render(0.1f);
        Assert.True(MaxStep(quieter, 0.5f) < 0.5f / Synth.Samples(0.009f));
        Assert.Equal(0.125f, quieter[^1], 2);
    }

    [Fact]
    public void A_paused_sound_holds_its_place_and_goes_on_from_it()
    {
        // a rising ramp: its value tells how far into the clip the mixer is
        var ramp = Enumerable.Range(0, Rate).Select(i => (short)(i * 30000 / Rate)).ToArray();
        source.clip = new AudioClip("ramp", ramp);
        source.Play();
        Render(0.2f);
        AudioListener.pause = true;
        Render(0.05f);
        Render(1f); // well past the clip's end, had it gone on
        AudioListener.pause = false;
        var after = Render(0.05f);
        float place = after[^1] * 32767f / 30000f;
        Assert.InRange(place, 0.25f, 0.35f);
    }

    /// <summary>A two-second tune of one steady note, opened and played on the source.</summary>
    private async Task<AudioClip> PlaySineTune()
    {
        var tune = new Tune("t", Synth.Samples(2f));
        tune.Note(0, 1f, Synth.Samples(2f), 2f, new Partial(Waveform.Sine, 220f, 220f, new Adsr(0f, 0f, 1f, 0f), 0.5f));
        var clip = tune.Finish(0, 0f, 0.5f, 0.5f);
        await mixer.Prepare(clip);
        source.clip = clip;
        source.loop = true;
        source.Play();
        return clip;
    }

    [Fact]
    public async Task A_tune_starts_from_near_silence_and_played_again_carries_on_where_it_was()
    {
        var clip = await PlaySineTune();
        var first = Render(0.5f);
        Assert.True(MathF.Abs(first[0]) < 0.002f, $"first sample {first[0]}");
        Assert.True(MaxStep(first) < 0.05f);
        // a music switch: off, then on again
        source.Stop();
        var stopping = Render(0.05f);
        Assert.Equal(0f, stopping[^1]);
        Assert.Equal(0, mixer.VoiceCount);
        source.Play();
        var again = Render(0.1f);
        Assert.True(MaxStep(again) < 0.05f, $"restart step {MaxStep(again)}");
        // the sine's phase has moved on: not bar one again, the same tune from where it stopped
        var fromTop = clip.tune!.RenderWhole();
        Assert.Contains(Enumerable.Range(Synth.Samples(0.04f), 200), i => MathF.Abs(again[i] * 32767f - fromTop[i]) > 500f);
    }

    [Fact]
    public async Task A_tune_whose_scene_goes_is_taken_over_by_the_next_scene_with_no_gap()
    {
        var clip = await PlaySineTune();
        Render(0.3f);
        mixer.Forget(source); // what the source's removal with its scene tells the device
        var handing = Render(0.016f);
        var next = new GameObject("next scene's music").AddComponent<AudioSource>();
        next.clip = clip;
        next.loop = true;
        next.Play();
        var carried = Render(0.3f);
        Assert.Equal(1, mixer.VoiceCount);
        // the level never drops by more than the frame's worth of fade
        float peak = carried.Max(MathF.Abs);
        Assert.True(handing.Concat(carried).Max(MathF.Abs) <= peak + 1e-3f);
        Assert.True(peak > 0.4f, $"peak {peak}");
        Assert.True(MaxStep(carried, handing[^1]) < 0.05f);
    }

    [Fact]
    public void Loud_sounds_together_are_limited_below_full_scale_and_a_quiet_one_passes_untouched()
    {
        var quiet = Level(0.3f, 0.5f, "quiet");
        source.PlayOneShot(quiet);
        var alone = Render(0.3f);
        Assert.Equal(0.3f, alone[Synth.Samples(0.2f)], 3);

        var loud = Level(0.8f, 0.5f, "loud");
        for (int i = 0; i < 3; i++) source.PlayOneShot(loud);
        var together = Render(0.6f);
        Assert.All(together, v => Assert.True(MathF.Abs(v) < 1f, $"{v} reaches full scale"));
        Assert.True(together.Max() > 0.85f);
    }

    [Fact]
    public async Task The_next_scene_s_other_tune_crosses_with_the_last_one_as_it_fades()
    {
        var first = await PlaySineTune();
        Render(0.3f);
        mixer.Forget(source); // its scene goes
        var tune = new Tune("other", Synth.Samples(2f));
        tune.Note(0, 1f, Synth.Samples(2f), 2f, new Partial(Waveform.Sine, 330f, 330f, new Adsr(0f, 0f, 1f, 0f), 0.5f));
        var other = tune.Finish(0, 0f, 0.5f, 0.5f);
        await mixer.Prepare(other);
        var next = new GameObject("next scene's music").AddComponent<AudioSource>();
        next.clip = other;
        next.loop = true;
        next.Play();
        // both sound while the old fades, each near half its level halfway (each peaks at 0.5 alone):
        // had the new one come in at once, the two would reach 0.75 together
        var crossing = Render(AudioMixer.Handover / 2f);
        Assert.Equal(2, mixer.VoiceCount);
        float together = crossing.Skip(crossing.Length - 2205).Max(MathF.Abs);
        Assert.InRange(together, 0.3f, 0.6f);
        Render(AudioMixer.Handover);
        Assert.Equal(1, mixer.VoiceCount);
        Assert.True(Render(0.1f).Max(MathF.Abs) > 0.45f);
        Assert.NotSame(first, other);
    }
}
