using Quiver.Engine;
using Quiver.Menu;
using Quiver.Shop;
using Quiver.Tests.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Shop;

/// <summary>The shop panel as the game builds it (the "Shop" scene), started from a given store.</summary>
internal sealed class ShopFixture : IDisposable
{
    public readonly TestHost Host;

    private ShopFixture(TestHost host) { Host = host; }

    public static ShopFixture Start(params (string key, int value)[] stored)
    {
        var host = TestHost.StartIn("Shop", prefsJson: stored.Length > 0 ? StoredPrefs.Ints(stored) : null);
        host.Step(2);
        return new ShopFixture(host);
    }

    public static InventoryMenu Inventory => TestHost.FindComponent<InventoryMenu>()!;

    /// <summary>Page 0, 1 or 2 and its carousel.</summary>
    public static ShopPage Page(int kind) => kind switch
    {
        0 => GunSelection.Instance,
        1 => ArrowSelection.Instance,
        _ => ArcherSelection.Instance,
    };

    public static ScrollSnapRectBase Carousel(int kind) => Page(kind).gameObject.GetComponentInChildren<ScrollSnapRectBase>(true)!;

    /// <summary>Which of Buy, Select and Selected the page shows.</summary>
    public static string Buttons(ShopPage page) =>
        (page.BuyButton!.activeSelf ? "Buy" : "") + (page.SelectButton!.activeSelf ? "Select" : "") + (page.SelectedButton!.activeSelf ? "Selected" : "");

    /// <summary>Opens a page with its tab, as the player does.</summary>
    public void OpenTab(int kind) => Host.Click(TestHost.Obj("Tab" + kind));

    /// <summary>Turns the page's carousel to an item with its next button and lets the glide finish.</summary>
    public void TurnTo(int kind, int item)
    {
        var carousel = Carousel(kind);
        while (carousel.CurrentPage < item) Host.Click(carousel.nextButton!);
        while (carousel.CurrentPage > item) Host.Click(carousel.prevButton!);
        Host.RunUntil(() => !carousel.IsGliding, 300);
    }

    public void Dispose() => Host.Dispose();
}
