using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;

namespace Quiver.Progress;

/// <summary>The level chooser: holds the current level number, starts a level and opens the level buttons of a stage.</summary>
public sealed class LevelSelection : Behaviour
{
    public const int LevelsPerStage = 21;

    public static LevelSelection Instance { get; private set; } = null!;

    /// <summary>Current level, 1 to 21 within a stage. Process-wide, not saved.</summary>
    public static int LevelNo = 1;

    /// <summary>Level buttons in level order: position i starts level i + 1.</summary>
    public List<Button> levelButton = new();
    /// <summary>Number caption of each level button, at the same positions.</summary>
    public List<Text> levelNoText = new();
    public Sprite? LockSprite;
    public Sprite? UnlockSprite;

    protected override void Awake() => Instance = this;

    /// <summary>Starts a level: number, loading panel, scene load, then the interstitial request.</summary>
    public void Level(int level)
    {
        LevelNo = level;
        SendMessage("Panel", "LoadingPanel", SendMessageOptions.RequireReceiver);
        SceneManager.LoadSceneAsync(MenuManager.Scene);
        AdsManager.Instance.ShowInterstitial("GamePlay_Int");
    }

    /// <summary>Opens the buttons of the completed levels and the one after them; locks the rest.</summary>
    public void SceneLocking(string? scene)
    {
        var key = PrefKeys.StageLevel(scene);
        if (key == null) return;
        for (int i = 0; i < levelButton.Count; i++)
        {
            int completed = Completed(key);
            bool open = i <= completed;
            var button = levelButton[i];
            button.enabled = open;
            levelNoText[i].enabled = open;
            var face = button.GetComponent<Image>() ?? button.targetGraphic as Image;
            if (face != null) face.sprite = open ? UnlockSprite : LockSprite;
        }
    }

    /// <summary>
    /// Levels of a stage completed in order, as stored; a negative count (a damaged store) reads as none, so
    /// level 1 stays open and winning it counts.
    /// </summary>
    public static int Completed(string key) => Math.Max(0, PlayerPrefs.GetInt(key, 0));

    internal static void ResetStatics()
    {
        Instance = null!;
        LevelNo = 1;
    }
}
