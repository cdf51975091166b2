/*
 * Builds the objects a physics test needs and records what the contact callbacks report. Box makes
 * a collider with no body, so an object that should be dynamic or kinematic is passed on to Body,
 * while Ball calls Body itself. Recorder sits on an object as a component and appends to its lists
 * as callbacks arrive.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Physics;

/// <summary>Small builders and recorders shared by the physics tests.</summary>
internal static class Kit
{
    /// <summary>
    /// The size is the full edge length: a box at y -0.5 with height 1 has its top at y 0.
    /// </summary>
    public static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, bool kinematic = false, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// The mass stays at Body's default of 1.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 at, float radius = 0.25f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        return Body(go, kinematic);
    }
}

/// <summary>Counts the contact callbacks its object receives, with what was on the other side.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();
    public readonly List<string> Particles = new();
    public Vector3 LastRelativeVelocity;
    public Vector3 LastPoint;

    public override void OnTriggerEnter(Collider other) => Triggers.Add(other.gameObject.name);

    public override void OnCollisionEnter(Collision collision)
    {
        // Names pile up over hits, but the velocity and point below keep the latest hit only.
        Collisions.Add($"{collision.gameObject.name}/{collision.collider.tag}");
        LastRelativeVelocity = collision.relativeVelocity;
        LastPoint = collision.GetContact(0).point;
    }

    public override void OnParticleCollision(GameObject other) => Particles.Add(other.name);
}
