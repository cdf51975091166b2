/*
 * Exposes the particle arrays to the physics step by index, below the particle count, and takes
 * each reported hit back, killing the particle only when killOnCollision is set.
 */
using System.Numerics;

namespace Hangline.Engine;

/// <summary>The particles as a source for the physics step's particle contacts.</summary>
public sealed partial class ParticleSystem : IParticleCollisionSource
{
    GameObject IParticleCollisionSource.ParticleSystemObject => gameObject;
    bool IParticleCollisionSource.CollisionEnabled => collisionEnabled && isActiveAndEnabled && count > 0;
    int IParticleCollisionSource.CollidesWith => collidesWith;
    int IParticleCollisionSource.ParticleCount => count;

    bool IParticleCollisionSource.TryGetParticle(int index, out Vector3 position, out float radius)
    {
        // The unsigned compare rejects both ends at once: -1 becomes 4294967295, which is never
        // below count. A particle without a positive radius is refused too.
        if ((uint)index >= (uint)count || radii[index] <= 0) { position = default; radius = 0; return false; }
        position = positions[index];
        radius = radii[index];
        return true;
    }

    void IParticleCollisionSource.OnParticleHit(int index, Collider collider)
    {
        if (killOnCollision) Kill(index);
    }
}
