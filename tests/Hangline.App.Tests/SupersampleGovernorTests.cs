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
    public void Slow_frames_step_down_and_fast_ones_step_back_up_only_after_a_hold_that_doubles()
    {
        var g = new SupersampleGovernor(2f, adaptive: true);
        Windows(g, 1, 16); // over budget at 2x
        Assert.Equal(1.5f, g.Current);
        Windows(g, 8, 3); // fast frames, but the first hold lasts eight windows
        Assert.Equal(1.5f, g.Current);
        Windows(g, 1, 3);
        Assert.Equal(2f, g.Current);

        Windows(g, 1, 16); // the machine got busy again: down, and now held sixteen windows
        Assert.Equal(1.5f, g.Current);
        Windows(g, 16, 3);
        Assert.Equal(1.5f, g.Current);
        Windows(g, 1, 3);
        Assert.Equal(2f, g.Current);
    }

    [Theory]
    [InlineData(false, 16, 2f)] // fixed: never moves
    [InlineData(true, 30, 1f)] // a software renderer far over budget settles at 1x
    [InlineData(true, 9, 2f)] // within budget: stays at the ceiling
    public void The_supersampling_settles_where_the_frames_fit(bool adaptive, double ms, float expected)
    {
        var g = new SupersampleGovernor(2f, adaptive);
        Windows(g, 40, ms);
        Assert.Equal(expected, g.Current);
    }
}
