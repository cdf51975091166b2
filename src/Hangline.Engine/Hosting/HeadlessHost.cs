using System.Numerics;

namespace Hangline.Engine;

/// <summary>
/// A game without a window: frames of exactly 1/60 s, scripted pointer input and recorders.
/// Creating it makes its game current on this thread, so tests can build objects directly.
/// </summary>
public sealed class HeadlessHost : GameHost, IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    private Vector2 pointer;
    private bool held, pressedPending, releasedPending;
    private readonly GameContext.Scope scope;

    public HeadlessHost(BuildList? build = null, string? dataFolder = null, SettingsStore? store = null)
        : base(CreateContext(dataFolder, store), build ?? new BuildList())
    {
        scope = Context.Enter();
        Context.Device.overrideReachability ??= NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static GameContext CreateContext(string? dataFolder, SettingsStore? store)
    {
        var log = new EngineLog(dataFolder is null ? null : Path.Combine(dataFolder, "logs"), writeToConsole: false);
        store ??= new SettingsStore(dataFolder is null ? null : Path.Combine(dataFolder, "settings.json"), log);
        return new GameContext(store, new DeviceInfo(), log, dataFolder) { HandsOnParticleBuffers = true };
    }

    public EngineLog Log => Context.Log;
    public SettingsStore Store => Context.Store;
    public AudioOutput Audio => Context.Audio;
    public double Time => Context.Time.timeAsDouble;
    public int FrameCount => Context.Time.frameCount;

    /// <summary>Runs <paramref name="n"/> frames.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (rounded to whole frames).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; false if <paramref name="timeoutSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void Step()
    {
        Frame(FrameTime, pointer, held, pressedPending, releasedPending);
        pressedPending = releasedPending = false;
        GameContext.MakeCurrent(Context);
    }

    /// <summary>Puts the pointer at a canvas position (pixels, origin bottom left).</summary>
    public void PointerAt(Vector2 canvasPosition) => pointer = canvasPosition;

    /// <summary>Presses the button at a canvas position; the next frame sees it go down.</summary>
    public void Press(Vector2 canvasPosition)
    {
        pointer = canvasPosition;
        held = true;
        pressedPending = true;
    }

    /// <summary>Moves the held pointer.</summary>
    public void Drag(Vector2 canvasPosition) => pointer = canvasPosition;

    /// <summary>Releases the button; the next frame sees it go up.</summary>
    public void Release()
    {
        held = false;
        releasedPending = true;
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 canvasPosition)
    {
        Press(canvasPosition);
        Frames(1);
        Release();
        Frames(1);
    }

    public void Dispose()
    {
        scope.Dispose();
        Context.Physics.Dispose();
        Context.Lifecycle.HandOnLists();
        Context.HandOnParticleBuffers();
        RenderScene.HandOn(Context);
        Context.Log.Dispose();
    }
}
