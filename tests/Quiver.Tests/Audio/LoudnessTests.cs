/*
 * Checks Loudness.Integrated against sine tones of known loudness, then against tones parted by
 * silence and silence alone.
 */
using Quiver.Engine;

namespace Quiver.Tests.Audio;

public class LoudnessTests
{
    [Theory]
    // a full-scale 1 kHz sine in one channel reads -3.01 LUFS; every halving of its level takes 6.02 off
    [InlineData(1.0, -3.01)]
    [InlineData(0.5, -9.03)]
    [InlineData(0.1, -23.01)]
    public void A_tone_reads_as_the_meters_read_it(double amplitude, double lufs)
    {
        var s = Enumerable.Range(0, 44100 * 2).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * 1000 * i / 44100.0))).ToArray();
        Assert.Equal(lufs, Loudness.Integrated(s, 44100), 1);
    }

    [Fact]
    public void Silence_between_sounds_does_not_pull_the_reading_down_and_silence_alone_reads_the_floor()
    {
        var tone = Enumerable.Range(0, 44100).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 1000 * i / 44100.0))).ToArray();
        var gapped = tone.Concat(new float[44100 * 3]).Concat(tone).ToArray();
        // Three silent seconds stand between two of tone; averaged in, they would lower the
        // reading by 10 * log10(2/5), about 4, far outside the 1 allowed either way.
        Assert.InRange(Loudness.Integrated(gapped, 44100), Loudness.Integrated(tone, 44100) - 1.0, Loudness.Integrated(tone, 44100) + 1.0);
        Assert.Equal(Loudness.Floor, Loudness.Integrated(new float[44100], 44100));
    }
}
