/*
 * Checks which levels folder LevelFolder.Find picks for a given program folder. The tests build a
 * small directory tree under a temporary root with Make, pass a folder of that tree to Find and
 * compare the returned path, or null when nothing fits; the last one uses the real output folder
 * of the test run. xUnit creates a new instance per case, so each case has its own root, which
 * Dispose deletes.
 */
using Hangline.Game.Content;

namespace Hangline.Game.Tests.Content;

public sealed class LevelFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hangline-levels-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// CreateDirectory makes missing parents too. The file is what makes a folder count as a levels
    /// folder, so plain program folders are made with withLevel false.
    /// </summary>
    private string Make(string relativeFolder, bool withLevel = true)
    {
        var folder = Path.Combine(root, relativeFolder);
        Directory.CreateDirectory(folder);
        if (withLevel) File.WriteAllText(Path.Combine(folder, "001.json"), "{}");
        return folder;
    }

    [Theory]
    [InlineData("unpacked/levels", "unpacked", "unpacked/levels")] // archive unpacked anywhere
    [InlineData("Hangline.app/Contents/Resources/levels", "Hangline.app/Contents/MacOS", "Hangline.app/Contents/Resources/levels")] // macOS bundle
    public void Levels_are_found_from_the_program_folder(string levels, string program, string expected)
    {
        Make(levels);
        Make(program, withLevel: false);
        Assert.Equal(Path.Combine(root, expected), LevelFolder.Find(Path.Combine(root, program)));
    }

    [Fact]
    public void The_folder_beside_the_program_wins_over_the_bundle_resources()
    {
        Make("Contents/Resources/levels");
        var beside = Make("Contents/MacOS/levels");
        Assert.Equal(beside, LevelFolder.Find(Path.Combine(root, "Contents", "MacOS")));
    }

    [Fact]
    public void Only_folders_of_the_program_are_looked_at()
    {
        // a "levels" folder elsewhere (the folder the player started the game from) must not be taken
        var program = Make("game", withLevel: false);
        // This one is a sibling of game, so a search that climbed to the parent folder would
        // return it.
        Make("levels");
        Assert.Null(LevelFolder.Find(program));
        Make("game/levels/old", withLevel: true); // a levels folder holding no level file of its own is passed over
        Assert.Null(LevelFolder.Find(program));
    }

    [Fact]
    public void The_test_run_finds_the_shipped_levels_beside_its_binaries()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, LevelFolder.Name), LevelFolder.Find(AppContext.BaseDirectory));
        Assert.Equal(LevelFolder.ForThisProgram(), LevelLoader.DefaultFolder);
    }
}
