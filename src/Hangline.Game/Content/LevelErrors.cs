namespace Hangline.Game.Content;

/// <summary>The problems found in one level file, each naming the file and the JSON path.</summary>
public sealed class LevelErrors
{
    private readonly List<string> lines = new();

    public LevelErrors(string fileName) => FileName = fileName;

    public string FileName { get; }
    public int Count => lines.Count;
    public IReadOnlyList<string> Lines => lines;

    public void Add(string path, string message) => lines.Add($"{FileName}: {path}: {message}");
}
