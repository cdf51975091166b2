/*
 * Gives tests a folder that cannot be written to, and undoes this afterwards. TryCreate takes the
 * write permission away and probes with a real file; if that write still succeeds, it covers the
 * folder with a read-only mount through the shell. The mounted flag remembers which way was used,
 * because Dispose must reverse that same one.
 */
using System.Diagnostics;

namespace Hangline.App.Tests;

/// <summary>
/// A data folder (with its events/ and logs/) that refuses writes: its permissions where they bind, else (as root)
/// a read-only tmpfs mounted over it. Null where neither works.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        Path = path;
        this.mounted = mounted;
    }

    public string Path { get; }

    public static ReadOnlyFolder? TryCreate(string path)
    {
        return OperatingSystem.IsWindows() ? null : Create(path);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static ReadOnlyFolder? Create(string path)
    {
        Directory.CreateDirectory(path);
        const UnixFileMode readAndEnter = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        if (!Writable(path, readAndEnter)) return new ReadOnlyFolder(path, false);
        // Gives write back on the folder underneath, so that it is writable again as soon as the
        // mount is gone.
        File.SetUnixFileMode(path, readAndEnter | UnixFileMode.UserWrite);
        // The mount hides the subfolders made by Writable, so they are made again inside it, which
        // has to happen before the remount turns it read-only.
        if (Sh($"mount -t tmpfs -o size=1m tmpfs '{path}' && mkdir '{path}/events' '{path}/logs' && mount -o remount,ro '{path}'"))
            return new ReadOnlyFolder(path, true);
        // A later step of the chain may have failed with the mount already in place; the result is
        // ignored, as there may be nothing to unmount.
        Sh($"umount '{path}'");
        return null;
    }

    public void Dispose()
    {
        if (mounted) Sh($"umount '{Path}'");
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Whether the folder still takes a new file once its mode is <paramref name="mode"/> (root ignores modes).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool Writable(string path, UnixFileMode mode)
    {
        // Made while the folder still takes new entries, before the mode below can forbid it.
        Directory.CreateDirectory(System.IO.Path.Combine(path, "events"));
        Directory.CreateDirectory(System.IO.Path.Combine(path, "logs"));
        File.SetUnixFileMode(path, mode);
        try
        {
            File.WriteAllText(System.IO.Path.Combine(path, "probe"), "x");
            File.Delete(System.IO.Path.Combine(path, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Sh(string script)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("sh", ["-c", script + " 2>/dev/null"]) { RedirectStandardOutput = true });
            if (p is null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
