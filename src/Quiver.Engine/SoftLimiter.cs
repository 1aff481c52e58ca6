namespace Quiver.Engine;

/// <summary>
/// Keeps the sum of every sound under full scale without cutting its peaks flat: the gain drops at once
/// when the level passes the threshold and comes back over a fifth of a second, and whatever still
/// overshoots is rounded off softly into the last decibel. Below the threshold the sound passes untouched.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Level the gain holds peaks to (about -1 dBFS).</summary>
    public const float Threshold = 0.89f;
    private readonly float release;
    private float envelope;

    /// <param name="releaseSeconds">How fast the gain comes back after a peak.</param>
    public SoftLimiter(int rate, float releaseSeconds = 0.2f) => release = MathF.Exp(-1f / (Math.Max(1e-4f, releaseSeconds) * rate));

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float level = MathF.Abs(x);
            envelope = level > envelope ? level : envelope * release + level * (1f - release);
            if (envelope > Threshold) x *= Threshold / envelope;
            samples[i] = Knee(x);
        }
    }

    /// <summary>Identity up to the threshold, then a smooth bend that never reaches full scale.</summary>
    private static float Knee(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Threshold) return x;
        const float room = 0.999f - Threshold;
        float bent = Threshold + room * MathF.Tanh((a - Threshold) / room);
        return x < 0 ? -bent : bent;
    }
}
