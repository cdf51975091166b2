using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class BehaviourCallbacksTests
{
    private sealed class Idle : Behaviour;

    private class Rides : Behaviour
    {
        public override void Update() { }
        public override void OnTriggerEnter(Collider other) { }
    }

    // overrides nothing itself: what its base overrides still runs
    private sealed class RidesOn : Rides;

    private sealed class Tracks<T> : Behaviour
    {
        public override void LateUpdate() { }
    }

    private sealed class Hears : Behaviour
    {
        public override void FixedUpdate() { }
        public override void OnCollisionEnter(Collision collision) { }
        public override void OnParticleCollision(GameObject other) { }
        public override void OnApplicationPause(bool pause) { }
        public override void Awake() { } // not a per-frame or contact callback
    }

    // The frame loop and the contact dispatch skip a behaviour whose flag is missing: a wrong table silently drops
    // callbacks (or runs empty ones on every frame).
    [Fact]
    public void EachTypeIsToldTheCallbacksItOrItsBasesOverride()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("probe");
        Assert.Equal(BehaviourCallbacks.None, go.AddComponent<Idle>().callbacks);
        Assert.Equal(BehaviourCallbacks.Update | BehaviourCallbacks.TriggerEnter, go.AddComponent<Rides>().callbacks);
        Assert.Equal(BehaviourCallbacks.Update | BehaviourCallbacks.TriggerEnter, go.AddComponent<RidesOn>().callbacks);
        Assert.Equal(BehaviourCallbacks.LateUpdate, go.AddComponent<Tracks<int>>().callbacks);
        Assert.Equal(BehaviourCallbacks.FixedUpdate | BehaviourCallbacks.CollisionEnter | BehaviourCallbacks.ParticleCollision | BehaviourCallbacks.ApplicationPause,
            go.AddComponent<Hears>().callbacks);
        Assert.Equal(BehaviourCallbacks.Update | BehaviourCallbacks.TriggerEnter, go.AddComponent<Rides>().callbacks); // a second instance, from the table
    }
}
