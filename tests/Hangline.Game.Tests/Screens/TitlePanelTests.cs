/*
 * Covers the title panel: the hidden tap counter, the sound and shake switches, and the reporting
 * of first starts. Tests act on MainPanel or on its controls and then look at the store, the file
 * on disk or the recorded events. Several go on into a second or third scene, because the panel is
 * rebuilt there and must pick its state up from the store. In those, the order of starting,
 * jumping and waiting for the scene decides what the Level_dis key holds.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Tests.Screens;

public class TitlePanelTests
{
    /// <summary>
    /// Stands in for the mediation debugger and only counts how often it was asked to open.
    /// </summary>
    private sealed class DebuggerProbe : IMediationDebugger
    {
        public int Opened;
        public void ShowMediationDebugger() => Opened++;
    }

    /// <summary>
    /// Registers the probe while the loading scene is still up, before the first level's panel
    /// exists. The caller owns the returned host and must dispose it, which the tests do with a
    /// discarded using variable.
    /// </summary>
    private static (ScreensHost g, MainPanel main, DebuggerProbe debugger) Open()
    {
        var g = new ScreensHost();
        var probe = new DebuggerProbe();
        g.Host.Context.Services.Set<IMediationDebugger>(probe);
        g.ThroughLoading();
        g.Host.Frames(2);
        return (g, g.Ui.mainPanel!.GetComponent<MainPanel>()!, probe);
    }

    /// <summary>
    /// Both buttons feed one counter and the sixteenth tap decides: 10 credits taps and 6 debugger
    /// taps open the debugger, while 16 credits taps open the about panel.
    /// </summary>
    [Theory]
    // taps on the credits line, then on the debugger button, each within 10 s of the one before
    [InlineData(15, 0, false, 0)]
    [InlineData(16, 0, true, 0)]
    [InlineData(10, 6, false, 1)]
    [InlineData(15, 1, false, 1)]
    public void The_sixteenth_quick_tap_opens_what_its_button_opens(int credits, int debug, bool about, int debuggerOpened)
    {
        var (g, main, probe) = Open();
        using var _ = g;
        for (int i = 0; i < credits; i++) { main.Copyright(); g.Host.Seconds(0.2); }
        // A wait of 9.5 s stays inside the 10 s limit, yet six of them add up to far more, so the
        // limit must run from the latest tap and not from the first.
        for (int i = 0; i < debug; i++) { main.MediationDebug(); g.Host.Seconds(9.5); }
        Assert.Equal(about, g.Ui.sth_panel!.activeSelf);
        Assert.Equal(debuggerOpened, probe.Opened);
        // Reaching 16 sets the counter back to zero; with 15 taps it stays at 15.
        Assert.Equal(credits + debug == 16 ? 0 : credits + debug, main.touchCount);
    }

    [Fact]
    public void A_pause_of_ten_seconds_starts_the_count_again_and_the_about_panel_shows_the_app()
    {
        var (g, main, _) = Open();
        using var __ = g;
        // 14 taps before the pause and 2 after it make 16, so without the restart the panel would
        // open here.
        for (int i = 0; i < 14; i++) main.Copyright();
        g.Host.Seconds(10);
        main.Copyright();
        main.Copyright();
        Assert.Equal(2, main.touchCount);

        // Through the credits line's own binding.
        var credits = g.Ui.mainPanel!.transform.Find("Copyright")!.gameObject.GetComponent<Button>()!;
        // Clears the two taps left from above so that exactly sixteen clicks are needed.
        main.touchCount = 0;
        for (int i = 0; i < 16; i++) credits.onClick.Invoke();
        var about = g.Ui.sth_panel!;
        Assert.True(about.activeSelf);
        g.Host.Frames(2);
        Assert.Equal("Hangline", about.transform.FindDeep("text_name")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(Device.version, about.transform.FindDeep("text_version")!.gameObject.GetComponent<Text>()!.text);
        about.GetComponent<SthPanel>()!.OnClickOKBtn();
        Assert.False(about.activeSelf);
    }

    [Fact]
    public void Switches_store_their_state_and_the_next_scene_starts_with_it()
    {
        var (g, main, _) = Open();
        using var __ = g;
        var sound = main.SoundBtn!.GetComponent<Toggle>()!;
        sound.isOn = false;
        Assert.Equal(SaveValues.Off, g.Host.Store.GetString(SaveKeys.Sound));
        // Sound_Img is the picture shown while the sound is off.
        Assert.True(main.Sound_Img!.gameObject.activeSelf);
        main.ShakeBtn!.GetComponent<Toggle>()!.isOn = false;
        Assert.Equal(SaveValues.Off, g.Host.Store.GetString(SaveKeys.Shake));

        g.Ui.JUMPLEVEL();
        g.UntilScene(2);
        g.Host.Frames(2);
        // The new scene has its own panel, so the component must be looked up again; the old
        // reference belongs to the closed scene.
        var next = g.Ui.mainPanel!.GetComponent<MainPanel>()!;
        Assert.False(next.SoundBtn!.GetComponent<Toggle>()!.isOn);
        Assert.True(next.Sound_Img!.gameObject.activeSelf);
        Assert.False(next.ShakeBtn!.GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void An_unknown_switch_text_leaves_the_toggle_and_the_text_alone()
    {
        // The text matches neither stored switch value; the toggle keeps its "on" state and the
        // panel must not overwrite the text.
        using var g = new ScreensHost(settings: s => s.SetString(SaveKeys.Sound, "maybe"));
        g.ThroughLoading();
        g.Host.Frames(2);
        Assert.True(g.Ui.mainPanel!.GetComponent<MainPanel>()!.SoundBtn!.GetComponent<Toggle>()!.isOn);
        Assert.Equal("maybe", g.Host.Store.GetString(SaveKeys.Sound));
    }

    [Fact]
    public void First_starts_are_reported_once_per_level_in_order()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.PressToStart();
        Assert.False(g.Ui.mainPanel!.activeSelf);
        // EventsNamed looks at the event service alone by default, so a copy sent to another
        // service does not break the Single.
        Assert.Equal(1, Assert.Single(g.EventsNamed("Level_start_distinct")).Int("level"));
        // The key holds the next level whose first start is still to be reported, so starting
        // level 1 moves it to 2.
        Assert.Equal(2, g.Durable().GetInt(SaveKeys.Level_dis));
        Assert.Contains("1_dis", g.Host.Log.Lines);
        // The switches written when the title started became durable with that flush.
        Assert.Equal(SaveValues.Open, g.Durable().GetString(SaveKeys.Sound));

        g.Ui.Home_Btn();
        g.Host.Seconds(0.6);
        g.PressToStart();
        Assert.Single(g.EventsNamed("Level_start_distinct"));
        // Starting level 1 again adds a plain Level_start but no distinct one, because the key has
        // moved past it.
        Assert.Equal(2, g.EventsNamed("Level_start").Count);

        g.Ui.JUMPLEVEL();
        g.UntilScene(2);
        g.PressToStart();
        Assert.Equal([1, 2], g.EventsNamed("Level_start_distinct").Select(c => c.Int("level")!.Value));

        // Out of order: scene 3 was entered with the key already past it; it is re-aligned without a report.
        g.Host.Store.SetInt(SaveKeys.Level_dis, 7);
        g.Gm.Accomplish();
        g.UntilScene(3);
        g.PressToStart();
        Assert.Equal(2, g.EventsNamed("Level_start_distinct").Count);
        // Starting level 3 sets the key from 7 back to 4, the level plus one, while the count of
        // distinct reports stays at 2.
        Assert.Equal(4, g.Durable().GetInt(SaveKeys.Level_dis));
    }

    [Fact]
    public void A_scene_closing_under_the_title_panel_does_not_realign_the_first_start_key()
    {
        // With the default 13 scenes the indexes run from 0 to 12, so level 12 is the last one.
        using var g = new ScreensHost(settings: s => s.SetInt(SaveKeys.Level, 12));
        g.ThroughLoading();
        g.PressToStart();
        g.Ui.Home_Btn(); // the title panel is up again, and the level was started once
        g.Host.Seconds(0.6);
        g.Ui.JUMPLEVEL(); // the last scene: the loop restarts and sets "Level_dis" to 11
        g.UntilScene(11);
        // Realigning for level 12 would leave 13, by the same level-plus-one rule; 11 shows that
        // the loop's value survived the closing of the old scene.
        Assert.Equal(11, g.Durable().GetInt(SaveKeys.Level_dis));
    }
}
