using Quiver.Engine;
using Quiver.Settings;
using Raylib_cs;

namespace Quiver.Desktop.Host;

/// <summary>
/// Full screen on F11 or Alt+Enter, and the window's place, size and full-screen state kept from one
/// run to the next. Full screen is a borderless window over the whole monitor, so the desktop's
/// resolution never changes and switching is instant.
/// </summary>
public sealed class WindowKeeper
{
    private WindowPlacement windowed; // the last place and size outside full screen
    private PlaceReads placeReads;

    /// <summary>Opens the window where it was last time (unless the command line chose its size or mode).</summary>
    public void Restore(HostOptions o)
    {
        windowed = Current(false);
        if (o.WindowGiven) return;
        // an array, not a list: a list of this struct would be compiled afresh at every start
        var monitors = new MonitorArea[Math.Max(0, Raylib.GetMonitorCount())];
        for (int i = 0; i < monitors.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var kept = WindowPlacement.Load();
        if (kept == null) return;
        var place = WindowPlacement.Resolve(kept, monitors);
        if (place != kept) Debug.Log($"The kept window ({kept.Value.Width}×{kept.Value.Height} at {kept.Value.X},{kept.Value.Y}) fits no monitor: opening a centred {place.Width}×{place.Height} window");
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        windowed = place with { FullScreen = false };
        if (place.FullScreen) Toggle();
    }

    /// <summary>Once a frame, after input was read: the full-screen keys, and noting where the window is.</summary>
    public void Update()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool keys = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
        // the settings' window mode asks through the engine
        bool asked = Screen.fullScreenRequest is bool want && want != IsFullScreen;
        Screen.fullScreenRequest = null;
        if (keys || asked)
        {
            // the place the window comes back to, as it is now
            if (!IsFullScreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized()) windowed = Current(false);
            Toggle();
            placeReads.ReadNext();
        }
        if (IsFullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        // The size is known without asking; the place is asked of the display server (see PlaceReads).
        if (placeReads.Due(Raylib.GetTime())) windowed = Current(false);
        else windowed = windowed with { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
    }

    public static bool IsFullScreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Toggle()
    {
        // A window started with --fullscreen is in the exclusive mode; it leaves that the same way.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        Debug.Log(IsFullScreen ? "Full screen" : "Windowed");
    }

    /// <summary>Keeps the window's state for the next run (call before closing the window).</summary>
    public void Save()
    {
        if (!IsFullScreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized()) windowed = Current(false);
        (windowed with { FullScreen = IsFullScreen }).Save();
    }

    private static WindowPlacement Current(bool full)
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full);
    }
}
