/*
 * Runs a level attempt, a check of the levels or the level forge for the command line, writing
 * results to the output writer and complaints about arguments to the error writer. Play and Forge
 * test their arguments in turn and return at the first bad one, so only one argument problem is
 * reported per run. The work itself is done by HeadlessRunner, LevelVerifier and LevelForge; the
 * code here picks the wording and the exit code from what they return. LevelErrors, FirstLine and
 * Quote are helpers for that reporting.
 */
using System.Globalization;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation;

/// <summary>The game side of the command line's "play" and "verify": checks the arguments, runs, prints, and returns the exit code.</summary>
public static class AutomationCli
{
    /// <summary>
    /// Lost covers more than a lost attempt: Verify returns it when a level fails a check, and
    /// Forge when a level could not be written, mended or rerouted.
    /// </summary>
    public const int Ok = ExitCode.Done, Lost = ExitCode.NotWon, BadArguments = ExitCode.BadArguments, LevelInvalid = ExitCode.LevelInvalid;

    /// <summary>
    /// Plays level <paramref name="level"/> headless with the route; prints the outcome, its time, the deaths, the
    /// analytics events and the settings after. Exit 0 when won, 1 otherwise, 2 for bad arguments.
    /// </summary>
    /// <param name="levelFolder">Where the level files are; null for the ones beside the game.</param>
    public static int Play(int? level, string? route, string? dataDir, bool json, bool headless, TextWriter output, TextWriter errors,
        string? recordTo = null, string? levelFolder = null)
    {
        if (!headless)
        {
            errors.WriteLine("play: only --headless is supported (the attempt runs without a window).");
            return BadArguments;
        }
        if (level is null)
        {
            errors.WriteLine("play: --level N is required (the build index of a level scene, 1 to 100).");
            return BadArguments;
        }
        if (!RouteText.TryParse(route, out var points, out var problem))
        {
            errors.WriteLine($"play: --route: {problem}.");
            return BadArguments;
        }
        // Stays null without --data-dir, and the request then carries a null DataDir.
        string? folder = null;
        if (dataDir is not null)
        {
            // Both calls sit inside the try because a malformed path makes GetFullPath throw
            // before the folder is touched. Exception types outside the filter go up to the
            // caller.
            try { folder = DataFolder.Ensure(Path.GetFullPath(dataDir)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"play: --data-dir takes a folder Hangline can write to, and \"{dataDir}\" is not one: {e.Message}");
                return BadArguments;
            }
        }

        // The pattern matches only a non-empty list. A null from LevelErrors (number out of range)
        // and an empty list (file loads cleanly) both go on to the runner.
        if (LevelErrors(level.Value, levelFolder ?? LevelLoader.DefaultFolder) is { Count: > 0 } broken)
        {
            foreach (var line in broken) errors.WriteLine($"play: {line}");
            return LevelInvalid;
        }

        PlayResult result;
        try
        {
            // An out-of-range level number gets this far on purpose: the runner's
            // ArgumentOutOfRangeException becomes the --level message below.
            result = HeadlessRunner.Play(new PlayRequest(level.Value, points) { DataDir = folder, RecordTo = recordTo, LevelFolder = levelFolder });
        }
        catch (ArgumentOutOfRangeException e)
        {
            errors.WriteLine($"play: --level: {FirstLine(e.Message)}");
            return BadArguments;
        }
        // Printed before the save check, so the outcome still reaches the output when the exit
        // code reports a failed save.
        output.Write(json ? PlayReport.Json(level.Value, result) + "\n" : PlayReport.Text(level.Value, result));
        // A failed save outranks the outcome: even a won attempt returns CouldNotSave.
        if (result.SaveFailed)
        {
            errors.WriteLine($"play: the settings could not be saved in {folder} (the log in {DataFolder.LogsPath(folder!)} says why); they are only in memory.");
            return ExitCode.CouldNotSave;
        }
        return result.Outcome == PlayOutcome.Won ? Ok : Lost;
    }

