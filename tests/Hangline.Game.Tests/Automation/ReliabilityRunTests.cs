using Hangline.Game.Automation.Reliability;

namespace Hangline.Game.Tests.Automation;

/// <summary>Short forms of the long reliability runs (hangline soak, monkey, fuzz run the long ones).</summary>
public sealed class ReliabilityRunTests
{
    [Fact]
    public void A_short_soak_ends_every_attempt_cleanly_and_reaches_panels_and_rewards()
    {
        var r = Soak.Run(attempts: 60, seed: 3, workers: 2);
        Assert.True(r.Passed, string.Join('\n', r.Failures));
        Assert.True(r.Won > 0 && r.Died > 0, $"{r.Won} won, {r.Died} died");
        Assert.NotEmpty(r.RewardsPaid);
        Assert.Contains("victoryPanelB", r.PanelsSeen.Keys);
    }

    [Fact]
    public void A_short_monkey_never_faults_or_locks_up_under_every_ad_profile()
    {
        var r = Monkey.Run(frames: 4 * Monkey.FramesPerGame / 2, seed: 5, workers: 2);
        Assert.True(r.Passed, string.Join('\n', r.Failures));
        Assert.Contains("loading screen", r.ScreensSeen.Keys);
        Assert.True(r.ControlTaps > 0 && r.Drags > 0);
    }

    [Fact]
    public void A_short_fuzz_gives_a_clear_error_or_a_playable_level_for_every_mutation()
    {
        // No wall-clock limit here: a busy machine is not a fault; `hangline fuzz` keeps the one-second rule.
        var r = LevelFuzzer.Run(cases: 80, seed: 7, workers: 2, loadLimitSeconds: double.PositiveInfinity);
        Assert.True(r.Passed, string.Join('\n', r.Failures));
        Assert.True(r.Rejected > 0 && r.Played > 0, $"{r.Rejected} rejected, {r.Played} played");
    }

    [Theory]
    [InlineData(7, 0, 0, -351871464)]
    [InlineData(7, 3, 7, 1165924047)]
    public void The_same_seed_gives_the_same_run_in_every_process(int seed, int worker, int salt, int expectedSeed)
    {
        // Fixed figures, so a source salted per process (HashCode) cannot pass: `fuzz --seed 4` once gave other
        // cases on every run.
        var expected = new Random(expectedSeed);
        var actual = RunRandom.For(seed, worker, salt);
        for (int i = 0; i < 4; i++) Assert.Equal(expected.Next(), actual.Next());
    }
}
