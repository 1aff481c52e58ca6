using System.Collections;
using System.Globalization;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Progress;
using Quiver.Data;

namespace Quiver.Play;

/// <summary>
/// Runs one level of a stage scene: sets it up from the level number, keeps the head-up display current,
/// decides the level after the final arrow and shows the result. The scene is reloaded for every level.
/// </summary>
public sealed class GameManger : Behaviour
{
    public static GameManger Instance { get; private set; } = null!;

    // Level counters, reset when a level starts; the rings and miss zones update them.
    public static int currentScore;
    public static int Arrowhit;
    public static int Arrowmiss;
    public static int ArrowMoreThan9;

    // Per-level tables: entry LevelNo - 1 belongs to level LevelNo.
    public int[] RequiredScore = Array.Empty<int>();
    public int[] MoreTan9 = Array.Empty<int>();
    public int[] ArrowMissed = Array.Empty<int>();
    public int[] ArrowAvailable = Array.Empty<int>();

    public Text LevelnoText = null!;
    public Text RequiredScoreText = null!;
    public Text MoreTahn9text = null!;
    public Text arrowMissedText = null!;
    public Text ScoreText = null!;
    public Text ArrowHitText = null!;
    public Text ArrowMissText = null!;
    public Text AchieveCurrentScoreText = null!;
    public Text TotalCCText = null!;
    public Text TotalCOText = null!;

    /// <summary>Plays the clip "TargetAchieved" of the objective-reached banner.</summary>
    public Animation TargetAchieved = null!;

    public Image requredSimg = null!;
    public Image MoreThan9Img = null!;
    public Image ArrowMissedImg = null!;
    public Sprite? Check;
    public Sprite? Uncheck;

    public GameObject ArcheryTarget1 = null!;
    public GameObject ArcheryTarget2 = null!;
    public GameObject ArcheryTarget3 = null!;
    public GameObject BonusTarget = null!;

    public GameObject StartPanel = null!;
    public GameObject GamePanel = null!;
    public GameObject PausePanel = null!;
    public GameObject GameOverPanel = null!;
    public GameObject LevelCompletePanel = null!;
    public GameObject RecordPanel = null!;
    public GameObject LoadingPanel = null!;
    public GameObject FPSUI = null!;

    public AudioSource Audio = null!;
    public AudioClip? CompleteSnd;
    public AudioClip? OverSnd;
    /// <summary>Coins counted onto a result card that shows some earned in the level.</summary>
    public AudioClip? CoinsSnd;

    // Last values written to the head-up display, so its texts are rebuilt only when a counter changes.
    private int shownScore = int.MinValue, shownHits = int.MinValue, shownMisses = int.MinValue;

    private static int Level => LevelSelection.LevelNo;

    protected override void Awake()
    {
        // The final-arrow chase shortens the physics step; every level starts from the normal step again.
        Time.fixedDeltaTime = Time.DefaultFixedDeltaTime;
        Instance = this;
        Application.targetFrameRate = 60;
        ArrowMoreThan9 = 0;
        currentScore = 0;
        Arrowmiss = 0;
        Arrowhit = 0;
        LevelSpecs();
        Panel("StartPanel");
    }

    public void LevelSpecs()
    {
        int i = Level - 1;
        WeaponShared.ArrowCount = ArrowAvailable[i];
        LevelnoText.text = "LEVEL NO : " + Num(Level);
        RequiredScoreText.text = "SCORE REQUIRED       " + Num(RequiredScore[i]);
        MoreTahn9text.text = "MORE THAN 9 RINGS    " + Num(MoreTan9[i]);
        arrowMissedText.text = "ARROW MISSED           " + Num(ArrowMissed[i]);
        TargetFor(Level)?.SetActive(true);
    }

    /// <summary>The target object of a level, or null for a number outside 1..21.</summary>
    private GameObject? TargetFor(int level) => level switch
    {
        >= 1 and <= 3 or >= 8 and <= 10 => ArcheryTarget1,
        >= 4 and <= 6 or >= 15 and <= 17 => ArcheryTarget2,
        >= 11 and <= 13 or >= 18 and <= 20 => ArcheryTarget3,
        _ when StageLevels.IsBonus(level) => BonusTarget,
        _ => null,
    };

    protected override void Update()
    {
        if (!GamePanel.activeSelf) return;
        if (currentScore != shownScore)
        {
            shownScore = currentScore;
            ScoreText.text = StageLevels.IsBonus(Level) ? Num(currentScore) : Num(currentScore) + "/" + Num(RequiredScore[Level - 1]);
        }
        if (Arrowhit != shownHits) { shownHits = Arrowhit; ArrowHitText.text = Num(Arrowhit); }
        if (Arrowmiss != shownMisses) { shownMisses = Arrowmiss; ArrowMissText.text = Num(Arrowmiss); }
    }

    /// <summary>A decision asked while the pause card was up, taken when play resumes.</summary>
    private bool decisionOnResume;

