using Hangline.Engine;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation;

/// <summary>One level's replay of its stored route.</summary>
public sealed record VerifiedLevel(int Level, string File, PlayOutcome? Outcome, double Seconds, string? Problem)
{
    public bool Wins => Outcome == PlayOutcome.Won;
}

/// <summary>What the checks found for one level.</summary>
public sealed record LevelReport(int Level, string File, string Name, VerifiedLevel Stored)
{
    /// <summary>Generic routes that win it, by family (a fault only where <see cref="LevelChecks.MayFallToGenericRoute"/> says no).</summary>
    public List<string> GenericWins { get; } = new();

    /// <summary>Faults of the level's layout or of its place in the set (HUD clearance, name, near copies, pacing).</summary>
    public List<string> LayoutFaults { get; } = new();

    /// <summary>Characters and pulleys with which the stored route does not win.</summary>
    public List<string> SetupsLosing { get; } = new();

    /// <summary>Share of jittered, early or late copies of the stored route that win (full check only).</summary>
    public float? JitterShare { get; set; }

    /// <summary>Share of roughly drawn copies (twice the jitter, up to twice the frames off) that win: the route's slack (full check only).</summary>
    public float? SlackShare { get; set; }

    /// <summary>Share of <see cref="LevelChecks.LateDelays"/> at which the exact stored route, pressed that late, still wins (full check only).</summary>
    public float? LateShare { get; set; }

    /// <summary>Share of the casual and generic routes that win (full check only).</summary>
    public float? CasualShare { get; set; }

    /// <summary>
    /// 0 (anything wins) to 100 (only the exact route wins): how few casual routes win, and how little slack the
    /// stored route has when drawn roughly.
    /// </summary>
    public float? Difficulty => CasualShare is { } c && SlackShare is { } k ? LevelChecks.DifficultyOf(c, k) : null;

    public IEnumerable<string> Faults()
    {
        if (!Stored.Wins)
            yield return $"the stored route {(Stored.Outcome is { } o ? PlayReport.Name(o) : "was not played")}{(Stored.Problem is null ? "" : " (" + Stored.Problem + ")")}";
        if (GenericWins.Count > 0 && !LevelChecks.MayFallToGenericRoute(Level))
            yield return "a generic route wins: " + string.Join(", ", GenericWins.Distinct());
        foreach (var f in LayoutFaults) yield return f;
        if (SetupsLosing.Count > 0) yield return "the stored route loses with " + string.Join(", ", SetupsLosing);
        if (JitterShare is { } j && j < LevelChecks.JitterShareNeeded)
            yield return FormattableString.Invariant($"the stored route wins only {j:P0} of its jittered copies (needs {LevelChecks.JitterShareNeeded:P0})");
        if (LateShare is { } late && late * LevelChecks.LateDelays.Length < LevelChecks.LateWinsNeeded - 0.01f)
            yield return FormattableString.Invariant($"the stored route wins only {late:P0} of its late presses (needs {LevelChecks.LateWinsNeeded} of {LevelChecks.LateDelays.Length})");
    }

    public bool Passes => !Faults().Any();
}

/// <summary>Replays the stored winning route of every level file headless, one game per worker, and checks the rules of the set.</summary>
public static class LevelVerifier
{
    public static IReadOnlyList<VerifiedLevel> VerifyAll(string? levelFolder = null, int workers = 0) =>
        Check(levelFolder, CheckDepth.Short, workers, storedOnly: true).Select(r => r.Stored).ToList();

