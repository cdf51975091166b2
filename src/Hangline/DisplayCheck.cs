using System.Runtime.InteropServices;

namespace Hangline.App;

/// <summary>
/// raylib crashes without a display, beyond the reach of any exception handler, so the app asks the
/// display server itself before it opens the window.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it on a desktop, or under xvfb-run -s \"-screen 0 1280x1024x24\"."
                : "only a Wayland display is set (WAYLAND_DISPLAY) and the window needs X11: start XWayland or set DISPLAY.";
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return $"cannot open the X display \"{display}\" (is the X server running, and is access allowed?).";
            _ = XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 is missing: install it (e.g. apt-get install libx11-6) to open the window.";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 does not export XOpenDisplay.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
