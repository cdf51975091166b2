/*
 * Checks which contacts the physics reports, to whom and how often. Scenes are built in a headless
 * host, and Recorder components collect the names of the other side from trigger, collision and
 * particle callbacks. The tests then step time and compare the lists, so a repeated or missing
 * callback shows as a wrong count. A further class covers a collider on a child of the body's
 * object.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void TriggerEnterComesOncePerOverlapStartOnBothSidesAlsoForAKinematicMoverInAStaticTrigger()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneRec = zone.AddComponent<Recorder>();
        var hand = Kit.Ball("hand", new Vector3(-4, 0, 0), kinematic: true);
        var handRec = hand.gameObject.AddComponent<Recorder>();
        var slab = Kit.Box("slab", new Vector3(0, 5, 0), Vector3.One); // static, moved by a tween
        var slabRec = slab.AddComponent<Recorder>();
        var wall = Kit.Box("wall", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 3, 3)); // static and never moved
        host.Frames(5);
        Assert.Empty(zoneRec.Triggers); // a static pair is not reported

        Tween.Move(hand.transform, new Vector3(0, 0, 0), 0.5f).SetEase(Ease.Linear);
        // The slab has no body of its own. It ends at y 0.5 and spans 0 to 1, inside the zone's
        // range of -1 to 1.
        Tween.Move(slab.transform, new Vector3(0, 0.5f, 0), 0.5f);
        host.Seconds(1);
        // Sorted because the test does not depend on which mover arrives first. The wall overlaps
        // the zone all the time but is absent, as neither of the two moves.
        Assert.Equal(new[] { "hand", "slab" }, zoneRec.Triggers.Order());
        Assert.Equal(new[] { "zone" }, handRec.Triggers);
        Assert.Equal(new[] { "zone" }, slabRec.Triggers);

        // Out and in again: a second enter.
        Tween.Move(hand.transform, new Vector3(-4, 0, 0), 0.3f);
        // The wait is longer than the 0.3 s tween, so the hand has left the zone and the overlap
        // has ended before it returns.
        host.Seconds(0.5);
        Tween.Move(hand.transform, new Vector3(0, 0, 0), 0.3f);
        host.Seconds(0.5);
        Assert.Equal(new[] { "zone", "zone" }, handRec.Triggers);
        _ = wall;
    }

    [Fact]
    public void TogglingIsTriggerSwitchesBetweenPassingThroughAndResting()
    {
        using var host = new HeadlessHost();
        var floor = Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), tag: "Ground");
        var floorRec = floor.AddComponent<Recorder>();
        var part = Kit.Ball("part", new Vector3(0, 1, 0));
        var col = part.GetComponent<SphereCollider>()!;
        var rec = part.gameObject.AddComponent<Recorder>();
        col.isTrigger = true;
        host.Seconds(1);
        Assert.True(part.position.Y < -1, "a trigger falls through");
        Assert.Equal(new[] { "floor" }, rec.Triggers);
        Assert.Equal(new[] { "part" }, floorRec.Triggers);
        Assert.Empty(rec.Collisions);

        // Frozen: kinematic, no gravity, trigger; then back up and physical.
        part.isKinematic = true;
        part.useGravity = false;
        // The ball is moved back above the floor before its collider turns solid. Made solid down
        // where it had fallen to, it could not come to rest on top.
        part.transform.position = new Vector3(0, 1, 0);
        host.Frames(5);
        col.isTrigger = false;
        part.useGravity = true;
        // Released last, once the collider is solid and gravity is on, so that the ball falls from
        // y 1 as an ordinary body.
        part.isKinematic = false;
        host.Seconds(1.5);
        Assert.Equal(0.25f, part.position.Y, 1);
        Assert.Equal(new[] { "floor/Ground" }, rec.Collisions);
    }

    [Fact]
    public void SolidContactEnterComesOncePerPairStartOnBothObjectsWithTheOtherSide()
    {
        using var host = new HeadlessHost();
        var floor = Kit.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), tag: "Ground");
        var floorRec = floor.AddComponent<Recorder>();
        var box = Kit.Box("crate", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), tag: "Obstacle_1");
        var rb = Kit.Body(box);
        var rec = box.AddComponent<Recorder>();
        host.Seconds(2); // falls, lands, rests
        Assert.Equal(new[] { "floor/Ground" }, rec.Collisions);
        Assert.Equal(new[] { "crate/Obstacle_1" }, floorRec.Collisions);
        // The velocity is that of the other side relative to the receiver, hence positive for a
        // crate moving down. Its underside falls 1.75 units, which gives nearly 6 units per second
        // on landing.
        Assert.True(rec.LastRelativeVelocity.Y > 3, "the floor comes up at the falling crate");
        Assert.Equal(0f, rec.LastPoint.Y, 0);

        // Lift it off and drop it again: a new pair start.
        rb.transform.position = new Vector3(0, 2, 0);
        // Moving the transform does not stand in for a stop, so the velocity is cleared as well
        // and the second drop starts from rest.
        rb.velocity = Vector3.Zero;
        host.Seconds(2);
        Assert.Equal(2, rec.Collisions.Count);
        Assert.Equal(2, floorRec.Collisions.Count);
    }

    [Fact]
    public void IgnoredLayersNeitherCollideNorTrigger()
    {
        using var host = new HeadlessHost();
        // The ball must pass a solid box and a trigger in turn, so one scene covers both effects
        // of the ignored pair. Free fall for 1.5 s is about 11 units, well beyond the -4 checked
        // below.
        Hangline.Engine.Physics.IgnoreLayerCollision(0, 4);
        var water = Kit.Box("water", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        water.layer = LayerMask.NameToLayer("Water");
        var zone = Kit.Box("zone", new Vector3(0, -3, 0), new Vector3(10, 1, 10), trigger: true);
        zone.layer = 4;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = Kit.Ball("ball", new Vector3(0, 1, 0));
        host.Seconds(1.5);
        Assert.True(ball.position.Y < -4);
        Assert.Empty(zoneRec.Triggers);
    }

    /// <summary>
    /// A minimal particle source: physics reads positions through TryGetParticle and reports hits
    /// through OnParticleHit, while FixedUpdate moves the particles.
    /// </summary>
    private sealed class Sparks : Behaviour, IParticleCollisionSource
    {
        public readonly List<Vector3> particles = new();
        public int hits;
        public GameObject ParticleSystemObject => gameObject;
        public bool CollisionEnabled => true;
        /// <summary>
        /// All bits are set, so the mask excludes no layer.
        /// </summary>
        public int CollidesWith => -1;
        public int ParticleCount => particles.Count;

        public bool TryGetParticle(int index, out Vector3 position, out float radius)
        {
            position = particles[index];
            radius = 0.05f;
            return true;
        }

        public void OnParticleHit(int index, Collider collider)
        {
            // Swap-remove: the last particle takes the place of the one that was hit. The list
            // stays dense but its order changes, so an index may mean another particle after a
            // hit.
            hits++;
            particles[index] = particles[^1];
            particles.RemoveAt(particles.Count - 1);
        }

        public override void FixedUpdate()
        {
            for (int i = 0; i < particles.Count; i++) particles[i] += new Vector3(0.1f, 0, 0);
        }
    }

    [Fact]
    public void ParticlesThatHitASolidColliderCallOnParticleCollisionOncePerParticleAndDie()
    {
        using var host = new HeadlessHost();
        var fire = new GameObject("fire") { tag = "Fire" };
        fire.AddComponent<SphereCollider>().isTrigger = true; // its own collider is never hit
        var sparks = fire.AddComponent<Sparks>();
        // These three fly at heights 0, 0.3 and 0.6, within the target's span of -0.45 to 1.05.
        // From x -1 at 0.1 per step they need about 13 steps to reach its near face at 0.3.
        for (int i = 0; i < 3; i++) sparks.particles.Add(new Vector3(-1, 0.3f * i, 0));
        sparks.particles.Add(new Vector3(-1, 5, 0)); // passes over
        host.Context.Physics.RegisterParticleEmitter(sparks);
        var target = Kit.Box("target", new Vector3(0.5f, 0.3f, 0), new Vector3(0.4f, 1.5f, 1));
        var rec = target.AddComponent<Recorder>();
        host.Seconds(1);
        Assert.Equal(new[] { "fire", "fire", "fire" }, rec.Particles);
        Assert.Equal(3, sparks.hits);
        Assert.Single(sparks.particles);
    }
}

public class CompoundTests
{
    [Fact]
    public void AChildColliderIsPartOfItsParentsBodyScaledAndReportsToBothObjects()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), trigger: true);
        var body = new GameObject("body");
        body.transform.position = new Vector3(0, 3, 0);
        var rb = Kit.Body(body);
        var bodyRec = body.AddComponent<Recorder>();
        var foot = new GameObject("foot");
        foot.transform.SetParent(body.transform);
        foot.transform.localPosition = new Vector3(0, -1, 0);
        foot.transform.localScale = new Vector3(2, 2, 2);
        foot.AddComponent<SphereCollider>().radius = 0.25f; // 0.5 once scaled
        var footRec = foot.AddComponent<Recorder>();
        // The foot has no body of its own, so its collider has to find the one on its parent.
        Assert.Same(rb, foot.GetComponent<SphereCollider>()!.attachedRigidbody);
        host.Frames(1);
        Assert.True(Hangline.Engine.Physics.Raycast(new Vector3(3, 2, 0), -Vector3.UnitX, out var hit, 10));
        // The foot's centre is at y 2, on the ray's line. Its scaled radius of 0.5 puts the
        // surface at x 0.5, so the distance from x 3 is 2.5.
        Assert.Equal(0.5f, 3 - hit.distance, 2);
        Assert.Same(rb, hit.rigidbody);
        // The hit names the body's transform, not that of the child which owns the collider.
        Assert.Same(body.transform, hit.transform);
        host.Seconds(1);
        Assert.Equal(new[] { "zone" }, footRec.Triggers);
        Assert.Equal(new[] { "zone" }, bodyRec.Triggers);
        Assert.True(foot.transform.position.Y < 0, "the child falls with its body");
        _ = zone;
    }
}
