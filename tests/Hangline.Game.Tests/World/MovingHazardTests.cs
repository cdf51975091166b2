using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Scenes;
using Hangline.Game.Tests.Fixtures;
using Hangline.Game.World;

namespace Hangline.Game.Tests.World;

public sealed class MovingHazardTests
{
    /// <summary>A stand-in pelvis (or head) that code moves into and out of zones.</summary>
    private static GameObject Probe(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        return go;
    }

    private static GameObject[] Shells() => GameObject.FindGameObjectsWithTag(HazardPrefabs.ShellTag);

    [Fact]
    public void The_cannon_fires_on_each_pelvis_entry_of_a_live_character_only()
    {
        using var level = new LevelHost(settings: s => s.SetString("Sound", "Off"));
        var cannon = HazardPrefabs.Cannon(new Vector2(-5, 0), -1f, new Vector2(-3, -1), new Vector2(-1, 1));
        var pelvis = Probe("Bip001 Pelvis", new Vector2(5, 0));
        var head = Probe("Bip001 Head", new Vector2(5, 3));
        level.Frames(2);
        // the zone that sets it off is shown, exactly where it is
        var frame = cannon.transform.Find("TriggerZone")!.gameObject.GetComponent<LineRenderer>()!;
        var corners = Enumerable.Range(0, frame.positionCount).Select(i => frame.GetPosition(i)).ToArray();
        Assert.True(frame.loop);
        Assert.Equal((new Vector3(-3, -1, 0), new Vector3(-1, 1, 0)), (corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max)));

        void Visit(GameObject probe, Vector2 inside)
        {
            var away = probe.transform.position;
            probe.transform.position = new Vector3(inside, 0);
            level.Frames(3);
            probe.transform.position = away;
            level.Frames(3);
        }

        Visit(head, new Vector2(-2, 0));
        Assert.Empty(Shells());

