using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quiver.Desktop.InputDevices;

/// <summary>
/// Every mouse button press made on the game's window, as the X server saw it. It listens on a connection
/// of its own, on a thread of its own, for XInput 2's raw button events on the root window: the server
/// sends those to every client that asks, so nothing is taken from the window library's connection. A
/// press counts when the game's window is the one under the pointer and has the keyboard focus (a click
/// a window manager kept for itself, to focus the window, is not one the game should see).
/// The thread sleeps in poll() on the connection until an event or the wake-up of <see cref="Dispose"/>.
/// Anything missing or refused (not X11, no libXi, no XInput 2.1, an X error while starting) leaves it off.
/// </summary>
internal sealed unsafe class X11ClickSource : IDisposable
{
    /// <summary>Set to "off" to do without it (the game then sees raylib's mouse buttons alone).</summary>
    public const string SwitchVariable = "QUIVER_X_CLICKS";

    public readonly record struct RawPress(int Button, Vector2 At);

    private readonly nint display;
    private readonly nuint root, pidAtom;
    private readonly int xiOpcode;
    private readonly long pid = Environment.ProcessId;
    private readonly int wakeRead, wakeWrite;
    private readonly byte[] buttonMap = new byte[32];
    private int buttonMapCount;
    private nuint ours; // the game's window, once a press has found it
    private readonly ConcurrentQueue<RawPress> presses = new();
    private readonly Thread? thread;
    private volatile bool stopping;

    // X errors on this source's connection are counted, not fatal; others go to the handler before it.
    private static volatile nint watched;
    private static nint previousHandler;
    private static int errors;

