/*
 * Plays a new install from the loading scene through two wins into level 3, on real level scenes,
 * checking the saved level, the gold and the start events on the way.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Screens;

public class FreshInstallTests
{
    [Fact]
    public void Launch_loading_level_1_win_level_2_win_level_3_on_real_level_scenes()
    {
        var levels = Enumerable.Range(1, 4).Select(_ => LevelHost.Json(flag: "{ \"x\": 2.5, \"y\": 5.5 }")).ToList();
        using var level = new LevelHost(levels, bootIndex: 0);
        Assert.True(level.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 3));
        level.Frames(2);
        Assert.Equal("A", level.Host.Store.GetString(SaveKeys.Version_new));

        for (int index = 1; index <= 2; index++)
        {
            level.WaitUntilHanging();
            level.DrawRoute(new Vector2(3.5f, 8));
            Assert.True(level.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == index + 1, 6), $"level {index} did not lead on");
            Assert.Equal(index + 1, level.Host.Store.GetInt(SaveKeys.Level));
            // Each win pays 100 on top of the last, so 100 is stored after level 1 and 200 after
            // level 2.
            Assert.Equal(100 * index, level.Host.Store.GetInt(SaveKeys.GoldNumber));
            level.Frames(2);
        }

        // Level 3 is open but nothing has been drawn there, so it has no start event yet and
        // Level_dis stands at 3.
        Assert.Equal([1, 2], level.Events.Calls.Where(c => c.Name == "Level_start_distinct").Select(c => c.Int("level")!.Value));
        Assert.Equal(3, level.Host.Store.GetInt(SaveKeys.Level_dis));
    }
}
