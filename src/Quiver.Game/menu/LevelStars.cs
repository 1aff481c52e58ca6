using Quiver.Engine;
using Quiver.Menu;
using Quiver.Play;

namespace Quiver.Menu;

/// <summary>On a level button: the best grade won on that level of the current stage, as up to three small stars.</summary>
public sealed class LevelStars : Behaviour
{
    public int level;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? earned, empty;

    private string shownScene = "", key = "";
    private int shown = -1;

    // Also as it shows: the stars as built (three, all earned) must not flash for a frame on every level.
    protected override void OnEnable() { shown = -1; Refresh(); }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // the key is made again only when the stage changes: a menu frame makes no garbage here
        if (!ReferenceEquals(MenuManager.Scene, shownScene)) { shownScene = MenuManager.Scene; key = RoundGrade.Key(shownScene, level); shown = -1; }
        int best = Math.Clamp(PlayerPrefs.GetInt(key, 0), 0, 3);
        if (best == shown) return;
        shown = best;
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].gameObject.SetActive(best > 0);
            stars[i].sprite = i < best ? earned : empty;
        }
    }
}
