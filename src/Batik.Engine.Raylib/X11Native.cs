using System.Runtime.InteropServices;

namespace Batik.Engine.Raylib;

/// <summary>
/// The few libX11 / libXi calls the button watcher needs, with the 64-bit layouts of the structures it reads.
/// Calls throw DllNotFoundException where the libraries are missing; the watcher treats that as "not on X11".
/// </summary>
internal static unsafe class X11Native
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    public const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    public const int XIAllMasterDevices = 1, XIRawButtonPress = 15;
    /// <summary>Bytes of an XEvent union (24 longs).</summary>
    public const int EventSize = 192;

    // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
    public const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    // XIRawEvent: ..., time (40), deviceid (48), sourceid (52), detail (56).
    public const int RawDetail = 56;
    // XMappingEvent: ..., window (32), request (40).
    public const int MappingRequest = 40;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] public static extern IntPtr XOpenDisplay(byte* name);
    [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] public static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] public static extern int XPending(IntPtr display);
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] public static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] public static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11)] public static extern int XFlush(IntPtr display);
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
