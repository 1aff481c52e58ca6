using Quiver.Desktop;
using Xunit;
using Quiver.Desktop.Host;

namespace Quiver.Tests.Desktop;

/// <summary>The window's place is asked of the display server only now and then, but never missed after a change of mode.</summary>
public class PlaceReadsTests
{
    // frame times in seconds, 'r' where the window's place is read, 'n' where ReadNext comes before it
    [Theory]
    [InlineData(new[] { 0.0, 0.01, 0.05, 0.099, 0.1, 0.15, 0.2001 }, "r...r.r")]
    [InlineData(new[] { 5.0, 5.02, 5.03, 5.04, 5.2 }, "r.nr.r")]
    [InlineData(new[] { 0.0, 0.3, 0.31, 0.45 }, "rr.r")]
    public void The_window_place_is_read_first_then_at_most_every_interval_and_at_once_after_a_mode_change(double[] times, string expected)
    {
        var reads = new PlaceReads();
        var got = new System.Text.StringBuilder();
        int t = 0;
        foreach (char c in expected)
        {
            if (c == 'n') { reads.ReadNext(); continue; }
            got.Append(reads.Due(times[t++]) ? 'r' : '.');
        }
        Assert.Equal(expected.Replace("n", ""), got.ToString());
    }
}
