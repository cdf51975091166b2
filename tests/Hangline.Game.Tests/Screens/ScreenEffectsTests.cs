/*
 * Checks the timed effects of the interface by stepping a headless clock and reading scales,
 * animator states and colours at exact moments. The pop-in test needs only a bare object in a
 * HeadlessHost, while the others walk a ScreensHost through its scenes. Time moves only through
 * Frames, Seconds and the host's run-until helpers, so each assertion depends on the steps before
 * it.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Screens;

namespace Hangline.Game.Tests.Screens;

public class ScreenEffectsTests
{
    /// <summary>
    /// The columns are the object's name, the peak scale, the seconds to reach it and the resting
    /// scale. Each resting scale is 0.2 under the peak, reached 0.2 s later: Btn peaks at 1.4 after
    /// 0.3 s and rests at 1.2 at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("Completend_Img", 1.5f, 0.5f, 1.3f)]
    [InlineData("Multiple_Img", 1.6f, 0.3f, 1.4f)]
    [InlineData("Multiple_Img_B", 1.2f, 0.3f, 1.0f)]
    [InlineData("Btn", 1.4f, 0.3f, 1.2f)]
    [InlineData("Btn_B", 1.2f, 0.3f, 1.0f)]
    [InlineData("NewRoleProgress_Slr", 2.7f, 0.2f, 2.5f)]
    [InlineData("btn", 1.2f, 0.5f, 1.0f)] // names compare exactly
    [InlineData("Anything", 1.2f, 0.5f, 1.0f)]
    public void Pop_in_rises_to_its_overshoot_and_settles(string name, float overshoot, float rise, float settle)
    {
        using var host = new HeadlessHost();
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<ScaleCOMP>();
        // The second round shows that hiding and showing the object plays the whole effect again
        // instead of leaving it at its resting scale.
        for (int showing = 0; showing < 2; showing++)
        {
            go.SetActive(true);
            if (showing == 0) Assert.Equal(new Vector3(0.1f, 0.1f, 1), go.transform.localScale);
            host.Seconds(rise);
            Assert.Equal(overshoot, go.transform.localScale.X, 3);
            Assert.Equal(1f, go.transform.localScale.Z);
            host.Seconds(0.2);
            Assert.Equal(settle, go.transform.localScale.X, 3);
            go.SetActive(false);
        }
    }

    [Fact]
    public void Skip_panel_starts_the_attention_animation_from_its_second_showing_and_the_button_returns_home()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        g.Host.Frames(2);
        var skip = g.Ui.skipPanel!;
        var anim = g.Ui.SkipBtn!.gameObject.GetComponent<Animator>()!;
        var home = g.Ui.SkipBtn.transform.localPosition;

        skip.SetActive(true);
        g.Host.Frames(2);
        Assert.False(anim.GetBool("next"));
        skip.SetActive(false);
        // No frame runs between hiding and showing, so the flag must be set during activation
        // itself.
        skip.SetActive(true);
        Assert.True(anim.GetBool("next"));
        g.Host.Seconds(0.2);
        Assert.Equal("next", anim.currentState);
        Assert.NotEqual(home, g.Ui.SkipBtn.transform.localPosition);
        skip.SetActive(false);
        // The animation has moved the button by now; hiding the panel must put it back at once, or
        // the next showing would start from a shifted place.
        Assert.Equal(home, g.Ui.SkipBtn.transform.localPosition);
    }

    [Fact]
    public void Delayed_actions_run_later_and_die_with_the_scene()
    {
        using var g = new ScreensHost();
        g.ThroughLoading();
        var tool = MyToolClass.Instance;
        Assert.Same(tool, MyToolClass.Instance);
        var panel = g.Ui.HomePanel!;
        panel.SetActive(true);
        tool.ActiveObject(panel, false, 0);
        Assert.False(panel.activeSelf);
        tool.ActiveObject(panel, true, 0.5f);
        // At 60 frames a second, 29 frames are 0.483 s, just short of the delay, and the 30th
        // reaches 0.5 s.
        g.Host.Frames(29);
        Assert.False(panel.activeSelf);
        g.Host.Frames(1);
        Assert.True(panel.activeSelf);

        int runs = 0;
        // A zero delay still waits for the next frame here, whereas ActiveObject with zero acts
        // inside the call.
        tool.DoSomething(() => runs++, 0);
        Assert.Equal(0, runs);
        g.Host.Frames(1);
        Assert.Equal(1, runs);

        // Still pending when the scene changes; the extra second runs past its 0.6 s, so a count
        // that stays at 1 shows it was dropped.
        tool.DoSomething(() => runs++, 0.6f);
        g.Ui.JUMPLEVEL();
        g.UntilScene(2);
        g.Host.Seconds(1);
        Assert.Equal(1, runs);
        Assert.NotSame(tool, MyToolClass.Instance);
    }

    [Fact]
    public void Loading_caption_blinks_with_a_three_second_period_and_the_bar_fills_in_two()
    {
        using var g = new ScreensHost(sceneCount: 1); // nothing to open: the caption keeps blinking
        var caption = GameObject.Find("LoadingText")!.GetComponent<Text>()!;
        var bar = GameObject.Find("LoadingSlider")!.GetComponent<Slider>()!;
        // The checks fall at 1.5, 2, 3 and 4.5 s after launch: the caption is gone at 1.5, back at
        // 3 and gone again at 4.5.
        g.Host.Seconds(1.5);
        Assert.Equal(0f, caption.color.a, 3);
        g.Host.Seconds(0.5);
        Assert.Equal(1f, bar.value, 3);
        g.Host.Seconds(1.0);
        Assert.Equal(1f, caption.color.a, 3);
        g.Host.Seconds(1.5);
        Assert.Equal(0f, caption.color.a, 3);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }
}
