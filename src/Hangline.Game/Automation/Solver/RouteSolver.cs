using System.Numerics;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Solver;

/// <summary>How hard the solver looks and how sure it must be.</summary>
public sealed record SolverOptions
{
    /// <summary>Routes tried at most, counting the checks of a winner.</summary>
    public int MaxTrials { get; init; } = 900;

    /// <summary>Worker threads, each playing its own headless game; 0 for one per core.</summary>
    public int Workers { get; init; }

    /// <summary>Copies of a winning route, every point moved up to <see cref="Jitter"/>, that are played as well.</summary>
    public int Checks { get; init; } = 5;

    /// <summary>How many of those copies must win too, so the level does not ask for a pixel-exact drawing.</summary>
    public int ChecksToWin { get; init; } = 4;

    /// <summary>World units each point of a check copy may move.</summary>
    public float Jitter { get; init; } = 0.15f;

    /// <summary>Give up as soon as a route of one point wins (a level that a tap wins is too easy for its place).</summary>
    public bool RefuseTaps { get; init; }

    /// <summary>
    /// A last say on a route that won with its checks (for instance the full fairness trials); a refused route is
    /// kept for refining, as a near miss.
    /// </summary>
    public Func<Vector2[], bool>? Accept { get; init; }

    /// <summary>Told the number of routes tried after each batch (from a worker thread).</summary>
    public Action<int>? Progress { get; init; }

    /// <summary>Stops the search after the batch in play.</summary>
    public CancellationToken Cancel { get; init; }
}

/// <summary>The solver's answer for one level.</summary>
public sealed record SolveResult(IReadOnlyList<Vector2>? Route, int Trials, TimeSpan Elapsed, int TapsWon)
{
    public bool Solved => Route is not null;
}

/// <summary>
/// Searches a winning route for a level by playing candidates, each in a fresh headless game, in parallel batches
/// (one game per worker thread). Deterministic for a seed: every candidate's random source comes from the seed and
/// its place in the search, and a batch's results are read in order.
/// </summary>
public static class RouteSolver
{
    private const int Elite = 8;

    /// <summary>The characters whose build differs most from the default one's: longest limbs, shortest, thinnest, widest...</summary>
    private static readonly int[] CheckCharacters = [9, 1, 4, 6, 5, 2];

    public static SolveResult Solve(string json, int seed, SolverOptions? options = null)
    {
        var data = LevelLoader.Parse(json, "candidate.json", HazardKinds.Discovered);
        if (!data.IsValid) throw new ArgumentException("The level does not load: " + string.Join("; ", data.Errors), nameof(json));
        return Solve(data, seed, options);
    }

    /// <param name="hints">Routes to try before the search's own proposals (the ones a layout was built around).</param>
    public static SolveResult Solve(LevelData level, int seed, SolverOptions? options = null, IEnumerable<Vector2[]>? hints = null)
    {
        var o = options ?? new SolverOptions();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (level.Flag is null) return new(null, 0, clock.Elapsed, 0);
        var ideas = new RouteCandidates(level);
        int workers = o.Workers > 0 ? o.Workers : Environment.ProcessorCount;
        int batch = Math.Max(workers * 2, 8);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = workers };
        var best = new List<(Vector2[] Route, float Score)>();
        int trials = 0, tapsWon = 0, generation = 0;

