/*
 * Checks how WallTidy simplifies the zones of a LevelSketch: touching ones are merged, idle thin
 * ones dropped and a wall on the floor made solid if a callback finds that fair. Run edits the
 * sketch it is given and reports counts, so the tests look at both. Keep is the route that must
 * stay drawable, and Judge tells which easy routes win with the present walls.
 */
using System.Numerics;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Tests.Solver;

public sealed class WallTidyTests
{
    private static readonly Vector2[] Keep = [new(-4, 2), new(1, 2), new(3, 4.6f)];

    private static Box2 Box(float x0, float y0, float x1, float y1) => Box2.Corners(new Vector2(x0, y0), new Vector2(x1, y1));

    private static LevelSketch Field(params Box2[] zones)
    {
        var s = new LevelSketch { Name = "Tidy Field", Start = new Vector2(-4, 10), Flag = new Vector2(3.5f, 1) };
        s.Zones.AddRange(zones);
        return s;
    }

    /// <summary>
    /// Goes through JSON and the loader, so a sketch is judged as a loaded level would be.
    /// </summary>
    private static LevelData Data(LevelSketch s) => LevelLoader.Parse(s.ToJson(), "012.json", HazardKinds.Discovered);

    // Stands in for playing: route 0 "wins" whenever the drawing lets it through.
    private static readonly Vector2[] Easy = GenericRoutes.Dense(new Vector2(-4, 10), new Vector2(-4, 12.5f), new Vector2(3.5f, 12.5f), new Vector2(3.5f, 4.6f));

    /// <summary>
    /// An empty set means the easy route is blocked; a set holding 0 means it gets through. A wall
    /// whose removal changes this answer is needed.
    /// </summary>
    private static IReadOnlySet<int>? Judge(LevelSketch s) =>
        new FreeSpace(Data(s), 0).Refuses(Easy) ? new HashSet<int>() : new HashSet<int> { 0 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touching_walls_become_one_box_idle_thin_walls_go_and_a_floor_wall_turns_solid_only_when_fair(bool fair)
    {
        var s = Field(
            Box(-0.35f, 11.5f, 0.35f, 14.5f),   // across the easy route
            Box(0.35f, 11.5f, 1.05f, 14.5f),    // touching it: one thicker wall
            Box(-6f, -3f, -5.3f, 0f),           // thin and in nobody's way
            Box(5f, -5f, 6f, 3f));              // standing on the floor

        var report = WallTidy.Run(s, Keep, Judge, _ => fair);

        Assert.Contains(Box(-0.35f, 11.5f, 1.05f, 14.5f), s.Zones);
        // The idle wall spans x from -6 to -5.3, so its centre is at -5.65; no other wall here has
        // a centre left of -5.
        Assert.DoesNotContain(s.Zones, z => z.Center.X < -5);
        Assert.Equal(fair, s.Walls.Contains(Box(5f, -5f, 6f, 3f)));
        // Of four zones, two merge into one and one is dropped, which leaves two. If solid is
        // fair, the floor wall moves to Walls and one remains.
        Assert.Equal(fair ? 1 : 2, s.Zones.Count);
        Assert.Equal((1, 1, fair ? 1 : 0), (report.Merged, report.Dropped, report.Solid));
        var level = Data(s);
        Assert.True(level.IsValid, string.Join("; ", level.Errors));
        Assert.True(new FreeSpace(level, 0).Refuses(Easy));
        // Merging and turning solid must not narrow the kept route: it still has the carver's
        // corridor, less 0.05 of tolerance.
        Assert.True(new FreeSpace(level, ZoneCarver.Corridor - 0.05f).Allows(Keep));
    }

    [Fact]
    public void A_thin_wall_the_easy_route_needs_stays()
    {
        // The easy route crosses x = 0 at y = 12.5, inside this wall, so dropping it would let
        // route 0 win.
        var s = Field(Box(-0.35f, 11.5f, 0.35f, 14.5f));

        var report = WallTidy.Run(s, Keep, Judge);

        Assert.False(report.Changed);
        Assert.Single(s.Zones);
    }

    [Theory]
    // Nearly a box and clear of the route: the box round both.
    [InlineData(-2.5f, 4f, true)]
    // The route runs through the notch the round box would fill: only the part they share across.
    [InlineData(2.1f, 4f, false)]
    public void The_box_round_two_walls_is_offered_only_clear_of_the_route(float px, float py, bool round)
    {
        var s = Field();
        var a = Box(0, 4, 2, 6);
        var b = Box(0, 6, 2.2f, 8);
        // The box round both walls adds a notch at x 2 to 2.2, y 4 to 6. The path at x = 2.1
        // climbs from y = -2 to 5 and enters it; the one at x = -2.5 stays clear.
        Vector2[] path = [new(px, py - 6), new(px, py + 1)];

        var offered = WallTidy.Candidates(s, path, a, b).ToList();

        Assert.Equal(round, offered.Contains(Box(0, 4, 2.2f, 8)));
        Assert.Contains(Box(0, 4, 2, 8), offered);
        // This wall starts at x = 3 while the first ends at x = 2, and walls that do not touch get
        // no candidates.
        Assert.Empty(WallTidy.Candidates(s, path, a, Box(3, 4, 4, 8)));
    }
}
