using System.Runtime.InteropServices;

namespace Quarry.Desktop.Input;

/// <summary>
/// Counts mouse button presses and releases as the X server sends them (XInput2 raw events on the root
/// window, on a connection of our own), so a click that starts and ends between two polls of the window
/// is still seen. Raylib only tells whether a button is down when it polls; its own X connection takes
/// the window's button events and no second client may select them, but any client may listen to raw
/// events. Where there is no X server or no XInput2 it stays inactive and the poll alone decides.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];
    private IntPtr _display;
    private int _opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener, or null when X11 with XInput 2 isn't there.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes the events that arrived since the last call; per button (0 left, 1 right, 2 middle) how many presses and releases.</summary>
    public void Drain(Span<int> presses, Span<int> releases)
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        if (_display != IntPtr.Zero)
        {
            var ev = stackalloc byte[192]; // sizeof(XEvent)
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                try
                {
                    if (cookie->evtype is XIRawButtonPress or XIRawButtonRelease)
                    {
                        var raw = (XIRawEvent*)cookie->data;
                        var index = raw->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 }; // X: 1 left, 2 middle, 3 right
                        if (index >= 0)
                        {
                            if (cookie->evtype == XIRawButtonPress) _presses[index]++;
                            else _releases[index]++;
                        }
                    }
                }
                finally
                {
                    XFreeEventData(_display, cookie);
                }
            }
        }
        _presses.CopyTo(presses);
        _releases.CopyTo(releases);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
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
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    [DllImport(X11)] private static extern int XPending(IntPtr display);

    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
