using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;

namespace Hangline.Game.Automation.Reliability;

/// <summary>What a monkey run found.</summary>
public sealed record MonkeyReport(int Frames, int Taps, int Drags, int ControlTaps, int Videos, int LevelsVisited,
    IReadOnlyDictionary<string, int> ScreensSeen, IReadOnlyList<string> Failures)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Random pointer input over every screen, from the loading screen on, under every ad profile: taps anywhere,
/// taps on whatever controls show, drags from the pulley and from anywhere, now and then a level's stored route,
/// pauses. After every frame: the game offers something to do (drawing, a control, a video) or is on its way to
/// it within a bounded time; at most one black screen, and never for long; gold never negative; the store holds
/// values the game could have written; no component faults.
/// </summary>
public static class Monkey
{
    /// <summary>Game seconds the game may go without offering anything to do (a long ride and its outcome fit).</summary>
    public const double SoftLockSeconds = 50;

    /// <summary>Game seconds the black screen may stay up at a stretch (one lasts 0.5 s).</summary>
    public const double BlackScreenSeconds = 2;

    /// <summary>Frames one game plays before the next starts afresh under the next ad profile.</summary>
    public const int FramesPerGame = 6000;

    public static MonkeyReport Run(int frames, int seed, int workers = 4, Action<string>? progress = null)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, frames / 600));
        var failures = new List<string>();
        var screens = new Dictionary<string, int>();
        var levels = new HashSet<int>();
        var gate = new Lock();
        int taps = 0, drags = 0, controlTaps = 0, videos = 0, done = 0;

        void Worker(int w)
        {
            var random = RunRandom.For(seed, w, 7);
            int mine = frames / workers + (w < frames % workers ? 1 : 0);
            for (int game = 0; mine > 0; game++)
            {
                var name = AdProfile.Names[(w + game) % AdProfile.Names.Length];
                var profile = AdProfile.FromName(name, seed + w * 100 + game)! with { VideoSeconds = 5, CloseAfterSeconds = 2, EndCardSeconds = 1 };
                var run = new MonkeyGame(profile, random);
                int n = Math.Min(mine, FramesPerGame);
                run.Play(n);
                mine -= n;
                lock (gate)
                {
                    foreach (var f in run.Failures)
                        if (failures.Count < 50) failures.Add($"worker {w}, game {game} ({name}): {f}");
                    foreach (var s in run.Screens) screens[s] = screens.GetValueOrDefault(s) + 1;
                    levels.UnionWith(run.Levels);
                    taps += run.Taps; drags += run.Drags; controlTaps += run.ControlTaps; videos += run.Videos;
                    done += n;
                    progress?.Invoke(string.Create(CultureInfo.InvariantCulture, $"monkey: {done} of {frames} frames, {failures.Count} failures"));
                }
            }
        }

        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() => Worker(w), 64 * 1024 * 1024)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return new MonkeyReport(frames, taps, drags, controlTaps, videos, levels.Count, screens, failures);
    }

    /// <summary>One game from its launch, played by the monkey for a number of frames.</summary>
    private sealed class MonkeyGame(AdProfile profile, Random random)
    {
        private readonly GameRig rig = new(ads: profile);
        private int framesPlayed, idleFrames, blackFrames, target;
        private bool videoBefore;

        public List<string> Failures { get; } = new();
        public HashSet<string> Screens { get; } = new();
        public HashSet<int> Levels { get; } = new();
        public int Taps, Drags, ControlTaps, Videos;

        private HeadlessHost Host => rig.Host;

        public void Play(int frames)
        {
            using (rig)
            {
                // A save from anywhere in the game, either screen variant: the launch opens that level.
                var store = rig.Host.Store;
                store.SetInt(Progress.SaveKeys.Level, random.Next(1, rig.LevelCount + 1));
                store.SetString(Progress.SaveKeys.Version_new, random.Next(2) == 0 ? "A" : "B");
                if (random.Next(2) == 0) store.SetInt(Progress.SaveKeys.VersionB, 1);
                store.SetInt(Progress.SaveKeys.HasSkinNumber, random.Next(1, 6));
                rig.Host.Context.Device.overrideReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
                rig.Host.Boot(0);
                target = frames;
                while (framesPlayed < target && Failures.Count == 0) Act();
            }
        }

        private void Act()
        {
            var overlay = Host.Context.Services.Get<IAdOverlay>();
            if (rig.VideoShowing && overlay is not null)
            {
                // A video or the debugger takes every press: tap about, and sometimes their close buttons.
                int roll = random.Next(10);
                if (roll == 0) overlay.CloseVideo();
                else if (roll == 1) overlay.CloseDebugger();
                else if (roll < 5) Tap(RandomPoint());
                Step(random.Next(5, 40));
                return;
            }

            // The network drops now and then, and comes back.
            if (random.Next(300) == 0)
            {
                var device = Host.Context.Device;
                device.overrideReachability = device.overrideReachability == NetworkReachability.NotReachable
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }

            int roll2 = random.Next(20);
            var controls = roll2 < 7 ? rig.Controls() : null;
            var route = (roll2 is >= 15 and < 17 || roll2 < 7 && random.Next(3) == 0) && rig.Rehung ? rig.StoredRoute(SceneManager.GetActiveScene().buildIndex) : null;
            if (route is not null)
            {
                rig.Draw(route);
                Drags++;
                framesPlayed += route.Count + 1;
                Check();
                // Half the time hands off until the ride is decided, so wins and their screens come too.
                if (random.Next(2) == 0)
                    for (int f = 0; f < 20 * 60 && rig.Gm is { isCom: false, isDead: false }; f++) Step(1);
            }
            else if (controls is { Count: > 0 })
            {
                var control = controls[random.Next(controls.Count)];
                // Some controls open on a run of quick taps (the about panel, the ad debugger).
                for (int quick = random.Next(10) == 0 ? 17 : 1; quick > 0 && GameRig.Showing(control); quick--)
                {
                    Tap(GameRig.CentreOf(control));
                    ControlTaps++;
                }
            }
            else if (roll2 < 10 || roll2 is >= 15 and < 17) Tap(RandomPoint());
            else if (roll2 < 15) Drag();
            else Step(random.Next(10, 180));
            Step(random.Next(1, 30));
        }

        private Vector2 RandomPoint() => new((float)(random.NextDouble() * Canvas.ReferenceWidth), (float)(random.NextDouble() * Canvas.ReferenceHeight));

        private void Tap(Vector2 point)
        {
            Host.Press(point);
            Step(1);
            Host.Release();
            Step(1);
            Taps++;
        }

        /// <summary>A drag from the pulley (mostly) or from anywhere, through a few points, one frame or a few each.</summary>
        private void Drag()
        {
            var start = random.Next(3) != 0 && rig.Gm is { } gm && Camera.main is { } camera
                ? ScreenMap.Of(camera).ToCanvas(new Vector2(gm.initialPoint.X, gm.initialPoint.Y))
                : RandomPoint();
            Host.Press(start);
            Step(1);
            var p = start;
            for (int n = random.Next(1, 12); n > 0; n--)
            {
                p = Vector2.Clamp(p + new Vector2(random.Next(-260, 261), random.Next(-260, 261)), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
                Host.Drag(p);
                Step(random.Next(1, 4));
            }
            Host.Release();
            Step(1);
            Drags++;
        }

        private void Step(int frames)
        {
            for (int i = 0; i < frames && framesPlayed < target && Failures.Count == 0; i++)
            {
                Host.Frames(1);
                framesPlayed++;
                Check();
            }
        }

        /// <summary>The invariants, after every frame.</summary>
        private void Check()
        {
            int scene = SceneManager.GetActiveScene().buildIndex;
            Screens.Add(scene == 0 ? "loading screen" : "level");
            if (scene > 0) Levels.Add(scene);
            GameRig.NotePanels(Screens);
            bool video = rig.VideoShowing;
            if (video && !videoBefore) Videos++;
            videoBefore = video;
            if (video) Screens.Add(Host.Context.Services.Get<IAdOverlay>()?.Video is not null ? "video" : "mediation debugger");

            if (rig.Faults.Count > 0) Fail("a component faulted: " + rig.Faults[0]);
            if (rig.StoreProblem() is { } bad) Fail("the store holds " + bad);

            int blacks = GameRig.BlackScreens();
            if (blacks > 1) Fail($"{blacks} black screens at once");
            blackFrames = blacks > 0 ? blackFrames + 1 : 0;
            if (blackFrames > BlackScreenSeconds * 60) Fail($"the black screen stayed {BlackScreenSeconds} s: " + rig.Describe());

            // Something to do: drawing, a control, a video; or a scene on its way.
            bool offered = video || SceneManager.isLoadPending || rig.CanDraw || rig.Rehung || rig.Controls().Count > 0;
            idleFrames = offered ? 0 : idleFrames + 1;
            if (idleFrames > SoftLockSeconds * 60) Fail($"nothing to do for {SoftLockSeconds} s: " + rig.Describe());

            if (framesPlayed % 30 == 0 && rig.BadBodies() is [var body, ..]) Fail("a body is not finite: " + body);
        }

        private void Fail(string what)
        {
            if (Failures.Count == 0) Failures.Add(string.Create(CultureInfo.InvariantCulture, $"frame {framesPlayed}: {what}"));
        }
    }
}
