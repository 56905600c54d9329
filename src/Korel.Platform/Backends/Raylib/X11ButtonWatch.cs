using System.Runtime.InteropServices;

namespace Korel.Platform;

/// <summary>
/// Counts presses and releases of the left mouse button straight from the X server (XInput2 raw events on a
/// connection of its own). raylib keeps only the button's state between two polls, so a press and a release that
/// both arrive within one frame (a quick click, a touchpad tap) leave no trace there; these counts still show it.
/// Where there is no X server with XInput2 (Wayland alone, Windows, macOS) it stays off and counts nothing.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint _display;
    private int _opcode;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192);

    public bool IsOn => _display != 0;

    private X11ButtonWatch() { }

    /// <summary>A watch on the display in DISPLAY, or null when that cannot be had.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var watch = new X11ButtonWatch();
        try
        {
            if (watch.Open()) return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Quick clicks within one frame are not seen: " + e.Message);
        }
        watch.Dispose();
        return null;
    }

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) return false;
        // From 2.1 on, raw events reach every client that asks, also while another one holds a grab (the window
        // holds one from each press to its release).
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || (major == 2 && minor < 1)) return false;
        byte* mask = stackalloc byte[3];
        mask[0] = mask[1] = mask[2] = 0;
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = mask };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &em, 1) != 0) return false;
        XFlush(_display);
        return true;
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        int presses = 0, releases = 0;
        if (_display == 0) return (0, 0);
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            // XIRawEvent: the button number ("detail") follows type, serial, send_event, display, extension,
            // evtype, time, deviceid and sourceid.
            int detail = *(int*)((byte*)cookie->data + 56);
            if (detail == LeftButton)
            {
                if (cookie->evtype == XI_RawButtonPress) presses++;
                else if (cookie->evtype == XI_RawButtonRelease) releases++;
            }
            XFreeEventData(_display, cookie);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