    /// <summary>
    /// Checks every level: its stored route wins, and past the first lessons no generic route does. With
    /// <paramref name="difficulty"/> the full check runs too (every character and pulley, jittered and early or late
    /// copies of the stored route, casual routes) and a line per level gives its measured difficulty. Exit 0 when
    /// every level passes.
    /// </summary>
    public static int Verify(bool json, TextWriter output, bool difficulty = false, int workers = 0)
    {
        var results = LevelVerifier.Check(depth: difficulty ? Checks.CheckDepth.Full : Checks.CheckDepth.Short, workers: workers);
        var failing = results.Where(r => !r.Passes).ToList();
        // Keeps the decimal point whatever the machine's language; a comma, as in 55,3, would
        // break the JSON numbers.
        var inv = CultureInfo.InvariantCulture;
        if (json)
        {
            output.Write("{\n  \"levels\": " + results.Count.ToString(inv) + ",\n  \"failing\": [");
            for (int i = 0; i < failing.Count; i++)
            {
                var r = failing[i];
                // The separator goes before each entry, so none trails after the last one, which
                // JSON forbids.
                output.Write(i == 0 ? "\n" : ",\n");
                output.Write(string.Create(inv, $"    {{ \"level\": {r.Level}, \"file\": \"{r.File}\", \"faults\": [{string.Join(", ", r.Faults().Select(Quote))}] }}"));
            }
            // With nothing failing the array closes on the same line, as [].
            output.Write(failing.Count > 0 ? "\n  ]" : "]");
            if (difficulty)
            {
                output.Write(",\n  \"difficulty\": [");
                for (int i = 0; i < results.Count; i++)
                {
                    var r = results[i];
                    output.Write(i == 0 ? "\n" : ",\n");
                    // A measure that is null prints as 0, so a zero here can also mean not
                    // measured. Distinct lists a generic route once even if several wins share its
                    // name.
                    output.Write(string.Create(inv, $"    {{ \"level\": {r.Level}, \"name\": {Quote(r.Name)}, \"difficulty\": {r.Difficulty ?? 0:F1}, \"casualWins\": {r.CasualShare ?? 0:F3}, \"jitterWins\": {r.JitterShare ?? 0:F3}, \"slackWins\": {r.SlackShare ?? 0:F3}, \"lateWins\": {r.LateShare ?? 0:F3}, \"genericWins\": [{string.Join(", ", r.GenericWins.Distinct().Select(Quote))}] }}"));
                }
                output.Write("\n  ]");
            }
            output.Write("\n}\n");
        }
        else
        {
            if (difficulty)
            {
                output.WriteLine("level  difficulty  casual wins  jitter wins  slack wins  late wins  generic wins  name");
                // The field widths equal the header words' lengths (5, 10, 11, 11, 10, 9, 12), so
                // a renamed heading needs its width changed too. Shares print as whole
                // percentages: 0.25 shows as 25 %.
                foreach (var r in results)
                    output.WriteLine(string.Create(inv, $"{r.Level,5}  {r.Difficulty ?? 0,10:F1}  {r.CasualShare ?? 0,11:P0}  {r.JitterShare ?? 0,11:P0}  {r.SlackShare ?? 0,10:P0}  {r.LateShare ?? 0,9:P0}  {r.GenericWins.Distinct().Count(),12}  {r.Name}"));
            }
            foreach (var r in failing)
                output.WriteLine($"{r.File}: {string.Join("; ", r.Faults())}");
            // The two counts can differ: a level whose stored route wins may still fail another
            // check.
            output.WriteLine(string.Create(inv, $"{results.Count(r => r.Stored.Wins)} of {results.Count} levels win with their stored route; {results.Count - failing.Count} of {results.Count} pass every check"));
        }
        return failing.Count == 0 ? Ok : Lost;
    }

    /// <summary>The load errors of the level file at <paramref name="level"/>, if there is one.</summary>
    private static IReadOnlyList<string>? LevelErrors(int level, string folder)
    {
        var files = GameBuild.LevelFiles(folder);
        if (level < 1 || level > files.Count) return null; // the runner reports the range
        // Level numbers start at 1 and the list at 0, so level 1 reads files[0].
        return LevelLoader.LoadFile(files[level - 1], HazardKinds.Discovered).Errors;
    }

    /// <summary>Writes levels <paramref name="from"/> to <paramref name="to"/> with the level forge; exit 0 when every one was written.</summary>
    public static int Forge(string? folder, int from, int to, int seed, bool overwrite, int workers, TextWriter output, TextWriter errors, bool mend = false, bool reroute = false,
        string? band = null)
    {
        // A null window means either no --band or one that did not parse; the next test tells them
        // apart by looking at band.
        var window = band is null ? null : Solver.DifficultyBand.Parse(band);
        if (band is not null && window is null)
        {
            errors.WriteLine($"forge: --band must be LO-HI with 0 <= LO <= HI <= 100 (for instance 55-62), not \"{band}\".");
            return BadArguments;
        }
        if (folder is null)
        {
            errors.WriteLine("forge: --out DIR is required (the level folder to write into).");
            return BadArguments;
        }
        // Equal ends are allowed and cover a single level.
        if (to < from)
        {
            errors.WriteLine($"forge: --to ({to}) must not be below --from ({from}).");
            return BadArguments;
        }
        // Mend is tested before reroute, so with both set only mending runs. Neither mode takes
        // overwrite or the band.
        if (mend)
        {
            // The lock keeps progress lines whole if workers report at the same moment.
            var mended = Solver.LevelForge.Mend(folder, from, to, line => { lock (output) output.WriteLine(line); }, workers);
            output.WriteLine($"{mended.Written.Count} mended, {mended.Skipped.Count} left alone, {mended.Failed.Count} failed");
            return mended.Failed.Count == 0 ? Ok : Lost;
        }
        if (reroute)
        {
            var rerouted = Solver.LevelForge.Reroute(folder, from, to, seed, line => { lock (output) output.WriteLine(line); }, workers);
            output.WriteLine($"{rerouted.Written.Count} rerouted, {rerouted.Skipped.Count} left alone, {rerouted.Failed.Count} failed");
            return rerouted.Failed.Count == 0 ? Ok : Lost;
        }
        var report = Solver.LevelForge.Run(folder, from, to, seed, overwrite, line => { lock (output) output.WriteLine(line); },
            new Solver.SolverOptions { Workers = workers }, window);
        // Levels left alone do not affect the exit code; one failure is enough for Lost.
        output.WriteLine($"{report.Written.Count} written, {report.Skipped.Count} left alone, {report.Failed.Count} failed");
        return report.Failed.Count == 0 ? Ok : Lost;
    }

    /// <summary>
    /// .NET appends the parameter name and often a second line: "Out of range (Parameter
    /// 'level')\nActual value was 101." is cut to "Out of range".
    /// </summary>
    private static string FirstLine(string s) => s.Split('\n')[0].Split(" (Parameter")[0];

    /// <summary>
    /// The result includes its surrounding quotes and escapes, so callers insert it bare; null
    /// becomes the JSON literal null.
    /// </summary>
    private static string Quote(string? s) => s is null ? "null" : System.Text.Json.JsonSerializer.Serialize(s, AutomationJson.Default.String);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class AutomationJson : System.Text.Json.Serialization.JsonSerializerContext;
