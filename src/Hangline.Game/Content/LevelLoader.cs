using System.Text.Json;

namespace Hangline.Game.Content;

/// <summary>
/// Reads level files. A file that cannot be read or does not pass the checks gives an empty level carrying the
/// errors; loading never throws.
/// </summary>
public static class LevelLoader
{
    /// <summary>Where the level files sit beside the game's program (see <see cref="LevelFolder"/>).</summary>
    public static string DefaultFolder => LevelFolder.ForThisProgram();

    /// <summary>The file name of the level scene at a build index, e.g. 7 -> "007.json".</summary>
    public static string FileNameFor(int buildIndex) => $"{buildIndex:000}.json";

    public static LevelData LoadFile(string path, HazardKinds kinds)
    {
        var fileName = System.IO.Path.GetFileName(path);
        string json;
        try
        {
            // A pipe or a device reports no length; a file past the limit is not read at all.
            long length = new FileInfo(path).Length;
            if (length == 0) return LevelData.Empty(fileName, [$"{fileName}: $: is empty, or not a regular file"]);
            if (length > LevelChoices.MaxFileBytes) return TooLarge(fileName, length);
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return LevelData.Empty(fileName, [$"{fileName}: $: cannot be read ({e.Message})"]);
        }
        return Parse(json, fileName, kinds);
    }

    public static LevelData Parse(string json, string fileName, HazardKinds kinds)
    {
        if (json.Length > LevelChoices.MaxFileBytes) return TooLarge(fileName, json.Length);
        LevelFile? file;
        try { file = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile); }
        catch (JsonException e)
        {
            return LevelData.Empty(fileName, [$"{fileName}: {e.Path ?? "$"}: {Describe(e)}"]);
        }
        if (file is null) return LevelData.Empty(fileName, [$"{fileName}: $: must be an object"]);
        return LevelValidator.Validate(file, fileName, kinds);
    }

    /// <summary>What the field at a JSON path holds, for a wrong-type message.</summary>
    internal static string Expected(string path)
    {
        if (path.EndsWith(']'))
        {
            var list = path[..path.LastIndexOf('[')];
            return list.EndsWith(".route", StringComparison.Ordinal) ? Point : list.EndsWith(".hazards", StringComparison.Ordinal) ? "a hazard object" : Box;
        }
        return path[(path.LastIndexOf('.') + 1)..] switch
        {
            "name" or "background" or "ground" => "a text",
            "speed" or "x" or "y" or "width" or "height" => "a number",
            "start" or "flag" => Point,
            "zones" or "platforms" => "a list of boxes",
            "route" => "a list of points",
            "hazards" => "a list of hazard objects",
            "blocksRoute" => "true or false",
            _ => "a level object { \"name\", \"speed\", … }",
        };
    }

    private const string Point = "a point { \"x\": …, \"y\": … }";
    private const string Box = "a box { \"x\", \"y\", \"width\", \"height\" }";

    /// <summary>Writes a level file in the form the loader reads, through the one canonical writer.</summary>
    public static string Serialize(LevelFile file) => LevelWriter.Write(file);

    private static LevelData TooLarge(string fileName, long size) =>
        LevelData.Empty(fileName, [FormattableString.Invariant($"{fileName}: $: is {size} bytes; a level file may hold at most {LevelChoices.MaxFileBytes}")]);

    private static string Describe(JsonException e)
    {
        var m = e.Message;
        if (m.Contains("maximum configured depth", StringComparison.Ordinal))
            return "is nested more than 64 levels deep (the reader's limit)";
        if (m.Contains("could not be mapped", StringComparison.Ordinal))
        {
            int a = m.IndexOf('\''), b = a >= 0 ? m.IndexOf('\'', a + 1) : -1;
            return b > a ? $"\"{m[(a + 1)..b]}\" is not a known field" : "has a field that is not known";
        }
        if (e.InnerException is InvalidOperationException or FormatException || m.Contains("could not be converted", StringComparison.Ordinal))
            return $"must be {Expected(e.Path ?? "$")}";
        if (e.LineNumber is { } line) return $"is not valid JSON (line {line + 1}, byte {e.BytePositionInLine + 1})";
        return "is not valid JSON";
    }
}
