using System.Diagnostics;
using Quiver.Desktop.Measurement;
using Xunit;

namespace Quiver.Tests.Desktop;

public class FrameLogTests
{
    [Theory]
    [InlineData(new float[] { 5 }, 0.99, 5f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.5, 2f)]                                   // nearest rank: the second of four
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.95, 100f)]             // the one slow frame is the tail
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.9, 9f)]
    public void A_percentile_is_the_nearest_rank_of_the_sorted_frames(float[] sorted, double p, float expected) =>
        Assert.Equal(expected, FrameLog.Percentile(sorted, p), 3);

    [Fact]
    public void A_frame_is_as_long_as_until_the_next_starts_and_the_frame_that_builds_a_scene_counts_as_a_load()
    {
        var log = new FrameLog();
        // frame starts (ms): 0, 16, 32, 332 (the third built a scene and took 300 ms), 348, 364
        double[] starts = { 0, 16, 32, 332, 348, 364 };
        for (int i = 0; i < starts.Length; i++)
            log.Add(At(starts[i]), At(starts[i] + 1), At(starts[i] + 2), At(starts[i] + 3), i < 2 ? "Menu" : "Scene1", built: i == 2);
        Assert.Equal(5, log.Count); // the last frame's length is not known yet
        var worst = log.Worst(2).ToList();
        Assert.Equal((2L, 300f, true, "Scene1"), (worst[0].Index, MathF.Round(worst[0].Ms), worst[0].Built, worst[0].Scene));
        Assert.Equal(1f, MathF.Round(worst[0].TickMs));
        var lines = log.Lines().ToList();
        // the load is reported apart, so it is not a hitch of play
        Assert.Contains(lines, l => l.StartsWith("frames (not building a scene): 4, p50 16.0 ms") && l.EndsWith("beyond the median: 0"));
        Assert.Contains(lines, l => l.StartsWith("scene loads") && l.Contains("Scene1 300"));
    }

    private static long At(double ms) => 1 + (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);
}
