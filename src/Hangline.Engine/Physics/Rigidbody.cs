using System.Numerics;
using Jitter2.Dynamics;

namespace Hangline.Engine;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: the speed gained is force x step / mass.</summary>
    Force = 0,
    /// <summary>An instant change of momentum: the speed gained is impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over one physics step, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>Collision detection of a rigid body: anything but discrete switches on continuous detection.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>
/// A simulated body. Its colliders are the colliders on its object and on children without a rigid body
/// of their own. A dynamic body writes its pose to its transform after each physics step; setting the
/// transform from code teleports it. A kinematic body follows its transform: each step it is given the
/// velocity that brings it to the transform's pose, so what is jointed to it follows smoothly.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool kinematic;
    private bool gravity = true;
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private Vector3 velocityValue, angularVelocityValue;
    private CollisionDetectionMode detection;

    internal bool registered;
    internal PhysicsBody? body;
    internal Vector3 pendingForce;

    /// <summary>Kinematic bodies are moved by their transform, never by forces or contacts.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            body?.ApplyMotionType();
        }
    }

    /// <summary>Whether gravity pulls this body (while dynamic).</summary>
    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body is not null) body.jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms. A mass of 0 or less is simulated as 1, so such a body still falls and swings.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = value;
            body?.ApplyMass();
        }
    }

    internal float EffectiveMass => massValue > 0 && float.IsFinite(massValue) ? massValue : 1f;

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = Math.Max(0, value); body?.ApplyDamping(); }
    }

    /// <summary>Angular damping per second (0 = none).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = Math.Max(0, value); body?.ApplyDamping(); }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => body is null ? velocityValue : PhysicsConvert.ToNumerics(body.jitter.Velocity);
        set
        {
            velocityValue = value;
            if (body is not null) body.jitter.Velocity = PhysicsConvert.ToJitter(value);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? angularVelocityValue : PhysicsConvert.ToNumerics(body.jitter.AngularVelocity);
        set
        {
            angularVelocityValue = value;
            if (body is not null) body.jitter.AngularVelocity = PhysicsConvert.ToJitter(value);
        }
    }

    /// <summary>Continuous collision detection, for fast small bodies (shells, limbs).</summary>
    public bool EnableCcd
    {
        get => detection != CollisionDetectionMode.Discrete;
        set => collisionDetectionMode = value ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
    }

    /// <summary>Discrete or continuous collision detection.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set
        {
            detection = value;
            if (body is not null) body.jitter.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>The body's simulated position (the transform's until the body is in the world).</summary>
    public Vector3 position
    {
        get => body is null || body.prepared ? transform.position : PhysicsConvert.ToNumerics(body.jitter.Position); // not stepped yet: where it was put
        set => MovePosition(value);
    }

    /// <summary>The body's simulated rotation.</summary>
    public Quaternion rotation
    {
        get => body is null || body.prepared ? transform.rotation : PhysicsConvert.ToNumerics(body.jitter.Orientation);
        set => MoveRotation(value);
    }

    /// <summary>Adds a force; by default as a force over one step (a 1 kg body pushed with 1000 gains 20 u/s at 0.02 s).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentException("A force must be finite.", nameof(force));
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * EffectiveMass; break;
            case ForceMode.Impulse: AddVelocity(force / EffectiveMass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    private void AddVelocity(Vector3 dv)
    {
        if (kinematic) return;
        velocity += dv;
    }

    /// <summary>Moves the body to a position: a kinematic body glides there over the next step, a dynamic one is teleported.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    /// <summary>Turns the body to a rotation, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;

    /// <summary>Stops the body.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <summary>Out of the world: enters it again at rest, as a new body would.</summary>
    internal void ForgetMotion()
    {
        if (body is not null) return;
        velocityValue = angularVelocityValue = pendingForce = Vector3.Zero;
    }

    public sealed override void OnEnable() => GameContext.Current.Physics.Register(this);
    public sealed override void OnDisable() => GameContext.CurrentOrNull?.Physics.Unregister(this);
}
