using Batik.Engine.Input;
using static Batik.Engine.Raylib.X11Native;

namespace Batik.Engine.Raylib;

/// <summary>
/// Counts the mouse button presses the X server sees, over a second connection of our own. The window keeps only
/// each button's state per frame, so a press and release that arrive together (a touchpad tap, a quick click)
/// leave no trace there; these counts let <see cref="ClickLedger"/> put such clicks back.
/// Raw button events selected on the root window go to every client that asks, so nothing is taken from the window
/// or any other program. Where there is no X server, libX11 or XInput 2.1, no watcher is made and nothing changes.
/// </summary>
internal sealed unsafe class ServerButtonWatcher : IDisposable
{
    private static readonly PointerButton[] Buttons = { PointerButton.Left, PointerButton.Right, PointerButton.Middle };
    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _mapping = new byte[32];
    private int _mapped;
    private readonly int[] _presses = new int[Buttons.Length];

    private ServerButtonWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadMapping();
    }

    /// <summary>Opens the watcher when DISPLAY names an X server with XInput 2.1; otherwise null and the reason.</summary>
    public static ServerButtonWatcher? TryOpen(out string reason)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { reason = "no X display"; return null; }
        try { return Open(out reason); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "libX11 or libXi is not installed";
            return null;
        }
    }

    private static ServerButtonWatcher? Open(out string reason)
    {
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) { reason = "the X server refused a second connection"; return null; }
        fixed (byte* name = "XInputExtension\0"u8)
            if (XQueryExtension(display, name, out int opcode, out _, out _) != 0 && SupportsRawEvents(display))
            {
                SelectRawPresses(display);
                reason = "";
                return new ServerButtonWatcher(display, opcode);
            }
        XCloseDisplay(display);
        reason = "the X server has no XInput 2.1";
        return null;
    }

    /// <summary>From 2.1 on raw events arrive even while another client holds a grab (as the window does during a press).</summary>
    private static bool SupportsRawEvents(IntPtr display)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
    }

    private static void SelectRawPresses(IntPtr display)
    {
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        // Master devices only: each press then arrives once, whichever mouse or touchpad made it.
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
    }

    /// <summary>Raw events carry the physical button; a left-handed mapping swaps what the window sees.</summary>
    private void ReadMapping()
    {
        fixed (byte* map = _mapping) _mapped = XGetPointerMapping(_display, map, _mapping.Length);
    }

    /// <summary>Presses of left, right and middle since the last call, anywhere on the screen.</summary>
    public int Presses(PointerButton button) => _presses[Array.IndexOf(Buttons, button)];

    /// <summary>Takes in what the server sent since the last frame; <see cref="Presses"/> then tells this frame's counts.</summary>
    public void Poll()
    {
        Array.Clear(_presses);
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            int type = *(int*)ev;
            if (type == MappingNotify && *(int*)(ev + MappingRequest) == MappingPointer) ReadMapping();
            else if (type == GenericEvent && *(int*)(ev + CookieExtension) == _opcode) ReadCookie(ev);
        }
    }

    private void ReadCookie(byte* ev)
    {
        if (XGetEventData(_display, ev) == 0) return;
        try
        {
            if (*(int*)(ev + CookieEvtype) != XIRawButtonPress) return;
            int physical = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
            int index = LogicalButton(physical) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index >= 0) _presses[index]++;
        }
        finally { XFreeEventData(_display, ev); }
    }

    private int LogicalButton(int physical) => physical >= 1 && physical <= _mapped ? _mapping[physical - 1] : physical;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
