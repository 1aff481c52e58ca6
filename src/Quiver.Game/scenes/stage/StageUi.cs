/*
 * Lays out the whole interface of a stage under one canvas and collects in a Refs object the parts
 * that other code must reach. Build is the entry point: it makes the canvas, then lets Controls,
 * Hud, CardPanel, Record and Loading each add a branch beneath it. These helpers either return
 * their root or label, or write straight into the shared Refs. The order of the calls matters,
 * because later siblings are drawn over earlier ones. No panel is switched on or off here, and the
 * static fields are read-only, so nothing is remembered between builds.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Play;

namespace Quiver.Scenes.Stage;

/// <summary>
/// The screens of a stage scene: start card, head-up display, pause card, the two result cards, the
/// objectives block they share, the loading cover and the shooting controls. The builder binds the
/// buttons; this class only lays things out and hands back what it made.
/// </summary>
public static class StageUi
{
    /// <summary>
    /// The fields are declared non-null but hold null until Build has run to its end, so use only
    /// the instance that Build returns. A new field needs an assignment in Build or one of its
    /// helpers, as the compiler will not ask for it.
    /// </summary>
    public sealed class Refs
    {
        public GameObject Canvas = null!;
        public GameObject StartPanel = null!, GamePanel = null!, PausePanel = null!, GameOverPanel = null!, LevelCompletePanel = null!,
            RecordPanel = null!, LoadingPanel = null!, FPSUI = null!;
        /// <summary>
        /// The last three are the objective rows from top to bottom; their marks are requredSimg,
        /// MoreThan9Img and ArrowMissedImg, in the same order.
        /// </summary>
        public Text LevelnoText = null!, RequiredScoreText = null!, MoreTahn9text = null!, arrowMissedText = null!;
        public Text ScoreText = null!, ArrowHitText = null!, ArrowMissText = null!, ArrowsLeftText = null!, AchieveCurrentScoreText = null!;
        /// <summary>
        /// Coin balances: the first is on the level-complete card, the second on the level-failed
        /// card. They are separate labels, so writing one leaves the other unchanged.
        /// </summary>
        public Text TotalCCText = null!, TotalCOText = null!;
        public Animation TargetAchieved = null!;
        public Image requredSimg = null!, MoreThan9Img = null!, ArrowMissedImg = null!;
        public Button StartButton = null!, PauseButton = null!, ResumeButton = null!, PauseMenuButton = null!;
        public Button NextButton = null!, CompleteRetryButton = null!, CompleteMenuButton = null!, CompleteRateButton = null!;
        public Button OverRetryButton = null!, OverMenuButton = null!, OverRateButton = null!;
        /// <summary>
        /// This is the moving fill of the draw bar, not the bar's track and not the fire button.
        /// </summary>
        public Image ArcheryAutoFire = null!;
        public GameObject FireButton = null!;
        public Text ProgressText = null!;
    }

    private static readonly Vector2 C = UIKit.Center;
    private static readonly Color Dim = new(0.04f, 0.05f, 0.09f, 0.55f);
    private static readonly Color Red = Color.Hex("#E5484D");
    private static readonly Color Green = Color.Hex("#3DBB5A");

    /// <summary>
    /// Takes only the title and accent colour from the theme. Each call creates a new canvas and a
    /// new Refs, and leaves any earlier ones alone.
    /// </summary>
    public static Refs Build(StageTheme theme)
    {
        var r = new Refs();
        var canvas = UIKit.CreateCanvas("StageCanvas", 10);
        r.Canvas = canvas.gameObject;
        var c = canvas.transform;

        // Controls and HUD come first so that the cards' dimming shades lie over them.
        r.FPSUI = Controls(c, r);
        r.GamePanel = Hud(c, r, theme);

        // The ribbon starts blank and its label is kept as LevelnoText, to be written later. The
        // other cards have fixed titles and discard theirs.
        r.StartPanel = CardPanel(c, "StartPanel", theme.Accent, "", out var startCard, out r.LevelnoText);
        UIKit.Label(startCard, theme.Title, 24, UIKit.Top, new Vector2(500, 34), new Vector2(0, -72), theme.Accent.Scaled(0.75f), name: "StageName");
        var info = UIKit.Label(startCard, "", 24, UIKit.Top, new Vector2(560, 32), new Vector2(0, -108), Color.Hex("#B86E0A"), name: "LevelInfo");
        // The label is created empty and handed to StartCardInfo, which sits on the card itself.
        startCard.gameObject.AddComponent<StartCardInfo>().text = info;
        UIKit.Label(startCard, "Hold to draw, let go to shoot", 22, UIKit.Bottom, new Vector2(500, 30), new Vector2(0, 122), UIKit.InkSoft, name: "Hint");
        r.StartButton = UIKit.Button(startCard, "START", ButtonColor.Green, UIKit.Bottom, new Vector2(280, 84), new Vector2(0, 26), fontSize: 38, name: "StartButton");

        r.PausePanel = CardPanel(c, "PausePanel", theme.Accent, "PAUSED", out var pauseCard, out _);
        UIKit.Label(pauseCard, theme.Title, 24, UIKit.Top, new Vector2(500, 34), new Vector2(0, -72), theme.Accent.Scaled(0.75f), name: "StageName");
        UIKit.Label(pauseCard, "The objectives of this level:", 22, UIKit.Top, new Vector2(500, 30), new Vector2(0, -120), UIKit.InkSoft, name: "Hint");
        // The two buttons are 240 wide with centres 260 apart, which leaves a gap of 20; widening
        // either one means moving both.
        r.ResumeButton = UIKit.Button(pauseCard, "RESUME", ButtonColor.Green, UIKit.Bottom, new Vector2(240, 80), new Vector2(-130, 28), fontSize: 32, name: "ResumeButton");
        r.PauseMenuButton = UIKit.Button(pauseCard, "MENU", ButtonColor.Blue, UIKit.Bottom, new Vector2(240, 80), new Vector2(130, 28), fontSize: 32, name: "MenuButton");

        // The result cards use fixed green and red ribbons instead of the theme's accent, so
        // winning and losing look the same in every stage.
        r.LevelCompletePanel = CardPanel(c, "LevelCompletePanel", Green, "LEVEL COMPLETE!", out var winCard, out _);
        Stars(winCard);
        r.TotalCCText = Coins(winCard);
        r.CompleteMenuButton = UIKit.IconButton(winCard, IconKind.Home, ButtonColor.Blue, UIKit.Bottom, 80, new Vector2(-230, 28), name: "MenuButton");
        r.NextButton = UIKit.Button(winCard, "NEXT", ButtonColor.Green, UIKit.Bottom, new Vector2(220, 84), new Vector2(-40, 26), fontSize: 36, name: "NextButton");
        r.CompleteRetryButton = UIKit.IconButton(winCard, IconKind.Retry, ButtonColor.Orange, UIKit.Bottom, 80, new Vector2(130, 28), name: "RetryButton");
        r.CompleteRateButton = UIKit.IconButton(winCard, IconKind.Star, ButtonColor.Yellow, UIKit.Bottom, 80, new Vector2(230, 28), name: "RateButton");

        r.GameOverPanel = CardPanel(c, "GameOverPanel", Red, "LEVEL FAILED", out var loseCard, out _);
        UIKit.Label(loseCard, "So close! Try again.", 24, UIKit.Top, new Vector2(500, 34), new Vector2(0, -72), UIKit.InkSoft, name: "Subtitle");
        r.TotalCOText = Coins(loseCard);
        r.OverMenuButton = UIKit.IconButton(loseCard, IconKind.Home, ButtonColor.Blue, UIKit.Bottom, 80, new Vector2(-200, 28), name: "MenuButton");
        r.OverRetryButton = UIKit.Button(loseCard, "RETRY", ButtonColor.Orange, UIKit.Bottom, new Vector2(240, 84), new Vector2(0, 26), fontSize: 36, name: "RetryButton");
        r.OverRateButton = UIKit.IconButton(loseCard, IconKind.Star, ButtonColor.Yellow, UIKit.Bottom, 80, new Vector2(200, 28), name: "RateButton");

        // After the cards, so it draws over whichever card is showing.
        r.RecordPanel = Record(c, r);
        // Made last, so it covers the cards and also the objectives block.
        r.LoadingPanel = Loading(c);
        return r;
    }

    /// <summary>A full-screen dimmed panel with a centred card and a coloured ribbon; answers the card.</summary>
    private static GameObject CardPanel(Transform canvas, string name, Color ribbonColor, string title, out Transform card, out Text titleText)
    {
        var panel = UIKit.Shade(canvas, name, Dim).rectTransform; // presses on the dimmed range do not reach the bow
        var cardImg = UIKit.Panel(panel.transform, C, new Vector2(640, 540), new Vector2(0, -14), name: "Card");
        card = cardImg.transform;
        // The positive offset lifts the ribbon 34 above the card's top edge. With a height of 82
        // it reaches 48 down into the card, so card content has to start lower than that; the
        // subtitles start at 72.
        var ribbon = UIKit.Image(card, GameSprites.Rounded, UIKit.Top, new Vector2(540, 82), new Vector2(0, 34), ribbonColor, "Ribbon");
        ribbon.type = ImageType.Sliced;
        titleText = UIKit.Label(ribbon.transform, title, 40, C, new Vector2(500, 70), default, Color.white, name: "Title");
        return panel.gameObject;
    }

    /// <summary>The card's three stars; they grade the round when the card comes on.</summary>
    private static void Stars(Transform card)
    {
        // RoundGrade gets both sprites and the images by reference, so the array must be filled
        // for all three places, in order from left to right.
        var grade = card.gameObject.AddComponent<RoundGrade>();
        grade.earned = GameSprites.Star;
        grade.empty = GameSprites.StarEmpty;
        grade.stars = new Image[3];
        // The index runs from -1 to 1 so that it also gives the side: -1 fills slot 0 at x -84
        // with size 58, while 0 fills slot 1 in the middle, larger at 74 and 12 higher. The middle
        // star ends at 118, just above the coin row at 122.
        for (int i = -1; i <= 1; i++)
            grade.stars[i + 1] = UIKit.Image(card, GameSprites.Star, UIKit.Top, i == 0 ? new Vector2(74, 74) : new Vector2(58, 58), new Vector2(i * 84, i == 0 ? -44 : -56), null, "Star");
    }

    /// <summary>The coin balance line of a result card.</summary>
    private static Text Coins(Transform card)
    {
        var row = UIKit.Image(card, GameSprites.Rounded, UIKit.Top, new Vector2(250, 52), new Vector2(0, -122), new Color(0.17f, 0.23f, 0.31f, 0.08f), "Coins");
        row.type = ImageType.Sliced;
        UIKit.Image(row.transform, GameSprites.Coin, UIKit.Left, new Vector2(42, 42), new Vector2(10, 0), null, "CoinIcon");
        // Shifted 22 right of centre to clear the icon: in the 250-wide row the icon spans 10 to
        // 52 and this label 62 to 232.
        return UIKit.Label(row.transform, "0", 32, C, new Vector2(170, 46), new Vector2(22, 0), UIKit.Ink, name: "Balance");
    }

    /// <summary>Digit widths from the start of an objective row to the right edge of its number: room for the longest text and a two-digit number.</summary>
    public const int NumberColumnCells = 25;

    /// <summary>The objectives block the start, pause and result cards share: three rows with their marks.</summary>
    private static GameObject Record(Transform canvas, Refs r)
    {
        // Parented to the canvas, not to a card, so one block can serve several cards, and each
        // must leave this space free. It begins 178 below a card's top, just under the coin row
        // that ends at 174, and stops 166 above its bottom, over the start hint that reaches 152.
        var panel = UIKit.Image(canvas, GameSprites.Rounded, C, new Vector2(540, 196), new Vector2(0, -20), new Color(0.17f, 0.23f, 0.31f, 0.07f), "RecordPanel");
        panel.type = ImageType.Sliced;
        Text Row(int i, string name, out Image mark)
        {
            // Rows are 58 high and 60 apart: the tops lie at 8, 68 and 128, and the last row ends
            // at 186 within the panel's 196. A fourth row would need a taller panel.
            var row = UIKit.Group(panel.transform, "Objective" + (i + 1), UIKit.Top, new Vector2(520, 58), new Vector2(0, -8 - i * 60));
            // Every mark starts as unchecked; the caller gets the image to change its sprite.
            mark = UIKit.Image(row.transform, GameSprites.Uncheck, UIKit.Left, new Vector2(46, 46), new Vector2(12, 0), null, "Mark");
            var t = UIKit.Label(row.transform, "", 24, UIKit.Left, new Vector2(440, 50), new Vector2(70, 0), UIKit.Ink, TextAnchor.MiddleLeft, name);
            t.wrap = false;
            // One width for every character, and the number right-aligned at one column: the texts keep
            // their own blanks (which differ from row to row) and the numbers still line up.
            t.fontStyle = FontStyle.Mono;
            t.numberColumn = NumberColumnCells;
            return t;
        }
        r.RequiredScoreText = Row(0, "RequiredScoreText", out r.requredSimg);
        r.MoreTahn9text = Row(1, "MoreTahn9text", out r.MoreThan9Img);
        r.arrowMissedText = Row(2, "arrowMissedText", out r.ArrowMissedImg);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds the in-play display on a full-size group without a shade, and stores each changing
    /// label in Refs. Counters start at "0", while the arrow count and the banner text start empty.
    /// </summary>
    private static GameObject Hud(Transform canvas, Refs r, StageTheme theme)
    {
        var hud = UIKit.Fill(canvas, "GamePanel").transform;

        var score = UIKit.Panel(hud, UIKit.TopLeft, new Vector2(240, 96), new Vector2(24, -20), dark: true, name: "ScoreBox").transform;
        UIKit.Label(score, "SCORE", 20, UIKit.Top, new Vector2(220, 28), new Vector2(0, -10), UIKit.Gold, name: "Caption");
        r.ScoreText = UIKit.Label(score, "0", 44, UIKit.Bottom, new Vector2(220, 56), new Vector2(0, 8), Color.white, name: "ScoreText");

        // The score box ends at 20 + 96 = 116 from the top, so 124 leaves a gap of 8.
        var stats = UIKit.Panel(hud, UIKit.TopLeft, new Vector2(240, 56), new Vector2(24, -124), dark: true, name: "StatsBox").transform;
        UIKit.Image(stats, GameSprites.Check, UIKit.Left, new Vector2(32, 32), new Vector2(14, 0), null, "HitIcon");
        r.ArrowHitText = UIKit.Label(stats, "0", 28, UIKit.Left, new Vector2(70, 44), new Vector2(52, 0), Color.white, TextAnchor.MiddleLeft, "ArrowHitText");
        // Anchored to the middle of the box, unlike the hit pair at its left edge, so that hits
        // and misses each get about half.
        UIKit.Image(stats, GameSprites.Uncheck, C, new Vector2(32, 32), new Vector2(10, 0), null, "MissIcon");
        r.ArrowMissText = UIKit.Label(stats, "0", 28, C, new Vector2(70, 44), new Vector2(68, 0), Color.white, TextAnchor.MiddleLeft, "ArrowMissText");

        var arrows = UIKit.Panel(hud, UIKit.Top, new Vector2(200, 64), new Vector2(0, -20), dark: true, name: "ArrowsBox").transform;
        UIKit.Image(arrows, GameSprites.ArrowIcon, UIKit.Left, new Vector2(50, 50), new Vector2(12, 0), null, "ArrowIcon");
        r.ArrowsLeftText = UIKit.Label(arrows, "", 32, C, new Vector2(110, 54), new Vector2(26, 0), Color.white, name: "ArrowsLeftText");

        r.PauseButton = UIKit.IconButton(hud, IconKind.Pause, ButtonColor.Blue, UIKit.TopRight, 80, new Vector2(-24, -20), name: "PauseButton");

        // Objective-reached banner: hidden (scale 0) until its clip plays.
        // Low in the window, above the draw bar: the close-up's face fills the middle and the boxes the top.
        var banner = UIKit.Image(hud, GameSprites.Rounded, UIKit.Bottom, new Vector2(580, 72), new Vector2(0, 150), theme.Accent.WithAlpha(0.94f), "TargetAchieved");
        banner.type = ImageType.Sliced;
        r.AchieveCurrentScoreText = UIKit.Label(banner.transform, "", 32, C, new Vector2(560, 62), default, Color.white, name: "AchieveCurrentScoreText");
        // Hidden by scale and not by deactivating, so the object that carries the Animation stays
        // active and the clip can be played on it.
        banner.transform.localScale = Vector3.Zero;
        var anim = banner.gameObject.AddComponent<Animation>();
        // Otherwise the banner would pop up with no text as soon as the stage appears.
        anim.playAutomatically = false;
        // The steps are fractions of the 2.2-second clip: it grows to 1.12 by about 0.26 s,
        // settles to 1 by 0.44 s, holds until 1.87 s and is back at 0 at the end. Neighbouring
        // pieces meet at the same scale, so keep their end values matched when changing one.
        anim.AddClip(new AnimationClip("TargetAchieved", 2.2f, WrapMode.Once, static (go, t) =>
        {
            // Pops in with a little overshoot, holds, then shrinks away.
            float s = t < 0.12f ? MathUtil.SmoothStep(t / 0.12f) * 1.12f
                : t < 0.2f ? 1.12f - 0.12f * MathUtil.SmoothStep((t - 0.12f) / 0.08f)
                : t < 0.85f ? 1f
                : 1f - MathUtil.SmoothStep((t - 0.85f) / 0.15f);
            // The last value is 0, so the banner hides itself again and needs no clean-up before
            // the next play.
            go.transform.localScale = new Vector3(s, s, 1f);
        }));
        r.TargetAchieved = anim;
        return hud.gameObject;
    }

    /// <summary>The shooting controls: crosshair, draw-time bar with its value, and the fire button.</summary>
    private static GameObject Controls(Transform canvas, Refs r)
    {
        var ui = UIKit.Fill(canvas, "FPSUI").transform;
        var cross = UIKit.Image(ui, GameSprites.Crosshair, C, new Vector2(56, 56), default, null, "Crosshair");
        ui.gameObject.AddComponent<CrosshairShow>().crosshair = cross;
        cross.gameObject.AddComponent<MinScreenSize>().pixels = 34f;
        var bar = UIKit.Bar(ui, UIKit.Bottom, new Vector2(420, 30), new Vector2(0, 36), 1f, ButtonColor.Yellow, "DrawBar");
        // Only the fill is handed out; the time label below hangs on the track, so it keeps its
        // place while the fill changes.
        r.ArcheryAutoFire = bar.fill;
        r.ArcheryAutoFire.gameObject.name = "ArcheryAutoFire";
        r.ProgressText = UIKit.Label(bar.track.transform, "10.0", 22, C, new Vector2(120, 28), default, Color.white, name: "ProgressText");
        UIKit.Label(ui, "DRAW", 18, UIKit.Bottom, new Vector2(120, 24), new Vector2(0, 70), Color.white, name: "DrawCaption");

        // A plain image instead of a Button, handed out as a GameObject; the start card's hint
        // describes shooting as a hold and a release, not a single click.
        var fire = UIKit.Image(ui, GameSprites.IconButton(IconKind.Blank, ButtonColor.Red), UIKit.BottomRight, new Vector2(150, 150), new Vector2(-40, 40), null, "FireButton");
        // Needed for pointer presses to land on the image.
        fire.raycastTarget = true;
        UIKit.Image(fire.transform, GameSprites.Crosshair, C, new Vector2(80, 80), new Vector2(0, 6), null, "Icon");
        // Hangs directly beneath the button: it takes 30 of the 40 units between the button and
        // the window's bottom edge.
        UIKit.Label(fire.transform, "FIRE", 26, UIKit.Bottom, new Vector2(140, 30), new Vector2(0, -30), Color.white, name: "Caption");
        r.FireButton = fire.gameObject;
        return ui.gameObject;
    }

    private static GameObject Loading(Transform canvas)
    {
        // The colour has no alpha part, so unlike the cards' Dim this shade is opaque and hides
        // the stage completely.
        var panel = UIKit.Shade(canvas, "LoadingPanel", Color.Hex("#141A2A")).rectTransform;
        FlowLook.LoadingHead(panel.transform); // the same as the loading screen before the menu
        return panel.gameObject;
    }
}
