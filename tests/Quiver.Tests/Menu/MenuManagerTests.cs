/*
 * Drives MenuManager in the real menu scene and compares the panels left showing. MenuSceneHost
 * starts the scene from stored preferences; Show sets up a combination of panels and Shown returns
 * the visible ones as a comma-separated list. The list has a fixed order, with QuitPanel before
 * DailyRewardPanel, and expected strings must follow it. Later tests go on from panels to stage
 * and level locks, loading a stage, store links and coins. Most start with a recent claim so that
 * the daily reward does not open by itself.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The menu controller in the real menu scene: panels, the back key, close, the stage chooser, links and free coins.</summary>
public class MenuManagerTests
{
    // A claim made a moment ago, so the daily reward stays closed.
    private static readonly string Claimed = MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)));

    [Fact]
    public void Menu_opens_on_the_main_menu_with_the_run_time_settings()
    {
        // Set to an odd value before the menu starts, so that the 1 found later proves the menu
        // resets it.
        Time.timeScale = 0.2f;
        using var m = new MenuSceneHost(Claimed);
        Assert.Equal("MenuPanel", m.Shown());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        // The menu controller and the level chooser live on one object.
        Assert.Same(LevelSelection.Instance.gameObject, m.Menu.gameObject);
    }

    // Panels shown before → what the back key leaves shown.
    [Theory]
    [InlineData("MenuPanel,DailyRewardPanel", "MenuPanel")]
    [InlineData("LevelSelectionPanel,UpperBar", "ScenePanel,UpperBar")]
    [InlineData("ScenePanel,UpperBar", "MenuPanel")]
    [InlineData("InventoryPanel,LevelSelectionPanel,UpperBar", "LevelSelectionPanel,UpperBar")]
    [InlineData("InventoryPanel,ScenePanel,UpperBar", "ScenePanel,UpperBar")]
    [InlineData("MenuPanel,InventoryPanel,UpperBar", "MenuPanel")]
    [InlineData("MenuPanel", "MenuPanel,QuitPanel")]
    [InlineData("MenuPanel,QuitPanel", "MenuPanel,QuitPanel")]
    [InlineData("LoadingPanel", "LoadingPanel,QuitPanel")]
    [InlineData("DailyRewardPanel", "QuitPanel,DailyRewardPanel")]
    public void Back_key_follows_the_rule_chain(string before, string after)
    {
        // The rows show which panel goes first. An open shop closes before the chooser under it,
        // and UpperBar goes too once the main menu is what remains. The daily reward closes when
        // the main menu is behind it, but on its own it stays and QuitPanel opens. A QuitPanel
        // that is already open is not closed by the key.
        using var m = new MenuSceneHost(Claimed);
        m.Show(before);
        m.Host.Tap(KeyCode.Escape);
        Assert.Equal(after, m.Shown());
    }

    // Everything shown → Panel(argument) → what is left shown (quit and daily are never touched).
    private const string All = "MenuPanel,InventoryPanel,ScenePanel,LevelSelectionPanel,UpperBar,LoadingPanel,QuitPanel,DailyRewardPanel";
    /// <summary>
    /// Switching to MenuPanel, ScenePanel or LevelSelectionPanel leaves an open shop showing,
    /// whereas LoadingPanel closes it. UpperBar is hidden for the main menu and for loading. A name
    /// in the wrong case, one that is not handled, or null changes nothing.
    /// </summary>
    [Theory]
    [InlineData("MenuPanel", "MenuPanel,InventoryPanel,QuitPanel,DailyRewardPanel")]
    [InlineData("InventoryPanel", "InventoryPanel,UpperBar,QuitPanel,DailyRewardPanel")]
    [InlineData("ScenePanel", "InventoryPanel,ScenePanel,UpperBar,QuitPanel,DailyRewardPanel")]
    [InlineData("LevelSelectionPanel", "InventoryPanel,LevelSelectionPanel,UpperBar,QuitPanel,DailyRewardPanel")]
    [InlineData("LoadingPanel", "LoadingPanel,QuitPanel,DailyRewardPanel")]
    [InlineData("menupanel", All)]
    [InlineData("QuitPanel", All)]
    [InlineData(null, All)]
    public void Panel_switches_by_exact_name(string? argument, string after)
    {
        using var m = new MenuSceneHost(Claimed);
        m.Show(All);
        m.Menu.Panel(argument!);
        Assert.Equal(after, m.Shown());
    }

    /// <summary>
    /// Nothing happens when QuitPanel is already open, even with the daily reward showing, nor on
    /// the stage chooser, where the main menu is hidden.
    /// </summary>
    [Theory]
    [InlineData("MenuPanel,DailyRewardPanel", "MenuPanel")]
    [InlineData("MenuPanel", "MenuPanel,QuitPanel")]
    [InlineData("MenuPanel,QuitPanel,DailyRewardPanel", "MenuPanel,QuitPanel,DailyRewardPanel")]
    [InlineData("ScenePanel,UpperBar", "ScenePanel,UpperBar")]
    public void Close_button_closes_the_daily_reward_first_then_asks_to_quit(string before, string after)
    {
        using var m = new MenuSceneHost(Claimed);
        m.Show(before);
        m.Menu.exit();
        Assert.Equal(after, m.Shown());
    }

    [Fact]
    public void Quit_panel_yes_quits_and_no_closes_it()
    {
        using var m = new MenuSceneHost(Claimed);
        m.Host.Click("CloseButton");
        Assert.Equal("MenuPanel,QuitPanel", m.Shown());
        m.Host.Click("NoButton");
        Assert.Equal("MenuPanel", m.Shown());
        Assert.False(Application.quitRequested);
        m.Host.Click("CloseButton");
        m.Host.Click("YesButton");
        // Quitting is seen as a flag, so the test process itself carries on.
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Shop_opens_over_any_screen_and_back_closes_what_it_opened()
    {
        using var m = new MenuSceneHost(Claimed);
        m.Host.Click("ShopButton");
        Assert.Equal("MenuPanel,InventoryPanel,UpperBar", m.Shown());
        m.Host.Tap(KeyCode.Escape);
        Assert.Equal("MenuPanel", m.Shown());
        m.Host.Click("PlayButton");
        m.Host.Click("Scene1");
        // Called directly with the level chooser showing, to prove that back returns there and not
        // to the main menu.
        m.Menu.Shop();
        m.Host.Step();
        m.Host.Tap(KeyCode.Escape);
        Assert.Equal("LevelSelectionPanel,UpperBar", m.Shown());
    }

    // Stored progress → the stage chooser on each page: title, progress line or lock hint, whether its play button takes presses.
    [Theory]
    [InlineData(0, 0, 0, 0, "STAGE1", "0/21", true)]
    [InlineData(7, 0, 0, 0, "STAGE1", "7/21", true)]
    [InlineData(0, 0, 0, 1, "STAGE2", "PLAY 5", false)]
    [InlineData(4, 9, 0, 1, "STAGE2", "PLAY 5", false)]
    [InlineData(5, 0, 0, 1, "STAGE2", "0/21", true)]
    [InlineData(21, 4, 0, 2, "STAGE3", "PLAY 5", false)]
    [InlineData(0, 5, 3, 2, "STAGE3", "3/21", true)]
    [InlineData(-1, 0, 0, 0, "STAGE1", "0/21", true)]   // a damaged negative counter reads as none, as the level buttons do
    public void Stage_chooser_shows_progress_and_locks_on_each_page(int s1, int s2, int s3, int page, string title, string line, bool open)
    {
        // A stage opens with five levels completed in the one before it: with Stage1Level at 4
        // stage 2 is locked, at 5 it is open. Only the previous stage counts, so 21 levels in
        // stage 1 do not open stage 3 while stage 2 has 4. The stage's own counter does not help
        // either, as the row with 4 and 9 shows.
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)),
            ("Stage1Level", s1), ("Stage2Level", s2), ("Stage3Level", s3), ("index", page)));
        // The first frame already shows the stored page's texts, before the carousel's own report.
        m.Host.Click("PlayButton");
        Assert.Equal((title, line), (TestHost.TextOf("SceneNametext"), TestHost.TextOf("Leveltext")));
        m.Host.Step(2);
        Assert.Equal("ScenePanel,UpperBar", m.Shown());
        Assert.Equal(title, TestHost.TextOf("SceneNametext"));
        Assert.Equal(line, TestHost.TextOf("Leveltext"));
        // The stored page counts from 0 and the scene names from 1, so page 1 is Scene2.
        Assert.Equal("Scene" + (page + 1), MenuManager.Scene);
        var play = TestHost.Get<Button>("Scene" + (page + 1));
        Assert.Equal(open, play.enabled);
        // The lock picture must agree with the button's state, or a stage would look open and
        // refuse presses.
        Assert.Equal(!open, play.transform.parent!.Find("StageLocked")!.gameObject.activeSelf);
        // Press goes to the button itself, not through the pointer, so a locked stage has to
        // refuse it by being disabled.
        play.Press();
        m.Host.Step();
        Assert.Equal(open ? "LevelSelectionPanel,UpperBar" : "ScenePanel,UpperBar", m.Shown());
    }

    [Fact]
    public void A_level_button_loads_the_chosen_stage_at_that_level()
    {
        // The two counters differ on purpose. Stage 2 has 2 levels done, so levels 1 to 3 are
        // open; reading stage 1's 5 by mistake would open six.
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)), ("Stage1Level", 5), ("Stage2Level", 2), ("index", 1)));
        m.Open("PlayButton");
        m.Open("Scene2");
        var buttons = LevelSelection.Instance.levelButton;
        Assert.Equal(21, buttons.Count);
        Assert.Equal(new[] { true, true, true, false }, buttons.Take(4).Select(b => b.enabled));
        Assert.True(TestHost.Obj("Level4").transform.Find("LevelLock")!.gameObject.activeSelf);
        Assert.False(TestHost.Obj("Level3").transform.Find("LevelLock")!.gameObject.activeSelf);
        m.Host.Click("Level3");
        Assert.Equal("LoadingPanel", m.Shown());
        // LevelNo counts from 1, like the button names.
        Assert.Equal(3, LevelSelection.LevelNo);
        // Choosing a level also asks for an ad at this placement, before the stage has loaded.
        Assert.Contains(AdsManager.Instance.Requests, r => r.Placement == "GamePlay_Int");
        Assert.True(m.Host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene2", 60));
    }

    [Fact]
    public void A_stage_pressed_during_a_glide_shows_its_own_level_locks()
    {
        // Stage 1 has 5 levels done, stage 2 has 10: the glide towards stage 2 announces it at once.
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)), ("Stage1Level", 5), ("Stage2Level", 10)));
        m.Open("PlayButton");
        // Scene already names stage 2 right after this press, although stage 1 may still be in
        // view and can be chosen.
        TestHost.Get<Button>("NextButton").Press();
        Assert.Equal("Scene2", MenuManager.Scene);
        m.Menu.SceneSlection("Scene1");
        Assert.Equal("Scene1", MenuManager.Scene);
        // Five completed levels plus the next one make six. Had the locks stayed with stage 2,
        // eleven would be open.
        Assert.Equal(6, LevelSelection.Instance.levelButton.Count(b => b.enabled));
    }

    [Fact]
    public void Store_links_open_their_pages()
    {
        using var m = new MenuSceneHost(Claimed);
        // Links open at most once a second: wait between presses as a player would.
        m.Host.Click("RateUsButton");
        m.Host.Run(1.1f);
        m.Host.Click("MoreGamesButton");
        m.Host.Run(1.1f);
        m.Host.Click("OtherGameButton");
        // The whole list is compared, so a link opened twice or in the wrong order fails as well.
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=com.quiver.archery",
            "https://play.google.com/store/apps/developer?id=Quiver%2BGames",
            "https://play.google.com/store/apps/details?id=com.quiver.skarnhold3d",
        }, m.Host.OpenedUrls);
    }

    [Fact]
    public void Free_coins_ask_for_a_rewarded_ad_and_each_reward_pays_fifty()
    {
        using var m = new MenuSceneHost(Claimed);
        int before = currency.Instance.coins;
        m.Host.Click("FreeCoinsButton");
        // The last request is the one to look at, since the menu may have asked for other ads
        // earlier.
        Assert.Equal((AdFormat.Rewarded, "Rewarded_Ad"), (AdsManager.Instance.Requests[^1].Format, AdsManager.Instance.Requests[^1].Placement));
        // Stands in for an ad watched to its end. Doing this twice shows that rewards do not pile
        // up: if the first press still had a payment waiting, the second reward would pay 100 and
        // the total would be 150.
        AdsManager.Instance.InvokeReward();
        m.Host.Click("FreeCoinsButton");
        AdsManager.Instance.InvokeReward();
        m.Host.Step();
        Assert.Equal(before + 100, currency.Instance.coins);
        // The stored amount and the text on screen must both follow the balance, not just the
        // value in memory.
        Assert.Equal(before + 100, PlayerPrefs.GetInt("coins"));
        Assert.Equal((before + 100).ToString(), TestHost.TextOf("MenuCoinsText"));
    }
}
