namespace Quiver.Engine;

public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>Attack, decay, sustain level and release of a note; times in seconds.</summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release)
{
    /// <summary>Gain at time t of a note held for <paramref name="hold"/> seconds (release starts then).</summary>
    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / Math.Max(attack, 1e-5f);
        else if (t < attack + decay) level = 1f + (sustain - 1f) * (t - attack) / Math.Max(decay, 1e-5f);
        else level = sustain;
        if (t <= hold) return level;
        // Release from the level reached at the hold time.
        float atHold = At(hold, hold);
        float r = (t - hold) / Math.Max(release, 1e-5f);
        return r >= 1f ? 0f : atHold * (1f - r);
    }

    /// <summary>Seconds from the start to the end of the release.</summary>
    public float Length(float hold) => hold + release;
}

/// <summary>
/// Builds sounds from scratch as float sample buffers (-1..1) and turns them into clips: oscillators
/// with pitch sweeps, noise, envelopes, simple filters, mixing and normalisation. Every method is
/// deterministic for a given seed, so a sound is the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds, int rate = SampleRate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    public static float[] Silence(float seconds, int rate = SampleRate) => new float[Samples(seconds, rate)];

    /// <summary>One cycle of a waveform at phase 0..1.</summary>
    public static float Oscillator(Waveform w, float phase)
    {
        phase -= MathF.Floor(phase);
        return w switch
        {
            Waveform.Sine => MathF.Sin(phase * 2f * MathF.PI),
            Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
            Waveform.Square => phase < 0.5f ? 1f : -1f,
            _ => 2f * phase - 1f,
        };
    }

    /// <summary>
    /// A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as
    /// the ear hears pitch), shaped by an envelope held until its release.
    /// </summary>
    public static float[] Tone(Waveform w, float startHz, float endHz, float seconds, Adsr env, float gain = 1f, int rate = SampleRate)
    {
        var buf = new float[Samples(seconds, rate)];
        Tone(buf, w, startHz, endHz, seconds, env, gain, rate);
        return buf;
    }

    /// <summary>The same tone written over <paramref name="buf"/> (one sample per slot), for callers that reuse a buffer.</summary>
    public static void Tone(Span<float> buf, Waveform w, float startHz, float endHz, float seconds, Adsr env, float gain = 1f, int rate = SampleRate)
    {
        var tone = new ToneSteps(w, startHz, endHz, seconds, buf.Length, env, gain, rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = tone.Next(i);
    }

    /// <summary>A tone with a pitch that follows a function of time (seconds → Hz).</summary>
    public static float[] Tone(Waveform w, Func<float, float> hzAt, float seconds, Adsr env, float gain = 1f, int rate = SampleRate)
    {
        var buf = new float[Samples(seconds, rate)];
        float hold = Math.Max(0f, seconds - env.release);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)rate;
            phase += hzAt(t) / rate;
            buf[i] = Oscillator(w, (float)(phase - Math.Floor(phase))) * env.At(t, hold) * gain;
        }
        return buf;
    }

    /// <summary>White noise, -gain..gain.</summary>
    public static float[] Noise(float seconds, int seed, float gain = 1f, int rate = SampleRate)
    {
        var rng = new Random(seed);
        var buf = new float[Samples(seconds, rate)];
        for (int i = 0; i < buf.Length; i++) buf[i] = ((float)rng.NextDouble() * 2f - 1f) * gain;
        return buf;
    }

    /// <summary>
    /// A plucked string (a noise burst circulating in a damped delay line): strings, twangs, harps.
    /// <paramref name="damping"/> near 1 rings longer; <paramref name="brightness"/> 0..1 sets the attack's tone.
    /// </summary>
    public static float[] Pluck(float hz, float seconds, float damping = 0.996f, float brightness = 0.6f, int seed = 1, int rate = SampleRate)
    {
        var buf = new float[Samples(seconds, rate)];
        int n = Math.Max(2, (int)MathF.Round(rate / Math.Max(20f, hz)));
        var line = Noise(n / (float)rate + 1f / rate, seed, 1f, rate).AsSpan(0, n).ToArray();
        LowPass(line, 500f + 12000f * Math.Clamp(brightness, 0f, 1f), rate);
        float mean = 0f;
        foreach (var v in line) mean += v;
        mean /= n;
        for (int i = 0; i < n; i++) line[i] -= mean; // no offset, so the tail settles on zero
        for (int i = 0; i < buf.Length; i++)
        {
            int k = i % n;
            buf[i] = line[k];
            line[k] = damping * 0.5f * (line[k] + line[(k + 1) % n]);
        }
        return buf;
    }

    /// <summary>Exponential fade: the gain falls by 60 dB over <paramref name="seconds"/> (a natural ring-out).</summary>
    public static float[] Decay(float[] buf, float seconds, int rate = SampleRate)
    {
        Decay(buf.AsSpan(), seconds, rate);
        return buf;
    }

    public static void Decay(Span<float> buf, float seconds, int rate = SampleRate)
    {
        float k = 6.9f / Math.Max(1e-4f, seconds);
        for (int i = 0; i < buf.Length; i++) buf[i] *= MathF.Exp(-k * i / rate);
    }

    /// <summary>Multiplies the buffer by an envelope held until its release.</summary>
    public static float[] Envelope(float[] buf, Adsr env, int rate = SampleRate)
    {
        float seconds = buf.Length / (float)rate;
        float hold = Math.Max(0f, seconds - env.release);
        for (int i = 0; i < buf.Length; i++) buf[i] *= env.At(i / (float)rate, hold);
        return buf;
    }

    /// <summary>Multiplies each sample by a function of time (seconds → gain).</summary>
    public static float[] Shape(float[] buf, Func<float, float> gainAt, int rate = SampleRate)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gainAt(i / (float)rate);
        return buf;
    }

    /// <summary>One-pole low-pass: keeps what is below the cutoff, softens what is above.</summary>
    public static float[] LowPass(float[] buf, float cutoffHz, int rate = SampleRate)
    {
        LowPass(buf.AsSpan(), cutoffHz, rate);
        return buf;
    }

    /// <summary>The same low-pass in place over a span.</summary>
    public static void LowPass(Span<float> buf, float cutoffHz, int rate = SampleRate)
    {
        float a = Alpha(cutoffHz, rate);
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>Low-pass whose cutoff moves over time (seconds → Hz), for sweeps such as a whoosh.</summary>
    public static float[] LowPass(float[] buf, Func<float, float> cutoffAt, int rate = SampleRate)
    {
        float y = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = Alpha(cutoffAt(i / (float)rate), rate);
            y += a * (buf[i] - y);
            buf[i] = y;
        }
        return buf;
    }

    /// <summary>One-pole high-pass: removes rumble and offset below the cutoff.</summary>
    public static float[] HighPass(float[] buf, float cutoffHz, int rate = SampleRate)
    {
        float a = Alpha(cutoffHz, rate);
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            low += a * (buf[i] - low);
            buf[i] -= low;
        }
        return buf;
    }

    /// <summary>Keeps a band around two cutoffs (a high-pass then a low-pass).</summary>
    public static float[] BandPass(float[] buf, float lowHz, float highHz, int rate = SampleRate) =>
        LowPass(HighPass(buf, lowHz, rate), highHz, rate);

    public static float Alpha(float cutoffHz, int rate)
    {
        float rc = 1f / (2f * MathF.PI * Math.Max(1f, cutoffHz));
        float dt = 1f / rate;
        return dt / (rc + dt);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from a start sample, scaled; the part past the end is dropped.</summary>
    public static float[] MixInto(float[] dst, float[] src, int startSample = 0, float gain = 1f)
    {
        MixInto(dst.AsSpan(), src, startSample, gain);
        return dst;
    }

    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, int startSample = 0, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = startSample + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds <paramref name="src"/> into a looping buffer, wrapping the tail round to the start (seamless loops).</summary>
    public static float[] MixIntoLoop(float[] dst, float[] src, int startSample, float gain = 1f)
    {
        MixIntoLoop(dst.AsSpan(), src, startSample, gain);
        return dst;
    }

    public static void MixIntoLoop(Span<float> dst, ReadOnlySpan<float> src, int startSample, float gain = 1f)
    {
        if (dst.Length == 0) return;
        for (int i = 0; i < src.Length; i++)
        {
            int j = ((startSample + i) % dst.Length + dst.Length) % dst.Length;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Sums buffers into one as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var dst = new float[n];
        foreach (var p in parts) MixInto(dst, p);
        return dst;
    }

    public static float[] Gain(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
        return buf;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (below full scale); silence stays silence.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.85f)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = Math.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-9f) return buf;
        return Gain(buf, Math.Clamp(peak, 0f, 0.99f) / max);
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static float[] FadeEdges(float[] buf, float fadeInSeconds = 0.003f, float fadeOutSeconds = 0.01f, int rate = SampleRate)
    {
        int fin = Math.Min(buf.Length / 2, Samples(fadeInSeconds, rate));
        int fout = Math.Min(buf.Length / 2, Samples(fadeOutSeconds, rate));
        for (int i = 0; i < fin; i++) buf[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) buf[buf.Length - 1 - i] *= i / (float)fout;
        return buf;
    }

    /// <summary>Soft saturation that rounds peaks instead of cutting them (warmth, and a safety net).</summary>
    public static float[] SoftClip(float[] buf, float drive = 1f)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / norm;
        return buf;
    }

    /// <summary>A simple feedback echo, for a sense of space.</summary>
    public static float[] Echo(float[] buf, float delaySeconds, float feedback, int rate = SampleRate)
    {
        int d = Math.Max(1, Samples(delaySeconds, rate));
        feedback = Math.Clamp(feedback, 0f, 0.9f);
        for (int i = d; i < buf.Length; i++) buf[i] += buf[i - d] * feedback;
        return buf;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Converts to 16-bit samples; anything beyond full scale is limited rather than wrapped.</summary>
    public static short[] ToPcm16(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * 32767f), -32767, 32767);
        return pcm;
    }

    public static AudioClip ToClip(string name, float[] buf, int rate = SampleRate) => new(name, ToPcm16(buf), rate);
}

