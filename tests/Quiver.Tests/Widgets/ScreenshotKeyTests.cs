/*
 * Checks the screenshot key in two halves: the request with its closing toast, and the choice of a
 * file name. No picture is drawn here; the test plays the host's part by calling Taken itself,
 * which ends the pending request.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Tests.Support;
using Quiver.Widgets;

namespace Quiver.Tests.Widgets;

/// <summary>F12: a request the host fulfils after drawing, a toast naming the file, and names that never overwrite.</summary>
public class ScreenshotKeyTests
{
    [Fact]
    public void F12_asks_for_a_picture_even_under_a_layer_that_took_the_input_and_the_toast_names_the_file()
    {
        using var host = TestHost.StartIn("Menu", new GameOptions { Seed = 1 });
        var capture = Input.Capture("test overlay");
        host.Tap(KeyCode.F12);
        Assert.True(ScreenshotKey.Pending);
        // Only the path is reported and no such file is written; the toast must drop the folders
        // and keep the file name.
        ScreenshotKey.Taken(Path.Combine(host.DataDir, "screenshots", "quiver-20261224-031500.png"));
        Assert.False(ScreenshotKey.Pending);
        Assert.Equal("Screenshot saved: quiver-20261224-031500.png", MobileToast.Current);
        capture.Release();
        // A null path reports failure.
        ScreenshotKey.Taken(null);
        Assert.Equal("The screenshot could not be saved", MobileToast.Current);
    }

    [Fact]
    public void Pictures_taken_in_the_same_second_get_numbered_names()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quiver-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A fixed time gives all three calls the same base name, so only the files already in the
        // folder can change the result.
        var now = new DateTime(2026, 12, 24, 3, 15, 0);
        var first = ScreenshotKey.NextFree(dir, now);
        Assert.Equal("quiver-20261224-031500.png", Path.GetFileName(first));
        // An empty file is enough to occupy the name, so the next call moves on to -2, and then to
        // -3 once that is taken too.
        File.WriteAllText(first, "");
        var second = ScreenshotKey.NextFree(dir, now);
        Assert.Equal("quiver-20261224-031500-2.png", Path.GetFileName(second));
        File.WriteAllText(second, "");
        Assert.Equal("quiver-20261224-031500-3.png", Path.GetFileName(ScreenshotKey.NextFree(dir, now)));
        Directory.Delete(dir, true);
    }
}
