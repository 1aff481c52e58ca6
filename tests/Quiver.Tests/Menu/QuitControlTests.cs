/*
 * Opens the real menu and checks that the main panel's CloseButton reads QUIT, has a sprite other
 * than the red close cross, and shows the quit panel when clicked.
 */
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

public class QuitControlTests
{
    [Fact]
    public void The_quit_control_says_what_it_does_and_does_not_wear_a_panels_close_cross()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        var quit = m.Menu.MenuPanel!.transform.Find("CloseButton")!.gameObject.GetComponent<Button>()!;
        Assert.Equal("QUIT", quit.GetComponentInChildren<Text>()!.text);
        var cross = Quiver.Art.GameSprites.IconButton(Quiver.Art.IconKind.Close, Quiver.Art.ButtonColor.Red);
        // Compared by reference, which works because IconButton gives the shared instance that the
        // daily panel's button also holds.
        Assert.NotSame(cross, ((Image)quit.targetGraphic!).sprite);
        Assert.Same(cross, ((Image)TestHost.Get<Button>("DailyCloseButton").targetGraphic!).sprite); // the panels' own close keeps the cross
        m.Host.Click(quit);
        Assert.True(m.Menu.QuitPanel!.activeSelf);
    }
}
