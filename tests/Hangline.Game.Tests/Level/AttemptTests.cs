/*
 * Follows one attempt from the ride through let-go, failure and reset to the moment drawing is
 * possible again, and checks which character hangs from the pulley. The tests drive a LevelHost by
 * presses and drawn routes, or call Dead and NumberOfDeaths directly, then read the level
 * controller's flags, its DieIndex and the Level_Fail events. Times rest on two rates: the pulley
 * covers 3 units a second and a frame lasts 1/60 s. A failure is logged as two events, one for
 * each analytics service.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Level;

public sealed class AttemptTests
{
    [Fact]
    public void A_press_during_the_ride_resets_at_once_without_a_death()
    {
        using var level = new LevelHost();
        level.DrawRoute(new Vector2(3, 8));
        // The route is 3 units long and takes 1 s, so 20 frames, a third of a second, leave the
        // pulley in mid-ride.
        level.Frames(20);
        var gm = level.Gm;
        Assert.False(gm.isCanDraw);

        level.Press(0, 5);
        level.Frames();

        Assert.True(gm.isCanDraw);
        Assert.False(gm.isReadyToDraw);
        // The reset leaves isDead set although no death is counted, so isDead alone does not tell
        // a failed attempt from an aborted one; DieIndex and Level_Fail do.
        Assert.True(gm.isDead);
        Assert.Empty(gm.pointList);
        Assert.Equal(1, gm.lineRenderer!.positionCount);
        Assert.Equal(0, gm.DieIndex);
        Assert.Equal(0, level.Count("Level_Fail"));
        level.Release();
        // 400 frames are about 6.7 s, well past the 3 s after which a let-go would fail the
        // attempt.
        level.Frames(400); // no timer of the aborted ride fires later
        Assert.Equal(0, level.Count("Level_Fail"));
    }

    [Fact]
    public void A_press_during_the_death_routine_resets_at_once_and_the_routine_never_resets_again()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        // The saw stands below the route, where the hanging body passes on its way to x 4, so the
        // death comes during the ride.
        HazardPrefabs.Saw(new Vector2(3, 7.2f), 0.8f, 360);
        level.DrawRoute(new Vector2(4, 8));
        Assert.True(level.Host.RunUntil(() => gm.isDead, 3));
        double died = level.Time;
        Assert.False(gm.isCanDraw);
        level.Frames(10); // well inside the 2 s of the death routine

        level.Press(0, 5);
        level.Frames();
        level.Release();
        level.Frames();
        Assert.True(gm.isCanDraw);
        Assert.Equal(1, gm.DieIndex);

        // The next ride, started before the stopped routine's 2 s are up, is not reset by it.
        level.WaitUntilHanging();
        // Precondition for the rest: if hanging again took 2 s or more, the old routine's time
        // would be up before the new ride began.
        Assert.True(level.Time - died < 2);
        level.DrawRoute(new Vector2(-3, 8), new Vector2(-3.5f, 8)); // the first press only arms drawing after a reset
        Assert.False(gm.isCanDraw);
        // The ride to (-3.5, 8) is 3.5 units, about 1.17 s, so within these 0.8 s the pulley is
        // still moving and nothing but a stray reset could allow drawing again.
        Assert.False(level.Host.RunUntil(() => gm.isCanDraw, 0.8));
        Assert.Equal(1, gm.DieIndex);
        Assert.Equal(2, level.Count("Level_Fail")); // one failure, both services
    }

    [Fact]
    public void The_let_go_at_the_end_fails_the_attempt_3_seconds_later_and_resets()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        level.DrawRoute(new Vector2(1.5f, 8)); // 0.5 s ride
        var joint = gm.SlidingRod!.GetComponent<FixedJoint>()!;
        // The empty joint marks the let-go, and the 3 s are counted from this frame, not from the
        // start of the ride.
        Assert.True(level.Host.RunUntil(() => joint.connectedBody is null, 2));
        double letGo = level.Time;

        Assert.True(level.Host.RunUntil(() => level.Count("Level_Fail") > 0, 4));
        Assert.Equal(3.0, level.Time - letGo, 3);
        Assert.Equal(2, level.Count("Level_Fail"));
        Assert.True(gm.isDead);
        Assert.Equal(1, gm.DieIndex);
        Assert.True(UIManager.instance!.HomePanel!.activeSelf);
        // By the time the failure is logged the level has been reset too: drawing is allowed and
        // the old route is cleared.
        Assert.True(gm.isCanDraw);
        Assert.Empty(gm.pointList);
    }

    [Fact]
    public void The_reset_glides_the_pulley_back_then_rehangs_and_only_then_rearms_drawing()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        level.DrawRoute(new Vector2(3, 8));
        var joint = gm.SlidingRod!.GetComponent<FixedJoint>()!;
        Assert.True(level.Host.RunUntil(() => joint.connectedBody is null, 3));
        var pulley = gm.SlidingRod.transform;

        // Calling Dead here, before the let-go timer runs out, fixes the exact moment from which
        // the reset is timed.
        gm.Dead();
        double reset = level.Time;
        // 15 frames are 0.25 s, half of the 0.5 s glide from x 3 to x 0, so the pulley must be
        // strictly between the two ends.
        level.Frames(15);
        Assert.InRange(pulley.position.X, 0.1f, 2.9f); // on its way back
        level.Press(3, 5);                            // a press while gliding does not re-arm
        level.Frames();
        Assert.False(gm.isReadyToDraw);
        level.Release();

        Assert.True(level.Host.RunUntil(() => MathUtil.SamePosition(pulley.position, gm.initialPoint), 1));
        Assert.Equal(0.5, level.Time - reset, 3);
        Assert.True(level.Host.RunUntil(() => joint.connectedBody is not null, 1));
        // The body is hung again in the frame that sees the pulley at its start or in the one
        // after, hence the margin of one and a half frames.
        Assert.InRange(level.Time - reset, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        Assert.True(gm.isNPCReset);

        level.Press(2, 6);
        level.Frames();
        Assert.Empty(gm.pointList); // the first press after a reset only re-arms
        Assert.True(gm.isReadyToDraw);
        // Once the press has re-armed drawing, the same held pointer takes its first point as soon
        // as it moves.
        level.Drag(2, 7);
        level.Frames();
        Assert.Single(gm.pointList);
    }

    [Fact]
    public void Deaths_one_and_two_show_home_three_shows_skip_four_on_sets_next()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        var ui = UIManager.instance!;
        var skipAnim = ui.SkipBtn!.GetComponent<Animator>()!;
        // One row per death, in order: home panel, skip panel, and the "next" flag of the skip
        // button's animator.
        var expected = new (bool home, bool skip, bool next)[]
        {
            (true, false, false), (true, false, false), (false, true, false), (false, true, true), (false, true, true),
        };
        foreach (var (home, skip, next) in expected)
        {
            gm.NumberOfDeaths();
            gm.Dead();
            Assert.Equal(home, ui.HomePanel!.activeSelf);
            Assert.Equal(skip, ui.skipPanel!.activeSelf);
            Assert.Equal(next, skipAnim.GetBool("next"));
            // The home panel is hidden by hand so that the next pass sees what its own death
            // opened; without this the third row, which expects it closed, would fail.
            ui.HomePanel.SetActive(false);
            // One second covers the 0.5 s glide back, so the next death does not fall into this
            // reset.
            level.Frames(60);
        }
        Assert.Equal(5, gm.DieIndex);
    }

    /// <summary>
    /// The first two variants have hands of their own, while the tested ones from 2 upward share
    /// the third pair. The model node still differs by variant, which is why it is checked
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(0, "LHand1", "RHand1")]
    [InlineData(1, "LHand2", "RHand2")]
    [InlineData(2, "LHand3", "RHand3")]
    [InlineData(5, "LHand3", "RHand3")]
    [InlineData(9, "LHand3", "RHand3")]
    public void Each_character_hangs_by_the_hands_its_variant_names(int variant, string left, string right)
    {
        using var level = new LevelHost(settings: s => s.SetInt("Character", variant));
        var gm = level.Gm;
        Assert.Equal(LevelNames.ModelNodes[variant], gm.NPC_mater!.name);
        var move = level.Pulley;
        Assert.Equal(left, move.obj2[0]!.tag);
        Assert.Equal(right, move.obj2[1]!.tag);
        Assert.True(move.obj2[0]!.transform.IsChildOf(gm.Player!.transform));
        // Hands and joints are paired by index: 0 is the left hand, 1 the right.
        Assert.Same(move.obj2[0]!.GetComponent<Rigidbody>(), move.fixedJoints[0].connectedBody);
        Assert.Same(move.obj2[1]!.GetComponent<Rigidbody>(), move.fixedJoints[1].connectedBody);
        // hanging: a second later the hands are still at the pulley
        level.Frames(60);
        Assert.True(Vector3.Distance(move.obj2[0]!.transform.position, move.transform.position) < 0.6f);
        // Each body must be left to physics; a kinematic one would stay near the pulley without
        // hanging from it.
        Assert.True(gm.Player.GetComponentsInChildren<Rigidbody>().All(b => !b.isKinematic && b.useGravity));
    }

    [Fact]
    public void A_fresh_install_starts_with_character_and_pulley_one_and_no_gold()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        Assert.Equal(0, gm.GoldNumber);
        Assert.Same(gm.SlidingRodChoose[0], gm.SlidingRod);
        Assert.Same(gm.PlayerChoose[0], gm.Player);
        Assert.Equal("Blue_npc", gm.NPC_mater!.name);
        // Choosing an entry must also switch the others off, or several characters would show at
        // once.
        Assert.Equal(1, gm.PlayerChoose.Count(p => p.activeSelf));
        Assert.Equal(1, gm.SlidingRodChoose.Count(p => p.activeSelf));
        Assert.Same(gm.mater11, gm.NPC_mater.GetComponent<ModelRenderer>()!.materials);
    }
}
