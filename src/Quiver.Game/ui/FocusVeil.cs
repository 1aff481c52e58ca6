using System.Numerics;
using Quiver.Engine;
using Quiver.Art;

namespace Quiver.Widgets;

/// <summary>
/// When the window is minimised or loses focus during a level, the game clock and the sound stand still
/// through the engine pause (the level's own pause card is left alone, so nothing of the level is
/// decided) and a dim veil says "Paused — click to resume". Coming back does not resume by itself: the
/// player may still be reaching for the mouse. A click on the veil, or Enter, Space, A or Start, resumes.
/// </summary>
public sealed class FocusVeil : Behaviour
{
    public const string Message = "Paused — click to resume";
    public const int SortingOrder = 29000; // over the game and its overlays, under the toasts

    private static FocusVeil? instance;

    public GameObject veil = null!;
    private PauseHold? hold;

    /// <summary>True while the veil is up (and the game held still).</summary>
    public static bool Showing => instance != null && !instance.IsDestroyed && instance.veil.activeSelf;

    /// <summary>Puts the veil in place for the whole run (kept across scene loads).</summary>
    public static void Attach()
    {
        if (instance != null && !instance.IsDestroyed) return;
        var canvas = UIKit.CreateCanvas("FocusVeil", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        // The click that resumes lands here, never on the game beneath.
        var veil = UIKit.Shade(canvas.transform, "FocusVeilPanel", new Color(0.03f, 0.04f, 0.08f, 0.72f)).gameObject;
        var button = veil.AddComponent<Button>();
        button.navigable = false; // its own keys resume it
        var card = UIKit.Panel(veil.transform, UIKit.Center, new Vector2(620, 150), default, dark: true, name: "Card").transform;
        UIKit.Label(card, Message, 40, UIKit.Center, new Vector2(580, 60), new Vector2(0, 16), Color.white, name: "Message");
        UIKit.Label(card, "The game waits while the window is in the background", 20, UIKit.Center, new Vector2(580, 30), new Vector2(0, -36), UIKit.Gold, name: "Hint");

        instance = canvas.gameObject.AddComponent<FocusVeil>();
        instance.veil = veil;
        button.onClick.AddListener(instance.Resume);
        veil.SetActive(false);
        Application.focusChanged += instance.OnFocusChanged;
    }

    private static bool InLevel => GameScenes.IsStage(SceneManager.GetActiveScene().name);

    private void OnFocusChanged(bool focused)
    {
        if (focused || IsDestroyed || !InLevel || veil.activeSelf) return;
        hold = EnginePause.Hold("window in the background", PauseKind.TimeAndAudio);
        veil.SetActive(true);
        EventSystem.current.focus.Clear();
    }

    /// <summary>Takes the veil down and lets the game run on.</summary>
    public void Resume()
    {
        hold?.Release();
        hold = null;
        veil.SetActive(false);
    }

    protected override void Update()
    {
        if (!veil.activeSelf) return;
        // Leaving the level (the scene changed underneath) ends the pause; so do the keys, once back.
        if (!InLevel) { Resume(); return; }
        if (Application.isFocused && (Input.Raw.GetKeyDown(KeyCode.Return) || Input.Raw.GetKeyDown(KeyCode.Space)
            || Input.Raw.GetKeyDown(KeyCode.GamepadA) || Input.Raw.GetKeyDown(KeyCode.GamepadStart))) Resume();
    }

    protected override void OnDestroy()
    {
        hold?.Release();
        Application.focusChanged -= OnFocusChanged;
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
