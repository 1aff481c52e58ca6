using System.Numerics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.InputDevices;

/// <summary>Copies raylib's keyboard, mouse and focus state into the engine's input before each frame.</summary>
public static class InputBridge
{
    // The static fields are set up on a worker thread before the window exists (see DesktopHost): they
    // must not call raylib.
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        };
        // Letters, function keys and modifiers carry the same names on both sides.
        var names = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (int f = 1; f <= 12; f++) names.Add("F" + f);
        names.AddRange(new[] { "LeftShift", "LeftControl", "LeftAlt", "RightAlt", "RightShift", "RightControl", "Delete", "Insert", "Home", "End", "PageUp", "PageDown" });
        foreach (var n in names)
            if (Enum.TryParse<KeyboardKey>(n, out var k) && Enum.TryParse<KeyCode>(n, out var code)) list.Add((k, code));
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        for (int d = 0; d < 10; d++) list.Add((Enum.Parse<KeyboardKey>(digits[d]), KeyCode.Alpha0 + d));
        return list.ToArray();
    }

    private static readonly (GamepadButton button, KeyCode code)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, KeyCode.GamepadA), (GamepadButton.RightFaceRight, KeyCode.GamepadB),
        (GamepadButton.RightFaceLeft, KeyCode.GamepadX), (GamepadButton.RightFaceUp, KeyCode.GamepadY),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart), (GamepadButton.MiddleLeft, KeyCode.GamepadBack),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadDpadUp), (GamepadButton.LeftFaceDown, KeyCode.GamepadDpadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadDpadLeft), (GamepadButton.LeftFaceRight, KeyCode.GamepadDpadRight),
        (GamepadButton.LeftTrigger1, KeyCode.GamepadLeftShoulder), (GamepadButton.RightTrigger1, KeyCode.GamepadRightShoulder),
    };

    private static readonly bool[] pressedNow = new bool[400];
    private static bool lastFocus = true;
    private static bool seenFocus;

    /// <summary>The first connected gamepad, as keys (buttons) and axes; all released when there is none.</summary>
    private static void PollGamepad()
    {
        const int pad = 0;
        bool on = Raylib.IsGamepadAvailable(pad);
        Input.gamepadConnected = on;
        for (int i = 0; i < PadButtons.Length; i++) Input.SetKey(PadButtons[i].code, on && Raylib.IsGamepadButtonDown(pad, PadButtons[i].button));
        float Axis(Raylib_cs.GamepadAxis a) => on ? Raylib.GetGamepadAxisMovement(pad, a) : 0f;
        // raylib's sticks count down as positive; triggers run from -1 (released) to 1.
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.LeftX, Axis(Raylib_cs.GamepadAxis.LeftX));
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.LeftY, -Axis(Raylib_cs.GamepadAxis.LeftY));
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.RightX, Axis(Raylib_cs.GamepadAxis.RightX));
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.RightY, -Axis(Raylib_cs.GamepadAxis.RightY));
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.LeftTrigger, on ? (Axis(Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        Input.SetGamepadAxis(Quiver.Engine.GamepadAxis.RightTrigger, on ? (Axis(Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
    }

    public static void Poll()
    {
        // raylib queues every press of the frame, also one already let go again (a quick tap on Escape):
        // those reach the game as a press now and a release in the next frame.
        Array.Clear(pressedNow);
        for (int k; (k = Raylib.GetKeyPressed()) != 0;) if ((uint)k < pressedNow.Length) pressedNow[k] = true;
        for (int i = 0; i < Keys.Length; i++)
        {
            int key = (int)Keys[i].key;
            Input.SetKey(Keys[i].code, Raylib.IsKeyDown(Keys[i].key), (uint)key < pressedNow.Length && pressedNow[key]);
        }
        // The keypad's Enter is as good as Return.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(KeyCode.Return, true);

        var p = Raylib.GetMousePosition();
        MouseButtons.Poll(ref p);
        int h = Raylib.GetScreenHeight();
        // raylib counts from the top left; the engine counts from the bottom left.
        Input.SetMousePosition(new Vector2(p.X, h - p.Y));
        Input.SetScroll(Raylib.GetMouseWheelMove());
        PollGamepad();

        // A minimised window counts as one without focus: the game pauses the same way.
        bool focus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // Focus is only "lost" once it was had: a window that never got it (a virtual display) stays "focused".
        if (focus) seenFocus = true;
        if (focus != lastFocus && seenFocus)
        {
            lastFocus = focus;
            Application.SetFocus(focus);
        }
    }
}
