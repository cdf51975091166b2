using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Services;

namespace Hangline.Game.Automation.Solver;

/// <summary>How one candidate route did.</summary>
/// <param name="Outcome">How the attempt ended.</param>
/// <param name="Closest">The smallest distance any body part came to the flag's box before the attempt ended (0 on a win).</param>
/// <param name="Refused">The game refused a point of the route (it crossed or entered a no-draw zone).</param>
public readonly record struct TrialResult(PlayOutcome Outcome, float Closest, bool Refused)
{
    /// <summary>The points the drawing took (the zones' refusals left out): the route the pulley really rode.</summary>
    public IReadOnlyList<Vector2> Ridden { get; init; } = [];

    public bool Won => Outcome == PlayOutcome.Won && !Refused;
}

/// <summary>Who plays a trial and when the drawing starts.</summary>
/// <param name="Character">The character variant, 0 to 9.</param>
/// <param name="Pulley">The pulley variant, 0 to 5.</param>
/// <param name="DelayFrames">Frames waited after the level is ready to draw before the press.</param>
public readonly record struct TrialSetup(int Character = 0, int Pulley = 0, int DelayFrames = 0)
{
    public static readonly TrialSetup Default = new();
}

/// <summary>
/// Plays one route in a fresh headless game on the calling thread, launched as the verifier launches it (the
/// loading scene, then the level), so a route that wins here wins there.
/// </summary>
public static class RouteTrial
{
    /// <summary>Seconds allowed after the ride for the let-go timer and a fall to decide the attempt.</summary>
    public const double AfterRide = Move.RideEndWait + 1.5;

    public static TrialResult Run(LevelData level, IReadOnlyList<Vector2> route) => Run(level, route, TrialSetup.Default);

    public static TrialResult Run(LevelData level, IReadOnlyList<Vector2> route, TrialSetup setup)
    {
        // Played in a lean scene; again in a whole one when the game reached a part the lean one leaves out.
        var result = Play(level, route, setup, lean: true, out bool strayed);
        return strayed ? Play(level, route, setup, lean: false, out _) : result;
    }

    /// <summary>One play in a lean or a whole level scene; <paramref name="strayed"/>: the lean scene did not play as the whole one.</summary>
    internal static TrialResult Play(LevelData level, IReadOnlyList<Vector2> route, TrialSetup setup, bool lean, out bool strayed)
    {
        strayed = false;
        if (route.Count == 0 || level.Flag is not { } flag) return new(PlayOutcome.NotPlayable, float.MaxValue, false);
        using var host = new HeadlessHost(GameBuild.Create([() => level]));
        var ctx = host.Context;
        var leanScene = lean ? LeanScene.Use(ctx) : null;
        try { return Attempt(host, level, flag, route, setup); }
        finally { strayed = leanScene?.Strayed is not null; }
    }

    private static TrialResult Attempt(HeadlessHost host, LevelData level, Vector2 flag, IReadOnlyList<Vector2> route, TrialSetup setup)
    {
        var ctx = host.Context;
        if (setup.Character != 0) host.Store.SetInt(Progress.SaveKeys.Character, setup.Character);
        if (setup.Pulley != 0) host.Store.SetInt(Progress.SaveKeys.LunHua, setup.Pulley);
        LaunchOptions.Register(ctx, new LaunchOptions { LevelOverride = 1 });
        LocalSdks.Register(ctx);
        host.Boot(0);

        GameManager? gm = null;
        bool ready = host.RunUntil(() =>
        {
            gm = GameManager.GetInstance;
            return gm is not null && SceneManager.GetActiveScene().buildIndex == 1 && ReadyToDraw(gm);
        }, 15);
        if (!ready || gm is null) return new(PlayOutcome.NotPlayable, float.MaxValue, false);

        if (setup.DelayFrames > 0) host.Frames(setup.DelayFrames);
        var screen = ScreenMap.Of(Camera.main!);
        host.Press(screen.ToCanvas(route[0]));
        host.Frames(1);
        for (int i = 1; i < route.Count; i++)
        {
            host.Drag(screen.ToCanvas(route[i]));
            host.Frames(1);
        }
        host.Release();
        host.Frames(1);
        bool refused = gm.pointList.Count != route.Count;
        var ridden = gm.pointList.Select(p => new Vector2(p.X, p.Y)).ToArray();

        var parts = gm.Player?.ComponentsInChildren<Rigidbody>() ?? [];
        var box = FlagBox(flag);
        float closest = float.MaxValue;
        double limit = RideSeconds(level, route) + AfterRide;
        int frames = (int)Math.Ceiling(limit / HeadlessHost.FrameTime);
        var outcome = PlayOutcome.Undecided;
        for (int f = 0; f <= frames; f++)
        {
            if (!EngineObject.IsAlive(gm)) break;
            if (gm.isCom) { outcome = PlayOutcome.Won; closest = 0; break; }
            if (gm.DieIndex > 0) { outcome = gm.isGameStart ? PlayOutcome.Died : PlayOutcome.Failed; break; }
            foreach (var p in parts) closest = MathF.Min(closest, box.Distance(p.transform.position));
            if (f < frames) host.Frames(1);
        }
        return new(outcome, closest, refused) { Ridden = ridden };
    }

    /// <summary>Seconds the pulley takes to ride the route from the start point.</summary>
    public static double RideSeconds(LevelData level, IReadOnlyList<Vector2> route)
    {
        double length = 0;
        var at = level.Start;
        foreach (var p in route)
        {
            length += Vector2.Distance(at, p);
            at = p;
        }
        return length / level.Speed;
    }

    /// <summary>The flag's solid box in the level's plane (the pole and its cloth), as the scenery builds it.</summary>
    public static Box2 FlagBox(Vector2 foot) =>
        new(foot + new Vector2(0.3f, (DressingFlag.PoleHeight + 0.2f) / 2), new Vector2(1.3f, DressingFlag.PoleHeight + 0.2f) / 2);

    private static bool ReadyToDraw(GameManager gm)
    {
        var rod = gm.SlidingRod;
        return gm.isCanDraw && gm.isReadyToDraw && !gm.isCom && rod is not null
               && MathUtil.SamePosition(rod.transform.position, gm.initialPoint)
               && rod.GetComponent<FixedJoint>()?.connectedBody is not null;
    }
}

/// <summary>An axis-aligned box in the level's plane by its centre and half size.</summary>
public readonly record struct Box2(Vector2 Center, Vector2 Half)
{
    public static Box2 Of(LevelRect r) => new(r.Center, r.Size / 2);

    public Vector2 Min => Center - Half;
    public Vector2 Max => Center + Half;

    public static Box2 Corners(Vector2 min, Vector2 max) => new((min + max) / 2, (max - min) / 2);

    public Box2 Grown(float by) => new(Center, Half + new Vector2(by));

    public bool Overlaps(Box2 o) => MathF.Abs(o.Center.X - Center.X) < Half.X + o.Half.X && MathF.Abs(o.Center.Y - Center.Y) < Half.Y + o.Half.Y;

    public bool Contains(Vector2 p) => MathF.Abs(p.X - Center.X) <= Half.X && MathF.Abs(p.Y - Center.Y) <= Half.Y;

    public float Distance(Vector3 p)
    {
        float dx = MathF.Max(0, MathF.Abs(p.X - Center.X) - Half.X);
        float dy = MathF.Max(0, MathF.Abs(p.Y - Center.Y) - Half.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether the segment from a to b passes through the box (slab test).</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? a.X : a.Y, dir = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? Min.X : Min.Y, hi = axis == 0 ? Max.X : Max.Y;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dir, tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
