using System.Text.Json;
using Quiver.Engine;
using Quiver.Data;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The game from an empty store through the real menu into a level and back.</summary>
public class WholeFlowTests
{
    [Fact]
    public void From_an_empty_store_claim_play_level_one_win_and_find_level_two_open()
    {
        using var host = new TestHost();
        // No ad is filled, so no full-screen ad stands between the clicks of this walk through the menu.
        Quiver.Platform.StandIns.Current.Admob.Settings.FillRate = 0;
        Quiver.Platform.StandIns.Current.Max.Settings.FillRate = 0;
        var seen = new List<string>();
        // Subscribed before the game starts, so that the change into Splash is recorded as well.
        SceneManager.activeSceneChanged += (_, s) => seen.Add(s.name);
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 4 });
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 2000));
        host.Step(2);
        Assert.Equal(new[] { "Splash", "Loading", "Menu" }, seen);

        var menu = MenuManager.Instance;
        Assert.True(menu.DailyRewardPanel!.activeSelf);
        host.Click("ClaimButton");
        host.Click("DailyCloseButton");
        // The 70 coins come from the claim on an empty store. They are the baseline that the
        // level's earnings are measured against further down.
        Assert.Equal(70, currency.Instance.coins);
        host.Click("PlayButton");
        host.Step(2);
        Assert.Equal("STAGE1", TestHost.TextOf("SceneNametext"));
        host.Click("Scene1");
        host.Step(2);
        Assert.True(LevelSelection.Instance.levelButton[0].enabled);
        // With no progress stored only the first button of the stage works. The array counts from
        // 0, so index 1 is level 2.
        Assert.False(LevelSelection.Instance.levelButton[1].enabled);
        host.Click("Level1");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene1", 60));
        host.Step(2);

        // Play the level: every arrow into the gold of the level's target, reported as the weapon reports a strike.
        var gm = GameManger.Instance;
        host.Click("StartButton");
        // Single throws unless exactly one of the four targets is active, so this also checks that
        // the level set up one target and no more.
        var target = new[] { gm.ArcheryTarget1, gm.ArcheryTarget2, gm.ArcheryTarget3, gm.BonusTarget }.Single(t => t.activeSelf);
        var gold = target.GetComponentsInChildren<ArcheryColorScore>().First(r => r.scoreReward == 10);
        // The test plays the part of the weapon: it takes the arrow off the shared count first and
        // then reports the hit, so the last hit is scored with the count already at 0. The steps
        // let the game react between hits.
        while (WeaponShared.ArrowCount > 0)
        {
            WeaponShared.ArrowCount--;
            gold.ApplyDamage();
            host.Step(3);
        }
        // Read before the result is checked and compared with the file at the end. Coins added by
        // the win itself or on the way back to the menu would make that comparison fail.
        int coinsAfterLevel = currency.Instance.coins;
        Assert.True(coinsAfterLevel > 70);
        gm.checkResult();
        Assert.True(host.RunUntil(() => gm.LevelCompletePanel.activeSelf, 300));
        Assert.Equal(1, PlayerPrefs.GetInt("Stage1Level"));
        // The button is looked up inside the completion panel, so the click does not depend on its
        // name being unique in the scene.
        host.Click(gm.LevelCompletePanel.transform.Find("Card")!.Find("MenuButton")!.gameObject);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 400));
        host.Step(2);

        // Back in the menu: the claim is not due again, the stage chooser opens on stage 1 with level 2 open.
        Assert.False(MenuManager.Instance.DailyRewardPanel!.activeSelf);
        host.Click("PlayButton");
        host.Step(2);
        Assert.Equal("1/21", TestHost.TextOf("Leveltext"));
        host.Click("Scene1");
        host.Step(2);
        // A stored Stage1Level of 1 opens that level and the one after it: indexes 0 and 1 are
        // enabled, index 2 is not.
        Assert.Equal(new[] { true, true, false }, LevelSelection.Instance.levelButton.Take(3).Select(b => b.enabled));

        // Everything is on disk once the store's writer has caught up (it writes in the background).
        Assert.True(PlayerPrefs.Save());
        using var doc = JsonDocument.Parse(File.ReadAllText(host.PrefsPath));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(coinsAfterLevel, values.GetProperty("coins").GetProperty("int").GetInt32());
        Assert.Equal(1, values.GetProperty("Stage1Level").GetProperty("int").GetInt32());
        Assert.Equal(1, values.GetProperty("day").GetProperty("int").GetInt32());
        // The claim time is kept as text, unlike the integer entries above, and must parse as an
        // unsigned 64-bit number.
        Assert.True(ulong.TryParse(values.GetProperty("LastRewarded").GetProperty("text").GetString(), out _));
        Assert.DoesNotContain(host.Log, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void The_bot_plays_from_a_fresh_start_through_the_menu()
    {
        using var host = new TestHost();
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 6, Autoplay = true, AutoplayAimError = 0.03f });
        var bot = GameApp.Bot!;
        // Both conditions are needed: the count shows that a second level was chosen in the menu,
        // the scene name that it has really loaded. The limit is 60 * 60 * 6 = 21,600.
        Assert.True(host.RunUntil(() => bot.levelsFromMenu >= 2 && SceneManager.GetActiveScene().name == "Scene1", 60 * 60 * 6), "the bot did not start two levels from the menu");
        Assert.Equal(1, PlayerPrefs.GetInt("day"));
        Assert.True(PlayerPrefs.GetInt("Stage1Level") >= 1);
        // The level being played is the one after the last one won: with Stage1Level at 1 the bot
        // must be in level 2. The relation holds however many levels it has won so far.
        Assert.Equal(PlayerPrefs.GetInt("Stage1Level") + 1, LevelSelection.LevelNo);
        Assert.DoesNotContain(host.Log, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void The_bot_buys_and_selects_the_best_equipment_it_can_pay_for_before_it_plays()
    {
        using var host = new TestHost(prefsJson: MenuSceneHost.Prefs(("coins", 1000), ("LastRewarded", MenuSceneHost.ClaimedAgo(5))));
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 8, Autoplay = true, AutoplayAimError = 0.03f });
        var bot = GameApp.Bot!;
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene1", 60 * 60 * 3), "the bot never left the menu");
        // Bows first: the dearest it can pay for is the 600-coin one, which leaves 400 for the next pages.
        Assert.Equal(2, PlayerPrefs.GetInt("GUN"));
        Assert.Equal(1, PlayerPrefs.GetInt("UNLOCK2"));
        Assert.True(bot.itemsBought >= 1);
        // The difference equals the spending only as long as no coins come in before the level
        // starts. From 1000 coins, the 600-coin bow gives the lower bound, and a balance that may
        // not go below 0 caps the total at 1000.
        int spent = 1000 - PlayerPrefs.GetInt("coins");
        Assert.True(spent >= 600 && PlayerPrefs.GetInt("coins") >= 0, "spent " + spent);
        Assert.DoesNotContain(host.Log, l => l.type is LogType.Exception or LogType.Error);
    }
}
