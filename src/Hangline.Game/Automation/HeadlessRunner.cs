using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Replay;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation.Replays;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Services;

namespace Hangline.Game.Automation;

/// <summary>How an attempt ended.</summary>
public enum PlayOutcome
{
    /// <summary>The character reached the flag.</summary>
    Won,

    /// <summary>A hazard killed the character.</summary>
    Died,

    /// <summary>The character fell or was let go at the route's end and reached nothing within 3 s.</summary>
    Failed,

    /// <summary>The time limit passed first.</summary>
    Undecided,

    /// <summary>The level could not be played (it did not open, or drawing never became possible).</summary>
    NotPlayable,

    /// <summary>A point of the route was refused by a no-draw zone; the attempt was not ridden.</summary>
    Refused,
}

/// <summary>What to play.</summary>
public sealed record PlayRequest(int Level, IReadOnlyList<Vector2> Route)
{
    /// <summary>Data folder for settings, logs and event files; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where the level files are; null for the ones beside the game.</summary>
    public string? LevelFolder { get; init; }

    /// <summary>Seconds of game time the attempt may take after the release.</summary>
    public double TimeLimit { get; init; } = 30;

    /// <summary>Seconds to wait for the level to open and the character to hang ready.</summary>
    public double StartLimit { get; init; } = 15;

    /// <summary>Writes the attempt's frames to this replay file (see <c>play --replay</c>); null records nothing.</summary>
    public string? RecordTo { get; init; }

    /// <summary>Level files already read, to play a level that is not in a folder (the designer tool).</summary>
    public IReadOnlyList<Func<LevelData>>? Levels { get; init; }

    /// <summary>
    /// Only the outcome and its time are wanted (verify): the level is built lean and played again whole if the game
    /// reaches a part the lean scene leaves out (see <see cref="LeanScene"/>). Ignored with <see cref="RecordTo"/> or
    /// <see cref="DataDir"/>.
    /// </summary>
    public bool OutcomeOnly { get; init; }

    /// <summary>
    /// Told as the attempt passes each step ("booted", "ready", "drawn", "decided"), so the bench can time them;
    /// null for none.
    /// </summary>
    public Action<string>? Phase { get; init; }
}

/// <summary>The result of one headless attempt.</summary>
public sealed record PlayResult(
    PlayOutcome Outcome,
    double Seconds,
    int Deaths,
    IReadOnlyList<SdkCall> Events,
    IReadOnlyList<(string Key, string Kind, string Value)> Settings,
    string? Problem = null)
{
    /// <summary>The settings could not be written to the data folder at the end (they are only in memory).</summary>
    public bool SaveFailed { get; init; }

    /// <summary>Game time of the whole run, from the launch to the outcome (what a player would have waited).</summary>
    public double GameSeconds { get; init; }
}

/// <summary>
/// Plays a level without a window exactly as a launch would: the loading scene, then the level in place of the
/// stored one; it waits until drawing is possible, drags the pointer through the route one frame a point, and runs
/// until the attempt is decided or the time limit passes.
/// </summary>
public static class HeadlessRunner
{
    public static PlayResult Play(PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Route.Count == 0) throw new ArgumentException("The route has no points.", nameof(request));
        var build = request.Levels is { } levels ? GameBuild.Create(levels) : GameBuild.Create(request.LevelFolder);
        if (request.Level < 1 || request.Level >= build.Count)
            throw new ArgumentOutOfRangeException(nameof(request), $"There is no level {request.Level} (this build has levels 1 to {build.Count - 1}).");

