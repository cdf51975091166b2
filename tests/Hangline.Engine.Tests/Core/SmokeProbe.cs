/*
 * Logs each lifecycle callback of a component made inside a scene builder, then compares the log
 * with the expected order.
 */
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class LifecycleProbeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> log = new();
        public override void Awake() => log.Add("Awake");
        public override void OnEnable() => log.Add("OnEnable");
        public override void Start() => log.Add("Start");
        public override void Update() => log.Add("Update");
        public override void OnDisable() => log.Add("OnDisable");
        public override void OnDestroy() => log.Add("OnDestroy");
    }

    [Fact]
    public void SceneBuildRunsAwakeEnableStartUpdateInOrder()
    {
        Probe? p = null;
        // "built" is logged after AddComponent returns, so its place before "Awake" shows that
        // Awake waits until the builder has gone past that point.
        using var host = new HeadlessHost(new BuildList().Add("s", _ => { p = new GameObject("a").AddComponent<Probe>(); p.log.Add("built"); }));
        host.Boot();
        // Two frames give two Updates but one Start, which comes before the first of them.
        host.Frames(2);
        Assert.Equal(new[] { "built", "Awake", "OnEnable", "Start", "Update", "Update" }, p!.log);
    }
}
