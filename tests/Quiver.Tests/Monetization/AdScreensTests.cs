/*
 * Checks the ad layer's screens and its show-or-hide rules in headless runs. Tests either start
 * the whole game or build a few objects by hand, then step the host until scenes, consent and ad
 * loads have moved on. Results are read from AdsManager's BannerStatus and MrecStatus, which say
 * what is wanted, and from the visible panels and analytics log in StandIns, which say what is
 * shown and paid for. The two can differ, since a wanted view still has to load.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Platform.Consent;
using Quiver.Platform.Threading;
using Quiver.Tests.Monetization.Adapters;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Monetization;

/// <summary>The splash screen, the no-connection popup, the app-open marker, the banner hooks and the banner hand-over.</summary>
public class AdScreensTests
{
    /// <summary>
    /// False both when no object has the name and when it or a parent is inactive, so a panel that
    /// was never built counts as not shown.
    /// </summary>
    private static bool Active(string name) => GameObject.Find(name) is { } go && go.activeInHierarchy;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Splash_asks_for_the_policy_only_on_a_first_launch(bool firstLaunch)
    {
        using var host = new TestHost(new GameOptions { Seed = 2 }, firstLaunch: firstLaunch);
        host.Step(3);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.Equal(firstLaunch, Active("PolicyPanel"));
        Assert.Equal(!firstLaunch, Active("LoadingPanel"));
        // A returning player's launch requests the networks by itself; a first launch must not do
        // so until the policy is accepted, which the branch below checks after the click.
        Assert.Equal(!firstLaunch, AdsManager.Instance.AdNetworksRequested);
        if (firstLaunch)
        {
            host.Run(10f);
            Assert.Equal("Splash", SceneManager.GetActiveScene().name); // waits for the player
            Assert.Equal(0, PlayerPrefs.GetInt("PrivacyPolicy"));
            host.Click("PolicyLinkButton");
            Assert.Equal(GameSettings.Current.PrivacyPolicyUrl, Assert.Single(host.OpenedUrls));
            host.Click("PolicyAcceptButton");
            Assert.Equal(1, PlayerPrefs.GetInt("PrivacyPolicy"));
            Assert.True(AdsManager.Instance.AdNetworksRequested);
        }
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Loading", 60 * 4));
    }

    [Fact]
    public void A_second_accept_in_the_same_run_is_ignored()
    {
        using var host = new TestHost(new GameOptions { Seed = 2 }, firstLaunch: true);
        host.Step(3);
        var splash = TestHost.Get<SplashPopup>("SplashPopup");
        splash.Accept();
        splash.Accept();
        host.Run(2f);
        Assert.Equal(1, StandIns.Current.Consent.UpdateRequests);
        Assert.Single(World.Current.Objects, o => !o.IsDestroyed && o.name == "SplashPopup");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_loading_time_of_zero_or_less_finishes_at_once_even_with_the_clock_stopped(float duration)
    {
        using var host = new TestHost();
        // With the policy already accepted the splash goes straight to its loading bar, so nothing
        // here waits for a click.
        PlayerPrefs.SetInt("PrivacyPolicy", 1);
        new GameObject("Ads").AddComponent<AdsManager>();
        SceneManager.Register("Next", 5, _ => new GameObject("Arrived"));
        Image? bar = null;
        SceneManager.Register("First", 6, _ =>
        {
            bar = new GameObject("Bar").AddComponent<Image>();
            var splash = new GameObject("Splash").AddComponent<SplashPopup>();
            splash.LoadingDuration = duration;
            splash.LoadingBar = bar;
            splash.LevelToLoadIndex = 5;
        });
        // A scale of zero freezes scaled time, so a bar that filled by scaled seconds would never
        // finish; this one must be full without any of it passing.
        Time.timeScale = 0f;
        SceneManager.LoadSceneAsync("First");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Next", 30));
        Assert.Equal(1f, bar!.fillAmount);
    }

    // Seconds since the run began when the scene changes, reachable → whether the popup shows.
    [Theory]
    [InlineData(2.5f, false, false)]
    [InlineData(3.5f, false, true)]
    [InlineData(3.5f, true, false)]
    public void The_popup_shows_on_a_scene_start_without_network_after_the_first_three_seconds(float at, bool online, bool shows)
    {
        using var host = new TestHost();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        ads.AppOpenLoadingSplash = AdScreensKit.CreateAppOpenCover();
        ads.ShowBanner();
        SceneManager.Register("Plain", 5, _ => AdScreensKit.AddNoConnectionPopup());
        if (!online) Application.internetReachability = NetworkReachability.NotReachable;
        // Stops a tenth of a second early so the load and its few steps land near the wanted time:
        // 2.5 loads at 2.4, still inside the first three seconds, and 3.5 loads at 3.4, past them.
        host.Run(at - 0.1f);
        SceneManager.LoadSceneAsync("Plain");
        host.Step(4);
        Assert.Equal(shows, Active("NoInternetPopupCanvas"));
        Assert.Equal(shows, EnginePause.TimeHeld && EnginePause.AudioHeld);
        Assert.Equal(shows, ads.AppOpenLoadingSplash.activeSelf);
        Assert.Equal(!shows, ads.BannerStatus);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.German)] // the network picker does not exist here: the toast shows instead
    public void Retry_offline_says_so_and_retry_online_closes_the_popup_and_gives_back_time_and_banners(SystemLanguage language)
    {
        using var host = new TestHost();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        ads.AppOpenLoadingSplash = AdScreensKit.CreateAppOpenCover();
        ads.ShowBanner();
        Application.systemLanguage = language;
        Application.internetReachability = NetworkReachability.NotReachable;
        // The test's own audio hold overlaps the popup's, so that closing the popup can be seen to
        // release only what it took.
        var veil = EnginePause.Hold("another holder", PauseKind.Audio);
        SceneManager.Register("Plain", 5, _ => AdScreensKit.AddNoConnectionPopup());
        host.Run(3.5f);
        SceneManager.LoadSceneAsync("Plain");
        host.Step(4);
        host.Click("NoInternetRetryButton");
        Assert.Equal("No Internet Connection!", MobileToast.Current);
        Assert.True(Active("NoInternetPopupCanvas"));

        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Click("NoInternetRetryButton");
        Assert.False(Active("NoInternetPopupCanvas"));
        Assert.False(EnginePause.TimeHeld);
        Assert.True(EnginePause.AudioHeld); // the other holder's pause is not ended by the popup
        veil.Release();
        Assert.False(ads.AppOpenLoadingSplash.activeSelf);
        Assert.True(ads.BannerStatus);
    }

    [Fact]
    public void The_app_open_answer_is_taken_once_per_run_so_a_marker_built_twice_in_the_first_launch_still_says_no()
    {
        using var host = new TestHost();
        var go = new GameObject("Ads");
        var ads = go.AddComponent<AdsManager>();
        var admob = ads.Admob = go.AddComponent<AdNetworkAdmob>();
        // Building a marker stores ShowAppOpen, and a stored key means yes in a later run. Within
        // this run the answer is kept in static state, so the second marker repeats the first
        // one's no instead of going by the key.
        new GameObject("Marker").AddComponent<AppOpenAdapter>();
        Assert.False(admob.ShowAppOpenOnLoad);
        new GameObject("Marker2").AddComponent<AppOpenAdapter>();
        Assert.False(admob.ShowAppOpenOnLoad);
        Assert.True(PlayerPrefs.HasKey("ShowAppOpen"));

        AppOpenAdapter.ResetStatics(); // a later run: the stored key says yes
        var marker = new GameObject("Marker3").AddComponent<AppOpenAdapter>();
        Assert.True(admob.ShowAppOpenOnLoad);
        // A yes lasts only as long as its marker: destroying it puts the flag back, which is
        // checked after a step so that the destruction has taken effect.
        EngineObject.Destroy(marker.gameObject);
        host.Step();
        Assert.False(admob.ShowAppOpenOnLoad);
    }

    [Fact]
    public void Panel_hooks_swap_banner_and_mrec_and_a_closing_side_panel_brings_the_mrec_back_only_on_the_main_menu()
    {
        using var host = new TestHost();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        var menuObj = new GameObject("Menu");
        var menu = menuObj.AddComponent<MenuManager>();
        // Both panels are given to the menu before any hook is added, since whether the player is
        // on the main menu is judged from them when a side panel closes.
        menu.MenuPanel = new GameObject("MenuPanel");
        menu.InventoryPanel = new GameObject("InventoryPanel");
        menu.InventoryPanel.SetActive(false);
        var main = menu.MenuPanel.AddComponent<ShowNativeAds>();
        Assert.True(ads.MrecStatus && !ads.BannerStatus);

        var side = new GameObject("StagePanel");
        side.AddComponent<HideNative>();
        Assert.True(ads.BannerStatus && !ads.MrecStatus);
        side.SetActive(false); // back on the main menu: the MREC again
        Assert.True(ads.MrecStatus && !ads.BannerStatus);

        side.SetActive(true);
        menu.InventoryPanel.SetActive(true);
        side.SetActive(false); // the shop is open: the banner stays
        Assert.True(ads.BannerStatus && !ads.MrecStatus);

        menu.InventoryPanel.SetActive(false);
        side.SetActive(true);
        // Only the controller goes: MenuPanel is a separate object and stays active with the
        // inventory closed, the state that brought the MREC back earlier. The step lets the
        // destruction take effect before the side panel closes.
        EngineObject.Destroy(menuObj);
        host.Step();
        side.SetActive(false); // a menu controller that is gone counts as none
        Assert.True(ads.BannerStatus && !ads.MrecStatus);
    }

    /// <summary>
    /// A line counts when it holds the impression event and a quoted value ending in the format, so
    /// "MREC" matches a value that ends in _MREC and leaves the banner's alone.
    /// </summary>
    private static int Paid(string format) =>
        StandIns.Current.AnalyticsLog.Lines.Count(l => l.Contains("\"ad_impression\"") && l.Contains("_" + format + "\""));

    [Fact]
    public void Views_wanted_before_start_up_come_from_the_first_network_alone_and_only_what_is_on_screen_is_paid_for()
    {
        using var f = new AdFixture(p => p.Consent.Settings.Region = ConsentRegion.NotRequired);
        new GameObject("Firebase").AddComponent<FirebaseManager>();
        // These calls come before Initialize_AdNetworks, so they can only record what is wanted:
        // the rectangle stays wanted and the banner ends up not wanted.
        f.Ads.ShowMREC(); // the main menu asked for its rectangle before any network was ready
        f.Ads.ShowBanner();
        f.Ads.HideBanner(); // and a panel took the banner away again
        f.Ads.Initialize_AdNetworks();
        Assert.True(f.Host.RunUntil(() => f.Ads.Stage == StartupStage.Ready, 600));
        f.Run(5f);
        // the mediation network was never asked after it started: it builds nothing
        Assert.False(f.Max.MRECCreated || f.Max.BannerCreated);
        var visible = new List<AdPanel>();
        StandIns.Current.Screen.GetVisiblePanels(visible);
        Assert.Equal("MREC", Assert.Single(visible).Format);
        Assert.True(Paid("MREC") >= 1, "the rectangle on screen is paid for");

        // the banner's view was built by the first network but hidden: its loads and refreshes earn nothing
        int banners = Paid("Banner");
        // Hiding before the second reading fixes the MREC count at what was earned on screen;
        // three refresh periods later neither count may have grown.
        f.Ads.HideMREC();
        int mrecs = Paid("MREC");
        f.Run(AdSdkSettingsRefresh() * 3);
        Assert.Equal(0, banners);
        Assert.Equal(banners, Paid("Banner"));
        Assert.Equal(mrecs, Paid("MREC"));
        f.Ads.ShowMREC(); // on screen again: its ad counts once more
        f.Run(2f);
        Assert.True(Paid("MREC") > mrecs);
    }

    private static float AdSdkSettingsRefresh() => (float)StandIns.Current.Admob.Settings.BannerRefreshSeconds;

    // Whether the mediation banner loads → the network whose banner the player sees.
    [Theory]
    [InlineData(1.0, "MAX")]
    [InlineData(0.0, "AdMob")]
    public void The_mediation_banner_takes_over_when_it_loads_and_the_first_networks_stays_when_it_fails(double maxFill, string seen)
    {
        // A fill rate of 1.0 lets the mediation banner load and 0.0 makes it fail, while the first
        // network answers after 0.2 seconds in either case.
        using var f = new AdFixture(p =>
        {
            p.Consent.Settings.Region = ConsentRegion.NotRequired;
            p.Max.Settings.FillRate = maxFill;
            // the first network answers first, as it usually does, and the mediation network's answer settles it
            p.Admob.Settings.LoadLatency = new(0.2, 0.2);
            p.Max.Settings.LoadLatency = new(1.0, 1.0);
        });
        new GameObject("Firebase").AddComponent<FirebaseManager>();
        f.Ads.Initialize_AdNetworks();
        Assert.True(f.Host.RunUntil(() => f.Ads.Stage == StartupStage.Ready && f.Max.isInitialized, 600));
        f.Ads.ShowBanner(); // the first show after start-up asks both networks
        // Five seconds outlasts both latencies, 0.2 and 1.0, so the hand-over is settled before
        // the panels are read.
        f.Run(5f);
        var visible = new List<AdPanel>();
        StandIns.Current.Screen.GetVisiblePanels(visible);
        // Exactly one panel may be visible: the banner of the network that lost must be gone or
        // hidden, not lying under the other.
        var banner = Assert.Single(visible);
        Assert.Equal("Banner", banner.Format);
        Assert.Equal(seen, banner.Network);

        f.Ads.HideBanner();
        f.Run(1f);
        StandIns.Current.Screen.GetVisiblePanels(visible);
        Assert.Empty(visible);
    }
}

/// <summary>The rewarded ad's overlay, played from the menu's free-coins button.</summary>
public class RewardedOverlayTests
{
    [Fact]
    public void The_overlay_says_the_reward_is_earned_only_once_the_coins_are_paid_and_never_asks_to_close_to_collect_them()
    {
        using var menu = new Quiver.Tests.Menu.MenuSceneHost();
        var host = menu.Host;
        Assert.True(host.RunUntil(() => AdsManager.Instance != null && AdsManager.Instance.HasRewarded, 1200));
        menu.Menu.DailyRewardPanel!.SetActive(false);
        host.Step(2);
        int before = Quiver.Progress.currency.Instance.coins;
        host.Click(TestHost.Obj("FreeCoinsButton"));
        Assert.True(host.RunUntil(() => StandIns.Current.Screen.FullScreen != null, 600));
        var countdown = TestHost.Get<Text>("AdCountdown");
        var said = new List<(string text, int coins)>();
        // Each poll stores the overlay's text with the coins gained at that moment. A run may give
        // a "Reward in" text with 0 and then an earned text with 50; an earned text paired with 0
        // would mean the overlay spoke before the payment, and the check below would fail.
        Assert.True(host.RunUntil(() =>
        {
            said.Add((countdown.text, Quiver.Progress.currency.Instance.coins - before));
            return said[^1].coins > 0 && countdown.text.Contains("earned");
        }, 3000));
        Assert.All(said.Where(s => s.text.StartsWith("Reward in")), s => Assert.Equal(0, s.coins));
        Assert.All(said.Where(s => s.text.Contains("earned")), s => Assert.Equal(50, s.coins));
        Assert.DoesNotContain(said, s => s.text.Contains("to collect"));
    }
}

/// <summary>The app's pause handler, run where the desktop decides the game is in the background.</summary>
public class AppPauseTests
{
    /// <summary>
    /// Records each pause call in order, true for leaving and false for returning, so a missing,
    /// repeated or swapped call shows up in the list.
    /// </summary>
    private sealed class PauseProbe : Behaviour
    {
        public readonly List<bool> Heard = new();
        public void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    [Fact]
    public void A_long_absence_pauses_the_app_and_the_return_resumes_it_a_short_one_does_neither()
    {
        using var host = new TestHost();
        new GameObject("Watch").AddComponent<AppBackgroundWatch>();
        var probe = new GameObject("Probe").AddComponent<PauseProbe>();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        host.Step();

        // Five seconds without focus stays under the watch's threshold, so neither a pause nor a
        // resume may reach the probe.
        Application.SetFocus(false);
        host.Run(5f);
        Application.SetFocus(true);
        host.Step();
        Assert.Empty(probe.Heard); // switching windows for a moment is not leaving the game

        Application.SetFocus(false);
        // One second beyond the threshold is enough for the pause, which arrives while focus is
        // still lost and not on the return.
        host.Run(AppBackgroundWatch.BackgroundAfterSeconds + 1f);
        Assert.Equal(new[] { true }, probe.Heard);
        // the orchestrator's resume handler runs too: with its flag up, the return counts as a foreground
        ads.ReadyForAppOpen = true;
        Application.SetFocus(true);
        host.Step();
        Assert.Equal(new[] { true, false }, probe.Heard);
        // The resume uses up the flag, so a cleared ReadyForAppOpen shows that AdsManager's
        // handler ran and not just the probe's.
        Assert.False(ads.ReadyForAppOpen);
    }
}
