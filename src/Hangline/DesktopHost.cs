using System.Numerics;
using Hangline.Engine;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// The game in the window: makes the game's context like the headless host does (settings file, log folder,
/// device facts), boots build index 0 and feeds each frame the mouse mapped through the letterbox, and touches.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastTouch = new();
    private readonly HashSet<int> seen = new();
    private Touch[] touchBuffer = new Touch[10];
    private RawClicks? rawClicks;
    private bool rawPressUnseen, clickPending;

    public GameContext Context { get; }
    public GameHost Host { get; }

    /// <param name="inMemory">Keep settings and events in memory (a replay must not touch the player's progress).</param>
    /// <param name="writeBehind">Write the settings file on a thread of its own, so a frame never waits for the disk (the game's window; the editor writes as it goes).</param>
    /// <remarks>Touches no window or display: the app makes it on a worker thread while the window opens.</remarks>
    public DesktopHost(string dataFolder, bool offline, BuildList build, bool inMemory = false, bool writeBehind = false)
    {
        var log = new EngineLog(DataFolder.LogsPath(dataFolder), writeToConsole: false);
        var store = new SettingsStore(inMemory ? null : DataFolder.SettingsPath(dataFolder), log, writeBehind: writeBehind);
        var device = new DeviceInfo { forceOffline = offline };
        Context = new GameContext(store, device, log, inMemory ? null : dataFolder);
        Context.Audio.Recording = false; // nothing in the window reads the record of sounds played
        Host = new GameHost(Context, build);
    }

    /// <summary>Starts listening for clicks the window's poll can miss (on the window's thread, once it is open).</summary>
    public void OpenRawClicks() => rawClicks ??= RawClicks.TryOpen();

    public void Boot(int buildIndex = 0) => Host.Boot(buildIndex);

    /// <summary>Samples raylib's input, maps it into canvas pixels and runs one frame.</summary>
    public void Frame(double dt, in Letterbox box)
    {
        var mouse = box.WindowToCanvas(Raylib.GetMousePosition());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var (rawPresses, rawReleases) = rawClicks?.Drain() ?? (0, 0);
        bool raylibSaw = held || pressed || released;
        // The server saw a whole click that raylib's poll missed: hand it on one frame later, once raylib's next poll
        // has taken the pointer's move to the click (the raw events can arrive before it, and the click would land
        // where the pointer was before). The engine makes it a press, then a release.
        if (clickPending)
        {
            clickPending = false;
            if (!raylibSaw && OverWindow()) pressed = released = true;
        }
        if (rawPresses > 0) rawPressUnseen = true;
        if (raylibSaw) rawPressUnseen = false;
        else if (rawPressUnseen && rawReleases > 0)
        {
            rawPressUnseen = false;
            clickPending = true;
        }
        SampleTouches(box);
        Host.Frame(dt, mouse, held, pressed, released);
    }

    /// <summary>A frame with scripted input (smoke and benchmark runs).</summary>
    public void Frame(double dt, Vector2 canvasPointer, bool held = false, bool pressed = false, bool released = false)
    {
        Context.Input.FeedTouches(ReadOnlySpan<Touch>.Empty);
        Host.Frame(dt, canvasPointer, held, pressed, released);
    }

    private void SampleTouches(in Letterbox box)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), 10);
        touches.Clear();
        seen.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = box.WindowToCanvas(Raylib.GetTouchPosition(i));
            var phase = !lastTouch.TryGetValue(id, out var last) ? TouchPhase.Began
                : Vector2.DistanceSquared(last, p) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(id, p, phase));
            lastTouch[id] = p;
            seen.Add(id);
        }
        foreach (var (id, p) in lastTouch)
            if (!seen.Contains(id)) touches.Add(new Touch(id, p, TouchPhase.Ended));
        foreach (var t in touches)
            if (t.phase == TouchPhase.Ended) lastTouch.Remove(t.fingerId);
        if (touchBuffer.Length < touches.Count) touchBuffer = new Touch[touches.Count];
        touches.CopyTo(touchBuffer);
        Context.Input.FeedTouches(touchBuffer.AsSpan(0, touches.Count));
    }

    private static bool OverWindow()
    {
        var m = Raylib.GetMousePosition();
        return m.X >= 0 && m.Y >= 0 && m.X < Raylib.GetScreenWidth() && m.Y < Raylib.GetScreenHeight();
    }

    /// <summary>Saves and waits for the file to be on disk, bounded (a signal: the process may end right after).</summary>
    public void SaveNow()
    {
        Context.Store.Save();
        Context.Store.WaitForWrites(GameHost.WriteWait);
    }

    public void Dispose()
    {
        rawClicks?.Dispose();
        // the quit has flushed; this only ends the writer (and waits for a save made after the quit)
        if (!Context.Store.CloseWriteBehind(GameHost.WriteWait))
            Context.Log.Log($"SettingsStore: the settings writer was still busy after {GameHost.WriteWait.TotalSeconds:0} s at exit");
        Context.Log.Dispose();
    }
}
