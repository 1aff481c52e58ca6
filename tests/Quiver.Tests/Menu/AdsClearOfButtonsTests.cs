using Quiver.Engine;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>
/// The test banners and the medium rectangle are drawn over every canvas and take the pointer, so on
/// each screen of the menu none of them may lie over a button the player can reach.
/// </summary>
public class AdsClearOfButtonsTests
{
    [Fact]
    public void No_banner_or_medium_rectangle_covers_a_button_on_any_menu_screen()
    {
        using var host = new TestHost();
        GameApp.Start(new GameOptions { DataDir = host.DataDir, Seed = 5 });
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 2000));
        var menu = MenuManager.Instance;
        CloseFullScreenAds(host, 120);
        Assert.True(menu.DailyRewardPanel!.activeSelf);

        var failures = new List<string>();
        Check(host, "daily reward", failures);
        host.Click("DailyCloseButton");
        // The main menu's medium rectangle must actually be up, or the checks below prove nothing.
        Assert.True(host.RunUntil(() => { CloseFullScreenAds(host, 1); return AdPanels().Any(); }, 600), "no ad panel ever showed on the main menu");
        Check(host, "main menu", failures);

        host.Click("ShopButton");
        Check(host, "shop over the main menu", failures);
        host.Tap(KeyCode.Escape);
        Check(host, "main menu after the shop", failures);
        Assert.True(AdPanels().Any(), "the main menu's medium rectangle did not come back after the shop");

        host.Click("PlayButton");
        Check(host, "stage chooser", failures);
        host.Click("Scene1");
        Check(host, "level chooser", failures);
        host.Tap(KeyCode.Escape);
        host.Tap(KeyCode.Escape);
        Check(host, "main menu after the choosers", failures);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Check(TestHost host, string screen, List<string> failures)
    {
        // Time for a banner or rectangle asked for by this screen to load and show.
        host.Run(2f);
        CloseFullScreenAds(host, 1);
        var ads = AdPanels().ToList();
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy || go.GetComponent<Button>() is not { } b || !b.IsInteractable()) continue;
            if (go.GetComponent<RectTransform>() is not { } rt || go.name.StartsWith("Ad", StringComparison.Ordinal)) continue;
            var r = UILayout.ScreenRect(rt);
            // A button under a panel's veil is out of reach anyway; one under an ad is what this looks for.
            var top = EventSystem.current.RaycastTop(r.center);
            if (top != null && !Within(top.transform, go.transform) && !ads.Any(a => Within(top.transform, a.transform))) continue;
            foreach (var ad in ads)
                if (Overlap(r, UILayout.ScreenRect(ad.GetComponent<RectTransform>()!)))
                    failures.Add($"{screen}: {go.name} lies under {ad.name} ({ad.transform.Find("Label")?.GetComponent<Text>()?.text.Replace('\n', ' ')})");
        }
    }

    private static IEnumerable<GameObject> AdPanels() =>
        World.Current.Objects.Where(go => !go.IsDestroyed && go.activeInHierarchy && go.name.StartsWith("AdPanel", StringComparison.Ordinal));

    /// <summary>Steps the given frames, and on until no full-screen ad is up, closing each as soon as it may be.</summary>
    private static void CloseFullScreenAds(TestHost host, int frames)
    {
        for (int i = 0; i < 3000; i++)
        {
            var ad = Quiver.Monetization.Screens.AdOverlays.Instance?.ShownAd;
            if (ad == null && i >= frames) return;
            ad?.Close();
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("a full-screen ad stayed up");
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }
}
