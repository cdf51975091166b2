using System.Numerics;
using Hangline.Game.Automation;

namespace Hangline.Game.Tests.Hazards;

public sealed class AutomationTests
{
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
        Vector2[] route = [new(-1.5f, 2), new(3.125f, -0.25f)];
        Assert.True(RouteText.TryParse(RouteText.Format(route), out var back, out _));
        Assert.Equal(route, back);
    }

    [Fact]
    public void Every_stored_route_of_the_shipped_levels_wins()
    {
        var results = LevelVerifier.VerifyAll();
        Assert.NotEmpty(results);
        var losing = results.Where(r => !r.Wins).Select(r => $"{r.File}: {(r.Outcome is { } o ? PlayReport.Name(o) : "-")} {r.Problem}").ToList();
        Assert.True(losing.Count == 0, string.Join("\n", losing));
    }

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
            Assert.Equal(2, root.GetProperty("settings").GetProperty("Level").GetInt32());
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")) || Directory.Exists(Path.Combine(dir, "events")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
