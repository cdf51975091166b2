/*
 * Drives the interface's screen manager through its button methods and checks what follows in
 * time, on disk and in the recorded analytics. Each test prepares the store, passes the loading
 * scene and then acts on the first level scene. Timing tests count frames of 1/60 s, and Watch
 * turns one call into three measured moments. Gold is read back through Durable where it matters
 * that the value reached the file.
 */
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Tests.Screens;

public class ScreenManagerTests
{
    /// <summary>Steps frames after a call and notes when the gold rose, the black screen came up and the next scene was asked for.</summary>
    private static (double gold, double black, double request) Watch(ScreensHost g, Action call)
    {
        // Times are measured from just before the call, so work done inside the call counts as
        // well.
        double start = g.Time;
        int gold0 = g.Gm.GoldNumber;
        // -1 stands for "not seen"; as the expected times are positive, an event that never comes
        // fails its range check.
        double gold = -1, black = -1, request = -1;
        var blackPanel = g.Ui.blackPanel!;
        call();
        int scene = g.ActiveIndex;
        // At most 240 frames, or 4 s, which leaves room for the slowest expected request at 2.16
        // s.
        for (int i = 0; i < 240 && request < 0; i++)
        {
            double before = g.Time;
            g.Host.Frames(1);
            // The break also keeps the two checks below from comparing the new scene's gold and
            // the old scene's panel.
            if (g.ActiveIndex != scene) { request = before - start; break; } // asked for on the frame before it opened
            if (gold < 0 && GameManagerGold(g) != gold0) gold = g.Time - start;
            if (black < 0 && blackPanel.activeSelf) black = g.Time - start;
        }

        return (gold, black, request);
    }

    private static int GameManagerGold(ScreensHost g) => g.Gm.GoldNumber;

    /// <summary>
    /// The VersionB key delays all three moments by 0.5 s, and variant A runs 0.4 s behind variant
    /// B. In every row the black screen follows the gold by 0.4 s and the request follows the black
    /// screen by 0.46 s.
    /// </summary>
    [Theory]
    [InlineData("A", false, 0.8, 1.2, 1.66)]
    [InlineData("A", true, 1.3, 1.7, 2.16)]
    [InlineData("B", false, 0.4, 0.8, 1.26)]
    [InlineData("B", true, 0.9, 1.3, 1.76)]
    public void Next_level_routine_keeps_its_timings(string variant, bool versionB, double gold, double black, double request)
    {
        using var g = new ScreensHost(settings: s =>
        {
            s.SetString(SaveKeys.Version_new, variant);
            if (versionB) s.SetInt(SaveKeys.VersionB, 1);
        });
        g.ThroughLoading();
        g.Host.Frames(2);
        var t = Watch(g, g.Ui.GoldBG_Btn);
        // An event is noticed at the end of the frame in which it happens, so it may read up to
        // one frame late but not early; the 1e-6 absorbs rounding in the summed frame times.
        const double frame = 1.0 / 60 + 1e-6;
        Assert.InRange(t.gold, gold - 1e-6, gold + frame);
        Assert.InRange(t.black, black - 1e-6, black + frame);
        Assert.InRange(t.request, request - 1e-6, request + frame);
        Assert.Equal(2, g.ActiveIndex);
        // Read from a fresh store on the file, so the 100 gold must have been flushed and not just
        // held in memory.
        Assert.Equal(100, g.Durable().GetInt(SaveKeys.GoldNumber));
    }

    [Fact]
    public void Black_screen_darkens_for_0_4_s_and_clears_at_0_5_s_and_panel_switches_wait_under_it()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.Host.Frames(2);
        var black = g.Ui.blackPanel!;
        var image = black.GetComponent<Image>()!;
        g.Ui.Pole_Btn();
        Assert.True(black.activeSelf);
        // 23 frames are 0.383 s: the screen is not yet fully dark, so the panels must not have
        // been swapped where the player could see it.
        g.Host.Frames(23);
        Assert.False(g.Ui.polePanel!.activeSelf);
        g.Host.Frames(1); // 0.4 s
        Assert.Equal(1f, image.color.a, 3);
        Assert.True(g.Ui.polePanel.activeSelf);
        Assert.False(g.Ui.mainPanel!.activeSelf);
        // Frame 29 of the sequence, 0.483 s after the press; the 30th ends it.
        g.Host.Frames(5);
        Assert.True(black.activeSelf);
        g.Host.Frames(1); // 0.5 s
        Assert.False(black.activeSelf);
        Assert.Equal(0f, image.color.a);

