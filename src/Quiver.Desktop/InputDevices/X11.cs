/*
 * Binds the parts of libX11 and libXi that X11ClickSource calls, with their constants and struct
 * layouts. XOpenDisplay gives the handle that the calls with a display argument need; after events
 * are selected, XNextEvent fills an XEvent, whose type tells which view of the union to read. A
 * generic event also needs XGetEventData before its data can be read as XIRawEvent, and
 * XFreeEventData afterwards. The layouts rely on nint and nuint having the size of a C long, as on
 * 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Quiver.Desktop.InputDevices;

/// <summary>
/// The few Xlib and XInput 2 calls the click source needs (and the window tests, which find the game's
/// window the same way). Windows, atoms and other ids are C longs; an Xlib Bool is an int.
/// </summary>
internal static unsafe class X11
{
    /// <summary>
    /// A missing library shows only at the first call into it, as a DllNotFoundException, which
    /// X11ClickSource catches.
    /// </summary>
    private const string Xlib = "libX11.so.6", Xi = "libXi.so.6";

    public const int Success = 0;
    public const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    /// <summary>
    /// Serves both as the evtype to match and as a bit number in the selection mask: 15 is bit 7 of
    /// byte 1.
    /// </summary>
    public const int XI_RawButtonPress = 15;
    public const int XIAllMasterDevices = 1;
    public const nuint PointerRoot = 1, XA_CARDINAL = 6;

    [DllImport(Xlib)] public static extern nint XOpenDisplay(byte* name);
    [DllImport(Xlib)] public static extern int XCloseDisplay(nint display);
    [DllImport(Xlib)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Xlib)] public static extern int XConnectionNumber(nint display);
    /// <summary>
    /// Returns without waiting, while XNextEvent blocks on an empty queue, so the listener fetches
    /// events only while this is above zero.
    /// </summary>
    [DllImport(Xlib)] public static extern int XPending(nint display);
    [DllImport(Xlib)] public static extern int XNextEvent(nint display, XEvent* ev);
    /// <summary>
    /// Returns once the server has dealt with the earlier requests, so their errors have reached
    /// the handler by then; discard 0 keeps the queued events.
    /// </summary>
    [DllImport(Xlib)] public static extern int XSync(nint display, int discard);
    [DllImport(Xlib)] public static extern int XFlush(nint display);
    [DllImport(Xlib)] public static extern int XFree(nint data);
    [DllImport(Xlib)] public static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xlib)] public static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xlib)] public static extern int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xlib)] public static extern nuint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(Xlib)] public static extern int XGetInputFocus(nint display, out nuint focus, out int revertTo);
    /// <summary>
    /// Returns the number of buttons in the mapping, which can exceed count, so the caller must cap
    /// it before indexing map.
    /// </summary>
    [DllImport(Xlib)] public static extern int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport(Xlib)] public static extern nint XSetErrorHandler(nint handler);
    [DllImport(Xlib)]
    public static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    /// <summary>
    /// Xlib allocates the children list, which has to go to XFree unless it is null.
    /// </summary>
    [DllImport(Xlib)]
    public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(Xlib)]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(Xi)] public static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(0)] public XGenericEventCookie cookie;
        [FieldOffset(0)] public XMappingEvent mapping;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMappingEvent
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public nuint window;
        public int request;
        public int firstKeycode;
        public int count;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        /// <summary>
        /// For a raw press, the device's own button number, before the pointer mapping is applied.
        /// </summary>
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int maskLen;
        public byte* mask;
    }

    /// <summary>
    /// Here display and resourceid come before serial, unlike in the event structs above; the order
    /// must match C, since the handler reads Xlib's memory directly.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte errorCode, requestCode, minorCode;
    }

    /// <summary>The process id a window declares for its owner (_NET_WM_PID), or -1 when it declares none.</summary>
    public static long WindowPid(nint display, nuint window, nuint pidAtom)
    {
        // Length 1 asks for a single 32-bit unit. A window without the property still gives
        // Success, with format and items zero, so the check below is what yields -1.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out nint data) != Success)
            return -1;
        try { return format == 32 && items >= 1 && data != 0 ? *(nint*)data : -1; } // 32-bit items come as C longs
        finally { if (data != 0) _ = XFree(data); }
    }
}
