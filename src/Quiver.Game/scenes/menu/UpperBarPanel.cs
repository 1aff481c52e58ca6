/*
 * Builds the strip across the top of the menu canvas: a back button, a coin box and a free-coins
 * button under one group, whose object is returned, while the references the menu needs later are
 * written straight into the menu and its video component.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Menu;

namespace Quiver.Scenes.Menu;

/// <summary>The bar over the stage chooser, the level chooser and the shop: back, the coin balance and free coins.</summary>
internal static class UpperBarPanel
{
    public static GameObject Build(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        var bar = UIKit.Group(parts.Canvas, "UpperBar", UIKit.Top, new Vector2(1280, 110));
        // The anchors span the parent's whole top edge, so a zero sizeDelta width means exactly
        // the parent's width and replaces the 1280 above.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.sizeDelta = new Vector2(0f, 110f);
        var b = bar.transform;
        UIKit.IconButton(b, IconKind.Back, ButtonColor.Blue, UIKit.Left, 76, new Vector2(24, 0), menu.Back, "BackButton");

        var coins = UIKit.Panel(b, UIKit.Right, new Vector2(230, 64), new Vector2(-24, 0), dark: true, name: "CoinBox").transform;
        UIKit.Image(coins, GameSprites.Coin, UIKit.Left, new Vector2(44, 44), new Vector2(12, 0), null, "CoinIcon");
        menu.CoinsText = UIKit.Label(coins, "0", 32, UIKit.Center, new Vector2(120, 50), new Vector2(14, 0), Color.white, name: "CoinsText");
        var plus = UIKit.IconButton(coins, IconKind.Play, ButtonColor.Green, UIKit.Right, 48, new Vector2(-8, 0), menu.RewardedVideo, "FreeCoinsBarButton");
        // Without this component the button still works, but nothing receives its image and green
        // and grey sprites.
        if (menu.GetComponent<RewardedVideoBtn>() is { } video)
        {
            video.VideoBarBtn = plus.targetGraphic as Image;
            video.BarGreenSprite = GameSprites.IconButton(IconKind.Play, ButtonColor.Green);
            video.BarGreySprite = GameSprites.IconButton(IconKind.Play, ButtonColor.Grey);
        }
        return bar.gameObject;
    }
}
