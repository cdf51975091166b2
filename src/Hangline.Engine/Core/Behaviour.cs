using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Hangline.Engine;

/// <summary>
/// Base of every game component. Override only the callbacks a type needs: the engine looks once per
/// type at which ones are overridden and never calls the others, so idle components cost nothing per frame.
/// </summary>
// trimmed builds keep the components' public methods whole
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool live;           // OnEnable has run and OnDisable has not
    internal bool startQueued;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal BehaviourCallbacks callbacks;

    /// <summary>Enabled behaviours get their per-frame callbacks. Disabling does not stop timed routines.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (destroyed) return;
            var ctx = GameContext.CurrentOrNull;
            if (ctx is null) return;
            if (value) ctx.Lifecycle.TryEnable(this);
            else ctx.Lifecycle.Disable(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && live;

    internal override void OnAttached() => callbacks = BehaviourCallbacksTable.Lookup(this);

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>The engine's own last word on a destroyed behaviour, awoken or not (internal engine hook).</summary>
    internal virtual void OnFinished(GameContext ctx) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnParticleCollision(GameObject other) { }
    public virtual void OnApplicationPause(bool pause) { }

    /// <summary>Starts a timed routine: it runs at once up to its first yield. Yields: null (next frame), <see cref="WaitForSeconds"/>, another routine or a running <see cref="Coroutine"/>.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameContext.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; a finished or empty handle is ignored.</summary>
    public void StopCoroutine(Coroutine handle) => GameContext.CurrentOrNull?.Routines.Stop(handle);

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => GameContext.CurrentOrNull?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => GameContext.Current.DelayedCalls.Add(this, action, delay);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => GameContext.CurrentOrNull?.DelayedCalls.CancelAll(this);

    /// <summary>True while a delayed call of this behaviour is pending.</summary>
    public bool IsInvoking() => GameContext.CurrentOrNull?.DelayedCalls.HasAny(this) ?? false;
}
