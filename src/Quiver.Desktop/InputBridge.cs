/*
 * Reads raylib's present state each time Poll is called and writes it to the engine, keys and
 * mouse to Input on every call, focus to Application only on a change. Keys is the table the key
 * loop translates through, and lastFocus is the one value kept between calls.
 */
using System.Numerics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop;

/// <summary>Copies raylib's keyboard, mouse and focus state into the engine's input before each frame.</summary>
public static class InputBridge
{
    /// <summary>
    /// A keyboard key missing from this table does not reach the engine, except the keypad's Enter,
    /// which Poll adds by itself.
    /// </summary>
    private static readonly (KeyboardKey key, KeyCode code)[] Keys =
    {
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.D, KeyCode.D), (KeyboardKey.S, KeyCode.S), (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.R, KeyCode.R), (KeyboardKey.P, KeyCode.P), (KeyboardKey.M, KeyCode.M),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F12, KeyCode.F12),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
    };

    /// <summary>
    /// Starts as true, so a window without focus at the first Poll reports a loss, while one that
    /// has it reports nothing.
    /// </summary>
    private static bool lastFocus = true;

    public static void Poll()
    {
        // Writes false as well as true, so released keys clear. It must run before the keypad
        // check, or Enter's own entry would set Return back to false.
        for (int i = 0; i < Keys.Length; i++) Input.SetKey(Keys[i].code, Raylib.IsKeyDown(Keys[i].key));
        // The keypad's Enter is as good as Return.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(KeyCode.Return, true);

        Input.SetKey(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        var p = Raylib.GetMousePosition();
        // Read on each call so the flip follows a resize: at height 720, y 100 becomes 620.
        int h = Raylib.GetScreenHeight();
        // raylib counts from the top left; the engine counts from the bottom left.
        Input.SetMousePosition(new Vector2(p.X, h - p.Y));
        Input.SetScroll(Raylib.GetMouseWheelMove());

        bool focus = Raylib.IsWindowFocused();
        if (focus != lastFocus)
        {
            lastFocus = focus;
            Application.SetFocus(focus);
        }
    }
}
