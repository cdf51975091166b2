/*
 * Exercises the local SDK doubles through what they write and record. Events sent to
 * LocalEventAnalytics pass to an SdkCallLog, which keeps them in memory and appends them as JSON
 * lines in a folder, and the tests read those files back. Two further tests look at how
 * SdkConfiguration.Load combines a file with environment values, and at the init call a
 * ScreensHost makes on its first run. The tests that write files use a GUID-named temp folder and
 * delete it in a finally block, so parallel or repeated runs do not meet.
 */
using System.Text.Json;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Progress;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Services;

public class SdkStandInTests
{
    [Fact]
    public void Calls_go_to_one_json_line_each_rotated_by_size_and_secrets_never_reach_the_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hangline-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            // keepFiles counts the rotated files and leaves out the one being written, so a value
            // of 2 gives the three names expected below.
            var log = new SdkCallLog(folder, maxFileBytes: 2000, keepFiles: 2);
            var events = new LocalEventAnalytics(log);
            const string secret = "0123456789ABCDEF0123456789ABCDEF";
            events.Init(secret, "0.1.0_A", "ow");
            // Sixty lines overflow 2000 bytes more than once. The files numbered 1 and 2 can both
            // exist only after at least two rotations.
            for (int i = 0; i < 60; i++) events.OnEvent("Level_start", new Dictionary<string, object> { ["level"] = i, ["角色"] = "角色3" });

            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(["event-analytics.1.jsonl", "event-analytics.2.jsonl", "event-analytics.jsonl"], files);
            foreach (var f in Directory.GetFiles(folder))
            {
                Assert.True(new FileInfo(f).Length <= 2000);
                var text = File.ReadAllText(f);
                Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            }

            // The file without a number is the one being written, so its last line is the newest
            // call: i runs from 0 to 59, hence level 59 below.
            var last = File.ReadAllLines(Path.Combine(folder, "event-analytics.jsonl"))[^1];
            using var doc = JsonDocument.Parse(last);
            var root = doc.RootElement;
            Assert.Equal("event-analytics", root.GetProperty("service").GetString());
            Assert.Equal("event", root.GetProperty("kind").GetString());
            Assert.Equal("Level_start", root.GetProperty("name").GetString());
            Assert.Equal(59, root.GetProperty("parameters").GetProperty("level").GetInt32());
            Assert.Equal("角色3", root.GetProperty("parameters").GetProperty("角色").GetString());
            Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    public void A_line_after_the_file_or_folder_was_removed_starts_them_again_and_the_calls_are_never_kept_from_the_disk(string removed)
    {
        // the log keeps each file's size instead of asking the disk every call: what goes away under it must not
        // turn the next write (or the next rotation) into a failure that stops the files
        var folder = Path.Combine(Path.GetTempPath(), "hangline-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            // At 400 bytes a file the few events here are enough to bring rotation into play as
            // well as the removal.
            var log = new SdkCallLog(folder, maxFileBytes: 400, keepFiles: 1);
            var events = new LocalEventAnalytics(log);
            for (int i = 0; i < 3; i++) events.OnEvent("Level_start", CallParameters.Of("level", i));
            if (removed == "folder") Directory.Delete(folder, recursive: true);
            else File.Delete(Path.Combine(folder, "event-analytics.jsonl"));
            // The same log instance goes on writing, so the size it remembers belongs to a file
            // that is no longer there.
            for (int i = 3; i < 6; i++) events.OnEvent("Level_Fail", CallParameters.Of("level", i));

            var lines = Directory.GetFiles(folder, "*.jsonl").SelectMany(File.ReadAllLines).ToList();
            // Level 5 is the last event sent. Earlier ones may be gone with the removed file or by
            // rotation, so they are not looked for.
            Assert.Contains(lines, l => l.Contains("\"level\":5", StringComparison.Ordinal));
            Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
            // The calls in memory do not depend on the disk: 3 before the removal and 3 after it.
            Assert.Equal(6, log.Calls.Count);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Configuration_comes_from_the_data_folder_and_the_environment_and_never_prints()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hangline-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, SdkConfiguration.FileName), """{ "EventAnalyticsAppId": "FROMFILE", "AttributionKey": "K1" }""");
            var env = new Dictionary<string, string> { ["HANGLINE_ATTRIBUTION_KEY"] = "K2" };
            // The environment is passed in as a lookup, which keeps the test free of real process
            // variables. K2 from it must win over K1 from the file, while the app id, absent from
            // the lookup, keeps its file value.
            var cfg = SdkConfiguration.Load(folder, null, n => env.GetValueOrDefault(n));
            Assert.Equal("FROMFILE", cfg.EventAnalyticsAppId);
            Assert.Equal("K2", cfg.AttributionKey);
            Assert.False(SdkConfiguration.IsSet(cfg.AdRevenueAppToken));
            Assert.DoesNotContain("K2", cfg.ToString(), StringComparison.Ordinal);

            File.WriteAllText(Path.Combine(folder, SdkConfiguration.FileName), "{ broken");
            var log = new EngineLog(writeToConsole: false);
            // Broken JSON must not stop the start: Load returns placeholders and reports the
            // problem as one log line.
            var fallback = SdkConfiguration.Load(folder, log, _ => null);
            Assert.Equal(SdkConfiguration.Placeholder, fallback.EventAnalyticsAppId);
            Assert.Single(log.Lines);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void First_run_starts_the_second_service_with_version_and_variant_channel()
    {
        // The variant is stored before the game starts, so the run must keep B and not choose one
        // of its own.
        using var g = new ScreensHost(settings: s => s.SetString(SaveKeys.Version_new, "B"));
        var init = g.Events.Calls.Single(c => c.Service == SdkServiceNames.EventAnalytics && c.Kind == "init");
        Assert.Equal(Device.version + "_B", init.Text("channel"));
        Assert.Equal("ow", init.Text("custom"));
        Assert.Equal("B", g.Host.Store.GetString(SaveKeys.Version_new));
        Assert.True(g.Durable().HasKey(SaveKeys.FirstTimeHour));
    }
}
