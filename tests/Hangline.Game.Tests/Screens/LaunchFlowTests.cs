using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Tests.Screens;

public class LaunchFlowTests
{
    [Fact]
    public void First_run_writes_its_keys_and_opens_level_1_after_2_2_seconds()
    {
        using var g = new ScreensHost();
        // Boot ran the loading scene's creation: the loading screen flushed "Level_dis" at once.
        var disk = g.Durable();
        Assert.Equal(1, disk.GetInt(SaveKeys.Level_dis));
        Assert.True(disk.HasKey(SaveKeys.circulation));
        Assert.Equal(0, disk.GetInt(SaveKeys.circulation));
        Assert.True(disk.HasKey(SaveKeys.sliderValue));
        Assert.Equal(0f, disk.GetFloat(SaveKeys.sliderValue));
        Assert.Equal("A", disk.GetString(SaveKeys.Version_new));
        Assert.False(g.Host.Store.HasKey(SaveKeys.Level));

        g.Host.Frames(132); // 2.2 s: the level is requested on this frame and opens on the next
        Assert.Equal(0, g.ActiveIndex);
        g.Host.Frames(1);
        Assert.Equal(1, g.ActiveIndex);
        g.Host.Frames(1);

        Assert.Equal(SaveValues.Open, g.Host.Store.GetString(SaveKeys.Shake));
        Assert.Equal(SaveValues.Open, g.Host.Store.GetString(SaveKeys.Sound));
        Assert.Equal(0, g.Gm.GoldNumber);
        Assert.Equal("LEVEL 1", g.Ui.transform.FindDeep("LevelNumber")!.gameObject.GetComponent<Text>()!.text);
        // The switches are written without a flush: a relaunch now would not see them yet.
        Assert.False(g.Durable().HasKey(SaveKeys.Shake));
    }

    [Theory]
    [InlineData(37, null, 37)]
    [InlineData(0, null, 1)]      // never a build index the loading scene could loop on
    [InlineData(500, null, 12)]   // a build that lost scenes: the nearest level, not a crash
    [InlineData(-3, null, 1)]
    [InlineData(4, 9, 9)]         // --level wins over the saved level
    [InlineData(4, 40, 4)]        // a --level outside the build is ignored
    public void The_loading_screen_opens_the_saved_or_chosen_level(int stored, int? overrideLevel, int expected)
    {
        using var g = new ScreensHost(sceneCount: stored == 37 ? 40 : 13, settings: s => s.SetInt(SaveKeys.Level, stored),
            options: new LaunchOptions { LevelOverride = overrideLevel });
        g.ThroughLoading();
        Assert.Equal(expected, g.ActiveIndex);
        Assert.Equal(stored, g.Host.Store.GetInt(SaveKeys.Level));
    }

    [Fact]
    public void Stored_loop_count_sets_the_offset_from_the_first_frame()
    {
        using var g = new ScreensHost(settings: s => s.SetInt(SaveKeys.circulation, 2));
        Assert.Equal(180, HomeScreen.Circulation);
        using var neg = new ScreensHost(settings: s => s.SetInt(SaveKeys.circulation, -1));
        Assert.Equal(0, HomeScreen.Circulation);
    }

    [Fact]
    public void Winning_a_level_stores_the_next_one_durably_and_a_relaunch_resumes_there()
    {
        string folder;
        using (var g = new ScreensHost(settings: s => s.SetInt(SaveKeys.Level, 5)))
        {
            folder = g.DataFolder;
            g.KeepFolder = true;
            g.ThroughLoading();
            Assert.Equal(5, g.ActiveIndex);
            g.Gm.GoldNumber = 250; // as a wardrobe purchase would: stored, not flushed
            Assert.Equal(0, g.Durable().GetInt(SaveKeys.GoldNumber));

            // The goal's rule, then the plain collect.
            Assert.True(SavedProgress.AdvanceLevel());
            Assert.Equal(6, g.Durable().GetInt(SaveKeys.Level));
            g.Ui.GoldBG_Btn();
            g.UntilScene(6);
            var disk = g.Durable();
            Assert.Equal(350, disk.GetInt(SaveKeys.GoldNumber));
            g.Host.Frames(2);
            Assert.Equal(350, g.Gm.GoldNumber);
            Assert.Equal("350", g.Ui.gold[0].text);
        }

        // Relaunch on the same data folder.
        try
        {
            using var again = new ScreensHost(dataFolder: folder);
            again.ThroughLoading();
            Assert.Equal(6, again.ActiveIndex);
            again.Host.Frames(2);
            Assert.Equal(350, again.Gm.GoldNumber);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Skipping_the_last_scene_restarts_the_loop_at_11_as_level_101()
    {
        using var g = new ScreensHost(sceneCount: 13, settings: s => s.SetInt(SaveKeys.Level, 12));
        g.ThroughLoading();
        Assert.Equal(12, g.ActiveIndex);
        g.Ui.JUMPLEVEL();
        g.UntilScene(11);
        g.Host.Frames(1);
        var disk = g.Durable();
        Assert.Equal(11, disk.GetInt(SaveKeys.Level));
        Assert.Equal(11, disk.GetInt(SaveKeys.Level_dis));
        Assert.Equal(1, disk.GetInt(SaveKeys.circulation));
        Assert.Equal(101, DisplayLevel.Current);
        Assert.Equal("LEVEL 101", g.Ui.transform.FindDeep("LevelNumber")!.gameObject.GetComponent<Text>()!.text);

        // The first start of the restarted loop is reported with the display level.
        g.PressToStart();
        var distinct = Assert.Single(g.EventsNamed("Level_start_distinct"));
        Assert.Equal(101, distinct.Int("level"));
        Assert.Equal(12, g.Durable().GetInt(SaveKeys.Level_dis));
    }

    [Fact]
    public void The_plain_skip_advances_the_saved_level_without_gold()
    {
        using var g = new ScreensHost(settings: s => s.SetInt(SaveKeys.Level, 3));
        g.ThroughLoading();
        g.Ui.JUMPLEVEL();
        Assert.Equal(4, g.Durable().GetInt(SaveKeys.Level));
        g.UntilScene(4);
        Assert.Equal(0, g.Durable().GetInt(SaveKeys.GoldNumber));
    }
}
