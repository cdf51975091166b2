using System.Numerics;

namespace Hangline.Engine;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running tween. Create them with the static factories (<see cref="Move"/>, <see cref="Path"/>, …);
/// chain <see cref="SetEase"/>, <see cref="SetDelay"/>, <see cref="SetLoops"/>, <see cref="OnComplete"/> right after.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal GameObject? owner;
    internal Scene? scene;
    internal float duration;
    internal float delay;
    internal double elapsed;
    internal Ease ease = Easing.Default;
    internal int loops = 1;
    internal LoopType loopType;
    internal int loopsDone;
    internal bool begun;
    internal int createdFrame;
    internal double createdAt;
    internal Action? onComplete;
    internal bool alive = true;

    /// <summary>Made by a fire-and-forget factory: nobody holds it, so the manager reuses it once it ends.</summary>
    internal bool pooled;

    /// <summary>Back to a fresh record's state, for reuse from the pool.</summary>
    internal void Recycle()
    {
        target = null;
        owner = null;
        scene = null;
        duration = delay = 0;
        elapsed = 0;
        ease = Easing.Default;
        loops = 1;
        loopType = LoopType.Restart;
        loopsDone = 0;
        begun = false;
        onComplete = null;
        alive = true;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => alive;

    public object? Target => target;
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }

    /// <summary>Repeat <paramref name="count"/> times in all; -1 repeats forever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }

    public Tween OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops this tween where it is, without its completion callback.</summary>
    public void Kill() => alive = false;

    /// <summary>Captures the start values; called once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress 0..1.</summary>
    protected abstract void Apply(float eased);

    internal bool OwnerGone => owner is not null && owner.destroyed;

    /// <summary>Advances by dt; returns true when finished.</summary>
    internal bool Advance(double dt)
    {
        elapsed += dt;
        if (elapsed + 1e-6 < delay) return false;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        double local = elapsed - delay;
        if (duration <= 0)
        {
            Apply(1f);
            return true;
        }
        while (true)
        {
            double t = local / duration;
            if (t + 1e-6 < 1.0)
            {
                float p = (float)t;
                if (loopType == LoopType.Yoyo && (loopsDone & 1) == 1) p = 1 - p;
                Apply(Easing.Evaluate(ease, p));
                return false;
            }
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                float end = loopType == LoopType.Yoyo && (loopsDone & 1) == 0 ? 0f : 1f;
                Apply(Easing.Evaluate(ease, end));
                return true;
            }
            local -= duration;
            elapsed -= duration;
            if (loopType == LoopType.Restart) Restart();
        }
    }

    /// <summary>A restarted loop starts again from the captured values.</summary>
    protected virtual void Restart() { }

    internal void Complete()
    {
        alive = false;
        onComplete?.Invoke();
    }

    // ---- factories -------------------------------------------------------------------------

    private static TweenManager M => GameContext.Current.Tweens;

    /// <summary>Moves a transform's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => M.Add(new MoveTween(t, to, false), t, duration);

    /// <summary>Moves a transform's local position to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) => M.Add(new MoveTween(t, to, true), t, duration);

    /// <summary>Moves along straight segments from the current position through <paramref name="points"/> at constant speed over the whole length; linear unless told otherwise.</summary>
    public static Tween Path(Transform t, IReadOnlyList<Vector3> points, float duration)
        => M.Add(new PathTween(t, points), t, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Moves a transform's world position to <paramref name="to"/>, fire and forget: there is no handle, so the
    /// record is reused once the move ends (a mover that starts a leg every few seconds allocates nothing).
    /// Stop it with <see cref="Kill(object)"/> on the transform.
    /// </summary>
    public static void PlayMove(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad) => M.PlayMove(t, to, duration, ease);

    /// <summary>Turns a transform's world rotation to <paramref name="to"/> the shortest way, fire and forget (see <see cref="PlayMove"/>).</summary>
    public static void PlayRotate(Transform t, Quaternion to, float duration, Ease ease = Ease.OutQuad) => M.PlayRotate(t, to, duration, ease);

    /// <summary>Turns a transform's world rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween Rotate(Transform t, Quaternion to, float duration) => M.Add(new RotateTween(t, to, false), t, duration);

    /// <summary>Turns a transform's local rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween RotateLocal(Transform t, Quaternion to, float duration) => M.Add(new RotateTween(t, to, true), t, duration);

    public static Tween Scale(Transform t, Vector3 to, float duration) => M.Add(new ScaleTween(t, to), t, duration);

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>
    /// A <see cref="Scale(Transform, Vector3, float)"/> nobody holds, starting after <paramref name="delay"/> seconds
    /// from the scale it finds then: its record is reused once it ends (a pop-in).
    /// </summary>
    public static void PlayScale(Transform t, Vector3 to, float duration, float delay = 0) => M.PlayScale(t, to, duration, delay);

    /// <summary>Fades the alpha of an image or material to <paramref name="alpha"/>.</summary>
    public static Tween Fade(IColorTarget target, float alpha, float duration) => M.Add(new FadeTween(target, alpha), target, duration);

    /// <summary>A <see cref="Fade"/> nobody holds: its record is reused once it ends (a black screen).</summary>
    public static void PlayFade(IColorTarget target, float alpha, float duration) => M.PlayFade(target, alpha, duration);

    /// <summary>Tweens a slider (or any single value) to <paramref name="to"/>.</summary>
    public static Tween Value(IValueTarget target, float to, float duration) => M.Add(new ValueTween(target, to), target, duration);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Float(object target, float from, float to, float duration, Action<float> setter)
        => M.Add(new FloatTween(from, to, setter), target, duration);

    /// <summary>
    /// Shakes a transform's position around where it is and brings it back there.
    /// <paramref name="vibrato"/> is shakes per second (at least two moves), <paramref name="randomness"/> the spread of
    /// directions in degrees (0..180), <paramref name="fadeOut"/> shrinks the shake toward the end.
    /// </summary>
    public static Tween ShakePosition(Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => M.Add(new ShakeTween(t, new Vector3(strength), vibrato, randomness, fadeOut, duration, M.Random), t, duration).SetEase(Ease.Linear);

    /// <summary>A <see cref="ShakePosition"/> nobody holds: its record is reused once it ends (a hit's camera shake).</summary>
    public static void PlayShake(Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => M.PlayShake(t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Stops every tween of the target where it is. Returns how many were stopped.</summary>
    public static int Kill(object target) => GameContext.CurrentOrNull?.Tweens.Kill(target) ?? 0;

    /// <summary>True while the target has a running tween.</summary>
    public static bool IsTweening(object target) => GameContext.Current.Tweens.IsTweening(target);
}
