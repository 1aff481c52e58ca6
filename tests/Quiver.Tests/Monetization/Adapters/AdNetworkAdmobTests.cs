using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Platform.Ads;
using Quiver.Platform.Consent;

namespace Quiver.Tests.Monetization.Adapters;

public class AdNetworkAdmobTests
{
    [Fact]
    public void Before_the_sdk_is_ready_nothing_answers_true_and_nothing_is_requested()
    {
        using var f = new AdFixture();
        // Nothing here calls Initialize, so both the questions and the show calls must come back
        // without leaving a request behind, even after a second has passed.
        Assert.False(f.Admob.HasInterstitial(true));
        Assert.False(f.Admob.HasRewarded(true));
        Assert.False(f.Admob.HasBanner());
        f.Admob.ShowBanner();
        f.Admob.ShowAppOpen();
        f.Run(1f);
        Assert.Empty(f.P.Admob.Loads);
    }

    [Theory]
    [InlineData(false, new[] { AdmobAdKind.Rewarded, AdmobAdKind.Interstitial, AdmobAdKind.AppOpen })]
    [InlineData(true, new[] { AdmobAdKind.Rewarded, AdmobAdKind.Interstitial })]
    public void Start_up_requests_rewarded_then_interstitial_then_app_open_unless_for_family(bool family, AdmobAdKind[] expected)
    {
        using var f = new AdFixture(authored: a => a.IsForFamily = family);
        int hooks = 0;
        AdsManager.OnAdmobInitSuccess += () => hooks++;
        f.Admob.Initialize();
        // The two runs straddle the 1 s start-up latency: at 0.9 s the adapter must not claim to
        // be ready, at 1.1 s it must.
        f.Run(0.9f);
        Assert.False(f.Admob.isInitialized);
        f.Run(0.2f);
        Assert.True(f.Admob.isInitialized);
        // The comparison covers order as well as content: the rewarded ad is requested first, and
        // a family build leaves out the app-open ad.
        Assert.Equal(expected, f.P.Admob.Loads.Select(l => l.Kind));
        Assert.Equal(1, hooks);
        Assert.True(f.P.Admob.PauseAppOnBackground);
        Assert.False(f.P.Admob.RaiseAdEventsOnMainThread);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_format_uses_the_test_unit_in_test_mode_and_the_configured_unit_otherwise(bool testAds)
    {
        using var f = new AdFixture(authored: a =>
        {
            a.TestAds = testAds;
            a.BannerIDs = "b"; a.MrecIDs = "m"; a.InterstitialIDs = "i"; a.RewardedIDs = "r"; a.AppOpenIDs = "o";
        });
        f.Admob.Initialize();
        f.Run(1.1f);
        // Banner and MREC are requested only when shown, unlike the three kinds that load at
        // start-up, so both are shown here to get all five into the list.
        f.Admob.ShowBanner();
        f.Admob.ShowMREC();
        // ToDictionary throws on a repeated key, so this also proves that each kind was requested
        // only once.
        var units = f.P.Admob.Loads.ToDictionary(l => l.Kind, l => l.Unit);
        var expected = testAds
            ? new Dictionary<AdmobAdKind, string?>
            {
                [AdmobAdKind.Banner] = AdConstants.GetAdmobTestID(AdFormat.Banner),
                [AdmobAdKind.Mrec] = AdConstants.GetAdmobTestID(AdFormat.MREC),
                [AdmobAdKind.Interstitial] = AdConstants.GetAdmobTestID(AdFormat.Interstitial),
                [AdmobAdKind.Rewarded] = AdConstants.GetAdmobTestID(AdFormat.Rewarded),
                [AdmobAdKind.AppOpen] = AdConstants.GetAdmobTestID(AdFormat.AppOpen),
            }
            : new Dictionary<AdmobAdKind, string?>
            {
                [AdmobAdKind.Banner] = "b", [AdmobAdKind.Mrec] = "m", [AdmobAdKind.Interstitial] = "i",
                [AdmobAdKind.Rewarded] = "r", [AdmobAdKind.AppOpen] = "o",
            };
        // Sorted by kind, because the requests go out in another order than the expected table is
        // written in.
        Assert.Equal(expected.OrderBy(k => k.Key), units.OrderBy(k => k.Key).Select(k => KeyValuePair.Create(k.Key, (string?)k.Value)));
        // Guards the comparison above: a missing test unit would be null on the expected side and
        // must not pass as a match.
        Assert.All(expected.Values, v => Assert.False(string.IsNullOrEmpty(v)));
    }

    [Fact]
    public void An_empty_unit_is_never_requested()
    {
        // Test ads are off on purpose: in test mode the adapter uses the test units and would not
        // look at the empty ones.
        using var f = new AdFixture(authored: a => { a.TestAds = false; a.BannerIDs = ""; a.InterstitialIDs = ""; });
        f.Admob.Initialize();
        f.Run(1.1f);
        f.Admob.ShowBanner();
        Assert.False(f.Admob.HasInterstitial(true));
        f.Run(3f);
        Assert.False(f.Admob.BannerCreated);
        Assert.Equal(0, f.P.Admob.LoadCount(AdmobAdKind.Banner));
        Assert.Equal(0, f.P.Admob.LoadCount(AdmobAdKind.Interstitial));
        Assert.Equal(0, f.P.Screen.PanelCount);
    }

    [Fact]
    public void Banner_shown_twice_makes_one_view_and_one_that_loads_after_a_hide_stays_hidden()
    {
        using var f = new AdFixture();
        f.Admob.Initialize();
        f.Run(1.1f);
        f.Admob.ShowBanner();
        f.Admob.ShowBanner();
        // The second call comes while the first load is still on its way, and must join it and not
        // start another view.
        Assert.Equal(1, f.P.Admob.LoadCount(AdmobAdKind.Banner));
        f.Admob.HideBanner();
        // The load is answered after the hide. The banner must count as loaded but stay off the
        // screen, since the last wish was to hide it.
        f.Run(0.6f);
        Assert.True(f.Admob.BannerLoaded);
        var panels = new List<AdPanel>();
        f.P.Screen.GetVisiblePanels(panels);
        Assert.Empty(panels);
        // No time passes before the check, so the banner that appears is the view already loaded
        // and not a new request.
        f.Admob.ShowBanner();
        f.P.Screen.GetVisiblePanels(panels);
        var banner = Assert.Single(panels);
        Assert.Equal(("Banner", "AdMob", PanelAnchor.BottomCenter), (banner.Format, banner.Network, banner.Anchor));
    }

    [Theory]
    [InlineData(ConsentRegion.NotRequired, "0", true)]
    [InlineData(ConsentRegion.Required, "1", false)]
    public void Requests_say_whether_ads_may_be_personalised(ConsentRegion region, string npa, bool personalised)
    {
        using var f = new AdFixture(p => p.Consent.Settings.Region = region);
        // Consent is settled before Initialize, because the first loads go out as soon as the SDK
        // is ready and already carry the npa value.
        ConsentManager.GatherConsent(false, false, null);
        // The consent update and the form load take 0.2 s each, so a form is up by 0.4 s where the
        // region requires one. In the other region there is none to answer.
        f.Run(0.5f);
        if (f.P.Consent.FormShowing) f.P.Consent.Answer(true);
        f.Run(0.5f);
        f.Admob.Initialize();
        f.Run(1.6f);
        Assert.All(f.P.Admob.Loads, l => Assert.Equal(npa, l.Npa));
        Assert.True(f.Admob.HasInterstitial(false));
        f.Admob.ShowInterstitial();
        Assert.Equal(personalised, f.P.Screen.FullScreen!.Personalised);
    }

    [Fact]
    public void Failed_loads_keep_one_request_in_flight_back_off_and_reset_after_a_success()
    {
        using var f = new AdFixture(p => p.Admob.Settings.FillRate = 0);
        f.Admob.Initialize();
        f.Run(1.05f); // the first load went out at 1.0 s
        var times = new List<double>();
        // The load at 1.0 s is counted here, so the list of times starts with the first retry. The
        // 2 s wait before that one does not show up in the gaps.
        int seen = f.P.Admob.LoadCount(AdmobAdKind.Interstitial);
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            f.Admob.HasInterstitial(true); // the orchestrator asks each time it wants to show one
            f.Host.Step();
            int n = f.P.Admob.LoadCount(AdmobAdKind.Interstitial);
            if (n != seen) { times.Add(f.P.Clock.Now); seen = n; }
        }
        // Each answer comes 0.5 s after its load; the retries then wait 2, 4, 8, 16 s.
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        // The first load fails at 1.5 s and is retried at 3.5 s, then at 8.0, 16.5 and 33.0 s. The
        // gaps between the retries are the waits of 4, 8 and 16 s plus the 0.5 s each answer
        // takes. Asking on every frame must not add requests or shorten a wait.
        Assert.Equal([4.5, 8.5, 16.5], gaps);
        Assert.Equal(5, f.Admob.FailedLoads(AdFormat.Interstitial)); // the fifth failed at 33.5 s; its retry waits 32 s

        f.P.Admob.Settings.FillRate = 1;
        // The loop ended at about 41 s and the retry is due at 65.5 s, so 35 s is enough for it to
        // go out, be filled and set the failure count back to 0.
        f.Run(35f);
        Assert.True(f.Admob.HasInterstitial(false));
        Assert.Equal(0, f.Admob.FailedLoads(AdFormat.Interstitial));
    }

