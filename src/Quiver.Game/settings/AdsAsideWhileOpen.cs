using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;

namespace Quiver.Settings;

/// <summary>
/// On the settings panel and the shop in the menu: no banner or medium rectangle covers their controls
/// while open (the ads are drawn over every canvas). Closing back onto the main menu brings the main
/// menu's medium rectangle back.
/// </summary>
public sealed class AdsAsideWhileOpen : Behaviour
{
    protected override void OnEnable()
    {
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) return;
        ads.HideMREC();
        ads.HideBanner();
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        var menu = MenuManager.Instance;
        if (ads == null || ads.IsDestroyed || menu == null || menu.IsDestroyed) return;
        if (menu.MenuPanel is { activeInHierarchy: true } && menu.InventoryPanel is not { activeInHierarchy: true }) ads.ShowMREC();
    }
}
