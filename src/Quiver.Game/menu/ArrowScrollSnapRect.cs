using Quiver.Shop;

namespace Quiver.Menu;

/// <summary>The carousel of the shop's arrow page: it opens on the arrow in use and shows the page's item as it moves.</summary>
public sealed class ArrowScrollSnapRect : ScrollSnapRectBase
{
    protected override string StartKey => "ARROW";
    protected override void PageChanged(int page) => ArrowSelection.Instance.UpdateSpec(page);
}
