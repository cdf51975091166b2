/*
 * Follows rewarded videos from the load request to the reward: back-off after failed loads, wiring
 * of the buttons, the events sent around a video, and what a paid or unpaid one changes. Tests of
 * a whole video use Launched, with a local mediation that plays it out in game time. Tests of
 * exact load and readiness cases use ScriptedMediation, where the test itself decides when a load
 * fills or fails. In both, the setter that picks a reward has to run before ShowRewardedAd, and a
 * frame must pass before the effects are read.
 */
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Services;
using Hangline.Game.Tests.Fixtures;
using Hangline.Game.Tests.Screens;

namespace Hangline.Game.Tests.Services;

public class RewardedAdTests
{
    /// <summary>
    /// Returns a callback because the mediation needs the context's Sdk, which is at hand once the
    /// host is being built.
    /// </summary>
    private static Action<GameContext> Local(AdProfile profile) =>
        ctx => LocalSdks.UseMediation(ctx, new LocalAdMediation(profile, ctx.Sdk));

    /// <summary>A launch with the real stand-in, through the loading screen, with the first ad loaded and wired.</summary>
    private static ScreensHost Launched(AdProfile? profile = null, Action<SettingsStore>? settings = null, Action<GameContext>? more = null)
    {
        var g = new ScreensHost(settings: settings, services: ctx =>
        {
            // The mediation is set first, so that a test's own callback runs last and can still
            // replace services.
            Local(profile ?? AdProfile.Always)(ctx);
            more?.Invoke(ctx);
        });
        g.ThroughLoading();
        Assert.True(g.Host.RunUntil(() => g.Ui.SkipBtn!.onClick.listenerCount == 2, 10), "the reward buttons were never wired");
        return g;
    }

    /// <summary>
    /// The cast throws for a host built on ScriptedMediation, so use this with hosts from Launched.
    /// </summary>
    private static LocalAdMediation Ads(ScreensHost g) => (LocalAdMediation)g.Host.Context.Services.Get<IAdMediation>()!;

    private static void OpenSkipPanel(ScreensHost g)
    {
        // The main panel is closed before the skip panel opens, and a frame passes so that the
        // next tap meets the new layout.
        g.Ui.mainPanel!.SetActive(false);
        g.Ui.skipPanel!.SetActive(true);
        g.Host.Frames(1);
    }

    /// <summary>
    /// The delay doubles with each failure in a row and stops growing at 64 s: the sixth failure
    /// gives 2^6 = 64, and so do the seventh and eighth. In "FFFSF" the success clears the count,
    /// so the last failure waits 2 s again and not 16.
    /// </summary>
    [Theory]
    // F: a load fails, S: a load succeeds. Expected: seconds from each failure to the next request.
    [InlineData("FFFSF", new[] { 2.0, 4, 8, 2 })]
    [InlineData("FFFFFFFF", new[] { 2.0, 4, 8, 16, 32, 64, 64, 64 })]
    public void Failed_loads_back_off_by_powers_of_two_up_to_64_s_and_a_success_starts_again_at_2(string script, double[] delays)
    {
        // Assigned by the callback while the host is being built, so it is set by the time the
        // constructor returns.
        ScriptedMediation? ads = null;
        using var g = new ScreensHost(services: ctx => ctx.Services.Set<IAdMediation>(ads = new ScriptedMediation(ctx)));
        Assert.True(g.Host.RunUntil(() => ads!.LoadTimes.Count == 1, 2));
        var measured = new List<double>();
        foreach (char step in script)
        {
            if (step == 'S')
            {
                // A success adds no measurement, so the expected list holds one delay for each F
                // in the script.
                ads!.Fill();
                g.Host.Frames(1);
                Assert.Equal(0, HomeScreen.GetInstance!.rewardedRetryAttempt);
                continue;
            }

            int before = ads!.LoadTimes.Count;
            ads.FailLoad();
            g.Host.Frames(1);
            double failedAt = g.Time;
            // The limit of 70 s leaves room for the longest wait of 64 s.
            Assert.True(g.Host.RunUntil(() => ads.LoadTimes.Count > before, 70));
            measured.Add(ads.LoadTimes[^1] - failedAt);
        }

        Assert.Equal(delays.Length, measured.Count);
        // The tolerance of 0.02 s is a little more than one frame, as the failure and the next
        // request are both seen at frame ends.
        for (int i = 0; i < delays.Length; i++) Assert.InRange(measured[i], delays[i] - 0.02, delays[i] + 0.02);
    }

