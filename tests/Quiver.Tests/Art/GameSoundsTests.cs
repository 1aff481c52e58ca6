using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<string> Effects => new() { "BowDraw", "Release", "ImpactWood", "ImpactGround", "Chime", "Applause", "Win", "Lose", "Click", "Swipe" };

    private static AudioClip Clip(string name) => (AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;

    private static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count) / 32767.0;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_audible_below_full_scale_and_starts_and_ends_silent(string name)
    {
        var c = Clip(name);
        var s = c.samples!;
        Assert.InRange(c.length, 0.03f, 3f);
        Assert.True(Rms(s, 0, s.Length) > 0.01, $"{name} is nearly silent");
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 1, (int)(32767 * 0.9));
        // No click: the sound rises from silence and dies back to it, at most 1 % of full scale a sample.
        for (int i = 0; i < 32; i++)
        {
            Assert.InRange(Math.Abs((int)s[i]), 0, 328 * (i + 1));
            Assert.InRange(Math.Abs((int)s[^(i + 1)]), 0, 328 * (i + 1));
        }
    }

    [Fact]
    public void Music_is_long_soft_and_loops_without_a_jump()
    {
        var m = GameSounds.Music;
        Assert.InRange(m.length, 16f, 30f);
        var s = m.tune!.RenderWhole();
        Assert.Null(m.samples); // a tune is never held whole while it plays
        Assert.True(s.Max(v => Math.Abs((int)v)) < 32767 * 0.75);
        // Every stretch of the tune has sound in it (no dead gaps).
        int second = m.frequency;
        for (int i = 0; i + second <= s.Length; i += second) Assert.True(Rms(s, i, second) > 0.02, $"quiet at {i / second}s");
        // Wrapping from the last sample to the first is no bigger a step than the tune takes anyway.
        int maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= maxStep, $"seam {Math.Abs(s[^1] - s[0])} > {maxStep}");
    }

    [Fact]
    public void Better_rings_chime_higher()
    {
        // Zero crossings over the first 0.2 s follow the bell's fundamental.
        static int Crossings(AudioClip c)
        {
            int n = 0, len = c.frequency / 5;
            var s = c.samples!;
            for (int i = 1; i < len; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
            return n;
        }
        var counts = Enumerable.Range(1, 10).Select(p => Crossings(GameSounds.RingHit(p))).ToArray();
        for (int i = 1; i < counts.Length; i++) Assert.True(counts[i] > counts[i - 1], string.Join(",", counts));
        Assert.Same(GameSounds.RingHit(7), GameSounds.RingHit(7));
    }
}
