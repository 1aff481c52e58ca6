using Quiver.Engine;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Shop;

namespace Quiver.Tools;

/// <summary>
/// The bot in the shop: on each page (bows, arrows, archers) it wants the best item it owns or can pay
/// for; when that is better than the item in use it opens the page, turns the carousel to the item,
/// buys it if needed and selects it. Items further down a list are stronger and dearer.
/// </summary>
public sealed partial class AutoplayBot
{
    private sealed class BotPage
    {
        public required ShopPage page;
        public required ScrollSnapRectBase carousel;
        public required Button tab, next, prev;
        public required int[] prices;
        public required Func<int, string> ownershipKey;
        public required string selectionKey;
    }

    private readonly List<BotPage> shopPages = new();

    /// <summary>Items the bot bought in the shop (for the host's log and for checks).</summary>
    public int itemsBought { get; private set; }

    private void LearnShop(MenuManager menu)
    {
        shopPages.Clear();
        if (menu.InventoryPanel == null) return;
        var tabs = menu.InventoryPanel.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.name.StartsWith("Tab", StringComparison.Ordinal)).ToArray();
        foreach (var page in menu.InventoryPanel.GetComponentsInChildren<ShopPage>(true))
        {
            var carousel = page.GetComponentsInChildren<ScrollSnapRectBase>(true).FirstOrDefault();
            if (carousel?.nextButton == null || carousel.prevButton == null) continue;
            var (prices, key, selection) = page switch
            {
                GunSelection => (EquipmentCatalogue.Bows.Select(b => b.Price).ToArray(), (Func<int, string>)PrefKeys.Unlock, PrefKeys.Gun),
                ArrowSelection => (EquipmentCatalogue.Arrows.Select(a => a.Price).ToArray(), PrefKeys.ArrowUnlock, PrefKeys.Arrow),
                ArcherSelection => (EquipmentCatalogue.Archers.Select(a => a.Price).ToArray(), PrefKeys.ArcherUnlock, PrefKeys.Archer),
                _ => (Array.Empty<int>(), (Func<int, string>)(_ => ""), ""),
            };
            int index = shopPages.Count;
            if (prices.Length == 0 || index >= tabs.Length) continue;
            shopPages.Add(new BotPage
            {
                page = page, carousel = carousel, tab = tabs[index], next = carousel.nextButton, prev = carousel.prevButton,
                prices = prices, ownershipKey = key, selectionKey = selection,
            });
        }
    }

    /// <summary>The best item of a page the bot owns or can pay for, if it is better than the one in use; else −1.</summary>
    private static int Upgrade(BotPage p)
    {
        int selected = PlayerPrefs.GetInt(p.selectionKey);
        int coins = currency.Instance.coins;
        for (int i = p.prices.Length - 1; i > selected; i--)
            if (PlayerPrefs.GetInt(p.ownershipKey(i)) == 1 || p.prices[i] <= coins) return i;
        return -1;
    }

    private bool WantsShop()
    {
        foreach (var p in shopPages) if (Upgrade(p) >= 0) return true;
        return false;
    }

    private void ShopStep(MenuManager menu)
    {
        foreach (var p in shopPages)
        {
            int want = Upgrade(p);
            if (want < 0) continue;
            if (!p.page.gameObject.activeInHierarchy) { Click(p.tab); return; }
            if (p.carousel.IsGliding) return;
            if (p.carousel.CurrentPage < want) { Click(p.next); return; }
            if (p.carousel.CurrentPage > want) { Click(p.prev); return; }
            if (p.page.BuyButton is { activeInHierarchy: true } buy && buy.GetComponent<Button>() is { } b) { itemsBought++; Click(b); return; }
            if (p.page.SelectButton is { activeInHierarchy: true } select && select.GetComponent<Button>() is { } s) { Click(s); return; }
            return;
        }
        Press("BackButton");
    }
}
