/*
 * Runs the real shop scene from a chosen set of stored values and checks what the player sees
 * against the equipment catalogue and the preferences. A page kind of 0, 1 or 2 stands for bows,
 * arrows and archers throughout, and indexes the key tables, the prices and the fixture's pages
 * alike. Tests open a tab, turn the carousel to an item and press the page's buttons, in that
 * order, because the buttons act on the item shown. Two tests leave the scene: one goes on into a
 * level, the other opens the shop from the menu.
 */
using System.Linq;
using Quiver.Art;
using Quiver.Data;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Progress;
using Quiver.Shop;
using Quiver.Tests.Support;

namespace Quiver.Tests.Shop;

public class ShopPagesTests
{
    /// <summary>
    /// Indexed by page kind, so the order must match ShopFixture.Page and Price. Each key holds the
    /// number of the item in use on that page.
    /// </summary>
    private static readonly string[] SelectionKeys = { "GUN", "ARROW", "ARCHER" };
    /// <summary>
    /// The item number is appended to the prefix: kind 1 with item 3 gives ARROWUNLOCK3. A stored 1
    /// means owned.
    /// </summary>
    private static readonly string[] OwnershipPrefixes = { "UNLOCK", "ARROWUNLOCK", "ARCHERUNLOCK" };
    /// <summary>
    /// Prices come from the catalogue, so the buying cases stay exactly on the edge of affordable
    /// when a price changes.
    /// </summary>
    private static int Price(int kind, int item) => kind switch
    {
        0 => EquipmentCatalogue.Bows[item].Price,
        1 => EquipmentCatalogue.Arrows[item].Price,
        _ => EquipmentCatalogue.Archers[item].Price,
    };

    [Fact]
    public void A_first_start_shows_the_bow_page_and_the_first_item_of_each_page_selected()
    {
        // Even an ownership of the first archer cleared from outside is restored when the page starts.
        using var f = ShopFixture.Start(("ARCHERUNLOCK0", 0));
        Assert.True(ShopFixture.Inventory.BowPanel!.activeSelf);
        Assert.Same(ShopArt.Background(0), ShopFixture.Inventory.BackGround!.sprite);
        for (int kind = 0; kind < 3; kind++)
        {
            f.OpenTab(kind);
            var page = ShopFixture.Page(kind);
            Assert.Equal(0, page.GunIndex);
            Assert.Equal("Selected", ShopFixture.Buttons(page));
            // With a fallback of 0, just a stored 1 passes. For the archers this shows that the
            // seeded 0 was overwritten.
            Assert.Equal(1, PlayerPrefs.GetInt(OwnershipPrefixes[kind] + "0", 0));
            Assert.Equal("0", page.PriceText!.text);
            Assert.Same(ShopArt.Background(kind), ShopFixture.Inventory.BackGround!.sprite);
            // Opening a tab also remembers it, which is what lets the shop reopen on the same
            // page.
            Assert.Equal(kind, PlayerPrefs.GetInt("Panel", -1));
        }
        Assert.Equal("Training Bow", GunSelection.Instance.NameText!.text);
        // The bars run from 0 to 1 with 1000 as full, so a force of 250 would fill a quarter.
        Assert.Equal(EquipmentCatalogue.Bows[0].Force / 1000f, GunSelection.Instance.Force!.fillAmount);
        Assert.Equal(EquipmentCatalogue.Bows[0].Range / 1000f, GunSelection.Instance.Range!.fillAmount);
    }

