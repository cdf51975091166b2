using System.Diagnostics;
using Hangline.Game.Automation;

namespace Hangline.Bench;

/// <summary>
/// `verify` at one worker, four and every core, in one process: the median of three runs each, the speed-up over one
/// worker, managed bytes per attempt and the collector's pauses.
/// </summary>
public sealed class VerifyBench : IBenchFigure
{
    public string Name => "verify";

    public IEnumerable<BenchRow> Run()
    {
        LevelVerifier.VerifyAll(workers: Environment.ProcessorCount); // warm-up: compile, read the level files once
        var rows = new List<BenchRow> { Load.Row(Name) };
        double one = 0;
        foreach (int workers in new[] { 1, 4, Environment.ProcessorCount }.Distinct())
        {
            var times = new List<double>();
            long bytes = 0, attempts = 0;
            var pause = TimeSpan.Zero;
            bool allWin = true;
            for (int run = 0; run < 3; run++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                var paused = GC.GetTotalPauseDuration();
                var sw = Stopwatch.StartNew();
                var results = LevelVerifier.VerifyAll(workers: workers);
                times.Add(sw.Elapsed.TotalSeconds);
                bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                pause += GC.GetTotalPauseDuration() - paused;
                attempts += results.Count;
                allWin &= results.All(r => r.Wins);
            }
            double median = AllocationMeter.Percentile(times, 50);
            if (workers == 1) one = median;
            double kb = bytes / 1024.0 / Math.Max(1, attempts);
            rows.Add(new BenchRow(Name, $"{workers} workers", $"{median:0.00} s", "", null));
            if (workers > 1)
            {
                double speedup = one / median;
                bool target = workers == Environment.ProcessorCount && workers >= 15;
                rows.Add(new BenchRow(Name, $"{workers} workers speed-up", $"{speedup:0.0}x", target ? ">= 10x" : "", target ? speedup >= 10 : null));
            }
            rows.Add(new BenchRow(Name, $"{workers} workers alloc/attempt", $"{kb:0} KB", "< 100 KB", kb < 100));
            rows.Add(new BenchRow(Name, $"{workers} workers GC pauses/run", $"{pause.TotalMilliseconds / 3:0} ms", "", null));
            rows.Add(new BenchRow(Name, $"{workers} workers all win", allWin ? "yes" : "no", "yes", allWin));
        }
        return rows;
    }
}

/// <summary>The machine's load average, recorded beside every timed figure (the machine is shared).</summary>
public static class Load
{
    public static string Now()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    public static BenchRow Row(string figure) => new(figure, "load average", Now(), "", null);
}
