namespace Hangline.Engine;

/// <summary>
/// Runs the component callbacks of one game: awakening, enabling, starting, the per-frame lists,
/// deactivation and deferred destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameContext ctx;
    // taken from the game before on this thread, if it handed them on (see HandOnLists)
    private List<Behaviour> pendingAwake = Spare<List<Behaviour>>.Take(static () => new());
    private List<Behaviour> pendingStart = Spare<List<Behaviour>>.Take(static () => new());
    private List<Behaviour> startBatch = Spare<List<Behaviour>>.Take(static () => new());
    // a pool in an entry takes its copy back (hidden) instead of the copy being destroyed
    private List<(EngineObject obj, double at, CopyPool? pool)> destroyQueue = Spare<List<(EngineObject, double, CopyPool?)>>.Take(static () => new());
    private List<(EngineObject obj, CopyPool? pool)> dueNow = Spare<List<(EngineObject, CopyPool?)>>.Take(static () => new());
    private int deferDepth;

    public readonly BehaviourList FixedUpdates = new(b => b.fixedSlot, (b, s) => b.fixedSlot = s);
    public readonly BehaviourList Updates = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    public readonly BehaviourList LateUpdates = new(b => b.lateSlot, (b, s) => b.lateSlot = s);

    private readonly Action<Behaviour> callFixed = b => b.FixedUpdate();
    private readonly Action<Behaviour> callUpdate = b => b.Update();
    private readonly Action<Behaviour> callLate = b => b.LateUpdate();
    private readonly Action<Behaviour, Exception> onError;

    public Lifecycle(GameContext ctx)
    {
        this.ctx = ctx;
        onError = (b, e) => ReportError(b, e);
    }

    /// <summary>
    /// The game is over (its headless host closed): its lists, emptied, go to the next game on this thread, and this
    /// one keeps empty ones of its own.
    /// </summary>
    public void HandOnLists()
    {
        Spares.HandOn(ref pendingAwake);
        Spares.HandOn(ref pendingStart);
        Spares.HandOn(ref startBatch);
        Spares.HandOn(ref destroyQueue);
        Spares.HandOn(ref dueNow);
        FixedUpdates.HandOn();
        Updates.HandOn();
        LateUpdates.HandOn();
    }

    /// <summary>Errors thrown by a component are logged, and the frame goes on.</summary>
    public void ReportError(Component c, Exception e)
    {
        ctx.Log.Log($"Exception in {c.GetType().Name} on \"{SafeName(c)}\": {e}");
        ctx.OnComponentError?.Invoke(c, e);
    }

    private static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch (InvalidOperationException) { return "?"; }
    }

    private void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportError(b, e); }
    }

    /// <summary>While a prefab or scene is being built, Awake waits until the outermost build is done.</summary>
    public DeferScope DeferAwake()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    internal readonly struct DeferScope(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndDefer();
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Awakes may add more components; walk by index.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            if (!b.destroyed && b.gameObject.activeInHierarchy) Activate(b);
        }
        pendingAwake.Clear();
    }

    public void Added(Behaviour b)
    {
        if (deferDepth > 0) { pendingAwake.Add(b); return; }
        if (b.gameObject.activeInHierarchy) Activate(b);
    }

    /// <summary>Awake if needed, then OnEnable when enabled.</summary>
    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Guard(b, static x => x.Awake());
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.live) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.live = true;
        Register(b);
        Guard(b, static x => x.OnEnable());
    }

    private void Register(Behaviour b)
    {
        if (b.callbacks.Has(BehaviourCallbacks.FixedUpdate)) FixedUpdates.Add(b);
        if (b.callbacks.Has(BehaviourCallbacks.Update)) Updates.Add(b);
        if (b.callbacks.Has(BehaviourCallbacks.LateUpdate)) LateUpdates.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        FixedUpdates.Remove(b);
        Updates.Remove(b);
        LateUpdates.Remove(b);
    }

    public void TryEnable(Behaviour b)
    {
        if (deferDepth > 0 && !b.awoken) return; // picked up when the build completes
        if (b.gameObject.activeInHierarchy) Activate(b);
    }

    public void Disable(Behaviour b)
    {
        if (!b.live) return;
        b.live = false;
        Unregister(b);
        Guard(b, static x => x.OnDisable());
    }

    /// <summary>The object's active-in-hierarchy state flipped: walk the subtree that follows it.</summary>
    public void HierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            if (deferDepth > 0) { QueueSubtreeForAwake(go); return; }
            ActivateSubtree(go);
        }
        else DeactivateSubtree(go);
    }

    private void QueueSubtreeForAwake(GameObject go)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.ComponentList)
            if (c is Behaviour b && !pendingAwake.Contains(b)) pendingAwake.Add(b);
        foreach (var child in go.transform.Children) QueueSubtreeForAwake(child.gameObject);
    }

    private void ActivateSubtree(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.destroyed)
            {
                Activate(b);
                if (!go.activeInHierarchy) return; // a callback hid it again
            }
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) ActivateSubtree(kids[i].gameObject);
    }

    /// <summary>A deactivation walk is running: an OnDisable on its way may hide an object the walk has not reached.</summary>
    public bool Deactivating => deactivating > 0;

    private int deactivating;

    private void DeactivateSubtree(GameObject go)
    {
        deactivating++;
        try { DeactivateTree(go); }
        finally { deactivating--; }
    }

    private void DeactivateTree(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b)
            {
                ctx.Routines.StopAll(b);
                Disable(b);
            }
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].gameObject.activeSelf) DeactivateTree(kids[i].gameObject);
    }

    /// <summary>Start runs once, before a behaviour's first FixedUpdate or Update.</summary>
    public void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.started || b.destroyed) continue;
                if (!b.live) continue; // starts when next enabled
                b.started = true;
                Guard(b, static x => x.Start());
            }
            startBatch.Clear();
        }
    }

    public void RunFixedUpdates() => FixedUpdates.Walk(callFixed, onError);
    public void RunUpdates() => Updates.Walk(callUpdate, onError);
    public void RunLateUpdates() => LateUpdates.Walk(callLate, onError);

    public void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj.destroyQueued && delay > 0) return;
        if (delay <= 0) obj.destroyQueued = true;
        destroyQueue.Add((obj, ctx.Time.timeAsDouble + Math.Max(0, delay), null));
    }

    /// <summary>Hands a pooled copy back when a destroy queued now would have removed it, in the same order.</summary>
    public void QueueReturn(GameObject copy, float delay, CopyPool pool) =>
        destroyQueue.Add((copy, ctx.Time.timeAsDouble + Math.Max(0, delay), pool));

    /// <summary>End of frame: destroy everything whose time has come.</summary>
    public void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = ctx.Time.timeAsDouble + 1e-6;
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (obj, at, pool) = destroyQueue[i];
            if (at <= now)
            {
                dueNow.Add((obj, pool));
                destroyQueue.RemoveAt(i);
            }
        }
        for (int i = dueNow.Count - 1; i >= 0; i--)
        {
            var (obj, pool) = dueNow[i];
            if (pool is null) DestroyNow(obj);
            else pool.TakeBack((GameObject)obj);
        }
        dueNow.Clear();
    }

    /// <summary>Destroys at once: OnDisable down the tree, then OnDestroy, routines, delayed calls and tweens.</summary>
    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DeactivateSubtree(go);
                DestroyTree(go);
                if (go.transform.parent is null) go.Scene?.RemoveRoot(go);
                else go.transform.parent.Children.Remove(go.transform);
                ctx.Scenes.ForgetKept(go);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the object, not its transform.");
            case Behaviour b:
                ctx.Routines.StopAll(b);
                Disable(b);
                FinishBehaviour(b);
                b.gameObject.RemoveComponent(b);
                break;
            case Component c:
                c.destroyed = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.Children) DestroyTree(child.gameObject);
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b) FinishBehaviour(b);
            else c.destroyed = true;
        }
        ctx.Tweens.KillOwnedBy(go);
        go.destroyed = true;
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        ctx.Routines.StopAll(b);
        ctx.DelayedCalls.CancelAll(b);
        Unregister(b);
        if (b.awoken) Guard(b, static x => x.OnDestroy());
        b.OnFinished(ctx);
        b.destroyed = true;
    }
}
