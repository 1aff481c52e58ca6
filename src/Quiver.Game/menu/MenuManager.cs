using System.Globalization;
using Quiver.Engine;
using Quiver.Data;
using Quiver.Monetization;
using Quiver.Progress;

namespace Quiver.Menu;

/// <summary>
/// Runs the menu scene: switches its panels, answers the back key, shows the coin balance, fills the
/// stage chooser's title and progress as the stage carousel turns, remembers the stage the next level
/// loads, and offers the store links and a rewarded ad worth 50 coins. Sits on the same object as
/// <see cref="LevelSelection"/>, which reaches <see cref="Panel"/> by message.
/// </summary>
public sealed class MenuManager : Behaviour
{
    private static MenuManager? instance;

    /// <summary>The menu controller that started most recently.</summary>
    public static MenuManager Instance => instance!;

    public GameObject? MenuPanel;
    public GameObject? InventoryPanel;
    public GameObject? ScenePanel;
    public GameObject? LevelSelectionPanel;
    public GameObject? UpperBar;
    public GameObject? LoadingPanel;
    public GameObject? QuitPanel;
    public GameObject? DailyRewardPanel;

    /// <summary>Scene name of the current stage ("Scene1" to "Scene3"); lives for the whole run, never saved.</summary>
    public static string Scene = "Scene1";

    public Button? Scene1;
    public Button? Scene2;
    public Button? Scene3;
    public Text? SceneNametext;
    public Text? Leveltext;
    public Text? CoinsText;

    /// <summary>Levels in a stage, and the completed levels of the stage before that open the next one.</summary>
    public const int StageLevels = 21, LevelsToOpenNext = 5;

    // One reward action for every press; it looks the wallet up when it runs (possibly frames later).
    private static readonly Action FreeCoins = () => currency.Instance.increaseCoins(50);

    // The coin text is rebuilt only when the balance changes, so an idle menu makes no garbage.
    private int shownCoins;
    private bool coinsShown;

