/*
 * Tracks which root objects belong to the open scene and which outlive it, and swaps one scene for
 * another. RequestLoad only records an index; ApplyPendingLoad later passes it to LoadNow, which
 * destroys the old roots before building the new scene. Searches walk the active scene's roots
 * first, then the kept ones.
 */
namespace Hangline.Engine;

/// <summary>The scene state of one game: the active scene, kept objects and pending loads.</summary>
internal sealed class Scenes
{
    private readonly GameContext ctx;
    private readonly List<GameObject> kept = new();
    /// <summary>
    /// Stands in until the first load so Active is not null and AddRoot has a list to fill. Roots
    /// added to it are destroyed by that first load unless kept.
    /// </summary>
    private readonly Scene noScene = new(-1, "(none)");
    private int pendingLoad = -1;

    public BuildList Build { get; set; } = new();
    public Scene Active { get; private set; }

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public event Action<Scene>? Loaded;

    public Scenes(GameContext ctx)
    {
        this.ctx = ctx;
        Active = noScene;
    }

    public void AddRoot(GameObject go)
    {
        // A kept object unparented back to root level arrives here again; listing it in the scene
        // too would let the next load destroy it.
        if (kept.Contains(go)) return;
        go.scene = Active;
        Active.roots.Add(go);
    }

    public void KeepAcrossLoads(GameObject root)
    {
        if (kept.Contains(root)) return;
        // Must precede the scene reset below, because root.scene is what leads to the list holding
        // this root.
        root.scene?.RemoveRoot(root);
        root.SetSceneRecursive(null);
        kept.Add(root);
    }

    public void ForgetKept(GameObject go) => kept.Remove(go);

    public bool IsKept(GameObject go) => kept.Contains(go.transform.root.gameObject);

    public void RequestLoad(int buildIndex)
    {
        // With three scenes, 0 to 2 pass while -1 and 3 throw at the caller. A later valid request
        // replaces one still pending.
        if (buildIndex < 0 || buildIndex >= Build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex} (the build has {Build.Count}).");
        pendingLoad = buildIndex;
    }

    public bool HasPendingLoad => pendingLoad >= 0;

    /// <summary>Start of a frame: swap to the requested scene. True when a scene was loaded.</summary>
    public bool ApplyPendingLoad()
    {
        if (pendingLoad < 0) return false;
        int index = pendingLoad;
        // Cleared before loading, so a request made during the build or by a Loaded handler
        // survives for the next call.
        pendingLoad = -1;
        LoadNow(index);
        return true;
    }

    public void LoadNow(int index)
    {
        var old = Active;
        var doomed = old.roots.ToArray();
        foreach (var go in doomed) ctx.Lifecycle.DestroyNow(go);
        old.roots.Clear();
        ctx.Tweens.KillScene(old);
        var entry = Build[index];
        // Set before the build because AddRoot files new roots under Active.
        Active = new Scene(index, entry.Name);
        using (ctx.Lifecycle.DeferAwake())
        {
            entry.Build(Active);
        }
        // particle buffers are sized now, inactive effects included, so a burst during play allocates nothing
        foreach (var root in Active.roots) ParticleSystem.ReserveIn(root);
        Loaded?.Invoke(Active);
    }

    public GameObject? FindActive(Func<GameObject, string, bool> match, string arg)
    {
        for (int i = 0; i < Active.roots.Count; i++)
        {
            var r = Active.roots[i];
            var f = FindIn(r, match, arg);
            if (f is not null) return f;
        }
        for (int i = 0; i < kept.Count; i++)
        {
            var r = kept[i];
            var f = FindIn(r, match, arg);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject[] FindAllActive(Func<GameObject, string, bool> match, string arg)
    {
        var list = new List<GameObject>();
        foreach (var r in Active.roots) CollectIn(r, match, arg, list);
        foreach (var r in kept) CollectIn(r, match, arg, list);
        return list.ToArray();
    }

    /// <summary>Every object of the active scene and the kept ones, active or not, depth first.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        // Looping over copies lets the visitor add or remove roots.
        foreach (var r in Active.roots.ToArray()) Visit(r, visit);
        foreach (var r in kept.ToArray()) Visit(r, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, visit);
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, string, bool> match, string arg)
    {
        // Testing activeSelf is enough: the walk descends from a root and stops at an inactive
        // object, so an active child under an inactive parent is not found.
        if (!go.activeSelf) return null;
        if (match(go, arg)) return go;
        for (int i = 0; i < go.transform.Children.Count; i++)
        {
            var c = go.transform.Children[i];
            var f = FindIn(c.gameObject, match, arg);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectIn(GameObject go, Func<GameObject, string, bool> match, string arg, List<GameObject> list)
    {
        if (!go.activeSelf) return;
        if (match(go, arg)) list.Add(go);
        // The match must not add or remove children here, or the enumeration throws.
        foreach (var c in go.transform.Children) CollectIn(c.gameObject, match, arg, list);
    }

    public IReadOnlyList<GameObject> KeptRoots => kept;
}
