using System.Numerics;
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Art;

namespace Quiver.Scenes;

/// <summary>
/// The first scene (build index 0): the advertising orchestrator, which lives for the whole run, and a
/// short title card with a progress bar before the game moves on.
/// </summary>
public static class SplashScene
{
    public static void Register() => SceneManager.Register(GameScenes.SplashName, GameScenes.Splash, Build);

    private static void Build(Scene scene)
    {
        new GameObject("AdsManager").AddComponent<AdsManager>();

        var canvas = UIKit.CreateCanvas("SplashCanvas");
        var c = canvas.transform;
        FlowLook.Backdrop(c, Color.Hex("#1B2A4A"), Color.Hex("#0E1526"));
        FlowLook.TargetBadge(c, new Vector2(0, 120), 190f);
        var title = UIKit.Label(c, "Quiver", 120, UIKit.Center, new Vector2(800, 150), new Vector2(0, -40), Color.white, name: "Title");
        title.shadowColor = new Color(0, 0, 0, 0.5f);
        UIKit.Label(c, "DRAW  ·  AIM  ·  RELEASE", 26, UIKit.Center, new Vector2(700, 40), new Vector2(0, -120), UIKit.Gold, name: "Tagline");
        var bar = UIKit.Bar(c, UIKit.Bottom, new Vector2(520, 30), new Vector2(0, 110), 0f, ButtonColor.Yellow, "ProgressBar");
        var pct = UIKit.Label(c, "0%", 22, UIKit.Bottom, new Vector2(200, 30), new Vector2(0, 70), Color.white.WithAlpha(0.8f), name: "ProgressText");

        var flow = new GameObject("SplashFlow").AddComponent<SplashFlow>();
        flow.bar = bar.fill;
        flow.barText = pct;
    }
}