    /// <summary>
    /// Decides the level once the final arrow's camera has arrived; ignored unless the game panel shows.
    /// Asked while paused, it waits for play to resume: the camera asks only once, and dropping it would
    /// leave the level without an end.
    /// </summary>
    public void checkResult()
    {
        if (!GamePanel.activeSelf)
        {
            if (PausePanel.activeSelf) decisionOnResume = true;
            return;
        }
        if (WeaponShared.ArrowCount != 0) return;
        if (StageLevels.IsBonus(Level) || currentScore >= RequiredScore[Level - 1])
        {
            StartCoroutine(Result("LevelCompletePanel"));
            Audio.PlayOneShot(CompleteSnd);
        }
        else
        {
            StartCoroutine(Result("GameOverPanel"));
            Audio.PlayOneShot(OverSnd);
        }
    }

    private IEnumerator Result(string panel)
    {
        yield return new WaitForSeconds(2f);
        Panel(panel);
    }

    /// <summary>Coins counted onto a result card, when the level earned some.</summary>
    private void CountCoins()
    {
        if (currentScore > 0 && CoinsSnd != null) Audio.PlayOneShot(CoinsSnd);
    }

    /// <summary>Shows one screen of the level; any other name changes nothing.</summary>
    public void Panel(string? panel)
    {
        switch (panel)
        {
            case "StartPanel":
                Show(start: true, record: true);
                Recordcheck();
                break;
            case "GamePanel":
                Show(game: true, fps: true);
                if (decisionOnResume) { decisionOnResume = false; checkResult(); }
                break;
            case "PausePanel":
                Show(pause: true, record: true);
                Recordcheck();
                break;
            case "GameOverPanel":
                Show(over: true, record: true);
                TotalCOText.text = Num(currency.Instance.coins);
                CountCoins();
                Recordcheck();
                break;
            case "LevelCompletePanel":
                Show(complete: true, record: true);
                TotalCCText.text = Num(currency.Instance.coins);
                CountCoins();
                Recordcheck();
                WriteProgress();
                break;
            case "LoadingPanel":
                Show(loading: true);
                break;
        }
    }

    private void Show(bool start = false, bool game = false, bool pause = false, bool over = false,
        bool complete = false, bool record = false, bool loading = false, bool fps = false)
    {
        StartPanel.SetActive(start);
        GamePanel.SetActive(game);
        PausePanel.SetActive(pause);
        GameOverPanel.SetActive(over);
        LevelCompletePanel.SetActive(complete);
        RecordPanel.SetActive(record);
        LoadingPanel.SetActive(loading);
        FPSUI.SetActive(fps);
    }

    /// <summary>The stage counter grows only when the level just completed is the next one in order.</summary>
    private static void WriteProgress()
    {
        var key = PrefKeys.StageLevel(MenuManager.Scene);
        if (key == null) return;
        int completed = LevelSelection.Completed(key);
        if (completed + 1 == Level) PlayerPrefs.SetInt(key, completed + 1);
    }

    public void Recordcheck()
    {
        int i = Level - 1;
        requredSimg.sprite = currentScore >= RequiredScore[i] ? Check : Uncheck;
        MoreThan9Img.sprite = ArrowMoreThan9 >= MoreTan9[i] ? Check : Uncheck;
        // Strictly more misses than the level's value earns the mark.
        ArrowMissedImg.sprite = Arrowmiss > ArrowMissed[i] ? Check : Uncheck;
    }

    /// <summary>Objective-reached banner, asked for by a ring after each hit.</summary>
    public void PlayAnims()
    {
        int i = Level - 1;
        if (currentScore >= RequiredScore[i])
        {
            AchieveCurrentScoreText.text = "REQUIRE SCORE  " + Num(RequiredScore[i]);
            TargetAchieved.Play("TargetAchieved");
        }
        else if (ArrowMoreThan9 >= MoreTan9[i])
        {
            AchieveCurrentScoreText.text = "MORE THAN 9RINGS  " + Num(MoreTan9[i]);
            TargetAchieved.Play("TargetAchieved");
        }
    }

    /// <summary>
    /// Next level of the same stage. After the last level of a stage it goes on to level 1 of the next
    /// stage (open by then), and after the last stage back to the menu.
    /// </summary>
    public void next()
    {
        LevelSelection.LevelNo = LevelSelection.LevelNo + 1;
        string scene = SceneManager.GetActiveScene().name;
        if (LevelSelection.LevelNo > LevelSelection.LevelsPerStage && PrefKeys.StageLevel(scene) != null)
        {
            LevelSelection.LevelNo = 1;
            string? following = scene switch { "Scene1" => "Scene2", "Scene2" => "Scene3", _ => null };
            if (following != null) MenuManager.Scene = following;
            scene = following ?? "Menu";
        }
        SceneManager.LoadSceneAsync(scene);
        AdsManager.Instance.ShowInterstitial("Next_Int");
    }

    public void Restart()
    {
        Panel("LoadingPanel");
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);
        AdsManager.Instance.ShowInterstitial("Restert_Int");
    }

    public void Menu()
    {
        Panel("LoadingPanel");
        StartCoroutine(Load());
        AdsManager.Instance.ShowInterstitial("Menu_Int");
    }

    private IEnumerator Load()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadSceneAsync("Menu");
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void RateUs() => Application.OpenURL(GameSettings.Current.StoreAppDetailsUrl);

    internal static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        Instance = null!;
        currentScore = Arrowhit = Arrowmiss = ArrowMoreThan9 = 0;
    }
}
