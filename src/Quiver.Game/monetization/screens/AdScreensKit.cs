using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Monetization.Screens;

/// <summary>The advertising layer's pieces that scene builders put into their scenes.</summary>
public static class AdScreensKit
{
    /// <summary>
    /// The full-window cover raised while an app-open ad is up (and by the no-connection popup). It lives for
    /// the whole run, sorted above the banners and below the popup, the ad overlay and the toasts.
    /// </summary>
    public static GameObject CreateAppOpenCover()
    {
        var canvas = UIKit.CreateCanvas("AppOpenCover", AdOverlays.CoverOrder);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var c = canvas.transform;
        AdOverlays.Backdrop(c, Color.Hex("#0E1526"));
        FlowLook.TargetBadge(c, new Vector2(0, 60), 120f);
        UIKit.Label(c, "Loading…", 30, UIKit.Center, new Vector2(500, 50), new Vector2(0, -60), Color.white.WithAlpha(0.8f), name: "CoverText");
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>
    /// Adds the no-connection popup to a scene: a blocking panel with a retry button, hidden until the
    /// scene starts without a network. It stops the game clock and the sound while it is up.
    /// </summary>
    public static NoInternetPopup AddNoConnectionPopup(string name = "NoInternetPopup")
    {
        var canvas = UIKit.CreateCanvas(name + "Canvas", AdOverlays.PopupOrder);
        var popup = canvas.gameObject;
        popup.AddComponent<Quiver.Widgets.ModalDialog>();
        var c = canvas.transform;
        AdOverlays.Backdrop(c, new Color(0f, 0f, 0f, 0.7f));
        var panel = UIKit.Panel(c, UIKit.Center, new Vector2(620, 360), default, false, "NoInternetPanel");
        UIKit.Label(panel.transform, "No Internet Connection", 40, UIKit.Top, new Vector2(560, 60), new Vector2(0, -60), name: "NoInternetTitle");
        UIKit.Label(panel.transform, "Check your connection, then try again.", 24, UIKit.Center, new Vector2(540, 60), new Vector2(0, 10),
            UIKit.InkSoft, name: "NoInternetText");
        var behaviour = new GameObject(name).AddComponent<NoInternetPopup>();
        behaviour.Popup = popup;
        behaviour.PauseTimeScale = true;
        behaviour.MuteAudioListner = true;
        UIKit.Button(panel.transform, "Retry", ButtonColor.Green, UIKit.Bottom, new Vector2(260, 80), new Vector2(0, 46), behaviour.Retry, 30, "NoInternetRetryButton");
        popup.SetActive(false);
        return behaviour;
    }
}
