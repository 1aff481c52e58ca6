/*
 * Checks the level controller from set-up, through scoring and the win or loss decision, to
 * leaving the stage. The tests start a stage with StageFixture, act through the controller's
 * methods or by damaging rings, and read the outcome from named UI objects, static counters and
 * PlayerPrefs. A decision needs the game panel showing, no arrows left and a call to checkResult;
 * its sound plays at once and its panel follows two game seconds later. The objective tables count
 * from zero, so level 5 reads index 4.
 */
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using static Quiver.Tests.Play.StageFixture;
using Quiver.Data;

namespace Quiver.Tests.Play;

public class GameMangerTests
{
    /// <summary>Plays the level to its end: scores the points, uses up the arrows and asks for the decision.</summary>
    private static void Finish(StageFixture f, int score)
    {
        // The game panel has to come first, because a decision asked on the start card is dropped.
        f.GM.Panel("GamePanel");
        // The score and the arrow count are statics, so they can be written directly without
        // firing anything.
        GameManger.currentScore = score;
        WeaponShared.ArrowCount = 0;
        f.GM.checkResult();
    }

    [Fact]
    public void Set_up_writes_the_objective_texts_arrows_and_start_screen()
    {
        using var f = StageFixture.Start(5, configure: f =>
        {
            // Level 5 reads index 4 of each table, and these values differ from the fixture's
            // defaults of 40, 2, 2 and 5. A controller reading a neighbouring entry would show the
            // default and fail.
            f.RequiredScore[4] = 30; f.MoreTan9[4] = 3; f.ArrowMissed[4] = 1; f.ArrowAvailable[4] = 6;
        });
        Assert.Equal("LEVEL NO : 5", TestHost.TextOf("LevelnoText"));
        Assert.Equal("SCORE REQUIRED       30", TestHost.TextOf("RequiredScoreText"));
        Assert.Equal("MORE THAN 9 RINGS    3", TestHost.TextOf("MoreTahn9text"));
        Assert.Equal("ARROW MISSED           1", TestHost.TextOf("arrowMissedText"));
        Assert.Equal(6, WeaponShared.ArrowCount);
        Assert.True(Active("StartPanel") && Active("RecordPanel"));
        Assert.False(Active("GamePanel"));
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void Stage_start_puts_the_physics_step_back_to_normal()
    {
        // Host and fixture are built by hand, since Start would load the scene as well. This
        // leaves room to shrink the physics step just before the load.
        var host = new TestHost();
        var f = new StageFixture(host);
        f.RegisterScenes();
        Time.fixedDeltaTime = 0.0003f; // what a previous level's chase leaves behind
        f.Load("Scene1");
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.fixedDeltaTime);
        host.Dispose();
    }

    /// <summary>
    /// The rows take one level per target from each group of seven: 1, 4, 7, then 10, 12, 14, then
    /// 17, 19, 21. Levels 7, 14 and 21 are the bonus levels.
    /// </summary>
    [Theory]
    [InlineData(1, "ArcheryTarget1")]
    [InlineData(10, "ArcheryTarget1")]
    [InlineData(4, "ArcheryTarget2")]
    [InlineData(17, "ArcheryTarget2")]
    [InlineData(12, "ArcheryTarget3")]
    [InlineData(19, "ArcheryTarget3")]
    [InlineData(7, "BonusTarget")]
    [InlineData(14, "BonusTarget")]
    [InlineData(21, "BonusTarget")]
    public void Each_level_shows_its_target_alone(int level, string target)
    {
        using var f = StageFixture.Start(level);
        // All four targets are checked, so a second target left switched on fails the test too.
        foreach (var name in new[] { "ArcheryTarget1", "ArcheryTarget2", "ArcheryTarget3", "BonusTarget" })
            Assert.Equal(name == target, Active(name));
    }

    [Theory]
    [InlineData(30, true, 1f)]
    [InlineData(29, false, 1f)]
    [InlineData(30, true, 0.5f)] // the wait is game time: it stretches under a slow clock
    public void Required_score_boundary_decides_and_the_panel_follows_two_seconds_after_the_sound(int score, bool won, float timeScale)
    {
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 30);
        Finish(f, score);
        // The clock is slowed after the decision was taken, so only the wait for the panel is
        // affected.
        Time.timeScale = timeScale;
        Assert.Same(won ? CompleteSnd : OverSnd, f.GM.Audio.lastOneShot);
        string panel = won ? "LevelCompletePanel" : "GameOverPanel";

