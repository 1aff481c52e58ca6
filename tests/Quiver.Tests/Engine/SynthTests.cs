/*
 * Checks tones, filters, levels, the envelope and loop mixing against values worked out by hand or
 * by plain array code. SynthTests takes the steps one at a time; LoopMixTests builds the same loop
 * twice, through Synth with Reference and through LoopMix, and compares the 16-bit samples
 * exactly. The envelope Adsr(0, 0, 1, 0) has no attack, decay or release and full sustain, so the
 * tones measured with it keep a constant level.
 */
using Quiver.Engine;

namespace Quiver.Tests.Engine;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Square, 1000f)]
    [InlineData(Waveform.Saw, 110f)]
    public void Tone_has_the_asked_pitch(Waveform w, float hz)
    {
        var buf = Synth.Tone(w, hz, hz, 1f, new Adsr(0, 0, 1, 0));
        // Crossings from negative to non-negative: one per cycle.
        int up = 0;
        for (int i = 1; i < buf.Length; i++) if (buf[i - 1] < 0 && buf[i] >= 0) up++;
        // The tone lasts one second, so the count is the frequency: 440 Hz must give 438 to 442.
        // The margin allows for cycles cut at either end.
        Assert.InRange(up, hz - 2, hz + 2);
    }

    [Fact]
    public void Low_pass_keeps_lows_and_high_pass_keeps_highs()
    {
        // Sum of squares without the first 2000 samples, so that a filter's settling at the start
        // does not count.
        static double Energy(float[] b) => b.Skip(2000).Sum(v => (double)v * v);
        // A new buffer on each call, so the comparison holds even if a filter writes into the
        // array it is given.
        float[] Low() => Synth.Tone(Waveform.Sine, 100, 100, 0.5f, new Adsr(0, 0, 1, 0));
        float[] High() => Synth.Tone(Waveform.Sine, 8000, 8000, 0.5f, new Adsr(0, 0, 1, 0));
        Assert.True(Energy(Synth.LowPass(Low(), 1000)) > 0.9 * Energy(Low()));
        Assert.True(Energy(Synth.LowPass(High(), 1000)) < 0.05 * Energy(High()));
        Assert.True(Energy(Synth.HighPass(High(), 1000)) > 0.8 * Energy(High()));
        Assert.True(Energy(Synth.HighPass(Low(), 1000)) < 0.05 * Energy(Low()));
    }

    [Fact]
    public void Normalize_reaches_the_peak_and_pcm_never_wraps()
    {
        var loud = Synth.Mix(Synth.Tone(Waveform.Square, 200, 200, 0.2f, new Adsr(0, 0, 1, 0), 3f), Synth.Noise(0.2f, 1, 2f));
        Synth.Normalize(loud, 0.8f);
        Assert.Equal(0.8f, loud.Max(MathF.Abs), 3);
        // Silence has a peak of zero, and dividing by it would give NaN; the zeros must come back
        // as zeros.
        Assert.All(Synth.Normalize(new float[100]), v => Assert.Equal(0f, v));
        // 2 and -2 are held at full scale, where a bare cast to short could wrap to the other
        // sign. 0.5 * 32767 = 16383.5 becomes 16384, so the value is rounded, not cut off.
        var pcm = Synth.ToPcm16(new[] { 2f, -2f, 0.5f });
        Assert.Equal(new short[] { 32767, -32767, 16384 }, pcm);
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]      // peak
    [InlineData(0.2f, 0.6f)]    // half way down the decay to 0.2
    [InlineData(0.5f, 0.2f)]    // sustain
    [InlineData(0.9f, 0.1f)]    // half way through the release
    [InlineData(1.1f, 0f)]      // after the release
    public void Adsr_follows_its_stages(float t, float expected)
    {
        // Attack 0.1 s, decay 0.2 s down to level 0.2, release 0.2 s. With hold 0.8 the release
        // runs from 0.8 to 1.0, so t = 0.9 gives half of 0.2.
        var env = new Adsr(0.1f, 0.2f, 0.2f, 0.2f);
        Assert.Equal(expected, env.At(t, hold: 0.8f), 3);
    }

    [Fact]
    public void Loop_mixing_wraps_the_tail_to_the_start()
    {
        var loop = new float[10];
        // Samples 1 and 2 land on indexes 8 and 9; 3 and 4 would fall on 10 and 11 and wrap to 0
        // and 1.
        Synth.MixIntoLoop(loop, new float[] { 1, 2, 3, 4 }, 8);
        Assert.Equal(new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 2 }, loop);
    }
}

public class LoopMixTests
{
    // The reference: the same loop mixed, echoed, clipped and normalised in plain arrays.
    private static short[] Reference(float[] loop, int d, float echo, float drive, float peak)
    {
        // Echoes gather in their own array so that each tap reads the dry loop; adding them
        // straight into it would echo the echoes.
        var wet = new float[loop.Length];
        // Three taps at d, 2d and 3d with gains echo, echo / 2 and echo / 4. With 3000 samples and
        // d = 2900 the third reaches 8700 ahead, so sample 0 lands on 2700 after two rounds.
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < loop.Length; i++) wet[(i + d * (pass + 1)) % loop.Length] += loop[i] * echo * MathF.Pow(0.5f, pass);
        for (int i = 0; i < loop.Length; i++) loop[i] += wet[i];
        // Clipping is not linear, so it must come after the echo and before normalising to give
        // the same samples.
        Synth.SoftClip(loop, drive);
        return Synth.ToPcm16(Synth.Normalize(loop, peak));
    }

    [Theory]
    [InlineData(4410, 1000, 0.25f, 1.1f, 0.48f)]
    [InlineData(3000, 2900, 0.22f, 1.2f, 0.6f)]  // echo taps wrapping round more than once
    [InlineData(500, 7, 0.9f, 2f, 0.99f)]
    public void A_finished_loop_is_the_array_mix_sample_for_sample(int samples, int delay, float echo, float drive, float peak)
    {
        var voices = new[] { (Synth.Tone(Waveform.Triangle, 220, 220, 0.05f, new Adsr(0.01f, 0.01f, 0.7f, 0.01f), 0.3f), 40),
                             (Synth.Noise(0.02f, 3, 0.2f), samples - 300) };
        var reference = new float[samples];
        using var mix = new LoopMix(samples);
        foreach (var (voice, at) in voices)
        {
            Synth.MixIntoLoop(reference, voice, at, 0.8f);
            mix.Add(voice, at, 0.8f);
        }
        var clip = mix.Finish("t", delay, echo, drive, peak, 22050);
        Assert.Equal(Reference(reference, delay, echo, drive, peak), clip.samples!);
        Assert.Equal(22050, clip.frequency);
    }

    [Fact]
    public void A_silent_loop_stays_silent_and_scratch_buffers_are_the_asked_length()
    {
        using var mix = new LoopMix(100);
        Assert.Equal(30, mix.ScratchA(30).Length);
        Assert.Equal(10, mix.ScratchB(10).Length);
        Assert.All(mix.Finish("s", 10, 0.5f, 1f, 0.8f).samples!, s => Assert.Equal(0, s));
        // Finish has already disposed the mix, before the using does, so a clip's worth of mixing
        // is all one LoopMix can do.
        Assert.Throws<ObjectDisposedException>(() => mix.Mix.Length);
    }
}
