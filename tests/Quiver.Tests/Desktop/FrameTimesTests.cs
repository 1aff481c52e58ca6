using System.Diagnostics;
using Quiver.Desktop;
using Xunit;
using Quiver.Desktop.Measurement;

namespace Quiver.Tests.Desktop;

public class FrameTimesTests
{
    // marks at these milliseconds give the gaps between them; the first mark only starts the clock
    [Theory]
    [InlineData(new double[] { 0 }, double.NaN)]
    [InlineData(new double[] { 0, 10 }, 10.0)]
    [InlineData(new double[] { 0, 10, 40, 45 }, 10.0)]          // gaps 10, 30, 5: the middle one, not the mean
    [InlineData(new double[] { 0, 4, 10, 18, 28 }, 7.0)]        // gaps 4, 6, 8, 10: between the middle two
    public void Median_is_the_middle_gap_between_marks(double[] marksMs, double expected)
    {
        var t = new FrameTimes();
        foreach (var m in marksMs) t.Mark(At(m));
        var median = t.Median();
        if (double.IsNaN(expected)) Assert.True(double.IsNaN(median));
        else Assert.Equal(expected, median, 3);
    }

    [Fact]
    public void A_reset_forgets_the_gaps_and_the_last_mark_and_a_full_buffer_keeps_the_first_gaps()
    {
        var t = new FrameTimes(capacity: 2);
        t.Mark(At(0)); t.Mark(At(100)); t.Mark(At(300));
        t.Reset();
        t.Mark(At(1000));             // starts again: no gap back to 300
        t.Mark(At(1002)); t.Mark(At(1006)); t.Mark(At(2006)); // the 1000 ms gap finds the buffer full
        Assert.Equal(2, t.Count);
        Assert.Equal(3.0, t.Median(), 3);
    }

    // the first timestamp must not be zero: zero means "no mark yet"
    private static long At(double ms) => 1 + (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);
}
