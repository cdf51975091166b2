using System.Diagnostics;
using System.Globalization;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Bench;

/// <summary>
/// Headless speed. Warm: a fresh process plays every level's stored route in order, and each attempt's game time over
/// its wall time is its real-time factor (the first attempt included). Cold: the app's `play` of the level with the
/// longest stored ride, process start to exit, the median of five.
/// </summary>
public sealed class HeadlessBench : IBenchFigure
{
    public string Name => "headless";

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow> { Load.Row(Name) };
        var child = AppProcess.Self("warm");
        // as the app runs: no tiered PGO, invariant culture (no ICU)
        child.Environment["DOTNET_TieredPGO"] = "0";
        child.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        var warm = AppProcess.Run(child);
        if (warm.ExitCode != 0) throw new InvalidOperationException("warm child failed: " + warm.Errors);
        var attempts = warm.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' '))
            .Select(p => (Level: int.Parse(p[0], CultureInfo.InvariantCulture), Game: double.Parse(p[1], CultureInfo.InvariantCulture), Wall: double.Parse(p[2], CultureInfo.InvariantCulture),
                Jit: int.Parse(p[3], CultureInfo.InvariantCulture), JitMs: double.Parse(p[4], CultureInfo.InvariantCulture),
                Phases: p[5..].Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray()))
            .ToList();
        var factors = attempts.Select(a => a.Game / a.Wall).ToList();
        double first = factors[0], slowest = factors.Min();
        rows.Add(new BenchRow(Name, "warm first attempt", $"{first:0}x real time", ">= 200x", first >= 200));
        rows.Add(new BenchRow(Name, "warm slowest attempt", $"{slowest:0}x real time (level {attempts[factors.IndexOf(slowest)].Level})", ">= 200x", slowest >= 200));
        rows.Add(new BenchRow(Name, "warm median", $"{AppProcess.Median(factors):0}x real time", "", null));
        rows.Add(new BenchRow(Name, "warm first attempt: methods compiled during it", $"{attempts[0].Jit} ({attempts[0].JitMs:0} ms of JIT on all threads; second attempt {attempts[1].Jit})", "", null));
        rows.Add(new BenchRow(Name, $"warm first / second attempt by step (level {attempts[0].Level})", $"{Steps(attempts[0].Phases)} / {Steps(attempts[1].Phases)}", "", null));

        var longest = attempts.MaxBy(a => a.Game);
        var dll = AppProcess.AppDll();
        if (dll is null)
        {
            rows.Add(new BenchRow(Name, "cold play", "app not built (dotnet build -c Release, or set HANGLINE_APP)", "<= 0.25 s", false));
            return rows;
        }
        var route = string.Join(';', LevelLoader.LoadFile(GameBuild.LevelFiles(LevelLoader.DefaultFolder)[longest.Level - 1], HazardKinds.Discovered)
            .Route.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R}")));
        var apps = new List<(string label, string path)> { ("built", dll) };
        if (Environment.GetEnvironmentVariable("HANGLINE_PUBLISHED") is { Length: > 0 } published && File.Exists(published)) apps.Add(("published", published));
        foreach (var (label, app) in apps)
        {
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                var r = AppProcess.Run(AppProcess.Dotnet(app, "play", "--headless", "--level", longest.Level.ToString(CultureInfo.InvariantCulture), "--route", route));
                if (r.ExitCode != 0) throw new InvalidOperationException($"play of level {longest.Level} did not win: {r.Output}{r.Errors}");
                times.Add(r.Seconds);
            }
            double cold = AppProcess.Median(times);
            rows.Add(new BenchRow(Name, $"cold play ({label}), level {longest.Level} ({longest.Game:0.0} s game time)", $"{cold:0.000} s (runs {string.Join(' ', times.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))})", "<= 0.25 s", cold <= 0.25));
        }
        rows.Add(Load.Row(Name));
        return rows;
    }

    private static readonly string[] StepNames = ["start to booted", "until ready", "drawing", "ride"];

    // milliseconds of each step from the seconds at which each ended
    private static string Steps(double[] ends) => string.Join(", ", ends.Select((end, i) =>
        string.Create(CultureInfo.InvariantCulture, $"{StepNames[i]} {(end - (i == 0 ? 0 : ends[i - 1])) * 1000:0.0} ms")));

    /// <summary>
    /// Child mode: one line per level, "level game-seconds wall-seconds methods-compiled jit-ms" and the seconds at
    /// which the attempt was booted, ready, drawn and decided.
    /// </summary>
    public static int Warm()
    {
        JitProfile.Start("bench-headless"); // as the app's headless commands start
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        var ends = new List<double>(4);
        for (int i = 0; i < files.Count; i++)
        {
            var data = LevelLoader.LoadFile(files[i], HazardKinds.Discovered);
            if (data.Route.Count == 0) continue;
            ends.Clear();
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            var sw = Stopwatch.StartNew();
            var r = HeadlessRunner.Play(new PlayRequest(i + 1, data.Route) { Phase = _ => ends.Add(sw.Elapsed.TotalSeconds) });
            double wall = sw.Elapsed.TotalSeconds;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - jit;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {r.GameSeconds:R} {wall:R} {compiled} {jitMs:R} {string.Join(' ', ends.Select(e => e.ToString("R", CultureInfo.InvariantCulture)))}"));
        }
        return 0;
    }
}
