/*
 * Builds and runs the record panel of the main menu, and watches the menu for achievements earned
 * there. Build makes the widgets once and leaves them hidden, and Open, Close and the tab buttons
 * then drive them. Each change of page or stage reads the figures afresh from PlayStats or
 * Achievements and writes them into the widgets, so nothing updates while a page merely stays on
 * screen. The static fields let other code ask whether the panel currently owns the back key.
 * MenuAchievementWatch works apart from the panel, comparing the stored day and coins with the
 * values it last saw.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Widgets;

namespace Quiver.Record;

/// <summary>
/// The player's record, opened from the main menu: a statistics page (all stages or one, with the
/// stage's last strikes as a group on a face, its centre and spread) and an achievements page (every
/// achievement with its progress). It closes with its own button or the back key; every control is a
/// button the keys and a gamepad reach.
/// </summary>
public sealed class RecordPanel : Behaviour
{
    /// <summary>
    /// Set by Open and cleared by Close, OnDisable or ResetStatics, so a panel switched off by
    /// other means does not keep the back key.
    /// </summary>
    private static RecordPanel? open;
    /// <summary>
    /// Frame of the last Close. Without it HasBackKey would turn false within the closing frame,
    /// and a reader running later in that frame would act on the same press.
    /// </summary>
    private static int closedFrame = -1;

    /// <summary>True while the panel is open and on the frame it closed, so the back key that closed it goes no further.</summary>
    public static bool HasBackKey => (open != null && !open.IsDestroyed && open.gameObject.activeInHierarchy) || closedFrame == Time.frameCount;

    public const string Name = "StatisticsPanel";

    public GameObject statsPage = null!, achievementsPage = null!;
    public Button statsTab = null!, achievementsTab = null!, closeButton = null!;
    /// <summary>
    /// Index 0 is ALL and index i is stage i - 1, so the selected button is always one above the
    /// stage number.
    /// </summary>
    public Button[] stageButtons = Array.Empty<Button>();
    /// <summary>
    /// Value texts by row, in the order of StatLabels; ShowStage fills them by position, so both
    /// lists must change together.
    /// </summary>
    public Text[] values = Array.Empty<Text>();
    public GameObject[] coinRows = Array.Empty<GameObject>();
    public GroupFace group = null!;
    public Text groupCaption = null!, groupCentre = null!, groupSpread = null!, achievementsCount = null!;
    public AchievementRow[] rows = Array.Empty<AchievementRow>();

    /// <summary>-1 for all stages, else 0..2.</summary>
    public int stage = -1;
    /// <summary>
    /// The control that had visible focus when the panel opened, to be focused again on closing;
    /// null when no focus was showing.
    /// </summary>
    private Button? opener;
    private int openedFrame = -1;

    public sealed class AchievementRow
    {
        public required Achievement Achievement;
        public required Image Medal;
        public required Text Title, Description, Progress;
        public required FillBar Bar;
    }

    /// <summary>
    /// Shows the panel on the statistics page, with the stage chosen last time still selected. The
    /// focus is read first, because it is moved to the panel's own tab at the end.
    /// </summary>
    public void Open()
    {
        var focus = EventSystem.current.focus;
        opener = focus.visible ? focus.focused : null;
        gameObject.SetActive(true);
        open = this;
        openedFrame = Time.frameCount;
        ShowPage(achievements: false);
        // Focus moves only if it was visible before, so a player using a pointer does not suddenly
        // see a focus mark.
        if (opener != null) focus.Focus(statsTab);
    }

    public void Close()
    {
        closedFrame = Time.frameCount;
        gameObject.SetActive(false);
        if (open == this) open = null;
        // The opener may have been destroyed or disabled while the panel was up, so it is checked
        // before it gets the focus back.
        if (opener != null && !opener.IsDestroyed && opener.IsInteractable()) EventSystem.current.focus.Focus(opener);
        opener = null;
    }

    /// <summary>
    /// Switches both pages and both tab colours together, then refills only the page now visible.
    /// </summary>
    public void ShowPage(bool achievements)
    {
        statsPage.SetActive(!achievements);
        achievementsPage.SetActive(achievements);
        SetChosen(statsTab, !achievements);
        SetChosen(achievementsTab, achievements);
        if (achievements) RefreshAchievements();
        else ShowStage(stage);
    }

    /// <summary>
    /// Fills the statistics page for one stage (0 to 2), or for all of them when the number is
    /// negative. The choice is kept in the stage field, which ShowPage passes back when the page is
    /// shown again.
    /// </summary>
    public void ShowStage(int which)
    {
        stage = which;
        for (int i = 0; i < stageButtons.Length; i++) SetChosen(stageButtons[i], i - 1 == which);
        var s = which < 0 ? PlayStats.Overall() : PlayStats.ForStage(which);
        int levels = which < 0 ? 3 * Progress.LevelSelection.LevelsPerStage : Progress.LevelSelection.LevelsPerStage;
        // One text per row of StatLabels, in the same order. Accuracy and average ring show a dash
        // until there is an arrow or a hit to divide by.
        string[] shown =
        {
            Num(s.Arrows), Num(s.Hits), Num(s.Misses), s.Arrows > 0 ? Percent(s.Accuracy) : "–", s.Hits > 0 ? s.AverageRing.ToString("0.0", CultureInfo.InvariantCulture) : "–",
            Num(s.Tens), Num(s.BestRun), Num(s.Won) + " of " + Num(s.Rounds), Num(s.ThreeStars) + " / " + Num(levels), Duration(s.Seconds),
            Num(PlayStats.Read(RecordKeys.CoinsEarned)), Num(PlayStats.Read(RecordKeys.CoinsSpent)),
        };
        for (int i = 0; i < values.Length && i < shown.Length; i++) values[i].text = shown[i];
        // The coins are the wallet's, not a stage's: shown with all stages only.
        foreach (var row in coinRows) row.SetActive(which < 0);

        var strikes = new List<Vector2>();
        if (which < 0) for (int st = 0; st < RecordKeys.Stages.Length; st++) strikes.AddRange(PlayStats.Group(st));
        else strikes.AddRange(PlayStats.Group(which));
        // Runs before the return for an empty list, so the face is also told when there are no
        // strikes to draw.
        group.Show(strikes, withCentre: true);
        // With all stages chosen this reads "stage 0", but the captions for that case do not use
        // it.
        string stageName = "stage " + Num(which + 1);
        groupCaption.text = strikes.Count == 0 ? (which < 0 ? "No strikes yet" : "No strikes in " + stageName + " yet")
            : which < 0 ? "Last strikes of every stage (" + Num(strikes.Count) + ")" : "Last " + Num(strikes.Count) + " strikes of " + stageName;
        if (strikes.Count == 0) { groupCentre.text = ""; groupSpread.text = ""; return; }
        // Strikes at (0.2, 0) and (0.4, 0) give centre (0.3, 0) and spread 0.1, shown as "Right by
        // 3.0 rings" and "1.0 rings".
        var (c, spread) = ShotGroup.Measure(strikes);
        // A ring is a tenth of the face's radius: offsets read in rings.
        float off = c.Length() * 10f;
        // Describe tests each axis alone, so a centre at (0.08, 0.08) is "Centred" though it lies
        // 1.1 rings out; the distance is then left off.
        string where = ShotGroup.Describe(c);
        groupCentre.text = "Centre: " + where + (where == "Centred" ? "" : " by " + off.ToString("0.0", CultureInfo.InvariantCulture) + " rings");
        groupSpread.text = "Spread: " + (spread * 10f).ToString("0.0", CultureInfo.InvariantCulture) + " rings";
    }

    /// <summary>
    /// Recounts the earned achievements and updates what can change in a row; title and description
    /// texts were set when the row was built.
    /// </summary>
    private void RefreshAchievements()
    {
        int earned = 0;
        foreach (var r in rows)
        {
            var a = r.Achievement;
            bool done = a.Earned;
            if (done) earned++;
            r.Medal.sprite = RecordArt.MedalFor(done);
            r.Title.color = done ? UIKit.Ink : UIKit.InkSoft;
            r.Progress.text = done ? "EARNED" : a.Goal > 1 ? Num(a.Progress) + " / " + Num(a.Goal) : "";
            // The cast avoids whole-number division: 3 of 10 fills 0.3 of the bar, not 0. A goal
            // of zero leaves it empty.
            r.Bar.fill.fillAmount = a.Goal > 0 ? a.Progress / (float)a.Goal : 0f;
            // A one-step goal has no partial progress to show, and an earned one reads "EARNED"
            // instead, so both hide the bar.
            r.Bar.track.gameObject.SetActive(!done && a.Goal > 1);
        }
        achievementsCount.text = Num(earned) + " of " + Num(rows.Length) + " earned";
    }

    protected override void Update()
    {
        // A back press still reported in the frame the panel opened must not close it again at
        // once.
        if (Time.frameCount != openedFrame && Input.backPressed)
        {
            UIKit.PlayUi(GameSounds.Back); // as the menu's own back key sounds
            Close();
        }
    }

    protected override void OnDisable()
    {
        if (open == this) open = null;
    }

    private static void SetChosen(Button b, bool chosen)
    {
        if (b.targetGraphic is Image img) img.sprite = GameSprites.Button(chosen ? ButtonColor.Green : ButtonColor.Grey);
    }

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds to a whole percent, so 999 hits in 1000 arrows read "100%"; an exact half goes to the
    /// even number, 12.5 to 12.
    /// </summary>
    private static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>"45 s", "12 min", "3 h 05 min".</summary>
    public static string Duration(long seconds)
    {
        // Smaller units are cut off, not rounded: 119 s gives "1 min", and 3900 s is 65 minutes,
        // "1 h 05 min".
        if (seconds < 60) return Num(seconds) + " s";
        long minutes = seconds / 60;
        if (minutes < 60) return Num(minutes) + " min";
        return Num(minutes / 60) + " h " + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    public static readonly string[] StatLabels =
    {
        "Arrows loosed", "Hits", "Misses", "Accuracy", "Average ring", "Tens", "Best run of 9s and 10s",
        "Levels won", "Levels with three stars", "Time played", "Coins earned", "Coins spent",
    };

    /// <summary>Builds the panel (hidden) over the menu's screens.</summary>
    public static RecordPanel Build(Transform canvas)
    {
        var root = UIKit.Shade(canvas, Name, new Color(0.04f, 0.05f, 0.09f, 0.6f)).rectTransform;
        var card = UIKit.RibbonCard(root.transform, new Vector2(1160, 640), new Vector2(0, -20), new Vector2(1180, 700), Color.Hex("#E08A12"), "YOUR RECORD").transform;

        var panel = root.gameObject.AddComponent<RecordPanel>();
        panel.statsTab = UIKit.Button(card, "STATISTICS", ButtonColor.Green, UIKit.Top, new Vector2(250, 60), new Vector2(-135, -50), () => panel.ShowPage(false), 24, "StatisticsTab");
        panel.achievementsTab = UIKit.Button(card, "ACHIEVEMENTS", ButtonColor.Grey, UIKit.Top, new Vector2(250, 60), new Vector2(135, -50), () => panel.ShowPage(true), 24, "AchievementsTab");

        BuildStats(panel, card);
        BuildAchievements(panel, card);

        panel.closeButton = UIKit.Button(card, "DONE", ButtonColor.Green, UIKit.Bottom, new Vector2(240, 66), new Vector2(0, 14), panel.Close, 30, "RecordCloseButton");
        // Hidden only after both pages are built; Open switches it on and fills in the figures.
        root.gameObject.SetActive(false);
        return panel;
    }

    private static void BuildStats(RecordPanel panel, Transform card)
    {
        var page = UIKit.Fill(card, "StatisticsPage", 0, 90, 0, 118).transform;
        panel.statsPage = page.gameObject;
        string[] names = { "ALL", "STAGE 1", "STAGE 2", "STAGE 3" };
        panel.stageButtons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // A copy made in each pass: the click handler would otherwise share the loop variable
            // and see its final value. It runs from -1 (ALL) to 2.
            int which = i - 1;
            panel.stageButtons[i] = UIKit.Button(page, names[i], ButtonColor.Grey, UIKit.TopLeft, new Vector2(130, 48), new Vector2(40 + i * 140, 0),
                () => panel.ShowStage(which), 20, "StageTab" + i);
        }

        panel.values = new Text[StatLabels.Length];
        var coinRows = new List<GameObject>();
        const float rowH = 32f;
        for (int i = 0; i < StatLabels.Length; i++)
        {
            var row = UIKit.Group(page, "Stat" + i, UIKit.TopLeft, new Vector2(540, rowH), new Vector2(40, -58 - i * rowH)).transform;
            if (i % 2 == 0)
            {
                var stripe = UIKit.Image(row, GameSprites.Rounded, UIKit.Center, new Vector2(540, rowH), default, new Color(0.17f, 0.23f, 0.31f, 0.07f), "Stripe");
                stripe.type = ImageType.Sliced;
            }
            UIKit.Label(row, StatLabels[i], 22, UIKit.Left, new Vector2(360, rowH), new Vector2(12, 0), UIKit.Ink, TextAnchor.MiddleLeft, "Label");
            panel.values[i] = UIKit.Label(row, "0", 22, UIKit.Right, new Vector2(170, rowH), new Vector2(-12, 0), UIKit.Ink, TextAnchor.MiddleRight, "Value");
            // The last two labels must stay the coin rows, since ShowStage hides these rows when a
            // single stage is chosen.
            if (i >= StatLabels.Length - 2) coinRows.Add(row.gameObject);
        }
        panel.coinRows = coinRows.ToArray();

        // The right column: the group on its face, what it says under it.
        panel.groupCaption = UIKit.Label(page, "", 20, UIKit.Top, new Vector2(460, 28), new Vector2(290, -4), UIKit.InkSoft, name: "GroupCaption");
        // Room for the kept strikes of three stages at once, 3 × 100 marks, as the ALL view joins
        // their groups.
        panel.group = GroupFace.Build(page, UIKit.Top, 300f, new Vector2(290, -36), "StageGroup", markCount: 3 * ShotGroup.Kept);
        panel.groupCentre = UIKit.Label(page, "", 22, UIKit.Top, new Vector2(460, 30), new Vector2(290, -344), UIKit.Ink, name: "GroupCentre");
        panel.groupSpread = UIKit.Label(page, "", 22, UIKit.Top, new Vector2(460, 30), new Vector2(290, -374), UIKit.Ink, name: "GroupSpread");
    }

    private static void BuildAchievements(RecordPanel panel, Transform card)
    {
        var page = UIKit.Fill(card, "AchievementsPage", 0, 90, 0, 118).transform;
        panel.achievementsPage = page.gameObject;
        panel.achievementsCount = UIKit.Label(page, "", 20, UIKit.Top, new Vector2(600, 24), new Vector2(0, -2), UIKit.InkSoft, name: "EarnedCount");
        var all = Achievements.All;
        // Rounded up, so an odd count puts the extra row in the first column: 13 achievements
        // split into 7 and 6.
        int perColumn = (all.Length + 1) / 2;
        const float rowH = 37f, colW = 530f;
        panel.rows = new AchievementRow[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            var row = UIKit.Group(page, "Achievement" + all[i].Id, UIKit.TopLeft, new Vector2(colW, rowH), new Vector2(40 + col * (colW + 20), -28 - line * rowH)).transform;
            var medal = UIKit.Image(row, RecordArt.MedalGrey, UIKit.Left, new Vector2(36, 36), new Vector2(0, 0), null, "Medal");
            var title = UIKit.Label(row, all[i].Title, 20, UIKit.TopLeft, new Vector2(250, 22), new Vector2(44, 0), UIKit.Ink, TextAnchor.MiddleLeft, "Title");
            var desc = UIKit.Label(row, all[i].Description, 16, UIKit.BottomLeft, new Vector2(360, 18), new Vector2(44, 0), UIKit.InkSoft, TextAnchor.MiddleLeft, "Description");
            desc.fontStyle = FontStyle.Normal;
            var bar = UIKit.Bar(row, UIKit.TopRight, new Vector2(120, 14), new Vector2(0, -4), 0f, ButtonColor.Yellow, "ProgressBar");
            var progress = UIKit.Label(row, "", 16, UIKit.BottomRight, new Vector2(120, 20), new Vector2(0, 0), UIKit.Ink, TextAnchor.MiddleRight, "Progress");
            panel.rows[i] = new AchievementRow { Achievement = all[i], Medal = medal, Title = title, Description = desc, Progress = progress, Bar = bar };
        }
        page.gameObject.SetActive(false);
    }

    /// <summary>
    /// Puts the static state back to its starting values, as it would otherwise outlive the panel
    /// it refers to.
    /// </summary>
    internal static void ResetStatics() { open = null; closedFrame = -1; }
}

/// <summary>
/// In the menu: earns what the menu's own actions can earn. A purchase may complete a page of the
/// shop, and a claim on the last day slot completes the week of daily rewards (the cycle's position
/// goes from 6 back to 0). Both are seen at the end of the frame the store changed.
/// </summary>
public sealed class MenuAchievementWatch : Behaviour
{
    /// <summary>
    /// The minimum value marks that no balance has been seen yet; 0 could not, being a real
    /// balance.
    /// </summary>
    private int coins = int.MinValue;
    private int day = -1;

    protected override void Start()
    {
        // Notes the starting day before any comparison, so the stored value is not taken for a
        // change in the first LateUpdate.
        day = PlayerPrefs.GetInt(Progress.PrefKeys.Day, 0);
        Achievements.Check();
    }

    protected override void LateUpdate()
    {
        int nowDay = PlayerPrefs.GetInt(Progress.PrefKeys.Day, 0);
        if (nowDay != day)
        {
            // Only the step from 6 to 0 completes the week; another change of day is just noted.
            if (day == 6 && nowDay == 0) Achievements.Earn("SevenDays");
            day = nowDay;
        }
        int nowCoins = PlayerPrefs.GetInt(Progress.PrefKeys.Coins, 0);
        if (nowCoins != coins)
        {
            // the first frame only notes the balance
            if (coins != int.MinValue) Achievements.Check();
            coins = nowCoins;
        }
    }
}
