using System.Numerics;
using Quiver.Engine;

namespace Quiver.Monetization;

/// <summary>
/// A short message drawn over everything at the bottom of the screen, for about two seconds (short) or
/// three and a half (long). One toast shows at a time; a new one replaces the old. It counts real time,
/// so it also goes away while the game's clock is stopped.
/// </summary>
public sealed class MobileToast : Behaviour
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;
    public const int SortingOrder = 30000;

    private static MobileToast? shown;

    public Text label = null!;
    public GameObject panel = null!;
    private float remaining;

    /// <summary>The message on screen now, or null.</summary>
    public static string? Current => shown != null && !shown.IsDestroyed && shown.panel.activeSelf ? shown.label.text : null;

    public static void Show(string message, bool isLong)
    {
        var toast = shown != null && !shown.IsDestroyed ? shown : Create();
        shown = toast;
        toast.label.text = message;
        toast.remaining = isLong ? LongSeconds : ShortSeconds;
        toast.panel.SetActive(true);
    }

    private static MobileToast Create()
    {
        var root = new GameObject("MobileToast");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<RectTransform>();
        DontDestroyOnLoad(root);

        var panel = root.CreateChild("ToastPanel");
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(760f, 64f), new Vector2(0f, 72f), new Vector2(0.5f, 0f));
        var back = panel.AddComponent<Image>();
        back.color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        back.raycastTarget = false;

        var textObj = panel.CreateChild("ToastText");
        textObj.AddComponent<RectTransform>().Stretch(20f, 8f, 20f, 8f);
        var text = textObj.AddComponent<Text>();
        text.fontSize = 26;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;

        var toast = root.AddComponent<MobileToast>();
        toast.label = text;
        toast.panel = panel;
        panel.SetActive(false);
        return toast;
    }

    protected override void Update()
    {
        if (!panel.activeSelf) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f) panel.SetActive(false);
    }

    internal static void ResetStatics() => shown = null;
}