    [Theory]
    // page, item, coins over (+) or under (-) the price, bought
    [InlineData(0, 1, 0, true)]     // exactly enough: bought, nothing left
    [InlineData(0, 1, -1, false)]   // one coin short
    [InlineData(1, 3, 0, true)]
    [InlineData(1, 3, -1, false)]
    [InlineData(2, 4, 25, true)]
    [InlineData(2, 4, -5999, false)]
    public void Buying_takes_the_price_only_when_the_balance_covers_it(int kind, int item, int over, bool bought)
    {
        int price = Price(kind, item);
        // The balance is set relative to the price. Bow 1 costs 250, so an over of 0 starts with
        // 250 coins and ends with 0, while -1 starts with 249 and buys nothing.
        int coins = price + over;
        using var f = ShopFixture.Start(("coins", coins));
        f.OpenTab(kind);
        // The buy button acts on the item the page shows, so the carousel must stand on it first;
        // the GunIndex check below confirms that.
        f.TurnTo(kind, item);
        var page = ShopFixture.Page(kind);
        Assert.Equal(item, page.GunIndex);
        Assert.Equal("Buy", ShopFixture.Buttons(page));
        f.Host.Click(page.BuyButton!);
        string key = OwnershipPrefixes[kind] + item;
        if (bought)
        {
            Assert.Equal(over, currency.Instance.coins);
            Assert.Equal(over, PlayerPrefs.GetInt("coins", -1));
            Assert.Equal(1, PlayerPrefs.GetInt(key, 0));
            // Owned, not yet in use: the item in use is still the first.
            Assert.Equal("Select", ShopFixture.Buttons(page));
            Assert.Equal(0, PlayerPrefs.GetInt(SelectionKeys[kind], 0));
        }
        else
        {
            Assert.Equal(coins, currency.Instance.coins);
            // Only coins were seeded, so the 0 found here was written by the shop itself: an item
            // that was looked at has a key even when the purchase was refused. The -1 fallback
            // would show a missing one.
            Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
            Assert.True(PlayerPrefs.HasKey(key));
            Assert.Equal("Buy", ShopFixture.Buttons(page));
            Assert.Contains(f.Host.Log, l => l.text == "not enough price of " + price);
        }
        // The same animation plays whether or not the purchase went through.
        Assert.True(page.BuyPanelAnim!.IsPlaying("OK"));
        // The badges are read after a further frame. Buying changes the owned badge alone; the
        // in-use badge stays on item 0 until Select is pressed.
        f.Host.Step();
        Assert.Equal(bought, Badge(kind, item, "OwnedBadge"));
        Assert.False(Badge(kind, item, "InUseBadge"));
        Assert.True(Badge(kind, 0, "InUseBadge"));
    }

    /// <summary>Whether the corner badge of a card shows.</summary>
    private static bool Badge(int kind, int item, string name)
    {
        // The carousel's content holds one child per item in catalogue order, so the item number
        // is the child index.
        var card = ShopFixture.Carousel(kind).GetComponent<ScrollRect>()!.content!.transform.GetChild(item);
        // Inactive images are included, otherwise a hidden badge would not be found at all. Single
        // throws if a card has no badge of that name or has two.
        return card.gameObject.GetComponentsInChildren<Image>(true).Single(i => i.name == name).gameObject.activeSelf;
    }

