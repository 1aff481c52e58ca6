using System.Runtime.InteropServices;
using Quiver.Desktop.InputDevices;

namespace Quiver.Tests.EndToEnd;

/// <summary>
/// Clicks in another process's window through the X server's test extension, as a real mouse would:
/// the move, the press and the release are sent in one go, so they reach the game between two frames.
/// Keys are tapped the same way.
/// </summary>
internal static unsafe class FakePointer
{
    private const string Xtst = "libXtst.so.6", Xlib = "libX11.so.6";

    [DllImport(Xtst)] private static extern int XTestQueryExtension(nint display, out int ev, out int err, out int major, out int minor);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport(Xlib)] private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Xlib)] private static extern int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    /// <summary>
    /// A quick click of a button at a point of the process's window (pixels from its top left); false when
    /// there is no X display with the test extension, or no window of that process.
    /// </summary>
    public static bool QuickClick(int pid, int x, int y, uint button = 1)
    {
        nint d = X11.XOpenDisplay(null);
        if (d == 0) return false;
        try
        {
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) return false;
            var w = FindWindow(d, pid);
            if (w == 0) return false;
            QuickClick(d, w, x, y, button);
            return true;
        }
        finally { X11.XCloseDisplay(d); }
    }

    /// <summary>The same in the window of that title (one a program under Wine made, whose X window has no Unix process id).</summary>
    public static bool QuickClickTitled(string title, int x, int y, uint button = 1)
    {
        nint d = X11.XOpenDisplay(null);
        if (d == 0) return false;
        try
        {
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) return false;
            var w = FindTitled(d, X11.XDefaultRootWindow(d), title, 2);
            if (w == 0) return false;
            QuickClick(d, w, x, y, button);
            return true;
        }
        finally { X11.XCloseDisplay(d); }
    }

    private static nuint FindTitled(nint d, nuint parent, string title, int depth)
    {
        if (X11.XQueryTree(d, parent, out _, out _, out nuint* kids, out uint n) == 0) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                if (XFetchName(d, kids[i], out nint name) == 0 || name == 0) continue;
                bool same = Marshal.PtrToStringUTF8(name) == title;
                X11.XFree(name);
                if (same && XGetGeometry(d, kids[i], out _, out _, out _, out uint wd, out uint ht, out _, out _) != 0 && wd > 1 && ht > 1) return kids[i];
            }
            for (uint i = 0; depth > 1 && i < n; i++)
                if (FindTitled(d, kids[i], title, depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally { if (kids != null) X11.XFree((nint)kids); }
    }

    [DllImport(Xlib)] private static extern int XFetchName(nint display, nuint window, out nint name);

    /// <summary>The same on a display already open, at a point of a window (or of the root, for a point outside every window).</summary>
    public static void QuickClick(nint d, nuint window, int x, int y, uint button)
    {
        XTranslateCoordinates(d, window, X11.XDefaultRootWindow(d), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(d, -1, rx, ry, 0);
        XTestFakeButtonEvent(d, button, 1, 0);
        XTestFakeButtonEvent(d, button, 0, 0);
        X11.XSync(d, 0);
    }

    /// <summary>A quick tap of a key (an X keysym name such as "Escape"), its press and release sent together, to the window with the focus.</summary>
    public static bool QuickKey(string keysym)
    {
        nint d = X11.XOpenDisplay(null);
        if (d == 0) return false;
        try
        {
            if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) return false;
            var bytes = System.Text.Encoding.ASCII.GetBytes(keysym + "\0");
            uint code;
            fixed (byte* name = bytes) code = XKeysymToKeycode(d, XStringToKeysym(name));
            if (code == 0) return false;
            XTestFakeKeyEvent(d, code, 1, 0);
            XTestFakeKeyEvent(d, code, 0, 0);
            X11.XSync(d, 0);
            return true;
        }
        finally { X11.XCloseDisplay(d); }
    }

    /// <summary>A connection of the caller's own to $DISPLAY (0 when it does not open).</summary>
    public static nint OpenDisplay() => X11.XOpenDisplay(null);

    public static bool HasTestExtension(nint d) => XTestQueryExtension(d, out _, out _, out _, out _) != 0;

    /// <summary>A plain mapped window on the root that says it belongs to the given process.</summary>
    public static nuint CreateWindow(nint d, int x, int y, int width, int height, long pid)
    {
        var w = XCreateSimpleWindow(d, X11.XDefaultRootWindow(d), x, y, (uint)width, (uint)height, 0, 0, 0);
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = X11.XInternAtom(d, name, 0);
        nint value = (nint)pid;
        XChangeProperty(d, w, pidAtom, X11.XA_CARDINAL, 32, 0, (byte*)&value, 1);
        XMapWindow(d, w);
        X11.XSync(d, 0);
        return w;
    }

    public static void Focus(nint d, nuint window)
    {
        XSetInputFocus(d, window, 2 /* back to the parent */, 0);
        X11.XSync(d, 0);
    }

    public static void Destroy(nint d, nuint window)
    {
        XDestroyWindow(d, window);
        X11.XSync(d, 0);
    }

    /// <summary>The pointer's button map (entry i is the button that physical button i + 1 presses).</summary>
    public static byte[] ButtonMap(nint d)
    {
        var map = new byte[32];
        fixed (byte* m = map) return map[..X11.XGetPointerMapping(d, m, map.Length)];
    }

    public static void SetButtonMap(nint d, byte[] map)
    {
        fixed (byte* m = map) XSetPointerMapping(d, m, map.Length);
        X11.XSync(d, 0);
    }

    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [DllImport(Xlib)] private static extern nuint XStringToKeysym(byte* name);
    [DllImport(Xlib)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(Xlib)] private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);
    [DllImport(Xlib)] private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);
    [DllImport(Xlib)] private static extern int XMapWindow(nint display, nuint window);
    [DllImport(Xlib)] private static extern int XDestroyWindow(nint display, nuint window);
    [DllImport(Xlib)] private static extern int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);
    [DllImport(Xlib)] private static extern int XSetPointerMapping(nint display, byte* map, int count);

    /// <summary>The process's window with a real size (not the 1×1 helper some toolkits keep), two levels under the root at most.</summary>
    public static nuint FindWindow(nint d, int pid)
    {
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = X11.XInternAtom(d, name, 1);
        if (pidAtom == 0) return 0;
        return Search(X11.XDefaultRootWindow(d), 2);

        nuint Search(nuint parent, int depth)
        {
            if (X11.XQueryTree(d, parent, out _, out _, out nuint* kids, out uint n) == 0) return 0;
            try
            {
                for (uint i = 0; i < n; i++)
                    if (X11.WindowPid(d, kids[i], pidAtom) == pid && XGetGeometry(d, kids[i], out _, out _, out _, out uint wd, out uint ht, out _, out _) != 0 && wd > 1 && ht > 1)
                        return kids[i];
                for (uint i = 0; depth > 1 && i < n; i++)
                    if (Search(kids[i], depth - 1) is var found and not 0) return found;
                return 0;
            }
            finally { if (kids != null) X11.XFree((nint)kids); }
        }
    }
}
