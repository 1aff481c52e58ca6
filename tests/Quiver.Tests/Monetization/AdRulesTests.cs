using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Platform.Consent;
using Quiver.Tests.Monetization.Adapters;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization;

/// <summary>
/// Rules of the ad layer that a player or a network would notice broken: the gaps that keep ads apart,
/// what the networks are told, where their callbacks run, and what a family game never shows.
/// </summary>
public class AdRulesTests
{
    private static AdFixture Fixture(Action<StandIns>? platform = null, Action<AdsManager>? authored = null)
    {
        var f = new AdFixture(p =>
        {
            p.Consent.Settings.Region = ConsentRegion.NotRequired;
            platform?.Invoke(p);
        }, authored);
        AdOverlays.Ensure();
        return f;
    }

    private static FullScreenAd? Shown => StandIns.Current.Screen.FullScreen;

    private static void WatchToTheEnd(AdFixture f)
    {
        f.Host.Step();
        f.Run(15.5f);
        f.Host.Click(AdOverlays.Instance!.CloseButton);
        f.Run(2f);
        Assert.Null(AdOverlays.Instance.ShownAd);
    }

    // Which network serves the rewarded ad: either way, it keeps the next interstitial away for the gap.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_renews_the_interstitial_gap_whichever_network_serves_it(bool firstNetwork)
    {
        using var f = Fixture(p => { if (!firstNetwork) p.Admob.Settings.FillRate = 0; });
        f.StartBoth();
        int gap = AdsRemoteSettings.Instance.NextInterstitialDelay;
        int paid = 0;
        f.Ads.ShowRewarded(() => paid++, "Rewarded_Ad");
        Assert.Equal(firstNetwork ? "AdMob" : "MAX", Shown!.Network);
        WatchToTheEnd(f);
        Assert.Equal(1, paid);

        f.Ads.ShowInterstitial("Next_Int");
        Assert.Null(Shown); // within the gap
        f.Run(gap + 1f);
        f.Ads.ShowInterstitial("Next_Int");
        Assert.NotNull(Shown);
    }

    // The reward of the mediation network's rewarded ad, and the first network's start-up notice, come in
    // on the SDK's own thread: what they do to the game must run on the game's thread.
    [Fact]
    public void Network_callbacks_reach_the_game_on_its_own_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string what, int thread)>();
        using var f = Fixture(p => p.Admob.Settings.FillRate = 0);
        AdsManager.OnAdmobInitSuccess += () => seen.Add(("admob start-up", Environment.CurrentManagedThreadId));
        f.StartBoth();
        f.Ads.ShowRewarded(() => seen.Add(("mediation reward", Environment.CurrentManagedThreadId)), "Rewarded_Ad");
        Assert.Equal("MAX", Shown!.Network);
        WatchToTheEnd(f);
        Assert.Equal(["admob start-up", "mediation reward"], seen.Select(s => s.what));
        Assert.All(seen, s => Assert.True(s.thread == main, s.what + " ran on the SDK's thread"));
    }

    // Outside a consent region personalised ads are allowed; inside one, whatever the answer, they are not
    // (the form's answer goes to the consent platform). The mediation network must be told which.
    [Theory]
    [InlineData(ConsentRegion.NotRequired, null, true)]
    [InlineData(ConsentRegion.Required, true, false)]
    [InlineData(ConsentRegion.Required, false, false)]
    public void The_mediation_network_is_told_the_consent_the_player_gave(ConsentRegion region, bool? answer, bool personalised)
    {
        using var f = new AdFixture(p => p.Consent.Settings.Region = region);
        ConsentManager.GatherConsent(false, false, (_, _) => { });
        f.Run(0.5f);
        if (answer is bool a) Assert.True(f.P.Consent.Answer(a));
        f.Run(0.5f);
        Assert.Equal(personalised, ConsentManager.CanShowPersonalizedAds);
        f.Max.Initialize();
        f.Run(1.6f);
        Assert.Equal(personalised, f.P.Max.HasUserConsent);
    }

    [Fact]
    public void A_visit_to_the_privacy_page_renews_the_app_open_gap()
    {
        using var f = Fixture(authored: a => a.PrivacyPolicy = "https://example.org/privacy");
        f.StartBoth();
        f.Run(f.Ads.NextAppOpenDelay + 1f); // past the gap: coming back now would show an app-open ad
        f.Ads.VisitPrivacyPolicy();
        f.Ads.OnAppStateChanged(Quiver.Monetization.AppState.Foreground); // back from the browser at once
        f.Run(0.5f);
        Assert.Null(Shown);
        f.Run(f.Ads.NextAppOpenDelay + 1f);
        f.Ads.OnAppStateChanged(Quiver.Monetization.AppState.Foreground);
        f.Run(0.5f);
        Assert.Equal("App-open", Shown?.Format);
    }

    // Same absence, same loaded ads: only the audience differs.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_game_for_families_never_shows_an_app_open_ad(bool forFamily, bool shows)
    {
        using var f = Fixture(authored: a => a.IsForFamily = forFamily);
        f.StartBoth();
        f.Run(f.Ads.NextAppOpenDelay + 1f);
        Application.SetFocus(false);
        f.Run(31f);
        Application.SetFocus(true);
        f.Run(1f);
        Assert.Equal(shows, Shown?.Format == "App-open");
    }
}

/// <summary>The main menu's medium rectangle does not follow the player into a level.</summary>
public class AdsInPlayTests
{
    [Fact]
    public void Starting_a_level_from_the_main_menu_hides_the_mrec_and_the_banner()
    {
        using var menu = new Quiver.Tests.Menu.MenuSceneHost();
        menu.Show("MenuPanel,UpperBar"); // the main menu itself, nothing over it
        var ads = AdsManager.Instance;
        Assert.True(menu.Host.RunUntil(() => Visible().Contains("MREC"), 20 * 60), "the main menu shows its medium rectangle");
        Assert.True(ads.MrecStatus);
        Quiver.Progress.LevelSelection.LevelNo = 1;
        SceneManager.LoadSceneAsync("Scene1");
        Assert.True(menu.Host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene1" && !SceneManager.isLoading, 30));
        menu.Host.Run(1f);
        Assert.False(ads.MrecStatus || ads.BannerStatus, "an ad is still wanted over the level");
        Assert.Empty(Visible());
    }

    private static List<string> Visible()
    {
        var panels = new List<AdPanel>();
        StandIns.Current.Screen.GetVisiblePanels(panels);
        return panels.Select(p => p.Format).ToList();
    }
}
