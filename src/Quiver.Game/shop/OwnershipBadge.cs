using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>A shop card's corner badge: "IN USE" for the item selected, "OWNED" for others bought, nothing otherwise.</summary>
public sealed class OwnershipBadge : Behaviour
{
    public int index;
    /// <summary>The item's ownership key and its page's selection key, made once.</summary>
    public string ownershipKey = "";
    public string selectionKey = "";
    public GameObject? owned;
    public GameObject? inUse;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        bool mine = PlayerPrefs.GetInt(ownershipKey, 0) == 1;
        bool used = mine && PlayerPrefs.GetInt(selectionKey, 0) == index;
        if (owned != null && owned.activeSelf != (mine && !used)) owned.SetActive(mine && !used);
        if (inUse != null && inUse.activeSelf != used) inUse.SetActive(used);
    }
}
