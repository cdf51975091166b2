using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class WorldReuseTests
{
    // A pile of bodies with contacts, joints' worth of churn: any state a reused world carried over would show in the bits.
    private static List<ulong> Run()
    {
        using var host = new HeadlessHost();
        return Pile(host);
    }


    private static List<ulong> Pile(HeadlessHost host, List<GameObject>? made = null)
    {
        var floor = Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        made?.Add(floor);
        for (int i = 0; i < 6; i++)
        {
            var ball = Kit.Ball("ball" + i, new Vector3(i * 0.3f - 0.8f, 1 + i * 0.7f, 0.1f * i));
            made?.Add(ball.gameObject);
        }
        var hashes = new List<ulong>();
        for (int f = 0; f < 120; f++)
        {
            host.Frames(1);
            hashes.Add(host.Context.Physics.StateHash());
        }
        return hashes;
    }

    [Fact]
    public void BodiesThatTakeOverTheContactListsOfRemovedOnesSimulateBitForBitAndGrowNothing()
    {
        List<ulong>? fresh = null;
        long freshBytes = 0;
        var piles = new List<List<ulong>>();
        var bytes = new List<long>();
        var t = new Thread(() =>
        {
            using (var first = new HeadlessHost())
            {
                fresh = Pile(first);
                freshBytes = first.Context.Physics.JitterStepBytes;
            }
            // the game before on this thread hands its bodies' lists on with its world
            using var host = new HeadlessHost();
            var physics = host.Context.Physics;
            for (int i = 0; i < 3; i++)
            {
                var made = new List<GameObject>();
                long before = physics.JitterStepBytes;
                piles.Add(Pile(host, made));
                bytes.Add(physics.JitterStepBytes - before);
                foreach (var go in made) EngineObject.Destroy(go);
                host.Frames(6); // the frames and fixed steps line up again every 6 frames, as at the start
            }
        });
        t.Start();
        t.Join();
        Assert.All(piles, p => Assert.Equal(fresh, p));
        Assert.True(freshBytes > 0, "the first game's bodies grow their lists");
        Assert.Equal([0L, 0L, 0L], bytes); // the later piles, in the next game too, touch and land without growing anything
    }

    [Fact]
    public void TheFirstDeepOverlapOfAThreadGrowsNothingInJittersStep()
    {
        long deepBytes = -1;
        bool sank = false;
        var t = new Thread(() =>
        {
            using var host = new HeadlessHost();
            var physics = host.Context.Physics;
            // a first scene whose ball settles gently on the floor, then a ball that appears half sunk into it (a hand
            // that drops a torpedo into a slab): Jitter's search for deep overlaps runs for the first time on this thread
            var floor = Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var resting = Kit.Ball("resting", new Vector3(0, 0.26f, 0));
            host.Frames(60);
            EngineObject.Destroy(floor);
            EngineObject.Destroy(resting.gameObject);
            host.Frames(6);
            Kit.Box("slab", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var ball = Kit.Ball("sunk", new Vector3(0, 0.05f, 0));
            long before = physics.JitterStepBytes;
            host.Frames(3);
            deepBytes = physics.JitterStepBytes - before;
            sank = ball.transform.position.Y < 0.25f;
        });
        t.Start();
        t.Join();
        Assert.True(sank, "the ball is still deep in the slab");
        Assert.Equal(0L, deepBytes);
    }

    [Fact]
    public void AGameOnAReusedWorldSimulatesBitForBitLikeOneOnANewWorld()
    {
        List<ulong>? fresh = null, reused = null, again = null;
        // a new thread has no world to hand on, so its first game builds one
        var t = new Thread(() => { fresh = Run(); reused = Run(); again = Run(); });
        t.Start();
        t.Join();
        Assert.Equal(fresh, reused);
        Assert.Equal(fresh, again);
    }
}
