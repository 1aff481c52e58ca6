/*
 * Covers AdsManager on its own, without starting an ad network: the single instance, the request
 * record, the pending reward, the parked banners and the app-open timer. With nothing loaded no ad
 * appears, so the tests look at what the manager records and at the toasts and pages it opens.
 * ShowRewarded keeps its callback in OnRewardComplete until InvokeReward pays it out, and an
 * interstitial request drops it. A TestHost has to exist before the manager is created.
 */
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Monetization;

public class AdsManagerTests
{
    private static AdsManager Create(string name = "Ads") => new GameObject(name).AddComponent<AdsManager>();

    [Fact]
    public void First_copy_stays_across_loads_and_later_copies_remove_themselves()
    {
        using var host = new TestHost();
        // Each load of First builds another Ads object, while Other builds none, so the manager
        // has to survive a scene that does not contain it.
        SceneManager.Register("First", 0, _ => Create("Ads"));
        SceneManager.Register("Other", 1, _ => new GameObject("Stuff"));
        SceneManager.LoadSceneAsync("First");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "First", 20);
        var first = AdsManager.Instance;
        Assert.NotNull(first);

        SceneManager.LoadSceneAsync("Other");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "Other", 20);
        // This second load creates the duplicate that has to give way to the first instance.
        SceneManager.LoadSceneAsync("First");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "First", 20);
        // Gives the duplicate's removal a frame to take effect before the objects are counted.
        host.Step();

        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(World.Current.Objects, o => !o.IsDestroyed && o.name == "Ads");
    }

    [Fact]
    public void Interstitial_requests_in_quick_succession_return_at_once_and_are_all_recorded()
    {
        using var host = new TestHost();
        var ads = Create();
        ads.ShowInterstitial("GamePlay_Int");
        ads.ShowInterstitial("Restert_Int");
        ads.ShowInterstitial("Menu_Int");
        Assert.Equal(new[] { "GamePlay_Int", "Restert_Int", "Menu_Int" }, ads.Requests.Select(r => r.Placement));
        // A request is recorded even when no ad could be shown, with Shown left false.
        Assert.All(ads.Requests, r => Assert.False(r.Shown));
        Assert.All(ads.Requests, r => Assert.Equal(AdFormat.Interstitial, r.Format));
    }

    [Fact]
    public void Pending_reward_waits_for_a_pay_out_and_runs_once()
    {
        using var host = new TestHost();
        var ads = Create();
        int paid = 0;
        ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        Assert.Equal(0, paid); // nothing loaded: nothing runs now
        // The type marks that the next full-screen ad carries a reward, and it returns to
        // Interstitial once the reward is paid.
        Assert.Equal(AdFormat.RewardedInt, ads.InterstitialType);
        ads.InvokeReward();
        // The first call cleared the callback, so this one finds nothing to run.
        ads.InvokeReward();
        Assert.Equal(1, paid);
        Assert.Equal(AdFormat.Interstitial, ads.InterstitialType);
    }

    [Fact]
    public void Following_interstitial_request_drops_the_pending_reward()
    {
        using var host = new TestHost();
        var ads = Create();
        int paid = 0;
        ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        // Without the drop, the old callback would still be waiting when the ordinary interstitial
        // closes, and would pay for an ad that promised nothing.
        ads.ShowInterstitial("GamePlay_Int");
        ads.InvokeReward();
        Assert.Equal(0, paid);
        Assert.Null(ads.OnRewardComplete);
    }

    [Fact]
    public void Offline_rewarded_request_shows_the_long_toast_and_is_dropped()
    {
        using var host = new TestHost();
        var ads = Create();
        Application.internetReachability = NetworkReachability.NotReachable;
        int paid = 0;
        ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        Assert.Equal("Sorry, No Internet Connection!", MobileToast.Current);
        Assert.Null(ads.OnRewardComplete);
        ads.InvokeReward();
        Assert.Equal(0, paid);

        Time.timeScale = 0f; // toasts count real time
        // The toast is still up after 3.4 s and gone by 3.6 s, which brackets the long duration.
        host.Run(3.4f);
        Assert.NotNull(MobileToast.Current);
        host.Run(0.2f);
        Assert.Null(MobileToast.Current);
    }

    [Fact]
    public void Privacy_policy_opens_the_configured_page_or_says_it_is_missing()
    {
        using var host = new TestHost();
        GameSettings.Current = new GameSettings { PrivacyPolicyUrl = "https://example.org/privacy" };
        var ads = Create();
        ads.VisitPrivacyPolicy();
        Assert.Equal("https://example.org/privacy", Assert.Single(host.OpenedUrls));
        Assert.Null(MobileToast.Current);

        // The settings still hold the address, so the message shows that the manager's own value
        // decides.
        ads.PrivacyPolicy = "";
        ads.VisitPrivacyPolicy();
        Assert.Single(host.OpenedUrls);
        Assert.Equal("PrivacyPolicy is missing!", MobileToast.Current);
        // Checked at 1.9 s and again at 2.1 s, which brackets the short duration.
        host.Run(1.9f);
        Assert.NotNull(MobileToast.Current);
        host.Run(0.2f);
        Assert.Null(MobileToast.Current); // the short toast
    }

    [Fact]
    public void Hiding_all_banners_parks_what_was_wanted_and_resuming_restores_it()
    {
        using var host = new TestHost();
        var ads = Create();
        ads.AppOpenLoadingSplash = new GameObject("Cover");
        ads.AppOpenLoadingSplash.SetActive(false);
        ads.ShowBanner();
        // This hide parks true and turns BannerStatus off. The second hide then parks false over
        // it, so the resume restores false: hides do not nest, and one resume does not bring back
        // what was wanted before two hides.
        ads.HideAllBanners();
        Assert.False(ads.BannerStatus);
        Assert.True(ads.AppOpenLoadingSplash.activeSelf);
        ads.HideAllBanners(); // a second hide parks "not wanted"
        ads.ResumeAllBanners();
        Assert.False(ads.BannerStatus || ads.MrecStatus);
        Assert.False(ads.AppOpenLoadingSplash.activeSelf);

        // With a single hide between, both wanted flags come back.
        ads.ShowBanner();
        ads.ShowMREC();
        ads.HideAllBanners();
        ads.ResumeAllBanners();
        Assert.True(ads.BannerStatus && ads.MrecStatus);
    }

    /// <summary>
    /// Banner and MREC positions go through the same mapping, and a number with no matching anchor
    /// ends at the bottom centre.
    /// </summary>
    [Theory]
    [InlineData(ScreenAnchor.Top, MaxAnchor.TopCenter)]
    [InlineData(ScreenAnchor.Bottom, MaxAnchor.BottomCenter)]
    [InlineData(ScreenAnchor.Center, MaxAnchor.Centered)]
    [InlineData(ScreenAnchor.BottomLeft, MaxAnchor.BottomLeft)]
    [InlineData((ScreenAnchor)42, MaxAnchor.BottomCenter)]
    public void Anchors_map_onto_the_mediation_networks_anchors(ScreenAnchor anchor, MaxAnchor expected)
    {
        using var host = new TestHost();
        var ads = Create();
        ads.BannerPos = anchor;
        ads.MrecPos = anchor;
        Assert.Equal(expected, ads.MaxBannerPos);
        Assert.Equal(expected, ads.MaxMrecPos);
    }

    [Fact]
    public async Task Foreground_notice_from_another_thread_is_handled_late_in_a_frame()
    {
        using var host = new TestHost();
        var ads = Create();
        // Moves the clock on from its start, so that the timer's later value includes a current
        // time above zero.
        host.Step(10);
        await Task.Run(() => ads.OnAppStateChanged(AppState.Foreground));
        // The call has returned on the other thread, yet the timer is untouched: the notice is
        // only queued until the next frame.
        Assert.Equal(0f, ads.AppOpenTimer);
        host.Step();
        // The timer holds the moment from which the next app-open ad is allowed, which is the
        // current time plus the delay, compared here to three decimals.
        Assert.Equal(Time.time + ads.NextAppOpenDelay, ads.AppOpenTimer, 3);
        float gate = ads.AppOpenTimer;
        ads.OnAppStateChanged(AppState.Background);
        // Time has moved on by a frame, so a background notice that reset the timer would show up
        // as a later value.
        host.Step();
        Assert.Equal(gate, ads.AppOpenTimer);
    }
}