/// <summary>
/// The tone of <see cref="Synth.Tone(Span{float}, Waveform, float, float, float, Adsr, float, int)"/> one
/// sample at a time, so a long note can be rendered in pieces (a tune played as a stream) and still come
/// out exactly as if it had been rendered whole.
/// </summary>
public struct ToneSteps
{
    private readonly Waveform w;
    private readonly float startHz, endHz, ratio, hold, gain;
    private readonly Adsr env;
    private readonly int length, rate;
    private double phase;

    /// <param name="length">Samples in the whole tone (the pitch glide spans them).</param>
    public ToneSteps(Waveform w, float startHz, float endHz, float seconds, int length, Adsr env, float gain = 1f, int rate = Synth.SampleRate)
    {
        this.w = w; this.startHz = startHz; this.endHz = endHz; this.env = env; this.gain = gain;
        this.length = length; this.rate = rate;
        hold = Math.Max(0f, seconds - env.release);
        ratio = startHz > 0 && endHz > 0 ? endHz / startHz : 1f;
        phase = 0;
    }

    /// <summary>Sample <paramref name="i"/>; samples must be asked for in order, from 0.</summary>
    public float Next(int i)
    {
        float t = i / (float)rate;
        float u = length > 1 ? i / (float)(length - 1) : 0f;
        float hz = startHz > 0 && endHz > 0 ? startHz * MathF.Pow(ratio, u) : startHz + (endHz - startHz) * u;
        phase += hz / rate;
        return Synth.Oscillator(w, (float)(phase - Math.Floor(phase))) * env.At(t, hold) * gain;
    }
}
