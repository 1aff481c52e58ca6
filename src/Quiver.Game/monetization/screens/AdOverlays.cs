using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Platform;
using Quiver.Platform.Ads;
using Quiver.Monetization.Adapters;

namespace Quiver.Monetization.Screens;

/// <summary>
/// Draws what the ad and consent stand-ins have on screen, above the game: banner and MREC test panels at
/// their anchors, the full-screen ad with its countdown and close button, and the consent form. While a
/// full-screen ad or the form is up it takes every input and holds the engine pause (game clock and
/// sound), as a phone does behind an ad activity; real time, the dispatcher and toasts go on.
/// Lives for the whole run on an object of its own.
/// </summary>
public sealed class AdOverlays : Behaviour
{
    // Bottom to top: game canvases, banners, the app-open cover, the no-connection popup, the full-screen
    // ad, the consent form, the development panel, toasts.
    public const int BannerOrder = 20000;
    public const int CoverOrder = 21000;
    public const int PopupOrder = 22000;
    public const int FullScreenOrder = 23000;
    public const int ConsentOrder = 24000;
    public const int DevPanelOrder = 29000;

    private const int PanelPool = 4;

    public static AdOverlays? Instance { get; private set; }

    /// <summary>The consent form's title outside development builds.</summary>
    public const string PlayerConsentTitle = "Your ads, your choice";

    private AdScreen screen = null!;
    private readonly List<AdPanel> visible = new(PanelPool);
    private readonly List<AdPanel> drawn = new(PanelPool);
    private readonly PanelView[] panelViews = new PanelView[PanelPool];

    private GameObject fullScreenRoot = null!;
    private Text adTitle = null!, adDetail = null!, adCountdown = null!;
    private Button closeButton = null!;
    private Text closeLabel = null!;
    private FullScreenAd? shownAd;
    private int shownSeconds = -1, shownFrame = -1;
    private bool shownCanClose, shownEarned;

    private GameObject consentRoot = null!;
    private Text consentTitle = null!;

    private PauseHold? pause;
    private InputCapture? capture;

    /// <summary>The full-screen ad being drawn, or null.</summary>
    public FullScreenAd? ShownAd => shownAd;
    public bool ConsentShown => consentRoot.activeSelf;
    /// <summary>The close (or continue) button of the ad overlay, for the bot and checks.</summary>
    public Button CloseButton => closeButton;

    /// <summary>Builds the layer once per run; later calls answer the same one.</summary>
    public static AdOverlays Ensure()
    {
        if (Instance != null && !Instance.IsDestroyed) return Instance;
        var go = new GameObject("AdOverlays");
        DontDestroyOnLoad(go);
        var layer = go.AddComponent<AdOverlays>();
        go.AddComponent<AppBackgroundWatch>();
        if (AdConstants.IsDebugBuild) DevStatusPanel.Create();
        layer.Build();
        Instance = layer;
        return layer;
    }

    private void Build()
    {
        screen = StandIns.Current.Screen;

        var banners = UIKit.CreateCanvas("AdBanners", BannerOrder);
        banners.transform.SetParent(transform, false);
        for (int i = 0; i < PanelPool; i++) panelViews[i] = PanelView.Create(banners.transform, i);

        var full = UIKit.CreateCanvas("AdFullScreen", FullScreenOrder);
        full.transform.SetParent(transform, false);
        fullScreenRoot = full.gameObject;
        Backdrop(full.transform, new Color(0.05f, 0.06f, 0.09f, 0.97f));
        var card = UIKit.Image(full.transform, null, UIKit.Center, new Vector2(860, 480), new Vector2(0, 20), Color.Hex("#F4F1E8"), "AdCard");
        UIKit.Label(card.transform, "TEST ADVERTISEMENT", 24, UIKit.Top, new Vector2(800, 40), new Vector2(0, -34), Color.Hex("#B0452F"), name: "AdBadge");
        adTitle = UIKit.Label(card.transform, "", 46, UIKit.Top, new Vector2(800, 70), new Vector2(0, -100), name: "AdTitle");
        adDetail = UIKit.Label(card.transform, "", 24, UIKit.Center, new Vector2(780, 110), new Vector2(0, 10), UIKit.InkSoft, name: "AdDetail");
        adCountdown = UIKit.Label(card.transform, "", 30, UIKit.Bottom, new Vector2(780, 50), new Vector2(0, 130), name: "AdCountdown");
        closeButton = UIKit.Button(card.transform, "Close", ButtonColor.Grey, UIKit.Bottom, new Vector2(260, 76), new Vector2(0, 40),
            CloseAd, 30, "AdCloseButton");
        closeLabel = closeButton.GetComponentInChildren<Text>()!;
        fullScreenRoot.SetActive(false);

        var consent = UIKit.CreateCanvas("ConsentForm", ConsentOrder);
        consent.transform.SetParent(transform, false);
        consentRoot = consent.gameObject;
        Backdrop(consent.transform, new Color(0f, 0f, 0f, 0.72f));
        var form = UIKit.Panel(consent.transform, UIKit.Center, new Vector2(760, 440), default, false, "ConsentPanel");
        consentTitle = UIKit.Label(form.transform, "", 34, UIKit.Top, new Vector2(680, 60), new Vector2(0, -56), name: "ConsentTitle");
        UIKit.Label(form.transform,
            "This game shows ads. May our ad partners use data\nabout this device to show ads that suit you?\nYou can change this later in the settings.",
            24, UIKit.Center, new Vector2(680, 130), new Vector2(0, 20), UIKit.InkSoft, name: "ConsentText");
        UIKit.Button(form.transform, "Consent", ButtonColor.Green, UIKit.Bottom, new Vector2(280, 80), new Vector2(-160, 50),
            () => AnswerConsent(true), 28, "ConsentButton");
        UIKit.Button(form.transform, "Do not consent", ButtonColor.Grey, UIKit.Bottom, new Vector2(280, 80), new Vector2(160, 50),
            () => AnswerConsent(false), 28, "DoNotConsentButton");
        consentRoot.SetActive(false);
    }