        Visit(pelvis, new Vector2(-2, 0));
        Visit(pelvis, new Vector2(-2, 0.5f));
        Assert.Equal(2, Shells().Length);
        Assert.Equal("Artillery", cannon.GetComponent<Animator>()!.currentState);
        Assert.Empty(level.Host.Audio.Played); // sound off: the shot is silent, the rest unchanged
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(GameObject.Untagged).Count(g => g.name == "CannonFlash"));
        Assert.All(Shells(), s => Assert.True(s.GetComponent<Rigidbody>()!.velocity.X < -10f)); // direction -1: towards -x

        level.Gm.isDead = true;
        Visit(pelvis, new Vector2(-2, 0));
        Assert.Equal(2, Shells().Length);

        level.Host.Seconds(2.1);
        Assert.Empty(Shells()); // every shell is gone 2 s after its shot
    }

    [Fact]
    public void A_bat_flies_out_and_back_turning_its_model_and_a_hand_keeps_its_own_pace()
    {
        using var level = new LevelHost();
        var bat = HazardPrefabs.Bat(new Vector2(-3, 3), new Vector2(3, 3));
        var hand = HazardPrefabs.Hand(new Vector2(-3, 0), new Vector2(-3, 2), 0.5f, HazardPrefabs.Obstacle1);
        level.Frames(3);
        Assert.Equal(-1f, bat.transform.localScale.Z); // outbound
        Assert.True(level.Host.RunUntil(() => bat.transform.localScale.Z == 1f, 2.2)); // turned at the far end
        Assert.InRange(level.Time, 2.0, 2.1);
        Assert.InRange(bat.transform.position.X, 2.5f, 3f);
        Assert.True(level.Host.RunUntil(() => bat.transform.localScale.Z == -1f, 2.2)); // home again, out once more
        Assert.InRange(level.Time, 4.0, 4.15);

        // 0.5 s legs: after 4.25 s of flight the hand has done several round trips and is still between its ends
        Assert.InRange(hand.transform.position.Y, -0.001f, 2.001f);
        Assert.Equal(-3f, hand.transform.position.X, 3);
    }

    [Fact]
    public void A_bat_whose_end_moved_in_flight_reaches_the_old_end_and_flies_home()
    {
        using var level = new LevelHost();
        var bat = HazardPrefabs.Bat(new Vector2(-3, 3), new Vector2(3, 3));
        var move = bat.GetComponent<BatMove>()!;
        level.Frames(10);
        move.destination.position = new Vector3(0, 9, 0);
        Assert.True(level.Host.RunUntil(() => bat.transform.localScale.Z == 1f, 2.2)); // arrived at the old end, turned
        Assert.Equal(3f, bat.transform.position.Y, 3);
        Assert.True(level.Host.RunUntil(() => bat.transform.localScale.Z == -1f, 2.2)); // home, then out to the new end
        Assert.True(level.Host.RunUntil(() => bat.transform.localScale.Z == 1f, 2.2));
        Assert.Equal(9f, bat.transform.position.Y, 1); // the new leg may already have begun in the turning frame
    }

    [Fact]
    public void The_sliding_slab_moves_while_the_attempt_runs_and_jumps_back_at_the_reset()
    {
        using var level = new LevelHost();
        var slab = HazardPrefabs.Slab(new Vector2(-4, -2), 1, 1, 90f, HazardPrefabs.Obstacle3); // up axis along -x
        level.Frames(2);
        Assert.Equal(new Vector3(-4, -2, 0), slab.transform.position);
        level.Gm.isGameStart = true; // any release of the finger, even with nothing drawn
        level.Host.Seconds(0.5);
        Assert.Equal(-6f, slab.transform.position.X, 1);
        level.Gm.isGameStart = false;
        level.Frames(1);
        Assert.Equal(new Vector3(-4, -2, 0), slab.transform.position);
    }

    [Fact]
    public void The_two_way_slab_moves_out_on_release_back_on_reset_and_hurries_home_while_dead()
    {
        using var level = new LevelHost();
        var gm = level.Gm;
        var slab = HazardPrefabs.SlabTwoWay(new Vector2(-4, 0), new Vector2(-4, 4), 1, 1, 1f, 1f, HazardPrefabs.Obstacle1);
        level.Host.Seconds(0.5);
        Assert.Equal(0f, slab.transform.position.Y, 4); // rests while the player draws

        gm.isCanDraw = false; // a route was released
        level.Host.Seconds(0.5);
        Assert.InRange(slab.transform.position.Y, 1.8f, 2.2f); // linear: half way after half the time
        level.Host.Seconds(0.6);
        Assert.Equal(4f, slab.transform.position.Y, 4);

        gm.isCanDraw = true; // the level reset
        level.Host.Seconds(1.1);
        Assert.Equal(0f, slab.transform.position.Y, 4);

        gm.isCanDraw = false;
        level.Host.Seconds(0.5);
        float outward = slab.transform.position.Y;
        gm.isDead = true; // a death while it moves out sends it back at once
        level.Host.Seconds(0.5);
        Assert.True(slab.transform.position.Y < outward - 0.2f);
        level.Host.Seconds(8);
        Assert.True(slab.transform.position.Y < 0.2f);
    }

    [Fact]
    public void A_head_strike_on_a_shaker_shakes_the_camera_whatever_the_settings()
    {
        using var level = new LevelHost(settings: s => s.SetString("Shake", "Off"));
        HazardPrefabs.Shaker(new Vector2(3, 0), 1, 1, 0, GameObject.Untagged);
        var head = Probe("Bip001 Head", new Vector2(-3, 0));
        var rb = head.GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        level.Frames(2);
        rb.velocity = new Vector3(8, 0, 0);
        var camera = Camera.main!.transform;
        var home = camera.position;
        bool moved = false;
        level.Host.RunUntil(() => moved |= camera.position != home, 2);
        Assert.True(moved);
    }
}
