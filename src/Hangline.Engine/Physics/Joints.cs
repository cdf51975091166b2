using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Hangline.Engine;

/// <summary>
/// Base of the joints: it links the <see cref="Rigidbody"/> on its own object (added as a kinematic body
/// without gravity when the object has none) to <see cref="connectedBody"/>. The link exists while the joint
/// is enabled, both objects are active and <see cref="connectedBody"/> is set; setting or clearing it takes
/// effect at the next physics step.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    private Rigidbody? connected;
    internal bool registered;
    internal bool dirty = true;
    internal Joint? constraint;
    internal PhysicsBody? linkedA, linkedB;

    /// <summary>The body held by this joint, or null for none.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            if (ReferenceEquals(connected, value)) return;
            connected = value;
            dirty = true;
            if (registered) GameContext.CurrentOrNull?.Physics.JointChanged(this);
        }
    }

    /// <summary>The joint's own body.</summary>
    public Rigidbody? body => GetComponent<Rigidbody>();

    internal abstract Joint Create(Jitter2.World world, PhysicsBody own, PhysicsBody other);

    public override void Awake()
    {
        if (GetComponent<Rigidbody>() is null)
        {
            var rb = gameObject.AddComponent(new Rigidbody());
            rb.isKinematic = true;
            rb.useGravity = false;
        }
    }

    public sealed override void OnEnable() => GameContext.Current.Physics.Register(this);
    public sealed override void OnDisable() => GameContext.CurrentOrNull?.Physics.Unregister(this);
}

/// <summary>Welds <see cref="PhysicsJoint.connectedBody"/> to this object's body where both are when the weld is made.</summary>
public sealed class FixedJoint : PhysicsJoint
{
    internal override Joint Create(Jitter2.World world, PhysicsBody own, PhysicsBody other)
        => new WeldJoint(world, own.jitter, other.jitter, other.jitter.Position);
}

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, for ragdoll limbs. The socket is at
/// <see cref="anchor"/> (local to this object); <see cref="axis"/> (local) is the twist axis; the connected
/// body may swing up to <see cref="swingLimit"/> degrees away from it and twist between
/// <see cref="lowTwistLimit"/> and <see cref="highTwistLimit"/> degrees. The pose when the link is made is the rest pose.
/// </summary>
public sealed class CharacterJoint : PhysicsJoint
{
    /// <summary>Socket position in this object's local space.</summary>
    public Vector3 anchor;
    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Largest swing away from the axis, degrees (0..179).</summary>
    public float swingLimit = 45f;
    /// <summary>Twist range, degrees.</summary>
    public float lowTwistLimit = -30f, highTwistLimit = 30f;

    internal override Joint Create(Jitter2.World world, PhysicsBody own, PhysicsBody other)
        => new CharacterLink(world, own.jitter, other.jitter, transform, anchor, axis, swingLimit, lowTwistLimit, highTwistLimit);

    private sealed class CharacterLink : Joint
    {
        public CharacterLink(Jitter2.World world, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, Transform t,
            Vector3 anchor, Vector3 axis, float swing, float twistLow, float twistHigh)
        {
            var worldAnchor = PhysicsConvert.ToJitter(t.TransformPoint(anchor));
            var dir = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
            var worldAxis = PhysicsConvert.ToJitter(t.TransformDirection(dir));
            var socket = world.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(worldAnchor);
            Register(socket);
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0, Math.Clamp(swing, 0.5f, 179f)));
            Register(cone);
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            float lo = Math.Min(twistLow, twistHigh), hi = Math.Max(twistLow, twistHigh);
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(lo, hi));
            Register(twist);
        }
    }
}

/// <summary>Marks the root of a character: the bodies and colliders under it never collide with each other.</summary>
public sealed class PhysicsCharacter : Behaviour
{
    public override void OnEnable() => GameContext.Current.Physics.MarkStructureDirty();
    public override void OnDisable() => GameContext.CurrentOrNull?.Physics.MarkStructureDirty();
}
