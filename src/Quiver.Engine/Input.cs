using System.Numerics;

namespace Quiver.Engine;

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, D, S, W, R, P, M, F1, F2, F12,
    LeftShift, LeftControl,
    Mouse0, Mouse1, Mouse2,
    // Added later, so the values above keep their numbers.
    B, C, E, F, G, H, I, J, K, L, N, O, Q, T, U, V, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F3, F4, F5, F6, F7, F8, F9, F10, F11,
    LeftAlt, RightAlt, RightShift, RightControl, Delete, Insert, Home, End, PageUp, PageDown,
    // A gamepad's buttons read like keys, so bindings and menus treat both alike.
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadBack,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
    GamepadLeftShoulder, GamepadRightShoulder,
}

/// <summary>A gamepad's analogue inputs: sticks from -1 to 1 (right and up positive), triggers from 0 to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Keyboard and pointer state of the current frame. The host (or a test) writes the raw state before each
/// frame; game code reads it. Screen positions are in window pixels with the origin at the bottom left.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private static bool[] down = new bool[KeyCount];
    private static bool[] prev = new bool[KeyCount];
    private static Vector3 mouse;
    private static Vector2 mouseDelta;
    private static float wheel;
    private static readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];

    public static bool multiTouchEnabled { get; set; }
    public static bool touchSupported { get; set; }

    private static readonly List<InputCapture> captures = new();
    private static Vector3 mouseAtCapture;

    /// <summary>
    /// True while a modal layer (a full-screen ad, a form) has taken the input: the game then sees no keys,
    /// no buttons, no wheel and a pointer that stays where it was. The layer itself reads <see cref="Raw"/>.
    /// </summary>
    public static bool captured => captures.Count > 0;
    /// <summary>The captures still out, oldest first (for diagnostics).</summary>
    public static IReadOnlyList<InputCapture> Captures => captures;

    public static Vector3 mousePosition => captured ? mouseAtCapture : mouse;
    public static Vector2 mouseDelta2 => captured ? Vector2.Zero : mouseDelta;
    public static float mouseScrollDelta => captured ? 0f : wheel;

    public static bool GetKey(KeyCode k) => !captured && down[(int)k];
    public static bool GetKeyDown(KeyCode k) => !captured && down[(int)k] && !prev[(int)k];
    public static bool GetKeyUp(KeyCode k) => !captured && !down[(int)k] && prev[(int)k];

    /// <summary>Takes the input away from the game until the capture is released; captures are counted.</summary>
    public static InputCapture Capture(string holder)
    {
        if (captures.Count == 0) mouseAtCapture = mouse;
        var c = new InputCapture(holder ?? "");
        captures.Add(c);
        return c;
    }

    internal static void Release(InputCapture c)
    {
        if (c.IsReleased || !captures.Remove(c)) return;
        c.IsReleased = true;
    }

    /// <summary>The input as the host wrote it, whatever has captured it: for modal layers and the UI events.</summary>
    public static class Raw
    {
        public static Vector3 mousePosition => mouse;
        public static bool GetKey(KeyCode k) => down[(int)k];
        public static bool GetKeyDown(KeyCode k) => down[(int)k] && !prev[(int)k];
        public static bool GetMouseButton(int b) => GetKey(MouseKey(b));
    }

    /// <summary>A gamepad axis this frame (0 when no gamepad is connected, or while a modal layer has the input).</summary>
    public static float GetGamepadAxis(GamepadAxis a) => captured ? 0f : axes[(int)a];

    /// <summary>True while a gamepad is connected.</summary>
    public static bool gamepadConnected { get; set; }

    /// <summary>The back key went down this frame: Escape, or B on a gamepad.</summary>
    public static bool backPressed => GetKeyDown(KeyCode.Escape) || GetKeyDown(KeyCode.GamepadB);

    public static bool GetMouseButton(int b) => GetKey(MouseKey(b));
    public static bool GetMouseButtonDown(int b) => GetKeyDown(MouseKey(b));
    public static bool GetMouseButtonUp(int b) => GetKeyUp(MouseKey(b));

    private static KeyCode MouseKey(int b) => b switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, _ => KeyCode.Mouse2 };

    /// <summary>Host side: sets a key or mouse button for the coming frame.</summary>
    public static void SetKey(KeyCode k, bool isDown) => down[(int)k] = isDown;

    /// <summary>
    /// Host side: a key's state for the coming frame, and whether it went down since the last one. A tap
    /// that went down and up again between two frames is shown held for this frame and let go in the
    /// next (when the host reports it up), so the game sees both its press and its release, in order.
    /// </summary>
    public static void SetKey(KeyCode k, bool isDown, bool pressedSinceLastFrame)
    {
        int i = (int)k;
        if (pendingTap[i]) { pendingTap[i] = false; down[i] = true; return; }
        if (pressedSinceLastFrame && !isDown)
        {
            // still shown held from the last tap: let that one go first, this one comes next frame
            if (prev[i]) { down[i] = false; pendingTap[i] = true; }
            else down[i] = true;
            return;
        }
        down[i] = isDown;
    }

    private static bool[] pendingTap = new bool[KeyCount];

    /// <summary>Host side: the pointer position for the coming frame (pixels, origin bottom left).</summary>
    public static void SetMousePosition(Vector2 p)
    {
        mouseDelta += new Vector2(p.X - mouse.X, p.Y - mouse.Y);
        mouse = new Vector3(p.X, p.Y, 0f);
    }

    public static void SetScroll(float w) => wheel = w;

    /// <summary>Host side: a gamepad axis for the coming frame (clamped to its range).</summary>
    public static void SetGamepadAxis(GamepadAxis a, float v)
    {
        if (!float.IsFinite(v)) v = 0f;
        axes[(int)a] = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v, -1f, 1f);
    }

    internal static void EndFrame()
    {
        Array.Copy(down, prev, KeyCount);
        mouseDelta = Vector2.Zero;
        wheel = 0f;
    }

    internal static void Reset()
    {
        down = new bool[KeyCount];
        prev = new bool[KeyCount];
        pendingTap = new bool[KeyCount];
        mouse = Vector3.Zero;
        mouseDelta = Vector2.Zero;
        wheel = 0f;
        Array.Clear(axes);
        gamepadConnected = false;
        multiTouchEnabled = false;
        touchSupported = false;
        mouseAtCapture = Vector3.Zero;
        foreach (var c in captures) c.IsReleased = true;
        captures.Clear();
    }
}

/// <summary>One modal layer's hold on the input. Releasing it twice does nothing the second time.</summary>
public sealed class InputCapture
{
    public readonly string holder;
    public bool IsReleased { get; internal set; }
    internal InputCapture(string holder) { this.holder = holder; }
    public void Release() => Input.Release(this);
}