    /// <summary>Every level checked to the given depth; all attempts of all levels share the workers.</summary>
    public static IReadOnlyList<LevelReport> Check(string? levelFolder = null, CheckDepth depth = CheckDepth.Short, int workers = 0, bool storedOnly = false)
    {
        var folder = levelFolder ?? LevelLoader.DefaultFolder;
        var files = GameBuild.LevelFiles(folder);
        var levels = new LevelData[files.Count];
        var reports = new LevelReport[files.Count];
        var layout = files.Select(_ => new List<string>()).ToArray();
        var trials = new List<CheckTrial>();
        for (int i = 0; i < files.Count; i++)
        {
            var name = Path.GetFileName(files[i]);
            var data = levels[i] = LevelLoader.LoadFile(files[i], HazardKinds.Discovered);
            string? problem = !data.IsValid ? string.Join("; ", data.Errors) : data.Route.Count == 0 ? "no stored route" : null;
            reports[i] = new LevelReport(i + 1, name, data.Name, new VerifiedLevel(i + 1, name, null, 0, problem));
            if (problem is not null) continue;
            if (!storedOnly) layout[i].AddRange(HudClearance.Faults(data, File.ReadAllText(files[i])));
            var mine = LevelChecks.Trials(i, i + 1, data, depth);
            trials.AddRange(storedOnly ? mine.Take(1) : mine);
        }

        if (!storedOnly)
        {
            var setFaults = SetRules.Faults(levels);
            for (int i = 0; i < layout.Length; i++) layout[i].AddRange(setFaults[i]);
        }

        var outcomes = new (PlayOutcome Outcome, bool Refused, double Seconds, string? Problem)[trials.Count];
        // Longest attempts first, so the last worker is not left with a slow one.
        var order = Enumerable.Range(0, trials.Count).OrderByDescending(t => ExpectedSeconds(levels[trials[t].Index], trials[t])).ToArray();
        // The stored routes are played in the whole build, from the level files as read above: not read again for each.
        var loaded = levels.Select(l => (Func<LevelData>)(() => l)).ToArray();
        HeadlessWorkers.Run(order.Length, workers, k => outcomes[order[k]] = Run(loaded, levels[trials[order[k]].Index], trials[order[k]]));

        var jitterWins = new int[files.Count];
        var jitterAll = new int[files.Count];
        var slackWins = new int[files.Count];
        var slackAll = new int[files.Count];
        var lateWins = new int[files.Count];
        var lateAll = new int[files.Count];
        var casualWins = new int[files.Count];
        var casualAll = new int[files.Count];
        for (int t = 0; t < trials.Count; t++)
        {
            var trial = trials[t];
            var (outcome, refused, seconds, problem) = outcomes[t];
            var report = reports[trial.Index];
            bool won = outcome == PlayOutcome.Won;
            switch (trial.Kind)
            {
                case TrialKind.Stored:
                    reports[trial.Index] = report = new LevelReport(report.Level, report.File, report.Name,
                        new VerifiedLevel(report.Level, report.File, refused && won ? PlayOutcome.NotPlayable : outcome, seconds,
                            refused ? "the game refused a point of it (it crosses a no-draw zone)" : problem));
                    break;
                case TrialKind.Setup:
                    if (!won || refused) report.SetupsLosing.Add(trial.Label);
                    break;
                case TrialKind.Generic:
                    if (won) report.GenericWins.Add(trial.Label);
                    // Routes that need no thought, like the casual ones: a breather they win measures easy.
                    if (depth == CheckDepth.Full)
                    {
                        casualAll[trial.Index]++;
                        if (won) casualWins[trial.Index]++;
                    }
                    break;
                case TrialKind.Jitter:
                    jitterAll[trial.Index]++;
                    if (won) jitterWins[trial.Index]++;
                    break;
                case TrialKind.Slack:
                    slackAll[trial.Index]++;
                    if (won) slackWins[trial.Index]++;
                    break;
                case TrialKind.Late:
                    lateAll[trial.Index]++;
                    if (won && !refused) lateWins[trial.Index]++;
                    break;
                case TrialKind.Casual:
                    casualAll[trial.Index]++;
                    if (won) casualWins[trial.Index]++;
                    break;
            }
        }
        for (int i = 0; i < reports.Length; i++)
        {
            reports[i].LayoutFaults.AddRange(layout[i]);
            if (jitterAll[i] > 0) reports[i].JitterShare = jitterWins[i] / (float)jitterAll[i];
            if (slackAll[i] > 0) reports[i].SlackShare = slackWins[i] / (float)slackAll[i];
            if (lateAll[i] > 0) reports[i].LateShare = lateWins[i] / (float)lateAll[i];
            if (casualAll[i] > 0) reports[i].CasualShare = casualWins[i] / (float)casualAll[i];
        }
        return reports;
    }

    /// <summary>Game seconds an attempt is expected to take: the ride, the wait after it and the frames before the press.</summary>
    private static double ExpectedSeconds(LevelData level, CheckTrial trial) =>
        RouteTrial.RideSeconds(level, trial.Route) + RouteTrial.AfterRide + trial.Setup.DelayFrames * HeadlessHost.FrameTime;

    private static (PlayOutcome, bool, double, string?) Run(IReadOnlyList<Func<LevelData>> levels, LevelData level, CheckTrial trial)
    {
        try
        {
            if (trial.Kind == TrialKind.Stored)
            {
                // The stored route is replayed as a launch plays it, at the level's own place in the build.
                var r = HeadlessRunner.Play(new PlayRequest(trial.Index + 1, trial.Route) { Levels = levels, OutcomeOnly = true });
                return (r.Outcome, new FreeSpace(level, margin: 0).Refuses(trial.Route), r.Seconds, r.Problem);
            }
            var result = RouteTrial.Run(level, trial.Route, trial.Setup);
            return (result.Outcome, result.Refused, 0, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (PlayOutcome.NotPlayable, false, 0, $"the replay failed: {e.Message}");
        }
    }
}
