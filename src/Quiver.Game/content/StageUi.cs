/*
 * Lays out a stage's whole interface on one canvas and returns the elements that change during
 * play in a Refs. Build creates the shooting controls and HUD first, then the cards, then the
 * objectives block and the loading cover. The panel helpers return the root object of what they
 * made, and those that take the Refs also fill its fields as they go, so it is complete only when
 * Build returns. No panel is hidden here: which ones show at a given moment is up to the caller.
 */
using System.Numerics;
using Quiver.Engine;

namespace Quiver.Content;

/// <summary>
/// The screens of a stage scene: start card, head-up display, pause card, the two result cards, the
/// objectives block they share, the loading cover and the shooting controls. The builder binds the
/// buttons; this class only lays things out and hands back what it made.
/// </summary>
public static class StageUi
{
    /// <summary>
    /// Each field is set during Build or by a helper it calls. The null! initialisers silence the
    /// compiler's null check, so a newly added field that nobody assigns gives no warning and fails
    /// only when it is used.
    /// </summary>
    public sealed class Refs
    {
        public GameObject Canvas = null!;
        public GameObject StartPanel = null!, GamePanel = null!, PausePanel = null!, GameOverPanel = null!, LevelCompletePanel = null!,
            RecordPanel = null!, LoadingPanel = null!, FPSUI = null!;
        public Text LevelnoText = null!, RequiredScoreText = null!, MoreTahn9text = null!, arrowMissedText = null!;
        public Text ScoreText = null!, ArrowHitText = null!, ArrowMissText = null!, ArrowsLeftText = null!, AchieveCurrentScoreText = null!;
        /// <summary>
        /// TotalCCText is the balance on the level-complete card and TotalCOText the one on the
        /// failed card; they are separate texts, so both need setting when the balance changes.
        /// </summary>
        public Text TotalCCText = null!, TotalCOText = null!;
        public Animation TargetAchieved = null!;
        /// <summary>
        /// These must stay fields: Record passes them as out arguments, which C# does not allow for
        /// properties.
        /// </summary>
        public Image requredSimg = null!, MoreThan9Img = null!, ArrowMissedImg = null!;
        public Button StartButton = null!, PauseButton = null!, ResumeButton = null!, PauseMenuButton = null!;
        public Button NextButton = null!, CompleteRetryButton = null!, CompleteMenuButton = null!, CompleteRateButton = null!;
        public Button OverRetryButton = null!, OverMenuButton = null!, OverRateButton = null!;
        /// <summary>
        /// StagePlayer.WireControls passes this image, the fire button and the progress text on to
        /// the shot bar.
        /// </summary>
        public Image ArcheryAutoFire = null!;
        public GameObject FireButton = null!;
        public Text ProgressText = null!;
    }

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Ink = Color.Hex("#3B2A1A");
    private static readonly Color Card = Color.Hex("#FFF7E8");
    private static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.55f);
    public static readonly Color Green = Color.Hex("#3DBB5A"), Orange = Color.Hex("#F39A1E"), Blue = Color.Hex("#2F80ED"), Purple = Color.Hex("#8E5CE6"), Red = Color.Hex("#E5484D");

    /// <summary>
    /// Creation order is layering order: the objectives block has to appear over the cards it
    /// serves, and the loading cover over everything, so a new panel belongs before the cover.
    /// </summary>
    public static Refs Build(StageTheme theme, StageUiArt art)
    {
        var r = new Refs();
        r.Canvas = Ui.Canvas("StageCanvas", 10);
        var c = r.Canvas;

        // Controls and Hud have two results: the returned root, stored here, and the inner texts,
        // images and buttons they write into r.
        r.FPSUI = Controls(c, r, art);
        r.GamePanel = Hud(c, r, theme, art);

        r.StartPanel = CardPanel(c, "StartPanel", theme, art, "", out var startCard, out var startTitle);
        // The start card's header is created empty and doubles as the level text, so it stays
        // blank until someone writes to LevelnoText.
        r.LevelnoText = startTitle;
        Ui.Label(startCard, "StageName", theme.Title, 24, theme.Accent.Scaled(0.8f), new Vector2(0.5f, 1f), new Vector2(500, 34), new Vector2(0, -118));
        Ui.Label(startCard, "Hint", "Hold to draw, release to shoot", 22, Ink.WithAlpha(0.6f), new Vector2(0.5f, 0f), new Vector2(500, 30), new Vector2(0, 128));
        r.StartButton = Ui.Button(startCard, "StartButton", "START", new Vector2(0.5f, 0f), new Vector2(260, 78), new Vector2(0, 70), Green, null, art.Button, 36);

        r.PausePanel = CardPanel(c, "PausePanel", theme, art, "PAUSED", out var pauseCard, out _);
        // Offsets are from the card's middle: 220 wide at -125 and 125 gives -235 to -15 and 15 to
        // 235, a gap of 30.
        r.ResumeButton = Ui.Button(pauseCard, "ResumeButton", "RESUME", new Vector2(0.5f, 0f), new Vector2(220, 72), new Vector2(-125, 70), Green, null, art.Button, 32);
        r.PauseMenuButton = Ui.Button(pauseCard, "MenuButton", "MENU", new Vector2(0.5f, 0f), new Vector2(220, 72), new Vector2(125, 70), Blue, null, art.Button, 32);

        r.LevelCompletePanel = CardPanel(c, "LevelCompletePanel", theme, art, "LEVEL COMPLETE!", out var winCard, out _);
        Stars(winCard, art);
        r.TotalCCText = Coins(winCard, art);
        // The four buttons share one row with little room to spare. NEXT spans -160 to 40, RETRY
        // 50 to 190, and the round ones -283 to -207 and 207 to 283, on a card reaching from -320
        // to 320. Widening one means moving its neighbours.
        r.NextButton = Ui.Button(winCard, "NextButton", "NEXT", new Vector2(0.5f, 0f), new Vector2(200, 76), new Vector2(-60, 70), Green, null, art.Button, 34);
        r.CompleteRetryButton = Ui.Button(winCard, "RetryButton", "RETRY", new Vector2(0.5f, 0f), new Vector2(140, 76), new Vector2(120, 70), Orange, null, art.Button, 28);
        r.CompleteMenuButton = RoundButton(winCard, "MenuButton", new Vector2(-245, 70), Blue, art.Menu, art);
        r.CompleteRateButton = RoundButton(winCard, "RateButton", new Vector2(245, 70), Purple, art.Star, art);

        // The failed card is the one that passes a header colour; the others leave it out and get
        // the theme's accent.
        r.GameOverPanel = CardPanel(c, "GameOverPanel", theme, art, "LEVEL FAILED", out var loseCard, out _, Red);
        r.TotalCOText = Coins(loseCard, art);
        r.OverRetryButton = Ui.Button(loseCard, "RetryButton", "RETRY", new Vector2(0.5f, 0f), new Vector2(260, 76), new Vector2(-20, 70), Orange, null, art.Button, 34);
        r.OverMenuButton = RoundButton(loseCard, "MenuButton", new Vector2(-210, 70), Blue, art.Menu, art);
        r.OverRateButton = RoundButton(loseCard, "RateButton", new Vector2(170, 70), Purple, art.Star, art);

        // The block is a child of the canvas, not of a card, so hiding a card does not hide it; it
        // has to be shown and hidden along with the card in use.
        r.RecordPanel = Record(c, r, art);
        r.LoadingPanel = Loading(c, theme, art);
        return r;
    }

    /// <summary>A full-screen dimmed panel with a centred card and a coloured header; answers the card.</summary>
    private static GameObject CardPanel(GameObject canvas, string name, StageTheme theme, StageUiArt art, string title, out GameObject card, out Text titleText, Color? header = null)
    {
        // The root fills the screen and carries the dimming, while the card is its child, so
        // switching the root on or off takes backdrop, card and buttons together.
        var panel = Ui.Fill(canvas, name);
        Ui.Image(panel, Dim, catchesPointer: true); // the card swallows clicks meant for the range behind it
        card = Ui.Element(panel, "Card", Center, new Vector2(640, 560), new Vector2(0, -10));
        Ui.Image(card, Card, art.Panel);
        var ribbon = Ui.Element(card, "Header", new Vector2(0.5f, 1f), new Vector2(560, 86), new Vector2(0, 8), new Vector2(0.5f, 0.5f));
        Ui.Image(ribbon, header ?? theme.Accent, art.Panel);
        titleText = Ui.Label(ribbon, "Title", title, 40, Color.white, Center, new Vector2(520, 70));
        titleText.shadowColor = new Color(0, 0, 0, 0.35f);
        return panel;
    }

    /// <summary>
    /// Fixed decoration: the stars are neither returned nor stored in the Refs, so their number and
    /// look do not depend on the result.
    /// </summary>
    private static void Stars(GameObject card, StageUiArt art)
    {
        for (int i = -1; i <= 1; i++)
        {
            // The x offsets are -80, 0 and 80; the middle star is larger (70 against 56) and sits
            // 8 units higher.
            var s = Ui.Element(card, "Star", new Vector2(0.5f, 1f), i == 0 ? new Vector2(70, 70) : new Vector2(56, 56), new Vector2(i * 80, i == 0 ? -92 : -100));
            Ui.Image(s, Color.Hex("#FFC83D"), art.Star);
        }
    }

    /// <summary>The coin balance line of a result card.</summary>
    private static Text Coins(GameObject card, StageUiArt art)
    {
        var row = Ui.Element(card, "Coins", new Vector2(0.5f, 1f), new Vector2(260, 48), new Vector2(0, -150));
        Ui.Image(row, new Color(0.23f, 0.16f, 0.1f, 0.12f), art.Panel);
        var icon = Ui.Element(row, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(10, 0), new Vector2(0f, 0.5f));
        Ui.Image(icon, Color.white, art.Coin);
        // Without a coin picture the white tint would leave a white shape, so it is recoloured
        // gold to still read as a coin.
        if (art.Coin == null) icon.GetComponent<Image>()!.color = Color.Hex("#FFC83D");
        return Ui.Label(row, "Balance", "0", 30, Ink, new Vector2(0.5f, 0.5f), new Vector2(180, 44), new Vector2(22, 0));
    }

    /// <summary>
    /// Makes a button with an empty caption whose meaning comes from the icon child. The face falls
    /// back from the round picture to the ordinary button one, and then to a plain shape.
    /// </summary>
    private static Button RoundButton(GameObject parent, string name, Vector2 offset, Color face, Sprite? icon, StageUiArt art)
    {
        var b = Ui.Button(parent, name, "", new Vector2(0.5f, 0f), new Vector2(76, 76), offset, face, null, art.Round ?? art.Button);
        var i = Ui.Element(b.gameObject, "Icon", Center, new Vector2(44, 44));
        Ui.Image(i, Color.white, icon);
        // A missing picture would otherwise show as a white square on the face.
        if (icon == null) i.SetActive(false);
        return b;
    }

    /// <summary>The objectives block the start, pause and result cards share: three rows with their marks.</summary>
    private static GameObject Record(GameObject canvas, Refs r, StageUiArt art)
    {
        // Centred at height 4, the block covers 104 down to -96 around the screen's middle. The
        // cards, 560 high and centred at -10, start at 270, so this band lies 166 to 366 below a
        // card's top edge; card content placed there ends up under the block.
        var panel = Ui.Element(canvas, "RecordPanel", Center, new Vector2(520, 200), new Vector2(0, 4));
        Ui.Image(panel, new Color(0.23f, 0.16f, 0.1f, 0.08f), art.Panel);
        // Builds one row inside the captured panel, returning its text and handing out its mark.
        // The index starts at 0 while object names start at 1: offsets -38, -100 and -162 belong
        // to Objective1 to Objective3, with 4 units between the 58-high rows. Texts start empty
        // and marks start as art.Uncheck.
        Text Row(int i, string name, out Image mark)
        {
            var row = Ui.Element(panel, "Objective" + (i + 1), new Vector2(0.5f, 1f), new Vector2(500, 58), new Vector2(0, -38 - i * 62));
            var m = Ui.Element(row, "Mark", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(14, 0), new Vector2(0f, 0.5f));
            mark = Ui.Image(m, Color.white, art.Uncheck);
            return Ui.Label(row, name, "", 26, Ink, new Vector2(0f, 0.5f), new Vector2(420, 50), new Vector2(74, 0), TextAnchor.MiddleLeft);
        }
        r.RequiredScoreText = Row(0, "RequiredScoreText", out r.requredSimg);
        r.MoreTahn9text = Row(1, "MoreTahn9text", out r.MoreThan9Img);
        r.arrowMissedText = Row(2, "arrowMissedText", out r.ArrowMissedImg);
        // Keeps each objective on a single line, since the rows are spaced for one line of text.
        foreach (var t in new[] { r.RequiredScoreText, r.MoreTahn9text, r.arrowMissedText }) t.wrap = false;
        return panel;
    }

    private static GameObject Hud(GameObject canvas, Refs r, StageTheme theme, StageUiArt art)
    {
        var hud = Ui.Fill(canvas, "GamePanel");
        var chip = new Color(0.08f, 0.1f, 0.16f, 0.55f);

        var score = Ui.Element(hud, "ScoreBox", new Vector2(0f, 1f), new Vector2(250, 92), new Vector2(24, -20));
        Ui.Image(score, chip, art.Panel);
        Ui.Label(score, "Caption", "SCORE", 20, Color.Hex("#FFD166"), new Vector2(0.5f, 1f), new Vector2(230, 28), new Vector2(0, -18));
        r.ScoreText = Ui.Label(score, "ScoreText", "0", 42, Color.white, new Vector2(0.5f, 0f), new Vector2(230, 54), new Vector2(0, 30));

        var stats = Ui.Element(hud, "StatsBox", new Vector2(0f, 1f), new Vector2(250, 52), new Vector2(24, -122));
        Ui.Image(stats, chip, art.Panel);
        var hitDot = Ui.Element(stats, "HitIcon", new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(16, 0), new Vector2(0f, 0.5f));
        // Unlike the white icons, these two stay visible without a picture, because green and red
        // alone still tell hits from misses.
        Ui.Image(hitDot, Green, art.Check ?? art.Round);
        r.ArrowHitText = Ui.Label(stats, "ArrowHitText", "0", 28, Color.white, new Vector2(0f, 0.5f), new Vector2(70, 44), new Vector2(50, 0), TextAnchor.MiddleLeft);
        var missDot = Ui.Element(stats, "MissIcon", new Vector2(0.5f, 0.5f), new Vector2(26, 26), new Vector2(10, 0), new Vector2(0f, 0.5f));
        Ui.Image(missDot, Red, art.Uncheck ?? art.Round);
        r.ArrowMissText = Ui.Label(stats, "ArrowMissText", "0", 28, Color.white, new Vector2(0.5f, 0.5f), new Vector2(70, 44), new Vector2(44, 0), TextAnchor.MiddleLeft);

        var arrows = Ui.Element(hud, "ArrowsBox", new Vector2(0.5f, 1f), new Vector2(220, 64), new Vector2(0, -20));
        Ui.Image(arrows, chip, art.Panel);
        var quiver = Ui.Element(arrows, "ArrowIcon", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(14, 0), new Vector2(0f, 0.5f));
        Ui.Image(quiver, Color.white, art.Arrow);
        if (art.Arrow == null) quiver.SetActive(false);
        r.ArrowsLeftText = Ui.Label(arrows, "ArrowsLeftText", "", 30, Color.white, new Vector2(0.5f, 0.5f), new Vector2(150, 54), new Vector2(22, 0));

        // The face uses the HUD's translucent chip colour and falls back to the panel picture, so
        // it matches the boxes around it.
        r.PauseButton = Ui.Button(hud, "PauseButton", "", new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(-24, -20), chip, null, art.Round ?? art.Panel);
        var pauseIcon = Ui.Element(r.PauseButton.gameObject, "Icon", Center, new Vector2(40, 40));
        Ui.Image(pauseIcon, Color.white, art.Pause);
        if (art.Pause == null)
        {
            pauseIcon.SetActive(false);
            // Draws the pause sign from two 10-wide bars centred at -9 and 9, covering -14 to -4
            // and 4 to 14 with a gap of 8 between them.
            foreach (float x in new[] { -9f, 9f }) Ui.Image(Ui.Element(r.PauseButton.gameObject, "Bar", Center, new Vector2(10, 34), new Vector2(x, 0)), Color.white);
        }

        // Objective-reached banner: hidden (scale 0) until its clip plays.
        var banner = Ui.Element(hud, "TargetAchieved", new Vector2(0.5f, 1f), new Vector2(560, 70), new Vector2(0, -140));
        Ui.Image(banner, theme.Accent.WithAlpha(0.92f), art.Panel);
        r.AchieveCurrentScoreText = Ui.Label(banner, "AchieveCurrentScoreText", "", 32, Color.white, Center, new Vector2(540, 60));
        // Zero scale hides the banner while its object stays active, so the clip can be played on
        // it without switching it on first.
        banner.transform.localScale = Vector3.Zero;
        var anim = banner.AddComponent<Animation>();
        anim.playAutomatically = false;
        // The curve is laid out over t from 0 to 1. Scale climbs to 1.12 at t = 0.12, settles to 1
        // at 0.2, holds until 0.85 and is back at 0 at t = 1, which leaves the banner hidden
        // again. For example, t = 0.06 gives 0.56 and t = 0.16 gives 1.06. Neighbouring pieces
        // meet at the same value, so changing one number means changing its partner too, or the
        // banner jumps.
        anim.AddClip(new AnimationClip("TargetAchieved", 2.2f, WrapMode.Once, static (go, t) =>
        {
            // Pops in with a little overshoot, holds, then shrinks away.
            float s = t < 0.12f ? MathUtil.SmoothStep(t / 0.12f) * 1.12f
                : t < 0.2f ? 1.12f - 0.12f * MathUtil.SmoothStep((t - 0.12f) / 0.08f)
                : t < 0.85f ? 1f
                : 1f - MathUtil.SmoothStep((t - 0.85f) / 0.15f);
            go.transform.localScale = new Vector3(s, s, 1f);
        }));
        r.TargetAchieved = anim;
        return hud;
    }

    /// <summary>The shooting controls: draw-time bar with its value and the fire button.</summary>
    private static GameObject Controls(GameObject canvas, Refs r, StageUiArt art)
    {
        var ui = Ui.Fill(canvas, "FPSUI");
        var frame = Ui.Element(ui, "DrawBar", new Vector2(0.5f, 0f), new Vector2(420, 34), new Vector2(0, 40));
        Ui.Image(frame, new Color(0.08f, 0.1f, 0.16f, 0.6f), art.Panel);
        // Insets of 5 on each side leave a 410 by 24 strip inside the 420 by 34 frame, which shows
        // as a border.
        var fill = Ui.Fill(frame, "ArcheryAutoFire", 5, 5, 5, 5);
        r.ArcheryAutoFire = Ui.Image(fill, Color.Hex("#FFC83D"), art.Bar);
        // Filled mode lets the strip be shown in part through its fill amount instead of by
        // resizing it; no amount is set here.
        r.ArcheryAutoFire.type = ImageType.Filled;
        r.ArcheryAutoFire.fillMethod = FillMethod.Horizontal;
        // A child of the frame rather than of the strip, and created after it, so the number stays
        // centred and readable over the fill.
        r.ProgressText = Ui.Label(frame, "ProgressText", "10.0", 22, Color.white, Center, new Vector2(120, 30));
        Ui.Label(ui, "DrawCaption", "DRAW", 18, Color.white.WithAlpha(0.85f), new Vector2(0.5f, 0f), new Vector2(120, 24), new Vector2(0, 88));

        var fire = Ui.Button(ui, "FireButton", "", new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-40, 40), Red.WithAlpha(0.9f), null, art.Round ?? art.Button);
        // Stored as a GameObject because that is what the shot bar is given.
        r.FireButton = fire.gameObject;
        var icon = Ui.Element(fire.gameObject, "Icon", Center, new Vector2(90, 90));
        Ui.Image(icon, Color.white, art.Target);
        if (art.Target == null) icon.SetActive(false);
        Ui.Label(fire.gameObject, "Caption", "FIRE", 26, Color.white, new Vector2(0.5f, 0f), new Vector2(140, 30), new Vector2(0, 6));
        return ui;
    }

    private static GameObject Loading(GameObject canvas, StageTheme theme, StageUiArt art)
    {
        var panel = Ui.Fill(canvas, "LoadingPanel");
        // A solid colour that also catches the pointer, so the screens underneath can be neither
        // seen nor pressed while the cover is up.
        Ui.Image(panel, Color.Hex("#141A2A"), catchesPointer: true);
        Ui.Label(panel, "Title", "QUIVER", 84, Color.white, Center, new Vector2(700, 110), new Vector2(0, 60));
        Ui.Label(panel, "Caption", "LOADING...", 30, theme.Accent.Scaled(1.2f), Center, new Vector2(400, 44), new Vector2(0, -30));
        return panel;
    }
}

/// <summary>Pictures the stage screens use; any may be missing, and the screens fall back to plain shapes.</summary>
public sealed class StageUiArt
{
    /// <summary>
    /// A null is handled where the picture is used: Check and Uncheck fall back to Round in the
    /// HUD, Round falls back to Button or Panel, Coin is recoloured, and missing Menu, Arrow and
    /// Target icons are hidden. Pause is replaced by two drawn bars.
    /// </summary>
    public Sprite? Panel, Button, Round, Check, Uncheck, Coin, Star, Menu, Pause, Arrow, Target, Bar;
}
