using System.Numerics;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>
/// A banner across the top of the screen, over everything, telling the player when progress cannot be
/// saved and where the save file is. Each new trouble the store reports shows once, for a while, and
/// then goes; the game plays on underneath. It counts real time, so a paused game does not keep it up.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float Seconds = 10f;
    public const int SortingOrder = 30100; // above the toasts

    private static SaveNotice? instance;

    public Text label = null!;
    public GameObject panel = null!;
    private int shownCount;
    private float remaining;

    /// <summary>The message on screen now, or null.</summary>
    public static string? Current => instance != null && !instance.IsDestroyed && instance.panel.activeSelf ? instance.label.text : null;

    /// <summary>Puts the banner in place for the whole run (kept across scene loads).</summary>
    public static void Attach()
    {
        if (instance != null && !instance.IsDestroyed) return;
        var root = new GameObject("SaveNotice");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        DontDestroyOnLoad(root);

        var panel = root.CreateChild("SaveNoticePanel");
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(1160f, 92f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        var back = panel.AddComponent<Image>();
        back.color = new Color(0.45f, 0.12f, 0.08f, 0.92f);
        back.raycastTarget = false;

        var textObj = panel.CreateChild("SaveNoticeText");
        textObj.AddComponent<RectTransform>().Stretch(24f, 8f, 24f, 8f);
        var text = textObj.AddComponent<Text>();
        text.fontSize = 24;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;

        instance = root.AddComponent<SaveNotice>();
        instance.label = text;
        instance.panel = panel;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        int count = PlayerPrefs.NoticeCount;
        if (count != shownCount)
        {
            shownCount = count;
            var message = PlayerPrefs.Notice;
            if (message != null)
            {
                label.text = message;
                remaining = Seconds;
                panel.SetActive(true);
            }
        }
        if (!panel.activeSelf) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f) panel.SetActive(false);
    }

    internal static void ResetStatics() => instance = null;
}
