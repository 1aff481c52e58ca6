/*
 * Checks how the ad views and pending rewards behave as other ads come and go, and how a running
 * stage behaves under a full-screen ad. Most tests build an AdFixture, start both networks and
 * drive AdsManager, then look at the adapters or at the simulated screen. BannerStatus and
 * MrecStatus hold what is wanted, which can differ from what is currently on screen. The last test
 * launches the real scene, since it needs the game's own panels, input and weapon.
 */
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Monetization;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Platform.Consent;
using Quiver.Play;
using Quiver.Tests.Monetization.Adapters;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Monetization;

/// <summary>Moving the views, the static interstitial's hold on a pending reward, and a stage under a full-screen ad.</summary>
public class AdsViewsTests
{
    [Fact]
    public void Repositioning_the_banner_removes_it_until_the_next_show_and_keeps_what_is_wanted()
    {
        using var f = new AdFixture();
        f.StartBoth();
        f.Ads.ShowBanner();
        f.Run(2f);
        Assert.True(f.Admob.BannerCreated);
        f.Ads.RepositionBanner(f.Ads.BannerPos, f.Ads.BannerSize); // the same place: nothing happens
        Assert.True(f.Admob.BannerCreated);

        f.Ads.RepositionBanner(ScreenAnchor.Top, f.Ads.BannerSize);
        // Either network may have supplied the banner, so both must be without one. BannerStatus
        // stays true, and that is what lets the resume below build a new banner.
        Assert.False(f.Admob.BannerCreated || f.Max.BannerCreated);
        Assert.True(f.Ads.BannerStatus);
        f.Ads.HideAllBanners();
        f.Ads.ResumeAllBanners(); // the resume builds a banner at the new anchor
        f.Run(2f);
        var visible = new List<Quiver.Platform.Ads.AdPanel>();
        StandIns.Current.Screen.GetVisiblePanels(visible);
        Assert.Contains(visible, p => p.Format == "Banner" && p.Anchor is Quiver.Platform.Ads.PanelAnchor.TopCenter);
    }

    [Fact]
    public void Repositioning_the_mrec_clears_the_wish_so_a_cover_and_resume_leave_it_off()
    {
        // Unlike the banner, a moved MREC also loses its wish, so ResumeAllBanners finds nothing
        // to bring back.
        using var f = new AdFixture();
        f.StartBoth();
        f.Ads.ShowMREC();
        f.Ads.RepositionMREC(ScreenAnchor.Center);
        Assert.False(f.Ads.MrecStatus);
        f.Ads.HideAllBanners();
        f.Ads.ResumeAllBanners();
        Assert.False(f.Ads.MrecStatus);
    }

    [Fact]
    public void A_reward_left_pending_is_paid_by_the_next_static_interstitial_that_closes()
    {
        // With no fill from either network nothing is loaded, so the rewarded request shows no ad
        // and its callback stays in OnRewardComplete.
        using var f = new AdFixture(p => { p.Admob.Settings.FillRate = 0; p.Max.Settings.FillRate = 0; });
        AdOverlays.Ensure();
        f.StartBoth();
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        Assert.NotNull(f.Ads.OnRewardComplete);
        StandIns.Current.Admob.Settings.FillRate = 1;
        f.Run(70f); // the interstitial's next load attempt is filled
        f.Ads.ShowInterstitial_Static("Next_Int");
        f.Host.Step();
        Assert.NotNull(AdOverlays.Instance!.ShownAd);
        f.Run(6f);
        f.Host.Click(AdOverlays.Instance.CloseButton);
        f.Run(1f);
        // The static variant leaves the pending callback alone and pays it on closing, whereas
        // ShowInterstitial drops it.
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Under_a_full_screen_ad_a_stage_takes_no_escape_and_no_fire_and_its_clock_stands_still()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        var gm = GameManger.Instance;
        host.Click(TestHost.Obj("StartButton"));
        Assert.True(host.RunUntil(() => AdsManager.Instance.Admob!.HasInterstitial(false), 900));
        int arrows = WeaponShared.ArrowCount;
        // The gate is open once the game time is past this value, so 0 opens it for a game already
        // running.
        AdsManager.Instance.InterstitialTimer = 0f;
        AdsManager.Instance.ShowInterstitial("Restert_Int");
        host.Step();
        Assert.NotNull(AdOverlays.Instance!.ShownAd);
        float frozen = Time.time;
        host.Tap(KeyCode.Escape);
        // The fire key is held for 2 s and released while the ad is still up. The five frames
        // after the release would reveal a shot that was only delayed.
        TestHost.PressKey(KeyCode.Space, true);
        host.Run(2f);
        TestHost.PressKey(KeyCode.Space, false);
        host.Step(5);
        Assert.False(gm.PausePanel.activeSelf);
        Assert.Equal(arrows, WeaponShared.ArrowCount);
        Assert.Equal(frozen, Time.time);
        Assert.True(gm.GamePanel.activeSelf);
    }
}
