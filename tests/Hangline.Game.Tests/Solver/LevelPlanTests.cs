/*
 * Walks levels 12 to 59 of LevelPlan's schedule and collects the levels that open a new idea,
 * whose spacing is judged after the loop.
 */
using Hangline.Game.Automation.Solver;

namespace Hangline.Game.Tests.Solver;

public sealed class LevelPlanTests
{
    [Fact]
    public void The_first_sixty_levels_bring_a_new_idea_every_few_levels_alone_first_and_no_kind_before_its_time()
    {
        var fresh = new List<int>();
        for (int n = 12; n < 60; n++)
        {
            var beat = LevelPlan.Scheduled(n);
            if (LevelPlan.IsBreather(n) || LevelPlan.IsShowpiece(n)) { Assert.Null(beat); continue; }
            Assert.NotNull(beat);
            Assert.Contains(LevelBlueprints.All, b => b.Name == beat.Layout);
            Assert.All(beat.Kinds, k => Assert.True(LevelPlan.IntroducedAt(k) <= n, $"level {n} features {k} before its time"));
            // Step 0 is the level where an idea first appears.
            if (beat.Step == 0)
            {
                fresh.Add(n);
                Assert.True(beat.Alone);
                Assert.True(beat.Kinds.Distinct().Count() <= 1, $"level {n} brings more than one new kind");
            }
        }
        // Pairs each opening level with the next: openings at 12, 15 and 19 would give gaps of 3
        // and 4, both allowed.
        Assert.All(fresh.Zip(fresh.Skip(1)), p => Assert.InRange(p.Second - p.First, 3, 6));
        Assert.Null(LevelPlan.Scheduled(60));
    }
}
