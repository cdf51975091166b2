/*
 * Checks two aids drawn over the level: the ghost of the last failed route and the hint that shows
 * the level's stored route. Both are components on the level controller's object with a line of
 * their own. The ghost is tested by riding a route to its failure, the hint by setting DieIndex
 * and calling Show.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class RouteAidsTests
{
    /// <summary>
    /// The replacement depends on the exact spelling of the empty route in the fixture's JSON; if
    /// that text changes, nothing is replaced and the level has no route to hint at.
    /// </summary>
    private static string WithRoute() => LevelHost.Json().Replace("\"route\": []", "\"route\": [ { \"x\": 2, \"y\": 6 }, { \"x\": 4, \"y\": 6 } ]", StringComparison.Ordinal);

    [Theory]
    [InlineData(null, true)]
    [InlineData("Open", true)]
    [InlineData("Off", false)]
    public void A_failed_route_stays_behind_as_a_ghost_unless_switched_off(string? stored, bool shown)
    {
        // With null the key is left unset, which must count as switched on.
        using var level = new LevelHost(settings: s => { if (stored is not null) s.SetString(OwnSettings.GhostRoute, stored); });
        level.WaitUntilHanging();
        var ghost = level.Gm.GetComponent<GhostRoute>()!.ghost!;
        Assert.Equal(0, ghost.positionCount);

        level.DrawRoute(new Vector2(0, 8), new Vector2(3, 6), new Vector2(5, 6));
        // The points are copied out now because the reset cuts the line back to a single point,
        // and the ghost is compared with them afterwards.
        var ridden = Enumerable.Range(0, level.Gm.lineRenderer!.positionCount).Select(level.Gm.lineRenderer.GetPosition).ToArray();
        Assert.True(ridden.Length >= 3);
        Assert.Equal(0, ghost.positionCount); // nothing while the route is ridden

        // nothing to land on: the attempt fails and the level resets for the next one
        Assert.True(level.Host.RunUntil(() => level.Gm.DieIndex >= 1 && level.Gm.isCanDraw && level.Gm.lineRenderer.positionCount == 1, 15));
        level.Frames();
        Assert.Equal(shown ? ridden.Length : 0, ghost.positionCount);
        if (shown) Assert.Equal(ridden, Enumerable.Range(0, ghost.positionCount).Select(ghost.GetPosition));
    }

    [Fact]
    public void The_hint_opens_at_the_third_death_shows_the_stored_route_for_three_seconds_once_per_visit()
    {
        using var level = new LevelHost(WithRoute());
        level.WaitUntilHanging();
        var hint = level.Gm.GetComponent<HintRoute>()!;
        level.Gm.DieIndex = 2;
        Assert.False(hint.IsAvailable);
        hint.Show();
        Assert.False(hint.showing);

        level.Gm.DieIndex = 3;
        Assert.True(hint.IsAvailable);
        hint.Show();
        Assert.True(hint.showing);
        // The hint starts at the pulley's start point (0, 8), followed by the two stored points,
        // so that it reads as a whole route.
        Assert.Equal([new Vector3(0, 8, 0), new Vector3(2, 6, 0), new Vector3(4, 6, 0)],
            Enumerable.Range(0, hint.line!.positionCount).Select(hint.line.GetPosition));
        var sent = Assert.Single(level.Events.Calls, c => c.Name == "Hint_show");
        Assert.Equal(1, sent.Int("level"));

        // The two waits look at the hint 2.9 s and 3.1 s after it opened, on either side of its
        // end.
        level.Host.Seconds(HintRoute.ShowSeconds - 0.1);
        Assert.True(hint.showing);
        level.Host.Seconds(0.2);
        Assert.False(hint.showing);

        Assert.False(hint.IsAvailable); // once per visit
        hint.Show();
        Assert.False(hint.showing);
        Assert.Single(level.Events.Calls, c => c.Name == "Hint_show");
    }

    [Fact]
    public void A_level_without_a_stored_route_offers_no_hint()
    {
        using var level = new LevelHost();
        level.WaitUntilHanging();
        // Five deaths are past the threshold of three, so the missing route is what withholds the
        // hint.
        level.Gm.DieIndex = 5;
        Assert.False(level.Gm.GetComponent<HintRoute>()!.IsAvailable);
    }
}
