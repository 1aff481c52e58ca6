using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>Lights the tab whose page is shown; the tabs' presses switch pages elsewhere.</summary>
public sealed class TabStrip : Behaviour
{
    public Image[] tabs = Array.Empty<Image>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public Sprite? on;
    public Sprite? off;

    // Also on showing: the panel is drawn in the frame it is switched on, before any Update.
    protected override void OnEnable() => Update();

    protected override void Update()
    {
        for (int i = 0; i < tabs.Length && i < pages.Length; i++)
        {
            var want = pages[i].activeSelf ? on : off;
            if (tabs[i].sprite != want) tabs[i].sprite = want;
        }
    }
}