    [Fact]
    public void The_bow_and_arrow_bought_and_selected_are_the_ones_the_next_level_starts_with()
    {
        using var f = ShopFixture.Start(("coins", 1000));
        f.TurnTo(0, 2);
        f.Host.Click(GunSelection.Instance.BuyButton!);
        // Buying and selecting are separate steps: the level reads the selection, so a bow that
        // was merely bought would not be carried into it.
        f.Host.Click(GunSelection.Instance.SelectButton!);
        Assert.Equal("Selected", ShopFixture.Buttons(GunSelection.Instance));
        Assert.Equal(2, PlayerPrefs.GetInt("GUN", 0));
        f.OpenTab(1);
        f.TurnTo(1, 1);
        f.Host.Click(ArrowSelection.Instance.BuyButton!);
        f.Host.Click(ArrowSelection.Instance.SelectButton!);
        // Bow 2 costs 600 and arrow 1 costs 150, which leaves 250 of the 1000.
        Assert.Equal(1000 - 600 - 150, currency.Instance.coins);

        SceneManager.LoadSceneAsync("Scene1");
        // Loading takes several frames, and the scene's name alone does not prove the bow is there
        // yet, so both are awaited, for a bounded time.
        Assert.True(f.Host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene1" && TestHost.FindComponent<BowWeapon>() != null, 600));
        f.Host.Step(3);
        Assert.Equal(2, TestHost.FindComponent<BowWeapon>()!.bowIndex);
        var arrows = TestHost.FindComponent<ArrowSelected>()!.Arrows;
        // Exactly one of the six arrow objects is active, at the index that was selected in the
        // shop.
        Assert.Equal(new[] { false, true, false, false, false, false }, arrows.Select(a => a.activeSelf).ToArray());
    }

    [Theory]
    // page, stored selection, item the page and its carousel stand on, buttons (the stored key is left as it was)
    [InlineData(0, 9, 5, "Buy")]
    [InlineData(1, 6, 5, "Buy")]
    [InlineData(2, -2, 0, "Select")]  // the first archer is owned but the stored value names no item
    [InlineData(2, 3, 3, "Buy")]      // a valid but unowned selection is shown as it stands
    public void A_stored_selection_outside_the_list_is_limited_as_the_carousel_limits_its_page(int kind, int stored, int item, string buttons)
    {
        using var f = ShopFixture.Start((SelectionKeys[kind], stored), ("Panel", kind));
        var page = ShopFixture.Page(kind);
        // The lists end at index 5, so 9 becomes 5 and -2 becomes 0.
        Assert.Equal(item, page.GunIndex);
        Assert.Equal(item, ShopFixture.Carousel(kind).CurrentPage);
        // For the stored -2 the page shows item 0, which is owned, but offers Select and not
        // Selected, because the stored number does not equal 0.
        Assert.Equal(buttons, ShopFixture.Buttons(page));
        Assert.False(string.IsNullOrEmpty(page.NameText!.text));
        // Limiting affects just what is shown; the number is not written back.
        Assert.Equal(stored, PlayerPrefs.GetInt(SelectionKeys[kind], 0));
    }

    [Theory]
    // stored "Panel", page shown, background
    [InlineData(2, 2, 2)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void The_switcher_opens_on_the_stored_page_or_on_the_bows_when_it_names_none(int stored, int shown, int background)
    {
        using var f = ShopFixture.Start(("Panel", stored));
        var inventory = ShopFixture.Inventory;
        var pages = new[] { inventory.BowPanel!, inventory.ArrowPanel!, inventory.ArcherPanel! };
        // Exactly one page may be active, so the other two are checked to be off as well.
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, pages[i].activeSelf);
        Assert.Same(ShopArt.Background(background), inventory.BackGround!.sprite);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_page_number_outside_the_three_changes_neither_background_nor_page(int number)
    {
        // Starts on the archers, not the bows, so that falling back to page 0, as the shop does at
        // startup, would show up as a change.
        using var f = ShopFixture.Start(("Panel", 2));
        var inventory = ShopFixture.Inventory;
        inventory.Panel(number);
        Assert.Same(ShopArt.Background(2), inventory.BackGround!.sprite);
        Assert.True(inventory.ArcherPanel!.activeSelf);
        Assert.False(inventory.BowPanel!.activeSelf);
        Assert.Equal(number, PlayerPrefs.GetInt("Panel", 0)); // it is still remembered, as every switch is
    }

    [Theory]
    [InlineData(2, "")]   // an ownership value other than 0 or 1 leaves the buttons as they were
    [InlineData(1, "Select")]
    public void Odd_ownership_values_leave_the_buttons_alone(int owned, string expected)
    {
        using var f = ShopFixture.Start(("UNLOCK1", owned));
        var page = GunSelection.Instance;
        // All three buttons are switched off by hand, so whatever is on afterwards was switched on
        // by UpdateSpec. An ownership of 2 switches on none; 1 gives Select because the bow in use
        // is still item 0.
        page.BuyButton!.SetActive(false);
        page.SelectButton!.SetActive(false);
        page.SelectedButton!.SetActive(false);
        page.UpdateSpec(1);
        Assert.Equal(expected, ShopFixture.Buttons(page));
    }

    [Fact]
    public void The_page_shows_the_item_the_carousel_heads_for_as_soon_as_it_starts_moving()
    {
        using var f = ShopFixture.Start();
        // No frame is stepped after this call, so the carousel is still gliding and the texts must
        // already belong to the item it is heading for.
        ShopFixture.Carousel(0).NextScreen();
        Assert.True(ShopFixture.Carousel(0).IsGliding);
        Assert.Equal(EquipmentCatalogue.Bows[1].name, GunSelection.Instance.NameText!.text);
        Assert.Equal(EquipmentCatalogue.Bows[1].Price.ToString(), GunSelection.Instance.PriceText!.text);
    }

    [Theory]
    // coins, item shown, warning colour
    [InlineData(249, 1, true)]
    [InlineData(250, 1, false)]
    [InlineData(0, 0, false)]    // owned: nothing to pay
    public void A_price_out_of_reach_is_drawn_in_the_warning_colour(int coins, int item, bool warned)
    {
        using var f = ShopFixture.Start(("coins", coins));
        f.TurnTo(0, item);
        // Bow 1 costs 250, so 249 coins give the warning colour and 250 the normal one: a balance
        // equal to the price is enough.
        var tint = GunSelection.Instance.PriceText!.gameObject.GetComponentInParent<PriceTint>()!;
        Assert.Equal(warned ? tint.warning : tint.normal, GunSelection.Instance.PriceText!.color);
    }

    [Fact]
    public void Every_card_turns_its_own_model_of_the_item_kept_out_of_the_world_view()
    {
        using var f = ShopFixture.Start(("Panel", 0));
        var views = ShopFixture.Page(0).gameObject.GetComponentsInChildren<ModelView>(true);
        // One view per bow, in catalogue order; the names checked below tie each view to the item
        // at its own index.
        Assert.Equal(EquipmentCatalogue.Bows.Count, views.Length);
        for (int i = 0; i < views.Length; i++)
        {
            var model = views[i].model!;
            // The model stays inactive, which is why the lookups below ask for inactive
            // components. Its rotation must still advance over the 30 frames further down.
            Assert.False(model.activeSelf);
            Assert.NotNull(model.GetComponentInChildren<BowModel>(true));
            Assert.Equal("Bow" + i, model.GetComponentInChildren<BowModel>(true)!.name);
        }
        var before = views[0].model!.transform.localRotation;
        f.Host.Step(30);
        Assert.NotEqual(before, views[0].model!.transform.localRotation);
    }

    [Fact]
    public void The_shop_is_already_laid_out_in_the_frame_it_is_switched_on()
    {
        // The menu builds the shop hidden; a press shows it and the window draws it in that same frame,
        // before anything inside has had a frame of its own.
        using var host = TestHost.StartIn("Menu", prefsJson: Quiver.Tests.Menu.StoredPrefs.Ints(("GUN", 3), ("UNLOCK3", 1), ("Panel", 0)));
        host.Step(2);
        var inventory = Quiver.Menu.MenuManager.Instance.InventoryPanel!;
        Assert.False(inventory.activeSelf);
        new GameObject("Opener").AddComponent<Opener>();
        host.Step(); // the opener starts and, in its Update, opens the shop as the shop button would
        Assert.True(inventory.activeSelf);
        var strip = ShopFixture.Carousel(0).GetComponent<ScrollRect>()!.content!;
        // The card's place relative to the window: the strip's own offset plus the card's offset
        // inside the strip. With bow 3 in use the two cancel out for card 3, and card 0 lies three
        // window widths to the left.
        float At(int i) => strip.anchoredPosition.X + strip.transform.GetChild(i).gameObject.GetComponent<RectTransform>()!.anchoredPosition.X;
        float width = ShopFixture.Carousel(0).GetComponent<RectTransform>()!.rect.width;
        Assert.Equal(0f, At(3));           // card 4 stands in the window...
        Assert.Equal(-3 * width, At(0));   // ...with the others beside it, not piled up
        Assert.True(Badge(0, 3, "InUseBadge"));
        Assert.Same(GameSprites.Button(ButtonColor.Orange), TestHost.Obj("Tab0").GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// Opens the shop from inside an Update, so that the switch-on and the drawing fall in one host
    /// step; calling Shop from the test and then stepping would not show that.
    /// </summary>
    private sealed class Opener : Behaviour
    {
        /// <summary>
        /// Update runs every frame, so this keeps the shop from being opened more than once.
        /// </summary>
        private bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            Quiver.Menu.MenuManager.Instance.Shop();
        }
    }
}
