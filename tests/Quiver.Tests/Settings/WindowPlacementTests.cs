/*
 * Checks how a kept window placement is matched against the monitors present, and how it is
 * stored. The table feeds WindowPlacement.Resolve with plain values and needs no host; the round
 * trip through the preferences needs one, because Save and Load use the open preference file.
 */
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>The window's place, size and full-screen state kept between runs, and the fall-back when it fits no monitor.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    /// <summary>
    /// Begins where Main ends, so a window at x 2000 and 1280 wide lies wholly on it and on no part
    /// of Main.
    /// </summary>
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);
    private static readonly MonitorArea Small = new(0, 0, 1024, 600);

    /// <summary>
    /// The fall-back is centred: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180. On Small it
    /// shrinks to the whole monitor. In the wrapping rows a plain int sum such as 1 + int.MaxValue
    /// turns negative and would seem to lie inside the right edge.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "fits the main monitor", new(100, 80, 1600, 900, false), new[] { Main }, new(100, 80, 1600, 900, false) },
        { "fits the second monitor", new(2000, 100, 1280, 720, true), new[] { Main, Right }, new(2000, 100, 1280, 720, true) },
        { "second monitor unplugged", new(2000, 100, 1280, 720, false), new[] { Main }, new(320, 180, 1280, 720, false) },
        { "full screen kept when the place is not", new(2000, 100, 1280, 720, true), new[] { Main }, new(320, 180, 1280, 720, true) },
        { "bigger than the monitor now", new(0, 0, 1920, 1200, false), new[] { Main }, new(320, 180, 1280, 720, false) },
        { "partly off the left edge", new(-50, 10, 1280, 720, false), new[] { Main }, new(320, 180, 1280, 720, false) },
        { "too small to use", new(10, 10, 20, 20, false), new[] { Main }, new(320, 180, 1280, 720, false) },
        { "a monitor smaller than the default window", new(5000, 0, 800, 600, false), new[] { Small }, new(0, 0, 1024, 600, false) },
        { "nothing kept", null, new[] { Main }, new(320, 180, 1280, 720, false) },
        { "huge place and size that wrap round", new(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, false), new[] { Main }, new(320, 180, 1280, 720, false) },
        { "huge size from the corner", new(1, 1, int.MaxValue, int.MaxValue, false), new[] { Main }, new(320, 180, 1280, 720, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_kept_window_is_used_where_it_fits_else_a_centred_1280x720(string why, WindowPlacement? kept, MonitorArea[] monitors, WindowPlacement expected)
    {
        // Compared by value, full-screen flag included; the row's name is the message, so a
        // failure tells which case broke.
        Assert.True(expected == WindowPlacement.Resolve(kept, monitors), why);
    }

    [Fact]
    public void A_saved_placement_reads_back_and_a_partial_one_counts_as_none()
    {
        // Without options no game starts; the host only opens an empty preference file, so the
        // first Load finds nothing.
        using var host = new TestHost();
        Assert.Null(WindowPlacement.Load());
        new WindowPlacement(-1920, 40, 1366, 768, true).Save(); // a monitor left of the main one has negative x
        Assert.Equal(new WindowPlacement(-1920, 40, 1366, 768, true), WindowPlacement.Load());
        // One missing key is enough to void the whole placement; it is not filled up with a
        // default height.
        Quiver.Engine.PlayerPrefs.DeleteKey(WindowPlacement.HeightKey);
        Assert.Null(WindowPlacement.Load());
    }
}
