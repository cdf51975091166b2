using System.Numerics;

namespace Hangline.Engine;

/// <summary>One point of a solid contact.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    /// <summary>World position of the contact.</summary>
    public readonly Vector3 point;
    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public readonly Vector3 normal;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;
    /// <summary>Negative when the shapes interpenetrate.</summary>
    public readonly float separation;
}

/// <summary>
/// A solid contact as one side sees it: everything refers to the other side. The engine reuses these
/// objects, so read what you need inside <see cref="Behaviour.OnCollisionEnter"/> and do not keep it.
/// </summary>
public sealed class Collision
{
    private ContactPoint contact;

    internal Collision() { }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        collider = other;
        contact = new ContactPoint(point, normal, self, other, separation);
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other side's object: its rigid body's object when it has one, else its collider's.</summary>
    public GameObject gameObject => collider.attachedRigidbody?.gameObject ?? collider.gameObject;

    /// <summary>The other side's transform (of its rigid body when it has one).</summary>
    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other side minus velocity of this side, at the start of the contact.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Number of contact points reported (one: the deepest).</summary>
    public int contactCount => 1;

    /// <summary>The contact point at an index (only 0).</summary>
    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index));
        return contact;
    }
}
