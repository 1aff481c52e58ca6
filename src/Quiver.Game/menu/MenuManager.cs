using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Menu;

/// <summary>
/// The menu controller. So far it holds the current stage and keeps the stage chooser's title, progress
/// line and stage locks in step with the stage carousel; the panels and links grow here with the menu.
/// </summary>
public sealed class MenuManager : Behaviour
{
    /// <summary>The menu controller that started most recently.</summary>
    public static MenuManager Instance { get; private set; } = null!;

    /// <summary>Scene name of the current stage ("Scene1" to "Scene3"); lives for the whole run, never saved.</summary>
    public static string Scene = "Scene1";

    public Button? Scene1;
    public Button? Scene2;
    public Button? Scene3;
    public Text? SceneNametext;
    public Text? Leveltext;
    /// <summary>The main menu panel and the shop panel (the ad hooks ask which is open).</summary>
    public GameObject? MenuPanel, InventoryPanel;

    // Set at creation so that it is there before the stage carousel starts and reports its page.
    protected override void Awake() => Instance = this;

    /// <summary>Shows stage <paramref name="index"/> (0..2) on the stage chooser and makes it the current stage.</summary>
    public void UpdateScenedata(int index)
    {
        switch (index)
        {
            case 0:
                SetText(SceneNametext, "STAGE1");
                SetText(Leveltext, Progress("Stage1Level"));
                Scene = "Scene1";
                break;
            case 1:
                SetText(SceneNametext, "STAGE2");
                Scene = "Scene2";
                Lock(Scene2, "Stage1Level", "Stage2Level");
                break;
            case 2:
                SetText(SceneNametext, "STAGE3");
                Scene = "Scene3";
                Lock(Scene3, "Stage2Level", "Stage3Level");
                break;
        }
        LevelSelection.Instance.SceneLocking(Scene);
        Debug.Log(PlayerPrefs.GetInt("Stage1Level", 0).ToString(CultureInfo.InvariantCulture));
    }

    // A stage opens once five levels of the stage before it are done; until then its play button ignores presses.
    private void Lock(Button? play, string before, string own)
    {
        bool open = PlayerPrefs.GetInt(before, 0) >= 5;
        if (play != null) play.enabled = open;
        SetText(Leveltext, open ? Progress(own) : "PLAY 5");
    }

    private static string Progress(string key) =>
        PlayerPrefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture) + "/" + LevelSelection.LevelsPerStage.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? t, string value)
    {
        if (t != null && t.text != value) t.text = value;
    }

    internal static void ResetStatics()
    {
        Instance = null!;
        Scene = "Scene1";
    }
}
