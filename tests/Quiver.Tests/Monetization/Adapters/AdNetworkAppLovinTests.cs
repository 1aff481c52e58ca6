/*
 * Exercises the AppLovin MAX adapter against a simulated ad platform whose time moves only when
 * the test says so. Each test builds an AdFixture, most of them through Started, which also
 * initialises the adapter and runs time until it reports itself ready. A test then changes
 * platform settings or calls the adapter, advances time with Run or Step, and compares the
 * adapter's flags with the loads, panels and subscribers the platform counted. Load and display
 * results arrive only as time advances, so a run has to sit between a request and the assertion on
 * its outcome.
 */
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform.Ads;
using Quiver.Platform.Bridge;

namespace Quiver.Tests.Monetization.Adapters;

public class AdNetworkAppLovinTests
{
    /// <summary>
    /// Both hooks go to the fixture's constructor, so platform settings and AdsManager fields are
    /// in place before Initialize. The 1.6 s run covers start-up and the results of the first
    /// loads, which arrive at 1.5 s. The caller owns the returned fixture and disposes it.
    /// </summary>
    private static AdFixture Started(Action<Quiver.Platform.StandIns>? platform = null, Action<AdsManager>? authored = null)
    {
        var f = new AdFixture(platform, authored);
        f.Max.Initialize();
        f.Run(1.6f);
        Assert.True(f.Max.isInitialized);
        return f;
    }

    [Fact]
    public void Start_up_passes_its_flags_and_key_and_loads_rewarded_interstitial_and_app_open()
    {
        using var f = new AdFixture(p => p.Bridge.Settings.AdvertisingId = AdvertisingIdMode.Absent, a => a.IsForFamily = true);
        Application.isDevelopmentBuild = true;
        int hooks = 0;
        AdsManager.OnApplovinInitSuccess += () => hooks++;
        f.Max.Initialize();
        // No time has run yet, so these values must be set inside Initialize itself, ahead of the
        // start-up report.
        Assert.True(f.P.Max.IsAgeRestrictedUser);
        Assert.True(f.P.Max.VerboseLogging);
        Assert.True(f.P.Max.HasSdkKey);
        Assert.Equal(0, f.P.Max.TestDeviceCount); // no identifier to register: start-up goes on
        f.Run(1.6f);
        Assert.True(f.Max.isInitialized);
        Assert.Equal(1, hooks);
        Assert.Equal((1, 1, 1), (f.P.Max.LoadCount("Rewarded"), f.P.Max.LoadCount("Interstitial"), f.P.Max.LoadCount("AppOpen")));
        Assert.True(f.P.GameAnalytics.MaxListener);
        Assert.True(f.Max.HasInterstitial(false) && f.Max.HasRewarded(false));
        Assert.True(f.P.Max.IsAppOpenAdReady(f.Max.AppOpenID)); // app-open ads load even for a family audience
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_then_64_seconds_and_only_a_ready_check_resets_the_count()
    {
        using var f = Started(p => p.Max.Settings.FillRate = 0);
        var times = new List<double>();
        // Counting starts after the start-up load, so times collects retries and not the first
        // request.
        int seen = f.P.Max.LoadCount("Interstitial");
        // 260 s at 60 steps a second spans retries at about 3.5, 8, 16.5, 33, 65.5, 130, 194.5 and
        // 259 s. That leaves the last one time to fail before the attempts are compared.
        for (int frame = 0; frame < 60 * 260; frame++)
        {
            if (frame % 30 == 0) f.Max.HasInterstitial(true); // asking while a retry waits adds no load
            f.Host.Step();
            int n = f.P.Max.LoadCount("Interstitial");
            if (n != seen) { times.Add(f.P.Clock.Now); seen = n; }
        }
        // The first failure came at 1.5 s; every later wait is counted from the failure (0.5 s after its load).
        Assert.InRange(times[0], 3.45, 3.6);
        // Subtracting the 0.5 s a load takes to fail leaves the pure wait: loads at 3.5 and 8.0
        // give 4.0. The first wait of 2 s has no earlier retry to pair with, so the range check
        // above covers it as 1.5 + 2 = 3.5.
        var waits = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a - 0.5, 1)).ToArray();
        Assert.Equal([4.0, 8.0, 16.0, 32.0, 64.0, 64.0], waits[..6]);
        Assert.All(waits[6..], w => Assert.Equal(64.0, w));
        int failures = f.Max.InterAttempt;
        Assert.Equal(times.Count + 1, failures); // every load failed, the first one included

