/*
 * Owns a game's running tweens from start to removal. The Play methods take a spare record from a
 * pool or build one, then pass it to Add, which stamps it with owner, scene and clock and lists
 * it. AdvanceAll steps the list, completes what finished, then compacts it and returns dead pooled
 * records to their stacks. The kill methods only clear the alive flag, so they can be called from
 * tween callbacks while the list is being walked.
 */
using System.Numerics;

namespace Hangline.Engine;

/// <summary>Advances the tweens of one game once per frame.</summary>
internal sealed class TweenManager
{
    private readonly GameContext ctx;
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> finished = new();
    private readonly Stack<MoveTween> moves = new();
    private readonly Stack<RotateTween> turns = new();
    private readonly Stack<ShakeTween> shakes = new();
    private readonly Stack<ScaleTween> scales = new();
    private readonly Stack<FadeTween> fades = new();

    /// <summary>
    /// The fixed seed makes shakes repeat from run to run when the draws come in the same order.
    /// </summary>
    public Random Random { get; } = new(12345);

    public TweenManager(GameContext ctx) => this.ctx = ctx;

    /// <summary>
    /// Killed tweens still count until the next AdvanceAll compacts the list.
    /// </summary>
    public int Count => tweens.Count;

    public Tween Add(Tween tw, object target, float duration)
    {
        tw.target = target;
        // A target that is neither a component nor a game object leaves the owner null; the tween
        // is then tied to the active scene.
        tw.owner = target switch
        {
            Component c => c.gameObject,
            GameObject g => g,
            _ => null,
        };
        tw.scene = tw.owner?.Scene ?? ctx.Scenes.Active;
        tw.duration = duration;
        tw.createdFrame = ctx.Time.frameCount;
        tw.createdAt = ctx.Time.timeAsDouble;
        tweens.Add(tw);
        return tw;
    }

    public void PlayMove(Transform t, Vector3 to, float duration, Ease ease)
    {
        MoveTween tw;
        // No Play method returns its record, so callers get no reference to one that may later
        // serve another target.
        if (moves.TryPop(out var spare)) { tw = spare; tw.Reuse(t, to, false); }
        else tw = new MoveTween(t, to, false) { pooled = true };
        Add(tw, t, duration).SetEase(ease);
    }

    public void PlayRotate(Transform t, Quaternion to, float duration, Ease ease)
    {
        RotateTween tw;
        if (turns.TryPop(out var spare)) { tw = spare; tw.Reuse(t, to, false); }
        else tw = new RotateTween(t, to, false) { pooled = true };
        Add(tw, t, duration).SetEase(ease);
    }

    public void PlayScale(Transform t, Vector3 to, float duration, float delay)
    {
        ScaleTween tw;
        if (scales.TryPop(out var spare)) { tw = spare; tw.Reuse(t, to); }
        else tw = new ScaleTween(t, to) { pooled = true };
        Add(tw, t, duration).SetDelay(delay);
    }

    public void PlayFade(IColorTarget target, float alpha, float duration)
    {
        FadeTween tw;
        if (fades.TryPop(out var spare)) { tw = spare; tw.Reuse(target, alpha); }
        else tw = new FadeTween(target, alpha) { pooled = true };
        Add(tw, target, duration);
    }

    public void PlayShake(Transform t, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var amount = new Vector3(strength);
        ShakeTween tw;
        if (shakes.TryPop(out var spare)) { tw = spare; tw.Reuse(t, amount, vibrato, randomness, fadeOut, duration, Random); }
        else tw = new ShakeTween(t, amount, vibrato, randomness, fadeOut, duration, Random) { pooled = true };
        // ShakeTween eases each segment itself, so linear progress keeps the segments equally long
        // in time.
        Add(tw, t, duration).SetEase(Ease.Linear);
    }

    public void AdvanceAll(double dt)
    {
        int frame = ctx.Time.frameCount;
        double now = ctx.Time.timeAsDouble;
        // The count is fixed up front, so tweens added by a setter or callback during this pass
        // wait for the next one.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var tw = tweens[i];
            if (!tw.alive) continue;
            if (tw.OwnerGone) { tw.alive = false; continue; }
            // A tween made this frame has run only since it was made: nothing when made in Update,
            // the rest of the frame when made in a fixed step (whose clock trails the frame's).
            double step = tw.createdFrame == frame ? now - tw.createdAt : dt;
            // Also skips the tween when dt is zero, so Advance is not called on a frame where no
            // time passes.
            if (step <= 1e-9) continue;
            bool done;
            try { done = tw.Advance(step); }
            catch (Exception e)
            {
                // A throwing tween is dropped without completing, and the rest still advance.
                ctx.Log.Log($"Exception in a tween: {e}");
                tw.alive = false;
                continue;
            }
            // Completion waits until the whole list has moved, so callbacks see this frame's
            // values from every tween.
            if (done) finished.Add(tw);
        }
        foreach (var tw in finished)
        {
            // An earlier callback in this loop may have killed this tween; it then does not
            // complete.
            if (!tw.alive) continue;
            try { tw.Complete(); }
            catch (Exception e) { ctx.Log.Log($"Exception in a tween callback: {e}"); }
        }
        finished.Clear();
        // Compacts in place and keeps order, with w as the next free slot. For live, dead, live,
        // the third entry moves to slot 1, w ends at 2 and one entry is cut. Looping to the
        // current Count keeps tweens added during the pass.
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tw = tweens[i];
            if (tw.alive) { tweens[w++] = tw; continue; }
            if (!tw.pooled) continue;
            tw.Recycle();
            if (tw is MoveTween m) moves.Push(m);
            else if (tw is RotateTween r) turns.Push(r);
            else if (tw is ShakeTween s) shakes.Push(s);
            else if (tw is ScaleTween z) scales.Push(z);
            else if (tw is FadeTween f) fades.Push(f);
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>
    /// Matches the exact target reference, so killing by a game object misses tweens started on its
    /// transform. Complete is not called.
    /// </summary>
    public int Kill(object target)
    {
        int n = 0;
        foreach (var tw in tweens)
            if (tw.alive && ReferenceEquals(tw.target, target)) { tw.alive = false; n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var tw in tweens)
            if (tw.alive && ReferenceEquals(tw.target, target)) return true;
        return false;
    }

    /// <summary>
    /// Matches by owner, so this reaches tweens on the object itself and on its components.
    /// </summary>
    public void KillOwnedBy(GameObject go)
    {
        foreach (var tw in tweens)
            if (tw.owner == go) tw.alive = false;
    }

    /// <summary>
    /// Tweens whose owner is kept across scenes survive; those without an owner end with the scene
    /// recorded in Add.
    /// </summary>
    public void KillScene(Scene scene)
    {
        foreach (var tw in tweens)
            if (tw.scene == scene && (tw.owner is null || !ctx.Scenes.IsKept(tw.owner))) tw.alive = false;
    }
}
