/*
 * Checks which scene Accomplish opens: the next build index, or index 11 from the last level
 * scene, or index 1 when the build has no scene 11. Each test boots a LevelHost on a chosen scene,
 * calls Accomplish directly and runs frames before it reads the active scene and the store.
 */
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Services;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class AccomplishTests
{
    private static string[] Levels(int n) => Enumerable.Repeat(LevelHost.Json(), n).ToArray();

    [Fact]
    public void The_last_level_scene_loops_to_build_index_11_and_counts_the_loop()
    {
        using var level = new LevelHost(Levels(12), bootIndex: 12, settings: s => s.SetInt("circulation", 2));
        level.Gm.goldNumber = 450;
        level.Gm.Accomplish();
        level.Frames();

        Assert.Equal(11, SceneManager.GetActiveScene().buildIndex);
        var store = level.Host.Store;
        Assert.Equal(3, store.GetInt("circulation"));
        Assert.Equal(270, HomeScreen.Circulation);
        Assert.Equal(11, store.GetInt("Level"));
        Assert.Equal(11, store.GetInt("Level_dis"));
        Assert.Equal(450, store.GetInt("GoldNumber"));
        Assert.NotNull(GameManager.GetInstance); // the new scene's controller
    }

    [Fact]
    public void Any_other_level_scene_opens_the_next_build_index()
    {
        // The stored level is 3 but the running scene is 1, so landing on 2 shows that the next
        // index is taken from the active scene, not from the store.
        using var level = new LevelHost(Levels(3), bootIndex: 1, settings: s => s.SetInt("Level", 3));
        level.Gm.Accomplish();
        level.Frames();
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_build_shorter_than_the_loop_restarts_at_the_first_level_instead_of_failing()
    {
        // With the count unset and three scenes in the build, the restart still counts as a loop.
        using var level = new LevelHost(Levels(3), bootIndex: 3);
        level.Gm.Accomplish();
        level.Frames();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, level.Host.Store.GetInt("circulation"));
    }
}
