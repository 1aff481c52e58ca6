using Quiver.Engine;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Shop;

/// <summary>What the buy panel says about the item shown: owned, affordable, or how many coins are missing.</summary>
public class PriceRowTests
{
    private static T In<T>(Quiver.Shop.ShopPage page, string name) where T : Component =>
        page.gameObject.GetComponentsInChildren<T>(true).First(c => c.gameObject.name == name);

    [Theory]
    // coins, item shown, what the row reads, whether BUY is greyed, the line under it
    [InlineData(0, 0, "OWNED", false, "")]
    [InlineData(100, 1, "price", true, "more coins needed")]
    [InlineData(100000, 1, "price", false, "")]
    public void The_buy_panel_reads_owned_or_greys_buy_and_says_what_is_missing(int coins, int item, string row, bool greyed, string line)
    {
        using var f = ShopFixture.Start(("coins", coins));
        var page = ShopFixture.Page(0);
        page.UpdateSpec(item);
        f.Host.Step(2);
        var price = In<Text>(page, "PriceText");
        var owned = In<Text>(page, "OwnedText");
        // the price text keeps the item's price either way; it is only hidden for an owned item
        Assert.Equal(page.ShownPrice.ToString(), price.text);
        Assert.Equal(row == "OWNED", owned.enabled && !price.enabled);
        var face = (Image)page.BuyButton!.GetComponent<Button>()!.targetGraphic!;
        if (page.BuyButton.activeSelf) Assert.Equal(greyed, face.sprite == Quiver.Art.GameSprites.Button(Quiver.Art.ButtonColor.Grey));
        var missing = In<Text>(page, "CoinsMissing").text;
        if (line.Length == 0) Assert.Equal("", missing);
        else Assert.Equal(page.ShownPrice - currency.Instance.coins + " " + line, missing);
    }

    [Fact]
    public void A_greyed_buy_still_answers_a_press_as_the_shop_does_and_buys_nothing()
    {
        using var f = ShopFixture.Start(("coins", 10));
        var page = ShopFixture.Page(0);
        page.UpdateSpec(1);
        f.Host.Step(2);
        f.Host.Click(page.BuyButton!);
        Assert.Equal(10, currency.Instance.coins);
        Assert.Equal(0, PlayerPrefs.GetInt(page.OwnershipKeyOf(1)));
        Assert.True(page.BuyButton!.activeSelf);
    }
}
