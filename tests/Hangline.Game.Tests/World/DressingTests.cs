/*
 * Steps a HeadlessHost through frames and seconds and checks scene components by the state they
 * leave on their objects. The selectors are judged by which of their members is active, the marker
 * by its material's alpha, and the self-destructing object by when it is destroyed. The tests
 * create the host before their objects, and time passes only when they call Frames or Seconds, so
 * the timings are exact to a frame.
 */
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Scenes;
using Hangline.Game.World;

namespace Hangline.Game.Tests.World;

public sealed class DressingTests
{
    /// <summary>
    /// Activates one object and switches the others off, to imitate the state a scene was saved in.
    /// </summary>
    private static GameObject[] Objects(int n, int activeIndex)
    {
        var list = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = new GameObject($"Item{i}");
            list[i].SetActive(i == activeIndex);
        }
        return list;
    }

    [Fact]
    public void A_selector_applies_a_choice_in_its_first_frame_except_the_first_member()
    {
        using var host = new HeadlessHost();
        var skies = Objects(5, 0);
        var bg = new GameObject("BG").AddComponent<BGSelect>();
        bg.BG = skies;
        // The fifth member, index 4, so the selector has to switch sky 0 off and sky 4 on.
        bg.背景 = BGSelect.背景选择.火山背景;
        var grounds = Objects(4, 2); // saved with lava showing
        var gs = new GameObject("Ground").AddComponent<GroundSelect>();
        gs.ground = grounds;
        // Member 0 of its list: choosing it at start changes nothing, and the saved index 2 stays
        // active.
        gs.地面 = GroundSelect.地面选择.水面;

        host.Frames(1);
        Assert.Equal([false, false, false, false, true], skies.Select(s => s.activeSelf));
        Assert.Equal([false, false, true, false], grounds.Select(g => g.activeSelf)); // member 0 is never applied at start

        // Switches on a second sky behind the selector's back; it survives because the selector
        // acts when the choice changes, not on every frame.
        skies[1].SetActive(true);
        host.Frames(1);
        Assert.True(skies[1].activeSelf); // nothing changes while the choice stays

        gs.地面 = GroundSelect.地面选择.无地面;
        host.Frames(1);
        Assert.Equal([false, false, false, true], grounds.Select(g => g.activeSelf));
    }

    [Fact]
    public void Every_background_a_level_names_shows_the_sky_of_that_name()
    {
        // Names, selector members and painted looks are three lists kept in one order; a look added to one only
        // would show the wrong sky (or none) for every name after it.
        Assert.Equal(LevelChoices.Backgrounds.Count, Enum.GetValues<SelectForGame.背景选择>().Length);
        for (int i = 0; i < LevelChoices.Backgrounds.Count; i++)
        {
            // A new host for each background keeps the objects of the previous one out of the next
            // check.
            using var host = new HeadlessHost();
            var select = Dressing.Build(i, 3);
            host.Frames(1);
            var shown = select.BG.Where(b => b.activeSelf).Select(b => b.GetComponent<SkyDescriptor>()!.look).ToList();
            var look = Assert.Single(shown);
            // Drops underscores and case before comparing, so a level name of the form "some_sky"
            // matches a look called SomeSky.
            Assert.Equal(LevelChoices.Backgrounds[i].Replace("_", ""), look.ToString().ToLowerInvariant());
        }
    }

    [Fact]
    public void The_blocked_marker_pulses_and_restarts_with_a_fade_out_at_each_showing()
    {
        using var host = new HeadlessHost();
        var marker = new GameObject("YuanQuan");
        var material = new Material(new Color(1, 0, 0, 1));
        marker.AddComponent<ShapeRenderer>().material = material;
        marker.AddComponent<YuanQuan>();
        // One fade lasts 0.5 seconds: alpha falls from 1 to 0 here and is back at 1 after the next
        // half second.
        host.Seconds(0.5);
        Assert.Equal(0f, material.color.a, 2);
        host.Seconds(0.5);
        Assert.Equal(1f, material.color.a, 2);

        host.Seconds(0.3); // fading out
        // Hides the marker 0.3 seconds into a fade; the remaining 0.2 seconds still run although
        // the object is inactive.
        marker.SetActive(false);
        host.Seconds(0.2);
        float left = material.color.a;
        Assert.Equal(0f, left, 2); // the fade under way ran to its end
        marker.SetActive(true);
        // Three fades of 0.5 seconds. Had it restarted with a fade-in, the alpha would be 1 at
        // this point.
        host.Seconds(1.5);
        Assert.Equal(0f, material.color.a, 2); // fresh fade-out, then a fade-in, then the next fade-out
    }

    [Fact]
    public void A_self_destructing_object_goes_2_seconds_after_it_starts()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Short");
        // Deactivated before the component is added, so the countdown cannot begin until the
        // object is switched on.
        go.SetActive(false);
        go.AddComponent<DestoryGamObject>();
        host.Seconds(3);
        Assert.False(go.IsDestroyed); // never started
        go.SetActive(true);
        // 1.9 and then 2.1 seconds bracket the 2-second limit and leave room for the frame step.
        host.Seconds(1.9);
        Assert.False(go.IsDestroyed);
        host.Seconds(0.2);
        Assert.True(go.IsDestroyed);
    }
}
