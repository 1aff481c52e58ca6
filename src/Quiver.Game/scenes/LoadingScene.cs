using System.Numerics;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Art;
using Quiver.Widgets;

namespace Quiver.Scenes;

/// <summary>The loading scene (build index 1): a bar that fills while the game waits to open the menu.</summary>
public static class LoadingScene
{
    public static readonly string[] Tips =
    {
        "Hold longer for a steadier aim, but the bar runs out!",
        "Gold rings are worth 9 and 10 points.",
        "Moving targets stop once your arrow is away.",
        "Every point you score is a coin for the shop.",
    };

    public static void Register() => SceneManager.Register(GameScenes.LoadingName, GameScenes.Loading, Build);

    private static void Build(Scene scene)
    {
        // the menu comes next: its pictures are painted while this screen waits
        ArtAhead.Menu();
        var canvas = UIKit.CreateCanvas("LoadingCanvas");
        var c = canvas.transform;
        FlowLook.LoadingScreen(c, Tips[GameApp.Random.Next(Tips.Length)], out var barFill, out var pct);

        var go = new GameObject("Loading");
        go.AddComponent<Loading>();
        // An app-open ad that finishes loading while this screen is up shows at once (never on a first launch).
        go.AddComponent<Quiver.Monetization.AppOpenAdapter>();
        var fill = go.AddComponent<FillAmount>();
        fill.LoadingImg = barFill;
        fill.LoadingText = pct;
        // Fills in a little less than the wait before the menu loads, so it reads 100% as the menu appears.
        var anim = go.AddComponent<BarFiller>();
        anim.image = barFill;
        anim.seconds = 1.35f;
    }
}