    /// <summary>A full-window image that catches the pointer, so nothing beneath gets a click.</summary>
    internal static Image Backdrop(Transform parent, Color color) => UIKit.Shade(parent, "Backdrop", color);

    protected override void Update()
    {
        Refresh();
        HandleKeys();
    }

    // Also after the dispatcher's drain, so an ad that a queued job showed is drawn in the same frame.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        RefreshPanels();
        RefreshFullScreen();
        RefreshConsent();
        bool modal = shownAd != null || consentRoot.activeSelf;
        if (modal && pause == null)
        {
            pause = EnginePause.Hold("full-screen ad or consent form", PauseKind.TimeAndAudio);
            capture = Input.Capture("full-screen ad or consent form");
        }
        else if (!modal && pause != null) ReleaseModal();
    }

    private void RefreshPanels()
    {
        // behind one of the game's dialogs a banner is not on screen: neither drawn nor paid for
        screen.Obscured = Quiver.Widgets.ModalDialog.AnyOpen;
        screen.GetVisiblePanels(visible);
        bool same = visible.Count == drawn.Count;
        for (int i = 0; same && i < visible.Count; i++) same = ReferenceEquals(visible[i], drawn[i]) && panelViews[i].Matches(visible[i]);
        if (same) return;
        drawn.Clear();
        for (int i = 0; i < panelViews.Length; i++)
        {
            if (i < visible.Count) { panelViews[i].Show(visible[i]); drawn.Add(visible[i]); }
            else panelViews[i].Hide();
        }
    }

    private void RefreshFullScreen()
    {
        var ad = screen.FullScreen;
        if (ad != null && ad.IsClosed) ad = null;
        if (!ReferenceEquals(ad, shownAd))
        {
            shownAd = ad;
            shownSeconds = -1;
            shownFrame = Time.frameCount;
            fullScreenRoot.SetActive(ad != null);
            if (ad != null)
            {
                bool appOpen = ad.Format == "App-open";
                adTitle.text = (appOpen ? "App-open ad" : ad.Format) + "  ·  " + ad.Network;
                adDetail.text = Detail(ad);
                closeLabel.text = appOpen ? "Continue" : "Close";
            }
        }
        if (ad == null) return;

        int seconds = (int)Math.Ceiling(ad.Remaining);
        bool canClose = ad.CanClose;
        bool earned = ad.Rewarded && ad.Earned; // said once the network has paid out, not a moment before
        if (seconds == shownSeconds && canClose == shownCanClose && earned == shownEarned) return;
        shownSeconds = seconds; shownCanClose = canClose; shownEarned = earned;
        closeButton.gameObject.SetActive(canClose);
        adCountdown.text = ad.Rewarded
            ? (earned ? "Reward earned — you can close the ad" : "Reward in " + seconds + " s  (closing now earns nothing)")
            : canClose ? "" : "You can close this ad in " + (int)Math.Ceiling(ad.CloseAfter - ad.Elapsed) + " s";
    }

    private static string Detail(FullScreenAd ad)
    {
        string source = ad.SourceNetwork.Length > 0 ? "  ·  served by " + ad.SourceNetwork : "";
        string personalised = ad.Personalised ? "Personalised ad" : "Non-personalised ad";
        // An app-open ad has no placement: it comes when the player returns to the game.
        if (ad.Placement.Length == 0) return (source.Length > 0 ? source.TrimStart(' ', '·') + "\n" : "") + personalised;
        return "Placement: " + ad.Placement + source + "\n" + personalised;
    }

    private void RefreshConsent()
    {
        bool up = screen.ConsentFormUp;
        if (up == consentRoot.activeSelf) return;
        consentRoot.SetActive(up);
        // The test region is the developer's business; a player is asked a plain question.
        if (up) consentTitle.text = AdConstants.IsDebugBuild ? StandIns.Current.Consent.FormTitle : PlayerConsentTitle;
    }

    /// <summary>The close (or continue) button; also Return or Space while the ad is up.</summary>
    public void CloseAd()
    {
        shownAd?.Close();
        RefreshFullScreen();
        if (shownAd == null && !consentRoot.activeSelf) ReleaseModal();
    }

    public void AnswerConsent(bool consent)
    {
        StandIns.Current.Consent.Answer(consent);
        RefreshConsent();
        if (shownAd == null && !consentRoot.activeSelf) ReleaseModal();
    }

    // Keys reach the overlay only through the raw input: the game sees none while it is up.
    private void HandleKeys()
    {
        // Not the press that asked for the ad (Enter on the free-coins button): it would close it unseen.
        if (shownAd != null && shownCanClose && Time.frameCount != shownFrame
            && (Input.Raw.GetKeyDown(KeyCode.Return) || Input.Raw.GetKeyDown(KeyCode.Space))) CloseAd();
    }

    private void ReleaseModal()
    {
        pause?.Release();
        capture?.Release();
        pause = null;
        capture = null;
    }

    protected override void OnDestroy()
    {
        ReleaseModal();
        if (Instance == this) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>
    /// One banner or MREC test panel in its reserved place: a framed rectangle of one size per format, whatever
    /// network fills it (so nothing jumps when the networks hand over), kept a margin from the window's edges,
    /// with a small "AD" badge in its corner so it never passes for part of the game.
    /// </summary>
    private sealed class PanelView
    {
        /// <summary>The reserved places, in canvas units, and their distance from the window's edges.</summary>
        public static readonly Vector2 BannerSlot = new(480, 76), MrecSlot = new(300, 250);
        public const float Margin = 14f;

        private Image frame = null!;
        private Text label = null!;
        private AdPanel? panel;
        private PanelAnchor anchor;
        private int width, height;
        private string text = "";

        public static PanelView Create(Transform parent, int index)
        {
            var v = new PanelView();
            v.frame = UIKit.Image(parent, null, UIKit.Bottom, BannerSlot, default, Color.Hex("#2B3140"), "AdPanel" + index);
            var inner = UIKit.Image(v.frame.transform, null, UIKit.Center, Vector2.Zero, default, Color.Hex("#F2E7C9"), "Face");
            inner.rectTransform.Stretch(3, 3, 3, 3);
            v.label = UIKit.Label(v.frame.transform, "", 20, UIKit.Center, Vector2.Zero, default, Color.Hex("#3A3320"), name: "Label");
            v.label.rectTransform.Stretch(8, 4, 8, 4);
            var tag = UIKit.Image(v.frame.transform, null, UIKit.TopLeft, new Vector2(44, 26), new Vector2(3, -3), Color.Hex("#2B3140"), "AdTag");
            UIKit.Label(tag.transform, "AD", 18, UIKit.Center, new Vector2(40, 24), default, Color.Hex("#F2E7C9"), name: "Text").outlineColor = Color.clear;
            v.frame.gameObject.SetActive(false);
            return v;
        }

        public bool Matches(AdPanel p) => p.Anchor == anchor && p.Width == width && p.Height == height && ReferenceEquals(p.Label, text);

        public void Show(AdPanel p)
        {
            panel = p; anchor = p.Anchor; width = p.Width; height = p.Height; text = p.Label;
            var a = AnchorPoint(p.Anchor);
            bool mrec = p.Format == "MREC";
            var size = mrec ? MrecSlot : BannerSlot;
            // inward from each edge it is anchored to; a centred side keeps its centre
            var inset = new Vector2(a.X < 0.5f ? Margin : a.X > 0.5f ? -Margin : 0f, a.Y < 0.5f ? Margin : a.Y > 0.5f ? -Margin : 0f);
            frame.rectTransform.Place(a, size, inset, a);
            string caption = p.Label.Length > 0 ? p.Label : "TEST AD · " + p.Format + " · " + p.Network;
            // A medium rectangle has room for a line each; a banner for two: the badge with its format, then who filled it.
            label.text = mrec ? caption.Replace("TEST AD · ", "TEST AD\n").Replace(" · ", "\n") : TwoLines(caption);
            label.fontSize = mrec ? 26 : 20;
            frame.gameObject.SetActive(true);
        }

        // "TEST AD · Banner · MAX · Mintegral" → "TEST AD · Banner" over "MAX · Mintegral"
        private static string TwoLines(string caption)
        {
            int first = caption.IndexOf(" · ", StringComparison.Ordinal);
            int second = first < 0 ? -1 : caption.IndexOf(" · ", first + 3, StringComparison.Ordinal);
            return second < 0 ? caption : caption[..second] + "\n" + caption[(second + 3)..];
        }

        public void Hide()
        {
            panel = null;
            if (frame.gameObject.activeSelf) frame.gameObject.SetActive(false);
        }

        private static Vector2 AnchorPoint(PanelAnchor a) => a switch
        {
            PanelAnchor.TopLeft => UIKit.TopLeft,
            PanelAnchor.TopCenter => UIKit.Top,
            PanelAnchor.TopRight => UIKit.TopRight,
            PanelAnchor.CenterLeft => UIKit.Left,
            PanelAnchor.Center => UIKit.Center,
            PanelAnchor.CenterRight => UIKit.Right,
            PanelAnchor.BottomLeft => UIKit.BottomLeft,
            PanelAnchor.BottomRight => UIKit.BottomRight,
            _ => UIKit.Bottom,
        };
    }
}
