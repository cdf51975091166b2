using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.Automation.Reliability;

/// <summary>What a soak run found.</summary>
public sealed record SoakReport(int Attempts, int Won, int Died, int Failed, int VideosWatched, int ControlsTapped,
    long MemoryAfterWarmUp, long MemoryAtEnd, int HandlesAfterWarmUp, int HandlesAtEnd,
    IReadOnlyDictionary<string, int> PanelsSeen, IReadOnlyDictionary<string, int> RewardsPaid, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Attempts across every level with every character and pulley, the stored route or a random one, and after each
/// outcome a few taps on whatever controls show (panels, wardrobes, reward buttons, with videos watched or closed
/// early), the controls tapped least so far first. Each attempt must end in a win, a death or a reset within a
/// bounded time, no body may hold a number that is not finite, no component may fault, the store must hold values
/// the game could have written, and memory and handles must stay flat.
/// </summary>
public static class Soak
{
    /// <summary>Game seconds an attempt may take from the release to its outcome.</summary>
    public const double AttemptLimit = 40;

    /// <summary>Growth of the managed heap from the warm-up to the end that still counts as flat.</summary>
    public const long AllowedGrowthBytes = 48L * 1024 * 1024;

    /// <summary>Growth of the process's open handles from the warm-up to the end that still counts as flat.</summary>
    public const int AllowedHandleGrowth = 64;

    /// <summary>The panels of the level interface, by the screen manager's names.</summary>
    public static readonly string[] Panels =
        ["mainPanel", "HomePanel", "skipPanel", "Complented", "Complented_B", "victoryPanel", "victoryPanelB", "getNewPanel", "characterPanel", "polePanel", "sth_panel", "mediation debugger"];

    /// <summary>The rewards a video can pay, by the name the level controller keeps while it plays.</summary>
    public static readonly string[] Rewards = ["Skip", "DoubleGold", "GetNewSkin", "GetNewSkin1", "GetNewHuaLun", "GetShowSkin"];

    public static SoakReport Run(int attempts, int seed, int workers = 4, Action<string>? progress = null)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, attempts));
        var failures = new List<string>();
        var panels = new Dictionary<string, int>();
        var rewards = new Dictionary<string, int>();
        var gate = new Lock();
        int won = 0, died = 0, failed = 0, videos = 0, taps = 0, done = 0;
        long warm = 0, end = 0;
        int warmHandles = 0, endHandles = 0;
        using var warmedUp = new Barrier(workers, _ => (warm, warmHandles) = (Heap(), Handles()));
        using var finished = new Barrier(workers, _ => (end, endHandles) = (Heap(), Handles()));

        void Worker(int w)
        {
            var random = RunRandom.For(seed, w);
            var profile = (w % 3 == 2 ? AdProfile.Flaky : AdProfile.Always) with { Seed = seed + w, VideoSeconds = 6, CloseAfterSeconds = 2, EndCardSeconds = 1 };
            var tapped = new Dictionary<string, int>();
            using var rig = new GameRig(ads: profile);
            rig.Host.Boot(0);
            int mine = attempts / workers + (w < attempts % workers ? 1 : 0);
            int warmUp = Math.Max(1, mine / 10);
            for (int k = 0; k < mine; k++)
            {
                if (k == warmUp) warmedUp.SignalAndWait();
                int i = k * workers + w;
                var result = Attempt(rig, i, random, tapped);
                lock (gate)
                {
                    if (result.Problem is not null && failures.Count < 50)
                    {
                        failures.Add($"attempt {i} (level {result.Level}): {result.Problem}");
                        progress?.Invoke("soak: " + failures[^1]);
                    }
                    switch (result.Outcome)
                    {
                        case "won": won++; break;
                        case "died": died++; break;
                        case "failed": failed++; break;
                    }
                    videos += result.Videos;
                    taps += result.Taps;
                    foreach (var p in result.Panels) panels[p] = panels.GetValueOrDefault(p) + 1;
                    foreach (var r in result.Paid) rewards[r] = rewards.GetValueOrDefault(r) + 1;
                    if (++done % 250 == 0) progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"soak: {done} of {attempts} attempts, {failures.Count} failures"));
                }
            }
            if (mine <= warmUp) warmedUp.SignalAndWait();
            finished.SignalAndWait();
        }

        // Deep recursion in a level's builders must not hit the small default stack of a worker thread.
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() => Worker(w), 64 * 1024 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (end - warm > AllowedGrowthBytes)
            failures.Add(string.Create(CultureInfo.InvariantCulture, $"memory grew by {(end - warm) / (1024 * 1024)} MB from the warm-up to the end"));
        if (endHandles - warmHandles > AllowedHandleGrowth)
            failures.Add(string.Create(CultureInfo.InvariantCulture, $"open handles grew from {warmHandles} to {endHandles}"));
        return new SoakReport(attempts, won, died, failed, videos, taps, warm, end, warmHandles, endHandles, panels, rewards, failures);
    }

    private sealed record AttemptResult(int Level, string Outcome, string? Problem, int Videos = 0, int Taps = 0)
    {
        public HashSet<string> Panels { get; } = new();
        public List<string> Paid { get; } = new();
    }

    private static AttemptResult Attempt(GameRig rig, int i, Random random, Dictionary<string, int> tapped)
    {
        var host = rig.Host;
        var store = host.Store;
        int level = i % rig.LevelCount + 1;
        store.SetInt(SaveKeys.Character, i % 10);
        store.SetInt(SaveKeys.LunHua, i / 10 % 6);
        // Both screen variants and both victory screens, and the offer's skin count, change with the attempt.
        store.SetString(SaveKeys.Version_new, random.Next(2) == 0 ? "A" : "B");
        if (random.Next(2) == 0) store.SetInt(SaveKeys.VersionB, 1);
        else store.DeleteKey(SaveKeys.VersionB);
        store.SetInt(SaveKeys.HasSkinNumber, random.Next(1, 6));
        // Now and then a save with nothing unlocked, or the wardrobes' video offers would all be taken early on.
        if (random.Next(20) == 0)
            foreach (var key in SaveKeys.CharacterUnlocks.Concat(SaveKeys.PulleyUnlocks)) store.DeleteKey(key);
        SceneManager.LoadScene(level);
        int faultsBefore = rig.Faults.Count;
        string? Problem(string what) => rig.Faults.Count > faultsBefore ? "a component faulted: " + rig.Faults[faultsBefore] : what;

        if (!host.RunUntil(() => rig.CanDraw && SceneManager.GetActiveScene().buildIndex == level, 30))
            return new(level, "stuck", Problem("the level never became ready to draw: " + rig.Describe()));
        var gm = rig.Gm!;
        var stored = i % 2 == 0 ? rig.StoredRoute(level) : null;
        string outcome = "";
        // Now and then the same level again after a failure, as a player retries, so deaths pile up and the
        // skip panel comes.
        for (int tries = 0; tries == 0 || outcome is "died" or "failed" && tries < 5 && random.Next(3) != 0; tries++)
        {
            if (tries > 0 && !host.RunUntil(() => rig.Rehung, 15))
                return new(level, outcome, Problem("the level never became ready to draw again after a failure: " + rig.Describe()));
            rig.Draw(tries == 0 && stored is not null ? stored : RandomRoute(gm.initialPoint, random));
            outcome = Ride(rig, gm);
            if (outcome == "nan") return new(level, outcome, Problem("a body is not finite: " + rig.BadBodies().FirstOrDefault()));
            if (outcome == "stuck") return new(level, outcome, Problem($"undecided after {AttemptLimit} s: " + rig.Describe()));
        }

        // Whatever shows now (victory screens, the offer, home and skip panels, wardrobes): a few taps, videos
        // watched to their end or cut short.
        var result = new AttemptResult(level, outcome, null);
        int videos = 0, taps = 0;
        host.Frames(random.Next(30, 200));
        GameRig.NotePanels(result.Panels);
        for (int t = random.Next(0, 6); t > 0; t--)
        {
            var controls = rig.Controls();
            if (rig.VideoShowing || controls.Count == 0) break;
            var control = PickControl(controls, tapped, random);
            // Some controls open on a run of quick taps (the about panel, the ad debugger).
            for (int quick = random.Next(8) == 0 ? 17 : 1; quick > 0 && !rig.VideoShowing && GameRig.Showing(control); quick--)
            {
                host.Tap(GameRig.CentreOf(control));
                taps++;
                if (quick > 1) host.Frames(3);
            }
            host.Frames(random.Next(10, 90));
            GameRig.NotePanels(result.Panels);
            if (host.Context.Services.Get<IAdOverlay>() is { DebuggerLines: not null } debugger)
            {
                result.Panels.Add("mediation debugger");
                host.Frames(random.Next(10, 60));
                debugger.CloseDebugger();
                host.Frames(2);
            }
            if (rig.VideoShowing)
            {
                videos++;
                string reward = PendingReward();
                bool cut = random.Next(3) == 0;
                if (cut) host.Context.Services.Get<IAdOverlay>()?.CloseVideo();
                if (!host.RunUntil(() => !rig.VideoShowing, 30)) return result with { Problem = Problem("a video never ended"), Videos = videos, Taps = taps };
                if (!cut && reward != "null") result.Paid.Add(reward);
                host.Frames(random.Next(10, 90));
                GameRig.NotePanels(result.Panels);
            }
        }
        if (rig.StoreProblem() is { } bad2) return result with { Problem = Problem("the store holds " + bad2), Videos = videos, Taps = taps };
        return result with { Problem = rig.Faults.Count > faultsBefore ? Problem("") : null, Videos = videos, Taps = taps };
    }

    /// <summary>Runs the ride after a release until its outcome: "won", "died", "failed", "reset", "left", "nan" or "stuck".</summary>
    private static string Ride(GameRig rig, GameManager gm)
    {
        int deathsBefore = gm.DieIndex;
        for (int f = 0; f < AttemptLimit * 60; f++)
        {
            if (!EngineObject.IsAlive(gm)) return "left";
            if (gm.isCom) return "won";
            if (gm.DieIndex > deathsBefore) return gm.isGameStart ? "died" : "failed";
            // Drawing possible again with no death: nothing was ridden (a route refused or too short; an empty
            // release puts the home panel back).
            if (gm.isCanDraw) return "reset";
            rig.Host.Frames(1);
            if (f % 15 == 0 && rig.BadBodies().Count > 0) return "nan";
        }
        return "stuck";
    }

    /// <summary>Mostly the control tapped least so far (so every panel and reward is reached early), sometimes any.</summary>
    private static Selectable PickControl(List<Selectable> controls, Dictionary<string, int> tapped, Random random)
    {
        var pick = random.Next(4) == 0
            ? controls[random.Next(controls.Count)]
            : controls.OrderBy(c => tapped.GetValueOrDefault(GameRig.PathOf(c))).ThenBy(_ => random.Next()).First();
        var name = GameRig.PathOf(pick);
        tapped[name] = tapped.GetValueOrDefault(name) + 1;
        return pick;
    }

    /// <summary>The reward the open video pays, with the wardrobe's character told apart from character 3.</summary>
    private static string PendingReward()
    {
        if (GameManager.GetInstance is not { } gm) return "null";
        return gm.placement2 == "GetNewSkin" && gm.placement == "GetNewSkin" ? "GetNewSkin1" : gm.placement2;
    }

    internal static List<Vector2> RandomRoute(Vector3 start, Random random)
    {
        var route = new List<Vector2> { new(start.X, start.Y) };
        var p = route[0];
        for (int n = random.Next(1, 7); n > 0; n--)
        {
            p = new Vector2(Math.Clamp(p.X + (float)(random.NextDouble() * 10 - 5), -8, 8), Math.Clamp(p.Y + (float)(random.NextDouble() * 6 - 4), -4, 14));
            route.Add(p);
        }
        return route;
    }

    private static long Heap() => GC.GetTotalMemory(forceFullCollection: true);

    private static int Handles()
    {
        using var self = Process.GetCurrentProcess();
        return self.HandleCount;
    }
}
