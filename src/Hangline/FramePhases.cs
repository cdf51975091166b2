using System.Diagnostics;

namespace Hangline.App;

/// <summary>
/// Where the last scripted frame's time went, without stalling the driver: the game's step (update and physics), the
/// draw submission into the canvas, the canvas shown in the window (a software GL finishes rasterising the canvas
/// here, because the window samples it), and the swap.
/// </summary>
internal sealed class FramePhases
{
    public double UpdateMs, SubmitMs, PresentMs, SwapMs;

    /// <summary>The game's CPU time: its step and its draw submission, not the driver's present.</summary>
    public double GameCpuMs => UpdateMs + SubmitMs;

    public void Record(long start, long updated, long submitted, long presented, long swapped)
    {
        UpdateMs = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        SubmitMs = Stopwatch.GetElapsedTime(updated, submitted).TotalMilliseconds;
        PresentMs = Stopwatch.GetElapsedTime(submitted, presented).TotalMilliseconds;
        SwapMs = Stopwatch.GetElapsedTime(presented, swapped).TotalMilliseconds;
    }
}
