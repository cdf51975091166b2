using System.Security.Cryptography;
using System.Text;

namespace Hangline.Game.Editing;

/// <summary>
/// The copy of a level's unsaved changes (NNN.json.unsaved), written as the designer works so a crash, a kill or a
/// lost display loses nothing. It sits beside the level file; where that folder refuses writes, in a folder of the
/// user's own. A copy left by an earlier session is offered back, and set aside as .prev rather than overwritten
/// when this session writes its own.
/// </summary>
public sealed class UnsavedCopy
{
    private readonly string beside;
    private readonly string? elsewhere;
    private string? leftoverPath;
    private string? written, writtenPath;

    /// <param name="levelPath">The level file.</param>
    /// <param name="fallbackFolder">Where copies go when the level's folder refuses them (null: nowhere else).</param>
    public UnsavedCopy(string levelPath, string? fallbackFolder = null)
    {
        beside = levelPath + ".unsaved";
        if (fallbackFolder is not null)
        {
            // the same file name in two level folders must not share a copy
            var full = System.IO.Path.GetFullPath(levelPath);
            var tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..10].ToLowerInvariant();
            elsewhere = System.IO.Path.Combine(fallbackFolder, $"{System.IO.Path.GetFileName(levelPath)}-{tag}.unsaved");
        }
        foreach (var place in Places())
        {
            try
            {
                if (!File.Exists(place)) continue;
                Leftover = File.ReadAllText(place);
                leftoverPath = place;
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* unreadable: not offered */ }
        }
    }

    /// <summary>Where the copy is (or would first go): beside the file unless it had to go elsewhere.</summary>
    public string Path => writtenPath ?? leftoverPath ?? beside;

    /// <summary>Where an earlier session's copy is set aside (beside it, with .prev added).</summary>
    public string PreviousPath => (leftoverPath ?? beside) + ".prev";

    /// <summary>The text an earlier session left, until it is taken back or set aside.</summary>
    public string? Leftover { get; private set; }

    /// <summary>The leftover was brought into the editor: this session's copies may replace it.</summary>
    public void TakenBack() => Leftover = null;

    /// <summary>Writes the text unless the copy already holds it; false with the reason when no place takes it.</summary>
    public bool Keep(string text, out string? problem)
    {
        problem = null;
        if (text == written) return true;
        if (Leftover is not null && leftoverPath is not null)
        {
            try
            {
                if (File.Exists(leftoverPath)) File.Move(leftoverPath, leftoverPath + ".prev", overwrite: true);
                Leftover = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        }
        // never over an earlier session's copy that could not be set aside
        var keepOff = Leftover is not null ? leftoverPath : null;
        var places = (writtenPath is null ? Places() : Places().SkipWhile(p => p != writtenPath)).Where(p => p != keepOff);
        foreach (var place in places)
        {
            if (Write(place, text, out problem))
            {
                if (writtenPath is not null && writtenPath != place) TryDelete(writtenPath);
                written = text;
                writtenPath = place;
                return true;
            }
        }
        problem ??= "no folder takes it";
        return false;
    }

    /// <summary>The level file holds the work now: the copy this session wrote goes (an earlier session's stays).</summary>
    public void Drop()
    {
        if (writtenPath is null || !TryDelete(writtenPath)) return;
        written = writtenPath = null;
    }

    private IEnumerable<string> Places()
    {
        yield return beside;
        if (elsewhere is not null) yield return elsewhere;
    }

    private static bool Write(string path, string text, out string? problem)
    {
        try
        {
            Engine.AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), null);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
