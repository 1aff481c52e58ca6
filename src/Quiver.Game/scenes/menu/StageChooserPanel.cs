using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Scenes.Stage;

namespace Quiver.Scenes.Menu;

/// <summary>
/// The stage chooser: the stage title, a carousel with one card per stage in the stage's own look (its
/// name, a play button, a lock while it is closed), the progress line or lock hint, previous and next
/// buttons and page marks.
/// </summary>
internal static class StageChooserPanel
{
    public const float PageWidth = 620, PageHeight = 400;

    public static GameObject Build(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        var panel = MenuScene.FullPanel(parts.Canvas, "ScenePanel");
        var p = panel.transform;
        menu.SceneNametext = MenuScene.Title(p, "STAGE1", UIKit.Top, new Vector2(0, -104), 50, "SceneNametext");
        menu.SceneNametext.color = UIKit.Gold;

        var carousel = CarouselKit.Create<SceneScrollSnapRect>(p, UIKit.Center, new Vector2(PageWidth, PageHeight), new Vector2(0, -14), "StageCarousel");
        var themes = new[] { StageTheme.Meadow, StageTheme.Autumn, StageTheme.Desert };
        var plays = new Button[themes.Length];
        for (int i = 0; i < themes.Length; i++)
            plays[i] = Card(CarouselKit.AddPage(carousel, "StagePage" + (i + 1)).transform, themes[i], i, menu);
        // The carousel lays its pages out when it first runs, a frame after the panel first shows; place them
        // the same way now so that first frame already shows the stored page alone.
        int start = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Index), 0, themes.Length - 1);
        var strip = carousel.GetComponent<ScrollRect>()!.content!;
        for (int i = 0; i < themes.Length; i++)
            strip.transform.GetChild(i).gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2((i - start) * (int)PageWidth, 0);
        menu.Scene1 = plays[0];
        menu.Scene2 = plays[1];
        menu.Scene3 = plays[2];

        carousel.prevButton = UIKit.IconButton(p, IconKind.Back, ButtonColor.Orange, UIKit.Center, 80, new Vector2(-PageWidth / 2 - 70, -14), null, "PrevButton");
        carousel.nextButton = UIKit.IconButton(p, IconKind.Forward, ButtonColor.Orange, UIKit.Center, 80, new Vector2(PageWidth / 2 + 70, -14), null, "NextButton");

        var line = UIKit.Panel(p, UIKit.Bottom, new Vector2(260, 58), new Vector2(0, 58), dark: true, name: "ProgressPill").transform;
        menu.Leveltext = UIKit.Label(line, "0/21", 32, UIKit.Center, new Vector2(230, 50), Vector2.Zero, Color.white, name: "Leveltext");
        // Likewise the title and progress line of that page, which the carousel's first report rewrites.
        menu.SceneNametext.text = "STAGE" + MenuScene.Num(start + 1);
        menu.Leveltext.text = MenuManager.StageLine(start);
        CarouselKit.AddPageMarks(carousel, p, UIKit.Bottom, new Vector2(0, 26));
        return panel.gameObject;
    }

    /// <summary>One stage card; returns its play button.</summary>
    private static Button Card(Transform page, StageTheme theme, int index, MenuManager menu)
    {
        var card = UIKit.Panel(page, UIKit.Center, new Vector2(560, 384), Vector2.Zero, name: "Card").transform;
        UIKit.Image(card, StageCardArt.For(theme), UIKit.Top, new Vector2(528, 264), new Vector2(0, -16), null, "Picture");
        var plate = UIKit.Panel(card, UIKit.Top, new Vector2(330, 54), new Vector2(0, -28), dark: true, name: "NamePlate").transform;
        UIKit.Label(plate, theme.Title, 28, UIKit.Center, new Vector2(310, 44), Vector2.Zero, Color.white, name: "StageName");
        UIKit.Label(card, "STAGE " + MenuScene.Num(index + 1), 22, UIKit.BottomLeft, new Vector2(160, 40), new Vector2(28, 30), UIKit.InkSoft, name: "StageNumber");

        string scene = theme.Scene;
        var play = UIKit.Button(card, "PLAY", ButtonColor.Green, UIKit.Bottom, new Vector2(230, 84), new Vector2(0, 12), () => menu.SceneSlection(scene), 38, theme.Scene);

        // While the stage is closed its play button is switched off: a veil and a lock cover the picture.
        var veil = UIKit.Image(card, GameSprites.Rounded, UIKit.Top, new Vector2(528, 264), new Vector2(0, -16), new Color(0.05f, 0.08f, 0.14f, 0.55f), "LockVeil");
        veil.type = ImageType.Sliced;
        UIKit.Image(veil.transform, GameSprites.Lock, UIKit.Center, new Vector2(96, 96), new Vector2(0, -8), null, "Lock");
        UIKit.Label(veil.transform, "FINISH 5 LEVELS OF STAGE " + MenuScene.Num(index), 24, UIKit.Bottom, new Vector2(480, 40), new Vector2(0, 18), Color.white, name: "LockHint");
        var greyPlay = UIKit.Image(card, GameSprites.Button(ButtonColor.Grey), UIKit.Bottom, new Vector2(230, 84), new Vector2(0, 12), null, "LockedPlay");
        UIKit.Label(greyPlay.transform, "LOCKED", 34, UIKit.Center, new Vector2(200, 70), new Vector2(0, 4), Color.white, name: "Text");
        var locked = UIKit.Group(card, "StageLocked", UIKit.Center, new Vector2(560, 384));
        veil.transform.SetParent(locked.transform, false);
        greyPlay.transform.SetParent(locked.transform, false);
        // The controller locks a stage's button as the carousel turns to it; start each card in the state
        // the stored progress gives it, so a neighbouring card never shows open while being dragged in.
        bool open = index == 0 || PlayerPrefs.GetInt(PrefKeys.StageLevel("Scene" + MenuScene.Num(index))!) >= MenuManager.LevelsToOpenNext;
        play.enabled = open;
        play.gameObject.SetActive(open);
        locked.gameObject.SetActive(!open);
        var mark = card.gameObject.AddComponent<LockMark>();
        mark.button = play;
        mark.locked = locked.gameObject;
        mark.open = play.gameObject;
        return play;
    }
}
