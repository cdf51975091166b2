namespace Hangline.App;

/// <summary>
/// Whether our window can be seen at all (mapped and viewable), asked of the X server on a connection of our own:
/// raylib reports minimising only through a window manager, and an unmapped window (no manager, a hidden
/// workspace, the benchmark) looks to it like any other. Finds the window by the process id the window system
/// records on it. Where X11 is missing it always answers "visible".
/// </summary>
internal sealed unsafe class WindowVisibility : IDisposable
{
    private const int IsViewable = 2, MapStateOffset = 92;
    private IntPtr display;
    private IntPtr window;

    private WindowVisibility(IntPtr display) => this.display = display;

    public static WindowVisibility? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = X11Native.XOpenDisplay(null);
            return d == IntPtr.Zero ? null : new WindowVisibility(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>False only when the server says our window is not viewable.</summary>
    public bool Visible()
    {
        if (display == IntPtr.Zero) return true;
        if (window == IntPtr.Zero) window = Find();
        if (window == IntPtr.Zero) return true;
        byte* attributes = stackalloc byte[256];
        if (X11Native.XGetWindowAttributes(display, window, attributes) == 0) return true;
        return *(int*)(attributes + MapStateOffset) == IsViewable;
    }

    /// <summary>Hides or shows our window (the idle benchmark's "minimised" phase).</summary>
    public void SetMapped(bool mapped)
    {
        if (display == IntPtr.Zero) return;
        if (window == IntPtr.Zero) window = Find();
        if (window == IntPtr.Zero) return;
        _ = mapped ? X11Native.XMapWindow(display, window) : X11Native.XUnmapWindow(display, window);
        _ = X11Native.XFlush(display);
    }

    private IntPtr Find()
    {
        var pidAtom = X11Native.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        int pid = Environment.ProcessId;
        // top-level windows, and one level down for a window manager's frames
        return Search(X11Native.XDefaultRootWindow(display), pidAtom, pid, 2);
    }

    private IntPtr Search(IntPtr parent, IntPtr pidAtom, int pid, int depth)
    {
        if (X11Native.XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (uint i = 0; i < count; i++)
                if (PidOf(children[i], pidAtom) == pid) return children[i];
            if (depth > 1)
                for (uint i = 0; i < count; i++)
                    if (Search(children[i], pidAtom, pid, depth - 1) is var w && w != IntPtr.Zero) return w;
            return IntPtr.Zero;
        }
        finally
        {
            if (children != null) _ = X11Native.XFree(children);
        }
    }

    private long PidOf(IntPtr w, IntPtr pidAtom)
    {
        const int cardinal = 6; // XA_CARDINAL
        if (X11Native.XGetWindowProperty(display, w, pidAtom, 0, 1, 0, cardinal, out _, out int format, out nuint items, out _, out byte* data) != 0
            || data == null) return -1;
        long pid = format == 32 && items == 1 ? (long)*(nuint*)data : -1; // format-32 items come as longs
        _ = X11Native.XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) _ = X11Native.XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
