namespace Hangline.Engine;

/// <summary>
/// Everything one running game owns: scenes, clock, input, routines, tweens, physics, store, device and log.
/// The engine's static faces (Time, Input, SceneManager, Physics, Store, Device, Debug) read the context current
/// on this thread, so two games can run side by side on two threads.
/// </summary>
public sealed class GameContext
{
    [ThreadStatic] private static GameContext? current;

    /// <summary>The game running on this thread.</summary>
    public static GameContext Current => current ?? throw new InvalidOperationException("No game is running on this thread.");

    public static GameContext? CurrentOrNull => current;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public AudioOutput Audio { get; } = new();
    public EngineLog Log { get; }
    public SettingsStore Store { get; }
    public DeviceInfo Device { get; }
    public string? DataFolder { get; }

    /// <summary>Services a game registers for its components (analytics, ads, …), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>SDK notifications and the SDKs that keep time; run by the host in each frame's input step.</summary>
    public global::Hangline.Engine.Sdk.SdkPump Sdk { get; }

    internal Scenes Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    internal TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Whether particle buffers are sized when a scene or prefab is built, so that a burst during play allocates
    /// nothing (on by default). A game whose frames nobody watches can leave it to the first burst; the particles are
    /// the same either way.
    /// </summary>
    public bool ReserveParticles { get; set; } = true;

    /// <summary>
    /// Whether the particle systems that took buffers are kept to hand their buffers on when the game is over (a
    /// headless game's host does). A context that never hands them on (the window's, open all session) keeps none:
    /// the list would hold every system of every scene ever opened, with its buffers.
    /// </summary>
    internal bool HandsOnParticleBuffers { get; init; }

    // the particle systems that took buffers, to hand them on when a headless game is over
    private List<ParticleSystem>? particleBufferHolders;

    internal void HoldsParticleBuffers(ParticleSystem ps)
    {
        if (!HandsOnParticleBuffers) return;
        var holders = particleBufferHolders ??= Spare<List<ParticleSystem>>.Take(static () => new());
        ps.holderIndex = holders.Count;
        holders.Add(ps);
    }

    /// <summary>
    /// A held system is destroyed: its buffers go to the next systems at once and the list lets it go (a game open
    /// over many scenes, a soak's or a replay's, would otherwise keep every gone scene through its systems).
    /// </summary>
    internal void ReleaseParticleBuffers(ParticleSystem ps)
    {
        var holders = particleBufferHolders;
        int i = ps.holderIndex;
        if (holders is null || i < 0 || i >= holders.Count || !ReferenceEquals(holders[i], ps)) return;
        ps.HandOnBuffers();
        var last = holders[^1];
        holders[i] = last;
        last.holderIndex = i;
        holders.RemoveAt(holders.Count - 1);
        ps.holderIndex = -1;
    }

    /// <summary>The game is over: its particle buffers go to the next games on this thread.</summary>
    internal void HandOnParticleBuffers()
    {
        if (particleBufferHolders is null) return;
        foreach (var ps in particleBufferHolders)
        {
            ps.HandOnBuffers();
            ps.holderIndex = -1;
        }
        particleBufferHolders.Clear();
        Spare<List<ParticleSystem>>.Give(particleBufferHolders);
        particleBufferHolders = null;
    }

    /// <summary>Raised when a component callback throws (after the error is logged).</summary>
    public Action<Component, Exception>? OnComponentError { get; set; }

    public GameContext(SettingsStore store, DeviceInfo device, EngineLog log, string? dataFolder = null)
    {
        Store = store;
        Device = device;
        Log = log;
        DataFolder = dataFolder;
        Sdk = new global::Hangline.Engine.Sdk.SdkPump(log);
        Scenes = new Scenes(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>Makes this the current game on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>Restores the previously current game.</summary>
    public readonly struct Scope(GameContext? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    internal static void MakeCurrent(GameContext? ctx) => current = ctx;

    public int RunningRoutines => Routines.RunningCount;
    public int RunningTweens => Tweens.Count;
}
