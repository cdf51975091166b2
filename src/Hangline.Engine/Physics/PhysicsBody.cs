using Jitter2.Dynamics;

namespace Hangline.Engine;

/// <summary>One Jitter body: a <see cref="Rigidbody"/> with its colliders, or a static collider on its own.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody jitter;
    public readonly Rigidbody? rigidbody;
    public readonly Collider? staticCollider;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(2);

    /// <summary>A static collider whose transform has been moved: from then on it is driven as a kinematic body.</summary>
    public bool mover;
    public int syncedVersion;
    public int depth;

    /// <summary>Built ahead of the first step (<see cref="PhysicsWorld.Prepare"/>) and not stepped yet.</summary>
    public bool prepared;

    /// <summary>The object's name when the body was made: what <see cref="ContactRoom"/> remembers it by.</summary>
    public string roomKey = "";

    public PhysicsBody(RigidBody jitter, Rigidbody? rigidbody, Collider? staticCollider, Transform transform)
    {
        this.jitter = jitter;
        this.rigidbody = rigidbody;
        this.staticCollider = staticCollider;
        this.transform = transform;
        jitter.Tag = this;
    }

    public bool IsDynamic => rigidbody is { isKinematic: false };

    /// <summary>Static and never moved: pairs of two such bodies are never reported.</summary>
    public bool IsFixed => rigidbody is null && !mover;

    public void ApplyMotionType()
    {
        var wanted = rigidbody is not null
            ? (rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic)
            : (mover ? MotionType.Kinematic : MotionType.Static);
        if (jitter.MotionType == wanted) return;
        jitter.MotionType = wanted;
        if (wanted == MotionType.Dynamic) ApplyMass();
    }

    public void ApplyMass()
    {
        if (rigidbody is null) return;
        jitter.SetMassInertia(rigidbody.EffectiveMass);
    }

    public void ApplyDamping()
    {
        if (rigidbody is null) return;
        jitter.Damping = (PerStep(rigidbody.drag), PerStep(rigidbody.angularDrag));
    }

    // A per-second damping d becomes the per-step factor of v' = v / (1 + d dt).
    private static float PerStep(float perSecond)
    {
        float x = perSecond * TimeState.FixedDelta;
        return Math.Clamp(x / (1f + x), 0f, 1f);
    }
}
