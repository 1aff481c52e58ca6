/*
 * Checks the daily reward against a real menu scene: what a claim pays, how the wait is counted
 * and which stored values still permit a claim. A MenuSceneHost builds the scene, supplies the
 * clock and takes stored keys or settings up front, so a test that needs a particular past passes
 * it to the constructor. The claim state lives in the preferences "day" and "LastRewarded", the
 * payout in currency.Instance. After moving the clock, the tests step a frame before they read
 * canGetReward or the texts.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The daily reward in the menu scene, with a wall clock the test moves.</summary>
public class DailyRewardTests
{
    /// <summary>
    /// Anchored positions, so a claim button that has moved to a slot compares equal to that slot's
    /// value. Where the object named ClaimButton appears on screen is checked separately through
    /// ScreenRect.
    /// </summary>
    private static Vector2 ClaimAt(DailyReward d) => d.rewardButton!.GetComponent<RectTransform>()!.anchoredPosition;
    private static Vector2 SlotAt(DailyReward d, int i) => d.DayButton[i].rectTransform.anchoredPosition;

    [Fact]
    public void The_next_slot_is_marked_the_claim_button_sits_centred_under_the_row_and_a_claim_flies_coins_to_the_counter()
    {
        using var m = new MenuSceneHost();
        var d = m.Daily;
        m.Host.Step(2);
        var row = UILayout.ScreenRect(TestHost.Get<RectTransform>("DaySlots"));
        var claim = UILayout.ScreenRect(TestHost.Get<RectTransform>("ClaimButton"));
        Assert.Equal(row.center.X, claim.center.X, 1);
        // Screen y grows upwards here, so a top edge below the slot's bottom edge means the button
        // lies wholly under the row.
        Assert.True(claim.yMax < UILayout.ScreenRect(d.DayButton[0].rectTransform).yMin, "the claim button is under the row");
        var tag = TestHost.Obj("TodayMark").GetComponentInChildren<Text>()!;
        Assert.Equal("TODAY", tag.text);
        Assert.Equal(UILayout.ScreenRect(d.DayButton[0].rectTransform).center, UILayout.ScreenRect(TestHost.Get<RectTransform>("TodayMark")).center);

        m.Host.Click("ClaimButton");
        Assert.NotNull(TestHost.FindComponent<Quiver.Widgets.CoinFlight>());
        var counter = TestHost.Get<RectTransform>("MenuCoins");
        Assert.True(m.Host.RunUntil(() => TestHost.FindComponent<Quiver.Widgets.CoinFlight>() == null, 300), "the coins never landed");
        // The counter must be back at its normal size once the flight is gone, to three decimals.
        Assert.Equal(1f, counter.transform.localScale.X, 3);
        m.Host.Step();
        Assert.Equal("NEXT", tag.text); // the marker moved on to the next claim, which waits
        Assert.Equal(UILayout.ScreenRect(d.DayButton[1].rectTransform).center, UILayout.ScreenRect(TestHost.Get<RectTransform>("TodayMark")).center);
    }

    [Fact]
    public void First_start_opens_the_panel_and_the_first_claim_pays_seventy_and_starts_a_day_long_wait()
    {
        using var m = new MenuSceneHost();
        var d = m.Daily;
        Assert.Equal("MenuPanel,DailyRewardPanel", m.Shown());
        // 24 × 3600 seconds, which is why the text reads "24h 00m 00s" right after the claim
        // below.
        Assert.Equal(86_400, d.secondsToWait);
        Assert.Equal("CLAIM REWARD", d.displayText!.text);
        Assert.True(d.Flare!.enabled);
        Assert.True(TestHost.Obj("MnebtnFlare").activeSelf);
        Assert.Equal(SlotAt(d, 0), ClaimAt(d));

        m.Host.Click("ClaimButton");
        Assert.Equal(70, currency.Instance.coins);
        Assert.Equal(1, PlayerPrefs.GetInt("day"));
        // The clock moves only when the test moves it, so the stored claim time can be compared
        // exactly with the present one.
        Assert.Equal(m.Now.ToString(), PlayerPrefs.GetString("LastRewarded"));
        Assert.Equal(SlotAt(d, 1), ClaimAt(d));
        Assert.Same(d.Achieced, d.DayButton[0].sprite);
        Assert.Same(d.NotAchieved, d.DayButton[1].sprite);
        Assert.Equal("24h 00m 00s", d.displayText.text);
        Assert.False(d.rewardButton!.interactable);
        Assert.False(d.Flare.enabled);
        Assert.False(TestHost.Obj("MnebtnFlare").activeSelf);
        Assert.Same(GameSprites.Button(ButtonColor.Grey), d.MenurewardBtn!.sprite);

        // A press while waiting changes nothing.
        m.Host.Click("ClaimButton");
        Assert.Equal(70, currency.Instance.coins);
        Assert.Equal(1, PlayerPrefs.GetInt("day"));
    }

    [Fact]
    public void Seven_claims_walk_the_cycle_and_each_slot_is_labelled_with_what_its_claim_pays()
    {
        using var m = new MenuSceneHost();
        var d = m.Daily;
        // Shortened on the running component so that seven waits pass quickly; the payouts don't
        // depend on it.
        d.secondsToWait = 10;
        var paid = new List<int>();
        for (int claim = 0; claim < 7; claim++)
        {
            // Slot, label and balance have to be read before the claim, because GetReward moves
            // "day" on and pays at once.
            int slot = PlayerPrefs.GetInt("day");
            string label = d.DayButton[slot].transform.Find("Amount")!.gameObject.GetComponent<Text>()!.text;
            int before = currency.Instance.coins;
            d.GetReward();
            paid.Add(currency.Instance.coins - before);
            Assert.Equal(label, paid[^1].ToString());
            m.Host.Step();
            Assert.Equal("00h 00m 10s", d.displayText!.text);
            // The wait must be exceeded, not just reached: with 10 seconds gone the claim is still
            // shut, and one millisecond more opens it.
            m.AdvanceSeconds(10);
            m.Host.Step();
            Assert.False(d.canGetReward); // exactly at the end of the wait: not yet
            m.AdvanceSeconds(0.001);
            m.Host.Step();
            Assert.True(d.canGetReward);
        }
        // Claims made on days 0 to 6 in order. The seventh pays 50 and returns "day" to 0, which
        // also puts every slot back to its unclaimed sprite.
        Assert.Equal(new[] { 70, 90, 110, 130, 150, 200, 50 }, paid);
        Assert.Equal(0, PlayerPrefs.GetInt("day"));
        Assert.All(d.DayButton, s => Assert.Same(d.NotAchieved, s.sprite));
    }

    /// <summary>
    /// Seconds are rounded to the nearest whole number after hours and minutes are split off, with
    /// no carry: 59.5 gives "60s" under zero minutes, while 119.4 leaves 59.4 and gives "59s".
    /// 3725.4 is 3600 + 120 + 5.4. Hours run past 24 rather than turning into days.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01h 02m 05s")]
    [InlineData(59.5f, "00h 00m 60s")]
    [InlineData(119.4f, "00h 01m 59s")]
    [InlineData(0f, "00h 00m 00s")]
    [InlineData(360_000f, "100h 00m 00s")]
    public void Countdown_text(float secondsLeft, string text) => Assert.Equal(text, DailyReward.CountdownText(secondsLeft));

    // Stored claim time → whether the panel opens at start and a claim is possible.
    [Theory]
    [InlineData("5", true)]                       // claimed long ago
    [InlineData("abc", true)]                     // not a number: as if absent
    [InlineData("-5", true)]
    [InlineData("", true)]
    [InlineData("NOW", false)]                    // claimed a minute ago
    [InlineData("FUTURE", true)]                  // clock set back before the claim: the wait wraps round
    public void Stored_claim_time_decides_the_panel_at_start(string stored, bool claimable)
    {
        // Attribute arguments must be constants, so NOW and FUTURE stand for times worked out when
        // the test runs. A negative age puts the claim an hour ahead of the clock.
        string text = stored switch
        {
            "NOW" => MenuSceneHost.ClaimedAgo(60),
            "FUTURE" => MenuSceneHost.ClaimedAgo(-3600),
            _ => stored,
        };
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", text)));
        Assert.Equal(claimable, m.Daily.canGetReward);
        Assert.Equal(claimable, m.Menu.DailyRewardPanel!.activeSelf);
        // Starting the menu only reads the stored time; even unusable text stays as it was until a
        // claim replaces it.
        Assert.Equal(text, PlayerPrefs.GetString("LastRewarded"));
        Assert.DoesNotContain(m.Host.Log, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Claim_time_stored_as_an_integer_reads_as_no_claim()
    {
        // The key holds a number where the reward expects text, so the claim time comes out as 0
        // and the wait counts as long over.
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", 12345)));
        Assert.True(m.Daily.canGetReward);
        Assert.Equal(0UL, m.Daily.lastRewarded);
        m.Host.Click("ClaimButton");
        Assert.Equal(70, currency.Instance.coins);
    }

    // A stored day outside the seven slots: the claim button stays put, the slots follow i < day, nothing throws.
    [Theory]
    [InlineData(7, 7, 50)]
    [InlineData(40, 7, 50)]
    [InlineData(int.MaxValue, 7, 50)]
    [InlineData(-3, 0, 0)]
    public void Stored_day_outside_the_slots_leaves_the_claim_button_where_it_is(int day, int claimedSlots, int paid)
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("day", day)));
        var d = m.Daily;
        Assert.Equal(SlotAt(d, 0), ClaimAt(d));
        // Slots with an index below the stored day show as claimed: all seven for 7, 40 or
        // int.MaxValue, none for -3.
        Assert.Equal(claimedSlots, d.DayButton.Count(s => s.sprite == d.Achieced));
        Assert.DoesNotContain(m.Host.Log, l => l.type is LogType.Exception or LogType.Error);
        int before = currency.Instance.coins;
        m.Host.Click("ClaimButton");
        // Day 7 and more roll over to 0 (50 coins); a negative day pays nothing while it climbs.
        Assert.Equal(paid, currency.Instance.coins - before);
    }

    [Fact]
    public void Menu_button_keeps_its_waiting_look_until_the_next_start_while_the_panel_updates_at_once()
    {
        // 86,000 of the 86,400 seconds have passed, leaving 400, so the 401 added below just clear
        // the wait while the menu is open.
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(86_000))));
        var d = m.Daily;
        Assert.False(d.canGetReward);
        m.AdvanceSeconds(401);
        m.Host.Step();
        Assert.True(d.canGetReward);
        Assert.Equal("CLAIM REWARD", d.displayText!.text);
        // The menu button's sprite and flare were set at start and still show waiting, although
        // canGetReward and the panel's text have already changed.
        Assert.Same(d.NtAvailaableSprite, d.MenurewardBtn!.sprite);
        Assert.False(TestHost.Obj("MnebtnFlare").activeSelf);
    }

    [Fact]
    public void Wait_comes_from_the_settings_file()
    {
        using var m = new MenuSceneHost(settingsJson: "{\"DailyRewardSeconds\": 90}");
        Assert.Equal(90, m.Daily.secondsToWait);
        m.Host.Click("ClaimButton");
        // 90 seconds split into one minute and thirty, so the countdown after a claim uses the
        // configured wait too.
        Assert.Equal("00h 01m 30s", m.Daily.displayText!.text);
    }
}
