/*
 * Checks the saved-progress rules: the catalogue of store keys, the reset of a data folder, and
 * the step that moves the saved level on. The catalogue test needs no game; the others boot a
 * ScreensHost and read its store or the files it leaves. The reset test goes further and starts a
 * second host on the first one's folder.
 */
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Progress;

public class ProgressTests
{
    [Fact]
    public void The_catalogue_names_every_key_once_with_its_exact_text()
    {
        Assert.Equal(SaveKeys.All.Count, SaveKeys.All.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(32, SaveKeys.All.Count);
        Assert.Equal("角色2", SaveKeys.CharacterUnlock(2));
        Assert.Equal("角色9", SaveKeys.CharacterUnlock(9));
        // Numbers outside 2..9 give null rather than a made-up key, so callers must allow for it;
        // for pulleys the range is 2..6.
        Assert.Null(SaveKeys.CharacterUnlock(1));
        Assert.Null(SaveKeys.CharacterUnlock(10));
        Assert.Equal("滑轮2", SaveKeys.PulleyUnlock(2));
        Assert.Equal("滑轮6", SaveKeys.PulleyUnlock(6));
        Assert.Null(SaveKeys.PulleyUnlock(1));
        Assert.Null(SaveKeys.PulleyUnlock(7));
        Assert.Equal("已解锁", SaveValues.已解锁);
    }

    [Fact]
    public void Reset_removes_the_saved_progress_and_says_what_it_removed()
    {
        string folder;
        using (var g = new ScreensHost())
        {
            // Set before the host is disposed, because the folder is still needed after this
            // block; the finally below deletes it.
            g.KeepFolder = true;
            folder = g.DataFolder;
            g.ThroughLoading();
        }

        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json.bak"), "{}");
            var removed = ProgressReset.Run(folder);
            Assert.Equal(2, removed.Count);
            Assert.Contains("settings.json", ProgressReset.Describe(folder, removed), StringComparison.Ordinal);
            Assert.Empty(ProgressReset.Run(folder));
            Assert.StartsWith("No saved progress", ProgressReset.Describe(folder, []), StringComparison.Ordinal);
            Assert.True(Directory.Exists(Path.Combine(folder, "logs")));

            using var fresh = new ScreensHost(dataFolder: folder);
            Assert.Equal(1, fresh.Host.Store.GetInt(SaveKeys.Level_dis));
            Assert.False(fresh.Host.Store.HasKey(SaveKeys.Level));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_shared_level_rule_stores_only_below_the_last_build_index()
    {
        using var g = new ScreensHost(sceneCount: 13, settings: s => s.SetInt(SaveKeys.Level, 12), boot: 4);
        int saves = g.Host.Store.SaveCount;
        // With 13 scenes the last build index is 12, so a stored 12 is refused and nothing is
        // saved.
        Assert.False(SavedProgress.AdvanceLevel());
        Assert.Equal(12, g.Host.Store.GetInt(SaveKeys.Level));
        Assert.Equal(saves, g.Host.Store.SaveCount);
        g.Host.Store.SetInt(SaveKeys.Level, 2);
        Assert.True(SavedProgress.AdvanceLevel());
        // The new value follows the open scene, not the stored level: scene 4 gives 5, where 2 + 1
        // would give 3.
        Assert.Equal(5, g.Host.Store.GetInt(SaveKeys.Level));
        Assert.Equal(saves + 1, g.Host.Store.SaveCount);
    }
}
