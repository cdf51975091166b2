using System.Runtime.InteropServices;

namespace Hangline.App;

/// <summary>
/// Counts left-button presses and releases as the X server sees them (XInput2 raw events on the root window, on a
/// connection of our own). raylib keeps only the button's state at each poll, so a press and release inside one
/// frame never shows there; this sees it. Does nothing where X11 or XInput2 is missing.
/// </summary>
internal sealed unsafe class RawClicks : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    private RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watcher, or null when this desktop cannot give raw button events.</summary>
    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = X11Native.XOpenDisplay(null);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2; // from 2.1 on, raw events reach the root window during grabs too
            if (X11Native.XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || X11Native.XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = X11Native.XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            _ = X11Native.XISelectEvents(d, X11Native.XDefaultRootWindow(d), &mask, 1);
            _ = X11Native.XFlush(d);
            return new RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call: left presses and releases.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        if (display == IntPtr.Zero) return (0, 0);
        while (X11Native.XPending(display) > 0)
        {
            _ = X11Native.XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (X11Native.XGetEventData(display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->data;
            if (raw->detail == 1)
            {
                if (cookie->evtype == XIRawButtonPress) presses++;
                else if (cookie->evtype == XIRawButtonRelease) releases++;
            }
            X11Native.XFreeEventData(display, cookie);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) _ = X11Native.XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct XGenericEventCookie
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
}
