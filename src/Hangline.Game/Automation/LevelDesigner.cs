using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Hangline.Game.Content;

namespace Hangline.Game.Automation;

/// <summary>
/// A designer's tool: finds a winning route for a level by replaying candidate routes headless (one game per
/// worker), and composes new levels from the hazard kinds, keeping only those it can win.
/// </summary>
public static class LevelDesigner
{
    /// <summary>The first winning route among the candidates for this level, or null.</summary>
    public static IReadOnlyList<Vector2>? FindRoute(string json, int seed, int candidates = 240, int workers = 0)
    {
        var data = LevelLoader.Parse(json, "candidate.json", HazardKinds.Discovered);
        if (!data.IsValid || data.Flag is not { } flag) return null;
        var list = Candidates(data.Start, flag, new Random(seed), candidates);
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount };
        int batch = Math.Max(1, options.MaxDegreeOfParallelism);
        for (int from = 0; from < list.Count; from += batch)
        {
            var wins = new bool[Math.Min(batch, list.Count - from)];
            Parallel.For(0, wins.Length, options, i =>
            {
                var request = new PlayRequest(1, list[from + i])
                {
                    Levels = [() => LevelLoader.Parse(json, "001.json", HazardKinds.Discovered)],
                    TimeLimit = 12,
                };
                wins[i] = HeadlessRunner.Play(request).Outcome == PlayOutcome.Won;
            });
            for (int i = 0; i < wins.Length; i++)
                if (wins[i]) return list[from + i];
        }
        return null;
    }

    /// <summary>Routes worth trying, simplest first: over the flag at a few heights, then with one or two bends.</summary>
    internal static List<Vector2[]> Candidates(Vector2 start, Vector2 flag, Random rng, int count)
    {
        var list = new List<Vector2[]>();
        foreach (float h in new[] { 3.4f, 3.8f, 3.0f, 4.2f })
            list.Add([Clamp(new Vector2(flag.X, flag.Y + h))]);
        while (list.Count < count)
        {
            int bends = rng.Next(1, 3);
            var route = new List<Vector2>();
            for (int b = 0; b < bends; b++)
            {
                float t = (b + 1f) / (bends + 1);
                float x = start.X + (flag.X - start.X) * t + (float)(rng.NextDouble() * 4 - 2);
                float y = (float)(rng.NextDouble() * 13 - 1);
                route.Add(Clamp(new Vector2(x, y)));
            }
            float endX = flag.X + (float)(rng.NextDouble() * 2 - 1.2);
            route.Add(Clamp(new Vector2(endX, flag.Y + 2.6f + (float)(rng.NextDouble() * 2.2))));
            list.Add([.. route]);
        }
        return list;
    }

    // Rounded as the level file stores them, so the route replayed from the file is the one that won.
    private static Vector2 Clamp(Vector2 p) =>
        new(MathF.Round(Math.Clamp(p.X, -6.3f, 6.3f), 2), MathF.Round(Math.Clamp(p.Y, -3.5f, 13f), 2));

    /// <summary>Writes the route into the level's JSON text (replacing any stored one).</summary>
    public static string WithRoute(string json, IReadOnlyList<Vector2> route)
    {
        using var doc = JsonDocument.Parse(json);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "route") continue;
                p.WriteTo(w);
            }
            w.WriteStartArray("route");
            foreach (var pt in route)
            {
                w.WriteStartObject();
                w.WriteNumber("x", Math.Round(pt.X, 2));
                w.WriteNumber("y", Math.Round(pt.Y, 2));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return LevelWriter.Canonical(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>Stores a winning route in every level file of the folder in [from, to] that has none. Returns the files it could not win.</summary>
    public static IReadOnlyList<string> FillRoutes(string folder, int from, int to, Action<string>? report = null)
    {
        var failed = new List<string>();
        for (int i = from; i <= to; i++)
        {
            var path = Path.Combine(folder, LevelLoader.FileNameFor(i));
            if (!File.Exists(path)) continue;
            var json = File.ReadAllText(path);
            var data = LevelLoader.Parse(json, Path.GetFileName(path), HazardKinds.Discovered);
            if (!data.IsValid) { failed.Add($"{Path.GetFileName(path)}: {string.Join("; ", data.Errors)}"); continue; }
            if (data.Route.Count > 0) continue;
            var route = FindRoute(json, i);
            if (route is null) { failed.Add($"{Path.GetFileName(path)}: no winning route found"); continue; }
            File.WriteAllText(path, WithRoute(json, route));
            report?.Invoke($"{Path.GetFileName(path)}: {RouteText.Format(route)}");
        }
        return failed;
    }

    /// <summary>
    /// Composes levels <paramref name="from"/> to <paramref name="to"/> from the hazard kinds, a few hazards each
    /// between the start and the flag, and writes each one for which a winning route was found.
    /// </summary>
    public static void Generate(string folder, int from, int to, Action<string>? report = null)
    {
        for (int i = from; i <= to; i++)
        {
            var path = Path.Combine(folder, LevelLoader.FileNameFor(i));
            for (int attempt = 0; attempt < 12; attempt++)
            {
                var rng = new Random(i * 1000 + attempt);
                var json = LevelComposer.Compose(i, rng);
                var route = FindRoute(json, i * 7 + attempt, 120);
                if (route is null) continue;
                File.WriteAllText(path, WithRoute(json, route));
                report?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(path)}: {RouteText.Format(route)}"));
                break;
            }
        }
    }
}
