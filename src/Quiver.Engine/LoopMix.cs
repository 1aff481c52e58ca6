using System.Runtime.InteropServices;

namespace Quiver.Engine;

/// <summary>
/// Mixes a seamless music loop in native memory and turns it into a clip, with the echo, saturation and
/// normalisation a tune ends with computed on the way out. A tune of half a minute is over a million
/// samples: built from managed buffers, its mix, its echo and every note were large-object garbage that
/// stayed resident long after the tune was made (tens of megabytes at a stage's start). Here the mix is
/// freed as soon as the clip exists, and notes are rendered into two scratch buffers that are reused.
/// </summary>
public sealed unsafe class LoopMix : IDisposable
{
    private float* data;
    private float[] scratchA = Array.Empty<float>(), scratchB = Array.Empty<float>();

    public int Length { get; }

    public LoopMix(int samples)
    {
        Length = Math.Max(1, samples);
        data = (float*)NativeMemory.AllocZeroed((nuint)Length, sizeof(float));
    }

    /// <summary>The mix so far.</summary>
    public Span<float> Mix => data == null ? throw new ObjectDisposedException(nameof(LoopMix)) : new Span<float>(data, Length);

    /// <summary>First scratch buffer, <paramref name="samples"/> long; its contents are whatever was left in it.</summary>
    public Span<float> ScratchA(int samples) => Grow(ref scratchA, samples);

    /// <summary>Second scratch buffer, for a voice that sums two parts.</summary>
    public Span<float> ScratchB(int samples) => Grow(ref scratchB, samples);

    private static Span<float> Grow(ref float[] buffer, int samples)
    {
        samples = Math.Max(0, samples);
        if (buffer.Length < samples) buffer = new float[samples];
        return buffer.AsSpan(0, samples);
    }

    /// <summary>Adds a voice from a start sample, its tail wrapping round to the start.</summary>
    public void Add(ReadOnlySpan<float> voice, int startSample, float gain = 1f) => Synth.MixIntoLoop(Mix, voice, startSample, gain);

    /// <summary>
    /// The finished clip: the mix plus three echo taps <paramref name="echoDelay"/> samples apart (each
    /// half the one before, wrapping round like the mix), soft-clipped with <paramref name="drive"/> and
    /// scaled so the loudest sample is <paramref name="peak"/>. The mix is freed.
    /// </summary>
    public AudioClip Finish(string name, int echoDelay, float echoGain, float drive, float peak, int rate = Synth.SampleRate)
    {
        var mix = Mix;
        int n = mix.Length;
        float norm = MathF.Tanh(drive);
        Span<float> taps = stackalloc float[3];
        for (int pass = 0; pass < 3; pass++) taps[pass] = MathF.Pow(0.5f, pass);
        // Two passes instead of a second buffer: the loudest sample first, then the samples themselves.
        float max = 0f;
        for (int i = 0; i < n; i++) max = Math.Max(max, MathF.Abs(Out(mix, i, echoDelay, echoGain, taps, drive, norm)));
        float scale = max < 1e-9f ? 1f : Math.Clamp(peak, 0f, 0.99f) / max;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            float v = Out(mix, i, echoDelay, echoGain, taps, drive, norm);
            if (max >= 1e-9f) v *= scale;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);
        }
        Dispose();
        return new AudioClip(name, pcm, rate);
    }

    private static float Out(Span<float> mix, int i, int d, float echoGain, ReadOnlySpan<float> taps, float drive, float norm)
    {
        int n = mix.Length;
        float wet = 0f;
        for (int pass = 0; pass < 3; pass++)
        {
            int from = (int)((i - (long)d * (pass + 1)) % n);
            if (from < 0) from += n;
            wet += mix[from] * echoGain * taps[pass];
        }
        return MathF.Tanh((mix[i] + wet) * drive) / norm;
    }

    public void Dispose()
    {
        if (data != null) { NativeMemory.Free(data); data = null; }
        scratchA = scratchB = Array.Empty<float>();
    }
}
