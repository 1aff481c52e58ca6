using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Widgets;

namespace Quiver.Scenes.Menu;

/// <summary>
/// The main menu: the title, PLAY, the shop, the daily reward (with its glow), free coins, the sound and
/// music switches, the store links and the close button. The menu scene puts the settings gear after the switches.
/// </summary>
internal static class MainMenuPanel
{
    public static GameObject Build(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        var panel = MenuScene.FullPanel(parts.Canvas, "MenuPanel");
        var p = panel.transform;
        // The middle of the menu (title, PLAY, the row under it) is laid out on the whole 1280×720 screen;
        // at a large interface scale it shrinks back to fit, so it stays clear of the buttons in the corners.
        var middle = UIKit.Group(p, "Middle", UIKit.Center, new Vector2(1280, 720)).transform;
        FitInOverlay.On(middle.gameObject, new Vector2(1280, 720)).margin = 0f;

        FlowLook.TargetBadge(middle, new Vector2(-250, 196), 130f);
        UIKit.Label(middle, "QUIVER", 104, UIKit.Center, new Vector2(460, 120), new Vector2(50, 206), Color.white, name: "GameTitle");
        UIKit.Label(middle, "ARCHERY CHALLENGE", 28, UIKit.Center, new Vector2(460, 40), new Vector2(50, 136), UIKit.Gold, name: "Tagline");

        // Coins on the main menu (the upper bar is hidden here).
        var coins = UIKit.Panel(p, UIKit.TopRight, new Vector2(210, 64), new Vector2(-24, -20), dark: true, name: "MenuCoins").transform;
        UIKit.Image(coins, GameSprites.Coin, UIKit.Left, new Vector2(44, 44), new Vector2(12, 0), null, "CoinIcon");
        var coinText = UIKit.Label(coins, "0", 32, UIKit.Center, new Vector2(130, 50), new Vector2(24, 0), Color.white, name: "MenuCoinsText");
        coins.gameObject.AddComponent<CoinCounter>().label = coinText;

        UIKit.Button(middle, "PLAY", ButtonColor.Green, UIKit.Center, new Vector2(360, 124), new Vector2(0, 6), menu.NextToPlay, 60, "PlayButton");

        var row = UIKit.Group(middle, "MainButtons", UIKit.Center, new Vector2(900, 110), new Vector2(0, -146)).transform;
        var shop = UIKit.Button(row, "SHOP", ButtonColor.Orange, UIKit.Center, new Vector2(250, 92), new Vector2(-290, 0), menu.Shop, 34, "ShopButton");
        UIKit.Image(shop.transform, GameSprites.Icon(IconKind.Cart), UIKit.Left, new Vector2(40, 40), new Vector2(18, 4), null, "Icon");

        // The daily-reward button and its glow; the daily reward sets its picture and the glow.
        var glow = UIKit.Image(row, GameSprites.Glow, UIKit.Center, new Vector2(360, 200), Vector2.Zero, UIKit.Gold.WithAlpha(0.8f), "MnebtnFlare");
        var dailyBtn = UIKit.Button(row, "DAILY", ButtonColor.Yellow, UIKit.Center, new Vector2(250, 92), Vector2.Zero, OpenDaily(menu), 34, "DailyRewardButton");
        UIKit.Image(dailyBtn.transform, GameSprites.Icon(IconKind.Gift), UIKit.Left, new Vector2(40, 40), new Vector2(18, 4), null, "Icon");
        parts.Daily.MenurewardBtn = dailyBtn.targetGraphic as Image;
        parts.Daily.AvailableSprite = GameSprites.Button(ButtonColor.Yellow);
        parts.Daily.NtAvailaableSprite = GameSprites.Button(ButtonColor.Grey);
        parts.Daily.MnebtnFlare = glow.gameObject;

        var free = UIKit.Button(row, "FREE", ButtonColor.Blue, UIKit.Center, new Vector2(250, 92), new Vector2(290, 0), menu.RewardedVideo, 34, "FreeCoinsButton");
        UIKit.Image(free.transform, GameSprites.Coin, UIKit.Left, new Vector2(40, 40), new Vector2(18, 4), null, "Icon");
        UIKit.Label(free.transform, "+50", 20, UIKit.Right, new Vector2(60, 30), new Vector2(-14, 4), UIKit.Gold, name: "Amount");
        var video = menu.gameObject.AddComponent<RewardedVideoBtn>();
        video.VideoMenuBtn = free.targetGraphic as Image;
        video.MenuGreenSprite = GameSprites.Button(ButtonColor.Blue);
        video.MenuGreySprite = GameSprites.Button(ButtonColor.Grey);

        var scale = row.gameObject.AddComponent<ScaleBtn>();
        scale.Btns.Add(shop.GetComponent<RectTransform>()!);
        scale.Btns.Add(dailyBtn.GetComponent<RectTransform>()!);
        scale.Btns.Add(free.GetComponent<RectTransform>()!);

        // Sound and music switches at the lower left; the settings gear (added by the menu scene) comes after them.
        var music = parts.Music;
        var sound = UIKit.IconButton(p, IconKind.SoundOn, ButtonColor.Blue, UIKit.BottomLeft, 84, new Vector2(28, 28), music.Sound, "SoundButton");
        var tune = UIKit.IconButton(p, IconKind.MusicOn, ButtonColor.Blue, UIKit.BottomLeft, 84, new Vector2(128, 28), music.Music, "MusicButton");
        music.SoundImg = sound.targetGraphic as Image;
        music.MusicImg = tune.targetGraphic as Image;
        music.SoundOnSpirit = GameSprites.IconButton(IconKind.SoundOn, ButtonColor.Blue);
        music.SoundOffSprite = GameSprites.IconButton(IconKind.SoundOff, ButtonColor.Grey);
        music.MusicOnSpirite = GameSprites.IconButton(IconKind.MusicOn, ButtonColor.Blue);
        music.MusicOffSpirite = GameSprites.IconButton(IconKind.MusicOff, ButtonColor.Grey);

        // Store links at the lower right.
        UIKit.IconButton(p, IconKind.Star, ButtonColor.Yellow, UIKit.BottomRight, 84, new Vector2(-28, 28), menu.RateUs, "RateUsButton");
        UIKit.Button(p, "MORE GAMES", ButtonColor.Blue, UIKit.BottomRight, new Vector2(210, 76), new Vector2(-130, 32), menu.MoreGames, 24, "MoreGamesButton");
        UIKit.Button(p, "NEW GAME", ButtonColor.Green, UIKit.BottomRight, new Vector2(190, 76), new Vector2(-354, 32), menu.Skarnhold3D, 24, "OtherGameButton");

        // Beside the coins: the top-left corner is where the menu's medium rectangle shows.
        UIKit.IconButton(p, IconKind.Close, ButtonColor.Red, UIKit.TopRight, 72, new Vector2(-250, -16), menu.exit, "CloseButton");
        return panel.gameObject;
    }

    /// <summary>The main menu's reward button opens the daily-reward panel.</summary>
    private static Action OpenDaily(MenuManager menu) => () => menu.DailyRewardPanel?.SetActive(true);
}
