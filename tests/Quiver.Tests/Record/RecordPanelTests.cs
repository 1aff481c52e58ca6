using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Record;
using Quiver.Tests.Support;

namespace Quiver.Tests.Record;

/// <summary>The record panel on the main menu: opened by its button, closed by the back key of a keyboard or a gamepad, and no further.</summary>
public class RecordPanelTests
{
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.GamepadB)]
    public void The_back_key_closes_the_record_and_goes_no_further(KeyCode back)
    {
        using var host = TestHost.StartIn("Menu", new GameOptions { Seed = 4 });
        host.Step(5);
        var menu = MenuManager.Instance;
        menu.DailyRewardPanel!.SetActive(false);
        host.Click("RecordButton");
        host.Step();
        Assert.True(TestHost.Obj(RecordPanel.Name).activeSelf);
        host.Click("AchievementsTab");
        host.Step();
        Assert.True(TestHost.Obj("AchievementsPage").activeSelf);

        host.Tap(back);
        host.Step(2);
        Assert.False(TestHost.Obj(RecordPanel.Name).activeSelf);
        Assert.False(menu.QuitPanel!.activeSelf); // the main menu's own back rule would have asked to quit
        Assert.True(menu.MenuPanel!.activeSelf);

        // With the panel closed the back key is the menu's again.
        host.Tap(back);
        host.Step(2);
        Assert.True(menu.QuitPanel.activeSelf);
    }

    [Fact]
    public void Opened_with_the_keyboard_the_focus_starts_on_the_first_tab_and_the_keys_reach_every_page()
    {
        using var host = TestHost.StartIn("Menu", new GameOptions { Seed = 4 });
        host.Step(5);
        MenuManager.Instance.DailyRewardPanel!.SetActive(false);
        var focus = EventSystem.current.focus;
        focus.Focus(TestHost.Get<Button>("RecordButton"));
        host.Tap(KeyCode.Return);
        host.Step();
        Assert.True(TestHost.Obj(RecordPanel.Name).activeSelf);
        Assert.Equal("StatisticsTab", focus.focused?.gameObject.name);
        host.Tap(KeyCode.Tab);
        host.Step();
        Assert.Equal("AchievementsTab", focus.focused?.gameObject.name);
        host.Tap(KeyCode.Return);
        host.Step();
        Assert.True(TestHost.Obj("AchievementsPage").activeSelf);
    }

    [Theory]
    [InlineData(6, true)]   // the claim on the last slot completes the week
    [InlineData(3, false)]
    public void Claiming_the_last_daily_reward_of_a_cycle_earns_the_week(int day, bool earned)
    {
        using var host = TestHost.StartIn("Menu", new GameOptions { Seed = 4 },
            prefsJson: "{\"version\":1,\"values\":{\"day\":{\"int\":" + day + "}}}");
        host.Step(5);
        Assert.True(MenuManager.Instance.DailyRewardPanel!.activeSelf); // a first claim is due at once
        host.Click("ClaimButton");
        host.Step(2);
        Assert.Equal((day + 1) % 7, PlayerPrefs.GetInt("day"));
        Assert.Equal(earned, Achievements.Find("SevenDays")!.Earned);
    }
}
