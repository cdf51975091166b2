using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hangline.Engine;

[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    CollisionEnter = 16,
    ParticleCollision = 32,
    ApplicationPause = 64,
}

internal static class BehaviourCallbacksTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks Lookup([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
    {
        if (Cache.TryGetValue(t, out var known)) return known;
        return Cache.GetOrAdd(t, Compute(t));
    }

    private static BehaviourCallbacks Compute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
    {
        var flags = BehaviourCallbacks.None;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) flags |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.Update))) flags |= BehaviourCallbacks.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) flags |= BehaviourCallbacks.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) flags |= BehaviourCallbacks.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) flags |= BehaviourCallbacks.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnParticleCollision), typeof(GameObject))) flags |= BehaviourCallbacks.ParticleCollision;
        if (Overrides(t, nameof(Behaviour.OnApplicationPause), typeof(bool))) flags |= BehaviourCallbacks.ApplicationPause;
        return flags;
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, args, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

internal static class BehaviourCallbacksExtensions
{
    public static bool Has(this BehaviourCallbacks set, BehaviourCallbacks flag) => (set & flag) != 0;
}
