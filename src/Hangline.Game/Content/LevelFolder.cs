namespace Hangline.Game.Content;

/// <summary>
/// Finds the level files that ship with the program. They sit beside the program ("levels/"), or in the bundle's
/// resources on macOS ("Contents/Resources/levels" next to "Contents/MacOS"). The working folder is never looked at:
/// a player may start the game from anywhere, and a stray "levels" folder there must not change the game.
/// </summary>
public static class LevelFolder
{
    public const string Name = "levels";

    /// <summary>The folders looked at, in order, for a program in <paramref name="programFolder"/>.</summary>
    public static IReadOnlyList<string> Candidates(string programFolder)
    {
        var program = Path.GetFullPath(programFolder);
        return
        [
            Path.Combine(program, Name),
            Path.GetFullPath(Path.Combine(program, "..", "Resources", Name)),
        ];
    }

    /// <summary>The first candidate that holds at least one level file, or null when none does.</summary>
    public static string? Find(string programFolder) =>
        Candidates(programFolder).FirstOrDefault(HoldsLevels);

    /// <summary>The level folder of this program; when none is found, the place it should have been (beside the program).</summary>
    public static string ForThisProgram() => Find(AppContext.BaseDirectory) ?? Candidates(AppContext.BaseDirectory)[0];

    private static bool HoldsLevels(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*.json").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
