using System.Collections.Concurrent;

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

    /// <summary>The callbacks the behaviour's type overrides (worked out once per type, from its first instance).</summary>
    public static BehaviourCallbacks Lookup(Behaviour b)
    {
        var t = b.GetType();
        if (Cache.TryGetValue(t, out var known)) return known;
        return Cache.GetOrAdd(t, Compute(b));
    }

    // A delegate to a virtual method binds to the override the instance's type uses; its declaring type says whether
    // that is Behaviour's own empty one. This asks the runtime about seven methods, where searching the type's public
    // methods by name made it list and wrap every method of every type (milliseconds in the first scene of a run).
    private static BehaviourCallbacks Compute(Behaviour b)
    {
        var flags = BehaviourCallbacks.None;
        if (Overridden(b.FixedUpdate)) flags |= BehaviourCallbacks.FixedUpdate;
        if (Overridden(b.Update)) flags |= BehaviourCallbacks.Update;
        if (Overridden(b.LateUpdate)) flags |= BehaviourCallbacks.LateUpdate;
        if (Overridden(new Action<Collider>(b.OnTriggerEnter))) flags |= BehaviourCallbacks.TriggerEnter;
        if (Overridden(new Action<Collision>(b.OnCollisionEnter))) flags |= BehaviourCallbacks.CollisionEnter;
        if (Overridden(new Action<GameObject>(b.OnParticleCollision))) flags |= BehaviourCallbacks.ParticleCollision;
        if (Overridden(new Action<bool>(b.OnApplicationPause))) flags |= BehaviourCallbacks.ApplicationPause;
        return flags;
    }

    private static bool Overridden(Action method) => method.Method.DeclaringType != typeof(Behaviour);

    private static bool Overridden<T>(Action<T> method) => method.Method.DeclaringType != typeof(Behaviour);
}

internal static class BehaviourCallbacksExtensions
{
    public static bool Has(this BehaviourCallbacks set, BehaviourCallbacks flag) => (set & flag) != 0;
}
