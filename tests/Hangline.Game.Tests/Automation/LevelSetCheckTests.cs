/*
 * Checks the rules a set of levels must keep and the tools that check, carve and rewrite levels.
 * Level builds the JSON of a simple open level with chosen parts replaced, and Parse loads it with
 * the discovered hazard kinds. The early tests call HudClearance, SetRules and ZoneCarver directly
 * on such levels. The later ones write numbered files to a temporary folder for LevelVerifier and
 * LevelForge, or read the shipped files.
 */
using System.Numerics;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Tests.Automation;

public sealed class LevelSetCheckTests
{
    /// <summary>
    /// The default flag at y 1 stands on the platform, whose centre at y 0.5 and height of 1 put
    /// its top at 1. A test that moves the flag to the other side passes the same x as ledge, so
    /// that the platform goes with it.
    /// </summary>
    private static string Level(string name = "Open Field", string start = "{ \"x\": -4, \"y\": 10 }", string flag = "{ \"x\": 3.5, \"y\": 1 }",
        string zones = "[]", string hazards = "[]", string route = "[{ \"x\": 1.5, \"y\": 8 }]", string ledge = "3.5") => $$"""
        {
          "name": "{{name}}", "speed": 3, "background": "blue_sky", "ground": "water",
          "start": {{start}}, "flag": {{flag}}, "zones": {{zones}},
          "platforms": [{ "x": {{ledge}}, "y": 0.5, "width": 4, "height": 1 }],
          "hazards": {{hazards}}, "route": {{route}}
        }
        """;

    private static LevelData Parse(string json) => LevelLoader.Parse(json, "001.json", HazardKinds.Discovered);

