using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>Stage scene: shows the model of the arrow the player selected in the shop ("ARROW").</summary>
public sealed class ArrowSelected : Behaviour
{
    /// <summary>One arrow model per arrow record, in the shop's order.</summary>
    public List<GameObject> Arrows = new();

    protected override void Awake() => UpdateSelected();

    /// <summary>Shows arrow "ARROW" and hides the others; a stored value outside the list shows the first arrow.</summary>
    public void UpdateSelected()
    {
        int selected = SelectedIndex(Arrows.Count);
        for (int i = 0; i < Arrows.Count; i++)
            if (Arrows[i] != null) Arrows[i].SetActive(i == selected);
    }

    /// <summary>The arrow in use (after the fallback).</summary>
    public static int SelectedIndex(int count)
    {
        int stored = PlayerPrefs.GetInt("ARROW", 0);
        return stored >= 0 && stored < count ? stored : 0;
    }
}
