using System.Numerics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.Mouse;

/// <summary>
/// The mouse buttons as the game sees them: raylib's, with the clicks it lost put back from the X
/// server's own record of presses where there is one.
/// </summary>
public static class MouseButtons
{
    private static readonly (MouseButton button, KeyCode code)[] Map =
        { (MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2) };

    private static ClickRecovery recovery = new();
    private static X11ClickSource? source;

    /// <summary>Whether lost clicks can be put back (the source of presses is listening).</summary>
    public static bool Listening => source != null;

    /// <summary>Once the window is open. In dev mode one line tells whether the source listens, and if not, why.</summary>
    public static void Start(bool dev)
    {
        Stop();
        recovery = new ClickRecovery();
        source = X11ClickSource.TryStart(out var note);
        if (dev) Quiver.Engine.Debug.Log(source != null ? "Mouse clicks: the X server's raw button events back up raylib's" : $"Mouse clicks: raylib's alone ({note})");
    }

    /// <summary>Before the window closes.</summary>
    public static void Stop()
    {
        source?.Dispose();
        source = null;
    }

    /// <summary>
    /// Sets the engine's mouse buttons for the frame. <paramref name="position"/> (raylib's, from the top
    /// left) becomes the place of a recovered click while it shows, so it lands on what was clicked.
    /// </summary>
    public static void Poll(ref Vector2 position)
    {
        if (source != null)
            while (source.TryTake(out var press)) recovery.Press(press.button, press.at);
        for (int i = 0; i < Map.Length; i++)
        {
            var shown = recovery.Frame(i, Raylib.IsMouseButtonDown(Map[i].button), Raylib.IsMouseButtonPressed(Map[i].button));
            Quiver.Engine.Input.SetKey(Map[i].code, shown.down);
            if (shown.at is { } at) position = at;
        }
    }
}
