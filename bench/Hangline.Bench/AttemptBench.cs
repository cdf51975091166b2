using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Services;

namespace Hangline.Bench;

/// <summary>
/// Managed allocation over whole attempts on a real level with hazards, as a player plays it: a press, the drawing, a
/// ride into a hazard, the death and the game's reset, then the stored route to the flag and the victory screen, then
/// the level opened again. Every frame after the first level scene is metered and put in its phase; the scene loads
/// themselves are left out. Analytics events go to files in a temporary data folder, as in a real run.
/// </summary>
public sealed class AttemptBench : IBenchFigure
{
    public string Name => "attempts";

    private enum Phase { Press, Drawing, Release, Riding, Death, Reset, Win, Victory }

    private static readonly Phase[] Events = [Phase.Press, Phase.Release, Phase.Death, Phase.Win];

    // a busy level: poison ground, a bat, a hand and a torpedo; HANGLINE_BENCH_LEVEL picks another
    private static int LevelNumber() => int.Parse(Environment.GetEnvironmentVariable("HANGLINE_BENCH_LEVEL") ?? "98", CultureInfo.InvariantCulture);

    /// <summary>
    /// Bytes per frame by phase. Diagnosis: HANGLINE_BENCH_FRAMES=1 prints every allocating frame;
    /// HANGLINE_BENCH_TYPES=Press (or another phase) samples the types allocated in that phase over 60 more rounds.
    /// </summary>
    private sealed class Meter
    {
        public readonly Dictionary<Phase, (int frames, int allocating, long bytes, long largest)> Phases = new();
        public int Collections;

        public static AllocListener? Listener;
        private static readonly string? Watch = Environment.GetEnvironmentVariable("HANGLINE_BENCH_TYPES");
        private static readonly bool List = Environment.GetEnvironmentVariable("HANGLINE_BENCH_FRAMES") == "1";
        public static bool Sampling => Watch is not null;

        public void Frame(HeadlessHost host, Phase phase)
        {
            if (Listener is not null) Listener.On = Watch == phase.ToString();
            Add(phase, Step(host));
            if (Listener is not null) Listener.On = false;
        }

        /// <summary>One frame; the managed bytes it allocated on this thread.</summary>
        public static long Step(HeadlessHost host)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>A frame that decides the attempt is metered before it is known which phase it belongs to.</summary>
        public long RidingStep(HeadlessHost host)
        {
            if (Listener is not null) Listener.On = Watch is "Riding" or "Death" or "Win";
            long bytes = Step(host);
            if (Listener is not null) Listener.On = false;
            return bytes;
        }

        public void Add(Phase phase, long bytes)
        {
            var p = Phases.GetValueOrDefault(phase);
            if (List && bytes > 0) Console.Error.WriteLine($"{phase} frame {p.frames}: {bytes} B");
            Phases[phase] = (p.frames + 1, p.allocating + (bytes > 0 ? 1 : 0), p.bytes + bytes, Math.Max(p.largest, bytes));
        }
    }

    public IEnumerable<BenchRow> Run()
    {
        int level = LevelNumber();
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        var data = LevelLoader.LoadFile(files[level - 1], HazardKinds.Discovered);
        var dying = DyingRoute(level, data);
        if (dying is null)
        {
            yield return new BenchRow(Name, $"level {level}", "no route into a hazard found", "", false);
            yield break;
        }
        var folder = Directory.CreateTempSubdirectory("hangline-bench-");
        var rows = new List<BenchRow>();
        try
        {
            using var host = new HeadlessHost(GameBuild.Create(), folder.FullName);
            LaunchOptions.Register(host.Context, new LaunchOptions { LevelOverride = level });
            LocalSdks.Register(host.Context);
            host.Boot(0);
            var warm = new Meter();
            // two rounds warm up: the JIT, pools that size themselves on first use
            for (int round = 0; round < 3; round++)
            {
                var meter = round < 2 ? warm : new Meter();
                if (!Round(host, level, data.Route, dying, meter)) throw new InvalidOperationException($"level {level}: an attempt did not end as expected");
                if (round < 2) continue;
                foreach (var phase in Enum.GetValues<Phase>())
                {
                    var (frames, allocating, bytes, largest) = meter.Phases.GetValueOrDefault(phase);
                    bool isEvent = Events.Contains(phase);
                    rows.Add(new BenchRow(Name, $"level {level} {phase.ToString().ToLowerInvariant()} frames",
                        $"{frames} frames, {allocating} allocating, {bytes} B in all, largest {largest} B",
                        isEvent ? "< 1 KB each" : "0 B", isEvent ? largest < 1024 : bytes == 0));
                }
                rows.Add(new BenchRow(Name, $"level {level} collections from press to outcome", meter.Collections.ToString(CultureInfo.InvariantCulture), "0", meter.Collections == 0));
            }
            if (Meter.Sampling) Sample(host, level, data.Route, dying);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { } // a leftover temp folder is harmless
        }
        foreach (var r in rows) yield return r;
    }

