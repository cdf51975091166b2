/*
 * Checks the per-level counts of the event funnel against small log files written by hand. The
 * constructor makes a temporary data folder with an events subfolder, and Dispose removes it with
 * all it holds. The tests fill or delete that subfolder, then pass the folder above it to
 * EventFunnel.Read.
 */
using Hangline.Game.Automation.Funnel;

namespace Hangline.Game.Tests.Automation;

public sealed class EventFunnelTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "hangline-funnel-" + Guid.NewGuid().ToString("N"));

    public EventFunnelTests() => Directory.CreateDirectory(Path.Combine(data, "events"));

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static string E(string name, int level) =>
        $"{{\"time\":\"2026-12-24T00:00:00.000+00:00\",\"service\":\"event-analytics\",\"kind\":\"event\",\"name\":\"{name}\",\"parameters\":{{\"level\":{level}}}}}";

    private void Write(string file, params string[] lines) =>
        File.WriteAllText(Path.Combine(data, "events", file), string.Join("\n", lines) + "\n");

    [Fact]
    public void Counts_each_level_across_rotated_files_and_skips_damaged_lines()
    {
        // oldest first: .2, then .1, then the current file; level 3's first win is split across a rotation
        Write("event-analytics.2.jsonl", E("Level_start", 3), E("Level_Fail", 3));
        Write("event-analytics.1.jsonl", E("Level_start", 3), E("Level_complete", 3),
            "{\"name\":\"Level_start\"}", // an older build's line without parameters
            E("Level_start", 4), E("Level_complete", 4));
        Write("event-analytics.jsonl", E("Level_start", 5), E("Level_Fail", 5), E("Hint_show", 5), E("Level_skipped", 5),
            "{\"time\":\"2026-12-24T00:00:00.000+00:00\",\"service\":\"event-anal", // cut off mid-line by a kill
            "{\"name\":\"First_enter_play\",\"parameters\":{}}");

        var report = EventFunnel.Read(data);

        Assert.Equal(3, report.Files.Count);
        // Three lines carry no level: one without parameters, one cut off, and First_enter_play
        // with empty parameters. The count is two, so one of them is passed over without being
        // reported.
        Assert.Equal(2, report.SkippedLines);
        var rows = report.Rows.ToDictionary(r => r.Level);
        Assert.Equal([3, 4, 5], rows.Keys.Order());
        // The fail in .2 comes before the win in .1, so the win is no first-try win. Reading .1
        // first would put the win ahead of the fail.
        Assert.Equal((2, 1, 1, 0), (rows[3].Starts, rows[3].Fails, rows[3].Completes, rows[3].FirstTryWins));
        Assert.Equal((1, 0, 1, 1), (rows[4].Starts, rows[4].Fails, rows[4].Completes, rows[4].FirstTryWins));
        Assert.Equal((1, 1, 0, 1, 1), (rows[5].Starts, rows[5].Fails, rows[5].Completes, rows[5].Skips, rows[5].Hints));
    }

    [Fact]
    public void A_folder_without_events_gives_an_empty_funnel()
    {
        // This overload deletes only an empty folder, which holds as nothing was written. The
        // parent stays for Read and Dispose.
        Directory.Delete(Path.Combine(data, "events"));
        var report = EventFunnel.Read(data);
        Assert.Empty(report.Rows);
        var text = new StringWriter();
        FunnelOutput.Table(report, text);
        Assert.Contains("no event files", text.ToString());
    }
}
