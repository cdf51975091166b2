/*
 * Binds Xlib and XInput2 entry points, all but XFree working on the connection that XOpenDisplay
 * returns. Raw input follows a fixed order: XQueryExtension yields the opcode, XIQueryVersion
 * announces the client's version, XISelectEvents subscribes, then XNextEvent, XGetEventData and
 * XFreeEventData handle each event. Nothing here wraps or checks results, so callers test return
 * values and free what Xlib allocates.
 */
using System.Runtime.InteropServices;

namespace Hangline.App;

/// <summary>The few Xlib and XInput2 calls the window needs beyond raylib (raylib exports no window-system symbols).</summary>
internal static unsafe partial class X11Native
{
    /// <summary>
    /// A null name makes Xlib use the DISPLAY variable; the result is zero when no connection can
    /// be made.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks while the queue is empty, so a loop that must not stall asks XPending first. The
    /// memory at ev must hold a whole XEvent.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XNextEvent(IntPtr display, IntPtr ev);

    /// <summary>
    /// Only a nonzero result means the cookie's data was fetched and must be released with
    /// XFreeEventData.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XGetEventData(IntPtr display, RawClicks.XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    public static partial void XFreeEventData(IntPtr display, RawClicks.XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    public static partial int XISelectEvents(IntPtr display, IntPtr window, RawClicks.XIEventMask* masks, int count);

    /// <summary>
    /// Xlib allocates the children array, which the caller releases with XFree when it is not null.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(void* data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units, not bytes. Items of format 32 arrive as C longs, eight
    /// bytes each on 64-bit Linux, and data is released with XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    public static partial int XMapWindow(IntPtr display, IntPtr window);

    [LibraryImport("libX11.so.6")]
    public static partial int XUnmapWindow(IntPtr display, IntPtr window);
}
