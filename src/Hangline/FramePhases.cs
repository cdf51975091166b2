using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hangline.App;

/// <summary>
/// Where the last scripted frame's time went, without stalling the driver: the game's step (update and physics), the
/// draw submission into the canvas, the canvas shown in the window (a software GL finishes rasterising the canvas
/// here, because the window samples it), and the swap. Beside the clock on the wall, the main thread's own CPU time
/// for the step and the submission: on a busy machine the gap between the two is time the thread was not running.
/// </summary>
internal sealed partial class FramePhases
{
    public double UpdateMs, SubmitMs, PresentMs, SwapMs, ThreadCpuMs;

    /// <summary>The game's CPU time: its step and its draw submission, not the driver's present.</summary>
    public double GameCpuMs => UpdateMs + SubmitMs;

    public void Record(long start, long updated, long submitted, long presented, long swapped)
    {
        UpdateMs = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        SubmitMs = Stopwatch.GetElapsedTime(updated, submitted).TotalMilliseconds;
        PresentMs = Stopwatch.GetElapsedTime(submitted, presented).TotalMilliseconds;
        SwapMs = Stopwatch.GetElapsedTime(presented, swapped).TotalMilliseconds;
    }

    /// <summary>The main thread's CPU time between two <see cref="ThreadCpuNow"/> readings.</summary>
    public void RecordThreadCpu(long startNs, long submittedNs) => ThreadCpuMs = (submittedNs - startNs) / 1e6;

    /// <summary>The calling thread's CPU time in nanoseconds (0 where the system cannot tell).</summary>
    public static long ThreadCpuNow()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1_000_000_000 + t.nanoseconds : 0;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long seconds, nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
