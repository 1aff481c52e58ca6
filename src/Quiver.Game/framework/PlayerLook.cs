using System.Numerics;
using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>
/// Mouse aim. The pointer's place in the window maps to a yaw and pitch around the range's centre line
/// (window centre = straight down the range), within limits; the view eases towards it so it stays steady.
/// Absolute mapping needs no captured cursor and never jumps on the first frame. A gamepad's sticks turn
/// the aim at a rate instead (faster the further they lean); whichever was used last has the aim.
/// </summary>
public sealed class PlayerLook : Behaviour
{
    /// <summary>The turning view (the first-person camera's object).</summary>
    public Transform? view;
    public Camera? viewCamera;
    public float yawLimit = 32f;
    public float pitchUpLimit = 14f;
    public float pitchDownLimit = 12f;
    /// <summary>Degrees per window pixel at sensitivity 1 (over the 1280-pixel reference width).</summary>
    public float degreesPerPixel = 0.05f;
    public float sensitivity = 1f;
    /// <summary>How fast the view follows the pointer (1/s).</summary>
    public float followRate = 20f;
    /// <summary>Degrees per second a stick turns the aim at full lean and sensitivity 1.</summary>
    public float stickDegreesPerSecond = 60f;
    /// <summary>Stick lean below which it counts as centred (worn sticks never rest at exactly 0).</summary>
    public float stickDeadZone = 0.18f;
    public float baseFieldOfView = 60f;
    /// <summary>Field of view at full draw: the archer's focus narrows, so a far face is easier to hit.</summary>
    public float drawnFieldOfView = 44f;
    /// <summary>Read from the weapon for the draw zoom.</summary>
    public BowWeapon? weapon;

    /// <summary>How fast the draw zoom lets go after a release (share of the full zoom per second).</summary>
    public const float ZoomOutRate = 4f;
    private float zoom;

    public float yaw { get; private set; }
    public float pitch { get; private set; }

    private Vector3 firstPointer;
    private bool pointerSeen;
    private float aimYaw, aimPitch;
    private Vector3 lastPointer;
    private bool stickAims; // the stick was used after the pointer last moved

    // the last pointer tested against the UI and the answer: a pointer at rest is not tested again
    private Vector2 testedPointer = new(float.NaN);
    private bool testedOnControl;

    private bool OnControl(Vector2 pointer)
    {
        if (EventSystem.current.pressOnUI) return true;
        if (pointer == testedPointer) return testedOnControl;
        testedPointer = pointer;
        testedOnControl = false;
        var hit = EventSystem.current.RaycastTop(pointer);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() != null || t.gameObject.GetComponent<FireButtonHold>() != null) { testedOnControl = true; break; }
        return testedOnControl;
    }

    /// <summary>Saved aim sensitivity in percent (100 = 0.05° per reference pixel).</summary>
    public const string SensitivityKey = "AimSensitivity";

    protected override void Start()
    {
        sensitivity = Math.Clamp(PlayerPrefs.GetInt(SensitivityKey, 100), 10, 400) / 100f;
        firstPointer = lastPointer = Input.mousePosition;
        Apply(0f, 0f);
    }

    protected override void Update()
    {
        // Until the pointer first moves, a window that never saw the mouse keeps the view down the range.
        if (!pointerSeen && Input.mousePosition != firstPointer) pointerSeen = true;
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        bool pointerMoved = Input.mousePosition != lastPointer;
        lastPointer = Input.mousePosition;
        bool playing = weapon?.input?.controlsPanel is not { } panel || panel.activeInHierarchy;
        var stick = playing ? Stick() : Vector2.Zero;
        if (stick != Vector2.Zero)
        {
            stickAims = true;
            float rate = stickDegreesPerSecond * Math.Max(0.05f, sensitivity) * Time.unscaledDeltaTime;
            aimYaw = Math.Clamp(aimYaw - stick.X * rate, -yawLimit, yawLimit);
            aimPitch = Math.Clamp(aimPitch + stick.Y * rate, -pitchDownLimit, pitchUpLimit);
        }
        else if (pointerMoved) stickAims = false;
        // Reaching for a button (or holding one) leaves the aim where it was, and so does a pause or any
        // card over the range: the view the player comes back to is the one they left.
        if (!playing)
        {
            // and after it, until the pointer moves again (it was last on the card's button, not on a target)
            stickAims = false;
            pointerSeen = false;
            firstPointer = Input.mousePosition;
        }
        else if (!stickAims && pointerSeen && !OnControl(pointer)) (aimYaw, aimPitch) = AimFor(pointer);
        var (ty, tp) = (aimYaw, aimPitch);
        float k = 1f - MathF.Exp(-followRate * Time.unscaledDeltaTime);
        Apply(yaw + (ty - yaw) * k, pitch + (tp - pitch) * k);
        if (viewCamera != null)
        {
            // The view narrows with the draw and, after the release, widens again over a quarter second
            // instead of snapping back.
            float d = MathUtil.SmoothStep(weapon?.drawAmount ?? 0f);
            zoom = d >= zoom ? d : Math.Max(d, zoom - Time.unscaledDeltaTime * ZoomOutRate);
            viewCamera.fieldOfView = baseFieldOfView + (drawnFieldOfView - baseFieldOfView) * zoom;
        }
    }

    /// <summary>The stronger of the two sticks past the dead zone, eased so small leans aim finely; zero when centred.</summary>
    private Vector2 Stick()
    {
        var left = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        var right = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY));
        var s = right.LengthSquared() > left.LengthSquared() ? right : left;
        float len = s.Length();
        if (len <= stickDeadZone) return Vector2.Zero;
        float eased = MathF.Pow(Math.Min(1f, (len - stickDeadZone) / (1f - stickDeadZone)), 2f);
        return s / len * eased;
    }

    private float PixelDegrees => degreesPerPixel * Math.Max(0.05f, sensitivity) * (Canvas.ReferenceWidth / Math.Max(1, Screen.width));

    /// <summary>The yaw and pitch (degrees) a pointer position asks for, within the limits.</summary>
    public (float yaw, float pitch) AimFor(Vector2 pointer)
    {
        float dpp = PixelDegrees;
        float y = -(pointer.X - Screen.width * 0.5f) * dpp;
        float p = (pointer.Y - Screen.height * 0.5f) * dpp;
        return (Math.Clamp(y, -yawLimit, yawLimit), Math.Clamp(p, -pitchDownLimit, pitchUpLimit));
    }

    /// <summary>The pointer position that aims along the given direction (the inverse of <see cref="AimFor"/>).</summary>
    public Vector2 PointerFor(Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        float y = MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;
        float p = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float dpp = PixelDegrees;
        return new Vector2(Screen.width * 0.5f - y / dpp, Screen.height * 0.5f + p / dpp);
    }

    private void Apply(float newYaw, float newPitch)
    {
        yaw = newYaw;
        pitch = newPitch;
        if (view != null) view.localRotation = MathUtil.FromEuler(new Vector3(pitch, yaw, 0f));
    }
}
