using System.Numerics;
using Quiver.Art;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>
/// The faintest tick when the pointer comes onto a button, or the keyboard or gamepad focus moves to one:
/// the player hears what a press would reach. Buttons with keys of their own (the pause button, the
/// veil) stay quiet, so aiming across the level's controls makes no sound.
/// </summary>
public sealed class HoverSound : Behaviour
{
    private static HoverSound? instance;
    private Button? last;
    private Vector2 pointer = new(float.NaN);

    /// <summary>Listens for the whole run (kept across scene loads).</summary>
    public static void Attach()
    {
        if (instance != null && !instance.IsDestroyed) return;
        var go = new GameObject("HoverSound");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<HoverSound>();
    }

    protected override void Update()
    {
        var events = EventSystem.current;
        Button? now = events.focus.visible ? events.focus.focused : last;
        var at = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // the pointer's target only when it moves: the tree walk is not free, and a still pointer changes nothing
        if (!events.focus.visible && at != pointer)
        {
            pointer = at;
            now = events.RaycastTop(at)?.GetComponentInParent<Button>();
        }
        if (now != last && now is { navigable: true } && now.IsInteractable()) UIKit.PlayUi(GameSounds.Hover);
        last = now;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    internal static void ResetStatics() => instance = null;
}