        f.P.Max.Settings.FillRate = 1;
        // Longer than the 64 s ceiling, so the retry still waiting is certain to fire, this time
        // with an ad to load.
        f.Run(70f);
        Assert.Equal(failures, f.Max.InterAttempt); // a load that works leaves the count alone
        Assert.True(f.Max.HasInterstitial(false));
        Assert.Equal(0, f.Max.InterAttempt);
    }

    /// <summary>
    /// The first two rows swap width and height: Half gives 320 at 1280x720 but the whole 720 at
    /// 720x1280. The third shows that Full ignores the landscape rule.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, BannerWidth.Half, 320)]
    [InlineData(720, 1280, BannerWidth.Half, 720)]
    [InlineData(1280, 720, BannerWidth.Full, 1280)]
    public void A_half_banner_is_320_wide_only_in_landscape(int width, int height, BannerWidth size, int expected)
    {
        using var f = Started(authored: a => a.BannerSize = size);
        // The size changes after start-up, so the width has to be worked out when the banner is
        // created and not when the adapter initialises.
        Screen.width = width;
        Screen.height = height;
        f.Max.InitializeBannerAds();
        var panel = f.P.Max.BannerPanel(f.Ads.MaxBanner)!;
        Assert.Equal(expected, panel.Width);
        Assert.Equal("true", f.P.Max.BannerExtra(f.Ads.MaxBanner, "adaptive_banner"));
    }

    /// <summary>
    /// The last row casts a number with no matching anchor, which falls back to the bottom centre.
    /// </summary>
    [Theory]
    [InlineData(ScreenAnchor.Top, PanelAnchor.TopCenter)]
    [InlineData(ScreenAnchor.BottomLeft, PanelAnchor.BottomLeft)]
    [InlineData(ScreenAnchor.Center, PanelAnchor.Center)]
    [InlineData((ScreenAnchor)42, PanelAnchor.BottomCenter)]
    public void Banner_position_follows_the_orchestrators_anchor(ScreenAnchor anchor, PanelAnchor expected)
    {
        using var f = Started(authored: a => a.BannerPos = anchor);
        f.Max.InitializeBannerAds();
        Assert.Equal(expected, f.P.Max.BannerPanel(f.Ads.MaxBanner)!.Anchor);
    }

    [Fact]
    public void Banner_load_results_reach_the_hand_over_and_hiding_before_creation_does_nothing()
    {
        using var f = Started();
        // Hiding must not create the banner as a side effect, so the platform still has no panel
        // afterwards.
        f.Max.HideBanner();
        Assert.Null(f.P.Max.BannerPanel(f.Ads.MaxBanner));
        Assert.False(f.Max.HasBanner()); // creates it
        Assert.True(f.Max.BannerCreated);
        f.Run(0.6f);
        Assert.True(f.Max.BannerLoaded);
        f.Max.ShowBanner();
        var panels = new List<AdPanel>();
        f.P.Screen.GetVisiblePanels(panels);
        Assert.Equal("MAX", Assert.Single(panels).Network);
        f.Max.DestroyBanner();
        Assert.False(f.Max.BannerCreated || f.Max.BannerLoaded);
        // The same list is passed again and must come back empty, so the call replaces its
        // contents and does not append.
        f.P.Screen.GetVisiblePanels(panels);
        Assert.Empty(panels);
        // Destroying also takes the load handler off. Left on, it would run twice for each load
        // once a new banner had subscribed again.
        Assert.Equal(0, f.P.Max.Banner.LoadedSubscribers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_hide_clears_the_reward_before_running_it_and_always_loads_the_next(bool rewardThrows)
    {
        using var f = Started();
        int paid = 0;
        // The count goes up before the throw, so the true case still proves one payment and shows
        // that the next load does not depend on the reward finishing.
        f.Ads.OnRewardComplete = () => { paid++; if (rewardThrows) throw new InvalidOperationException("gone"); };
        Assert.True(f.Max.HasInterstitial(true));
        int loads = f.P.Max.LoadCount("Interstitial");
        f.Max.ShowInterstitial();
        var overlay = f.P.Screen.FullScreen!;
        // Time passes CloseAfter before the overlay is closed, and the short run after Close lets
        // the hide report reach the adapter.
        f.Run((float)overlay.CloseAfter + 0.1f);
        overlay.Close();
        f.Run(0.1f);
        Assert.Equal(1, paid);
        Assert.Null(f.Ads.OnRewardComplete);
        Assert.Equal(loads + 1, f.P.Max.LoadCount("Interstitial"));
    }

    [Fact]
    public void A_failed_app_open_display_lifts_the_cover_and_loads_again()
    {
        // Only the display fails. The load still succeeds, which is why the ad is ready before it
        // is shown.
        using var f = Started(p => p.Max.Settings.ShowFails = true);
        // Marked as wanted so the assertion after the failure can tell that the display attempt
        // did not leave the MREC switched off.
        f.Ads.MrecStatus = true;
        int loads = f.P.Max.LoadCount("AppOpen");
        Assert.True(f.P.Max.IsAppOpenAdReady(f.Max.AppOpenID));
        f.Max.ShowAppOpenIfReady();
        Assert.True(f.Cover.activeSelf);
        f.Run(0.1f);
        Assert.False(f.Cover.activeSelf);
        Assert.True(f.Ads.MrecStatus);
        Assert.Equal(loads + 1, f.P.Max.LoadCount("AppOpen"));
    }

    [Fact]
    public void After_a_failed_app_open_load_no_further_app_open_ad_is_loaded()
    {
        using var f = Started(p => p.Max.Settings.AppOpenLoadFails = true);
        // 120 s is well beyond the longest interstitial wait of 64 s, so a count still at one
        // means that no retry is pending for app-open ads.
        f.Run(120f);
        Assert.Equal(1, f.P.Max.LoadCount("AppOpen"));
    }

    [Fact]
    public void A_disabled_adapter_no_longer_hears_the_initialised_report()
    {
        using var f = new AdFixture();
        f.Max.Initialize();
        Assert.Equal(1, f.P.Max.SdkInitializedSubscribers);
        // Disabled before any time runs, so the report has not arrived yet and the subscription is
        // still there to be removed.
        f.Max.enabled = false;
        Assert.Equal(0, f.P.Max.SdkInitializedSubscribers);
    }
}
