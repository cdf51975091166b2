using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class WorldReuseTests
{
    // A pile of bodies with contacts, joints' worth of churn: any state a reused world carried over would show in the bits.
    private static List<ulong> Run()
    {
        using var host = new HeadlessHost();
        Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        for (int i = 0; i < 6; i++) Kit.Ball("ball" + i, new Vector3(i * 0.3f - 0.8f, 1 + i * 0.7f, 0.1f * i));
        var hashes = new List<ulong>();
        for (int f = 0; f < 120; f++)
        {
            host.Frames(1);
            hashes.Add(host.Context.Physics.StateHash());
        }
        return hashes;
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
