/*
 * Checks the link buttons and two handlers that must have no effect. The first test compares the
 * addresses the host recorded with those handed in. The second takes a snapshot of the saved
 * preferences, visible panels and button sizes, calls both handlers, and compares again.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The small menu buttons: a link button and two buttons that do nothing by design.</summary>
public class MenuButtonsTests
{
    [Fact]
    public void Open_playstore_hands_the_link_over_unchanged()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        var links = TestHost.Get<MoreGames>("MenuManager");
        links.OpenPlaystore("https://play.google.com/store/apps/details?id=a.b&hl=en");
        m.Host.Click("CloseButton");
        // Links open at most once a second, so a press without this wait would be dropped.
        m.Host.Run(1.1f);
        m.Host.Click("QuitMoreGamesButton");
        // The ampersand and the %2B must arrive as they were given, neither escaped again nor
        // decoded.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=a.b&hl=en", "https://play.google.com/store/apps/developer?id=Quiver%2BGames" },
            m.Host.OpenedUrls);
    }

    [Fact]
    public void Scale_up_and_change_sprite_change_nothing()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        m.Host.Step();
        // Saving before each read puts pending values into the file, so the two texts can be
        // compared fairly.
        PlayerPrefs.Save();
        string stored = File.ReadAllText(m.Host.PrefsPath);
        string shown = m.Shown();
        var scale = TestHost.Get<ScaleBtn>("MainButtons");
        // ToList takes the sizes now. A lazy query would run after ScaleUp and compare the new
        // sizes with themselves.
        var sizes = scale.Btns.Select(b => (b.sizeDelta, b.transform.localScale)).ToList();
        scale.ScaleUp(1);
        TestHost.Get<RewardedVideoBtn>("MenuManager").ChangeBtnSprite();
        m.Host.Step();
        PlayerPrefs.Save();
        Assert.Equal(stored, File.ReadAllText(m.Host.PrefsPath));
        Assert.Equal(shown, m.Shown());
        Assert.Equal(sizes, scale.Btns.Select(b => (b.sizeDelta, b.transform.localScale)));
    }
}
