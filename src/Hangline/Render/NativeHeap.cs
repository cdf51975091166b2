using System.Runtime.InteropServices;

namespace Hangline.App.Render;

/// <summary>
/// The C heap under the window. The software GL driver allocates from many threads, and glibc gives every thread
/// that contends its own arena, each keeping freed memory; two arenas and a trim after each scene load keep the
/// window's memory flat over a long session.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to tune
    }

    /// <summary>Gives freed C heap memory back to the system (a scene change is a good moment: a few ms).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
