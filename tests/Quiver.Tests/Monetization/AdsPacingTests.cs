using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Platform.Consent;
using Quiver.Tests.Monetization.Adapters;

namespace Quiver.Tests.Monetization;

/// <summary>The interstitial gate, the rewarded path and its fallback, and what the player sees of them.</summary>
public class AdsPacingTests
{
    private static AdFixture Fixture(Action<StandIns>? platform = null)
    {
        var f = new AdFixture(p =>
        {
            p.Consent.Settings.Region = ConsentRegion.NotRequired;
            platform?.Invoke(p);
        });
        AdOverlays.Ensure();
        return f;
    }

    private static FullScreenAd? Shown => StandIns.Current.Screen.FullScreen;

    // The gate's end relative to now → whether a loaded interstitial shows.
    [Theory]
    [InlineData(-0.01f, true)]
    [InlineData(0f, false)]   // exactly at the end: still closed
    [InlineData(3f, false)]
    public void The_interstitial_gate_opens_only_strictly_after_its_end(float endFromNow, bool shows)
    {
        using var f = Fixture();
        f.StartBoth();
        f.Ads.InterstitialTimer = Time.time + endFromNow;
        f.Ads.ShowInterstitial("Next_Int");
        Assert.Equal(shows, Shown != null);
        Assert.Equal(shows, f.Ads.Requests[^1].Shown);
        Assert.Equal("Next_Int", AnalyticsManager.PlacementName);
    }

