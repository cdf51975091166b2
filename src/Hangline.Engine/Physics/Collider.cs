using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hangline.Engine;

/// <summary>
/// Base of box, sphere and capsule colliders. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or a parent (several colliders make a compound body);
/// with none it is static, and if its transform is moved by code (a tween, a script) it is driven as a
/// kinematic mover. Sizes scale with the transform. Contact and trigger events go to the behaviours of
/// the collider's object and, when the rigid body sits on a parent, to the rigid body's object too.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private Vector3 centerValue;

    internal int id;                      // given by the world at first registration; keys contact pairs

    internal bool registered;
    internal PhysicsBody? owner;          // the body whose shape this collider is, while attached
    internal RigidBodyShape? shape;
    internal PhysicsCharacter? character; // parts of one character never touch each other
    internal int triggerSlot = -1;
    internal Vector3 attachedOffset, attachedScale;   // where the shape sits on its body, as attached
    internal Quaternion attachedTurn;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            if (registered) World?.TriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner is not null ? owner.rigidbody : FindRigidbody();

    /// <summary>Axis-aligned world bounds of the shape (empty while the collider is not in the world).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            World?.EnsureStructure();
            if (shape is null) return default;
            var b = shape.WorldBoundingBox;
            return (PhysicsConvert.ToNumerics(b.Min), PhysicsConvert.ToNumerics(b.Max));
        }
    }

    internal PhysicsWorld? World => GameContext.CurrentOrNull?.Physics;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.registered) return rb;
        }
        return null;
    }

    /// <summary>The Jitter shape for this collider at a world scale, in the collider's own frame (centre not applied).</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 absScale);

    /// <summary>A rotation of the base shape inside the collider's frame (capsule direction).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void ShapeChanged()
    {
        if (registered) World?.ColliderShapeChanged(this);
    }

    public sealed override void OnEnable() => GameContext.Current.Physics.Register(this);
    public sealed override void OnDisable() => GameContext.CurrentOrNull?.Physics.Unregister(this);
}

/// <summary>A box: <see cref="size"/> is the full edge lengths in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 s)
    {
        var e = Vector3.Abs(sizeValue) * s;
        return new ColliderBox(this, new Jitter2.LinearMath.JVector(Math.Max(e.X, PhysicsConvert.MinSize), Math.Max(e.Y, PhysicsConvert.MinSize), Math.Max(e.Z, PhysicsConvert.MinSize)));
    }
}

/// <summary>A sphere; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 s)
        => new ColliderSphere(this, Math.Max(Math.Abs(radiusValue) * Math.Max(s.X, Math.Max(s.Y, s.Z)), PhysicsConvert.MinSize));
}

/// <summary>A capsule along <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "The capsule direction is 0 (x), 1 (y) or 2 (z).");
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override Quaternion ShapeRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateBaseShape(Vector3 s)
    {
        float axisScale = directionValue switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = directionValue switch { 0 => Math.Max(s.Y, s.Z), 2 => Math.Max(s.X, s.Y), _ => Math.Max(s.X, s.Z) };
        float r = Math.Max(Math.Abs(radiusValue) * radialScale, PhysicsConvert.MinSize);
        float length = Math.Max(0f, Math.Abs(heightValue) * axisScale - 2 * r);
        return new ColliderCapsule(this, r, length);
    }
}
