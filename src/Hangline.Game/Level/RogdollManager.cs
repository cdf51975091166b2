using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>Switches the character between a physical ragdoll and a frozen one (kinematic, no gravity, trigger colliders).</summary>
public sealed class RogdollManager : Behaviour
{
    /// <summary>The rigid bodies of the character's active parts, in hierarchy order.</summary>
    public List<Rigidbody> rigidbodys = new();

    /// <summary>The collider on the same part as each rigid body, at the same index.</summary>
    public List<Collider?> colliders = new();

    public override void Start()
    {
        var bodies = ComponentsInChildren<Rigidbody>();
        rigidbodys.EnsureCapacity(rigidbodys.Count + bodies.Length);
        colliders.EnsureCapacity(colliders.Count + bodies.Length);
        foreach (var body in bodies)
        {
            rigidbodys.Add(body);
            body.isKinematic = true;
            body.mass = 0;
            var collider = body.GetComponent<Collider>();
            if (collider is not null) collider.isTrigger = true;
            colliders.Add(collider);
            EnableRagdoll();
        }
        if (GetComponent<VictoryLanding>() is null) VictoryLanding.Prepare(this);
    }

    /// <summary>Makes the ragdoll physical: dynamic, under gravity, solid colliders.</summary>
    public void EnableRagdoll()
    {
        for (int i = 0; i < rigidbodys.Count; i++)
        {
            rigidbodys[i].useGravity = true;
            rigidbodys[i].isKinematic = false;
            if (colliders[i] is { } c) c.isTrigger = false;
        }
    }

    /// <summary>Freezes the ragdoll: kinematic, no gravity, trigger colliders.</summary>
    public void DisableRagdoll()
    {
        for (int i = 0; i < rigidbodys.Count; i++)
        {
            rigidbodys[i].useGravity = false;
            rigidbodys[i].isKinematic = true;
            if (colliders[i] is { } c) c.isTrigger = true;
        }
    }
}
