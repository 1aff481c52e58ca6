using System.Numerics;
using Quiver.Engine;
using Quiver.Widgets;

namespace Quiver.Art;

/// <summary>
/// Small builders for the menus and HUDs: canvases, panels, texts, buttons, images, bars and scrolling
/// lists in the game's look. Each returns the component it made so the caller can set more fields.
/// Positions follow <see cref="RectTransform.Place"/>: an anchor in the parent (0..1 each way, which is
/// also the pivot), a size and an offset in canvas units.
/// </summary>
public static class UIKit
{
    /// <summary>Dark blue-grey for text on light panels.</summary>
    public static readonly Color Ink = Color.Hex("#2C3A4F");
    /// <summary>Muted text on light panels (still 4.5:1 on the panels' lightest and darkest shade).</summary>
    public static readonly Color InkSoft = Color.Hex("#55627A");
    /// <summary>The dark ring round light letters, so they read on any colour, the sky included.</summary>
    public static readonly Color LightTextOutline = new(0.05f, 0.07f, 0.13f, 0.9f);
    public static readonly Color Gold = Color.Hex("#FFC933");

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    [SurvivesReset("made again whenever the world it belongs to is not the current one")]
    private static AudioSource? uiSource;
    [SurvivesReset("the world the interface's sound source belongs to, checked before each use")]
    private static World? uiWorld;

    /// <summary>A screen overlay canvas; higher sorting orders draw on top and take the pointer first.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A canvas standing in the 3D world at a position, <paramref name="size"/> canvas units across, each
    /// unit <paramref name="worldPerUnit"/> metres (text over targets, labels on props). It faces +Z.
    /// </summary>
    public static Canvas CreateWorldCanvas(string name, Vector3 position, Vector2 size, float worldPerUnit = 0.01f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.localScale = new Vector3(worldPerUnit, worldPerUnit, worldPerUnit);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>An empty element (a group to lay others out in).</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = Child(parent, name);
        return go.AddComponent<RectTransform>().Place(anchor, size, offset);
    }

