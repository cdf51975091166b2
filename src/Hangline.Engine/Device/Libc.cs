using System.Runtime.InteropServices;

namespace Hangline.Engine;

/// <summary>The few POSIX calls .NET does not offer: fsync of a folder and writes with O_APPEND.</summary>
internal static class Libc
{
    public const int ReadOnly = 0;

    /// <summary>O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC for this platform, or 0 where it is not known.</summary>
    public static int AppendFlags =>
        OperatingSystem.IsLinux() ? 0x1 | 0x40 | 0x400 | 0x80000
        : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x1 | 0x200 | 0x8 | 0x1000000
        : 0;

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static extern nint write(int fd, byte[] buffer, nint count);
}
