/*
 * Tests RouteSolver.Solve on small levels built from JSON: a route must be repeatable, drawable
 * and winning, and the search must end when no acceptable route exists. Routes found are checked
 * independently with FreeSpace, RouteTrial and HeadlessRunner. The tests vary the shared Small
 * options through with-expressions, which copy the record and leave the shared one unchanged. Zone
 * crossing, the geometry under the drawing rule, is tested by itself at the end.
 */
using System.Numerics;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Solver;

public sealed class RouteSolverTests
{
    // The flag sits under a no-draw roof: no tap over it, the character has to be swung or thrown in.
    private static readonly string Roofed = LevelHost.Json(
        start: "{ \"x\": -4, \"y\": 10 }",
        flag: "{ \"x\": 4, \"y\": 1 }",
        zones: "[{ \"x\": 4.4, \"y\": 10, \"width\": 4.8, \"height\": 9 }]",
        platforms: "[{ \"x\": 4, \"y\": 0.5, \"width\": 3, \"height\": 1 }]");

    private static readonly SolverOptions Small = new() { Workers = 4, MaxTrials = 400 };

    [Fact]
    public void Finds_the_same_drawable_winning_route_for_the_same_seed()
    {
        var level = LevelLoader.Parse(Roofed, "001.json", HazardKinds.Discovered);
        var first = RouteSolver.Solve(level, 5, Small);
        var again = RouteSolver.Solve(level, 5, Small);

        Assert.True(first.Solved, $"no route in {first.Trials} tries");
        Assert.Equal(first.Route, again.Route);
        Assert.True(new FreeSpace(level).Allows(first.Route!), "a point or a segment of the route touches the zone");
        Assert.True(RouteTrial.Run(level, first.Route!).Won);
        // The parsed level is handed over in memory, so the replay needs no level folder.
        var replay = HeadlessRunner.Play(new PlayRequest(1, first.Route!) { Levels = [() => level] });
        Assert.Equal(PlayOutcome.Won, replay.Outcome);
    }

    [Fact]
    public void A_winner_its_last_say_refuses_is_not_returned_and_the_search_goes_on()
    {
        // The forge's fairness trials (late presses among them) have the last say on a route.
        var level = LevelLoader.Parse(Roofed, "001.json", HazardKinds.Discovered);
        int asked = 0;
        // Refuses the first winner (1 > 1 is false) and accepts the second (2 > 1), so a solved
        // result proves that the search went on.
        var result = RouteSolver.Solve(level, 5, Small with { Accept = r => ++asked > 1 });

        Assert.True(result.Solved, $"no route in {result.Trials} tries");
        Assert.True(asked >= 2);
        Assert.True(RouteTrial.Run(level, result.Route!).Won);
        // When every winner is refused, the trial budget ends the search and the result is
        // unsolved.
        Assert.False(RouteSolver.Solve(level, 5, Small with { MaxTrials = 120, Accept = _ => false }).Solved);
    }

    [Fact]
    public void A_level_that_a_tap_wins_is_given_up_when_taps_are_refused()
    {
        var easy = LevelHost.Json(start: "{ \"x\": -4, \"y\": 10 }", flag: "{ \"x\": 3.5, \"y\": 1 }",
            platforms: "[{ \"x\": 3.5, \"y\": 0.5, \"width\": 4, \"height\": 1 }]");
        var result = RouteSolver.Solve(easy, 1, Small with { RefuseTaps = true });
        Assert.False(result.Solved);
        // Taps did win here, so the level was given up because they are refused and not because it
        // is too hard.
        Assert.True(result.TapsWon > 0);
    }

    [Fact]
    public void An_unwinnable_level_ends_within_the_try_budget()
    {
        // Replace must match the default flag text exactly; otherwise it returns the JSON
        // unchanged and the flag stays where it was.
        var result = RouteSolver.Solve(LevelHost.Json().Replace("\"flag\": { \"x\": -11, \"y\": -9 }", "\"flag\": { \"x\": 11, \"y\": 21 }"), 1, Small with { MaxTrials = 40 });
        Assert.False(result.Solved);
        // The count may pass the budget of 40 by up to 8.
        Assert.InRange(result.Trials, 1, 48);
    }

    [Theory]
    [InlineData(-2, 0, 2, 0, true)]     // straight through
    [InlineData(-2, 2, 2, 2, false)]    // passes above
    [InlineData(-2, -2, 2, 2, true)]    // diagonal through the middle
    [InlineData(0, 2.5f, 2.5f, 0, false)]  // passes by the corner
    [InlineData(0.5f, 0.5f, 0.6f, 0.6f, true)] // both ends inside
    public void Zone_crossing(float ax, float ay, float bx, float by, bool crosses)
    {
        var zone = new Box2(Vector2.Zero, Vector2.One);
        // The corner case runs along x + y = 2.5, while the zone's corner (1, 1) has x + y = 2.
        // The segment's bounding box overlaps the zone though the segment misses it, so comparing
        // bounds would not be enough.
        Assert.Equal(crosses, zone.Crosses(new Vector2(ax, ay), new Vector2(bx, by)));
    }
}
