using Quiver.Engine;
using Quiver.Menu;

namespace Quiver.Monetization;

/// <summary>
/// On a panel opened over the main menu that must not show the medium rectangle: the banner takes its place
/// while the panel is open. Closing it brings the MREC back only when the player is on the main menu itself.
/// </summary>
public sealed class HideNative : Behaviour
{
    protected override void OnEnable()
    {
        AdsManager.Instance.HideMREC();
        AdsManager.Instance.ShowBanner();
    }

    protected override void OnDisable()
    {
        // A controller left over from an unloaded menu counts as absent: its panels are being torn down.
        var menu = MenuManager.Instance;
        if (menu == null || menu.IsDestroyed) return;
        if (menu.InventoryPanel != null && menu.InventoryPanel.activeInHierarchy) return;
        if (menu.MenuPanel == null || !menu.MenuPanel.activeInHierarchy) return;
        var ads = AdsManager.Instance;
        if (ads == null || ads.IsDestroyed) return;
        ads.ShowMREC();
        ads.HideBanner();
    }
}
