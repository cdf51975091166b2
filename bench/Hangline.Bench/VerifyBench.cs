using System.Diagnostics;
using System.Text.Json;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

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
        if (HeadlessWorkers.HasGcBudget) return Measure();
        // measured in a process started as `hangline verify` starts its workers: with their collector budget
        var psi = AppProcess.Self("verify");
        psi.Environment[HeadlessWorkers.GcBudget.Name] = HeadlessWorkers.GcBudget.Value;
        psi.Environment["DOTNET_TieredPGO"] = "0"; // as the app runs
        var child = AppProcess.Run(psi);
        if (child.ExitCode != 0) throw new InvalidOperationException("verify child failed: " + child.Errors);
        return JsonSerializer.Deserialize(child.Output, BenchJson.Default.ListBenchRow) ?? [];
    }

    /// <summary>Child mode: the rows as JSON.</summary>
    public static int Child()
    {
        Console.WriteLine(JsonSerializer.Serialize(new VerifyBench().Measure().ToList(), BenchJson.Default.ListBenchRow));
        return 0;
    }

    private IEnumerable<BenchRow> Measure()
    {
        // HANGLINE_BENCH_VERIFY=full times the command's whole check (the generic routes too), not only the stored routes
        bool full = Environment.GetEnvironmentVariable("HANGLINE_BENCH_VERIFY") == "full";
        Func<int, (int Attempts, bool AllWin)> verify = full ? FullCheck : StoredRoutes;
        verify(Environment.ProcessorCount); // warm-up: compile, read the level files once
        var rows = new List<BenchRow> { Load.Row(Name), new(Name, "what is played", full ? "the whole check (stored and generic routes)" : "every stored route", "", null) };
        double one = 0;
        foreach (int workers in new[] { 1, 4, Environment.ProcessorCount }.Distinct())
        {
            var times = new List<double>();
            var busy = new List<double>();
            long bytes = 0, attempts = 0;
            var pause = TimeSpan.Zero;
            int collections = 0;
            bool allWin = true;
            for (int run = 0; run < 3; run++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                var paused = GC.GetTotalPauseDuration();
                int collected = GC.CollectionCount(0);
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                var (n, won) = verify(workers);
                times.Add(sw.Elapsed.TotalSeconds);
                busy.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / sw.Elapsed.TotalSeconds);
                bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                pause += GC.GetTotalPauseDuration() - paused;
                collections += GC.CollectionCount(0) - collected;
                attempts += n;
                allWin &= won;
            }
            double median = AllocationMeter.Percentile(times, 50);
            if (workers == 1) one = median;
            double kb = bytes / 1024.0 / Math.Max(1, attempts);
            rows.Add(new BenchRow(Name, $"{workers} workers", $"{median:0.00} s (load {Load.Now()})", "", null));
            // On a shared machine the workers get what the others leave: the cores this process kept busy bound the speed-up.
            rows.Add(new BenchRow(Name, $"{workers} workers cores busy", $"{AllocationMeter.Percentile(busy, 50):0.0}", "", null));
            if (workers > 1)
            {
                double speedup = one / median;
                bool target = workers == Environment.ProcessorCount && workers >= 15;
                rows.Add(new BenchRow(Name, $"{workers} workers speed-up", $"{speedup:0.0}x", target ? ">= 10x" : "", target ? speedup >= 10 : null));
            }
            rows.Add(new BenchRow(Name, $"{workers} workers alloc/attempt", $"{kb:0} KB", "< 100 KB", kb < 100));
            rows.Add(new BenchRow(Name, $"{workers} workers GC pauses/run", $"{pause.TotalMilliseconds / 3:0} ms, {collections / 3.0:0} collections", "", null));
            rows.Add(new BenchRow(Name, $"{workers} workers all win", allWin ? "yes" : "no", "yes", allWin));
        }
        return rows;
    }

    private static (int, bool) StoredRoutes(int workers)
    {
        var results = LevelVerifier.VerifyAll(workers: workers);
        return (results.Count, results.All(r => r.Wins));
    }

    private static (int, bool) FullCheck(int workers)
    {
        var reports = LevelVerifier.Check(workers: workers);
        return (CheckAttempts.Value, reports.All(r => r.Passes));
    }

    private static readonly Lazy<int> CheckAttempts = new(() =>
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        int n = 0;
        for (int i = 0; i < files.Count; i++)
        {
            var data = LevelLoader.LoadFile(files[i], HazardKinds.Discovered);
            if (data.IsValid && data.Route.Count > 0) n += LevelChecks.Trials(i, i + 1, data, CheckDepth.Short).Count;
        }
        return n;
    });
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
