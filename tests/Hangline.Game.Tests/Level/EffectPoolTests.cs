/*
 * Checks the life of effect copies handed out by EffectPool. Show places a copy of a template at a
 * position, under an optional parent, and hides it when its time is up, after which the next Show
 * may reuse it. The test runs one sequence on a bare HeadlessHost, and each step depends on which
 * copies the earlier ones left hidden, visible or destroyed.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Scenes;

namespace Hangline.Game.Tests.Level;

public class EffectPoolTests
{
    private static int Particles(GameObject go) => go.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount);

    [Fact]
    public void A_shown_copy_bursts_hides_after_its_time_and_comes_back_as_new_where_it_is_shown_next()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("templates");
        // The template sits under an inactive holder and so does not play itself; a copy must be
        // placed outside it to be active in the hierarchy.
        holder.SetActive(false);
        var template = EngineObject.Instantiate(EffectPrefabs.Blood, holder.transform);
        var limb = new GameObject("limb").transform;
        limb.position = new Vector3(3, 1, 0);
        var pool = new EffectPool();

        var first = pool.Show(template, new Vector3(1, 2, 0), Quaternion.Identity, null, 2f);
        host.Frames(2);
        Assert.True(first.activeInHierarchy);
        Assert.True(Particles(first) > 0);
        host.Seconds(2.05);
        Assert.False(first.activeSelf);
        Assert.Equal(0, Particles(first));

        // the same copy, under its new parent at the new place, bursting again from the start
        var second = pool.Show(template, limb.position, Quaternion.Identity, limb, 2f);
        Assert.Same(first, second);
        Assert.Same(limb, second.transform.parent);
        Assert.Equal(limb.position, second.transform.position);
        host.Frames(2);
        Assert.True(Particles(second) > 0);

        // two at once are two copies; one that went away with its parent is never handed out again
        var third = pool.Show(template, Vector3.Zero, Quaternion.Identity, null, 2f);
        Assert.NotSame(second, third);
        host.Seconds(2.1);
        // Both copies are hidden by now, and destroying the limb takes the second with it as its
        // child. That leaves the third to reuse, so two more calls must also produce a new copy.
        EngineObject.Destroy(limb.gameObject);
        host.Frames(1);
        var fourth = pool.Show(template, Vector3.Zero, Quaternion.Identity, null, 2f);
        var fifth = pool.Show(template, Vector3.Zero, Quaternion.Identity, null, 2f);
        Assert.True(EngineObject.IsAlive(fourth) && EngineObject.IsAlive(fifth));
        Assert.NotSame(second, fourth);
        Assert.NotSame(second, fifth);
    }
}
