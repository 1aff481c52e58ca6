using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Widgets;

namespace Quiver.Scenes.Menu;

/// <summary>The loading panel and the quit confirmation.</summary>
internal static class MenuDialogs
{
    public static GameObject Loading(MenuScene.Parts parts)
    {
        var panel = MenuScene.FullPanel(parts.Canvas, "LoadingPanel", Color.Hex("#101A30"));
        var p = panel.transform;
        FlowLook.TargetBadge(p, new Vector2(0, 120), 140f);
        UIKit.Label(p, "LOADING", 40, UIKit.Center, new Vector2(400, 56), new Vector2(0, -6), UIKit.Gold, name: "LoadingTitle");
        // The bar starts empty and the filler gets its fill image with a fixed time of 1.2
        // seconds, which is not tied to any real loading progress here.
        var bar = UIKit.Bar(p, UIKit.Center, new Vector2(560, 34), new Vector2(0, -70), 0f, ButtonColor.Green, "LoadingBar");
        var filler = panel.gameObject.AddComponent<BarFiller>();
        filler.image = bar.fill;
        filler.seconds = 1.2f;
        return panel.gameObject;
    }

    public static GameObject Quit(MenuScene.Parts parts)
    {
        var menu = parts.Menu;
        // The 0.6 alpha dims the menu but leaves it visible behind the card.
        var panel = MenuScene.FullPanel(parts.Canvas, "QuitPanel", new Color(0.02f, 0.04f, 0.1f, 0.6f));
        var card = UIKit.Panel(panel.transform, UIKit.Center, new Vector2(560, 380), Vector2.Zero, name: "QuitCard").transform;
        UIKit.Label(card, "QUIT GAME?", 46, UIKit.Top, new Vector2(500, 64), new Vector2(0, -34), UIKit.Ink, name: "QuitTitle");
        UIKit.Label(card, "Your progress and coins are saved.", 24, UIKit.Top, new Vector2(500, 40), new Vector2(0, -104), UIKit.InkSoft, name: "QuitText").fontStyle = FontStyle.Normal;
        UIKit.Button(card, "YES", ButtonColor.Red, UIKit.Bottom, new Vector2(200, 80), new Vector2(-116, 100), menu.Yes, 34, "YesButton");
        UIKit.Button(card, "NO", ButtonColor.Green, UIKit.Bottom, new Vector2(200, 80), new Vector2(116, 100), menu.No, 34, "NoButton");
        var links = menu.GetComponent<MoreGames>()!;
        // The component is captured once, but the store address is read from the settings at each
        // click.
        UIKit.Button(card, "MORE GAMES", ButtonColor.Blue, UIKit.Bottom, new Vector2(220, 56), new Vector2(0, 28), () => links.OpenPlaystore(GameSettings.Current.StoreDeveloperUrl), 22, "QuitMoreGamesButton");
        return panel.gameObject;
    }
}
