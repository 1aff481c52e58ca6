using Quiver.Engine;
using Quiver.Menu;
using Quiver.Progress;

namespace Quiver.Tools;

/// <summary>
/// The bot in the menu: it claims the daily reward when it is due, closes the panel, goes to the stage
/// chooser, turns the carousel to the last open stage that still has levels to play, and presses the
/// next open level. It reaches the panels through the menu controller and looks their buttons up once
/// per menu scene.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Levels the bot started from the level chooser (for the host's log and for checks).</summary>
    public int levelsFromMenu { get; private set; }

    /// <summary>Set once a level was started from the menu: the bot then goes back to the menu after a win.</summary>
    public bool cameThroughMenu { get; private set; }

    private MenuManager? menuSeen;
    private readonly Dictionary<string, Button> menuButtons = new(StringComparer.Ordinal);
    private SceneScrollSnapRect? stageCarousel;

    /// <summary>Takes the menu's next step; false when no menu is running.</summary>
    private bool MenuStep()
    {
        var menu = MenuManager.Instance;
        if (menu == null || menu.IsDestroyed || !menu.gameObject.activeInHierarchy) return false;
        if (!ReferenceEquals(menu, menuSeen)) LearnMenu(menu);
        buttonDown = false;
        if (cooldown > 0) return true;

        if (Shown(menu.LoadingPanel)) return true;
        if (Shown(menu.QuitPanel)) { Press("NoButton"); return true; }
        if (Shown(menu.DailyRewardPanel))
        {
            if (!Press("ClaimButton")) Press("DailyCloseButton");
            return true;
        }
        if (Shown(menu.InventoryPanel)) { ShopStep(menu); return true; }
        if (Shown(menu.MenuPanel))
        {
            if (WantsShop()) Press("ShopButton");
            else Press("PlayButton");
            return true;
        }
        if (Shown(menu.ScenePanel) && stageCarousel != null)
        {
            if (stageCarousel.IsGliding) return true;
            int want = StageToPlay();
            if (stageCarousel.CurrentPage < want) Press("NextButton");
            else if (stageCarousel.CurrentPage > want) Press("PrevButton");
            else Press("Scene" + (want + 1));
            return true;
        }
        if (Shown(menu.LevelSelectionPanel))
        {
            var levels = LevelSelection.Instance.levelButton;
            int next = Math.Min(Completed(MenuManager.Scene), levels.Count - 1);
            if (next >= 0 && levels[next].IsInteractable())
            {
                levelsFromMenu++;
                cameThroughMenu = true;
                Click(levels[next]);
            }
            else Press("BackButton");
            return true;
        }
        return true;
    }

    private void LearnMenu(MenuManager menu)
    {
        menuSeen = menu;
        menuButtons.Clear();
        stageCarousel = null;
        LearnShop(menu);
        foreach (var panel in new[] { menu.MenuPanel, menu.ScenePanel, menu.UpperBar, menu.QuitPanel, menu.DailyRewardPanel, menu.InventoryPanel })
        {
            if (panel == null) continue;
            foreach (var b in panel.GetComponentsInChildren<Button>(true)) menuButtons.TryAdd(b.gameObject.name, b);
            stageCarousel ??= panel.GetComponentsInChildren<SceneScrollSnapRect>(true).FirstOrDefault();
        }
        cooldown = clickPause;
    }

    /// <summary>Presses a menu button by name if it takes presses now.</summary>
    private bool Press(string name)
    {
        if (!menuButtons.TryGetValue(name, out var b) || !b.IsInteractable()) return false;
        Click(b);
        return true;
    }

    /// <summary>The last open stage that still has levels to play (stage 1 when all are done).</summary>
    private static int StageToPlay()
    {
        int best = 0;
        for (int i = 0; i < 3; i++)
        {
            bool open = i == 0 || Completed("Scene" + i) >= MenuManager.LevelsToOpenNext;
            if (open && Completed("Scene" + (i + 1)) < MenuManager.StageLevels) best = i;
        }
        return best;
    }

    private static int Completed(string scene) => PlayerPrefs.GetInt(PrefKeys.StageLevel(scene) ?? "");

    private static bool Shown(GameObject? panel) => panel != null && panel.activeSelf;
}