        var queue = new Queue<Vector2[]>((hints ?? []).Select(h => h.Select(FreeSpace.Tidy).ToArray()).Where(ideas.Space.Allows).Concat(ideas.Taps()));
        while (trials < o.MaxTrials && !o.Cancel.IsCancellationRequested)
        {
            var round = new List<Vector2[]>();
            var rng = new Random(Seeds.Mix(seed, generation++));
            while (round.Count < batch && queue.Count > 0) round.Add(queue.Dequeue());
            // A cramped level refuses many proposals: keep proposing, and give up only when none comes at all.
            for (int misses = 0; round.Count < batch && misses < batch * 4;)
            {
                float spread = 0.9f * MathF.Pow(0.92f, generation);
                var idea = best.Count > 0 && rng.Next(2) == 0
                    ? ideas.Nudge(best[Math.Min(rng.Next(best.Count), rng.Next(best.Count))].Route, rng, MathF.Max(spread, 0.12f))
                    : ideas.Fresh(rng);
                if (idea is not null) round.Add(idea);
                else misses++;
            }
            if (round.Count == 0) break;

            var results = Play(level, round, parallel);
            trials += round.Count;
            o.Progress?.Invoke(trials);
            for (int i = 0; i < round.Count; i++)
            {
                var r = results[i];
                if (r.Won && round[i].Length == 1)
                {
                    tapsWon++;
                    // Too easy for its place: say so at once rather than look for a longer route.
                    if (o.RefuseTaps) return new(null, trials, clock.Elapsed, tapsWon);
                }
                if (r.Won)
                {
                    var checks = Checks(level, ideas, round[i], seed, generation, i, o, parallel);
                    trials += o.Checks;
                    if (checks >= o.ChecksToWin && (o.Accept?.Invoke(round[i]) ?? true)) return new(round[i], trials, clock.Elapsed, tapsWon);
                    if (checks >= o.ChecksToWin) checks--;
                    Keep(best, round[i], 0.05f * (o.Checks - checks));
                }
                else if (!r.Refused) Keep(best, round[i], r.Won ? 0.2f : r.Closest + (r.Outcome == PlayOutcome.Died ? 0.25f : 0f));
            }
        }
        return new(null, trials, clock.Elapsed, tapsWon);
    }

    /// <summary>
    /// The share of <paramref name="samples"/> fresh candidate routes (no taps, no refinement) that win: a measure of
    /// how forgiving the level is, high for a level that many drawings win.
    /// </summary>
    public static float WinRate(LevelData level, int seed, int samples = 30, int workers = 0)
    {
        var ideas = new RouteCandidates(level);
        var rng = new Random(Seeds.Mix(seed, 104729));
        var routes = new List<Vector2[]>();
        for (int i = 0; i < samples; i++)
            if (ideas.Fresh(rng) is { } r) routes.Add(r);
        if (routes.Count == 0) return 0;
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount };
        return Play(level, routes, parallel).Count(r => r.Won) / (float)samples;
    }

    private static TrialResult[] Play(LevelData level, IReadOnlyList<Vector2[]> routes, ParallelOptions parallel)
    {
        var results = new TrialResult[routes.Count];
        // Each trial makes its host on the worker thread that plays it: one game per thread.
        Parallel.For(0, routes.Count, parallel, i => results[i] = RouteTrial.Run(level, routes[i]));
        return results;
    }

    private static int Checks(LevelData level, RouteCandidates ideas, Vector2[] route, int seed, int generation, int slot, SolverOptions o, ParallelOptions parallel)
    {
        if (o.Checks <= 0) return 0;
        var rng = new Random(Seeds.Mix(seed, generation, slot, 7919));
        var copies = new List<Vector2[]>();
        for (int k = 0; k < o.Checks; k++)
            if (ideas.Jitter(route, rng, o.Jitter) is { } copy) copies.Add(copy);
        // The copies are played by the characters whose build differs most from the default one's.
        var results = new TrialResult[copies.Count];
        Parallel.For(0, copies.Count, parallel, i => results[i] = RouteTrial.Run(level, copies[i], new TrialSetup(CheckCharacters[i % CheckCharacters.Length], i % 6)));
        return results.Count(r => r.Won);
    }

    private static void Keep(List<(Vector2[] Route, float Score)> best, Vector2[] route, float score)
    {
        int at = best.FindIndex(b => b.Score > score);
        best.Insert(at < 0 ? best.Count : at, (route, score));
        if (best.Count > Elite) best.RemoveAt(best.Count - 1);
    }
}
