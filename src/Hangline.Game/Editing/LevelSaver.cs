using Hangline.Game.Content;

namespace Hangline.Game.Editing;

/// <summary>How a save went.</summary>
public enum SaveOutcome
{
    /// <summary>The file now holds the level (the old one kept as .bak).</summary>
    Saved,

    /// <summary>Nothing changed since it was read: the file was left as it is.</summary>
    Unchanged,

    /// <summary>The loader would refuse the level: nothing was written.</summary>
    Invalid,

    /// <summary>The file changed on disk since it was read: nothing was written (save again to overwrite it).</summary>
    ChangedOnDisk,

    /// <summary>The file could not be written; the old one is untouched.</summary>
    Failed,
}

/// <summary>The answer of a save: what happened and, when nothing was written, why (each error names its field).</summary>
public sealed record SaveResult(SaveOutcome Outcome, IReadOnlyList<string> Problems)
{
    public bool Written => Outcome == SaveOutcome.Saved;
}

/// <summary>
/// Writes a level file only when the loader accepts it, atomically (a temporary file made durable, then renamed over
/// the old one, which is kept as .bak), and never over a file someone else changed since it was read unless asked twice.
/// </summary>
public sealed class LevelSaver
{
    private byte[]? onDisk;
    private bool overwriteAsked;

    /// <param name="path">The level file.</param>
    /// <param name="loaded">The bytes read when the editor opened it; null for a new file.</param>
    public LevelSaver(string path, byte[]? loaded)
    {
        Path = path;
        onDisk = loaded;
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    /// <summary>Saves the canonical text of the level.</summary>
    public SaveResult Save(string text, HazardKinds kinds)
    {
        var fileName = System.IO.Path.GetFileName(Path);
        var check = LevelLoader.Parse(text, fileName, kinds);
        if (!check.IsValid) return new(SaveOutcome.Invalid, check.Errors);

        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        byte[]? current;
        try { current = File.Exists(Path) ? File.ReadAllBytes(Path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(SaveOutcome.Failed, [$"{fileName}: cannot be read before saving ({e.Message})"]);
        }
        if (!Same(current, onDisk) && !overwriteAsked)
        {
            overwriteAsked = true;
            return new(SaveOutcome.ChangedOnDisk, [$"{fileName} was changed by something else since it was opened; save again to replace it (the other version goes to {System.IO.Path.GetFileName(BackupPath)})"]);
        }
        overwriteAsked = false;
        if (current is not null && current.AsSpan().SequenceEqual(bytes))
        {
            onDisk = current;
            return new(SaveOutcome.Unchanged, []);
        }

        try
        {
            // written whole beside it and renamed over it; the old file becomes the .bak in the same step
            Engine.AtomicFile.Write(Path, bytes, current is not null ? BackupPath : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(SaveOutcome.Failed, [$"{fileName}: could not be written ({e.Message}); the old file is untouched"]);
        }
        onDisk = bytes;
        return new(SaveOutcome.Saved, []);
    }

    private static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);
}