    /// <summary>
    /// The columns are start, flag, hazards, a part of the expected fault (null for none) and, in
    /// some rows, zones. Boxes are placed by their centre: a slab 5 high at y 13.2 has its lower
    /// edge at 10.7, and at y 15 at 12.5. The zone at y 7, 3 high, covers 5.5 to 8.5, so a saw of
    /// radius 0.6 touches it at y 6 (up to 6.6) but not at y 4 (up to 4.6).
    /// </summary>
    [Theory]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[]", null)]
    [InlineData("{ \"x\": -4, \"y\": 11.9 }", "{ \"x\": 3.5, \"y\": 1 }", "[]", "pulley")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 10.5 }", "[]", "flag")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 6.4, \"y\": 1 }", "[]", "flag")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"bat\", \"from\": { \"x\": -2, \"y\": 8 }, \"to\": { \"x\": 2, \"y\": 12 } }]", "bat")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"torpedo\", \"position\": { \"x\": 0, \"y\": 2 }, \"to\": { \"x\": 0, \"y\": 5 } }]", null)]
    // The camera looks down a little, so the caption in the middle reaches lower than the gear and the gold counter:
    // a pulley or a flag in the middle is hidden lower than one in a corner.
    [InlineData("{ \"x\": 0, \"y\": 10.4 }", "{ \"x\": 3.5, \"y\": 1 }", "[]", "pulley starts under the level caption")]
    [InlineData("{ \"x\": -5, \"y\": 11.2 }", "{ \"x\": 3.5, \"y\": 1 }", "[]", null)]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 0, \"y\": 8.5 }", "[]", "flag stands under the level caption")]
    // A closing door may wait up under the strip as long as its lower edge shows: beside the caption, not under it.
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"slab2\", \"from\": { \"x\": 4.8, \"y\": 13.2 }, \"to\": { \"x\": 4.8, \"y\": 6 }, \"width\": 1.2, \"height\": 5, \"timeNeed\": 2, \"deadTime\": 1 }]", null)]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"slab2\", \"from\": { \"x\": 0, \"y\": 13.2 }, \"to\": { \"x\": 0, \"y\": 6 }, \"width\": 1.2, \"height\": 5, \"timeNeed\": 2, \"deadTime\": 1 }]", "slab2 of $.hazards[0] moves under the level caption")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"slab2\", \"from\": { \"x\": 0, \"y\": 15 }, \"to\": { \"x\": 0, \"y\": 6 }, \"width\": 1.2, \"height\": 5, \"timeNeed\": 2, \"deadTime\": 1 }]", "slab2")]
    // A saw under a zone's hatching reads as hidden; beside it, it shows.
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"saw\", \"position\": { \"x\": 0, \"y\": 6 }, \"radius\": 0.6 }]", "hatching", "[{ \"x\": 0, \"y\": 7, \"width\": 2, \"height\": 3 }]")]
    [InlineData("{ \"x\": -4, \"y\": 10 }", "{ \"x\": 3.5, \"y\": 1 }", "[{ \"kind\": \"saw\", \"position\": { \"x\": 0, \"y\": 4 }, \"radius\": 0.6 }]", null, "[{ \"x\": 0, \"y\": 7, \"width\": 2, \"height\": 3 }]")]
    public void The_pulley_the_flag_movers_and_hazards_stay_in_view(string start, string flag, string hazards, string? fault, string zones = "[]")
    {
        var json = Level(start: start, flag: flag, hazards: hazards, zones: zones);
        var level = Parse(json);
        // The level must load first, since the faults looked for here are ones that the loader
        // itself lets through.
        Assert.True(level.IsValid, string.Join("; ", level.Errors));
        var faults = HudClearance.Faults(level, json).Concat(HudClearance.Hidden(level, json)).ToList();
        // A null row allows no fault of either check, while a named one may come with others.
        if (fault is null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault));
    }

    [Fact]
    public void The_set_rules_find_missing_working_and_shared_names_near_copies_and_long_rests()
    {
        var blade = "[{ \"kind\": \"blade\", \"position\": { \"x\": 0, \"y\": 5 }, \"length\": 2, \"speed\": 90 }]";
        var levels = new List<LevelData>
        {
            Parse(Level("First Steps", hazards: blade)),
            Parse(Level("")),
            Parse(Level("Level 19: shaker", start: "{ \"x\": 4, \"y\": 9 }", flag: "{ \"x\": -3.5, \"y\": 1 }", ledge: "-3.5")),
            Parse(Level("First Steps", start: "{ \"x\": -4, \"y\": 6 }")),
            // The first level mirrored, a little moved: the same puzzle.
            Parse(Level("Mirror Image", start: "{ \"x\": 4.2, \"y\": 10 }", flag: "{ \"x\": -3.5, \"y\": 1.2 }", hazards: blade.Replace("\"x\": 0,", "\"x\": 0.2,"), ledge: "-3.5")),
        };
        // Five levels stand before the fillers. With a longest rest of 15 there are 17 fillers,
        // which makes 22 levels, so the last entry is level 22 as the rest counts below need.
        for (int i = 0; i < SetRules.LongestRest + 2; i++) levels.Add(Parse(Level($"Filler {(char)('A' + i)}", start: $"{{ \"x\": -4, \"y\": {4 + i * 0.4} }}")));
        // A bar at levels 6 and 22 rests 15 levels, the most allowed; spikes at 4 and 22 rest 17.
        var bar = "{ \"kind\": \"bar\", \"position\": { \"x\": 0, \"y\": 3 }, \"length\": 2, \"angle\": 0 }";
        var spikes = "{ \"kind\": \"spikes\", \"position\": { \"x\": -1, \"y\": 2 }, \"width\": 1.5 }";
        // The index is the level number less one, so this is level 4. Its name and start are kept,
        // because the checks on the shared name and the near copy still depend on them.
        levels[3] = Parse(Level("First Steps", start: "{ \"x\": -4, \"y\": 6 }", hazards: "[" + spikes + "]"));
        levels[5] = Parse(Level("Filler A", start: "{ \"x\": -4, \"y\": 4 }", hazards: "[" + bar + "]"));
        levels[^1] = Parse(Level("Last Stand", hazards: "[" + bar + ", " + spikes + "]"));

        var faults = SetRules.Faults(levels);

        // Faults come back in level order, one list for each level. A shared name or a copy is
        // charged to the later level, so the first stays clean.
        Assert.Empty(faults[0]);
        Assert.Contains(faults[1], f => f.Contains("no name"));
        Assert.Contains(faults[2], f => f.Contains("working name"));
        Assert.Contains(faults[3], f => f.Contains("level 1's already"));
        Assert.Contains(faults[4], f => f.Contains("near copy of level 1"));
        Assert.DoesNotContain(faults[3], f => f.Contains("near copy"));
        // The blade was last met at level 5 and never again.
        Assert.Contains(faults[^1], f => f.Contains("blade is last used at level 5"));
        // A rest counts the levels between two uses: 22 - 4 - 1 = 17 for the spikes, which is too
        // long, and 22 - 6 - 1 = 15 for the bar, which is just allowed.
        Assert.Contains(faults[^1], f => f.Contains("spikes comes back after 17 levels"));
        Assert.DoesNotContain(faults[^1], f => f.Contains("bar comes back"));
    }

    [Fact]
    public void A_carved_wall_refuses_the_easy_route_and_keeps_the_winning_one_drawable()
    {
        var sketch = new LevelSketch { Start = new Vector2(-4, 10), Flag = new Vector2(3.5f, 1) };
        // The kept route crosses low at y 2 and then climbs to (3, 4.6), while the easy one goes
        // over the top at y 12.5 and comes down to (3.5, 4.6). They end almost together, so the
        // wall has to close one without touching the other.
        Vector2[] keep = [new(-4, 2), new(1, 2), new(3, 4.6f)];
        var easy = GenericRoutes.Dense(sketch.Start, new Vector2(-4, 12.5f), new Vector2(3.5f, 12.5f), new Vector2(3.5f, 4.6f));

        // Cut adds its zones to the sketch itself, so the JSON written from it below already holds
        // the wall.
        Assert.True(ZoneCarver.Cut(sketch, keep, easy));

        var level = Parse(sketch.ToJson());
        Assert.True(level.IsValid, string.Join("; ", level.Errors));
        // The kept route is tested with a margin 0.05 short of the carver's corridor, the easy one
        // with no margin at all, so it is refused even as a bare line.
        Assert.True(new FreeSpace(level, ZoneCarver.Corridor - 0.05f).Allows(keep));
        Assert.True(new FreeSpace(level, 0).Refuses(easy));
    }

    [Fact]
    public void A_level_past_the_lessons_that_a_tap_wins_fails_the_check_but_a_lesson_or_a_breather_does_not()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hangline-set-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The levels differ only in the last letter of the name and in the start height, which
            // rises by 0.3 a level: level 1 starts at 6.3 and level 12 at 9.6. An open field like
            // this can be won without its stored route.
            for (int n = 1; n <= 12; n++)
                File.WriteAllText(Path.Combine(folder, LevelLoader.FileNameFor(n)), Level($"Open Field {(char)('A' + n)}", start: $"{{ \"x\": -4, \"y\": {6 + n * 0.3} }}"));

            var reports = LevelVerifier.Check(folder, CheckDepth.Short, workers: 4);

            // The stored routes must win too, so that a failure of level 12 comes from the easy
            // win and not from a level that cannot be won.
            Assert.All(reports, r => Assert.True(r.Stored.Wins, r.File));
            // Levels 1 to 11 are won as easily but must not be blamed for it. Index 11 is level
            // 12, the first in this set to be held to the rule.
            Assert.All(reports.Take(11), r => Assert.DoesNotContain(r.Faults(), f => f.Contains("generic route")));
            Assert.Contains(reports[11].Faults(), f => f.StartsWith("a generic route wins: ") && f.Contains("tap"));
            // The set's own rules reach the report too: these levels are all one layout.
            Assert.Contains(reports[1].Faults(), f => f.Contains("near copy of level 1"));
        }
        finally
        {
            // A folder that cannot be removed is left behind, because an exception thrown in
            // finally would replace the test's own failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_written_level_reads_back_as_a_sketch_that_writes_the_same_file()
    {
        // forge --mend rewrites levels from the sketch; anything lost on the way would change a shipped level.
        var folder = LevelLoader.DefaultFolder;
        for (int n = LevelForge.FirstLevel; n <= LevelForge.LastLevel; n++)
        {
            var text = File.ReadAllText(Path.Combine(folder, LevelLoader.FileNameFor(n)));
            // The texts are compared exactly, so field order, spacing and the way numbers are
            // written count as well as the values.
            Assert.Equal(text, LevelSketch.Parse(text).ToJson());
        }
    }

    [Fact]
    public void Mending_a_level_that_walls_cannot_close_leaves_its_file_as_it_was()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hangline-mend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // An open field: every easy way wins, far more than the walls the mend may add.
            for (int n = 1; n <= 12; n++)
                File.WriteAllText(Path.Combine(folder, LevelLoader.FileNameFor(n)), Level($"Open Field {(char)('A' + n)}"));
            var path = Path.Combine(folder, LevelLoader.FileNameFor(12));
            var before = File.ReadAllText(path);

            // The mend's messages are collected here, since the reason for a refusal is checked in
            // their text.
            var said = new List<string>();
            var report = LevelForge.Mend(folder, 11, 12, said.Add, workers: 4);

            // Level 11 is in the range and is the same open field, yet only 12 fails: as the check
            // above shows, an easy win is no fault at level 11.
            Assert.Equal([12], report.Failed);
            Assert.Empty(report.Written);
            Assert.Contains(said, s => s.StartsWith("012.json: not mended (a generic route wins"));
            Assert.Equal(before, File.ReadAllText(path));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