    [Fact]
    public void An_interstitial_closes_the_gate_for_the_gap_of_game_clock_and_holds_the_game_until_closed()
    {
        using var f = Fixture();
        f.StartBoth();
        int gap = Quiver.Monetization.Adapters.AdsRemoteSettings.Instance.NextInterstitialDelay;
        f.Ads.ShowInterstitial("GamePlay_Int");
        var ad = Shown!;
        f.Host.Step();
        Assert.Same(ad, AdOverlays.Instance!.ShownAd);
        Assert.True(EnginePause.TimeHeld && EnginePause.AudioHeld && Input.captured);
        float frozen = Time.time;
        f.Run(6f); // real time runs on behind the ad; the game clock does not
        Assert.Equal(frozen, Time.time);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(AdOverlays.Instance.CloseButton.gameObject.activeInHierarchy);
        f.Host.Click(AdOverlays.Instance.CloseButton);
        f.Host.Step(2);
        Assert.Null(AdOverlays.Instance.ShownAd);
        Assert.False(EnginePause.TimeHeld || Input.captured);

        // Within the gap (counted in play, not in the time the ad was up) the next request shows nothing.
        f.Run(gap - 2f);
        f.Ads.ShowInterstitial("Restert_Int");
        Assert.Null(Shown);
        f.Run(3f);
        f.Ads.ShowInterstitial("Menu_Int");
        Assert.NotNull(Shown);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_its_countdown_has_run()
    {
        using var f = Fixture();
        f.StartBoth();
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        f.Host.Step();
        var overlays = AdOverlays.Instance!;
        Assert.Equal("Rewarded", overlays.ShownAd!.Format);
        f.Run(5f);
        f.Host.Click(overlays.CloseButton); // early: closing is allowed but earns nothing
        f.Run(2f);
        Assert.Equal(0, paid);
        Assert.Null(overlays.ShownAd);

        f.Run(2f); // the next rewarded ad has loaded
        f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        f.Host.Step();
        f.Run(15.5f);
        f.Host.Click(overlays.CloseButton);
        f.Run(2f);
        Assert.Equal(1, paid);
        Assert.Null(f.Ads.OnRewardComplete);
    }

    // The key that pressed the free-coins button is still down in the frame the ad appears: it must not also close it.
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void A_rewarded_ad_asked_for_with_a_key_stays_up_until_a_later_press(KeyCode key)
    {
        using var f = Fixture();
        f.StartBoth();
        int paid = 0;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var free = new GameObject("Free");
        free.transform.SetParent(canvas.transform, false);
        free.AddComponent<RectTransform>().Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 80), default, new System.Numerics.Vector2(0.5f, 0.5f));
        free.AddComponent<Image>();
        free.AddComponent<Button>().onClick.AddListener(() => f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad"));
        f.Host.Step();
        f.Host.Tap(KeyCode.Tab); // shows the focus on the button
        f.Host.Tap(key);         // presses it
        f.Host.Step(2);
        var overlays = AdOverlays.Instance!;
        Assert.Equal("Rewarded", overlays.ShownAd?.Format);
        f.Run(15.5f);
        f.Host.Tap(key);         // a later press closes it, with the reward earned
        f.Run(2f);
        Assert.Null(overlays.ShownAd);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_keeps_the_reward_pending_and_the_gate_where_it_was()
    {
        using var f = Fixture(p => { p.Admob.Settings.FillRate = 0; p.Max.Settings.FillRate = 0; });
        f.StartBoth();
        f.Ads.InterstitialTimer = Time.time + 7f;
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        Assert.Null(Shown);
        Assert.Equal(Time.time + 7f, f.Ads.InterstitialTimer, 4);
        Assert.NotNull(f.Ads.OnRewardComplete);
        Assert.False(f.Ads.Requests[^1].Shown);
        f.Ads.ShowInterstitial("GamePlay_Int"); // the next interstitial request drops it
        Assert.Null(f.Ads.OnRewardComplete);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Offline_a_rewarded_button_shows_the_toast_and_leaves_no_reward_pending()
    {
        using var f = Fixture();
        var button = new GameObject("Reward").AddComponent<RewardedAdAdapter>();
        button.PlacementName = "Double_Coins";
        Application.internetReachability = NetworkReachability.NotReachable;
        button.CallRewardedAd();
        Assert.Equal("Sorry, No Internet Connection!", MobileToast.Current);
        Assert.Null(f.Ads.OnRewardComplete);
    }

    [Fact]
    public void A_rewarded_buttons_event_runs_once_per_reward_and_not_after_its_object_is_gone()
    {
        using var f = Fixture();
        var button = new GameObject("Reward").AddComponent<RewardedAdAdapter>();
        int fired = 0;
        button.OnRewardComplete!.AddListener(() => fired++);
        button.CallRewardedAd();
        f.Ads.InvokeReward();
        f.Ads.InvokeReward();
        Assert.Equal(1, fired);
        button.CallRewardedAd();
        EngineObject.Destroy(button.gameObject);
        f.Host.Step();
        f.Ads.InvokeReward();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_consent_form_takes_the_input_and_stops_the_clock_until_answered_and_gives_back_the_time_scale()
    {
        using var f = Fixture(p => p.Consent.Settings.Region = ConsentRegion.Required);
        Time.timeScale = 0.5f;
        f.Ads.Initialize_AdNetworks();
        Assert.True(f.Host.RunUntil(() => AdOverlays.Instance!.ConsentShown, 120));
        f.Host.Step();
        Assert.True(EnginePause.TimeHeld && Input.captured);
        float frozen = Time.time;
        f.Run(2f);
        Assert.Equal(frozen, Time.time);
        f.Host.Click("DoNotConsentButton");
        Assert.True(f.Host.RunUntil(() => !EnginePause.TimeHeld, 10));
        Assert.False(Input.captured);
        Assert.True(f.Host.RunUntil(() => f.Ads.Stage != StartupStage.AwaitingConsent, 60));
        Assert.Equal(0.5f, Time.timeScale); // the form's own pause put back what was there
        Assert.Equal(ConsentStatus.Obtained, StandIns.Current.Consent.Status);
    }
}

public class AppBackgroundTests
{
    // Seconds the window is out of focus → whether coming back shows an app-open ad.
    [Theory]
    [InlineData(5f, false)]   // a glance at another window is not leaving the game
    [InlineData(31f, true)]
    public void Coming_back_after_a_long_absence_shows_an_app_open_ad(float away, bool shows)
    {
        using var f = new AdFixture(p => p.Consent.Settings.Region = Quiver.Platform.Consent.ConsentRegion.NotRequired);
        AdOverlays.Ensure();
        f.StartBoth();
        f.Run(6f); // past the app-open gap; the app-open ads have loaded
        Application.SetFocus(false);
        f.Run(away);
        Application.SetFocus(true);
        f.Run(1f);
        var ad = StandIns.Current.Screen.FullScreen;
        Assert.Equal(shows, ad != null);
        if (shows) Assert.Equal("App-open", ad!.Format);
    }
}
