using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// Owns one game and runs its frames in a fixed order: pending scene load, input, time, fixed steps
/// (FixedUpdate, physics, contact events), Update, routines and delayed calls, tweens, LateUpdate, deferred destroys.
/// </summary>
public class GameHost
{
    public const int MaxFixedStepsPerFrame = 5;

    private double accumulator;
    private readonly ClickSplitter clicks = new();
    private bool swallowPress;

    public GameContext Context { get; }

    public GameHost(GameContext context, BuildList build)
    {
        Context = context;
        context.Scenes.Build = build;
    }

    /// <summary>Sees every frame's input (a replay recorder or player); null for none.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Queues work from another thread (an SDK callback) to run in the input step of the next frame.</summary>
    public void Post(Action action) => Context.Sdk.Post(action);

    /// <summary>
    /// Queues work from elsewhere with a label that says what it is ("ad:loaded"), so a replay can tell whether the
    /// same notifications arrived on the same frames.
    /// </summary>
    public void Post(Action action, string label) => Context.Sdk.Post(action, label);

    /// <summary>Opens the first scene (build index 0 unless told) before the first frame.</summary>
    public void Boot(int buildIndex = 0)
    {
        using var _ = Context.Enter();
        Context.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds with the pointer as the host sampled it.</summary>
    public void Frame(double dt, Vector2 pointer, bool held, bool pressed, bool released)
    {
        using var _ = Context.Enter();
        var ctx = Context;
        var time = ctx.Time;
        var tap = FrameTap;
        var input = new FrameInput(dt, pointer, held, pressed, released);
        tap?.BeforeFrame(ctx, ref input);
        dt = input.Dt;

        // 1. a requested scene load
        bool loaded = ctx.Scenes.ApplyPendingLoad();

        // 2. input: SDK notifications first (here, on the main thread), then the pointer
        ctx.Sdk.Run(dt, tap);
        bool isHeld = input.Held, wentDown = input.Pressed, wentUp = input.Released;
        clicks.Apply(ref isHeld, ref wentDown, ref wentUp);
        // A full-screen ad takes every press; the game sees none of it, even when the press closes the ad,
        // until the button is up again.
        bool captured = ctx.Sdk.CapturesInput;
        if (captured && wentDown)
        {
            ctx.Services.Get<Sdk.IAdOverlay>()?.Press(input.Pointer);
            swallowPress = true;
        }
        if (captured || swallowPress)
        {
            if (!isHeld) swallowPress = false;
            isHeld = wentDown = wentUp = false;
            ctx.Input.FeedTouches(ReadOnlySpan<Touch>.Empty);
        }
        ctx.Input.Feed(input.Pointer, isHeld, wentDown, wentUp);
        EventSystem.ProcessFrame(ctx); // interface presses and clicks, before any Update sees the input

        // 3. time
        float delta = (float)Math.Clamp(dt, 0, TimeState.MaxDelta);
        time.frameDelta = delta;
        time.now += delta;
        time.frameCount++;
        time.realtimeSinceStartup += dt;

        // 4. fixed steps
        accumulator += delta;
        int steps = 0;
        while (accumulator + 1e-9 >= TimeState.FixedDelta && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= TimeState.FixedDelta;
            steps++;
            time.fixedNow += TimeState.FixedDelta;
            time.inFixedStep = true;
            try
            {
                ctx.Lifecycle.RunPendingStarts();
                ctx.Lifecycle.RunFixedUpdates();
                ctx.Physics.Step(TimeState.FixedDelta);
            }
            finally { time.inFixedStep = false; }
        }
        if (steps == MaxFixedStepsPerFrame && accumulator > TimeState.FixedDelta) accumulator = 0;

        // 5. Update
        ctx.Lifecycle.RunPendingStarts();
        ctx.Lifecycle.RunUpdates();

        // 6. routines and delayed calls
        ctx.Routines.ResumeAll();
        ctx.DelayedCalls.RunDue();

        // 7. tweens
        ctx.Tweens.AdvanceAll(delta);

        // 8. LateUpdate
        ctx.Lifecycle.RunLateUpdates();

        // 9. deferred destroys
        ctx.Lifecycle.RunDestroys();

        // 10. a scene gets its bodies in the frame that loads it, not in the frame of the first press: all of them in a
        // frame without a fixed step, else what registered after the step (a ground its first Update switched on)
        if (loaded) ctx.Physics.Prepare();
        tap?.AfterFrame(ctx);
    }

    /// <summary>
    /// The app is quitting (window closed, SIGTERM, SIGINT): flushes the settings store once, as a platform's
    /// key-value store is flushed when an app quits, so a switch changed just before quitting is kept. A failed
    /// flush is logged and reported as false; the caller still exits. A write still on its way to disk is waited for, bounded.
    /// </summary>
    public bool Quit()
    {
        if (quitFlushed) return true;
        quitFlushed = true;
        using var _ = Context.Enter();
        var store = Context.Store;
        store.Save();
        if (!store.WaitForWrites(WriteWait))
            Context.Log.Log($"Quit: the settings writer did not finish within {WriteWait.TotalSeconds:0} s");
        if (store.FilePath is null || !store.IsDirty) return true;
        Context.Log.Log($"Quit: the settings could not be saved to {store.FilePath}; the last changes are lost");
        return false;
    }

    private bool quitFlushed;

    /// <summary>How long quitting waits for a settings write still on its way to disk.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(5);

    /// <summary>Tells every behaviour that the app was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        using var _ = Context.Enter();
        FrameTap?.Paused(paused);
        Context.Scenes.ForEachObject(go =>
        {
            foreach (var c in go.ComponentList.ToArray())
                if (c is Behaviour { live: true } b && b.callbacks.Has(BehaviourCallbacks.ApplicationPause))
                {
                    try { b.OnApplicationPause(paused); }
                    catch (Exception e) { Context.Lifecycle.ReportError(b, e); }
                }
        });
    }
}
