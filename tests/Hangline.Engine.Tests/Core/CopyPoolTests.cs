/*
 * Checks that reusing objects through a pool cannot be told from making and destroying new ones.
 * Fire plays one scripted shooting scene either way and records what happened, and the first test
 * compares the two recordings. The second test follows one object through Take, Return, hiding and
 * Take again, beside a twin destroyed with the same delay. Copies come out inactive like their
 * template, so each has to be switched on before it can move.
 */
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Tests.Physics;

namespace Hangline.Engine.Tests.Core;

public class CopyPoolTests
{
    private static readonly Prefab Shell = new("shell", static () =>
    {
        var go = new GameObject("shell");
        go.AddComponent<Rigidbody>().EnableCcd = true;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        return go;
    });

    /// <summary>
    /// A cannon's day: a shell every 20 frames that lives 1.5 s, so up to five fly at once, bounce off a wall and
    /// pile up on the floor while older ones leave. Returns every frame's physics state, the collider ids given out
    /// and the wall's contacts.
    /// </summary>
    private static (List<ulong> states, List<int> ids, List<string> hits) Fire(bool pooled)
    {
        using var host = new HeadlessHost();
        Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 4));
        var wall = Kit.Box("wall", new Vector3(6, 2, 0), new Vector3(1, 4, 4));
        var hits = wall.AddComponent<Recorder>();
        var template = EngineObject.Instantiate(Shell);
        // Copies take over this inactive state, and the template itself stays out of the
        // simulation.
        template.SetActive(false);
        var pool = new CopyPool(template);
        // Two is fewer than the five in flight at once, so the pool also has to supply shells
        // beyond the prewarmed ones.
        if (pooled) pool.Prewarm(2);
        var states = new List<ulong>();
        var ids = new List<int>();
        for (int frame = 0; frame < 400; frame++)
        {
            // The last shell leaves at frame 280 and lives 90 frames, so the 400 frames also cover
            // the world after it has gone.
            if (frame % 20 == 0 && frame < 300)
            {
                // Integer division cycles the height: frames 0, 20 and 40 give 1, 2 and 3, and
                // frame 60 starts at 1 again.
                var at = new Vector3(-4, 1 + frame % 60 / 20, 0);
                var shell = pooled ? pool.Take(at, Quaternion.Identity) : EngineObject.Instantiate(template, at, Quaternion.Identity);
                shell.SetActive(true);
                shell.GetComponent<Rigidbody>()!.AddForce(new Vector3(600, 100, 0));
                if (pooled) pool.Return(shell, 1.5f);
                else EngineObject.Destroy(shell, 1.5f);
                host.Frames(1);
                ids.Add(shell.GetComponent<SphereCollider>()!.id);
            }
            else host.Frames(1);
            states.Add(host.Context.Physics.StateHash());
        }
        return (states, ids, hits.Collisions);
    }

    [Fact]
    public void Shells_taken_from_a_pool_fly_touch_and_leave_the_world_bit_for_bit_as_new_copies_do()
    {
        var fresh = Fire(pooled: false);
        var pooled = Fire(pooled: true);
        Assert.Equal(fresh.ids, pooled.ids);
        Assert.Equal(fresh.hits, pooled.hits);
        // Two empty lists would be equal as well, so this shows that shells did reach the wall.
        Assert.NotEmpty(fresh.hits);
        Assert.Equal(fresh.states, pooled.states);
    }

    [Fact]
    public void A_copy_is_hidden_on_the_frame_a_destroy_would_remove_it_and_comes_back_at_rest_where_it_is_taken()
    {
        using var host = new HeadlessHost();
        var template = EngineObject.Instantiate(Shell);
        template.SetActive(false);
        var pool = new CopyPool(template);
        var first = pool.Take(new Vector3(0, 5, 0), Quaternion.Identity);
        var twin = EngineObject.Instantiate(template, new Vector3(3, 5, 0), Quaternion.Identity);
        first.SetActive(true);
        twin.SetActive(true);
        pool.Return(first, 0.4f);
        pool.Return(first, 0.4f); // asked twice: kept once
        EngineObject.Destroy(twin, 0.4f);
        // 0.4 s is 24 frames of 1/60 s: after 23 the copy must still be there, and the 24th takes
        // both away.
        host.Frames(23);
        Assert.True(first.activeSelf);
        host.Frames(1);
        Assert.True(twin.IsDestroyed);
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.Spare);

        var again = pool.Take(new Vector3(-2, 8, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f));
        Assert.Same(first, again);
        again.SetActive(true);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.velocity); // it was falling when it went
        Assert.Equal(new Vector3(-2, 8, 0), again.transform.position);
        host.Frames(1);
        Assert.InRange(again.transform.position.Y, 7.9f, 8f);

        // a copy destroyed meanwhile (with its scene, say) is never handed out again
        pool.Return(again, 0f);
        // Lets the return take effect, so that the copy is destroyed while it waits in the pool.
        host.Frames(1);
        EngineObject.Destroy(again);
        host.Frames(1);
        var fresh = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(again, fresh);
        Assert.False(fresh.activeSelf); // as the template is
    }
}