        // At scale 0.5 the host runs 3.9 seconds to pass 1.95 seconds of game time. That is just
        // short of the two-second wait, and the further 0.1 below goes just past it.
        f.Host.Run(1.95f / timeScale);
        Assert.False(Active(panel));
        Assert.True(Active("GamePanel"));
        f.Host.Run(0.1f / timeScale);
        Assert.True(Active(panel));
        Assert.False(Active(won ? "GameOverPanel" : "LevelCompletePanel"));
        Assert.True(Active("RecordPanel"));
    }

    [Fact]
    public void Arrows_left_keep_the_level_going_even_past_the_required_score()
    {
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 10);
        f.GM.Panel("GamePanel");
        Ring(10).ApplyDamage();
        // The score banner appears on the very hit that brings the score to 10, while the rings
        // banner needs one more hit.
        Assert.Equal("REQUIRE SCORE  10", TestHost.TextOf("AchieveCurrentScoreText"));
        f.GM.checkResult(); // five arrows still in the quiver
        // Three seconds is longer than the wait for a result panel, so a decision taken by mistake
        // would have shown by now.
        f.Host.Run(3f);
        Assert.True(Active("GamePanel"));
        Assert.Null(f.GM.Audio.lastOneShot);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(14)]
    [InlineData(21)]
    public void Bonus_levels_show_the_bare_score_and_are_always_won(int level)
    {
        using var f = StageFixture.Start(level);
        f.GM.Panel("GamePanel");
        f.Host.Step();
        // The table still holds 40 for this level, but the text is "0" and not "0/40".
        Assert.Equal("0", TestHost.TextOf("ScoreText"));
        // A score of 0 against that 40 would lose an ordinary level; on a bonus level it wins.
        Finish(f, 0);
        f.Host.Run(2.05f);
        Assert.True(Active("LevelCompletePanel"));
    }

    [Fact]
    public void Head_up_display_follows_the_counters_while_playing()
    {
        using var f = StageFixture.Start(2);
        f.GM.Panel("GamePanel");
        Ring(7).ApplyDamage();
        Zone.ApplyDamage();
        // The texts are read after a frame has run, so that the controller's update has had the
        // chance to copy the counters into them.
        f.Host.Step();
        // One ring of 7 against the default objective of 40 reads "7/40", and the damaged zone
        // counts as one miss.
        Assert.Equal("7/40", TestHost.TextOf("ScoreText"));
        Assert.Equal("1", TestHost.TextOf("ArrowHitText"));
        Assert.Equal("1", TestHost.TextOf("ArrowMissText"));
    }

    [Theory]
    [InlineData(50, "LevelCompletePanel")]
    [InlineData(10, "GameOverPanel")]
    public void A_decision_asked_while_paused_is_taken_when_play_resumes(int score, string panel)
    {
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 30);
        f.GM.Panel("GamePanel");
        f.GM.Panel("PausePanel");
        GameManger.currentScore = score;
        WeaponShared.ArrowCount = 0;
        // While paused the request is only remembered: no sound is played and no result panel
        // opens, however long the pause lasts.
        f.GM.checkResult(); // the final arrow's camera arrives behind the pause card
        f.Host.Run(3f);
        Assert.True(Active("PausePanel"));
        Assert.False(Active("LevelCompletePanel") || Active("GameOverPanel"));
        Assert.Null(f.GM.Audio.lastOneShot);

        f.GM.Panel("GamePanel");
        // No frame runs between the panel change and this check, so the remembered decision is
        // taken inside the Panel call itself.
        Assert.Same(score >= 30 ? CompleteSnd : OverSnd, f.GM.Audio.lastOneShot);
        f.Host.Run(2.05f);
        Assert.True(Active(panel));
        // Taken once: pausing and resuming again on the result changes nothing.
        int plays = f.GM.Audio.playCount;
        // The remembered request must be cleared once used; otherwise this second change to the
        // game panel would play the sound again.
        f.GM.Panel("GamePanel");
        Assert.Equal(plays, f.GM.Audio.playCount);
    }

    [Fact]
    public void A_decision_asked_on_the_start_card_is_still_dropped()
    {
        // A score of 50 against 30 with no arrows left would be a win, so silence afterwards shows
        // that the request was not kept, unlike one made during a pause.
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 30);
        GameManger.currentScore = 50;
        WeaponShared.ArrowCount = 0;
        f.GM.checkResult();
        f.GM.Panel("GamePanel");
        f.Host.Run(3f);
        Assert.Null(f.GM.Audio.lastOneShot);
        Assert.False(Active("LevelCompletePanel"));
    }

    /// <summary>
    /// Each row gives a requested panel and the complete set of panels that must then be on.
    /// RecordPanel accompanies the cards, but neither the running game nor the loading screen.
    /// </summary>
    public static TheoryData<string, string[]> PanelRows => new()
    {
        { "StartPanel", new[] { "StartPanel", "RecordPanel" } },
        { "GamePanel", new[] { "GamePanel", "FPSUI" } },
        { "PausePanel", new[] { "PausePanel", "RecordPanel" } },
        { "GameOverPanel", new[] { "GameOverPanel", "RecordPanel" } },
        { "LevelCompletePanel", new[] { "LevelCompletePanel", "RecordPanel" } },
        { "LoadingPanel", new[] { "LoadingPanel" } },
    };

    [Theory]
    [MemberData(nameof(PanelRows))]
    public void Panel_switches_exactly_its_row(string request, string[] on)
    {
        using var f = StageFixture.Start(2);
        // Starting from the game panel means that a request for another panel also has to switch
        // off GamePanel and FPSUI.
        f.GM.Panel("GamePanel");
        f.GM.Panel(request);
        foreach (var name in new[] { "StartPanel", "GamePanel", "PausePanel", "GameOverPanel", "LevelCompletePanel", "RecordPanel", "LoadingPanel", "FPSUI" })
            Assert.Equal(on.Contains(name), Active(name));
    }

    [Theory]
    [InlineData("Shop")]
    [InlineData(null)]
    public void Unknown_panel_names_change_nothing(string? request)
    {
        using var f = StageFixture.Start(2);
        // The pause card is chosen because it differs from the start screen, so a fall back to the
        // initial state would be noticed as well.
        f.GM.Panel("PausePanel");
        f.GM.Panel(request);
        Assert.True(Active("PausePanel") && Active("RecordPanel"));
        Assert.False(Active("StartPanel"));
    }

    /// <summary>
    /// The counter holds the last level completed in order and moves only when the level won is the
    /// next one: with 2 stored, winning level 3 stores 3, while with 1 stored it stays 1. Negative
    /// values are treated as 0, so winning level 1 still stores 1.
    /// </summary>
    [Theory]
    [InlineData("Scene1", 3, 2, 3)]  // next level in order: counted
    [InlineData("Scene1", 3, 5, 5)]  // a replay changes nothing
    [InlineData("Scene1", 3, 1, 1)]  // a level beyond the next one is not counted
    [InlineData("Scene2", 1, 0, 1)]
    [InlineData("Scene3", 21, 20, 21)]
    [InlineData("Scene1", 1, -1, 1)]             // a damaged negative counter counts as none: the win is kept
    [InlineData("Scene1", 1, int.MinValue, 1)]
    public void Completing_a_level_advances_the_stage_counter_only_in_order(string stage, int level, int before, int after)
    {
        string key = PrefKeys.StageLevel(stage)!;
        // The prefs callback runs before the scene is loaded, so the counter is already stored
        // when the stage starts.
        using var f = StageFixture.Start(level, stage, prefs: () => PlayerPrefs.SetInt(key, before));
        f.GM.Panel("LevelCompletePanel");
        Assert.Equal(after, PlayerPrefs.GetInt(key));
        // The other two stages must not even gain a key, which a check for the value 0 would not
        // reveal.
        foreach (var other in new[] { "Stage1Level", "Stage2Level", "Stage3Level" }.Where(k => k != key))
            Assert.False(PlayerPrefs.HasKey(other));
    }

    [Fact]
    public void First_completion_through_play_is_stored_and_a_replay_keeps_it()
    {
        using var f = StageFixture.Start(1, configure: f => f.RequiredScore[0] = 5);
        Finish(f, 7);
        f.Host.Run(2.1f);
        Assert.Equal(1, PlayerPrefs.GetInt("Stage1Level"));
        f.GM.Restart();
        // Restart only begins the load. The fixture's GM is looked up again on each use, so the
        // Finish below drives the controller of the reloaded scene.
        f.Host.RunUntil(() => !SceneManager.isLoading, 20);
        Finish(f, 7);
        f.Host.Run(2.1f);
        Assert.True(Active("LevelCompletePanel"));
        Assert.Equal(1, PlayerPrefs.GetInt("Stage1Level"));
    }

    [Fact]
    public void Outside_a_stage_no_counter_is_written()
    {
        using var f = StageFixture.Start(1);
        // The active scene is still Scene1, so this shows that the counter is chosen by
        // MenuManager.Scene and not by the scene that is loaded.
        MenuManager.Scene = "Menu";
        f.GM.Panel("LevelCompletePanel");
        Assert.False(PlayerPrefs.HasKey("Stage1Level"));
    }

    [Theory]
    [InlineData(2, "uncheck")]
    [InlineData(3, "check")]
    [InlineData(0, "uncheck")]
    public void Misses_mark_needs_strictly_more_misses(int misses, string mark)
    {
        // Level 2 reads index 1. With 2 as the objective, 2 misses leave the mark unchecked and 3
        // check it.
        using var f = StageFixture.Start(2, configure: f => f.ArrowMissed[1] = 2);
        GameManger.Arrowmiss = misses;
        f.GM.Recordcheck();
        Assert.Equal(mark, TestHost.Get<Image>("ArrowMissedImg").sprite!.name);
    }

    /// <summary>
    /// The fixture's defaults ask for 40 points and 2 top rings. Reaching the number is enough
    /// here, while the misses mark has to exceed it.
    /// </summary>
    [Theory]
    [InlineData(39, 1, "uncheck", "uncheck")]
    [InlineData(40, 2, "check", "check")]
    public void Score_and_rings_marks_check_at_the_objective(int score, int topHits, string scoreMark, string ringsMark)
    {
        using var f = StageFixture.Start(2);
        GameManger.currentScore = score;
        GameManger.ArrowMoreThan9 = topHits;
        f.GM.Recordcheck();
        Assert.Equal(scoreMark, TestHost.Get<Image>("requredSimg").sprite!.name);
        Assert.Equal(ringsMark, TestHost.Get<Image>("MoreThan9Img").sprite!.name);
    }

    [Fact]
    public void Rings_banner_shows_only_from_the_hit_after_the_objective_is_reached()
    {
        // A required score of 100 is out of reach for these two hits, so the score banner cannot
        // take over the shared text.
        using var f = StageFixture.Start(2, configure: f => { f.MoreTan9[1] = 1; f.RequiredScore[1] = 100; });
        f.GM.Panel("GamePanel");
        Ring(10).ApplyDamage(); // brings the top-ring count to 1, but the check ran before
        Assert.Equal(1, GameManger.ArrowMoreThan9);
        Assert.False(f.GM.TargetAchieved.isPlaying);
        Assert.Equal("", TestHost.TextOf("AchieveCurrentScoreText"));
        // This hit adds nothing to the top-ring count; it only runs the check again, which now
        // finds the count of 1 from the hit before.
        Ring(7).ApplyDamage();
        Assert.Equal("MORE THAN 9RINGS  1", TestHost.TextOf("AchieveCurrentScoreText"));
        Assert.True(f.GM.TargetAchieved.IsPlaying("TargetAchieved"));
    }

    [Fact]
    public void Coins_are_credited_hit_by_hit_and_kept_after_a_loss()
    {
        // The wallet starts with 3 coins, so the hits of 7 and 8 give 10 and then 18.
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 30, prefs: () => PlayerPrefs.SetInt("coins", 3));
        f.GM.Panel("GamePanel");
        Ring(7).ApplyDamage();
        Assert.Equal(10, currency.Instance.coins);
        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        Ring(8).ApplyDamage();
        Assert.Equal(18, PlayerPrefs.GetInt("coins"));
        // The score is 15, short of 30, so the level is lost. The credited coins stay, because
        // they were stored at each hit and not at the result.
        Finish(f, GameManger.currentScore);
        f.Host.Run(2.1f);
        Assert.True(Active("GameOverPanel"));
        Assert.Equal("18", TestHost.TextOf("TotalCOText"));
        Assert.Equal(18, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Win_panel_shows_the_balance_including_this_levels_hits()
    {
        using var f = StageFixture.Start(5, configure: f => f.RequiredScore[4] = 10);
        f.GM.Panel("GamePanel");
        Ring(10).ApplyDamage();
        // One hit of 10 with an empty wallet gives a balance of 10, and the same 10 points meet
        // the objective.
        Finish(f, GameManger.currentScore);
        f.Host.Run(2.1f);
        Assert.Equal("10", TestHost.TextOf("TotalCCText"));
    }

    [Fact]
    public void Next_raises_the_level_reloads_the_stage_then_asks_for_an_interstitial()
    {
        using var f = StageFixture.Start(4);
        bool loadingWhenAsked = false;
        // The handler notes whether a load is under way at the moment of the request, which proves
        // the order: load first, advertisement second.
        AdsManager.Instance.RequestRecorded += _ => loadingWhenAsked = SceneManager.isLoading;
        f.GM.next();
        Assert.Equal(5, LevelSelection.LevelNo);
        Assert.True(loadingWhenAsked);
        Assert.Equal("Next_Int", AdsManager.Instance.Requests[^1].Placement);
        // Going on to the next level does not switch on the loading panel, unlike Restart and
        // Menu.
        Assert.False(Active("LoadingPanel"));
        f.Host.RunUntil(() => !SceneManager.isLoading, 20);
        Assert.Equal("LEVEL NO : 5", TestHost.TextOf("LevelnoText"));
    }

    [Theory]
    [InlineData("Scene1", "Scene2")]
    [InlineData("Scene2", "Scene3")]
    [InlineData("Scene3", "Menu")]
    public void Next_after_the_last_level_goes_on_to_the_next_stage(string stage, string expected)
    {
        // The level tables have 21 entries, so this is the last level of a stage. Going on starts
        // the next stage at level 1.
        using var f = StageFixture.Start(21, stage);
        f.GM.next();
        f.Host.RunUntil(() => !SceneManager.isLoading, 20);
        Assert.Equal(expected, SceneManager.GetActiveScene().name);
        Assert.Equal(1, LevelSelection.LevelNo);
        // After the third stage the player lands in the menu, but MenuManager.Scene keeps naming
        // Scene3.
        Assert.Equal(expected == "Menu" ? stage : expected, MenuManager.Scene);
        Assert.Equal("Next_Int", AdsManager.Instance.Requests[^1].Placement);
    }

    [Fact]
    public void Restart_shows_loading_reloads_the_same_level_and_asks_for_an_interstitial()
    {
        using var f = StageFixture.Start(6);
        bool loadingWhenAsked = false;
        // Both conditions are sampled during the request, so the loading panel has to be visible
        // before the advertisement is asked for.
        AdsManager.Instance.RequestRecorded += _ => loadingWhenAsked = SceneManager.isLoading && Active("LoadingPanel");
        f.GM.Restart();
        Assert.True(loadingWhenAsked);
        Assert.Equal("Restert_Int", AdsManager.Instance.Requests[^1].Placement);
        f.Host.RunUntil(() => !SceneManager.isLoading, 20);
        Assert.Equal(6, LevelSelection.LevelNo);
        Assert.True(Active("StartPanel"));
    }

    [Fact]
    public void Menu_asks_for_the_interstitial_at_once_and_loads_the_menu_after_two_seconds()
    {
        using var f = StageFixture.Start(6);
        f.GM.Menu();
        // Here the order is reversed: the request is made at once, and the load starts only after
        // the wait.
        Assert.Equal("Menu_Int", AdsManager.Instance.Requests[^1].Placement);
        Assert.True(Active("LoadingPanel"));
        // 1.9 seconds is just short of the two-second delay, and the extra 0.2 passes it.
        f.Host.Run(1.9f);
        Assert.False(SceneManager.isLoading);
        f.Host.Run(0.2f);
        f.Host.RunUntil(() => !SceneManager.isLoading, 20);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_configured_identifier()
    {
        using var f = StageFixture.Start(1);
        // The settings are replaced after the stage has started, so the identifier has to be read
        // when RateUs is called.
        GameSettings.Current = new GameSettings { StoreAppId = "org.example.bow" };
        f.GM.RateUs();
        Assert.Equal("https://play.google.com/store/apps/details?id=org.example.bow", Assert.Single(f.Host.OpenedUrls));
    }
}