    protected override void Awake()
    {
        // In Awake, so the menu is there before the stage carousel's start-up asks for it.
        instance = this;
        Application.targetFrameRate = 60;
        Time.timeScale = 1f;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    protected override void Update()
    {
        if (CoinsText != null)
        {
            int coins = currency.Instance.coins;
            if (!coinsShown || coins != shownCoins)
            {
                CoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
                shownCoins = coins;
                coinsShown = true;
            }
        }
        // The back key (Escape, or B on a gamepad) is the settings panel's while it is open.
        if (Input.backPressed && !Settings.SettingsPanel.HasBackKey)
        {
            Art.UIKit.PlayUi(Art.GameSounds.Back);
            Back();
        }
    }

    /// <summary>Shows one screen of the menu by name; any other name changes nothing.</summary>
    public void Panel(string? panel)
    {
        switch (panel)
        {
            case "MenuPanel":
                Set(MenuPanel, true); Set(ScenePanel, false); Set(LevelSelectionPanel, false); Set(UpperBar, false); Set(LoadingPanel, false);
                break;
            case "InventoryPanel":
                Set(MenuPanel, false); Set(ScenePanel, false); Set(LevelSelectionPanel, false); Set(UpperBar, true); Set(LoadingPanel, false);
                break;
            case "ScenePanel":
                Set(MenuPanel, false); Set(ScenePanel, true); Set(LevelSelectionPanel, false); Set(UpperBar, true); Set(LoadingPanel, false);
                break;
            case "LevelSelectionPanel":
                Set(MenuPanel, false); Set(ScenePanel, false); Set(LevelSelectionPanel, true); Set(UpperBar, true); Set(LoadingPanel, false);
                break;
            case "LoadingPanel":
                Set(MenuPanel, false); Set(InventoryPanel, false); Set(ScenePanel, false); Set(LevelSelectionPanel, false); Set(UpperBar, false); Set(LoadingPanel, true);
                break;
        }
    }

    /// <summary>The play button's step forward: main menu to stage chooser, stage chooser to level chooser.</summary>
    public void NextToPlay()
    {
        if (Shown(MenuPanel)) Panel("ScenePanel");
        else if (Shown(ScenePanel)) Panel("LevelSelectionPanel");
    }

    /// <summary>A stage card's play button: opens the level chooser on that stage.</summary>
    public void SceneSlection(string scene)
    {
        Panel("LevelSelectionPanel");
        Scene = scene;
        // The carousel refreshed the buttons when its glide began, possibly towards another page than the
        // card pressed; refresh them for the stage actually chosen.
        LevelSelection.Instance.SceneLocking(scene);
    }

    /// <summary>Called by the stage carousel with the page it stands on or glides to.</summary>
    public void UpdateScenedata(int index)
    {
        switch (index)
        {
            case 0:
                SetText(SceneNametext, "STAGE1");
                SetText(Leveltext, Progress(PrefKeys.Stage1Level));
                Scene = "Scene1";
                break;
            case 1:
                SetText(SceneNametext, "STAGE2");
                Scene = "Scene2";
                Lock(Scene2, PrefKeys.Stage1Level, PrefKeys.Stage2Level);
                break;
            case 2:
                SetText(SceneNametext, "STAGE3");
                Scene = "Scene3";
                Lock(Scene3, PrefKeys.Stage2Level, PrefKeys.Stage3Level);
                break;
        }
        LevelSelection.Instance.SceneLocking(Scene);
        Debug.Log(PlayerPrefs.GetInt(PrefKeys.Stage1Level).ToString(CultureInfo.InvariantCulture));
    }

    private void Lock(Button? play, string previousKey, string ownKey)
    {
        bool open = PlayerPrefs.GetInt(previousKey) >= LevelsToOpenNext;
        if (play != null) play.enabled = open;
        SetText(Leveltext, open ? Progress(ownKey) : "PLAY 5");
    }

    /// <summary>The progress line of a stage page as the stage carousel's report fills it ("7/21", or "PLAY 5" while closed).</summary>
    public static string StageLine(int index) => index switch
    {
        0 => Progress(PrefKeys.Stage1Level),
        1 => PlayerPrefs.GetInt(PrefKeys.Stage1Level) >= LevelsToOpenNext ? Progress(PrefKeys.Stage2Level) : "PLAY 5",
        2 => PlayerPrefs.GetInt(PrefKeys.Stage2Level) >= LevelsToOpenNext ? Progress(PrefKeys.Stage3Level) : "PLAY 5",
        _ => "",
    };

    // Counted as the level chooser counts it, so a damaged negative counter shows as no level completed.
    private static string Progress(string key) =>
        LevelSelection.Completed(key).ToString(CultureInfo.InvariantCulture) + "/" + StageLevels.ToString(CultureInfo.InvariantCulture);

    /// <summary>The back key and back buttons: the first rule that matches applies.</summary>
    public void Back()
    {
        if (Shown(DailyRewardPanel) && Shown(MenuPanel)) Set(DailyRewardPanel, false);
        else if (Shown(LevelSelectionPanel) && !Shown(InventoryPanel)) Panel("ScenePanel");
        else if (Shown(ScenePanel) && !Shown(InventoryPanel)) Panel("MenuPanel");
        else if (Shown(InventoryPanel) && !Shown(MenuPanel)) Set(InventoryPanel, false);
        else if (Shown(InventoryPanel) && Shown(MenuPanel)) { Set(UpperBar, false); Set(InventoryPanel, false); }
        else Set(QuitPanel, true);
    }

    /// <summary>The main menu's close button: closes the daily reward first, else asks to quit.</summary>
    public void exit()
    {
        if (!Shown(MenuPanel) || Shown(QuitPanel)) return;
        if (Shown(DailyRewardPanel)) Set(DailyRewardPanel, false);
        else Set(QuitPanel, true);
    }

    public void Yes() => Application.Quit();

    /// <summary>The quit panel's way out: the back key never closes it.</summary>
    public void No() => Set(QuitPanel, false);

    /// <summary>Opens the shop over whatever is shown.</summary>
    public void Shop()
    {
        Set(InventoryPanel, true);
        Set(UpperBar, true);
    }

    public void RateUs() => Application.OpenURL(GameSettings.Current.StoreAppDetailsUrl);

    public void MoreGames() => Application.OpenURL(GameSettings.Current.StoreDeveloperUrl);

    public void Skarnhold3D() => Application.OpenURL(GameSettings.Current.OtherGameDetailsUrl);

    /// <summary>The free-coins button: asks for a rewarded ad; the ad layer pays 50 coins when it is earned.</summary>
    public void RewardedVideo() => AdsManager.Instance.ShowRewarded(FreeCoins, "Rewarded_Ad");

    private static bool Shown(GameObject? panel) => panel != null && panel.activeSelf;

    private static void Set(GameObject? panel, bool shown) => panel?.SetActive(shown);

    private static void SetText(Text? t, string s) { if (t != null && t.text != s) t.text = s; }

    internal static void ResetStatics()
    {
        Scene = "Scene1";
        instance = null;
    }
}
