using System.Numerics;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>One level the forge wrote.</summary>
public sealed record ForgedLevel(int Level, string File, string Layout, int Sketches, int Trials, float WinRate, TimeSpan Elapsed, float? Difficulty = null);

/// <summary>What a forge run did.</summary>
public sealed record ForgeReport(IReadOnlyList<ForgedLevel> Written, IReadOnlyList<int> Skipped, IReadOnlyList<int> Failed);

/// <summary>
/// The designers' level generator: composes levels from the layouts and hazard kinds, difficulty rising with the
/// level number, solves each headless and writes it with its winning route. A sketch the solver cannot win, or
/// that a plain tap wins past the first levels, is dropped and another composed.
/// </summary>
public static class LevelForge
{
    /// <summary>The level numbers the forge writes (the hand-made lessons come before).</summary>
    public const int FirstLevel = 11, LastLevel = 100;

    /// <summary>Sketches tried for one level before it is given up.</summary>
    public const int SketchesPerLevel = 24;

    /// <summary>A hazard kind unused for this many levels is brought back in the next one.</summary>
    public const int RestLimit = 13;

    /// <summary>
    /// Writes levels <paramref name="from"/> to <paramref name="to"/> into <paramref name="levelsFolder"/>. A level
    /// file that already exists is left alone (and listed as skipped) unless <paramref name="overwrite"/> is set.
    /// Deterministic for a seed. A sketch is dropped when a generic route wins it (past the lessons, breathers
    /// aside), when it is a near copy of one of the ten levels before, when too many casual routes win it, or when
    /// its route does not win with every character and pulley and most jittered, early or late copies; with a
    /// <paramref name="band"/>, also when its measured difficulty falls outside it.
    /// </summary>
    public static ForgeReport Run(string levelsFolder, int from, int to, int seed, bool overwrite = false,
        Action<string>? report = null, SolverOptions? solver = null, DifficultyBand? band = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(from, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(to, 999);
        Directory.CreateDirectory(levelsFolder);
        var written = new List<ForgedLevel>();
        var skipped = new List<int>();
        var failed = new List<int>();
        var history = new SetHistory(levelsFolder, from, to);
        var options0 = solver ?? new SolverOptions();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options0.Workers > 0 ? options0.Workers : Environment.ProcessorCount };
        for (int n = from; n <= to; n++)
        {
            var path = Path.Combine(levelsFolder, LevelLoader.FileNameFor(n));
            if (File.Exists(path) && !overwrite)
            {
                skipped.Add(n);
                history.Add(n, LevelLoader.LoadFile(path, HazardKinds.Discovered), null);
                report?.Invoke($"{Path.GetFileName(path)}: exists, left alone");
                continue;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int trials = 0;
            ForgedLevel? done = null;
            string why = "";
            for (int attempt = 0; attempt < SketchesPerLevel && done is null; attempt++)
            {
                if (attempt > 0 && Environment.GetEnvironmentVariable("HANGLINE_FORGE_VERBOSE") == "1")
                    report?.Invoke($"  {LevelLoader.FileNameFor(n)} sketch {attempt}: {why}");
                float d = (band?.Composition ?? LevelPlan.Difficulty(n)) * (attempt < SketchesPerLevel / 2 ? 1f : 0.8f);
                var rng = new Random(Seeds.Mix(seed, n, attempt));
                var (layout, step) = LevelPlan.Layout(n, history.Used, history.LastLayout);
                var beat = LevelPlan.Scheduled(n);
                // A quiet level that cannot be closed in most tries takes the overdue kinds after all.
                if (beat is { Alone: true } && attempt >= SketchesPerLevel * 3 / 4) beat = beat with { Alone = false };
                if (attempt >= SketchesPerLevel / 2 && !LevelPlan.IsShowpiece(n) && beat is null && LevelPlan.UnusualGoal(n) is null)
                    layout = LevelPlan.Ideas.Where(i => i.At <= Math.Max(n, 12)).Select(i => i.Layout).ElementAt(rng.Next(LevelPlan.Ideas.Count(i => i.At <= Math.Max(n, 12))));
                // A level that brings an idea keeps the overdue kinds for the next one.
                var due = beat is { Alone: true } ? [] : history.Due(n);
                // Intros are gentle, unless the band asks for a place on the curve.
                var sketch = Compose(n, step == 0 && band is null ? d * 0.6f : d, rng, layout, due, history.LastBackground, history.LastGround, beat);
                if (beat?.Kinds.FirstOrDefault(k => !sketch.Hazards.Any(h => h.Kind == k)) is { } missing) { why = $"no room for the {missing}"; continue; }
                sketch.Name = LevelPlan.Name(n, layout, new HashSet<string>(history.Names));
                var level = Load(sketch, n, out var problem);
                if (level is null) { why = problem!; continue; }
                if (HudClearance.Faults(level, sketch.ToJson()).Concat(HudClearance.Hidden(level, sketch.ToJson())).FirstOrDefault() is { } hud) { why = hud; continue; }

                if (history.NearCopy(n, level) is { } twin0) { why = $"a near copy of level {twin0}"; continue; }

                bool strict = !LevelChecks.MayFallToGenericRoute(n);
                if (strict)
                {
                    // Walls across the easy ways first, so the route the solver finds is not one of them.
                    string? open = null;
                    for (int cut = 0; level is not null; cut++)
                    {
                        var easy = GenericRoutes.For(level);
                        var wins = Play(level, easy.Select(g => (IReadOnlyList<Vector2>)g.Points).ToList(), TrialSetup.Default, parallel);
                        trials += easy.Count;
                        var winner = easy.Where((g, i) => wins[i].Outcome == PlayOutcome.Won).ToList();
                        open = winner.Count == 0 ? null : winner[0].Family;
                        if (open is null || cut >= 8) break;
                        if (!ZoneCarver.CutAnywhere(sketch, winner[rng.Next(winner.Count)].Points, rng)) break;
                        level = Load(sketch, n, out problem);
                    }
                    if (level is null) { why = problem!; continue; }
                    if (open is not null) { why = "a generic route wins: " + open; continue; }
                }

                // The winning route, held to the full check's fairness.
                // A low band wants a route with slack: the search goes on past touchy winners.
                var found = level;
                Func<Vector2[], bool>? roomy = band is { MinSlack: > 0 } low ? r => Slack(n, found, r, parallel) >= low.MinSlack : null;
                var solved = RouteSolver.Solve(level, Seeds.Mix(seed, n, attempt, 17), options0 with { Checks = 6, ChecksToWin = 6, Jitter = LevelChecks.Jitter, Accept = roomy }, sketch.Hints);
                trials += solved.Trials;
                if (solved.Route is not { } route) { why = "no winning route found"; continue; }
                if (RouteTrial.RideSeconds(level, route) > 12) { why = "the route rides too long"; continue; }
                var fair = Fairness(n, level, route, parallel);
                trials += fair.Played;
                if (!fair.Ok) { why = fair.Why; continue; }
                // A route with too much slack measures easy whatever walls come: no need to close the level first.
                if (band is { } high && 60f + 40f * (1 - Slack(n, level, route, parallel)) < high.Low - 2.5f) { why = "the route has too much slack for the band"; continue; }

                // Then the easy ways left are walled off around it: generic routes, then casual ones down to the level's share.
                var (closed, rate, played, whyNot) = Close(n, sketch, route, strict, parallel);
                trials += played;
                if (closed is null) { why = whyNot; continue; }
                level = closed;
                if (Tidy(n, sketch, route, parallel).Changed) level = Load(sketch, n, out _)!;
                if (LevelPlan.IsBreather(n) && rate < MinBreatherRate) { why = FormattableString.Invariant($"casual routes win only {rate:P0}: no breather"); continue; }
                if (history.NearCopy(n, level) is { } twin) { why = $"a near copy of level {twin}"; continue; }
                float? measured = null;
                if (band is { } b)
                {
                    var (difficulty, count) = Measure(n, level, route, parallel);
                    trials += count;
                    if (!b.Contains(difficulty)) { why = FormattableString.Invariant($"measures {difficulty:F1}, outside {b}"); continue; }
                    measured = difficulty;
                }

                sketch.Route.AddRange(route);
                trials++;
                if (!WriteIfItWins(levelsFolder, path, n, sketch, route))
                {
                    why = "the replay at its place does not win";
                    continue;
                }
                done = new ForgedLevel(n, Path.GetFileName(path), layout, attempt + 1, trials, rate, clock.Elapsed, measured);
                history.Add(n, LevelLoader.LoadFile(path, HazardKinds.Discovered), layout);
            }
            if (done is null)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: no sketch passed in {SketchesPerLevel} tries ({trials} routes played; last: {why})");
                if (File.Exists(path)) history.Add(n, LevelLoader.LoadFile(path, HazardKinds.Discovered), null);
                continue;
            }
            written.Add(done);
            report?.Invoke(FormattableString.Invariant($"{done.File}: {done.Layout}, sketch {done.Sketches}, casual routes winning {done.WinRate:P0}{(done.Difficulty is { } m ? $", difficulty {m:F1}" : "")}, {done.Trials} routes, {done.Elapsed.TotalSeconds:F1} s"));
        }
        return new ForgeReport(written, skipped, failed);
    }

