using System.Numerics;
using System.Runtime.InteropServices;

namespace Quiver.Desktop.InputDevices;

/// <summary>
/// Every mouse button press made on the game's window on Windows. The window library keeps only each
/// button's state at the end of an event poll, so a press let go within the same poll is lost; this
/// source sees the window's own button-down messages first, by standing in front of its window
/// procedure (and handing every message on to it unchanged). The messages are dispatched on the main
/// thread inside raylib's event poll, so the queue needs no lock.
/// </summary>
internal static unsafe partial class Win32ClickSource
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonDblClk = 0x0203, WmRButtonDown = 0x0204, WmRButtonDblClk = 0x0206,
        WmMButtonDown = 0x0207, WmMButtonDblClk = 0x0209;
    /// <summary>Presses kept waiting at most (nothing is taken while the game is stuck).</summary>
    private const int MaxQueued = 32;

    private static nint window, previous;
    private static readonly Queue<X11ClickSource.RawPress> presses = new();

    /// <summary>Starts listening on the game's window (main thread, once it is open), or says why not.</summary>
    public static bool TryStart(nint hwnd, out string note)
    {
        note = "";
        if (!OperatingSystem.IsWindows()) { note = "not Windows"; return false; }
        if (window != 0) { note = "already listening"; return false; }
        if (hwnd == 0) { note = "no window handle"; return false; }
        try
        {
            previous = SetWindowLongPtrW(hwnd, GwlpWndProc, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&WndProc);
            if (previous == 0) { note = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})"; return false; }
            window = hwnd;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            note = "user32 is missing: " + e.Message;
            return false;
        }
    }

    /// <summary>Hands the window back to its own procedure (before it closes).</summary>
    public static void Stop()
    {
        if (window != 0 && previous != 0) SetWindowLongPtrW(window, GwlpWndProc, previous);
        window = previous = 0;
        presses.Clear();
    }

    /// <summary>Takes the oldest press not yet taken.</summary>
    public static bool TryTake(out X11ClickSource.RawPress press) => presses.TryDequeue(out press);

    [UnmanagedCallersOnly]
    private static nint WndProc(nint hwnd, uint message, nint wParam, nint lParam)
    {
        int button = message switch
        {
            WmLButtonDown or WmLButtonDblClk => 0,
            WmRButtonDown or WmRButtonDblClk => 1,
            WmMButtonDown or WmMButtonDblClk => 2,
            _ => -1,
        };
        if (button >= 0 && presses.Count < MaxQueued)
        {
            // the place in client pixels, as signed 16-bit halves of lParam
            int x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF);
            presses.Enqueue(new X11ClickSource.RawPress(button, new Vector2(x, y)));
        }
        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);
}
