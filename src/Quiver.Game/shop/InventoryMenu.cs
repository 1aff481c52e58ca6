using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>The shop's page switcher: bows, arrows or archers, each with its own background; it remembers the last page.</summary>
public sealed class InventoryMenu : Behaviour
{
    public GameObject? BowPanel;
    public GameObject? ArrowPanel;
    public GameObject? ArcherPanel;
    public Image? BackGround;
    /// <summary>Background per page number: 0 bows, 1 arrows, 2 archers.</summary>
    public List<Sprite> BackGroundSprite = new();

    protected override void Awake()
    {
        int stored = PlayerPrefs.GetInt("Panel", 0);
        // A stored page that is not one of the three (a damaged store) opens the bow page.
        Panel(stored is >= 0 and <= 2 ? stored : 0);
    }

    /// <summary>Shows page <paramref name="panel"/> (the tabs pass 0, 1 and 2) and remembers it.</summary>
    public void Panel(int panel)
    {
        // Only a page that has a picture changes the background; any other number leaves it as it is.
        if (BackGround != null && panel >= 0 && panel < BackGroundSprite.Count) BackGround.sprite = BackGroundSprite[panel];
        PlayerPrefs.SetInt("Panel", panel);
        switch (panel)
        {
            case 0: Show(true, false, false); break;
            case 1: Show(false, true, false); break;
            case 2: Show(false, false, true); break;
        }
    }

    private void Show(bool bows, bool arrows, bool archers)
    {
        BowPanel?.SetActive(bows);
        ArrowPanel?.SetActive(arrows);
        ArcherPanel?.SetActive(archers);
    }
}
