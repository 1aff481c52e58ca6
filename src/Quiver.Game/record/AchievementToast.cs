using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Record;

/// <summary>
/// Names each achievement as it is earned: a card slides in at the top of the screen for a few
/// seconds, one at a time. It waits while the final arrow is chased (and through the two seconds before
/// the result card), while the final shot is replayed, and while a full-screen advertisement, the
/// consent form or the background veil is up, so it never covers those; a card already showing is put
/// away and shown again, whole, afterwards. A banner across the top sends it to the bottom of the
/// screen, and banners at both edges make it wait. Lives for the whole run.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const float Seconds = 3.2f;
    public const float SlideSeconds = 0.25f;
    // Over the game's canvases and the banners, under the full-screen ad: if one starts this frame it covers the card.
    public const int SortingOrder = 22500;

    private static AchievementToast? instance;

    public GameObject card = null!;
    public Text title = null!;
    public RectTransform cardRect = null!;

    private readonly Queue<Achievement> waiting = new();
    private readonly List<Quiver.Platform.Ads.AdPanel> banners = new(4);
    private Achievement? current;
    private float shown;
    private bool atBottom;

    /// <summary>The title on screen now, or null.</summary>
    public static string? Showing => instance != null && !instance.IsDestroyed && instance.card.activeSelf ? instance.title.text : null;

    /// <summary>Achievements earned and not yet shown.</summary>
    public static int Waiting => instance == null || instance.IsDestroyed ? 0 : instance.waiting.Count + (instance.current != null ? 1 : 0);

    public static void Attach()
    {
        if (instance != null && !instance.IsDestroyed) return;
        var root = new GameObject("AchievementToast");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        DontDestroyOnLoad(root);

        var card = UIKit.Panel(root.transform, UIKit.Top, new Vector2(560, 96), new Vector2(0, -18), dark: true, name: "AchievementCard");
        UIKit.Image(card.transform, RecordArt.Medal, UIKit.Left, new Vector2(72, 72), new Vector2(16, 0), null, "Medal");
        UIKit.Label(card.transform, "ACHIEVEMENT EARNED", 20, UIKit.TopLeft, new Vector2(440, 28), new Vector2(102, -12), UIKit.Gold, TextAnchor.MiddleLeft, "Caption");
        var title = UIKit.Label(card.transform, "", 32, UIKit.BottomLeft, new Vector2(440, 44), new Vector2(102, 12), Color.white, TextAnchor.MiddleLeft, "AchievementTitle");

        instance = root.AddComponent<AchievementToast>();
        instance.card = card.gameObject;
        instance.cardRect = card.rectTransform;
        instance.title = title;
        card.gameObject.SetActive(false);
        Achievements.Earned += instance.Enqueue;
    }

    private void Enqueue(Achievement a) => waiting.Enqueue(a);

    /// <summary>True while something the toast must never cover is on screen.</summary>
    public static bool MustWait()
    {
        var ads = Monetization.Screens.AdOverlays.Instance;
        if (ads != null && !ads.IsDestroyed && (ads.ShownAd != null || ads.ConsentShown)) return true;
        if (Widgets.FocusVeil.Showing || ShotReplay.Playing) return true;
        return FinalChase();
    }

    /// <summary>The final arrow is loosed and the level not yet showing its result.</summary>
    private static bool FinalChase()
    {
        var gm = GameManger.Instance;
        if (gm == null || gm.IsDestroyed || !gm.gameObject.activeInHierarchy) return false;
        if (!GameScenes.IsStage(SceneManager.GetActiveScene().name)) return false;
        // From the release of the last arrow the game panel (or the pause card) stays up until the result card.
        return WeaponShared.ArrowCount == 0 && (gm.GamePanel.activeSelf || gm.PausePanel.activeSelf);
    }

    protected override void LateUpdate()
    {
        if (current == null && waiting.Count == 0) return;
        var (top, bottom) = BannerEdges();
        if (MustWait() || (top && bottom))
        {
            // Put away, to be shown again from the start once nothing is in the way.
            if (card.activeSelf) card.SetActive(false);
            shown = 0f;
            return;
        }
        if (current == null)
        {
            current = waiting.Dequeue();
            title.text = current.Title;
            shown = 0f;
        }
        if (shown == 0f) Dock(bottom: top);
        if (!card.activeSelf) card.SetActive(true);
        shown += Time.unscaledDeltaTime;
        // Slides down from above the window, stays, and slides back up.
        float into = Math.Min(shown, Seconds - shown) / SlideSeconds;
        float drop = MathUtil.SmoothStep(MathUtil.Clamp01(into));
        float y = MathUtil.Lerp(120f, -18f, drop);
        cardRect.anchoredPosition = new Vector2(0f, atBottom ? -y : y);
        if (shown >= Seconds)
        {
            card.SetActive(false);
            current = null;
        }
    }

    /// <summary>Whether an ad banner is showing at the top or the bottom edge, where the card would cover it.</summary>
    private (bool top, bool bottom) BannerEdges()
    {
        banners.Clear();
        Quiver.Platform.StandIns.Current.Screen.GetVisiblePanels(banners);
        bool top = false, bottom = false;
        foreach (var b in banners)
        {
            top |= b.Anchor == Quiver.Platform.Ads.PanelAnchor.TopCenter;
            bottom |= b.Anchor == Quiver.Platform.Ads.PanelAnchor.BottomCenter;
        }
        return (top, bottom);
    }

    /// <summary>Puts the card at the top edge, or at the bottom one (sliding up from below).</summary>
    private void Dock(bool bottom)
    {
        atBottom = bottom;
        var edge = bottom ? UIKit.Bottom : UIKit.Top;
        cardRect.anchorMin = cardRect.anchorMax = cardRect.pivot = edge;
    }

    protected override void OnDestroy()
    {
        Achievements.Earned -= Enqueue;
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