    /// <summary>
    /// Walls off, in written levels <paramref name="from"/> to <paramref name="to"/>, the generic routes that win
    /// them, around each level's stored route (which rides exactly as before, zones refusing only drawing). A level
    /// is written back only when no generic route wins it any more, no hazard sits under a new wall and its stored
    /// route still wins with every character and pulley and enough jittered copies; otherwise it is left alone and
    /// listed as failed.
    /// </summary>
    public static ForgeReport Mend(string levelsFolder, int from, int to, Action<string>? report = null, int workers = 0)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount };
        var written = new List<ForgedLevel>();
        var skipped = new List<int>();
        var failed = new List<int>();
        for (int n = Math.Max(from, FirstLevel); n <= to; n++)
        {
            var path = Path.Combine(levelsFolder, LevelLoader.FileNameFor(n));
            if (!File.Exists(path) || LevelChecks.MayFallToGenericRoute(n)) { skipped.Add(n); continue; }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (LevelSketch.TryRead(path, out var unread) is not { } sketch)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not mended ({unread})");
                continue;
            }
            var route = sketch.Route.ToList();
            var level = Load(sketch, n, out var problem);
            // A level that already wins fewer jittered copies or late presses than the forge's margin may keep that share, no less.
            var now = level is null ? default : Fairness(n, level, route, parallel);
            int jitterNeeded = Math.Min(now.JitterWins, JitterMargin), lateNeeded = Math.Min(now.LateWins, LateMargin);
            int cuts = 0;
            string? why = null;
            while (level is not null)
            {
                var generic = GenericRoutes.For(level);
                var results = Play(level, generic.Select(g => (IReadOnlyList<Vector2>)g.Points).ToList(), TrialSetup.Default, parallel);
                var winners = generic.Where((g, i) => results[i].Outcome == PlayOutcome.Won).ToList();
                if (winners.Count == 0) break;
                // Walls go across what the pulley rode, not the drawn points the zones already refuse; any winner
                // that can be walled will do, and the loop comes back for the others.
                var ridden = results.Where(r => r.Outcome == PlayOutcome.Won).Select(r => r.Ridden.Count > 0 ? r.Ridden : null).ToList();
                if (cuts >= MostCuts || !ridden.Any(w => w is not null && ZoneCarver.Cut(sketch, route, w)))
                {
                    why = $"a generic route wins after {cuts} wall(s): " + string.Join(", ", winners.Select(w => w.Family).Distinct());
                    break;
                }
                cuts++;
                level = Load(sketch, n, out problem);
            }
            if (level is null) why = problem;
            var tidy = why is null ? Tidy(n, sketch, route, parallel, jitterNeeded, lateNeeded) : null;
            if (tidy is { Changed: true }) level = Load(sketch, n, out _);
            if (why is null && cuts == 0 && tidy is not { Changed: true }) { skipped.Add(n); continue; }
            if (why is null && HudClearance.Hidden(level!, sketch.ToJson()).FirstOrDefault() is { } hidden) why = hidden;
            if (why is null && Fairness(n, level!, route, parallel, jitterNeeded, lateNeeded) is { Ok: false } fair) why = fair.Why;
            if (why is not null)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not mended ({why})");
                continue;
            }
            if (!WriteIfItWins(levelsFolder, path, n, sketch, route))
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not mended (the replay at its place does not win)");
                continue;
            }
            written.Add(new ForgedLevel(n, Path.GetFileName(path), "mended", 1, 0, 0, clock.Elapsed));
            report?.Invoke(FormattableString.Invariant($"{LevelLoader.FileNameFor(n)}: {cuts} wall(s) added, {Said(tidy)}, {clock.Elapsed.TotalSeconds:F1} s"));
        }
        return new ForgeReport(written, skipped, failed);
    }

    /// <summary>
    /// Writes the sketch as level <paramref name="n"/> and replays <paramref name="route"/> at the level's own place in
    /// the folder (the same replay the shipped-level check makes). If it does not win, the file is put back as it was
    /// (or removed if there was none): a run that writes nothing loses nothing.
    /// </summary>
    private static bool WriteIfItWins(string levelsFolder, string path, int n, LevelSketch sketch, IReadOnlyList<Vector2> route)
    {
        var previous = File.Exists(path) ? File.ReadAllText(path) : null;
        File.WriteAllText(path, sketch.ToJson());
        var replay = HeadlessRunner.Play(new PlayRequest(n, route) { LevelFolder = levelsFolder, TimeLimit = 20 });
        if (replay.Outcome == PlayOutcome.Won) return true;
        if (previous is null) File.Delete(path); else File.WriteAllText(path, previous);
        return false;
    }

    /// <summary>
    /// Gives written levels <paramref name="from"/> to <paramref name="to"/> whose stored route is unfair (it loses
    /// with a character or pulley, too many jittered copies, or when pressed a little late) a new stored route for
    /// the same layout, searched from the old one and held to the forge's fairness. Walls, hazards and goal stay as
    /// they are; a level is written only when its new route also wins at its place in the folder.
    /// </summary>
    public static ForgeReport Reroute(string levelsFolder, int from, int to, int seed, Action<string>? report = null, int workers = 0)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount };
        var written = new List<ForgedLevel>();
        var skipped = new List<int>();
        var failed = new List<int>();
        for (int n = Math.Max(from, 1); n <= to; n++)
        {
            var path = Path.Combine(levelsFolder, LevelLoader.FileNameFor(n));
            // The showpieces are built by hand: their routes are theirs.
            if (!File.Exists(path) || LevelPlan.IsShowpiece(n)) { skipped.Add(n); continue; }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (LevelSketch.TryRead(path, out var unread) is not { } sketch)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not rerouted ({unread})");
                continue;
            }
            var old = sketch.Route.ToArray();
            if (Load(sketch, n, out var problem) is not { } level)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not rerouted ({problem})");
                continue;
            }
            // Only a route the check would fault (or that loses late) is replaced; the new one meets the forge's margins.
            var now = Fairness(n, level, old, parallel, (int)MathF.Ceiling(LevelChecks.JitterShareNeeded * LevelChecks.JitterTrials));
            if (now.Ok) { skipped.Add(n); continue; }
            IReadOnlyList<Vector2>? found = null;
            int tries = 0;
            for (int attempt = 0; attempt < RerouteSearches && found is null; attempt++)
            {
                var solved = RouteSolver.Solve(level, Seeds.Mix(seed, n, attempt, 29), new SolverOptions
                {
                    Workers = parallel.MaxDegreeOfParallelism, Checks = 6, ChecksToWin = 6, Jitter = LevelChecks.Jitter,
                    Accept = r => RouteTrial.RideSeconds(level, r) <= 12 && Fairness(n, level, r, parallel).Ok,
                }, old.Length > 0 ? [old] : null);
                tries += solved.Trials;
                found = solved.Route;
            }
            if (found is null)
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: no fair route found ({tries} routes; the old one: {now.Why})");
                continue;
            }
            sketch.Route.Clear();
            sketch.Route.AddRange(found);
            if (!WriteIfItWins(levelsFolder, path, n, sketch, found))
            {
                failed.Add(n);
                report?.Invoke($"{LevelLoader.FileNameFor(n)}: not rerouted (the replay at its place does not win)");
                continue;
            }
            written.Add(new ForgedLevel(n, Path.GetFileName(path), "rerouted", 1, tries, 0, clock.Elapsed));
            report?.Invoke(FormattableString.Invariant($"{LevelLoader.FileNameFor(n)}: new route (the old one: {now.Why}), {tries} routes, {clock.Elapsed.TotalSeconds:F1} s"));
        }
        return new ForgeReport(written, skipped, failed);
    }

    /// <summary>Route searches a reroute makes before it gives a level up.</summary>
    private const int RerouteSearches = 3;

    /// <summary>
    /// Tidies the level's walls around its route (<see cref="WallTidy"/>): a step stands when the stored route
    /// still wins and no generic or casual route wins that did not before.
    /// </summary>
    private static TidyReport Tidy(int n, LevelSketch sketch, IReadOnlyList<Vector2> route, ParallelOptions parallel, int jitterNeeded = JitterMargin, int lateNeeded = -1) =>
        WallTidy.Run(sketch, route, s => Winners(n, s, route, parallel),
            s => Load(s, n, out _) is { } level && Fairness(n, level, route, parallel, jitterNeeded, lateNeeded).Ok);

    private static string Said(TidyReport? t) => t is null ? "walls left as they were"
        : $"walls {t.Before} -> {t.After} ({t.Merged} merged, {t.Dropped} dropped, {t.Solid} made solid)";

    /// <summary>The generic and casual routes that win the sketch, or null when it does not load or its route loses.</summary>
    private static IReadOnlySet<int>? Winners(int n, LevelSketch sketch, IReadOnlyList<Vector2> route, ParallelOptions parallel)
    {
        if (Load(sketch, n, out _) is not { } level) return null;
        var routes = GenericRoutes.For(level).Select(g => (IReadOnlyList<Vector2>)g.Points)
            .Concat(LevelChecks.Casual(level, n)).Append(route).ToList();
        var results = Play(level, routes, TrialSetup.Default, parallel);
        if (results[^1].Outcome != PlayOutcome.Won) return null;
        return Enumerable.Range(0, routes.Count - 1).Where(i => results[i].Outcome == PlayOutcome.Won).ToHashSet();
    }

    private static LevelData? Load(LevelSketch sketch, int n, out string? problem)
    {
        var level = LevelLoader.Parse(sketch.ToJson(), LevelLoader.FileNameFor(n), HazardKinds.Discovered);
        problem = level.IsValid ? null : "does not load: " + string.Join("; ", level.Errors);
        return level.IsValid ? level : null;
    }

    /// <summary>The share of casual routes that must win a breather, so it really lets the player breathe.</summary>
    public const float MinBreatherRate = 0.3f;

    /// <summary>Most walls the forge carves into one level.</summary>
    public const int MostCuts = 10;

    /// <summary>
    /// Walls off, around the winning <paramref name="route"/>, every generic route that wins (when
    /// <paramref name="strict"/>) and then casual routes until no more than the level's share of them win.
    /// </summary>
    private static (LevelData? Level, float Rate, int Played, string Why) Close(int n, LevelSketch sketch, IReadOnlyList<Vector2> route, bool strict, ParallelOptions parallel)
    {
        int played = 0;
        var level = Load(sketch, n, out var problem);
        for (int cut = 0; ; cut++)
        {
            if (level is null) return (null, 0, played, problem!);
            if (strict)
            {
                var generic = GenericRoutes.For(level);
                var results = Play(level, generic.Select(g => (IReadOnlyList<Vector2>)g.Points).ToList(), TrialSetup.Default, parallel);
                played += generic.Count;
                var winner = generic.Where((g, i) => results[i].Outcome == PlayOutcome.Won).FirstOrDefault();
                if (winner is not null)
                {
                    if (cut >= MostCuts || !ZoneCarver.Cut(sketch, route, winner.Points))
                        return (null, 0, played, "a generic route wins: " + winner.Family);
                    level = Load(sketch, n, out problem);
                    continue;
                }
            }
            var casual = LevelChecks.Casual(level, n);
            var outcomes = Play(level, casual.Select(c => (IReadOnlyList<Vector2>)c).ToList(), TrialSetup.Default, parallel);
            played += casual.Count;
            int wins = outcomes.Count(r => r.Outcome == PlayOutcome.Won);
            float rate = wins / (float)casual.Count;
            if (rate <= MaxWinRate(n)) return (level, rate, played, "");
            var first = casual.Where((c, i) => outcomes[i].Outcome == PlayOutcome.Won).First();
            if (cut >= MostCuts || !ZoneCarver.Cut(sketch, route, first))
                return (null, 0, played, FormattableString.Invariant($"casual routes win {rate:P0}"));
            level = Load(sketch, n, out problem);
        }
    }

    private static List<string> GenericWins(LevelData level, ParallelOptions parallel)
    {
        var routes = GenericRoutes.For(level);
        var results = Play(level, routes.Select(g => (IReadOnlyList<Vector2>)g.Points).ToList(), TrialSetup.Default, parallel);
        return routes.Where((g, i) => results[i].Outcome == PlayOutcome.Won).Select(g => g.Family).ToList();
    }

    /// <summary>
    /// Jittered copies the forge's route must win: 87.5 %, a margin over the 80 % the check asks, so a level
    /// moved in its block still passes.
    /// </summary>
    private const int JitterMargin = LevelChecks.JitterTrials * 7 / 8;

    /// <summary>Late presses (of <see cref="LevelChecks.LateDelays"/>) the forge's route must still win.</summary>
    private static readonly int LateMargin = LevelChecks.LateWinsNeeded;

    /// <summary>
    /// The route against every character and pulley, against jittered, early or late copies, and pressed up to
    /// 2.5 s late, as the full check plays it.
    /// </summary>
    private static (bool Ok, string Why, int Played, int JitterWins, int LateWins) Fairness(int n, LevelData level, IReadOnlyList<Vector2> route, ParallelOptions parallel,
        int jitterNeeded = JitterMargin, int lateNeeded = -1)
    {
        if (lateNeeded < 0) lateNeeded = LateMargin;
        var withRoute = WithRoute(level, route);
        var trials = LevelChecks.Trials(0, n, withRoute, CheckDepth.Full)
            .Where(t => t.Kind is TrialKind.Setup or TrialKind.Jitter or TrialKind.Late).ToList();
        var results = new TrialResult[trials.Count];
        Parallel.For(0, trials.Count, parallel, i => results[i] = RouteTrial.Run(withRoute, trials[i].Route, trials[i].Setup));
        var losing = trials.Where((t, i) => t.Kind == TrialKind.Setup && !results[i].Won).Select(t => t.Label).ToList();
        int jitter = trials.Count(t => t.Kind == TrialKind.Jitter);
        int jitterWins = trials.Where((t, i) => t.Kind == TrialKind.Jitter && results[i].Outcome == PlayOutcome.Won).Count();
        int lateWins = trials.Where((t, i) => t.Kind == TrialKind.Late && results[i].Won).Count();
        if (losing.Count > 0) return (false, "the route loses with " + string.Join(", ", losing), trials.Count, jitterWins, lateWins);
        if (jitterWins < jitterNeeded) return (false, $"the route wins {jitterWins} of {jitter} jittered copies", trials.Count, jitterWins, lateWins);
        if (lateWins < lateNeeded) return (false, $"the route wins {lateWins} of {LevelChecks.LateDelays.Length} late presses", trials.Count, jitterWins, lateWins);
        return (true, "", trials.Count, jitterWins, lateWins);
    }

    /// <summary>The level's difficulty as the full check measures it (casual and generic routes, rough copies), and the routes played.</summary>
    private static (float Difficulty, int Played) Measure(int n, LevelData level, IReadOnlyList<Vector2> route, ParallelOptions parallel)
    {
        var withRoute = WithRoute(level, route);
        var trials = LevelChecks.Trials(0, n, withRoute, CheckDepth.Full)
            .Where(t => t.Kind is TrialKind.Generic or TrialKind.Casual or TrialKind.Slack).ToList();
        var won = new bool[trials.Count];
        Parallel.For(0, trials.Count, parallel, i => won[i] = RouteTrial.Run(withRoute, trials[i].Route, trials[i].Setup).Outcome == PlayOutcome.Won);
        float Share(Func<TrialKind, bool> kind) =>
            trials.Where((t, i) => kind(t.Kind) && won[i]).Count() / (float)Math.Max(1, trials.Count(t => kind(t.Kind)));
        return (LevelChecks.DifficultyOf(Share(k => k is TrialKind.Generic or TrialKind.Casual), Share(k => k == TrialKind.Slack)), trials.Count);
    }

    /// <summary>The share of the full check's rough copies of the route that win.</summary>
    private static float Slack(int n, LevelData level, IReadOnlyList<Vector2> route, ParallelOptions parallel)
    {
        var withRoute = WithRoute(level, route);
        var rough = LevelChecks.Trials(0, n, withRoute, CheckDepth.Full).Where(t => t.Kind == TrialKind.Slack).ToList();
        int wins = 0;
        Parallel.For(0, rough.Count, parallel, i => { if (RouteTrial.Run(withRoute, rough[i].Route, rough[i].Setup).Outcome == PlayOutcome.Won) Interlocked.Increment(ref wins); });
        return wins / (float)Math.Max(1, rough.Count);
    }

    private static LevelData WithRoute(LevelData level, IReadOnlyList<Vector2> route) => new()
    {
        FileName = level.FileName, Name = level.Name, Speed = level.Speed, Background = level.Background, Ground = level.Ground,
        Start = level.Start, Flag = level.Flag, Zones = level.Zones, Platforms = level.Platforms, Hazards = level.Hazards, Route = route,
    };

    private static TrialResult[] Play(LevelData level, IReadOnlyList<IReadOnlyList<Vector2>> routes, TrialSetup setup, ParallelOptions parallel)
    {
        var results = new TrialResult[routes.Count];
        Parallel.For(0, routes.Count, parallel, i => results[i] = RouteTrial.Run(level, routes[i], setup));
        return results;
    }

    /// <summary>
    /// The largest share of casual routes that may win a level: half at first, one in twenty at the end, falling
    /// across each block of ten as well; breathers more.
    /// </summary>
    public static float MaxWinRate(int level) => LevelPlan.IsBreather(level) ? 0.6f
        : MathF.Round(24 * (0.55f - 0.5f * LevelPlan.Difficulty(level))) / 24f;

    /// <summary>0 at the first generated level, 1 at the last, rising across each block of ten too.</summary>
    public static float Difficulty(int level) => LevelPlan.Difficulty(level);

    /// <summary>One sketch for a level: its layout dressed, the overdue hazard kinds added, mirrored half the time.</summary>
    public static LevelSketch Compose(int n, float d, Random r, string layout, IReadOnlyList<string>? due = null,
        string? lastBackground = null, string? lastGround = null, LevelPlan.Beat? beat = null)
    {
        var bp = LevelPlan.IsShowpiece(n) ? LevelBlueprints.Showpiece : LevelBlueprints.All.First(b => b.Name == layout);
        // The level caption reaches lower in the middle of the top than the gear in the corner: a pulley nearer the
        // middle hangs lower, so it stays in view.
        float startX = U(r, -4.8f, -3.2f), startY = U(r, 0f, 1f);
        var s = new LevelSketch
        {
            Start = new Vector2(startX, startX > -4.05f ? 9f + 1.1f * startY : 9f + 2.3f * startY),
            Speed = MathF.Round(3f + 1.5f * d + U(r, -0.2f, 0.2f), 2),
            Quiet = beat?.Alone ?? false,
        };
        bp.Fill(s, d, r);

        var skies = LevelChoices.SharedBackgrounds.Where(b => b != lastBackground).ToList();
        s.Background = bp.Name == "Fire pit" && lastBackground != "volcano" ? "volcano" : skies[r.Next(skies.Count)];
        string[] grounds = ["water", "water", "poison", "poison", "lava", "lava", "none"];
        var choice = grounds.Where(g => g != lastGround).ToList();
        s.Ground = s.Background == "volcano" && lastGround != "lava" ? "lava" : choice[r.Next(choice.Count)];
        if (LevelPlan.IsShowpiece(n)) (s.Background, s.Ground) = LevelPlan.ShowpieceSetting(n);
        // Nothing before its time: the layouts' own choices wait for the level that brings a kind.
        if (n < 60) s.Hazards.RemoveAll(h => LevelPlan.IntroducedAt(h.Kind) > n);
        foreach (var kind in due ?? []) LevelBlueprints.Extra(s, kind, r);
        // The featured kinds, as many as the beat asks beyond what the layout placed itself.
        foreach (var group in (beat?.Kinds ?? []).GroupBy(k => k))
            for (int k = s.Hazards.Count(h => h.Kind == group.Key); k < group.Count(); k++)
                LevelBlueprints.Extra(s, group.Key, r);
        DropHazardsNearTheStart(s);
        if (r.Next(2) == 0) s.Mirror();
        return s;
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
