using Quiver.Shop;

namespace Quiver.Menu;

/// <summary>The carousel of the shop's bow page: it opens on the bow in use and shows the page's item as it moves.</summary>
public sealed class BowScrollSnapRect : ScrollSnapRectBase
{
    protected override string StartKey => "GUN";
    protected override void PageChanged(int page) => GunSelection.Instance.UpdateSpec(page);
}
