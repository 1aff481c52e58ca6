using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Scenes.Menu;
using Quiver.Menu;

namespace Quiver.Scenes;

/// <summary>
/// The shop on its own, outside the game's flow (started with --scene Shop): the shop panel of the menu
/// with a coin counter above it, for looking at the pages and measuring them.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";

    public static void Register() => GameApp.RegisterExtraScene(Name, Build);

    private static void Build(Scene scene)
    {
        Time.timeScale = 1f;
        var canvas = UIKit.CreateCanvas("ShopCanvas");
        ShopPanel.Build(canvas.transform);
        var coins = UIKit.Panel(canvas.transform, UIKit.TopRight, new Vector2(220, 64), new Vector2(-24, -20), dark: true, name: "CoinBox").transform;
        UIKit.Image(coins, GameSprites.Coin, UIKit.Left, new Vector2(44, 44), new Vector2(12, 0), null, "CoinIcon");
        var balance = UIKit.Label(coins, "0", 32, UIKit.Center, new Vector2(140, 50), new Vector2(24, 0), Color.white, name: "CoinText");
        balance.gameObject.AddComponent<CoinCounter>().label = balance;
    }
}