        // Only in memory: a lean play that strayed must leave nothing behind for the whole one.
        if (request.OutcomeOnly && request.RecordTo is null && request.DataDir is null)
        {
            var lean = PlayIn(build, request, lean: true, out bool strayed);
            if (!strayed) return lean;
        }
        return PlayIn(build, request, lean: false, out _);
    }

    private static PlayResult PlayIn(BuildList build, PlayRequest request, bool lean, out bool strayed)
    {
        using var host = new HeadlessHost(build, request.DataDir);
        var ctx = host.Context;
        var leanScene = lean ? LeanScene.Use(ctx) : null;
        LaunchOptions.Register(ctx, new LaunchOptions { LevelOverride = request.Level });
        var calls = LocalSdks.Register(ctx);
        using var recorder = request.RecordTo is { } file
            ? ReplayRecorder.Create(file, RunRecording.Header(ctx, RunRecording.Options(ctx, request.Level, offline: false), request.LevelFolder))
            : null;
        host.FrameTap = recorder;
        host.Boot(0);
        request.Phase?.Invoke("booted");
        var result = Attempt(host, request, calls);
        request.Phase?.Invoke("decided");
        recorder?.Finish(ctx, RunRecording.Ending(ctx));
        strayed = leanScene?.Strayed is not null;
        return result;
    }

    private static PlayResult Attempt(HeadlessHost host, PlayRequest request, SdkCallLog calls)
    {

        GameManager? gm = null;
        bool ready = host.RunUntil(() =>
        {
            gm = GameManager.GetInstance;
            return gm is not null && SceneManager.GetActiveScene().buildIndex == request.Level && CanDraw(gm);
        }, request.StartLimit);
        if (!ready || gm is null)
            return Finish(host, calls, PlayOutcome.NotPlayable, 0, 0, "the level never became ready to draw");
        request.Phase?.Invoke("ready");

        var screen = ScreenMap.Of(Camera.main!);
        host.Press(screen.ToCanvas(request.Route[0]));
        host.Frames(1);
        for (int i = 1; i < request.Route.Count; i++)
        {
            int drawn = gm.pointList.Count;
            host.Drag(screen.ToCanvas(request.Route[i]));
            host.Frames(1);
            if (gm.pointList.Count == drawn && RefusalAt(gm, i, request.Route[i]) is { } refusal)
                return Finish(host, calls, PlayOutcome.Refused, 0, 0, refusal);
        }
        host.Release();
        host.Frames(1);
        double released = host.Time;
        request.Phase?.Invoke("drawn");

        var outcome = PlayOutcome.Undecided;
        int limit = (int)Math.Ceiling(request.TimeLimit / HeadlessHost.FrameTime);
        for (int f = 0; f <= limit; f++)
        {
            if (!EngineObject.IsAlive(gm)) break;
            if (gm.isCom) { outcome = PlayOutcome.Won; break; }
            if (gm.DieIndex > 0)
            {
                // A timer failure resets the level in the same call; a hazard's death routine resets it later.
                outcome = gm.isGameStart ? PlayOutcome.Died : PlayOutcome.Failed;
                break;
            }
            if (f < limit) host.Frames(1);
        }
        int deaths = EngineObject.IsAlive(gm) ? gm.DieIndex : 0;
        return Finish(host, calls, outcome, host.Time - released, deaths, null);
    }

    /// <summary>Why the drawing did not take route point <paramref name="index"/>: the no-draw zone it lies in or its segment crosses.</summary>
    private static string? RefusalAt(GameManager gm, int index, Vector2 point)
    {
        var at = new Vector3(point, 0);
        var last = gm.lineRenderer is { positionCount: > 0 } line ? line.GetPosition(line.positionCount - 1) : at;
        if (MathUtil.SamePosition(last, at) || gm.pointList.Contains(at)) return null; // a repeated point, not a refusal
        var mask = gm.ProhibitedArea;
        var back = last - at;
        if (!Physics.Raycast(new Vector3(point, 1), new Vector3(0, 0, -1), out var hit, float.PositiveInfinity, mask, QueryTriggerInteraction.Collide)
            && !(back.Length() > 0 && Physics.Raycast(at, back / back.Length(), out hit, back.Length(), mask, QueryTriggerInteraction.Collide))
            && !(back.Length() > 0 && Physics.Raycast(last, -back / back.Length(), out hit, back.Length(), mask, QueryTriggerInteraction.Collide)))
            return string.Create(CultureInfo.InvariantCulture, $"route point {index + 1} ({point.X}, {point.Y}) was not drawn");
        var zone = hit.collider!.gameObject;
        var centre = zone.transform.position;
        var size = zone.GetComponent<BoxCollider>()?.size ?? Vector3.Zero;
        return string.Create(CultureInfo.InvariantCulture,
            $"route point {index + 1} ({point.X}, {point.Y}) is refused by the no-draw zone {zone.name} at ({centre.X:0.##}, {centre.Y:0.##}), {size.X:0.##} x {size.Y:0.##}");
    }

    internal static bool CanDraw(GameManager gm)
    {
        var rod = gm.SlidingRod;
        return gm.isCanDraw && gm.isReadyToDraw && !gm.isCom && rod is not null
               && MathUtil.SamePosition(rod.transform.position, gm.initialPoint)
               && rod.GetComponent<FixedJoint>()?.connectedBody is not null;
    }

    private static PlayResult Finish(HeadlessHost host, SdkCallLog calls, PlayOutcome outcome, double seconds, int deaths, string? problem)
    {
        var store = host.Store;
        store.Save(); // as the app flushes at quit
        bool saveFailed = store.FilePath is not null && store.IsDirty;
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var settings = new List<(string, string, string)>(keys.Count);
        foreach (var key in keys)
        {
            const string none = "\u0001";
            var text = store.GetString(key, none);
            if (text != none) { settings.Add((key, "text", text)); continue; }
            // Two different defaults tell an int from a float, whatever the float holds.
            if (store.GetInt(key, 1) == store.GetInt(key, 2)) settings.Add((key, "int", store.GetInt(key).ToString(CultureInfo.InvariantCulture)));
            else settings.Add((key, "float", store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture)));
        }
        return new PlayResult(outcome, seconds, deaths, calls.Calls, settings, problem) { SaveFailed = saveFailed, GameSeconds = host.Time };
    }
}

/// <summary>Canvas pixels for points of the level's plane, as the drawing reads them (depth 20 in front of the camera).</summary>
internal readonly struct ScreenMap
{
    private readonly Vector3 origin, perX, perY;

    private ScreenMap(Vector3 origin, Vector3 perX, Vector3 perY)
    {
        this.origin = origin;
        this.perX = perX;
        this.perY = perY;
    }

    /// <summary>At a fixed depth the pixel-to-point map is affine: measure it once and invert it.</summary>
    public static ScreenMap Of(Camera camera)
    {
        var o = camera.ScreenToWorldPoint(new Vector3(0, 0, GameManager.DrawDepth));
        var ex = camera.ScreenToWorldPoint(new Vector3(1, 0, GameManager.DrawDepth)) - o;
        var ey = camera.ScreenToWorldPoint(new Vector3(0, 1, GameManager.DrawDepth)) - o;
        return new ScreenMap(o, ex, ey);
    }

    public Vector2 ToCanvas(Vector2 world)
    {
        float det = perX.X * perY.Y - perY.X * perX.Y;
        float dx = world.X - origin.X, dy = world.Y - origin.Y;
        return new Vector2((dx * perY.Y - perY.X * dy) / det, (perX.X * dy - dx * perX.Y) / det);
    }
}
