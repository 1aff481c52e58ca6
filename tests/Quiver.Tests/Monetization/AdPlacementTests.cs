/*
 * Drives the real menu headlessly and reads ad frames back from the scene, so placement is judged
 * by what is active rather than by what was requested. One test opens and closes dialogs and
 * expects the frames to leave and return, with no impression logged while they are hidden. Another
 * measures a banner at four screen sizes, then hands it from the first network to MAX and expects
 * the same rectangle. The last starts the game itself and reads the consent form's title.
 */
using System.Numerics;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Monetization.Screens;
using Quiver.Platform;
using Quiver.Tests.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Monetization;

/// <summary>Where the test banners and rectangles sit on the menu's screens, and what they never cover.</summary>
public class AdPlacementTests
{
    /// <summary>
    /// Frames are found by the AdPanel name prefix, and an inactive parent hides them as well; call
    /// it again after each step, since the list is a snapshot.
    /// </summary>
    private static List<GameObject> Drawn() =>
        World.Current.Objects.Where(go => !go.IsDestroyed && go.activeInHierarchy && go.name.StartsWith("AdPanel", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Counts impressions over the whole log so far, so a test compares two readings instead of
    /// expecting a fixed number.
    /// </summary>
    private static int Paid() => StandIns.Current.AnalyticsLog.Lines.Count(l => l.Contains("\"ad_impression\""));

    [Fact]
    public void No_banner_or_rectangle_is_drawn_over_a_dialog_and_none_is_paid_for_behind_one()
    {
        using var menu = new MenuSceneHost();
        var host = menu.Host;
        // the daily reward is up over the main menu: the banner it asks for waits behind it
        Assert.True(menu.Menu.DailyRewardPanel!.activeSelf);
        host.Run(4f);
        Assert.True(AdsManager.Instance.BannerStatus, "the daily reward's hook wants the banner");
        Assert.Empty(Drawn());

        host.Click(TestHost.Obj("DailyCloseButton"));
        Assert.True(host.RunUntil(() => Drawn().Count > 0, 600), "the main menu's rectangle never came");
        menu.Menu.exit(); // the quit question
        host.Step(2);
        Assert.True(menu.Menu.QuitPanel!.activeSelf);
        Assert.Empty(Drawn());
        int paid = Paid();
        // Two refresh periods give a hidden banner time to be charged if its refreshes still
        // counted: a period of 30 runs 60 seconds, and zero or less falls back to 10.
        host.Run(StandIns.Current.Admob.Settings.BannerRefreshSeconds is var s && s > 0 ? (float)s * 2 : 10f);
        Assert.Equal(paid, Paid());

        menu.Menu.No();
        host.Step(2);
        Assert.NotEmpty(Drawn());
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_banner_keeps_its_reserved_place_clear_of_the_edges_whichever_network_fills_it(int width, int height)
    {
        using var menu = new MenuSceneHost();
        var host = menu.Host;
        Screen.width = width;
        Screen.height = height;
        menu.Menu.DailyRewardPanel!.SetActive(false);
        menu.Menu.Panel("ScenePanel"); // the stage chooser shows the banner
        Assert.True(host.RunUntil(() => Drawn().Count > 0, 600));
        host.Step(2);
        var frame = Drawn().Single();
        var r = UILayout.ScreenRect(frame.GetComponent<RectTransform>()!);
        // The margin is 10 canvas units turned into pixels, so a scale of 1.5 asks for 15 pixels.
        float margin = 10 * Canvas.ScreenScale;
        Assert.True(r.yMax <= Screen.height - margin && r.xMin >= margin && r.xMax <= Screen.width - margin, $"{r} in {width}×{height}");
        var size = new Vector2(r.width, r.height) / Canvas.ScreenScale;

        // The mediation network takes over: its banner is drawn in the same place at the same size.
        var visible = new List<Quiver.Platform.Ads.AdPanel>();
        StandIns.Current.Screen.GetVisiblePanels(visible);
        Assert.True(host.RunUntil(() => AdsManager.Instance.Applovin!.isInitialized, 1200));
        // The first banner is removed before MAX builds its own, so the wait below can demand
        // exactly one visible panel.
        AdsManager.Instance.Admob!.DestroyBanner();
        AdsManager.Instance.Applovin!.InitializeBannerAds();
        Assert.True(host.RunUntil(() =>
        {
            StandIns.Current.Screen.GetVisiblePanels(visible);
            return visible.Count == 1 && visible[0].Network == "MAX";
        }, 600));
        host.Step(2);
        var again = UILayout.ScreenRect(Drawn().Single().GetComponent<RectTransform>()!);
        Assert.Equal(size, new Vector2(again.width, again.height) / Canvas.ScreenScale);
        Assert.Equal(r.center, again.center);
    }

    [Theory]
    [InlineData(false, AdOverlays.PlayerConsentTitle)]
    [InlineData(true, "Consent (test region: required)")]
    public void The_consent_form_speaks_to_players_and_names_the_test_region_only_in_development(bool dev, string title)
    {
        using var host = new TestHost { ConsentForm = true };
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Dev = dev, Seed = 3 });
        Assert.True(host.RunUntil(() => AdOverlays.Instance is { ConsentShown: true }, 1200));
        Assert.Equal(title, TestHost.TextOf("ConsentTitle"));
    }
}