        g.Ui.Back_Btn();
        // Half a second covers the whole darken, swap and clear sequence on the way back.
        g.Host.Seconds(0.5);
        Assert.True(g.Ui.mainPanel.activeSelf);
        Assert.False(g.Ui.polePanel.activeSelf);
    }

    [Fact]
    public void Home_button_reports_the_display_level_to_both_services_and_shows_the_title()
    {
        // The stored level 11 together with circulation 1 must be reported as 101, so the event
        // carries the displayed number and not the stored one.
        using var g = new ScreensHost(settings: s =>
        {
            s.SetInt(SaveKeys.Level, 11);
            s.SetInt(SaveKeys.circulation, 1);
        });
        g.ThroughLoading();
        g.PressToStart();
        g.Ui.HomePanel!.SetActive(true);
        g.Ui.Home_Btn();
        Assert.True(g.Ui.mainPanel!.activeSelf);
        Assert.False(g.Ui.HomePanel.activeSelf);
        // Not filtered by service, because the same event is expected once from each of the two,
        // the "design" one first.
        var both = g.Events.Calls.Where(c => c.Name == "Level_home").ToList();
        Assert.Equal(2, both.Count);
        Assert.All(both, c => Assert.Equal(101, c.Int("level")));
        Assert.Equal("design", both[0].Kind);
    }

    [Fact]
    public void Offline_at_start_blocks_drawing_until_the_retry_finds_the_network()
    {
        using var g = new ScreensHost(settings: s => s.SetInt(SaveKeys.Level, 2), reachability: NetworkReachability.NotReachable);
        g.ThroughLoading();
        g.Host.Frames(2);
        var notice = g.Ui.NoNetworkPanel!;
        Assert.True(notice.activeSelf);
        Assert.False(g.Gm.isReadyToDraw);

        var retry = notice.transform.FindDeep("RetryBtn")!.gameObject;
        g.Host.Seconds(0.5); // let the notice pop in
        g.Tap(retry);
        Assert.True(notice.activeSelf); // still offline: nothing changes

        // The device is now online, and the same tap that did nothing before must close the notice
        // and allow drawing.
        g.Host.Context.Device.overrideReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        g.Tap(retry);
        Assert.False(notice.activeSelf);
        Assert.True(g.Gm.isReadyToDraw);
    }

    [Fact]
    public void Reward_buttons_show_the_spinning_waiting_icon_and_stay_unwired_without_a_video()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.Host.Frames(2);
        Assert.Contains("激励广告没有加载完毕", g.Host.Log.Lines);
        Assert.Equal(7, g.Ui.ad.Count);
        Assert.All(g.Ui.ad, img =>
        {
            Assert.Equal(SpriteNames.Spinner, img.sprite!.name);
            Assert.True(img.gameObject.GetComponent<Animator>()!.enabled);
        });
        // With no listener attached, pressing the skip button cannot start a reward while no video
        // is loaded.
        Assert.Equal(0, g.Ui.SkipBtn!.onClick.listenerCount);
    }

    [Fact]
    public void NoThanks_in_variant_A_credits_the_gold_and_closes_the_level_other_variants_do_not()
    {
        using var g = new ScreensHost(settings: s => s.SetString(SaveKeys.Version_new, "A"));
        g.ThroughLoading();
        g.Ui.NoThanks();
        // The one-second limit is tighter than the 1.66 s that GoldBG_Btn needs in variant A, so
        // this path has to be the quicker one.
        g.UntilScene(2, 1);
        Assert.Equal(100, g.Durable().GetInt(SaveKeys.GoldNumber));

        using var odd = new ScreensHost(settings: s => s.SetString(SaveKeys.Version_new, "C"));
        odd.ThroughLoading();
        odd.Ui.NoThanks();
        // Two seconds are twice the limit given to variant A, so a level change that was merely
        // slow would still be caught.
        odd.Host.Seconds(2);
        Assert.Equal(1, odd.ActiveIndex);
        Assert.Equal(0, odd.Gm.GoldNumber);
    }
}
