/*
 * Runs numbered cases in parallel; each picks a source level, damages its text in one named way,
 * loads the result and, when it is valid, plays it. A case draws all its choices from a generator
 * made from the seed and its own number, so workers share no random state. The source texts are
 * read once and only read afterwards. Counters, the slowest case and the failure list are shared
 * and change only under one lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation.Reliability;

/// <summary>What a fuzz run found.</summary>
public sealed record FuzzReport(int Cases, int Rejected, int Played, double SlowestLoadSeconds, string SlowestCase, IReadOnlyList<string> Failures)
{
    /// <summary>
    /// A clean rejection is not a failure. Rejected and Played need not add up to Cases: a valid
    /// level that loads too slowly, for instance, counts in neither.
    /// </summary>
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Mutates the shipped level files (truncation, wrong types, huge and non-finite numbers, unknown kinds, missing
/// fields, deep nesting, huge arrays, very large files) and loads each one. Every case must give a clear error (the
/// file and a JSON path, no .NET names) or a level that plays an attempt without a fault; none may take a second
/// to load.
/// </summary>
public static class LevelFuzzer
{
    /// <summary>Slower than this to load is a failure (a designer's editor reloads on every save).</summary>
    public const double LoadLimitSeconds = 1.0;

    /// <summary>
    /// Case i uses entry i % 12, so cases 0 and 12 both truncate and 12 cases cover the whole list.
    /// The strings must match those tested in Mutate; a name it doesn't know would return the level
    /// merely re-serialised.
    /// </summary>
    private static readonly string[] Mutations =
    [
        "truncate", "wrong type", "huge number", "non-finite number", "unknown kind", "missing field", "unknown field",
        "deep nesting", "huge array", "very large file", "duplicate field", "raw garbage",
    ];

    /// <param name="loadLimitSeconds">Wall-clock limit per load; the test suite passes none (speed is the bench's), the command keeps the second.</param>
    public static FuzzReport Run(int cases, int seed, string? levelFolder = null, int workers = 4, Action<string>? progress = null,
        double loadLimitSeconds = LoadLimitSeconds)
    {
        var folder = levelFolder ?? LevelLoader.DefaultFolder;
        var sources = GameBuild.LevelFiles(folder).Where(File.Exists).Select(p => (Name: Path.GetFileName(p), Text: File.ReadAllText(p))).ToList();
        // An empty folder is reported as a failure, so a run that tested nothing can't pass.
        if (sources.Count == 0) return new FuzzReport(0, 0, 0, 0, "", [$"no level files in {folder}"]);

        var failures = new List<string>();
        int rejected = 0, played = 0, done = 0;
        double slowest = 0;
        string slowestCase = "";
        var gate = new Lock();
        // ParallelOptions rejects a limit of 0 and reads -1 as unlimited, so the worker count is
        // raised to at least 1. Cases finish in any order, which is why failures carry their case
        // number.
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers) }, i =>
        {
            // The order of draws matters: source first, then the mutation, then any random route.
            // An extra draw in between changes what the same seed produces.
            var random = RunRandom.For(seed, i);
            var source = sources[random.Next(sources.Count)];
            var mutation = Mutations[i % Mutations.Length];
            var label = $"case {i} ({mutation} of {source.Name})";
            var text = Mutate(source.Text, mutation, random);
            var (problem, seconds, wasRejected, wasPlayed) = Check(text, source.Name, random, loadLimitSeconds);
            lock (gate)
            {
                if (problem is not null) failures.Add($"{label}: {problem}");
                if (wasRejected) rejected++;
                if (wasPlayed) played++;
                if (seconds > slowest) (slowest, slowestCase) = (seconds, label);
                // The callback runs inside the lock, so calls never overlap, but a slow one holds
                // up every worker that has a result to record.
                if (++done % 100 == 0) progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"fuzz: {done} of {cases} cases, {failures.Count} failures"));
            }
        });
        return new FuzzReport(cases, rejected, played, slowest, slowestCase, failures);
    }

    /// <summary>Loads one mutated file; returns the problem, if any, the load time, and whether it was rejected or played.</summary>
    private static (string? Problem, double Seconds, bool Rejected, bool Played) Check(string text, string fileName, Random random, double loadLimitSeconds)
    {
        var clock = Stopwatch.StartNew();
        LevelData level;
        try
        {
            // Bad input is expected to come back as an invalid level with errors, so any exception
            // here counts as a failure.
            level = LevelLoader.Parse(text, fileName, HazardKinds.Discovered);
        }
        catch (Exception e)
        {
            return ($"the loader threw {e.GetType().Name}: {e.Message}", clock.Elapsed.TotalSeconds, false, false);
        }
        // Read before anything else happens, so checking errors and playing don't count as load
        // time.
        double seconds = clock.Elapsed.TotalSeconds;
        // Tested before validity, so a slow rejection is a failure too, though it still counts as
        // rejected. A load of exactly the limit passes.
        if (seconds > loadLimitSeconds)
            return (string.Create(CultureInfo.InvariantCulture, $"took {seconds:0.00} s to load"), seconds, !level.IsValid, false);
        if (!level.IsValid)
        {
            foreach (var error in level.Errors)
                if (!IsClear(error, fileName)) return ($"unclear error \"{Shorten(error)}\"", seconds, true, false);
            return (null, seconds, true, false);
        }

        // A level that loads must play: ride its stored route, or a short random one.
        IReadOnlyList<Vector2> route = level.Route.Count > 0 ? level.Route : [level.Start, .. RandomRoute(level.Start, random)];
        try
        {
            // The level already parsed is handed over through the factory, so nothing is loaded
            // from disk again. Winning doesn't matter: of the outcomes, only NotPlayable is a
            // problem.
            var result = HeadlessRunner.Play(new PlayRequest(1, route) { Levels = [() => level], TimeLimit = 12 });
            if (result.Outcome == PlayOutcome.NotPlayable) return ($"loaded but did not play: {result.Problem}", seconds, false, false);
        }
        catch (Exception e)
        {
            return ($"loaded but playing threw {e.GetType().Name}: {e.Message}", seconds, false, false);
        }
        return (null, seconds, false, true);
    }

    /// <summary>Names the file and a JSON path, and reads as a sentence rather than a .NET message.</summary>
    internal static bool IsClear(string error, string fileName) =>
        error.StartsWith(fileName + ": $", StringComparison.Ordinal)
        && !error.Contains("System.", StringComparison.Ordinal)
        && !error.Contains("Exception", StringComparison.Ordinal)
        && !error.Contains('`');

    /// <summary>
    /// The first branches edit raw text, since their results need not be JSON or depend on exact
    /// size. The others need a source whose root is an object with at least one value, and edit its
    /// parsed tree.
    /// </summary>
    internal static string Mutate(string text, string mutation, Random random)
    {
        // Next excludes its upper bound, so at least one character is cut and the result may be
        // empty.
        if (mutation == "truncate") return text[..random.Next(text.Length)];
        if (mutation == "raw garbage")
        {
            var bytes = new byte[random.Next(1, 400)];
            random.NextBytes(bytes);
            // Latin-1 maps each byte to one character, so the 1 to 399 random bytes all survive as
            // text.
            return Encoding.Latin1.GetString(bytes);
        }
        // Half the cases only add trailing spaces, which keeps the JSON valid but over the size
        // limit. The others swell the name, which relies on the source writing "name": " with
        // exactly this spacing.
        if (mutation == "very large file")
            return random.Next(2) == 0 ? text + new string(' ', LevelChoices.MaxFileBytes + random.Next(1000))
                : text.Replace("\"name\": \"", "\"name\": \"" + new string('x', LevelChoices.MaxFileBytes), StringComparison.Ordinal);
        // NaN and the infinities aren't legal JSON and can't be written from a tree, so they go in
        // as text. The other half of these cases falls through to the huge numbers below.
        if (mutation == "non-finite number" && random.Next(2) == 0)
            return ReplaceNumberToken(text, random, random.Next(3) switch { 0 => "NaN", 1 => "Infinity", _ => "-Infinity" });

        var root = JsonNode.Parse(text)!.AsObject();
        var values = AllValues(root);
        // The pick can be a leaf or a whole object or array, at any depth.
        var (parent, key, node) = values[random.Next(values.Count)];
        switch (mutation)
        {
            case "wrong type":
                // The replacement may happen to suit the field, such as 7 over another number, so
                // the level can still load.
                Set(parent, key, random.Next(6) switch
                {
                    0 => JsonValue.Create("text"),
                    1 => JsonValue.Create(7),
                    2 => JsonValue.Create(true),
                    3 => null,
                    4 => new JsonArray(1, 2),
                    _ => new JsonObject { ["q"] = 1 },
                });
                break;
            case "huge number":
            case "non-finite number":
                var numbers = values.Where(v => v.Node is JsonValue j && j.TryGetValue<double>(out _)).ToList();
                if (numbers.Count > 0)
                {
                    var n = numbers[random.Next(numbers.Count)];
                    // These are finite, so they stay valid JSON, but most strain narrower types:
                    // 1e39 is beyond float, -1e-320 vanishes to zero as a float, and 2147483648 is
                    // one more than an int holds.
                    double[] huge = [1e39, -1e39, 3.4028236e38, 1e308, -1e-320, 1e-30, 2147483648, -2147483649];
                    Set(n.Parent, n.Key, JsonValue.Create(huge[random.Next(huge.Length)]));
                }
                break;
            case "unknown kind":
                var hazards = root["hazards"] as JsonArray ?? [];
                var bogus = new JsonObject { ["kind"] = random.Next(2) == 0 ? "laser" : "" };
                // A JSON node can have only one parent, and this one already belongs to bogus, so
                // a copy is assigned.
                if (hazards.Count > 0 && random.Next(2) == 0) hazards[random.Next(hazards.Count)]!["kind"] = bogus["kind"]!.DeepClone();
                else hazards.Add((JsonNode)bogus);
                // Only an array newly made above has no parent; one found in the level is already
                // attached and can't be attached again.
                if (hazards.Parent is null) root["hazards"] = hazards;
                break;
            case "missing field":
                if (parent is JsonObject o) o.Remove(key!);
                else if (parent is JsonArray a) a.RemoveAt(int.Parse(key!, CultureInfo.InvariantCulture));
                break;
            // When the picked value sits in an array, which has no field names, the extra field
            // goes on the root.
            case "unknown field":
                (parent as JsonObject ?? root)["colour" + random.Next(9)] = 3;
                break;
            case "deep nesting":
                // Half the depths lie around 64, the default limit of System.Text.Json. The root
                // object and the hazards array add two levels, so 62 brackets reach exactly 64.
                int depth = random.Next(2) == 0 ? random.Next(60, 70) : random.Next(1000, 6000);
                var nested = new StringBuilder().Append('[', depth).Append(']', depth).ToString();
                // Works on the source text, not the tree. An empty list becomes [[[]]] and needs
                // no comma, while a filled one needs it before its first element.
                return text.Replace("\"hazards\": [", "\"hazards\": [" + nested + (text.Contains("\"hazards\": []", StringComparison.Ordinal) ? "" : ","), StringComparison.Ordinal);
            case "huge array":
                int count = random.Next(3) switch { 0 => 101, 1 => 3000, _ => 100_000 };
                var field = random.Next(4) switch { 0 => "hazards", 1 => "zones", 2 => "platforms", _ => "route" };
                var array = new JsonArray();
                // Copies the level's own first element where there is one, so the elements are
                // likely to be well formed and the count is what gets tested.
                var template = (root[field] as JsonArray)?.FirstOrDefault()?.DeepClone()
                    ?? (field == "hazards" ? new JsonObject { ["kind"] = "bat", ["from"] = new JsonObject { ["x"] = 1, ["y"] = 5 }, ["to"] = new JsonObject { ["x"] = -1, ["y"] = 5 } }
                        : new JsonObject { ["x"] = 1, ["y"] = 2, ["width"] = 1, ["height"] = 1 });
                if (field == "route") template = new JsonObject { ["x"] = 1, ["y"] = 2 };
                // Each slot needs its own clone, as one node can't sit in an array twice.
                for (int i = 0; i < count; i++) array.Add(template.DeepClone());
                root[field] = array;
                break;
            case "duplicate field":
                // A JsonObject can't hold the same key twice, so the closing brace is cut off and
                // the fields are added as text: {"a":1} ends as {"a":1, "speed": 3, "speed":
                // "again"}.
                var json = root.ToJsonString();
                return json[..^1] + ", \"speed\": 3, \"speed\": \"again\"}";
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Overwrites in place; for an array the key must be the index as text, as AllValues supplies
    /// it. A null value writes a JSON null rather than removing the field.
    /// </summary>
    private static void Set(JsonNode? parent, string? key, JsonNode? value)
    {
        if (parent is JsonObject o) o[key!] = value;
        else if (parent is JsonArray a) a[int.Parse(key!, CultureInfo.InvariantCulture)] = value;
    }

    /// <summary>Every value below the root, with its parent and its key (an index for arrays).</summary>
    private static List<(JsonNode? Parent, string? Key, JsonNode? Node)> AllValues(JsonObject root)
    {
        // Parents come before their children: {"a":[5,6]} gives the keys a, 0 and 1. The root
        // itself is left out, so every entry has a parent to edit through.
        var list = new List<(JsonNode?, string?, JsonNode?)>();
        void Walk(JsonNode? parent, string key, JsonNode? node)
        {
            list.Add((parent, key, node));
            if (node is JsonObject o) foreach (var (k, v) in o.ToList()) Walk(o, k, v);
            else if (node is JsonArray a) for (int i = 0; i < a.Count; i++) Walk(a, i.ToString(CultureInfo.InvariantCulture), a[i]);
        }
        foreach (var (k, v) in root.ToList()) Walk(root, k, v);
        return list;
    }

    private static string ReplaceNumberToken(string text, Random random, string token)
    {
        // Collects the places where a number may start. In 12.5 only the 1 qualifies, and -12.5
        // offers none, because digits after a minus, a point or another digit are skipped. Digits
        // inside strings count as well.
        var digits = new List<int>();
        for (int i = 0; i < text.Length; i++)
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]) && text[i - 1] != '.' && text[i - 1] != '-')) digits.Add(i);
        if (digits.Count == 0) return text + token;
        // The end moves past the whole number, exponent included, so 12.5 is replaced in one
        // piece.
        int start = digits[random.Next(digits.Count)], end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '+' or '-')) end++;
        return text[..start] + token + text[end..];
    }

    /// <summary>
    /// Gives 1 to 5 points without the start itself, which the caller puts in front.
    /// </summary>
    private static List<Vector2> RandomRoute(Vector2 start, Random random)
    {
        var route = new List<Vector2>();
        var p = start;
        for (int i = 0, n = random.Next(1, 6); i < n; i++)
        {
            // Each step moves up to 4 sideways and up to 5 down from the previous point, and
            // clamping keeps it within the level's bounds.
            p = new Vector2(Math.Clamp(p.X + (float)(random.NextDouble() * 8 - 4), -LevelChoices.MaxAbsX, LevelChoices.MaxAbsX),
                Math.Clamp(p.Y - (float)(random.NextDouble() * 5), LevelChoices.MinY, LevelChoices.MaxY));
            route.Add(p);
        }
        return route;
    }

    /// <summary>
    /// A huge value quoted in an error would flood the report, so 160 characters are kept, plus the
    /// ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 160 ? s : s[..160] + "…";
}
