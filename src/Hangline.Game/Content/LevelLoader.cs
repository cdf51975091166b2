using System.Text.Json;

namespace Hangline.Game.Content;

/// <summary>
/// Reads level files. A file that cannot be read or does not pass the checks gives an empty level carrying the
/// errors; loading never throws.
/// </summary>
public static class LevelLoader
{
    /// <summary>Where the level files sit beside the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>The file name of the level scene at a build index, e.g. 7 -> "007.json".</summary>
    public static string FileNameFor(int buildIndex) => $"{buildIndex:000}.json";

    public static LevelData LoadFile(string path, HazardKinds kinds)
    {
        var fileName = System.IO.Path.GetFileName(path);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return LevelData.Empty(fileName, [$"{fileName}: $: cannot be read ({e.Message})"]);
        }
        return Parse(json, fileName, kinds);
    }

    public static LevelData Parse(string json, string fileName, HazardKinds kinds)
    {
        LevelFile? file;
        try { file = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFile); }
        catch (JsonException e)
        {
            return LevelData.Empty(fileName, [$"{fileName}: {e.Path ?? "$"}: {Describe(e)}"]);
        }
        if (file is null) return LevelData.Empty(fileName, [$"{fileName}: $: must be an object"]);
        return LevelValidator.Validate(file, fileName, kinds);
    }

    /// <summary>Writes a level file in the form the loader reads, through the one canonical writer.</summary>
    public static string Serialize(LevelFile file) => LevelWriter.Write(file);

    private static string Describe(JsonException e)
    {
        var m = e.Message;
        if (m.Contains("could not be mapped", StringComparison.Ordinal))
        {
            int a = m.IndexOf('\''), b = a >= 0 ? m.IndexOf('\'', a + 1) : -1;
            return b > a ? $"\"{m[(a + 1)..b]}\" is not a known field" : "has a field that is not known";
        }
        if (e.InnerException is InvalidOperationException or FormatException || m.Contains("could not be converted", StringComparison.Ordinal))
            return "has the wrong type of value";
        if (e.LineNumber is { } line) return $"is not valid JSON (line {line + 1}, byte {e.BytePositionInLine + 1})";
        return "is not valid JSON";
    }
}
