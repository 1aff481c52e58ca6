/*
 * Checks the settings panel as reached from the main menu: who gets the back key, the links and
 * consent row it offers, the music volume, and keyboard focus on the menu itself. Most tests start
 * from a shared helper that loads the menu and puts the daily reward away. The consent test starts
 * the game by hand, because whether a form is asked must be decided before the start. Results are
 * read from the scene objects, the audio buses and the addresses the host recorded.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>The settings panel and the keyboard in the main menu.</summary>
public class MenuSettingsTests
{
    // No daily reward due, so the main menu shows alone.
    private static TestHost Menu()
    {
        var host = TestHost.StartIn("Menu", new GameOptions { Seed = 3 });
        host.Step(5);
        var daily = TestHost.Obj("MenuManager").GetComponent<MenuManager>()!.DailyRewardPanel!;
        // The reward panel is hidden by hand if it came up, since it would otherwise stand over
        // the menu; the step after it gives the menu a frame without it.
        if (daily.activeSelf) daily.SetActive(false);
        host.Step();
        return host;
    }

    [Fact]
    public void The_gear_opens_the_panel_and_the_back_key_closes_it_without_going_back_a_screen()
    {
        using var host = Menu();
        var menu = TestHost.Obj("MenuManager").GetComponent<MenuManager>()!;
        host.Click("SettingsButton");
        Assert.True(SettingsPanel.IsOpen);
        host.Tap(KeyCode.GamepadB);
        Assert.False(SettingsPanel.IsOpen);
        Assert.False(menu.QuitPanel!.activeSelf); // the same B did not also ask to quit
        host.Tap(KeyCode.Escape);
        Assert.True(menu.QuitPanel!.activeSelf);  // with the panel closed the back key is the menu's again
    }

    [Fact]
    public void The_privacy_policy_accepted_on_the_first_launch_can_be_read_again_from_the_settings()
    {
        using var host = Menu();
        host.Click("SettingsButton");
        host.Click("PageButton"); // the page with the game's version
        host.Click("PrivacyPolicyButton");
        Assert.Equal(GameSettings.Current.PrivacyPolicyUrl, Assert.Single(host.OpenedUrls));
        Assert.True(SettingsPanel.IsOpen, "reading the policy leaves the settings open");
    }

    [Fact]
    public void The_music_volume_turns_the_menu_tune_down_and_leaves_the_effects_and_the_master_alone()
    {
        using var host = Menu();
        var tune = TestHost.Obj("MusicManager").GetComponent<AudioSource>()!;
        float master = AudioListener.volume;
        PlayerSettings.MusicVolume.Set(50);
        // The source's own volume stays the base and the setting scales it: 50 makes the effective
        // volume half of it, compared to three decimals.
        Assert.Equal(tune.volume * 0.5f, tune.effectiveVolume, 3);
        Assert.Equal(1f, AudioListener.BusVolume(AudioBus.Effects));
        Assert.Equal(master, AudioListener.volume);
    }

    // Where the form was asked on the first launch it can be asked again from the settings; where none is asked, no row.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_form_can_be_asked_again_from_the_settings_where_it_was_asked(bool asked)
    {
        using var host = new TestHost { ConsentForm = asked };
        GameApp.Start(new GameOptions { DataDir = host.DataDir, StartScene = "Menu", Seed = 3 });
        // Looked up anew on each call, because the overlays may not exist yet while the game is
        // starting.
        var overlays = () => Quiver.Monetization.Screens.AdOverlays.Instance;
        // Waits for whichever comes first. With a form, the menu is only awaited after the answer;
        // without one, the menu loads directly.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu" || overlays()?.ConsentShown == true, 2000));
        if (asked) { Assert.True(overlays()!.ConsentShown); overlays()!.AnswerConsent(true); }
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 2000));
        host.Step(5);
        MenuManager.Instance.DailyRewardPanel!.SetActive(false);
        host.Step();
        host.Click("SettingsButton");
        Assert.Equal(asked, TestHost.Obj("ConsentSettingsButton").activeInHierarchy);
        // Where no form is asked, the hidden row is the whole expectation.
        if (!asked) return;

        host.Click("ConsentSettingsButton");
        Assert.True(host.RunUntil(() => overlays()!.ConsentShown, 300), "the form did not come up again");
        overlays()!.AnswerConsent(false);
        Assert.True(host.RunUntil(() => !TestHost.Obj("ConsentWait").activeInHierarchy, 300));
        // The second answer is a refusal, yet the status is still Obtained: it records that an
        // answer was given, not which one.
        Assert.Equal(Quiver.Platform.Consent.ConsentStatus.Obtained, Quiver.Platform.StandIns.Current.Consent.Status);
        Assert.True(SettingsPanel.IsOpen && TestHost.Obj("ConsentSettingsButton").activeInHierarchy);
    }

    [Fact]
    public void Keys_alone_reach_play_and_enter_goes_on_to_the_stage_chooser()
    {
        using var host = Menu();
        var menu = TestHost.Obj("MenuManager").GetComponent<MenuManager>()!;
        // Tab only brings the focus up and presses nothing; the Return that follows does the
        // pressing.
        host.Tap(KeyCode.Tab); // shows the focus on the button nearest the middle: PLAY
        Assert.Equal("PlayButton", EventSystem.current.focus.focused?.name);
        host.Tap(KeyCode.Return);
        host.Step(5);
        Assert.True(menu.ScenePanel!.activeSelf);
    }
}
