/*
 * Measures how fast builds of the app play levels without a window, by starting them as child
 * processes and parsing what they print. Run first collects the builds, then gives each one warm
 * process and five cold ones. The warm attempts also pick the level for the cold runs: the one
 * with the most game time. A child that exits with an error throws, so the rows gathered so far
 * are lost and the caller sees only the exception.
 */
using System.Globalization;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Bench;

/// <summary>
/// Headless speed. Warm: a fresh app process plays every level's stored route in order (<c>--bench-headless</c>),
/// and each attempt's game time over its wall time is its real-time factor (the first attempt included). Cold: the
/// app's `play` of the level with the longest stored ride, process start to exit, the median of five. Both for the
/// built app and, where it has been built (<c>.ci/publish-tools</c>), the natively compiled headless tools.
/// </summary>
public sealed class HeadlessBench : IBenchFigure
{
    public string Name => "headless";

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow> { Load.Row(Name) };
        var builds = new List<(string label, string app)>();
        if (AppProcess.AppDll() is { } built) builds.Add(("built", built));
        if (AppProcess.NativeTools() is { } native) builds.Add(("native tools", native));
        else rows.Add(new BenchRow(Name, "native tools", "not built (.ci/publish-tools, or set HANGLINE_NATIVE)", "", null));
        if (Environment.GetEnvironmentVariable("HANGLINE_PUBLISHED") is { Length: > 0 } published && File.Exists(published)) builds.Add(("published", published));
        // Looking at the first entry is enough because the built app is added first; without it,
        // the other builds are not timed either.
        if (builds.Count == 0 || builds[0].label != "built")
        {
            rows.Add(new BenchRow(Name, "warm and cold play", "app not built (dotnet build -c Release, or set HANGLINE_APP)", ">= 200x, <= 0.25 s", false));
            return rows;
        }
        foreach (var (label, app) in builds)
        {
            var warm = AppProcess.Run(AppProcess.Dotnet(app, "--bench-headless"));
            if (warm.ExitCode != 0) throw new InvalidOperationException($"{label}: --bench-headless failed: {warm.Errors}");
            // A line counts as an attempt when it starts with a digit: level, game seconds, wall
            // seconds, methods compiled, JIT milliseconds, then the step end times. Other output
            // is skipped.
            var attempts = warm.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => l.Length > 0 && char.IsAsciiDigit(l[0]))
                .Select(l => l.Split(' '))
                .Select(p => (Level: int.Parse(p[0], CultureInfo.InvariantCulture), Game: double.Parse(p[1], CultureInfo.InvariantCulture), Wall: double.Parse(p[2], CultureInfo.InvariantCulture),
                    Jit: int.Parse(p[3], CultureInfo.InvariantCulture), JitMs: double.Parse(p[4], CultureInfo.InvariantCulture),
                    Phases: p[5..].Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray()))
                .ToList();
            // 12 s of game time played in 0.05 s of wall time gives 240, which meets the 200x
            // target.
            var factors = attempts.Select(a => a.Game / a.Wall).ToList();
            double first = factors[0], slowest = factors.Min();
            rows.Add(new BenchRow(Name, $"warm first attempt ({label})", $"{first:0}x real time", ">= 200x", first >= 200));
            // Factors and attempts share their order, so the index of the slowest factor finds its
            // level; a tie names the earlier attempt.
            rows.Add(new BenchRow(Name, $"warm slowest attempt ({label})", $"{slowest:0}x real time (level {attempts[factors.IndexOf(slowest)].Level})", ">= 200x", slowest >= 200));
            rows.Add(new BenchRow(Name, $"warm median ({label})", $"{AppProcess.Median(factors):0}x real time", "", null));
            if (label == "built")
                rows.Add(new BenchRow(Name, "warm first attempt: methods compiled during it", $"{attempts[0].Jit} ({attempts[0].JitMs:0} ms of JIT on all threads; second attempt {attempts[1].Jit})", "", null));
            rows.Add(new BenchRow(Name, $"warm first / second attempt by step, level {attempts[0].Level} ({label})", $"{Steps(attempts[0].Phases)} / {Steps(attempts[1].Phases)}", "", null));

            var longest = attempts.MaxBy(a => a.Game);
            // Levels count from 1 and the file list from 0. The invariant culture keeps the
            // decimal point a dot, since commas split x from y and semicolons split points; R
            // keeps the coordinates exact.
            var route = string.Join(';', LevelLoader.LoadFile(GameBuild.LevelFiles(LevelLoader.DefaultFolder)[longest.Level - 1], HazardKinds.Discovered)
                .Route.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R}")));
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                var r = AppProcess.Run(AppProcess.Dotnet(app, "play", "--headless", "--level", longest.Level.ToString(CultureInfo.InvariantCulture), "--route", route));
                // A failed play stops the figure, so its time cannot enter the median.
                if (r.ExitCode != 0) throw new InvalidOperationException($"{label}: play of level {longest.Level} did not win: {r.Output}{r.Errors}");
                times.Add(r.Seconds);
            }
            double cold = AppProcess.Median(times);
            rows.Add(new BenchRow(Name, $"cold play ({label}), level {longest.Level} ({longest.Game:0.0} s game time)", $"{cold:0.000} s (runs {string.Join(' ', times.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))})", "<= 0.25 s", cold <= 0.25));
        }
        rows.Add(Load.Row(Name));
        return rows;
    }

    /// <summary>
    /// Indexed by the position of the step, so an attempt may report at most four. Ends of 0.010,
    /// 0.015, 0.040 and 0.050 s print as 10.0, 5.0, 25.0 and 10.0 ms.
    /// </summary>
    private static readonly string[] StepNames = ["start to booted", "until ready", "drawing", "ride"];

    // milliseconds of each step from the seconds at which each ended
    private static string Steps(double[] ends) => string.Join(", ", ends.Select((end, i) =>
        string.Create(CultureInfo.InvariantCulture, $"{StepNames[i]} {(end - (i == 0 ? 0 : ends[i - 1])) * 1000:0.0} ms")));
}
