using Quiver.Engine;

namespace Quiver.Content;

/// <summary>The bow's sounds, synthesised: the creak of a draw (looped), the release, and the two impacts.</summary>
public static class WeaponSounds
{
    private const int Rate = 22050;
    private static AudioClip? draw, release, target, ground;

    public static AudioClip Draw => draw ??= Make("BowDraw", 1.2f, DrawSample);
    public static AudioClip Release => release ??= Make("BowRelease", 0.45f, ReleaseSample);
    public static AudioClip TargetImpact => target ??= Make("ArrowThunk", 0.3f, ThunkSample);
    public static AudioClip GroundImpact => ground ??= Make("ArrowGround", 0.35f, GroundSample);

    private delegate float Sampler(float t, float len, ref Noise n);

    private struct Noise
    {
        private uint state;
        public Noise(uint seed) { state = seed; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    private static AudioClip Make(string name, float seconds, Sampler f)
    {
        int n = (int)(seconds * Rate);
        var data = new short[n];
        var noise = new Noise(0x9E3779B9u ^ (uint)name.Length);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = Math.Clamp(f(t, seconds, ref noise), -1f, 1f);
            data[i] = (short)(v * 30000f);
        }
        return new AudioClip(name, data, Rate);
    }

    // Wood and string under load: filtered noise with slow grain, a looping creak (faded at both ends).
    private static float lpDraw;
    private static float DrawSample(float t, float len, ref Noise n)
    {
        float edge = Math.Min(1f, Math.Min(t, len - t) / 0.05f);
        lpDraw += (n.Next() - lpDraw) * 0.08f;
        float grain = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2f * 23f + MathF.Sin(t * 7f) * 3f);
        return lpDraw * 0.9f * grain * edge + 0.05f * MathF.Sin(t * MathF.PI * 2f * 140f) * edge;
    }

    // A thrum of the string and a short swish.
    private static float ReleaseSample(float t, float len, ref Noise n)
    {
        float thrum = MathF.Sin(t * MathF.PI * 2f * (110f + 40f * MathF.Exp(-t * 30f))) * MathF.Exp(-t * 9f);
        float swish = n.Next() * MathF.Exp(-t * 22f) * 0.5f;
        return thrum * 0.7f + swish;
    }

    // A dull knock into straw and wood.
    private static float ThunkSample(float t, float len, ref Noise n)
    {
        float body = MathF.Sin(t * MathF.PI * 2f * (190f - 80f * t)) * MathF.Exp(-t * 26f);
        float click = n.Next() * MathF.Exp(-t * 140f);
        return body * 0.9f + click * 0.6f;
    }

    // A soft thud into earth.
    private static float lpGround;
    private static float GroundSample(float t, float len, ref Noise n)
    {
        lpGround += (n.Next() - lpGround) * 0.12f;
        return (lpGround * 1.6f + MathF.Sin(t * MathF.PI * 2f * 70f) * 0.4f) * MathF.Exp(-t * 14f);
    }
}