    [Fact]
    public void A_display_failure_reloads_at_once_without_back_off()
    {
        ScriptedMediation? ads = null;
        using var g = new ScreensHost(services: ctx => ctx.Services.Set<IAdMediation>(ads = new ScriptedMediation(ctx)));
        Assert.True(g.Host.RunUntil(() => ads!.LoadTimes.Count == 1, 2));
        ads!.FailLoad();
        // Just past the 2 s back-off of the first failure, so the second request is already out.
        g.Host.Seconds(2.1);
        ads.FailDisplay();
        g.Host.Frames(1);
        // The first request, the retry after the back-off, and the one made at once after the
        // display failure. The attempt count stays at 1, from the failed load, since a display
        // failure does not raise it.
        Assert.Equal(3, ads.LoadTimes.Count);
        Assert.Equal(1, HomeScreen.GetInstance!.rewardedRetryAttempt);
    }

    [Fact]
    public void A_paid_skip_opens_the_next_level_stores_it_and_adds_no_gold_or_completion()
    {
        using var g = Launched();
        OpenSkipPanel(g);
        g.Tap(g.Ui.SkipBtn!.gameObject);
        Assert.NotNull(Ads(g).Video);
        // The list pattern picks names that begin with RV. The log is read while the video is
        // still up, so RV_end is not yet due.
        Assert.Equal(["Skip_Level", "RV_Trybegin", "RV_begin"], g.Events.Calls.Where(c => c.Name is "Skip_Level" or ['R', 'V', ..]).Select(c => c.Name));

        // The video takes every tap: a second tap on the skip button starts nothing.
        g.Tap(g.Ui.SkipBtn!.gameObject);
        Assert.Single(g.EventsNamed("RV_Trybegin"));

        g.UntilScene(2, 20);
        Assert.Equal(2, g.Durable().GetInt(SaveKeys.Level));
        // A skip leads to the next level as a victory does, but must not pay or count like one.
        Assert.Equal(0, g.Gm.GoldNumber);
        Assert.Empty(g.EventsNamed("Level_complete"));
        Assert.Equal(1, Assert.Single(g.EventsNamed(OwnEvents.LevelSkipped)).Int("level")); // the funnel's skip column
        Assert.Single(g.EventsNamed("RV_end"));
        Assert.Equal("Skip", g.EventsNamed("RV_end")[0].Text("placement"));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_reloads_and_wires_the_buttons_again()
    {
        using var g = Launched();
        OpenSkipPanel(g);
        g.Tap(g.Ui.SkipBtn!.gameObject);
        // The listeners come off while a video is showing; they return with the next loaded ad.
        Assert.Equal(0, g.Ui.SkipBtn!.onClick.listenerCount);
        var close = AdOverlayLayout.ToCanvas(AdOverlayLayout.CloseCenter);
        g.Host.Seconds(2);
        g.Host.Tap(close); // no close button yet
        Assert.NotNull(Ads(g).Video);
        // Brings the video to 5.1 s, when the close button is there; the same tap at 2 s did
        // nothing.
        g.Host.Seconds(3.1);
        g.Host.Tap(close);
        Assert.Null(Ads(g).Video);
        Assert.Empty(g.EventsNamed("Level_start")); // the press that closed the video never reached the level
        Assert.Single(g.EventsNamed("RV_end"));

        Assert.True(g.Host.RunUntil(() => g.Ui.SkipBtn!.onClick.listenerCount == 2, 5));
        // As long as a full video would take, so a reward arriving late would show up in the
        // checks below.
        g.Host.Seconds(20);
        Assert.Equal(1, g.ActiveIndex);
        Assert.NotEqual(2, g.Host.Store.GetInt(SaveKeys.Level));
    }

    [Fact]
    public void Skip_Level_is_sent_before_the_readiness_test_and_an_unready_tap_reports_RV_error_only()
    {
        ScriptedMediation? ads = null;
        using var g = new ScreensHost(services: ctx => ctx.Services.Set<IAdMediation>(ads = new ScriptedMediation(ctx)));
        g.ThroughLoading();
        ads!.Fill();
        g.Host.Frames(1);
        Assert.Equal(2, g.Ui.SkipBtn!.onClick.listenerCount);
        ads.Ready = false; // the ad expired after the buttons were wired
        OpenSkipPanel(g);
        // Drops the events of the launch, so the list below holds those of the tap alone.
        g.Events.Clear();
        g.Tap(g.Ui.SkipBtn!.gameObject);

        Assert.Equal(["Skip_Level", "RV_Trybegin", "RV_error"], g.Events.Calls.Select(c => c.Name));
        Assert.Equal(0, ads.Shows);
        Assert.Equal(2, g.Ui.SkipBtn!.onClick.listenerCount); // still wired: a later tap tries again
    }

    [Fact]
    public void Wiring_twice_still_shows_one_video_per_tap()
    {
        ScriptedMediation? ads = null;
        using var g = new ScreensHost(services: ctx => ctx.Services.Set<IAdMediation>(ads = new ScriptedMediation(ctx)));
        g.ThroughLoading();
        ads!.Fill();
        g.Host.Frames(1);
        // A second fill and the direct RewardGO call below both ask for the wiring again. The
        // count has to stay at two, or one tap would start more than one video.
        ads.Fill();
        g.Host.Frames(1);
        g.Ui.RewardGO();
        Assert.Equal(2, g.Ui.SkipBtn!.onClick.listenerCount);
        OpenSkipPanel(g);
        g.Tap(g.Ui.SkipBtn!.gameObject);
        Assert.Equal(1, ads.Shows);
        Assert.Single(g.EventsNamed("RV_Trybegin"));
    }

    /// <summary>
    /// Picks the reward the next video will pay by calling the setter of that name. A name not
    /// listed here falls through to Skip.
    /// </summary>
    private static void Pending(string setter)
    {
        var home = HomeScreen.GetInstance!;
        Action set = setter switch
        {
            "GetNewSkin" => home.GetNewSkin,
            "GetNewSkin1" => home.GetNewSkin1,
            "GetNewHuaLun" => home.GetNewHuaLun,
            "GetShowSkin" => home.GetShowSkin,
            "DoubleGold" => home.DoubleGold,
            _ => home.Skip,
        };
        set();
    }

    /// <summary>The reward button's two listeners, then the video played to its end and closed.</summary>
    private static void WatchToTheEnd(ScreensHost g, string setter)
    {
        Pending(setter);
        HomeScreen.GetInstance!.ShowRewardedAd();
        Assert.NotNull(Ads(g).Video);
        // Covers the whole video and its closing; ending it sooner would leave the reward unpaid.
        g.Host.Seconds(19.5);
        Assert.Null(Ads(g).Video);
    }

    /// <summary>
    /// The stored choice is 5 wherever a row names a key, so character 5 or pulley 5 is unlocked.
    /// The plain wardrobe video has no key and gives character 3.
    /// </summary>
    [Theory]
    [InlineData("GetNewSkin", null, SaveKeys.角色3)] // the plain wardrobe video: character 3
    [InlineData("GetNewSkin1", SaveKeys.CharacterToggle, SaveKeys.角色5)] // the character chosen in the wardrobe (tile 5)
    [InlineData("GetNewHuaLun", SaveKeys.PoleToggle, SaveKeys.滑轮5)] // the pulley chosen in the wardrobe (tile 5)
    [InlineData("GetShowSkin", SaveKeys.skins_Show, SaveKeys.角色5)] // the new-skin offer's character
    public void A_paid_video_unlocks_what_its_button_offers(string setter, string? choiceKey, string unlocked)
    {
        using var g = Launched(settings: s =>
        {
            if (choiceKey is not null) s.SetInt(choiceKey, 5);
        });
        WatchToTheEnd(g, setter);
        Assert.Equal(SaveValues.已解锁, g.Host.Store.GetString(unlocked));
        // The other unlock keys must be absent altogether, not just hold another value.
        foreach (var other in SaveKeys.CharacterUnlocks.Concat(SaveKeys.PulleyUnlocks).Where(k => k != unlocked))
            Assert.False(g.Host.Store.HasKey(other), other + " was unlocked too");
        // After payment the placement is the text "null", not a null reference.
        Assert.Equal("null", g.Gm.placement);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_double_gold_pays_the_open_victory_screen_once(bool screenA)
    {
        using var g = Launched();
        var open = screenA ? g.Ui.victoryPanel! : g.Ui.victoryPanelB!;
        g.Ui.mainPanel!.SetActive(false);
        open.SetActive(true);
        g.Host.Frames(1);
        WatchToTheEnd(g, "DoubleGold");
        // Cast to the shared base class, so that either panel can be checked in the same way.
        var screen = screenA ? (VictoryScreen)open.GetComponent<VictoryPanel>()! : open.GetComponent<VictoryPanelB>()!;
        var other = screenA ? (VictoryScreen)g.Ui.victoryPanelB!.GetComponent<VictoryPanelB>()! : g.Ui.victoryPanel!.GetComponent<VictoryPanel>()!;
        Assert.True(screen.Collected);
        Assert.False(other.Collected);
        g.UntilScene(2, 10);
        // The test does not stop the pointer, so the multiplier may be 2, 3 or 10, whichever band
        // it was in. Gold starts at 0, so the stored total is the payment, and a second payment of
        // the same size would fall outside the list.
        Assert.Contains(g.Durable().GetInt(SaveKeys.GoldNumber), new[] { 200, 300, 1000 }); // the pointer's multiplier x 100
    }

    [Fact]
    public void After_an_unpaid_wardrobe_video_the_plain_video_pays_character_3_not_the_wardrobe_choice()
    {
        using var g = Launched(settings: s => s.SetInt(SaveKeys.CharacterToggle, 5));
        var home = HomeScreen.GetInstance!;
        home.GetNewSkin1();
        // This setter uses the same placement text as the plain video, so the text cannot tell the
        // two rewards apart; the checks at the end look at the unlocked character instead.
        Assert.Equal("GetNewSkin", g.Gm.placement);
        home.ShowRewardedAd();
        g.Host.Seconds(5.1);
        // Closed after 5.1 s, well before the end, so character 5 must not be unlocked, now or by
        // the next video.
        Ads(g).CloseVideo(); // the wardrobe's video did not pay
        g.Host.Frames(1);
        Assert.Equal("GetNewSkin", g.Gm.placement);
        // The next ad has to be loaded before another video can be shown.
        Assert.True(g.Host.RunUntil(() => home.IsCanRewarded(), 5));

        WatchToTheEnd(g, "GetNewSkin");
        Assert.Equal(SaveValues.已解锁, g.Host.Store.GetString(SaveKeys.角色3));
        Assert.False(g.Host.Store.HasKey(SaveKeys.角色5));
    }

    [Fact]
    public void Revenue_goes_to_the_ad_revenue_sdk_in_dollars_and_each_impression_once_to_each_subscriber_despite_pauses()
    {
        using var g = Launched();
        // Two trips away from the window and back.
        for (int i = 0; i < 2; i++) { g.Host.Pause(true); g.Host.Frames(1); g.Host.Pause(false); g.Host.Frames(1); }

        HomeScreen.GetInstance!.DoubleGold();
        HomeScreen.GetInstance!.ShowRewardedAd();
        g.Host.Seconds(21);

        // Returns the one matching call, and fails if there are none or several.
        var revenue = Assert.Single(g.Events.CallsOf(SdkServiceNames.AdRevenue), c => c.Kind == "revenue");
        Assert.Equal(HomeScreen.AdRevenueSource, revenue.Name);
        Assert.Equal("USD", revenue.Text("currency"));
        Assert.Equal(0.0125, (double)revenue.Parameters["revenue"]);
        Assert.Equal(LocalAdMediation.FillingNetwork, revenue.Text("adNetwork"));
        Assert.Single(g.Events.CallsOf(SdkServiceNames.Attribution), c => c.Kind == "impression");
        Assert.Single(g.Events.CallsOf(SdkServiceNames.ProgressAnalytics), c => c.Kind == "impression");
        // connected by the ready handler, by the starter's handler and on each return from pause
        Assert.Equal(4, g.Events.CallsOf(SdkServiceNames.Attribution).Count(c => c.Kind == "connect"));
        var start = Assert.Single(g.Events.CallsOf(SdkServiceNames.AdRevenue), c => c.Kind == "start");
        Assert.Equal("Production", start.Text("environment"));
    }

    [Fact]
    public void With_no_fill_the_buttons_wait_and_the_game_plays_on()
    {
        using var g = new ScreensHost(services: Local(AdProfile.Never));
        g.ThroughLoading();
        // Long enough for several failed loads with growing waits between them.
        g.Host.Seconds(30);
        Assert.Equal(0, g.Ui.SkipBtn!.onClick.listenerCount);
        // The running animators on the ad icons show the waiting state while no ad is loaded.
        Assert.All(g.Ui.ad, icon => Assert.True(icon.gameObject.GetComponent<Animator>()!.enabled));
        OpenSkipPanel(g);
        g.Tap(g.Ui.SkipBtn!.gameObject);
        // With no listeners wired, the tap does not reach the ad code at all, so not even an
        // attempt is reported.
        Assert.Empty(g.EventsNamed("RV_Trybegin"));
        Assert.Contains(g.Host.Log.Lines, l => l.EndsWith("Rewarded ad failed to load with error code: NoFill", StringComparison.Ordinal));
        // The level still starts from the skip panel's state, so missing ads do not hold up play.
        g.PressToStart();
        Assert.Single(g.EventsNamed("Level_start"));
    }
}
