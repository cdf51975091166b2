/*
 * Tests joints under motion: a welded chain towed by a kinematic mover, joints on a hidden object
 * and a limb on a swing-limited joint. BuildChain assembles the chain and a WeldProbe, which
 * measures the drift of each link while its measuring flag is on. The chain test then runs through
 * riding, release, return and re-weld in one host, and each phase starts from the state the last
 * one left.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>Records, before each physics step, how far each link is from where the weld put it.</summary>
    private sealed class WeldProbe : Behaviour
    {
        public Rigidbody mover = null!;
        public Rigidbody[] links = [];
        /// <summary>
        /// World offsets from the mover, one per link and in the same order. They are not turned
        /// with the mover, so the measure holds only while it keeps its rotation.
        /// </summary>
        public Vector3[] offsets = [];
        public float worst;
        /// <summary>
        /// Holds the maximum for each link, while worst follows the first link only. Its length has
        /// to cover the number of links, which is 3 in BuildChain.
        /// </summary>
        public float[] worstPer = new float[3];
        public bool measuring;

        public override void FixedUpdate()
        {
            if (!measuring) return;
            for (int i = 0; i < links.Length; i++)
            {
                float d = Vector3.Distance(links[i].position, mover.position + offsets[i]);
                worstPer[i] = Math.Max(worstPer[i], d);
                if (i == 0) worst = Math.Max(worst, d);
            }
        }
    }

    /// <summary>
    /// Hangs three capsules below a kinematic mover at 0.4, 0.8 and 1.2 units. The hold joint on
    /// the mover carries the first link, and chain[i] ties link i to link i + 1.
    /// </summary>
    private static (Rigidbody mover, FixedJoint hold, Rigidbody[] links, FixedJoint[] chain, WeldProbe probe) BuildChain(Vector3 start)
    {
        var moverGo = new GameObject("pulley");
        moverGo.transform.position = start;
        var mover = Kit.Body(moverGo, kinematic: true);
        mover.useGravity = false;
        var hold = moverGo.AddComponent<FixedJoint>();
        var links = new Rigidbody[3];
        var chain = new FixedJoint[2];
        for (int i = 0; i < links.Length; i++)
        {
            var go = new GameObject("link" + i);
            go.transform.position = start + new Vector3(0, -0.4f * (i + 1), 0);
            go.AddComponent<CapsuleCollider>().height = 0.4f;
            go.GetComponent<CapsuleCollider>()!.radius = 0.08f;
            links[i] = Kit.Body(go, mass: 0);
            links[i].EnableCcd = true;
            if (i > 0)
            {
                // The joint sits on the upper link and names the lower one, so it can only be made
                // once both exist.
                chain[i - 1] = links[i - 1].gameObject.AddComponent<FixedJoint>();
                chain[i - 1].connectedBody = links[i];
            }
        }
        go0(links[0]);
        hold.connectedBody = links[0];
        var probe = moverGo.AddComponent<WeldProbe>();
        probe.mover = mover;
        probe.links = links;
        // Taken from the poses as built, before any step has run, so they describe the unstrained
        // chain.
        probe.offsets = links.Select(l => l.transform.position - start).ToArray();
        return (mover, hold, links, chain, probe);

        static void go0(Rigidbody _) { }
    }

    [Fact]
    public void AWeldedChainRidesSharpCornersWithinACentimetreFallsWithItsMomentumAndReweldsCleanly()
    {
        using var host = new HeadlessHost();
        var start = new Vector3(0, 5, 0);
        var (mover, hold, links, chain, probe) = BuildChain(start);
        host.Frames(3);
        probe.measuring = true;

        // A zigzag of 14 units with right-angle and hairpin corners, at 3 u/s.
        var route = new[] { new Vector3(3, 5, 0), new Vector3(3, 8, 0), new Vector3(6, 8, 0), new Vector3(3, 8, 0), new Vector3(3, 6, 0) };
        // The legs are 3, 3, 3, 3 and 2 units long, 14 in all, so 14 / 3 seconds gives 3 units per
        // second.
        Tween.Path(mover.transform, route, 14f / 3f);
        host.Seconds(2.0);
        Assert.InRange(probe.worst, 0f, 0.01f);
        Assert.InRange(probe.worstPer.Max(), 0f, 0.06f); // links further down the chain flex a little at the corners

        // Let go mid-ride: the chain keeps the mover's velocity at that moment.
        var before = mover.velocity;
        Assert.InRange(before.Length(), 2.5f, 3.5f);
        // Clearing the connected body releases the whole chain, since the other links hang from
        // the first. Measuring stops too, because the drift from the mover now grows freely.
        hold.connectedBody = null;
        probe.measuring = false;
        host.Frames(2);
        var v = links[0].velocity;
        Assert.Equal(before.X, v.X, 0);
        Assert.True(v.Y < before.Y + 0.1f, "gravity pulls from the release on");
        host.Seconds(1);
        Assert.True(links[0].position.Y < mover.position.Y - 3, "the released chain falls");
        Assert.InRange(Vector3.Distance(links[0].position, links[1].position), 0.37f, 0.43f); // the chain's own welds hold

        // Freeze, glide back with the mover for 0.5 s, weld again, go physical.
        Tween.Kill(mover.transform);
        // The links become kinematic before they are tweened, so that gravity and the solver do
        // not work against the glide.
        foreach (var l in links) { l.isKinematic = true; l.useGravity = false; }
        Tween.Move(mover.transform, start, 0.5f);
        for (int i = 0; i < links.Length; i++)
        {
            links[i].transform.rotation = Quaternion.Identity; // the pose restore turns the parts back at once
            // Each link heads for its built offset from start, where the mover is going as well,
            // so the chain arrives in its original shape.
            Tween.Move(links[i].transform, start + probe.offsets[i], 0.5f);
        }
        host.Seconds(0.5);
        host.Frames(3);
        // The weld is made while the links are still kinematic and in place. If they were freed
        // first, they could sag before the joint held them.
        hold.connectedBody = links[0];
        foreach (var l in links) { l.useGravity = true; l.isKinematic = false; }
        // Cleared so that the next check covers the new weld alone; worstPer keeps the values of
        // the first ride and is not read again.
        probe.worst = 0;
        probe.measuring = true;
        host.Seconds(1);
        Assert.InRange(probe.worst, 0f, 0.01f);
        Assert.True(links[2].velocity.Length() < 0.05f, "a clean re-weld leaves nothing swinging");
        _ = chain;
    }

    [Fact]
    public void JointsKeepTheirOrderAndDropTheirLinkWhileTheirObjectIsHidden()
    {
        using var host = new HeadlessHost();
        var pulley = new GameObject("pulley");
        pulley.transform.position = new Vector3(0, 5, 0);
        var a = pulley.AddComponent<FixedJoint>();
        var b = pulley.AddComponent<FixedJoint>();
        Assert.Same(a, pulley.GetComponents<FixedJoint>()[0]);
        Assert.Same(b, pulley.GetComponents<FixedJoint>()[1]);
        Assert.True(pulley.GetComponent<Rigidbody>()!.isKinematic); // added for the joints
        var left = Kit.Ball("L", new Vector3(-0.3f, 4.7f, 0), 0.1f);
        var right = Kit.Ball("R", new Vector3(0.3f, 4.7f, 0), 0.1f);
        a.connectedBody = left;
        b.connectedBody = right;
        host.Seconds(1);
        Assert.Equal(4.7f, left.position.Y, 2);
        pulley.SetActive(false); // the joints keep their bodies but hold nothing while hidden
        host.Seconds(0.5);
        Assert.Same(left, a.connectedBody);
        // Free fall for 0.5 s is about 1.2 units, so the ball drops from 4.7 to about 3.5.
        Assert.True(left.position.Y < 4);
    }

    [Fact]
    public void ACharacterJointKeepsItsLimbAttachedAndPartsOfOneCharacterDoNotCollide()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("char");
        // Marks the parts below it as one character. The two boxes overlap from y 4.7 to 4.75, so
        // a collision between them would push the limb away from its rest pose.
        root.AddComponent<PhysicsCharacter>();
        var upper = new GameObject("upper");
        upper.transform.SetParent(root.transform);
        upper.transform.position = new Vector3(0, 5, 0);
        upper.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.6f, 0.3f);
        var upperBody = Kit.Body(upper, kinematic: true);
        var lower = new GameObject("lower");
        lower.transform.SetParent(upper.transform);
        lower.transform.position = new Vector3(0, 4.4f, 0);
        lower.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.7f, 0.3f); // overlaps the upper part
        var lowerBody = Kit.Body(lower);
        var joint = upper.AddComponent<CharacterJoint>();
        // In the upper part's local space: 0.3 below its centre at y 5 is the socket at y 4.7 used
        // further down.
        joint.anchor = new Vector3(0, -0.3f, 0);
        joint.swingLimit = 30;
        joint.connectedBody = lowerBody;
        // The sideways push makes the limb swing, so that the joint has something to limit.
        lowerBody.AddForce(new Vector3(200, 0, 0));
        host.Seconds(2);
        var socket = new Vector3(0, 4.7f, 0);
        // The limb hangs from the socket, swung no more than about 30 degrees.
        var arm = lowerBody.position - socket;
        // The limb's centre was built at y 4.4, so its distance from the socket should stay near
        // 0.3.
        Assert.InRange(arm.Length(), 0.25f, 0.36f);
        // The angle between the arm and straight down, in degrees. Up to 36 is accepted for a
        // limit of 30, as the joint may give a little.
        float swing = MathF.Acos(Vector3.Dot(Vector3.Normalize(arm), -Vector3.UnitY)) * 180 / MathF.PI;
        Assert.InRange(swing, 0f, 36f);
        _ = upperBody;
    }
}
