using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Hangline.Bench;

/// <summary>
/// The window's figures, each from a fresh app process (needs a display; under a headless machine run the bench with
/// xvfb-run): the first frame measured from outside (process start to the app's word that the loading screen is
/// presented, the median of five), resident memory over 100 level loads, and the game's CPU time per frame while
/// whole attempts are played on busy levels (the median of five runs of the busiest).
/// </summary>
public sealed class WindowBench : IBenchFigure
{
    public string Name => "window";

    // the levels whose frames cost most today; HANGLINE_BENCH_LEVELS="30,80" picks others
    private static int[] Levels() => (Environment.GetEnvironmentVariable("HANGLINE_BENCH_LEVELS") ?? "30,80")
        .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow> { Load.Row(Name) };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            rows.Add(new BenchRow(Name, "skipped", "no display (run the bench under xvfb-run)", "", null));
            return rows;
        }
        var builds = new List<(string label, string dll)>();
        if (AppProcess.AppDll() is { } built) builds.Add(("built", built));
        if (Environment.GetEnvironmentVariable("HANGLINE_PUBLISHED") is { Length: > 0 } published && File.Exists(published)) builds.Add(("published", published));
        if (builds.Count == 0)
        {
            rows.Add(new BenchRow(Name, "skipped", "app not built (dotnet build -c Release, or set HANGLINE_APP)", "", false));
            return rows;
        }
        var data = Directory.CreateTempSubdirectory("hangline-bench-");
        try
        {
            foreach (var (label, dll) in builds)
            {
                var firsts = new List<double>();
                for (int i = 0; i < 5; i++) firsts.Add(FirstFrame(dll, data.FullName));
                double median = AppProcess.Median(firsts);
                rows.Add(new BenchRow(Name, $"first frame ({label})", $"{median:0.000} s (runs {string.Join(' ', firsts.Select(f => f.ToString("0.000", CultureInfo.InvariantCulture)))})", "<= 0.5 s", median <= 0.5));
            }
            var dllMain = builds[0].dll;

            var loads = Json(dllMain, data.FullName, "--bench-loads", "100");
            double after10 = loads.GetProperty("after10MB").GetDouble(), last = loads.GetProperty("lastMB").GetDouble();
            rows.Add(new BenchRow(Name, "resident at the first frame", $"{loads.GetProperty("firstMB").GetDouble():0} MB", "", null));
            rows.Add(new BenchRow(Name, "resident after 10 loads", $"{after10:0} MB", "", null));
            // the canvas with its depth is 4 MB at 1x and 17 MB at 2x: say at which supersampling the run ended
            string canvas = loads.TryGetProperty("supersample", out var ss) ? $" (canvas at {ss.GetDouble():0.0}x supersampling)" : "";
            rows.Add(new BenchRow(Name, "resident after 100 loads", $"{last:0} MB{canvas}", "<= 200 MB", last <= 200));
            rows.Add(new BenchRow(Name, "growth from 10 to 100 loads", $"{(last / after10 - 1) * 100:+0;-0} %", "<= 10 %", last <= after10 * 1.1));

            var first = Levels().Select(l => (level: l, run: Json(dllMain, data.FullName, "--bench-frames", "1200", "--level", l.ToString(CultureInfo.InvariantCulture)))).ToList();
            foreach (var (level, run) in first)
            {
                rows.Add(new BenchRow(Name, $"level {level} game CPU p50 / p99 (play frames)", $"{run.GetProperty("cpuP50Ms").GetDouble():0.00} / {run.GetProperty("cpuP99Ms").GetDouble():0.00} ms (main thread's own CPU time {run.GetProperty("threadCpuP50Ms").GetDouble():0.00} / {run.GetProperty("threadCpuP99Ms").GetDouble():0.00}; update p99 {run.GetProperty("updateP99Ms").GetDouble():0.00}, draw submission p50 / p99 {run.GetProperty("submitP50Ms").GetDouble():0.00} / {run.GetProperty("submitP99Ms").GetDouble():0.00}), {run.GetProperty("verticesPerFrame").GetDouble():0} vertices uploaded/frame, {run.GetProperty("attempts").GetInt32()} attempts ({run.GetProperty("wins").GetInt32()} won, {run.GetProperty("refused").GetInt32()} refused)", "", null));
                // a frame that builds a new level scene is load time, not a play frame
                rows.Add(new BenchRow(Name, $"level {level} scene loads", $"{run.GetProperty("loads").GetInt32()}, {run.GetProperty("loadMedianMs").GetDouble():0.0} ms median, {run.GetProperty("loadMaxMs").GetDouble():0.0} ms longest (p99 of every frame with them {run.GetProperty("allFramesCpuP99Ms").GetDouble():0.00} ms)", "", null));
                // the canvas shown in the window: a software GL finishes rasterising the frame there, on its own threads
                rows.Add(new BenchRow(Name, $"level {level} present p50 / p99 (driver)", $"{run.GetProperty("presentP50Ms").GetDouble():0.00} / {run.GetProperty("presentP99Ms").GetDouble():0.00} ms; game CPU with the present p99 {run.GetProperty("withPresentP99Ms").GetDouble():0.00} ms", "", null));
            }
            foreach (var (level, run) in first)
            {
                double play = run.GetProperty("playBytesPerFrame").GetDouble();
                long largestPlay = run.GetProperty("largestPlayFrameBytes").GetInt64();
                // the target leaves out the run's first level scene, where pools and caches grow on their first use
                double later = run.GetProperty("laterPlayBytesPerFrame").GetDouble();
                long largestLater = run.GetProperty("largestLaterPlayFrameBytes").GetInt64();
                rows.Add(new BenchRow(Name, $"level {level} managed bytes/frame outside scene loads", $"{play:0.#} B, largest frame {largestPlay} B ({run.GetProperty("loads").GetInt32()} loads left out)", "", null));
                rows.Add(new BenchRow(Name, $"level {level} managed bytes/frame after the first level scene", $"{later:0.#} B, largest frame {largestLater} B", "< 1 KB each", largestLater < 1024));
            }
            var busiest = first.MaxBy(f => f.run.GetProperty("cpuP99Ms").GetDouble());
            var p99s = new List<double> { busiest.run.GetProperty("cpuP99Ms").GetDouble() };
            for (int i = 0; i < 4; i++) p99s.Add(Json(dllMain, data.FullName, "--bench-frames", "1200", "--level", busiest.level.ToString(CultureInfo.InvariantCulture)).GetProperty("cpuP99Ms").GetDouble());
            double p99 = AppProcess.Median(p99s);
            rows.Add(new BenchRow(Name, $"busiest (level {busiest.level}) game CPU p99 of play frames, median of 5", $"{p99:0.00} ms", "<= 2 ms", p99 <= 2));
            rows.Add(Load.Row(Name));
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { } // a leftover temp folder is harmless
        }
        return rows;
    }

    /// <summary>Seconds from starting the process to its line saying the first frame is presented.</summary>
    private static double FirstFrame(string dll, string data)
    {
        var psi = AppProcess.Dotnet(dll, "--data-dir", data, "--bench-first-frame");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        _ = p.StandardError.ReadToEndAsync();
        double seen = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
            if (double.IsNaN(seen) && line.StartsWith("bench: first frame", StringComparison.Ordinal)) seen = sw.Elapsed.TotalSeconds;
        p.WaitForExit();
        if (double.IsNaN(seen)) throw new InvalidOperationException($"the app did not present a first frame (exit {p.ExitCode})");
        return seen;
    }

    /// <summary>Runs a window bench mode and reads its closing JSON line.</summary>
    private static JsonElement Json(string dll, string data, params string[] args)
    {
        var r = AppProcess.Run(AppProcess.Dotnet(dll, ["--data-dir", data, .. args]));
        var line = r.Output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (r.ExitCode != 0 || line is null) throw new InvalidOperationException($"{string.Join(' ', args)} failed (exit {r.ExitCode}): {r.Errors.Trim()}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
