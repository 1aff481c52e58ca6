using System.Numerics;
using Quiver.Engine;
using Quiver.Progress;
using Quiver.Scenes.Stage;
using Quiver.Art;

namespace Quiver.Scenes;

/// <summary>
/// The menu scene (build index 2), a simple title screen for now: the coin balance and one card per
/// stage with its progress; an open stage's button carries on at its next level, a locked one shows
/// "PLAY 5" and ignores presses (a stage opens once five levels of the stage before it are done).
/// </summary>
public static class MenuScene
{
    public static void Register() => SceneManager.Register(GameScenes.MenuName, GameScenes.Menu, Build);

    private static void Build(Scene scene)
    {
        // Slow motion of a level left behind must not carry over into the menu.
        Time.timeScale = 1f;
        var canvas = UIKit.CreateCanvas("MenuCanvas");
        var c = canvas.transform;
        FlowLook.Backdrop(c, Color.Hex("#3E8EDE"), Color.Hex("#173A6B"));
        FlowLook.TargetBadge(c, new Vector2(-250, 200), 120f);
        UIKit.Label(c, "QUIVER", 96, UIKit.Center, new Vector2(500, 120), new Vector2(40, 200), Color.white, name: "Title");

        var coins = UIKit.Panel(c, UIKit.TopRight, new Vector2(220, 64), new Vector2(-24, -20), dark: true, name: "CoinBox").transform;
        UIKit.Image(coins, GameSprites.Coin, UIKit.Left, new Vector2(44, 44), new Vector2(12, 0), null, "CoinIcon");
        var balance = UIKit.Label(coins, "0", 32, UIKit.Center, new Vector2(140, 50), new Vector2(24, 0), Color.white, name: "CoinText");
        balance.text = currency.Instance.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

        UIKit.Label(c, "CHOOSE A STAGE", 30, UIKit.Center, new Vector2(600, 44), new Vector2(0, 90), UIKit.Gold, name: "Prompt");
        var stages = new[] { StageTheme.Meadow, StageTheme.Autumn, StageTheme.Desert };
        var colors = new[] { ButtonColor.Green, ButtonColor.Orange, ButtonColor.Red };
        for (int i = 0; i < stages.Length; i++)
        {
            var theme = stages[i];
            var card = UIKit.Panel(c, UIKit.Center, new Vector2(330, 280), new Vector2((i - 1) * 360, -80), name: "Stage" + (i + 1)).transform;
            var head = UIKit.Image(card, GameSprites.Rounded, UIKit.Top, new Vector2(300, 110), new Vector2(0, -14), theme.SkyTop, "Sky");
            head.type = ImageType.Sliced;
            UIKit.Label(head.transform, "STAGE " + (i + 1), 40, UIKit.Center, new Vector2(280, 56), new Vector2(0, 8), Color.white, name: "Number");
            UIKit.Label(head.transform, theme.Title, 20, UIKit.Bottom, new Vector2(280, 28), new Vector2(0, 8), Color.white.WithAlpha(0.9f), name: "Name");
            string sceneName = theme.Scene;
            bool open = IsOpen(i);
            int done = PlayerPrefs.GetInt(PrefKeys.StageLevel(sceneName)!);
            if (open) UIKit.Label(card, Num(done) + "/21", 24, UIKit.Center, new Vector2(280, 34), new Vector2(0, -14), UIKit.InkSoft, name: "Progress");
            else UIKit.Image(card, GameSprites.Lock, UIKit.Center, new Vector2(40, 40), new Vector2(0, -14), null, "Lock");
            var play = UIKit.Button(card, open ? "PLAY" : "PLAY 5", open ? colors[i] : ButtonColor.Grey, UIKit.Bottom, new Vector2(220, 80), new Vector2(0, 22), () => Play(sceneName), 34, "PlayButton");
            play.interactable = open;
        }

        // The main menu shows the banner; a scene started without a network shows the no-connection popup.
        var menu = new GameObject("MenuManager").AddComponent<Quiver.Menu.MenuManager>();
        menu.MenuPanel = canvas.gameObject;
        canvas.gameObject.AddComponent<Quiver.Monetization.HideNative>();
        Quiver.Monetization.Screens.AdScreensKit.AddNoConnectionPopup();
    }

    /// <summary>Stage 1 is always open; each later stage needs five completed levels of the one before it.</summary>
    public static bool IsOpen(int stageIndex) =>
        stageIndex == 0 || PlayerPrefs.GetInt(PrefKeys.StageLevel("Scene" + stageIndex)!) >= 5;

    /// <summary>The level a stage carries on at: the one after its completed levels, within 1..21.</summary>
    public static int NextLevel(string stage) => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.StageLevel(stage) ?? "") + 1, 1, 21);

    /// <summary>Starts a stage at its next level.</summary>
    public static void Play(string stage)
    {
        GameScenes.EnterStage(stage, NextLevel(stage));
        SceneManager.LoadSceneAsync(stage);
    }

    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
