namespace Hangline.Engine;

/// <summary>Calls made once after a delay, owned by a behaviour and cancelled with it.</summary>
internal sealed class DelayedCalls
{
    private readonly GameContext ctx;
    private readonly List<(Behaviour owner, Action action, double at)> pending = new();
    private readonly List<Action> due = new();

    public DelayedCalls(GameContext ctx) => this.ctx = ctx;

    public void Add(Behaviour owner, Action action, float delay)
        => pending.Add((owner, action, ctx.Time.timeAsDouble + Math.Max(0f, delay)));

    // every destroyed behaviour comes through here: no closure, and nothing to do when nothing waits
    public void CancelAll(Behaviour owner)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].owner == owner) pending.RemoveAt(i);
    }

    public bool HasAny(Behaviour owner)
    {
        foreach (var p in pending) if (p.owner == owner) return true;
        return false;
    }

    public void RunDue()
    {
        if (pending.Count == 0) return;
        double now = ctx.Time.timeAsDouble + 1e-6;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].at <= now)
            {
                var owner = pending[i].owner;
                if (!owner.destroyed) due.Add(pending[i].action);
                pending.RemoveAt(i);
                i--;
            }
        }
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) { ctx.Log.Log($"Exception in a delayed call: {e}"); }
        }
        due.Clear();
    }
}
