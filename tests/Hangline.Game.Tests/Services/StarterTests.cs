/*
 * Starts the game in a ScreensHost and checks what start-up sends to the service doubles and saves
 * for the next run. Settings are seeded and services replaced through the host's constructor
 * callbacks; the tests then advance time and read the recorded calls, the saved keys or the files.
 * Where a test sets KeepFolder, the data folder outlives the host, so that a second host or a file
 * search can use it, and the test deletes it itself.
 */
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Progress;
using Hangline.Game.Services;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Services;

public class StarterTests
{
    /// <summary>
    /// Goes in through the services callback, so both runs of the install test have the same
    /// mediation and differ in their data folder alone.
    /// </summary>
    private static void LocalAds(GameContext ctx) => LocalSdks.UseMediation(ctx, new LocalAdMediation(AdProfile.Always, ctx.Sdk));

    [Fact]
    public void The_first_open_events_are_sent_once_per_install_with_the_marker_on_disk()
    {
        string folder;
        using (var first = new ScreensHost(services: LocalAds) { KeepFolder = true })
        {
            Assert.True(first.Host.RunUntil(() => first.EventsNamed("First_enter_play").Count > 0, 3));
            // Waits on after the first event has arrived, so that a repeated send would be caught
            // by the Single checks.
            first.Host.Seconds(2);
            Assert.Single(first.EventsNamed("First_enter_play"));
            Assert.Empty(first.EventsNamed("First_enter_play")[0].Parameters);
            // The two services receive names that differ in case: First_enter_play for event
            // analytics, first_enter_play for attribution.
            Assert.Single(first.EventsNamed("first_enter_play", SdkServiceNames.Attribution));
            Assert.Equal(SaveValues.OrvaneEnter, first.Durable().GetString(SaveKeys.OrvaneEnter));
            folder = first.DataFolder;
        }

        try
        {
            // Reusing the first run's folder makes this a later start of the same install; the
            // marker saved there is what holds the events back.
            using var again = new ScreensHost(dataFolder: folder, services: LocalAds);
            again.Host.Seconds(4);
            // Shows that start-up got as far as the mediation. Without it the Empty checks would
            // also pass if nothing had run.
            Assert.True(GameSdks.Mediation.IsInitialized);
            Assert.Empty(again.EventsNamed("First_enter_play"));
            Assert.Empty(again.EventsNamed("first_enter_play", SdkServiceNames.Attribution));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(null, null, null)] // first install: this version and variant A
    [InlineData("0.0.9", "A", "0.0.9_A")] // after an update the first version stays
    public void The_second_service_channel_is_the_first_run_version_and_the_variant(string? storedVersion, string? storedVariant, string? expected)
    {
        using var g = new ScreensHost(settings: s =>
        {
            // A null leaves the key unwritten, which is how a first install looks.
            if (storedVersion is not null) s.SetString(SaveKeys.Version_this, storedVersion);
            if (storedVariant is not null) s.SetString(SaveKeys.Version_new, storedVariant);
        });
        var init = Assert.Single(g.Events.CallsOf(SdkServiceNames.EventAnalytics), c => c.Kind == "init");
        // With nothing stored the channel is Device.version plus "_A". With 0.0.9 and A stored it
        // stays "0.0.9_A", whatever the running version is.
        Assert.Equal(expected ?? Device.version + "_A", init.Text("channel"));
        Assert.Equal(storedVersion ?? Device.version, g.Host.Store.GetString(SaveKeys.Version_this));
        Assert.Equal(false, init.Parameters["appIdGiven"]); // the placeholder is not an app id
    }

    [Fact]
    public void No_key_value_reaches_a_log_or_an_event_file()
    {
        // The values are distinct and long enough not to turn up in a file by chance; the
        // mediation key, for one, is 17 times 5 characters plus 1, so 86.
        var cfg = new SdkConfiguration
        {
            MediationSdkKey = string.Concat(Enumerable.Repeat("Ab3-_", 17)) + "x",
            RewardedAdUnitId = "0f1e2d3c4b5a6978",
            AttributionKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567",
            EventAnalyticsAppId = "0123456789ABCDEF0123456789ABCDEF",
            AdRevenueAppToken = "token-of-the-revenue-sdk",
        };
        string[] secrets = [cfg.MediationSdkKey, cfg.RewardedAdUnitId, cfg.AttributionKey, cfg.EventAnalyticsAppId, cfg.AdRevenueAppToken];
        string? folder = null;
        using (var g = new ScreensHost(services: ctx =>
        {
            ctx.Services.Set(cfg);
            // The four doubles share this log, so their files land in one events folder, which the
            // search below covers along with the rest of the data folder.
            var files = new SdkCallLog(DataFolder.EventsPath(ctx.DataFolder!), ctx.Log);
            ctx.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(files));
            ctx.Services.Set<IEventAnalytics>(new LocalEventAnalytics(files));
            ctx.Services.Set<IAttribution>(new LocalAttribution(files));
            ctx.Services.Set<IAdRevenue>(new LocalAdRevenue(files));
            LocalSdks.UseMediation(ctx, new LocalAdMediation(AdProfile.Always, ctx.Sdk, cfg.States()));
        }) { KeepFolder = true })
        {
            folder = g.DataFolder;
            g.ThroughLoading();
            Assert.True(g.Host.RunUntil(() => HomeScreen.GetInstance!.IsCanRewarded(), 5));
            HomeScreen.GetInstance!.DoubleGold();
            HomeScreen.GetInstance!.ShowRewardedAd();
            g.Host.Seconds(21);
            GameContext.Current.Services.Get<IMediationDebugger>()!.ShowMediationDebugger();
            // Copies the debugger's lines into the log, so that what the overlay shows is searched
            // for keys too.
            g.Host.Context.Log.Log(string.Join(" | ", GameContext.Current.Services.Get<IAdOverlay>()!.DebuggerLines!));
        }

        try
        {
            // The files are read after the host has been disposed, when it is done writing to
            // them.
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            // These two checks keep the search from passing on nothing: the ad must have produced
            // a revenue file, and a log must exist.
            Assert.Contains(files, f => f.EndsWith("ad-revenue.jsonl", StringComparison.Ordinal));
            Assert.Contains(files, f => f.Contains("logs", StringComparison.Ordinal));
            foreach (var file in files)
            {
                var text = File.ReadAllText(file);
                foreach (var secret in secrets) Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            }

            // The flag proves that an app id was given to the service, although its value is found
            // in no file.
            var events = File.ReadAllText(Path.Combine(folder, "events", "event-analytics.jsonl"));
            Assert.Contains("\"appIdGiven\":true", events, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
