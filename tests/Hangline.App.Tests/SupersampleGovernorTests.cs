using Hangline.App.Render;

namespace Hangline.App.Tests;

public class SupersampleGovernorTests
{
    private const double Budget = 1000.0 / 60;

    // feeds whole windows of frames that all take the same time
    private static void Windows(SupersampleGovernor g, int windows, double ms)
    {
        for (int i = 0; i < windows * 30; i++) g.Record(ms, Budget);
    }

    [Fact]
    public void Slow_frames_step_down_at_once_and_fast_ones_step_up_at_the_next_scene_after_a_hold_that_doubles()
    {
        var g = new SupersampleGovernor(2f, adaptive: true);
        Windows(g, 1, 16); // over budget at 2x
        Assert.Equal(1.5f, g.Current);
        Windows(g, 8, 3); // fast frames, but the first hold lasts eight windows
        g.SceneChanged();
        Assert.Equal(1.5f, g.Current);
        Windows(g, 1, 3);
        Assert.Equal(1.5f, g.Current); // fits, but not in the middle of a level
        g.SceneChanged();
        Assert.Equal(2f, g.Current);

        Windows(g, 1, 16); // the machine got busy again: down, and now held sixteen windows
        Assert.Equal(1.5f, g.Current);
        Windows(g, 16, 3);
        g.SceneChanged();
        Assert.Equal(1.5f, g.Current);
        Windows(g, 1, 3);
        g.SceneChanged();
        Assert.Equal(2f, g.Current);
    }

    [Fact]
    public void A_scene_takes_one_step_up_and_only_if_the_last_window_before_it_still_fits()
    {
        var g = new SupersampleGovernor(2f, adaptive: true);
        Windows(g, 2, 30); // down to 1x, the second step held sixteen windows
        Assert.Equal(1f, g.Current);
        Windows(g, 17, 3); // the hold is over and the frames would fit at 1.5x
        Windows(g, 1, 10); // then busier: within budget at 1x, too slow for 1.5x
        g.SceneChanged();
        Assert.Equal(1f, g.Current);
        Windows(g, 1, 3);
        g.SceneChanged();
        g.SceneChanged();
        Assert.Equal(1.5f, g.Current);
    }

    [Theory]
    [InlineData(false, 16, 2f)] // fixed: never moves
    [InlineData(true, 30, 1f)] // a software renderer far over budget settles at 1x
    [InlineData(true, 9, 2f)] // within budget: stays at the ceiling
    public void The_supersampling_settles_where_the_frames_fit(bool adaptive, double ms, float expected)
    {
        var g = new SupersampleGovernor(2f, adaptive);
        for (int scene = 0; scene < 8; scene++)
        {
            Windows(g, 40, ms);
            g.SceneChanged();
        }
        Assert.Equal(expected, g.Current);
    }

    [Fact]
    public void A_player_retrying_one_level_gets_the_sharper_canvas_back_without_a_new_scene()
    {
        // a death resets the level in place, so the next scene can be a long way off
        var g = new SupersampleGovernor(2f, adaptive: true);
        Windows(g, 2, 40); // a slow start: down to 1x
        g.SceneChanged(); // the level opens
        Assert.Equal(1f, g.Current);
        Windows(g, 16 + 30, 3); // the hold, then a quarter of a minute that fits: still waiting for a calm moment
        Assert.Equal(1f, g.Current);
        Windows(g, 2 * 60, 3); // minutes of retries that fit
        Assert.Equal(2f, g.Current);
    }
}