    /// <summary>An element filling its parent, with insets.</summary>
    public static RectTransform Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = Child(parent, name);
        return go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
    }

    /// <summary>
    /// A tinted element filling its parent that catches the pointer, so nothing beneath it takes a press
    /// (the dimmed backdrop of a card, or a clear one under a full-screen panel).
    /// </summary>
    public static Image Shade(Transform parent, string name, Color color)
    {
        var img = Fill(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow (light, or dark for HUD strips).</summary>
    public static Image Panel(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, bool dark = false, string name = "Panel")
    {
        var img = Image(parent, dark ? GameSprites.PanelDark : GameSprites.Panel, anchor, size, offset, null, name);
        img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// A dialog's card, centred, with a coloured ribbon carrying its title across the top edge; the card
    /// is shrunk to fit small windows as if it were <paramref name="fitSize"/> (room for the ribbon above).
    /// </summary>
    public static Image RibbonCard(Transform parent, Vector2 size, Vector2 offset, Vector2 fitSize, Color ribbonColor, string title)
    {
        var card = Panel(parent, Center, size, offset, name: "Card");
        FitInOverlay.On(card.gameObject, fitSize);
        var ribbon = Image(card.transform, GameSprites.Rounded, Top, new Vector2(560, 76), new Vector2(0, 30), ribbonColor, "Ribbon");
        ribbon.type = ImageType.Sliced;
        Label(ribbon.transform, title, 40, Center, new Vector2(520, 66), default, Color.white, name: "Title");
        return card;
    }

    /// <summary>A picture (or a plain tinted rectangle when the sprite is null). It does not catch the pointer.</summary>
    public static Image Image(Transform parent, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null, string name = "Image")
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Place(anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.raycastTarget = false;
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>A text; by default bold, dark ink, centred in its rectangle and shrunk to fit.</summary>
    public static Text Label(Transform parent, string text, int fontSize, Vector2 anchor, Vector2 size, Vector2 offset = default,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
    {
        var go = Child(parent, name);
        go.AddComponent<RectTransform>().Place(anchor, size, offset);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Ink;
        t.alignment = alignment;
        bool light = color is { } c && Brightness(c) > 0.6f;
        t.shadowColor = light ? new Color(0, 0, 0, 0.35f) : Color.clear;
        if (light) t.outlineColor = LightTextOutline;
        return t;
    }

    /// <summary>A glossy pill button with a white label; clicking plays the UI click and runs <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string label, ButtonColor color, Vector2 anchor, Vector2 size, Vector2 offset = default,
        Action? onClick = null, int fontSize = 30, string name = "Button", bool clickSound = true)
    {
        var img = Image(parent, GameSprites.Button(color), anchor, size, offset, null, name);
        img.type = ImageType.Sliced;
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        // The face sits above the button's lower rim: centre the label on the face.
        var text = Label(img.transform, label, fontSize, Center, Vector2.Zero, default, Color.white, TextAnchor.MiddleCenter, "Text");
        text.rectTransform.Stretch(16, 10, 16, 2);
        var rim = GameSprites.Palette(color).rim;
        text.shadowColor = rim.WithAlpha(0.8f);
        // ringed in a deeper shade of the button's rim: white on a light face reads only against that
        text.outlineColor = rim.Scaled(0.62f).WithAlpha(1f);
        Wire(button, onClick, clickSound);
        return button;
    }

    /// <summary>A round glossy button with a pictogram.</summary>
    public static Button IconButton(Transform parent, IconKind icon, ButtonColor color, Vector2 anchor, float diameter, Vector2 offset = default,
        Action? onClick = null, string? name = null, bool clickSound = true)
    {
        var img = Image(parent, GameSprites.IconButton(icon, color), anchor, new Vector2(diameter, diameter), offset, null, name ?? icon + "Button");
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Wire(button, onClick, clickSound);
        return button;
    }

    /// <summary>Swaps a round button's pictogram (sound on/off, play/pause) keeping its colour.</summary>
    public static void SetIcon(Button button, IconKind icon, ButtonColor color)
    {
        if (button.targetGraphic is Image img) img.sprite = GameSprites.IconButton(icon, color);
    }

    /// <summary>A bar: a sunken track with a glossy fill shown from the left up to <paramref name="value"/> (0..1).</summary>
    public static FillBar Bar(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, float value = 0f,
        ButtonColor color = ButtonColor.Green, string name = "Bar")
    {
        var track = Image(parent, GameSprites.BarTrack, anchor, size, offset, null, name);
        track.type = ImageType.Sliced;
        var fill = Image(track.transform, GameSprites.BarFill(color), Center, Vector2.Zero, default, null, "Fill");
        fill.rectTransform.Stretch(3, 3, 3, 3);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = value;
        return new FillBar(track, fill);
    }

    /// <summary>
    /// A list dragged sideways: a clipping viewport with a ScrollRect, holding a content strip that
    /// items are added to left to right. <paramref name="padding"/> is the space before the first item
    /// and after the last; with padding = (width - itemWidth) / 2 every item can sit centred, like pages.
    /// </summary>
    public static ScrollList HorizontalList(Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, float itemWidth, float spacing,
        float padding = 0f, string name = "ScrollView")
    {
        var view = Image(parent, null, anchor, size, offset, Color.clear, name);
        view.raycastTarget = true; // empty space between items still starts a drag
        view.gameObject.AddComponent<RectMask>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = true;
        scroll.movementType = MovementType.Elastic;
        scroll.viewport = view.rectTransform;
        var content = Child(view.transform, "Content").AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(2 * padding, 0f);
        scroll.content = content;
        return new ScrollList(scroll, view.rectTransform, content, itemWidth, spacing, padding);
    }

    /// <summary>The shared source that plays interface sounds; it lives across scene loads.</summary>
    public static AudioSource UISource
    {
        get
        {
            if (uiSource == null || uiSource.IsDestroyed || uiWorld != World.Current)
            {
                var go = new GameObject("UIAudio");
                EngineObject.DontDestroyOnLoad(go);
                uiSource = go.AddComponent<AudioSource>();
                uiWorld = World.Current;
            }
            return uiSource;
        }
    }

    public static void PlayClick() => UISource.PlayOneShot(GameSounds.Click);

    public static void PlaySwipe() => UISource.PlayOneShot(GameSounds.Swipe);

    /// <summary>An interface sound on the shared source (a purchase, a refusal, a reward, the back key).</summary>
    public static void PlayUi(AudioClip clip) => UISource.PlayOneShot(clip);

    private static void Wire(Button button, Action? onClick, bool clickSound)
    {
        if (clickSound) button.onClick.AddListener(PlayClick);
        if (onClick != null) button.onClick.AddListener(onClick);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    private static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
}
