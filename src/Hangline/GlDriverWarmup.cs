using System.Runtime.InteropServices;

namespace Hangline.App;

/// <summary>
/// Loads Mesa's GL driver library (one file for every Mesa driver, with LLVM behind it: tens of ms to map and relocate)
/// on a worker while the rest of the start runs, so opening the window finds it loaded. Let go once the window is
/// open: if the window's GL took it, it stays; on a machine whose GL is not Mesa it is unloaded again.
/// </summary>
internal static class GlDriverWarmup
{
    private static readonly string[] Folders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    public static Task<IntPtr> Start()
    {
        if (!OperatingSystem.IsLinux()) return Task.FromResult(IntPtr.Zero);
        return Task.Run(() =>
        {
            var given = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")?.Split(':', StringSplitOptions.RemoveEmptyEntries) ?? [];
            foreach (var folder in given.Concat(Folders))
            {
                var path = Path.Combine(folder, "swrast_dri.so");
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
            return IntPtr.Zero;
        });
    }

    /// <summary>Drops this warm-up's hold on the library (after the window opened).</summary>
    public static void Release(Task<IntPtr> warm)
    {
        try
        {
            if (warm.Wait(TimeSpan.FromSeconds(5)) && warm.Result != IntPtr.Zero) NativeLibrary.Free(warm.Result);
        }
        catch (AggregateException) { } // a failed warm-up only means the window loaded the driver itself
    }
}
