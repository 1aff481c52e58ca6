using System.Numerics;
using Quiver.Engine;
using Quiver.Monetization;
using Quiver.Monetization.Adapters;
using Quiver.Monetization.Screens;
using Quiver.Art;

namespace Quiver.Scenes;

/// <summary>
/// The first scene (build index 0). It creates what lives for the whole run — the advertising
/// orchestrator with its two networks and remote settings, then the analytics start-up object, the ad
/// overlays and the app-open cover — and then the splash screen: the privacy-policy panel on the first
/// launch, and the loading bar before the game moves on (to the loading scene, or straight to the scene
/// asked for on the command line).
/// </summary>
public static class SplashScene
{
    /// <summary>Seconds of game clock the splash's bar takes: long enough to read the title, short enough not to wait.</summary>
    public const float LoadingSeconds = 2.5f;

    public static void Register() => SceneManager.Register(GameScenes.SplashName, GameScenes.Splash, Build);

    private static void Build(Scene scene)
    {
        var adsObject = new GameObject("AdsManager");
        var ads = adsObject.AddComponent<AdsManager>();
        AdsSetup.Configure(ads, adsObject);
        new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        AdOverlays.Ensure();
        ads.AppOpenLoadingSplash ??= AdScreensKit.CreateAppOpenCover();

        var canvas = UIKit.CreateCanvas("SplashCanvas");
        var c = canvas.transform;
        // The same loading screen as the one before the menu, so the two read as one.
        var loading = FlowLook.LoadingScreen(c, "DRAW  ·  AIM  ·  RELEASE", out var barFill, out var percent);
        loading.gameObject.name = "LoadingPanel";
        loading.gameObject.AddComponent<Quiver.Widgets.FillPercent>().Bind(barFill, percent);

        var splash = new GameObject("SplashPopup").AddComponent<SplashPopup>();
        var policy = BuildPolicyPanel(c, splash);
        splash.PolicyPanel = policy;
        splash.LoadingPanel = loading.gameObject;
        splash.LoadingBar = barFill;
        splash.LoadingDuration = LoadingSeconds;
        splash.LevelToLoadIndex = GameScenes.Loading;
        // The next scene is the loading scene, or the one asked for at start (a stage at its level).
        splash.LoadNext = static _ => StartPath.LoadNext();
    }

    private static GameObject BuildPolicyPanel(Transform canvas, SplashPopup splash)
    {
        var root = UIKit.Fill(canvas, "PolicyPanel");
        UIKit.Shade(root.transform, "PolicyShade", new Color(0, 0, 0, 0.55f));
        var panel = UIKit.Panel(root.transform, UIKit.Center, new Vector2(780, 480), new Vector2(0, -10), false, "PolicyCard");
        var p = panel.transform;
        UIKit.Label(p, "Privacy Policy", 44, UIKit.Top, new Vector2(680, 64), new Vector2(0, -54), name: "PolicyTitle");
        var text = UIKit.Label(p,
            "Welcome to Quiver! This game shows ads and keeps a record of how it is played. " +
            "Please read our privacy policy to see what we collect and why, and accept it to continue.",
            24, UIKit.Center, new Vector2(660, 110), new Vector2(0, 50), UIKit.InkSoft, name: "PolicyText");
        text.fontStyle = FontStyle.Normal;
        UIKit.Button(p, "Read the privacy policy", ButtonColor.Blue, UIKit.Bottom, new Vector2(380, 66), new Vector2(0, 136),
            splash.VisitWebsite, 24, "PolicyLinkButton");
        UIKit.Button(p, "Accept", ButtonColor.Green, UIKit.Bottom, new Vector2(300, 84), new Vector2(0, 36), splash.Accept, 34, "PolicyAcceptButton");
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