    /// <summary>
    /// Closes the ad on screen as a patient player would: it waits until closing is allowed,
    /// requires that the close is accepted, and then runs 0.2 s so that the close event, 0.1 s
    /// late, has reached the adapter. It needs a full-screen ad to be showing.
    /// </summary>
    private static void Close(AdFixture f)
    {
        var overlay = f.P.Screen.FullScreen!;
        f.Run((float)overlay.CloseAfter + 0.1f);
        Assert.True(overlay.Close());
        f.Run(0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_close_clears_the_reward_before_running_it_and_always_asks_for_the_next(bool rewardThrows)
    {
        using var f = new AdFixture();
        f.Admob.Initialize();
        f.Run(1.6f);
        int paid = 0;
        // Starts as a real delegate, so finding null later proves that the reward ran and saw the
        // field already cleared. A reward that sets a follow-up can then do so without having it
        // wiped afterwards.
        Action? seenInside = () => { };
        f.Ads.OnRewardComplete = () =>
        {
            paid++;
            seenInside = f.Ads.OnRewardComplete;
            if (rewardThrows) throw new InvalidOperationException("the reward's target is gone");
        };
        int before = f.P.Admob.LoadCount(AdmobAdKind.Interstitial);
        Assert.True(f.Admob.HasInterstitial(true));
        f.Admob.ShowInterstitial();
        Close(f);
        Assert.Equal(1, paid);
        Assert.Null(seenInside);
        Assert.Null(f.Ads.OnRewardComplete);
        // Must also hold when the reward throws: an error in the callback may not keep the next ad
        // from being requested.
        Assert.Equal(before + 1, f.P.Admob.LoadCount(AdmobAdKind.Interstitial));
        f.Run(0.6f);
        Assert.True(f.Admob.HasInterstitial(false));
    }

    [Fact]
    public void A_rewarded_ad_pays_through_the_orchestrator_only_when_its_countdown_has_run()
    {
        using var f = new AdFixture();
        f.Admob.Initialize();
        f.Run(1.6f);
        int paid = 0;
        f.Ads.OnRewardComplete = () => paid++;
        Assert.True(f.Admob.HasRewarded(true));
        f.Admob.ShowRewardedAd();
        var overlay = f.P.Screen.FullScreen!;
        Assert.Equal(("Rewarded", "AdMob"), (overlay.Format, overlay.Network));
        // No wait before this close, so the countdown has not finished. The run that follows is
        // longer than the event latency, so a wrongly paid reward would have arrived.
        overlay.Close(); // left early: nothing is earned
        f.Run(0.5f);
        Assert.Equal(0, paid);
        f.Run(0.6f);
        // Set again, so that the second part does not depend on what the early exit did with the
        // first callback. By now 1.1 s have passed, enough for the close event and the next load.
        f.Ads.OnRewardComplete = () => paid++;
        Assert.True(f.Admob.HasRewarded(true));
        f.Admob.ShowRewardedAd();
        f.Run((float)f.P.Admob.Settings.RewardedSeconds + 0.1f);
        // Checked with the ad still open: the reward is tied to the end of the countdown and not
        // to the close.
        Assert.Equal(1, paid);
        f.P.Screen.FullScreen!.Close();
    }

    [Fact]
    public void With_show_on_load_the_first_app_open_ad_shows_at_once_and_the_flag_drops()
    {
        using var f = new AdFixture();
        // Set before Initialize, because the flag is acted on when the first app-open load comes
        // in, at 1.5 s. It drops then, so later loads only wait for the next return to the game.
        f.Admob.ShowAppOpenOnLoad = true;
        f.Ads.ShowBanner();
        f.Admob.Initialize();
        f.Run(1.6f);
        Assert.False(f.Admob.ShowAppOpenOnLoad);
        Assert.Equal("App-open", f.P.Screen.FullScreen?.Format);
        Assert.True(f.Cover.activeSelf);
        Close(f);
        Assert.False(f.Cover.activeSelf);
        Assert.False(f.Admob.IsShowingAppOpenAd);
        f.Run(0.6f);
        Assert.True(f.Admob.HasAppOpenAd); // the next one is in for the next return to the game
    }

    [Fact]
    public void A_failed_app_open_show_lifts_the_cover_resumes_the_banners_and_loads_again()
    {
        // Only showing fails here. Loads are still filled, so the adapter has an ad and gets as
        // far as the attempt.
        using var f = new AdFixture(p => p.Admob.Settings.ShowFails = true);
        f.Admob.Initialize();
        f.Run(1.6f);
        f.Ads.BannerStatus = true;
        int loads = f.P.Admob.LoadCount(AdmobAdKind.AppOpen);
        f.Admob.ShowAppOpen();
        // Cover and banners change inside the call itself, before the SDK has answered. The
        // failure arrives 0.1 s later and has to undo both, or the player would be left behind the
        // cover.
        Assert.True(f.Cover.activeSelf);
        Assert.False(f.Ads.BannerStatus);
        f.Run(0.1f);
        Assert.False(f.Cover.activeSelf);
        Assert.True(f.Ads.BannerStatus);
        Assert.Equal(loads + 1, f.P.Admob.LoadCount(AdmobAdKind.AppOpen));
    }

    [Fact]
    public void Paid_reports_become_revenue_events_once_analytics_is_ready()
    {
        // Paid amounts are reported in millionths of the currency unit: 1,500,000 micros become
        // the 1.5 in the event.
        using var f = new AdFixture(p => p.Admob.Settings.PaidMicros = 1_500_000);
        // Marks analytics as ready directly, so that the report is sent without starting Firebase.
        FirebaseManager.hasInitialized = true;
        f.Admob.Initialize();
        f.Run(1.6f);
        AnalyticsManager.PlacementName = "GamePlay_Int";
        f.Admob.ShowInterstitial();
        Close(f);
        var line = Assert.Single(f.P.AnalyticsLog.Lines, l => l.Contains("ad_impression"));
        string unit = AdConstants.GetAdmobTestID(AdFormat.Interstitial)!;
        // The unit is reported with its format in front, and the placement name below in lower
        // case. Single above makes sure that one shown ad yields one revenue event.
        Assert.Contains("\"value\":\"Interstitial_" + unit + "\"", line);
        Assert.Contains("{\"name\":\"ad_placement\",\"type\":\"string\",\"value\":\"gameplay_int\"}", line);
        Assert.Contains("{\"name\":\"value\",\"type\":\"double\",\"value\":1.5}", line);
        Assert.Contains("{\"name\":\"currency\",\"type\":\"string\",\"value\":\"USD\"}", line);
    }
}
