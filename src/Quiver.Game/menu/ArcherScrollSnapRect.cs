using Quiver.Shop;

namespace Quiver.Menu;

/// <summary>The carousel of the shop's archer page: it opens on the archer in use and shows the page's item as it moves.</summary>
public sealed class ArcherScrollSnapRect : ScrollSnapRectBase
{
    protected override string StartKey => "ARCHER";
    protected override void PageChanged(int page) => ArcherSelection.Instance.UpdateSpec(page);
}
