using System.Numerics;
using Quiver.Engine;
using Raylib_cs;

namespace Quiver.Desktop.InputDevices;

/// <summary>
/// The mouse buttons as the game sees them: raylib's, with the clicks it lost put back from the X
/// server's own record of presses where there is one, or on Windows from the window's own messages.
/// </summary>
public static class MouseButtons
{
    private static readonly (MouseButton button, KeyCode code)[] Map =
        { (MouseButton.Left, KeyCode.Mouse0), (MouseButton.Right, KeyCode.Mouse1), (MouseButton.Middle, KeyCode.Mouse2) };

    private static ClickRecovery recovery = new();
    private static X11ClickSource? source;
    // the worker's answer: the source (or null) and why not
    private static Task? starting;
    private static X11ClickSource? started;
    private static string startNote = "";
    private static string? display;
    private static bool dev;
    private static bool windows;

    /// <summary>
    /// Once the window is open. The connection and the thread take a few milliseconds, so they are set up
    /// on a worker and the first frames do not wait; in dev mode one line tells whether the source
    /// listens, and if not, why.
    /// </summary>
    public static void Start(bool dev)
    {
        if (source != null || starting != null) Stop();
        recovery = new ClickRecovery();
        MouseButtons.dev = dev;
        display = null;
        if (OperatingSystem.IsWindows())
        {
            bool on = Win32ClickSource.TryStart(WindowHandle(), out var why);
            if (dev) Quiver.Engine.Debug.Log(on ? "Mouse clicks: the window's own button messages back up raylib's" : $"Mouse clicks: raylib's alone ({why})");
            windows = on;
            return;
        }
        if (!X11ClickSource.Wanted(ref display, out var note) || !X11ClickSource.InstallErrorHandler())
        {
            if (dev) Told(null, note.Length > 0 ? note : "libX11 is missing");
            return;
        }
        starting = Task.Run(StartSource);
    }

    private static void StartSource() => started = X11ClickSource.TryStart(out startNote, display);

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    /// <summary>Before the window closes.</summary>
    public static void Stop()
    {
        if (starting != null) Started();
        source?.Dispose();
        source = null;
        if (windows) Win32ClickSource.Stop();
        windows = false;
        X11ClickSource.RemoveErrorHandler();
    }

    // Takes the worker's answer (waiting for it when it is not in yet).
    private static void Started()
    {
        var t = starting!;
        starting = null;
        try { t.GetAwaiter().GetResult(); }
        catch (Exception e) { startNote = e.Message; }
        source = started;
        started = null;
        if (dev) Told(source, startNote);
    }

    private static void Told(X11ClickSource? s, string note) =>
        Quiver.Engine.Debug.Log(s != null ? "Mouse clicks: the X server's raw button events back up raylib's" : $"Mouse clicks: raylib's alone ({note})");

    /// <summary>
    /// Sets the engine's mouse buttons for the frame. <paramref name="position"/> (raylib's, from the top
    /// left) becomes the place of a recovered click while it shows, so it lands on what was clicked.
    /// </summary>
    public static void Poll(ref Vector2 position)
    {
        if (starting is { IsCompleted: true }) Started();
        if (source != null)
            while (source.TryTake(out var press)) recovery.Press(press.Button, press.At);
        if (windows)
            while (Win32ClickSource.TryTake(out var press)) recovery.Press(press.Button, press.At);
        for (int i = 0; i < Map.Length; i++)
        {
            var shown = recovery.Frame(i, Raylib.IsMouseButtonDown(Map[i].button), Raylib.IsMouseButtonPressed(Map[i].button));
            Quiver.Engine.Input.SetKey(Map[i].code, shown.Down);
            if (shown.At is { } at) position = at;
        }
    }
}
