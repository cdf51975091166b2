/*
 * Charges the time and managed allocations of a frame to consecutive sections. Start sets a shared
 * mark; each End charges what passed since that mark to its section and moves the mark on, so
 * sections must end in the order they run. NextFrame moves to the next slot of the per-section
 * arrays, and Describe, Medians and Print read those arrays back. Both marks belong to one
 * measuring sequence, and the allocation counter is per thread, so Start and End must run on the
 * same thread.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hangline.App.Render;

/// <summary>
/// Bench diagnosis (env HANGLINE_BENCH_PROFILE=1): finishes the GPU work at each section's end and times it, so a
/// software renderer's deferred rasterisation is charged to the section that queued it; HANGLINE_BENCH_PROFILE=cpu
/// times the sections as they run, without finishing anything (the main thread's own time). Off, it costs nothing.
/// </summary>
internal static partial class FrameProfile
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("HANGLINE_BENCH_PROFILE") is "1" or "cpu";
    private static readonly bool Finish = Environment.GetEnvironmentVariable("HANGLINE_BENCH_PROFILE") == "1";
    public static readonly string[] Names = ["update", "prepare", "previews", "layer", "sky", "opaque", "ground", "transparent", "particles", "lines", "ui", "present", "swap"];
    /// <summary>
    /// Indexes into Names, samples and bytes: a section added or moved here must be moved in Names
    /// too.
    /// </summary>
    public const int Update = 0, Prepare = 1, Previews = 2, Layer = 3, SkySection = 4, Opaque = 5, Ground = 6, Transparent = 7, Particles = 8, Lines = 9, Ui = 10, Present = 11, Swap = 12;
    private static readonly double[][] samples = Names.Select(_ => new double[20000]).ToArray();
    private static int frame;
    private static long mark, bytesMark;
    private static readonly long[][] bytes = Names.Select(_ => new long[20000]).ToArray();

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    public static void Start()
    {
        if (!Enabled) return;
        mark = Stopwatch.GetTimestamp();
        bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    public static void End(int section)
    {
        if (!Enabled) return;
        if (Finish)
        {
            // Raylib's queued vertices must reach GL first, or glFinish would not wait for them
            // and their cost would fall to a later section.
            Rlgl.DrawRenderBatchActive();
            glFinish();
        }
        long now = Stopwatch.GetTimestamp();
        // Adds rather than assigns, so a section ended twice in a frame holds the sum. Frames past
        // the arrays' length are dropped.
        if (frame < samples[section].Length) samples[section][frame] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        // Read again so that the bookkeeping above is not charged to the next section.
        mark = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        if (frame < bytes[section].Length) bytes[section][frame] += b - bytesMark;
        bytesMark = b;
    }

    public static void NextFrame() { if (Enabled) frame++; }

    /// <summary>
    /// Leaves the marks alone; the next Start sets them.
    /// </summary>
    public static void Reset() { if (Enabled) { frame = 0; foreach (var s in samples) Array.Clear(s); foreach (var b in bytes) Array.Clear(b); } }

    /// <summary>One frame's sections, for the list of the slowest frames.</summary>
    public static string Describe(int frameIndex)
    {
        if (!Enabled || frameIndex >= samples[0].Length) return "";
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Names.Length; i++)
            if (samples[i][frameIndex] >= 0.05 || bytes[i][frameIndex] > 0) sb.Append(' ').Append(Names[i]).Append(' ').Append(samples[i][frameIndex].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)).Append(bytes[i][frameIndex] > 0 ? $" ({bytes[i][frameIndex]} B)" : "");
        return sb.ToString();
    }

    /// <summary>The median of each section over some frames (what a group of frames, e.g. the victory screen's, spends where).</summary>
    public static string Medians(IEnumerable<int> frames)
    {
        var picked = frames.Where(f => f < samples[0].Length).ToArray();
        if (!Enabled || picked.Length == 0) return "";
        var sb = new System.Text.StringBuilder();
        var values = new double[picked.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            for (int k = 0; k < picked.Length; k++) values[k] = samples[i][picked[k]];
            Array.Sort(values);
            // With an even count this is the upper middle: of 4 values, index 2, the third
            // smallest. Frames where the section did not run count as 0.
            double med = values[values.Length / 2];
            if (med >= 0.01) sb.Append(' ').Append(Names[i]).Append(' ').Append(med.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static void Print()
    {
        if (!Enabled || frame == 0) return;
        double total = 0;
        for (int i = 0; i < Names.Length; i++)
        {
            // Sorts a copy, since Describe and Medians need the samples in frame order.
            var s = samples[i].AsSpan(0, Math.Min(frame, samples[i].Length)).ToArray();
            Array.Sort(s);
            double med = s[s.Length / 2];
            total += med;
            // For 50 frames the p95 index is (int)47.5 = 47, the 48th smallest.
            Console.WriteLine($"profile: {Names[i],-12} p50 {med,6:0.00} ms  p95 {s[(int)(s.Length * 0.95)],6:0.00} ms");
        }
        Console.WriteLine($"profile: sum of medians {total:0.00} ms");
    }
}
