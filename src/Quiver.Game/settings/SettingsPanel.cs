using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Widgets;

namespace Quiver.Settings;

/// <summary>
/// The player's settings panel, opened from the main menu and the pause card: music and effects volume,
/// aim sensitivity, interface scale, reduced motion, colour-blind targets and the draw and pause keys,
/// each saved the moment it changes, a reset to the defaults, and the ad-consent form asked again; a
/// second page holds the display's settings (window mode, vsync, frame cap) and the game's version. It
/// closes with its own button or the back key, and every control works with the mouse, the keyboard and a gamepad.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const float HintSeconds = 3.5f;

    private static SettingsPanel? open;

    /// <summary>True while a settings panel is up (the back key and the pause key are its own then).</summary>
    public static bool IsOpen => open != null && !open.IsDestroyed && open.gameObject.activeInHierarchy;

    private static int closedFrame = -1;

    /// <summary>
    /// True while the panel is open and on the frame it closed: the back key that closed it must not
    /// also go back a screen (or resume the level) behind it.
    /// </summary>
    public static bool HasBackKey => IsOpen || closedFrame == Time.frameCount;

    public StepSlider music = null!, effects = null!, sensitivity = null!, uiScale = null!;
    public Button reducedMotion = null!, colourBlind = null!, drawKey = null!, pauseKey = null!;
    public Button resetButton = null!, closeButton = null!, consentButton = null!;
    public Button windowMode = null!, vSync = null!, frameCap = null!, pageButton = null!;
    public Text hint = null!, version = null!;
    public RectTransform card = null!;
    /// <summary>The two pages of rows: the general settings, and the display's with the game's version.</summary>
    public GameObject generalPage = null!, displayPage = null!;

    /// <summary>True while the display page shows.</summary>
    public bool ShowingDisplay => displayPage.activeSelf;
    private bool shownFullScreen;

    private BoundAction? waitingFor;
    private int keyFrame = -1; // the frame a key was last taken for a binding: the back key waits a frame
    private float hintLeft;
    private Button? opener;

    /// <summary>Opens the panel; the keyboard focus, if shown, moves to its first control and comes back on closing.</summary>
    public void Open()
    {
        var focus = EventSystem.current.focus;
        opener = focus.visible ? focus.focused : null;
        gameObject.SetActive(true);
        open = this;
        waitingFor = null;
        hint.text = "";
        ShowPage(display: false);
        GetComponent<Quiver.Monetization.Adapters.ConsentPreferences>()?.ShowButton();
        Refresh();
        if (opener != null) focus.Focus(music.GetComponent<Button>());
    }

    public void Close()
    {
        closedFrame = Time.frameCount;
        waitingFor = null;
        gameObject.SetActive(false);
        if (open == this) open = null;
        if (opener != null && !opener.IsDestroyed && opener.IsInteractable()) EventSystem.current.focus.Focus(opener);
        opener = null;
    }

    /// <summary>Shows the stored values on every control.</summary>
    public void Refresh()
    {
        music.Set(PlayerSettings.MusicVolume.Value, false);
        effects.Set(PlayerSettings.EffectsVolume.Value, false);
        sensitivity.Set(PlayerSettings.AimSensitivity.Value, false);
        uiScale.Set(PlayerSettings.UiScale.Value, false);
        SetToggle(reducedMotion, PlayerSettings.ReducedMotion);
        SetToggle(colourBlind, PlayerSettings.ColourBlindTargets);
        SetLabel(drawKey, waitingFor == BoundAction.Draw ? "Press a key…" : KeyBindings.KeyName(KeyBindings.Get(BoundAction.Draw)));
        SetLabel(pauseKey, waitingFor == BoundAction.Pause ? "Press a key…" : KeyBindings.KeyName(KeyBindings.Get(BoundAction.Pause)));
        shownFullScreen = Screen.fullScreenRequest ?? Screen.fullScreen;
        SetLabel(windowMode, shownFullScreen ? "BORDERLESS" : "WINDOWED");
        SetToggle(vSync, PlayerSettings.VSync);
        SetLabel(frameCap, FrameCapName(PlayerSettings.FrameCap));
        SetLabel(pageButton, ShowingDisplay ? "GENERAL" : "DISPLAY");
    }

    public static string FrameCapName(int cap) => cap > 0 ? $"{cap} FPS" : "NO CAP";

    /// <summary>Shows the general rows or the display rows (the buttons along the bottom stay).</summary>
    public void ShowPage(bool display)
    {
        generalPage.SetActive(!display);
        displayPage.SetActive(display);
        var focus = EventSystem.current.focus;
        if (focus.visible) focus.Focus(display ? windowMode : music.GetComponent<Button>());
        Refresh();
    }

    /// <summary>Full screen (a borderless window over the monitor) or a window; F11 switches it too.</summary>
    public void ToggleWindowMode()
    {
        Screen.fullScreenRequest = !(Screen.fullScreenRequest ?? Screen.fullScreen);
        Refresh();
    }

    /// <summary>Waits for the next key to bind to an action (the binding buttons call this).</summary>
    public void Rebind(BoundAction action)
    {
        waitingFor = action;
        keyFrame = Time.frameCount; // the Enter or click that asked must not be taken as the new key
        ShowHint($"Press the new key for {KeyBindings.ActionName(action)}");
        Refresh();
    }

    public void ResetAll()
    {
        PlayerSettings.ResetToDefaults();
        waitingFor = null;
        Refresh();
        ShowHint("Every setting is back to its default");
    }

    private static readonly Color WarningInk = Color.Hex("#C2410C");

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private void ShowHint(string text, bool warning = false)
    {
        hint.text = text;
        hint.color = warning ? WarningInk : UIKit.Ink;
        hintLeft = HintSeconds;
    }

    protected override void Update()
    {
        // the mode can change under the panel (F11, the window manager)
        if ((Screen.fullScreenRequest ?? Screen.fullScreen) != shownFullScreen) Refresh();
        if (hintLeft > 0f && (hintLeft -= Time.unscaledDeltaTime) <= 0f && waitingFor == null) hint.text = "";
        if (waitingFor is { } action)
        {
            if (Time.frameCount == keyFrame) return;
            if (Input.GetKeyDown(KeyCode.GamepadB)) { waitingFor = null; hint.text = ""; Refresh(); keyFrame = Time.frameCount; return; }
            var key = KeyBindings.FirstKeyDown();
            if (key == KeyCode.None) return;
            keyFrame = Time.frameCount;
            waitingFor = null;
            var refusal = KeyBindings.TryBind(action, key);
            if (refusal != null) ShowHint(refusal, warning: true);
            else ShowHint($"{Capital(KeyBindings.ActionName(action))} is now {KeyBindings.KeyName(key)}");
            Refresh();
            return;
        }
        if (Time.frameCount != keyFrame && Input.backPressed)
        {
            // back from the display page goes to the general one, then out
            if (ShowingDisplay) ShowPage(display: false);
            else Close();
        }
    }

    protected override void OnDisable()
    {
        waitingFor = null;
        if (open == this) open = null;
    }

    private static void SetToggle(Button b, bool on)
    {
        SetLabel(b, on ? "ON" : "OFF");
        if (b.targetGraphic is Image img) img.sprite = GameSprites.Button(on ? ButtonColor.Green : ButtonColor.Grey);
    }

    private static void SetLabel(Button b, string text)
    {
        var t = b.GetComponentInChildren<Text>();
        if (t != null) t.text = text;
    }

    // ----- building --------------------------------------------------------------------------------

    /// <summary>
    /// Builds the panel (hidden) over a canvas. The caller puts a button somewhere that calls <see cref="Open"/>.
    /// </summary>
    public static SettingsPanel Build(Transform canvas)
    {
        // Nothing beneath the panel takes a press while it is up.
        var root = UIKit.Shade(canvas, "SettingsPanel", new Color(0.04f, 0.05f, 0.09f, 0.6f)).rectTransform;
        root.gameObject.AddComponent<Quiver.Widgets.ModalDialog>();

        var cardImg = UIKit.RibbonCard(root.transform, new Vector2(760, 700), new Vector2(0, -10), new Vector2(760, 760), Color.Hex("#3E8EDE"), "SETTINGS");
        var card = cardImg.transform;

        var panel = root.gameObject.AddComponent<SettingsPanel>();
        panel.card = cardImg.rectTransform;
        var general = UIKit.Group(card, "GeneralPage", UIKit.Center, new Vector2(760, 700)).gameObject;
        var display = UIKit.Group(card, "DisplayPage", UIKit.Center, new Vector2(760, 700)).gameObject;
        panel.generalPage = general;
        panel.displayPage = display;
        var page = general.transform;
        float y = -70f;
        const float rowH = 54f;
        Transform Row(string label)
        {
            var row = UIKit.Group(page, label.Replace(" ", "").Replace("/", ""), UIKit.Top, new Vector2(700, rowH - 6), new Vector2(0, y)).transform;
            UIKit.Label(row, label, 24, UIKit.Left, new Vector2(300, 44), default, UIKit.Ink, TextAnchor.MiddleLeft, "Label");
            y -= rowH;
            return row;
        }
        StepSlider Slider(string label, PlayerSettings.Percent p)
        {
            var row = Row(label);
            var bar = UIKit.Bar(row, UIKit.Right, new Vector2(270, 30), new Vector2(-110, 0), 0f, ButtonColor.Blue, "Slider");
            var track = bar.track;
            track.raycastTarget = true;
            var b = track.gameObject.AddComponent<Button>();
            b.targetGraphic = track;
            var caption = UIKit.Label(row, "", 24, UIKit.Right, new Vector2(100, 44), default, UIKit.Ink, TextAnchor.MiddleRight, "Value");
            var s = track.gameObject.AddComponent<StepSlider>();
            s.min = p.Min; s.max = p.Max; s.step = p.Step; s.fill = bar.fill; s.caption = caption;
            s.Inset = 3f / 270f; // the fill's inset within the track
            s.onChanged = v => p.Set(v);
            if (p.Min != 0 || p.Max != 100)
            {
                // Not a share of a whole: written as a factor ("1.5×"), so "100 %" never sits at a quarter of
                // the track, and the usual value is marked on it.
                s.format = v => (v / 100f).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture) + "×";
                var tick = UIKit.Image(track.transform, null, UIKit.Left, new Vector2(4, 40), default, UIKit.Ink.WithAlpha(0.8f), "DefaultMark");
                tick.rectTransform.pivot = new Vector2(0.5f, 0.5f);
                tick.rectTransform.anchorMin = tick.rectTransform.anchorMax = new Vector2(s.PlaceOf(p.Default), 0.5f);
            }
            // last, so it is drawn over the fill and the mark
            s.thumb = UIKit.Image(track.transform, GameSprites.Thumb, UIKit.Left, new Vector2(38, 38), default, null, "Thumb").rectTransform;
            s.thumb.pivot = new Vector2(0.5f, 0.5f);
            return s;
        }
        Button Choice(string label, Action press)
        {
            var row = Row(label);
            return UIKit.Button(row, "", ButtonColor.Grey, UIKit.Right, new Vector2(230, 48), default, press, 24, "Choice");
        }

        panel.music = Slider("Music volume", PlayerSettings.MusicVolume);
        panel.effects = Slider("Effects volume", PlayerSettings.EffectsVolume);
        panel.sensitivity = Slider("Aim sensitivity", PlayerSettings.AimSensitivity);
        panel.uiScale = Slider("Interface scale", PlayerSettings.UiScale);
        panel.reducedMotion = Choice("Reduced motion", () => { PlayerSettings.ReducedMotion = !PlayerSettings.ReducedMotion; panel.Refresh(); });
        panel.colourBlind = Choice("Colour-blind targets", () => { PlayerSettings.ColourBlindTargets = !PlayerSettings.ColourBlindTargets; panel.Refresh(); });
        panel.drawKey = Choice("Draw / loose key", () => panel.Rebind(BoundAction.Draw));
        panel.pauseKey = Choice("Pause key", () => panel.Rebind(BoundAction.Pause));

        // The consent form of the first launch says the answer can be changed here; the row shows once
        // an answer was given (not where no consent is asked for).
        var consentRow = Row("Ad consent");
        var consent = root.gameObject.AddComponent<Quiver.Monetization.Adapters.ConsentPreferences>();
        consent.SettingsBtn = consentRow.gameObject;
        var waiting = UIKit.Label(consentRow, "Opening the form…", 22, UIKit.Right, new Vector2(260, 44), new Vector2(-240, 0), UIKit.InkSoft, TextAnchor.MiddleRight, "ConsentWait");
        consent.LoadingPanel = waiting.gameObject;
        waiting.gameObject.SetActive(false);
        panel.consentButton = UIKit.Button(consentRow, "CHANGE", ButtonColor.Blue, UIKit.Right, new Vector2(230, 48), default, consent.OpenSettings, 24, "ConsentSettingsButton");

        // The display page: window mode, vsync, the frame cap, and which version this is.
        page = display.transform;
        y = -70f;
        panel.windowMode = Choice("Window mode", panel.ToggleWindowMode);
        panel.vSync = Choice("Vertical sync", () => { PlayerSettings.VSync = !PlayerSettings.VSync; panel.Refresh(); });
        panel.frameCap = Choice("Frame cap", () => { PlayerSettings.FrameCap = PlayerSettings.NextFrameCap(PlayerSettings.FrameCap); panel.Refresh(); });
        UIKit.Label(display.transform, "With vertical sync on, the display's refresh rate also caps the frame rate.", 20, UIKit.Top,
            new Vector2(720, 30), new Vector2(0, y + 10), UIKit.InkSoft, name: "CapNote").fontStyle = FontStyle.Normal; // the regular face: the line fits at full size
        y -= 40f;
        var versionRow = Row("Version");
        panel.version = UIKit.Label(versionRow, "Quiver " + Application.version, 24, UIKit.Right, new Vector2(300, 44), default, UIKit.Ink, TextAnchor.MiddleRight, "Version");
        // The privacy policy accepted on the first launch can be read again here, beside the version.
        var policyRow = Row("Privacy policy");
        var policy = root.gameObject.AddComponent<Quiver.Monetization.PrivacyPolicyBtn>();
        UIKit.Button(policyRow, "READ", ButtonColor.Blue, UIKit.Right, new Vector2(230, 48), default, policy.VisitWebsite, 24, "PrivacyPolicyButton");
        display.SetActive(false);

        panel.hint = UIKit.Label(card, "", 22, UIKit.Bottom, new Vector2(700, 34), new Vector2(0, 110), UIKit.Ink, name: "Hint");
        UIKit.Label(card, "Gamepad: stick aims, A or right trigger draws, Start pauses, B goes back", 20, UIKit.Bottom,
            new Vector2(740, 28), new Vector2(0, 86), UIKit.InkSoft, name: "PadHint").fontStyle = FontStyle.Normal;
        panel.resetButton = UIKit.Button(card, "RESET TO DEFAULTS", ButtonColor.Orange, UIKit.Bottom, new Vector2(310, 70), new Vector2(-215, 14), panel.ResetAll, 24, "ResetButton");
        panel.pageButton = UIKit.Button(card, "DISPLAY", ButtonColor.Blue, UIKit.Bottom, new Vector2(190, 70), new Vector2(45, 14), () => panel.ShowPage(!panel.ShowingDisplay), 26, "PageButton");
        panel.closeButton = UIKit.Button(card, "DONE", ButtonColor.Green, UIKit.Bottom, new Vector2(190, 70), new Vector2(255, 14), panel.Close, 30, "CloseButton");
        root.gameObject.SetActive(false);
        return panel;
    }

    internal static void ResetStatics() { open = null; closedFrame = -1; }
}
