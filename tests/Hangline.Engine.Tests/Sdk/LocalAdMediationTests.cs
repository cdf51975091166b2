/*
 * Tests the local ad mediation on a headless host, and the loading and checking of the SDK keys.
 * Time moves only when a test steps the host with Frames, Seconds or RunUntil, so notifications
 * are read from a list after stepping, not awaited. Most ad tests go through Rig, which records
 * events in Seen: Ready must come before Loaded, and a load must finish before a show can succeed.
 * The key tests need no host; they run SdkConfiguration.Load on a fake environment or a temporary
 * folder and compare the reported states and log lines.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;

namespace Hangline.Engine.Tests.Sdk;

public class LocalAdMediationTests
{
    /// <summary>
    /// Sixteen lower-case hex digits, the form that Shapes below expects to be accepted for a
    /// rewarded ad unit id.
    /// </summary>
    private const string Unit = "0123456789abcdef";

    /// <summary>A stand-in on a headless host, with every notification written down as it reaches the game.</summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public LocalAdMediation Ads { get; }
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Taken when the rig is built, so the test must build the rig on the same thread that
        /// later steps the host.
        /// </summary>
        public int MainThread { get; } = Environment.CurrentManagedThreadId;
        /// <summary>
        /// Latches: one notification on a wrong thread keeps it true for the rest of the rig's
        /// life.
        /// </summary>
        public bool OffThread { get; private set; }

        public Rig(AdProfile profile)
        {
            Ads = new LocalAdMediation(profile, Host.Context.Sdk);
            LocalSdks.UseMediation(Host.Context, Ads);
            void Note(string what)
            {
                if (Environment.CurrentManagedThreadId != MainThread) OffThread = true;
                Seen.Add(what);
            }
            // These handlers are attached before any test can add its own, so "ready" is noted
            // ahead of whatever a test's SdkInitialized handler does.
            Ads.SdkInitialized += () => Note("ready");
            Ads.RewardedAdLoaded += (_, _) => Note("loaded");
            Ads.RewardedAdLoadFailed += (_, e) => Note("load failed " + e.Code);
            Ads.RewardedAdDisplayFailed += (_, e, _) => Note("display failed " + e.Code);
            Ads.RewardedAdDisplayed += (_, _) => Note("displayed");
            Ads.RewardedAdClicked += (_, _) => Note("clicked");
            Ads.RewardedAdHidden += (_, _) => Note("hidden");
            Ads.RewardedAdReceivedReward += (_, _, _) => Note("reward");
            Ads.RewardedAdRevenuePaid += (_, a) => Note($"revenue {a.Revenue} {a.NetworkName}");
            Ads.AdImpressionReported += i => Note("impression");
        }

        /// <summary>
        /// Steps until initialization is done, at most 10 seconds of host time. IsInitialized is a
        /// state, not a notification, so the extra frame lets a notification still in the queue
        /// reach Seen before the test goes on.
        /// </summary>
        public void Ready()
        {
            Ads.SetSdkKey("PLACEHOLDER");
            Ads.InitializeSdk();
            Assert.True(Host.RunUntil(() => Ads.IsInitialized, 10));
            Host.Frames(1);
        }

        /// <summary>
        /// Needs Ready first, because a load before initialization fails with NotInitialized. A
        /// profile that does not fill would fail the assertion here after 30 host seconds.
        /// </summary>
        public void Loaded()
        {
            Ads.LoadRewardedAd(Unit);
            Assert.True(Host.RunUntil(() => Ads.IsRewardedAdReady(Unit), 30));
            Host.Frames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Brackets each delay between two steps instead of naming it. Ready comes between 0.9 and 1.1
    /// s, the fill between 1.4 and 1.6 s after the load, the end of the video between about 14.8
    /// and 15.1 s, and the reward between about 18.9 and 19.2 s. Changing one of these durations in
    /// the mediation means moving the matching pair of steps.
    /// </summary>
    [Fact]
    public void A_video_loads_plays_pays_at_its_end_and_closes_itself_on_the_stepped_clock()
    {
        using var r = new Rig(AdProfile.Always);
        r.Ads.LoadRewardedAd(Unit);
        r.Host.Frames(1);
        Assert.Equal(["load failed NotInitialized"], r.Seen);

        r.Seen.Clear();
        r.Ads.InitializeSdk();
        r.Host.Seconds(0.9);
        Assert.Empty(r.Seen);
        r.Host.Seconds(0.2);
        Assert.Equal(["ready"], r.Seen);

        r.Ads.LoadRewardedAd(Unit);
        r.Host.Seconds(1.4);
        Assert.False(r.Ads.IsRewardedAdReady(Unit));
        r.Host.Seconds(0.2);
        Assert.True(r.Ads.IsRewardedAdReady(Unit));

        r.Seen.Clear();
        r.Ads.ShowRewardedAd(Unit);
        // Showing uses up the loaded ad and captures input at once, before a frame has run; only
        // the notifications wait for the next frame.
        Assert.False(r.Ads.IsRewardedAdReady(Unit));
        Assert.True(r.Host.Context.Sdk.CapturesInput);
        r.Host.Frames(1);
        Assert.Equal(["displayed", "revenue 0.0125 Local Video Network", "impression"], r.Seen);
        Assert.False(r.Ads.Video!.Value.CanClose);

        r.Host.Seconds(14.8);
        // At most about 0.3 s is left here and it reads as 1, so the countdown rounds up and does
        // not show 0 while the video still runs.
        Assert.Equal(1, r.Ads.Video!.Value.SecondsLeft);
        r.Host.Seconds(0.3);
        Assert.True(r.Ads.Video!.Value.Finished);
        r.Host.Seconds(3.8);
        Assert.DoesNotContain("reward", r.Seen);

        // the end card closes itself: the reward, then hidden
        r.Host.Seconds(0.3);
        // Only the last two entries are compared, because the order matters: the reward has to
        // arrive before hidden.
        Assert.Equal(["reward", "hidden"], r.Seen[^2..]);
        Assert.Null(r.Ads.Video);
        Assert.False(r.Host.Context.Sdk.CapturesInput);
        Assert.False(r.OffThread);
    }

    [Fact]
    public void Ready_handlers_run_in_the_order_added_minus_one_removed_copy_and_one_leaving_mid_raise_stays_for_that_raise()
    {
        using var rig = new Rig(AdProfile.Always);
        var order = new List<string>();
        // Trace: adding a, leaving, b, a and removing one a leaves a, leaving, b. Had the first
        // copy gone instead, the order would be leaving, b, a. During the raise, leaving removes
        // itself and b, yet b still runs, since the raise works on the handlers present when it
        // began.
        Action a = () => order.Add("a"), b = () => order.Add("b");
        Action? leaving = null;
        leaving = () => { order.Add("leaving"); rig.Ads.SdkInitialized -= leaving; rig.Ads.SdkInitialized -= b; };
        rig.Ads.SdkInitialized += a;
        rig.Ads.SdkInitialized += leaving;
        rig.Ads.SdkInitialized += b;
        rig.Ads.SdkInitialized += a;
        rig.Ads.SdkInitialized -= a; // the last copy goes, as with a delegate
        // Removing null must change nothing and must not throw, as with an ordinary delegate
        // event.
        rig.Ads.SdkInitialized -= (Action?)null;
        rig.Ready();
        Assert.Equal(["a", "leaving", "b"], order);
        Assert.Equal("ready", Assert.Single(rig.Seen));
    }

    [Fact]
    public void Without_a_network_loads_fail_with_a_network_error_and_fill_again_once_it_is_back()
    {
        using var host = new HeadlessHost();
        LocalSdks.Register(host.Context); // the stand-ins a launch gets, on the device's network
        var ads = (LocalAdMediation)host.Context.Services.Get<IAdMediation>()!;
        var seen = new List<string>();
        ads.RewardedAdLoaded += (_, _) => seen.Add("loaded");
        ads.RewardedAdLoadFailed += (_, e) => seen.Add("failed " + e.Code);
        ads.InitializeSdk();
        host.Seconds(1.1);
        // The same instance is asked first offline and then online, so a failed load must not
        // block the next one. Two seconds are enough for either answer to arrive before the
        // network changes.
        foreach (bool offline in new[] { true, false })
        {
            host.Context.Device.forceOffline = offline;
            ads.LoadRewardedAd(Unit);
            host.Seconds(2);
        }

        Assert.Equal(["failed NetworkError", "loaded"], seen);
    }

    [Fact]
    public void Closing_early_is_refused_until_the_close_button_shows_and_then_pays_nothing()
    {
        using var r = new Rig(AdProfile.Always);
        r.Ready();
        r.Loaded();
        r.Ads.ShowRewardedAd(Unit);
        r.Host.Seconds(2);
        // About 2 s in, a click is reported, but the close request is ignored and the video stays.
        r.Ads.ClickVideo();
        r.Ads.CloseVideo();
        r.Host.Frames(1);
        Assert.NotNull(r.Ads.Video);
        Assert.Contains("clicked", r.Seen);

        r.Host.Seconds(3.1);
        Assert.True(r.Ads.Video!.Value.CanClose);
        r.Ads.CloseVideo();
        // Runs past the roughly 19 s at which an unclosed video would have paid, so a reward that
        // was only delayed would show up here.
        r.Host.Seconds(20);
        Assert.Equal("hidden", r.Seen[^1]);
        Assert.DoesNotContain("reward", r.Seen);
    }

    [Fact]
    public void Showing_without_a_ready_ad_or_over_another_fails_to_display_with_its_code()
    {
        using var r = new Rig(AdProfile.Always);
        r.Ready();
        r.Ads.ShowRewardedAd(Unit);
        r.Loaded();
        r.Ads.ShowRewardedAd(Unit);
        // The second ad is loaded while the first one plays, so the next show is refused because
        // of the running video and not for want of an ad.
        r.Ads.LoadRewardedAd(Unit);
        r.Host.Seconds(2);
        r.Ads.ShowRewardedAd(Unit);
        r.Host.Frames(1);
        // Index 0 is "ready". The failed show came before Loaded, so its notification sits at
        // index 1, ahead of "loaded".
        Assert.Equal("display failed AdNotReady", r.Seen[1]);
        Assert.Equal("display failed AlreadyShowing", r.Seen[^1]);
    }

    [Fact]
    public void Never_fills_and_flaky_repeats_itself_for_a_seed()
    {
        using (var never = new Rig(AdProfile.Never))
        {
            never.Ready();
            never.Ads.LoadRewardedAd(Unit);
            never.Host.Seconds(2.1);
            Assert.Equal("load failed NoFill", never.Seen[^1]);
        }

        // Plays 40 rounds on a fresh rig, so two runs can differ only by seed. 3.1 s lets a load
        // settle either way; a show that fails leaves Video null, and one that works gets 20 s,
        // enough to reach the reward and close before the next round.
        List<string> Run(int seed)
        {
            using var r = new Rig(AdProfile.Flaky with { Seed = seed });
            r.Ready();
            for (int i = 0; i < 40; i++)
            {
                r.Ads.LoadRewardedAd(Unit);
                r.Host.Seconds(3.1);
                if (r.Ads.IsRewardedAdReady(Unit)) r.Ads.ShowRewardedAd(Unit);
                r.Host.Frames(1);
                if (r.Ads.Video is not null) r.Host.Seconds(20);
            }
            return r.Seen;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        Assert.Contains("loaded", first);
        Assert.Contains("reward", first);
        Assert.Contains(first, s => s.StartsWith("load failed ", StringComparison.Ordinal));
        Assert.Contains("display failed DisplayFailed", first);
    }

    [Fact]
    public void While_a_video_shows_the_game_gets_no_press_and_notifications_posted_elsewhere_arrive_on_the_main_thread()
    {
        using var r = new Rig(AdProfile.Always);
        r.Ready();
        r.Loaded();
        r.Ads.ShowRewardedAd(Unit);
        r.Host.Press(new Vector2(500, 500));
        r.Host.Frames(1);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButton(0));

        // Starts at -1 to tell "not run yet" from a thread id. Join proves that the post has
        // returned, so a value still at -1 shows that the action was queued and not run on the
        // posting thread; the next frame runs it.
        int ranOn = -1;
        var t = new Thread(() => r.Host.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        Assert.Equal(-1, ranOn);
        r.Host.Frames(1);
        Assert.Equal(r.MainThread, ranOn);
    }

    [Fact]
    public void The_debugger_tells_whether_each_key_is_set_never_its_value_and_takes_the_input_while_open()
    {
        // 86 characters from the accepted set, so it counts as set with the right shape. The other
        // key is deliberately malformed, because a rejected value must stay out of the text as
        // well.
        const string secret = "abcdefghijABCDEFGHIJ0123456789-_abcdefghijABCDEFGHIJ0123456789-_abcdefghijABCDEFGHIJ01";
        var cfg = new SdkConfiguration { MediationSdkKey = secret, AttributionKey = "lower-case-is-wrong" };
        using var host = new HeadlessHost();
        var ads = new LocalAdMediation(AdProfile.Slow, host.Context.Sdk, cfg.States());
        ads.SetSdkKey(secret);
        Assert.Null(ads.DebuggerLines);
        ads.ShowMediationDebugger();
        Assert.False(host.Context.Sdk.CapturesInput); // not driven by this host yet
        host.Context.Sdk.Drive(ads);
        Assert.True(host.Context.Sdk.CapturesInput);
        var text = string.Join("\n", ads.DebuggerLines!);
        Assert.Contains("MediationSdkKey: set", text);
        Assert.Contains("AttributionKey: set, wrong shape", text);
        Assert.Contains("RewardedAdUnitId: not set", text);
        Assert.Contains("Profile: slow", text);
        Assert.DoesNotContain(secret, text);
        Assert.DoesNotContain("lower-case-is-wrong", text);
        ads.CloseDebugger();
        Assert.False(host.Context.Sdk.CapturesInput);
    }

    /// <summary>
    /// Pairs accepted values with near misses. For MediationSdkKey, 43 + 42 + 1 = 86 characters
    /// pass, 85 are one too few, and 85 plus "!" has the right length but a forbidden character.
    /// The wrong EventAnalyticsAppId differs only in its last letter, G, which is no hex digit.
    /// AdRevenueAppToken takes free text, and the placeholder counts as not set.
    /// </summary>
    public static TheoryData<string, string, KeyState> Shapes => new()
    {
        { nameof(SdkConfiguration.MediationSdkKey), new string('a', 43) + new string('Z', 42) + "_", KeyState.Set },
        { nameof(SdkConfiguration.MediationSdkKey), new string('a', 85), KeyState.WrongShape },
        { nameof(SdkConfiguration.MediationSdkKey), new string('a', 85) + "!", KeyState.WrongShape },
        { nameof(SdkConfiguration.RewardedAdUnitId), "0123456789abcdef", KeyState.Set },
        { nameof(SdkConfiguration.RewardedAdUnitId), "0123456789ABCDEF", KeyState.WrongShape },
        { nameof(SdkConfiguration.AttributionKey), "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", KeyState.Set },
        { nameof(SdkConfiguration.AttributionKey), "abcdefghijklmnopqrstuvwxyz012345", KeyState.WrongShape },
        { nameof(SdkConfiguration.EventAnalyticsAppId), "0123456789ABCDEF0123456789ABCDEF", KeyState.Set },
        { nameof(SdkConfiguration.EventAnalyticsAppId), "0123456789ABCDEF0123456789ABCDEG", KeyState.WrongShape },
        { nameof(SdkConfiguration.AdRevenueAppToken), "any token at all", KeyState.Set },
        { nameof(SdkConfiguration.AdRevenueAppToken), SdkConfiguration.Placeholder, KeyState.NotSet },
        { nameof(SdkConfiguration.EventAnalyticsAppId), SdkConfiguration.Placeholder, KeyState.NotSet },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Keys_are_checked_against_their_form_and_reported_by_name_only(string name, string value, KeyState expected)
    {
        // With no folder and no log passed to Load, the value can come only from this lookup,
        // which returns null for other names.
        var env = new Dictionary<string, string> { ["HANGLINE_" + Snake(name)] = value };
        var cfg = SdkConfiguration.Load(null, null, n => env.GetValueOrDefault(n));
        Assert.Equal(expected, cfg.States().Single(s => s.Name == name).State);

        var log = new EngineLog(writeToConsole: false);
        cfg.ReportProblems(log);
        Assert.All(log.Lines, l => Assert.DoesNotContain(value, l, StringComparison.Ordinal));
        // Checked in both directions: a wrong shape must be logged under the key's name, and a
        // good or unset key must not be logged that way.
        Assert.Equal(expected == KeyState.WrongShape, log.Lines.Any(l => l.Contains(name + " has the wrong shape", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("pipe")] // opening it would wait for a writer forever
    [InlineData("huge")]
    public async Task A_configuration_file_that_is_no_small_regular_file_is_not_read_and_is_named_once(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("hangline-cfg-").FullName;
        try
        {
            var path = Path.Combine(folder, SdkConfiguration.FileName);
            // The huge file is valid JSON whose value alone is MaxFileBytes long, so the quotes
            // and braces push it over the limit. Had it been read, AttributionKey would not come
            // back as NotSet.
            if (kind == "pipe") Assert.Equal(0, Storage.SettingsStoreTests.MkFifo(path, 0x1B6));
            else File.WriteAllText(path, "{\"AttributionKey\": \"" + new string('A', (int)SdkConfiguration.MaxFileBytes) + "\"}");
            var log = new EngineLog(writeToConsole: false);
            // A guard against hanging for good, not a timing check.
            var cfg = await Task.Run(() => SdkConfiguration.Load(folder, log, _ => null)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.All(cfg.States(), s => Assert.Equal(KeyState.NotSet, s.State));
            Assert.Single(log.Lines);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Gives the environment name for a key, without its prefix. Unlisted names fall to the last
    /// arm, so a new key in Shapes needs its own arm here, or its value is stored under the ad
    /// revenue token's name.
    /// </summary>
    private static string Snake(string name) => name switch
    {
        nameof(SdkConfiguration.MediationSdkKey) => "MEDIATION_SDK_KEY",
        nameof(SdkConfiguration.RewardedAdUnitId) => "REWARDED_AD_UNIT_ID",
        nameof(SdkConfiguration.AttributionKey) => "ATTRIBUTION_KEY",
        nameof(SdkConfiguration.EventAnalyticsAppId) => "EVENT_ANALYTICS_APP_ID",
        _ => "AD_REVENUE_APP_TOKEN",
    };
}