    /// <summary>Whether there is an X display to listen on, and if not, why.</summary>
    public static bool Wanted(ref string? displayName, out string note)
    {
        note = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) note = "not an X11 platform";
        else if (Environment.GetEnvironmentVariable(SwitchVariable) == "off") note = $"switched off by {SwitchVariable}";
        else if (string.IsNullOrEmpty(displayName ??= Environment.GetEnvironmentVariable("DISPLAY"))) note = "no X display";
        return note.Length == 0;
    }

    /// <summary>
    /// Starts listening on the display the window library uses ($DISPLAY, or the one named), or gives the
    /// reason it cannot (and then holds nothing open). It may run on any thread, once
    /// <see cref="InstallErrorHandler"/> has run on the window's.
    /// </summary>
    public static X11ClickSource? TryStart(out string note, string? displayName = null)
    {
        if (!Wanted(ref displayName, out note)) return null;
        if (watched != 0) { note = "already listening"; return null; }
        if (!InstallErrorHandler()) { note = "libX11 is missing"; return null; }
        nint d = 0;
        try
        {
            fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(displayName! + "\0")) d = X11.XOpenDisplay(name);
            if (d == 0) { note = "the X display did not open"; return null; }
            var source = new X11ClickSource(d, out note);
            if (note.Length == 0) { d = 0; return source; }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            note = "libX11 or libXi is missing: " + e.Message;
            return null;
        }
        finally
        {
            if (d != 0)
            {
                if (watched == d) Unwatch();
                _ = X11.XCloseDisplay(d);
            }
        }
    }

    private X11ClickSource(nint d, out string note)
    {
        display = d;
        root = X11.XDefaultRootWindow(d);
        note = "";
        fixed (byte* name = "XInputExtension\0"u8)
            if (X11.XQueryExtension(d, name, out xiOpcode, out _, out _) == 0) { note = "no XInput extension"; return; }
        int major = 2, minor = 2;
        // since 2.1 the raw events come whatever has grabbed the pointer
        if (X11.XIQueryVersion(d, ref major, ref minor) != X11.Success || major < 2 || (major == 2 && minor < 1))
        {
            note = $"XInput {major}.{minor} is older than 2.1";
            return;
        }
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = X11.XInternAtom(d, name, 0);

        Watch(d);
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[X11.XI_RawButtonPress >> 3] |= (byte)(1 << (X11.XI_RawButtonPress & 7));
        var mask = new X11.XIEventMask { deviceid = X11.XIAllMasterDevices, maskLen = 4, mask = bits };
        _ = X11.XISelectEvents(d, root, &mask, 1);
        ReadButtonMap();
        _ = X11.XSync(d, 0);
        if (Volatile.Read(ref errors) > 0) { note = "the X server refused the raw button events"; return; }

        int* fds = stackalloc int[2];
        if (pipe(fds) != 0) { note = "no wake-up pipe"; return; }
        (wakeRead, wakeWrite) = (fds[0], fds[1]);
        thread = new Thread(Listen) { IsBackground = true, Name = "X button events" };
        thread.Start();
    }

    /// <summary>Takes the oldest press not yet taken (main thread).</summary>
    public bool TryTake(out RawPress press) => presses.TryDequeue(out press);

    private void Listen()
    {
        X11.XEvent ev;
        var fds = stackalloc PollFd[2];
        int xfd = X11.XConnectionNumber(display);
        while (!stopping)
        {
            while (!stopping && X11.XPending(display) > 0)
            {
                _ = X11.XNextEvent(display, &ev);
                Handle(&ev);
            }
            fds[0] = new PollFd { fd = xfd, events = PollIn };
            fds[1] = new PollFd { fd = wakeRead, events = PollIn };
            if (poll(fds, 2, -1) < 0 && Marshal.GetLastPInvokeError() != EINTR) break;
            if ((fds[0].revents & (PollErr | PollHup)) != 0) break; // the connection is gone: nothing more will come
        }
    }

    private void Handle(X11.XEvent* ev)
    {
        if (ev->type == X11.MappingNotify && ev->mapping.request == X11.MappingPointer) { ReadButtonMap(); return; }
        if (ev->type != X11.GenericEvent || ev->cookie.extension != xiOpcode) return;
        if (X11.XGetEventData(display, &ev->cookie) == 0) return;
        try
        {
            if (ev->cookie.evtype == X11.XI_RawButtonPress && ev->cookie.data != null)
                Pressed(((X11.XIRawEvent*)ev->cookie.data)->detail);
        }
        finally { X11.XFreeEventData(display, &ev->cookie); }
    }

    /// <summary>Raw presses handled so far, counted or not (tests wait on it).</summary>
    public int Handled => Volatile.Read(ref handled);
    private int handled;

    private void Pressed(int physical)
    {
        try { Count(physical); }
        finally { Interlocked.Increment(ref handled); }
    }

    // The pointer and the focus are read as the press is handled, normally well within a millisecond of
    // it; a window or focus change in that moment decides for the press.
    private void Count(int physical)
    {
        // Raw events carry the device's button; the window library sees it through the pointer mapping
        // (swapped for a left hand).
        int logical = physical >= 1 && physical <= buttonMapCount ? buttonMap[physical - 1] : physical;
        int button = logical switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return;
        int before = Volatile.Read(ref errors);
        if (UnderPointer(out var at) && Focused() && Volatile.Read(ref errors) == before)
            presses.Enqueue(new RawPress(button, at));
    }

    /// <summary>Whether the deepest window under the pointer is the game's, and where in it the pointer is.</summary>
    private bool UnderPointer(out Vector2 at)
    {
        at = default;
        nuint w = root;
        int x = 0, y = 0;
        for (int depth = 0; depth < 8; depth++)
        {
            if (X11.XQueryPointer(display, w, out _, out nuint child, out _, out _, out x, out y, out _) == 0) return false; // another screen
            if (child == 0) break;
            w = child;
        }
        if (w == root) return false;
        if (w != ours)
        {
            if (X11.WindowPid(display, w, pidAtom) != pid) return false;
            ours = w;
        }
        at = new Vector2(x, y);
        return true;
    }

    /// <summary>Whether keys go to the game's window: it or one of its parents has the focus, or the focus follows the pointer.</summary>
    private bool Focused()
    {
        _ = X11.XGetInputFocus(display, out nuint focus, out _);
        if (focus == ours || focus == X11.PointerRoot || focus == root) return true;
        if (focus == 0) return false;
        nuint w = ours;
        for (int depth = 0; depth < 8 && w != 0 && w != root; depth++)
        {
            if (X11.XQueryTree(display, w, out _, out nuint parent, out nuint* kids, out _) == 0) return false;
            if (kids != null) _ = X11.XFree((nint)kids);
            if (parent == focus) return true;
            w = parent;
        }
        return false;
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap) buttonMapCount = Math.Min(buttonMap.Length, X11.XGetPointerMapping(display, map, buttonMap.Length));
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        byte one = 1;
        write(wakeWrite, &one, 1);
        bool ended = thread!.Join(TimeSpan.FromSeconds(2));
        _ = close(wakeWrite);
        _ = close(wakeRead);
        if (!ended) return; // still inside Xlib: the process ends with it, the connection too
        Unwatch();
        _ = X11.XCloseDisplay(display);
    }

    private static void Watch(nint d)
    {
        errors = 0;
        watched = d;
    }

    private static void Unwatch() => watched = 0;

    private static bool handlerInstalled;

    /// <summary>
    /// Puts in the handler that counts X errors on this source's connection instead of ending the process,
    /// and hands all others to the handler before it. Xlib has one handler for the whole process and the
    /// window library swaps it during some of its calls, so this is done on the window's thread, between
    /// them. False when libX11 cannot be loaded.
    /// </summary>
    public static bool InstallErrorHandler()
    {
        if (handlerInstalled) return true;
        try { previousHandler = X11.XSetErrorHandler((nint)(delegate* unmanaged<nint, X11.XErrorEvent*, int>)&OnError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        handlerInstalled = true;
        return true;
    }

    /// <summary>Gives the handler back (window's thread, with no source listening).</summary>
    public static void RemoveErrorHandler()
    {
        if (!handlerInstalled || watched != 0) return;
        var current = X11.XSetErrorHandler(previousHandler);
        // someone installed a handler after ours: keep theirs
        if (current != (nint)(delegate* unmanaged<nint, X11.XErrorEvent*, int>)&OnError) X11.XSetErrorHandler(current);
        previousHandler = 0;
        handlerInstalled = false;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint d, X11.XErrorEvent* e)
    {
        if (d == watched) { Interlocked.Increment(ref errors); return 0; }
        var next = previousHandler;
        return next != 0 ? ((delegate* unmanaged<nint, X11.XErrorEvent*, int>)next)(d, e) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int fd; public short events, revents; }
    private const short PollIn = 1, PollErr = 8, PollHup = 16;
    private const int EINTR = 4;

    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, nuint count, int timeout);
    [DllImport("libc", SetLastError = true)] private static extern int pipe(int* fds);
    [DllImport("libc")] private static extern nint write(int fd, void* buffer, nuint count);
    [DllImport("libc")] private static extern int close(int fd);
}
