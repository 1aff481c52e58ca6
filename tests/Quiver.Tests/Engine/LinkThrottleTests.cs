/*
 * Checks that Application.OpenURL lets one request through per interval.
 */
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class LinkThrottleTests
{
    [Fact]
    public void A_link_is_opened_at_most_once_a_second_however_often_it_is_asked_for()
    {
        using var host = New();
        const string url = "https://example.org/store";
        // A hundred presses over half a second: one browser.
        for (int i = 0; i < 100; i++)
        {
            Application.OpenURL(url);
            if (i % 3 == 0) host.Step();
        }
        Assert.Single(host.OpenedUrls);

        // Once the interval has passed, the new address opens and the old one asked for right
        // after it does not: the limit is shared by all addresses, not kept for each.
        host.Run(Application.LinkInterval);
        Application.OpenURL("https://example.org/privacy");
        Application.OpenURL(url);
        Assert.Equal(new[] { url, "https://example.org/privacy" }, host.OpenedUrls);
    }
}
