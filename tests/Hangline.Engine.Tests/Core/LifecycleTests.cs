/*
 * Pins down when the engine calls a behaviour's callbacks and when objects come and go. The usual
 * tool is Probe, which appends the name of each callback to a list; a test steps a headless host
 * by whole frames and compares the list, so order and repetition are both checked. Switching an
 * object on or off calls OnEnable or OnDisable at once, while Start, Update, destruction and scene
 * changes wait for a frame. Each test opens its host before any object is made.
 */
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The label is read when a callback runs, not when the component is added, so an entry shows
    /// whether the field was already set by then.
    /// </summary>
    internal sealed class Probe : Behaviour
    {
        public readonly List<string> log = new();
        public string? label;
        public override void Awake() => log.Add($"Awake{label}");
        public override void OnEnable() => log.Add($"OnEnable{label}");
        public override void Start() => log.Add($"Start{label}");
        public override void Update() => log.Add($"Update{label}");
        public override void OnDisable() => log.Add($"OnDisable{label}");
        public override void OnDestroy() => log.Add($"OnDestroy{label}");
    }

    private sealed class Idle : Behaviour;

    [Fact]
    public void SceneBuildSeesFieldsBeforeAwakeThenStartsBeforeFirstUpdate()
    {
        Probe? p = null;
        using var host = new HeadlessHost(new BuildList().Add("s", _ =>
        {
            p = new GameObject("a").AddComponent<Probe>();
            p.label = "!";
            // Comes first in the log although the component is already added: Awake waits until
            // the scene's build function is done, and so sees the label.
            p.log.Add("built");
        }));
        host.Boot();
        host.Frames(2);
        Assert.Equal(new[] { "built", "Awake!", "OnEnable!", "Start!", "Update!", "Update!" }, p!.log);
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivationAndDeactivationRunsOnDisableDownTheTree()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Switched off before the child gets its component, so the Probe has never been active
        // when the first frame runs.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        host.Frames(1);
        Assert.Empty(p.log);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        host.Frames(1);
        parent.SetActive(false);
        // The extra frame shows that no Update follows OnDisable, which the child gets although
        // only its parent was switched off.
        host.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable" }, p.log);
    }

    [Fact]
    public void A_component_made_by_the_caller_is_added_as_one_the_object_makes_and_belongs_to_one_object_only()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("made");
        var p = go.AddComponent(new Probe());
        Assert.Same(p, go.GetComponent<Probe>());
        Assert.Same(go, p.gameObject);
        host.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.log);

        var other = new GameObject("other");
        // p already belongs to go, and a component cannot be shared or moved.
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(p));
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(new Transform()));
        Assert.Throws<ArgumentNullException>(() => other.AddComponent<Probe>(null!));
        // The refused calls must leave nothing behind on the object.
        Assert.Null(other.GetComponent<Probe>());
    }

    private sealed class HidesOnDisable : Behaviour
    {
        public GameObject? other;
        public override void OnDisable() => other?.SetActive(false);
    }

    /// <summary>A panel whose OnDisable hides one of its children before the walk reaches it (a wardrobe resetting its tiles).</summary>
    [Fact]
    public void AChildHiddenByAnOnDisableDuringItsParentsDeactivationStillGetsItsOnDisable()
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("panel");
        var tile = new GameObject("tile");
        tile.transform.SetParent(panel.transform);
        var p = tile.AddComponent<Probe>();
        panel.AddComponent<HidesOnDisable>().other = tile;
        host.Frames(1);

        panel.SetActive(false);
        Assert.Equal("OnDisable", p.log[^1]);
        panel.SetActive(true); // the tile stays hidden
        tile.SetActive(true);
        // OnDisable stands here once, although the tile was hidden both by itself and with its
        // panel. Switching it on again gives OnEnable without a second Awake.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable" }, p.log);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndHonoursDelay()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var p = a.AddComponent<Probe>();
        var b = new GameObject("b");
        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        EngineObject.Destroy(b, 0.5f);
        host.Frames(1);
        Assert.True(a.IsDestroyed);
        // The object lives out the frame it was destroyed in: Start and Update still run before
        // OnDisable and OnDestroy.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" }, p.log);
        // 0.5 s is 30 frames of 1/60 s: 1 + 28 leaves b alive at 29, and the next frame removes
        // it.
        host.Frames(28);
        Assert.False(b.IsDestroyed);
        host.Frames(1);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void IdleComponentsAreNotInTheUpdateList()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 10; i++) new GameObject().AddComponent<Idle>();
        new GameObject().AddComponent<Probe>();
        // The ten Idle objects override no Update and stay out of the list, so only the Probe
        // counts.
        Assert.Equal(1, host.Context.Lifecycle.Updates.Count);
    }

    [Fact]
    public void SceneLoadKeepsDontDestroyOnLoadObjectsAndDropsTheRestWithRoutinesAndTweens()
    {
        GameObject? kept = null, dropped = null;
        Probe? keptProbe = null, droppedProbe = null;
        int keptTicks = 0, droppedTicks = 0;
        var build = new BuildList()
            .Add("first", _ =>
            {
                kept = new GameObject("kept");
                keptProbe = kept.AddComponent<Probe>();
                EngineObject.DontDestroyOnLoad(kept);
                dropped = new GameObject("dropped");
                droppedProbe = dropped.AddComponent<Probe>();
            })
            .Add("second", _ => new GameObject("fresh").SetActive(true));
        using var host = new HeadlessHost(build);
        host.Boot();
        keptProbe!.StartCoroutine(Ticker(() => keptTicks++));
        droppedProbe!.StartCoroutine(Ticker(() => droppedTicks++));
        // One second is 60 frames and only 9 run after this, so the kept object is still on its
        // way at both readings of its position below.
        Tween.Move(kept!.transform, new Vector3(10, 0, 0), 1f);
        Tween.Move(dropped!.transform, new Vector3(10, 0, 0), 1f);
        host.Frames(3);

        SceneManager.LoadScene(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex); // takes effect next frame
        host.Frames(1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains("OnDestroy", droppedProbe.log);
        // Read after the load, so that any later tick would come from a routine that outlived its
        // object.
        int droppedAtLoad = droppedTicks;
        var keptX = kept.transform.position.X;
        host.Frames(5);
        Assert.Equal(droppedAtLoad, droppedTicks);
        Assert.True(keptTicks > 5);
        Assert.True(kept.transform.position.X > keptX);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Null(GameObject.Find("dropped"));
    }

    private static System.Collections.IEnumerator Ticker(Action tick)
    {
        // Never ends by itself, so a count that stops rising shows that the engine dropped the
        // routine.
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void FindsActiveObjectsByTagAndChildrenByName()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var hand = new GameObject("LHand") { tag = "LHand" };
        hand.transform.SetParent(root.transform);
        // Has the same tag but is inactive, so the single match below shows that the search skips
        // it.
        var hidden = new GameObject("hidden") { tag = "LHand" };
        hidden.SetActive(false);
        Assert.Same(hand, GameObject.FindWithTag("LHand"));
        Assert.Single(GameObject.FindGameObjectsWithTag("LHand"));
        Assert.Same(hand.transform, root.transform.Find("LHand"));
        root.SetActive(false);
        // hand keeps its own active flag; it is no longer found because its root is off.
        Assert.Null(GameObject.FindWithTag("LHand"));
    }

    [Fact]
    public void InstantiateBuildsFromPrefabAndCopiesTemplatesWithTheirActiveState()
    {
        using var host = new HeadlessHost();
        var prefab = new Prefab("fx", () =>
        {
            var go = new GameObject("fx");
            go.AddComponent<Probe>().label = "x";
            return go;
        });
        var template = EngineObject.Instantiate(prefab);
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.False(copy.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Empty(copy.GetComponent<Probe>()!.log);
        copy.SetActive(true);
        // No frame has run: activation alone gives Awake and OnEnable, and the label set in the
        // prefab's build function is already there. Start would follow with the next frame.
        Assert.Equal(new[] { "Awakex", "OnEnablex" }, copy.GetComponent<Probe>()!.log);
        var plain = new GameObject("plain");
        // plain was made directly and not from a prefab, unlike template, so it cannot be copied.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(plain));
    }
}
