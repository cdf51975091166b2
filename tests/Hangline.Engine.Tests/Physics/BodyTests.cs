/*
 * Checks how rigid bodies move: gravity, forces, teleports, deactivation and repeatable stepping.
 * Each test makes a headless host first, builds a small scene with Kit, steps it by frames or
 * seconds and reads the poses back. Expected values come from simple mechanics, with tolerances
 * for the fixed step.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void MassZeroStillFallsUnderGravityAndKinematicOrGravityOffStaysPut()
    {
        using var host = new HeadlessHost();
        var zero = Kit.Ball("zero", new Vector3(0, 10, 0));
        zero.mass = 0;
        var kin = Kit.Ball("kin", new Vector3(2, 10, 0), kinematic: true);
        var floating = Kit.Ball("float", new Vector3(4, 10, 0));
        floating.useGravity = false;
        host.Seconds(1);
        // Free fall for about 1 s: 4.9 m.
        Assert.InRange(zero.transform.position.Y, 10 - 5.3f, 10 - 4.5f);
        Assert.Equal(10f, kin.transform.position.Y, 4);
        Assert.Equal(10f, floating.transform.position.Y, 4);
    }

    [Fact]
    public void AForceOf1000OnceGivesAOneKilogramShell20UnitsPerSecond()
    {
        using var host = new HeadlessHost();
        var shell = Kit.Ball("shell", new Vector3(0, 5, 0), 0.1f);
        shell.useGravity = false;
        shell.EnableCcd = true;
        // The force acts for one physics step only: 1000 on 1 kg for 0.02 s adds 20 units per
        // second. With gravity off, nothing changes that speed later.
        shell.AddForce(new Vector3(1000, 0, 0));
        host.Frames(10);
        Assert.Equal(20f, shell.velocity.X, 1);
        float x0 = shell.transform.position.X;
        host.Seconds(0.5);
        // 20 units per second for 0.5 s is 10 units. Precision 0 rounds to whole units, which
        // leaves room for a step more or less.
        Assert.Equal(10f, shell.transform.position.X - x0, 0);
        Assert.Equal(5f, shell.transform.position.Y, 3);
    }

    [Fact]
    public void SettingTheTransformTeleportsADynamicBodyAndDisablingRemovesIt()
    {
        using var host = new HeadlessHost();
        // The box is 1 high and centred at -0.5, so its top lies at y 0 and a resting ball's
        // centre is at the height of its radius.
        Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Kit.Ball("ball", new Vector3(0, 3, 0));
        host.Seconds(2);
        Assert.Equal(0.25f, ball.transform.position.Y, 1); // resting on the floor
        ball.transform.position = new Vector3(5, 3, 0);
        host.Frames(2);
        Assert.Equal(5f, ball.transform.position.X, 2);
        Assert.InRange(ball.transform.position.Y, 2.5f, 3f);

        Assert.True(Hangline.Engine.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("ball", hit.collider!.name);
        ball.gameObject.SetActive(false);
        // No frame runs between SetActive and this ray, so the ball must leave the queries at once
        // for the ray to reach the floor below it.
        Assert.True(Hangline.Engine.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("floor", hit.collider!.name);
        host.Frames(30); // inactive: frozen where it was
        Assert.InRange(ball.transform.position.Y, 2.5f, 3f);
        ball.gameObject.SetActive(true);
        host.Seconds(2);
        Assert.Equal(0.25f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void TheSameSceneSteppedTwiceFromScratchGivesBitIdenticalPoses()
    {
        // Builds a fresh host and scene on each call, so nothing carries over from the first run
        // to the second.
        static ulong Run()
        {
            using var host = new HeadlessHost(new BuildList().Add("s", _ => BuildPile()));
            host.Boot();
            host.Seconds(3);
            ulong h = 1469598103934665603UL;
            foreach (var rb in host.Context.Physics.DebugBodies())
            {
                var p = rb.transform.position;
                var q = rb.transform.rotation;
                // Hashes the raw bits of each float, not rounded values, so even a difference in
                // the last bit shows. The result also depends on the order in which the bodies are
                // listed.
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                    h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            return h;
        }
        Assert.Equal(Run(), Run());
    }

    private static void BuildPile()
    {
        Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        for (int i = 0; i < 8; i++)
        {
            // Unit boxes 1.1 apart start with gaps of 0.1. The growing sideways offset and turn
            // make them land off centre, which gives the solver uneven contacts to repeat.
            var go = Kit.Box("b" + i, new Vector3(0.1f * i, 0.6f + 1.1f * i, 0.05f * i), Vector3.One);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            Kit.Body(go);
        }
    }
}
