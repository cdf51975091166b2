using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A particle system whose particles collide with colliders. Register it with
/// <see cref="PhysicsWorld.RegisterParticleEmitter"/>; after every physics step its live particles are
/// tested against the solid colliders, and each hit calls <see cref="Behaviour.OnParticleCollision"/>
/// on the hit object's behaviours with <see cref="ParticleSystemObject"/>.
/// </summary>
public interface IParticleCollisionSource
{
    /// <summary>The particle system's own object, handed to the hit objects (its colliders are never hit).</summary>
    GameObject ParticleSystemObject { get; }

    /// <summary>False to skip the source this step (collision off, system hidden or stopped).</summary>
    bool CollisionEnabled { get; }

    /// <summary>Layers the particles collide with.</summary>
    int CollidesWith { get; }

    /// <summary>Number of particles; indices run from 0.</summary>
    int ParticleCount { get; }

    /// <summary>World position and radius of particle <paramref name="index"/>; false for a dead or non-colliding particle.</summary>
    bool TryGetParticle(int index, out Vector3 position, out float radius);

    /// <summary>
    /// Particle <paramref name="index"/> hit <paramref name="collider"/>. Called while the pass walks the
    /// particles from last to first, so the source may remove the particle at once (even by moving the last one into its slot).
    /// </summary>
    void OnParticleHit(int index, Collider collider);
}
