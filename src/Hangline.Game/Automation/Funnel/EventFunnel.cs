using System.Text.Json;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Services;

namespace Hangline.Game.Automation.Funnel;

/// <summary>One display level's line of the funnel.</summary>
public sealed class FunnelRow(int level)
{
    public int Level { get; } = level;
    public int Starts { get; internal set; }
    public int Fails { get; internal set; }
    public int Completes { get; internal set; }
    /// <summary>Completes with no fail on that level since its previous complete (or since the logs begin).</summary>
    public int FirstTryWins { get; internal set; }
    public int Skips { get; internal set; }
    public int Hints { get; internal set; }

    internal bool failedSinceComplete;
}

/// <summary>What the funnel read: a row per display level, and what it could not use.</summary>
public sealed class FunnelReport
{
    public required IReadOnlyList<FunnelRow> Rows { get; init; }
    /// <summary>The files read, oldest first.</summary>
    public required IReadOnlyList<string> Files { get; init; }
    /// <summary>Lines that were not a whole event (cut off, garbled, or from a build that wrote other fields).</summary>
    public int SkippedLines { get; init; }
    /// <summary>Whole events that the funnel has no column for.</summary>
    public int OtherEvents { get; init; }
}

/// <summary>
/// Reads the second analytics service's local event files (the current one and its rotated copies) and counts, per
/// display level, where players start, fail, win, skip and ask for a hint. Never fails on a damaged line.
/// </summary>
public static class EventFunnel
{
    /// <summary>The event files of a data folder in the order they were written (rotated copies first, oldest first).</summary>
    public static IReadOnlyList<string> FilesOf(string dataFolder)
    {
        var events = DataFolder.EventsPath(dataFolder);
        if (!Directory.Exists(events)) return [];
        var service = SdkServiceNames.EventAnalytics;
        var rotated = new List<(int N, string Path)>();
        foreach (var path in Directory.EnumerateFiles(events, service + ".*.jsonl"))
        {
            var middle = Path.GetFileName(path)[(service.Length + 1)..^".jsonl".Length];
            if (int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                rotated.Add((n, path));
        }
        var files = rotated.OrderByDescending(r => r.N).Select(r => r.Path).ToList();
        var current = Path.Combine(events, service + ".jsonl");
        if (File.Exists(current)) files.Add(current);
        return files;
    }

    /// <summary>Counts the events of a data folder.</summary>
    public static FunnelReport Read(string dataFolder)
    {
        var files = FilesOf(dataFolder);
        return Count(files, files.SelectMany(ReadLines));
    }

    /// <summary>Counts the given event lines (one JSON object each).</summary>
    public static FunnelReport Count(IReadOnlyList<string> files, IEnumerable<string> lines)
    {
        var rows = new SortedDictionary<int, FunnelRow>();
        int skipped = 0, other = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            var kind = Parse(line, out var name, out int level);
            if (kind == Line.Damaged) { skipped++; continue; }
            if (kind == Line.WithoutLevel) { other++; continue; }
            if (!rows.TryGetValue(level, out var row)) rows[level] = row = new FunnelRow(level);
            switch (name)
            {
                case "Level_start": row.Starts++; break;
                case "Level_Fail": row.Fails++; row.failedSinceComplete = true; break;
                case "Level_complete":
                    row.Completes++;
                    if (!row.failedSinceComplete) row.FirstTryWins++;
                    row.failedSinceComplete = false;
                    break;
                case OwnEvents.LevelSkipped: row.Skips++; row.failedSinceComplete = false; break;
                case OwnEvents.HintShow: row.Hints++; break;
                default: other++; break;
            }
        }
        // a level seen only through events without a column (an RV_end, say) is no row of the funnel
        var kept = rows.Values.Where(r => r.Starts + r.Fails + r.Completes + r.Skips + r.Hints > 0).ToList();
        return new FunnelReport { Rows = kept, Files = files, SkippedLines = skipped, OtherEvents = other };
    }

    // a file that vanished or cannot be read (rotated away meanwhile) gives no lines, never an exception
    private static IEnumerable<string> ReadLines(string path)
    {
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (var line in text.Split('\n')) yield return line.TrimEnd('\r');
    }

    private enum Line { Damaged, WithoutLevel, Counted }

    // a countable event is an object with a text "name" and a "parameters" object holding an integer "level";
    // whole events without a level (First_enter_play, Level_skin_enter…) are fine, just not per level
    private static Line Parse(string line, out string name, out int level)
    {
        name = "";
        level = 0;
        try
        {
            using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("parameters", out var p) || p.ValueKind != JsonValueKind.Object)
                return Line.Damaged;
            if (!p.TryGetProperty("level", out var l)) return Line.WithoutLevel;
            if (!l.TryGetInt32(out level)) return Line.Damaged;
            name = n.GetString()!;
            return Line.Counted;
        }
        catch (JsonException)
        {
            return Line.Damaged;
        }
    }
}
