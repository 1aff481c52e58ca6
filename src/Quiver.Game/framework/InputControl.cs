using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// The player's controls as the weapon sees them. The fire control is held while the left mouse button
/// (pressed outside the on-screen buttons), the bound draw key (Space unless changed), a gamepad's A
/// button or right trigger, or the on-screen fire button is down.
/// Put it on an object created before the weapon and the shot bar, so its flag is fresh when they read it.
/// </summary>
public sealed class InputControl : Behaviour
{
    /// <summary>True while the player holds the fire control (draws the bow).</summary>
    public bool fireHeld;

    /// <summary>Held through the on-screen fire button (set by <see cref="FireButtonHold"/>).</summary>
    public bool buttonHeld;

    /// <summary>The first-person controls panel; while it is hidden (start, pause, result screens) nothing fires.</summary>
    public GameObject? controlsPanel;

    public bool useMouse = true;
    public bool useKeyboard = true;

    private bool lastControls;
    private bool keysArmed; // a key or pad button held since before the controls showed does not draw

    /// <summary>Right-trigger travel (0..1) past which the trigger counts as held.</summary>
    public const float TriggerHeld = 0.6f;

    protected override void Update() => Refresh();

    /// <summary>
    /// Follows the player's controls: the flag changes whenever what they hold changes. A value written
    /// from a script (a test, a tutorial) stands until the controls change.
    /// </summary>
    public void Refresh()
    {
        bool raw = ControlsHeld();
        firePressed = raw && !lastRaw;
        lastRaw = raw;
        if (swallowed && !raw) swallowed = false;
        bool controls = raw && !swallowed;
        if (controls != lastControls) fireHeld = controls;
        lastControls = controls;
    }

    /// <summary>True on the frame the fire control went down (a press that may skip what is on screen).</summary>
    public bool firePressed { get; private set; }

    /// <summary>
    /// The press now down was used for something else (skipping the arrow camera's glide): it draws
    /// nothing, however long it is held; the next press draws as usual.
    /// </summary>
    public void Swallow()
    {
        swallowed = true;
        if (lastControls) { fireHeld = false; lastControls = false; }
    }

    private bool swallowed, lastRaw;

    private bool ControlsHeld()
    {
        // Start, pause and result screens hide the first-person controls: nothing fires behind them.
        if (controlsPanel != null && !controlsPanel.activeInHierarchy) { keysArmed = false; return false; }
        // A press that began on a button (pause, menu…) is that button's, not a shot.
        bool mouse = useMouse && Input.GetMouseButton(0) && !EventSystem.current.pressOnUI;
        bool keys = useKeyboard && (Settings.KeyBindings.Held(Settings.BoundAction.Draw) || Input.GetKey(KeyCode.GamepadA)
                                    || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > TriggerHeld);
        // Enter, Space or A that pressed a card's button stays that button's until it is let go.
        if (!keys) keysArmed = true;
        return mouse || (keys && keysArmed) || buttonHeld;
    }

    protected override void OnDisable()
    {
        fireHeld = false;
        buttonHeld = false;
        lastControls = false;
        keysArmed = false;
        swallowed = lastRaw = firePressed = false;
    }
}
