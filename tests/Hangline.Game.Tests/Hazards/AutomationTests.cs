/*
 * Tests the command-line side of the game: reading route text, verifying the shipped levels, and
 * playing a level without a window. AutomationCli.Play is called directly with string writers, so
 * exit code, output and error text can be checked without starting a process. Tests that need
 * settings or level files write them to a temporary folder, which they delete in a finally block.
 * The refused route goes straight to HeadlessRunner with a level built in memory.
 */
using System.Numerics;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Content;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Hazards;

public sealed class AutomationTests
{
    /// <summary>
    /// Spaces after a semicolon and one closing semicolon are accepted, but an empty point in the
    /// middle is not. Each point needs exactly two numbers, so both 1;2 and 1,2,3 fail.
    /// </summary>
    [Theory]
    [InlineData("1,2", true)]
    [InlineData("-1.5,2; 3,-0.25;", true)]
    [InlineData("", false)]
    [InlineData("1;2", false)]
    [InlineData("1,2,3", false)]
    [InlineData("1e3,2", false)]       // plain numbers only
    [InlineData("NaN,2", false)]
    [InlineData("1,5;$(rm -rf /),2", false)]
    [InlineData("1,2;;3,4", false)]
    [InlineData("1,50", false)]        // outside the level's plane
    [InlineData("1,5 2", false)]
    public void Route_text_is_read_strictly(string text, bool ok)
    {
        Assert.Equal(ok, RouteText.TryParse(text, out var route, out var error));
        if (ok) Assert.NotEmpty(route);
        else Assert.NotEmpty(error);
    }

    [Fact]
    public void Route_text_reads_back_what_it_writes()
    {
        // These values are exact in binary, so the comparison can demand equality without a
        // tolerance.
        Vector2[] route = [new(-1.5f, 2), new(3.125f, -0.25f)];
        Assert.True(RouteText.TryParse(RouteText.Format(route), out var back, out _));
        Assert.Equal(route, back);
    }

    [Fact]
    public void Every_shipped_level_wins_with_its_stored_route_and_falls_to_no_generic_one()
    {
        var results = LevelVerifier.Check(depth: CheckDepth.Short);
        // An empty result list would have no failures either, so this keeps a missing level folder
        // from passing.
        Assert.NotEmpty(results);
        var failing = results.Where(r => !r.Passes).Select(r => $"{r.File}: {string.Join("; ", r.Faults())}").ToList();
        Assert.True(failing.Count == 0, string.Join("\n", failing));
    }

    /// <summary>
    /// Each case breaks one thing: no level number, a semicolon inside a point, a level number too
    /// low or too high, and a run that is not headless.
    /// </summary>
    [Theory]
    [InlineData(null, "1,8", true)]
    [InlineData(1, "1;8", true)]
    [InlineData(0, "1,8", true)]
    [InlineData(1000, "1,8", true)]
    [InlineData(1, "1,8", false)]
    public void Bad_play_arguments_get_a_clear_message_and_exit_2(int? level, string route, bool headless)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(AutomationCli.BadArguments, AutomationCli.Play(level, route, null, false, headless, output, errors));
        Assert.StartsWith("play: ", errors.ToString());
        // Messages go to the error writer only, so a script reading the output never gets half a
        // result.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Play_reports_the_win_its_events_and_the_settings_after()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hangline-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = AutomationCli.Play(1, "1.5,8", dir, true, true, output, new StringWriter());
            Assert.Equal(AutomationCli.Ok, code);
            using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
            var root = doc.RootElement;
            Assert.Equal("won", root.GetProperty("outcome").GetString());
            Assert.Equal(0, root.GetProperty("deaths").GetInt32());
            Assert.Contains(root.GetProperty("events").EnumerateArray(), e => e.GetProperty("name").GetString() == "Level_complete");
            // Winning level 1 moves the saved progress on to level 2.
            Assert.Equal(2, root.GetProperty("settings").GetProperty("Level").GetInt32());
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")) || Directory.Exists(Path.Combine(dir, "events")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Play_on_a_broken_level_file_prints_its_error_and_exits_5()
    {
        var folder = Directory.CreateTempSubdirectory("hangline-levels-").FullName;
        try
        {
            // The level is complete except for its speed, so the error must name exactly that
            // field, along with the file.
            File.WriteAllText(Path.Combine(folder, "001.json"), LevelHost.Json(speed: "-1"));
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(AutomationCli.LevelInvalid, AutomationCli.Play(1, "1.5,8", null, false, true, output, errors, levelFolder: folder));
            Assert.StartsWith("play: 001.json: $.speed: must be between", errors.ToString(), StringComparison.Ordinal);
            Assert.Empty(output.ToString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_refused_route_is_reported_as_refused_with_the_zone()
    {
        // The route's fourth point, counted from one, is (2, 9). It lies one unit above the zone's
        // (2, 8), well within its height of 4, while the first three points stay clear to the
        // left.
        var level = LevelHost.Json(zones: "[{ \"x\": 2, \"y\": 8, \"width\": 1, \"height\": 4 }]");
        // Levels supplies this one level in place of the shipped ones, and the start at (0, 8)
        // matches the first route point.
        var result = HeadlessRunner.Play(new PlayRequest(1, [new(0, 8), new(-1, 8), new(-1, 9), new(2, 9), new(4, 9)])
        {
            Levels = [() => LevelLoader.Parse(level, "001.json", HazardKinds.Discovered)],
        });

        Assert.Equal(PlayOutcome.Refused, result.Outcome);
        Assert.Contains("route point 4 (2, 9) is refused by the no-draw zone Zone1 at (2, 8), 1 x 4", PlayReport.Text(1, result), StringComparison.Ordinal);
    }

    [Fact]
    public void Play_json_never_fails_on_a_setting_that_is_not_a_finite_number()
    {
        var dir = Directory.CreateTempSubdirectory("hangline-play-").FullName;
        try
        {
            // 1e39 is beyond the largest float, about 3.4e38, so it cannot be held as a finite
            // sliderValue.
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"version\":1,\"values\":{\"sliderValue\":{\"f\":1e39},\"GoldNumber\":{\"i\":40}}}");
            var output = new StringWriter();
            Assert.Equal(AutomationCli.Ok, AutomationCli.Play(1, "1.5,8", dir, true, true, output, new StringWriter()));
            using (var doc = System.Text.Json.JsonDocument.Parse(output.ToString()))
                Assert.Equal(0f, doc.RootElement.GetProperty("settings").GetProperty("sliderValue").GetSingle()); // the default

            // A value the game itself holds in memory is written as text.
            var json = PlayReport.Json(1, new PlayResult(PlayOutcome.Won, 1, 0, [], [("sliderValue", "float", "NaN")]));
            // JSON has no NaN number, so Parse would throw here if the value were written without
            // quotes.
            using var report = System.Text.Json.JsonDocument.Parse(json);
            Assert.Equal("NaN", report.RootElement.GetProperty("settings").GetProperty("sliderValue").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
