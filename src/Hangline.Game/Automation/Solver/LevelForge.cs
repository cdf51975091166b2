using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>One level the forge wrote.</summary>
public sealed record ForgedLevel(int Level, string File, string Layout, int Sketches, int Trials, float WinRate, TimeSpan Elapsed);

/// <summary>What a forge run did.</summary>
public sealed record ForgeReport(IReadOnlyList<ForgedLevel> Written, IReadOnlyList<int> Skipped, IReadOnlyList<int> Failed);

/// <summary>
/// The designers' level generator: composes levels from the layouts and hazard kinds, difficulty rising with the
/// level number, solves each headless and writes it with its winning route. A sketch the solver cannot win, or
/// that a plain tap wins past the first levels, is dropped and another composed.
/// </summary>
public static class LevelForge
{
    /// <summary>The level numbers the difficulty curve runs over (the hand-made ones come before).</summary>
    public const int FirstLevel = 21, LastLevel = 100;

    /// <summary>Sketches tried for one level before it is given up.</summary>
    public const int SketchesPerLevel = 14;

    /// <summary>
    /// Writes levels <paramref name="from"/> to <paramref name="to"/> into <paramref name="levelsFolder"/>. A level
    /// file that already exists is left alone (and listed as skipped) unless <paramref name="overwrite"/> is set.
    /// Deterministic for a seed.
    /// </summary>
    public static ForgeReport Run(string levelsFolder, int from, int to, int seed, bool overwrite = false,
        Action<string>? report = null, SolverOptions? solver = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(from, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(to, 999);
        Directory.CreateDirectory(levelsFolder);
        var written = new List<ForgedLevel>();
        var skipped = new List<int>();
        var failed = new List<int>();
        string? lastLayout = null, lastBackground = null, lastGround = null;
        var used = new Dictionary<string, int>();
        for (int n = from; n <= to; n++)
        {
            var path = Path.Combine(levelsFolder, LevelLoader.FileNameFor(n));
            if (File.Exists(path) && !overwrite)
            {
                skipped.Add(n);
                report?.Invoke($"{Path.GetFileName(path)}: exists, left alone");
                continue;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var options0 = solver ?? new SolverOptions();
            int trials = 0;
            ForgedLevel? done = null;
            for (int attempt = 0; attempt < SketchesPerLevel && done is null; attempt++)
            {
                float d = Difficulty(n) * (attempt < SketchesPerLevel / 2 ? 1f : 0.75f);
                var rng = new Random(Seeds.Mix(seed, n, attempt));
                var (sketch, layout) = Compose(n, d, rng, lastLayout, lastBackground, lastGround, used, attempt >= 4);
                var json = sketch.ToJson();
                var level = LevelLoader.Parse(json, LevelLoader.FileNameFor(n), HazardKinds.Discovered);
                if (!level.IsValid)
                {
                    report?.Invoke($"{Path.GetFileName(path)}: sketch {attempt} does not load: {string.Join("; ", level.Errors)}");
                    continue;
                }
                // Too forgiving for its place: many random drawings win it.
                float rate = RouteSolver.WinRate(level, Seeds.Mix(seed, n, attempt, 29), Samples, options0.Workers);
                trials += Samples;
                if (rate > MaxWinRate(n)) continue;
                var options = options0 with { RefuseTaps = n > 30 };
                var result = RouteSolver.Solve(level, Seeds.Mix(seed, n, attempt, 17), options);
                trials += result.Trials;
                if (result.Route is not { } route || RouteTrial.RideSeconds(level, route) > 12) continue;

                sketch.Route.AddRange(route);
                File.WriteAllText(path, sketch.ToJson());
                // The same replay the shipped-level check makes, at the level's own place in the folder.
                var replay = HeadlessRunner.Play(new PlayRequest(n, route) { LevelFolder = levelsFolder, TimeLimit = 20 });
                trials++;
                if (replay.Outcome != PlayOutcome.Won)
                {
                    File.Delete(path);
                    continue;
                }
                done = new ForgedLevel(n, Path.GetFileName(path), layout, attempt + 1, trials, rate, clock.Elapsed);
                (lastLayout, lastBackground, lastGround) = (layout, sketch.Background, sketch.Ground);
                used[layout] = used.GetValueOrDefault(layout) + 1;
            }
            if (done is null)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: no winnable sketch in {SketchesPerLevel} tries ({trials} routes played)");
                continue;
            }
            written.Add(done);
            report?.Invoke(FormattableString.Invariant($"{done.File}: {done.Layout}, sketch {done.Sketches}, random drawings winning {done.WinRate:P0}, {done.Trials} routes, {done.Elapsed.TotalSeconds:F1} s"));
        }
        return new ForgeReport(written, skipped, failed);
    }

    /// <summary>Random drawings played to measure how forgiving a sketch is.</summary>
    public const int Samples = 30;

    /// <summary>The largest share of random drawings that may win a level: about half at first, one in ten at the end.</summary>
    public static float MaxWinRate(int level) => 0.55f - 0.45f * Math.Clamp((level - FirstLevel) / (float)(LastLevel - FirstLevel), 0f, 1f);

    /// <summary>0 at the first generated level, 1 at the last: a gentle curve, steeper towards the end.</summary>
    public static float Difficulty(int level)
    {
        float t = Math.Clamp((level - FirstLevel) / (float)(LastLevel - FirstLevel), 0f, 1f);
        return MathF.Pow(t, 1.3f);
    }

    /// <summary>One sketch for a level: a layout unlike the previous level's, dressed, mirrored half the time.</summary>
    public static (LevelSketch Sketch, string Layout) Compose(int n, float d, Random r,
        string? lastLayout = null, string? lastBackground = null, string? lastGround = null,
        IReadOnlyDictionary<string, int>? used = null, bool anyLayout = false)
    {
        var layouts = LevelBlueprints.All.Where(b => b.From <= d && b.Name != lastLayout).ToList();
        // The least used layouts so far come first, so the mix stays even; a layout that keeps failing gives way.
        if (used is not null && !anyLayout)
            layouts = layouts.OrderBy(b => used.GetValueOrDefault(b.Name)).Take(2).ToList();
        var bp = layouts[r.Next(layouts.Count)];
        var s = new LevelSketch
        {
            Start = new Vector2(U(r, -4.8f, -3.2f), U(r, 9f, 11.5f)),
            Speed = MathF.Round(3f + 1.5f * d + U(r, -0.2f, 0.2f), 2),
        };
        bp.Fill(s, d, r);
        DropHazardsNearTheStart(s);

        var skies = LevelChoices.Backgrounds.Where(b => b != lastBackground).ToList();
        s.Background = bp.Name == "Fire pit" && lastBackground != "volcano" ? "volcano" : skies[r.Next(skies.Count)];
        string[] grounds = ["water", "water", "poison", "poison", "lava", "lava", "none"];
        var choice = grounds.Where(g => g != lastGround).ToList();
        s.Ground = s.Background == "volcano" && lastGround != "lava" ? "lava" : choice[r.Next(choice.Count)];
        if (r.Next(2) == 0) s.Mirror();

        var kinds = s.Hazards.Select(h => h.Kind).Distinct().ToList();
        s.Name = kinds.Count == 0 ? bp.Name : $"{bp.Name}: {string.Join(", ", kinds)}";
        return (s, bp.Name);
    }

    // A hazard that reaches the hanging character before the first touch would kill it at once.
    private static void DropHazardsNearTheStart(LevelSketch s)
    {
        var body = new Box2(s.Start + new Vector2(0, -1.4f), new Vector2(1.8f, 2.2f));
        s.Hazards.RemoveAll(h =>
        {
            var points = h.Fields.Where(f => f.Value is Vector2).Select(f => (Vector2)f.Value).ToList();
            if (points.Any(body.Contains)) return true;
            // Movers: check along their path too.
            return points.Count == 2 && h.Kind is "bat" or "hand" or "torpedo" or "slab2"
                   && Enumerable.Range(0, 11).Any(i => body.Contains(Vector2.Lerp(points[0], points[1], i / 10f)));
        });
        s.Zones.RemoveAll(z => z.Grown(0.6f).Contains(s.Start));
    }

    private static float U(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}