    /// <summary>
    /// A win and the victory screen, then the level again for a death and the game's reset. The stored route wins
    /// from a fresh scene (the moving hazards are in step with it), so the win comes first.
    /// </summary>
    private static bool Round(HeadlessHost host, int level, IReadOnlyList<Vector2> winning, IReadOnlyList<Vector2> dying, Meter meter)
    {
        if (!WaitReady(host, level, meter, null) || Attempt(host, winning, meter) != Phase.Win) return false;
        // the victory screen stays open until the game moves on to the next level by itself
        for (int i = 0; i < 180; i++)
        {
            long bytes = Meter.Step(host);
            if (SceneManager.GetActiveScene().buildIndex != level) break; // that frame loaded the next level
            meter.Add(Phase.Victory, bytes);
        }
        SceneManager.LoadScene(level);
        if (!WaitReady(host, level, meter, null) || Attempt(host, dying, meter) != Phase.Death) return false;
        if (!WaitReady(host, level, meter, Phase.Reset)) return false;
        for (int i = 0; i < 60; i++) meter.Frame(host, Phase.Reset); // a player looks before drawing again
        SceneManager.LoadScene(level);
        return true;
    }

    private static void Sample(HeadlessHost host, int level, IReadOnlyList<Vector2> winning, IReadOnlyList<Vector2> dying)
    {
        using var listener = Meter.Listener = new AllocListener();
        for (int k = 0; k < 60; k++) Round(host, level, winning, dying, new Meter());
        Meter.Listener = null;
        foreach (var (type, n) in listener.Types.OrderByDescending(kv => kv.Value).Take(30)) Console.Error.WriteLine($"{n,6} {type}");
    }

    /// <summary>Frames until the character hangs ready to draw; metered in <paramref name="phase"/>, or not at all after a scene load.</summary>
    private static bool WaitReady(HeadlessHost host, int level, Meter meter, Phase? phase)
    {
        for (int i = 0; i < 30 * 60; i++)
        {
            if (GameManager.GetInstance is { } gm && SceneManager.GetActiveScene().buildIndex == level && CanDraw(gm, afterDeath: phase == Phase.Reset)) return true;
            if (phase is { } p) meter.Frame(host, p);
            else host.Frames(1);
        }
        return false;
    }

    private static Phase? Attempt(HeadlessHost host, IReadOnlyList<Vector2> route, Meter meter)
    {
        var gm = GameManager.GetInstance!;
        var screen = Screen.Of(Camera.main!);
        int collections = GC.CollectionCount(0), deaths = gm.DieIndex;
        host.Press(screen.ToCanvas(route[0]));
        meter.Frame(host, Phase.Press);
        for (int i = 1; i < route.Count; i++)
        {
            host.Drag(screen.ToCanvas(route[i]));
            meter.Frame(host, Phase.Drawing);
        }
        host.Release();
        meter.Frame(host, Phase.Release);
        for (int f = 0; f < 30 * 60; f++)
        {
            if (gm.isCom || gm.DieIndex > deaths)
            {
                meter.Collections += GC.CollectionCount(0) - collections;
                return gm.isCom ? Phase.Win : Phase.Death;
            }
            // the frame that decides is the outcome's event frame
            bool wasWon = gm.isCom;
            int before = gm.DieIndex;
            long bytes = meter.RidingStep(host);
            meter.Add(gm.isCom && !wasWon ? Phase.Win : gm.DieIndex > before ? Phase.Death : Phase.Riding, bytes);
        }
        return null;
    }

    // as the headless runner waits; after a death the press itself makes the level ready to draw again
    private static bool CanDraw(GameManager gm, bool afterDeath)
    {
        var rod = gm.SlidingRod;
        return gm.isCanDraw && (gm.isReadyToDraw || afterDeath) && !gm.isCom && rod is not null
               && MathUtil.SamePosition(rod.transform.position, gm.initialPoint)
               && rod.GetComponent<FixedJoint>()?.connectedBody is not null;
    }

    /// <summary>A one-point route that ends in a death: straight down onto the ground, else across the level.</summary>
    private static IReadOnlyList<Vector2>? DyingRoute(int level, LevelData data)
    {
        var candidates = new List<Vector2> { new(data.Start.X, LevelChoices.MinY + 1) };
        for (float y = LevelChoices.MinY + 1; y < data.Start.Y; y += 4)
            for (float x = -LevelChoices.MaxAbsX + 2; x < LevelChoices.MaxAbsX; x += 4) candidates.Add(new Vector2(x, y));
        foreach (var at in candidates)
        {
            IReadOnlyList<Vector2> route = [at];
            if (HeadlessRunner.Play(new PlayRequest(level, route) { TimeLimit = 10 }).Outcome == PlayOutcome.Died) return route;
        }
        return null;
    }

    /// <summary>Canvas pixels of a point on the level's plane (the drawing's depth maps pixels affinely).</summary>
    private readonly record struct Screen(Vector3 Origin, Vector3 PerX, Vector3 PerY)
    {
        public static Screen Of(Camera cam)
        {
            var o = cam.ScreenToWorldPoint(new Vector3(0, 0, GameManager.DrawDepth));
            return new Screen(o, cam.ScreenToWorldPoint(new Vector3(1, 0, GameManager.DrawDepth)) - o, cam.ScreenToWorldPoint(new Vector3(0, 1, GameManager.DrawDepth)) - o);
        }

        public Vector2 ToCanvas(Vector2 world)
        {
            float det = PerX.X * PerY.Y - PerY.X * PerX.Y;
            float dx = world.X - Origin.X, dy = world.Y - Origin.Y;
            return new Vector2((dx * PerY.Y - PerY.X * dy) / det, (PerX.X * dy - dx * PerX.Y) / det);
        }
    }
}
