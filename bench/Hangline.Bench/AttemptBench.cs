using System.Globalization;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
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

    private enum Phase
    {
        Press, Drawing, Release, Riding, Shot, LetGo, Death, AfterDeath, Reset, Win, Victory, NextLevel,
        // frames that also count on their own: an analytics call written, an SDK notification delivered
        Analytics, Notification,
        // the screens after a win in each test variant, and a wardrobe opened from a level
        VictoryAOpening, VictoryASteady, VictoryBOpening, VictoryBSteady,
        OfferOpening, OfferSteady, WardrobeOpening, WardrobeSteady,
        // a rewarded video played from a level, as the ad stand-in plays it (its notifications count as above)
        VideoShowing,
    }

    // event frames: under 1 KB each; every other phase 0 B
    private static readonly Phase[] Events =
    [
        Phase.Press, Phase.Release, Phase.Shot, Phase.LetGo, Phase.Death, Phase.Reset, Phase.Win, Phase.NextLevel, Phase.Analytics, Phase.Notification,
        Phase.VictoryAOpening, Phase.VictoryBOpening, Phase.OfferOpening, Phase.WardrobeOpening,
    ];

    // which phases a screen run meters, and the level it wins on (the offer comes after every fifth level)
    private sealed record ScreenRun(string Name, int Level, Phase Opening, Phase Steady, Action<SettingsStore> Variant, Func<UIManager, GameObject?> Panel);

    // a busy level: poison ground, a bat, a hand and a torpedo; HANGLINE_BENCH_LEVEL picks another
    private static int LevelNumber() => int.Parse(Environment.GetEnvironmentVariable("HANGLINE_BENCH_LEVEL") ?? "98", CultureInfo.InvariantCulture);

    /// <summary>
    /// Bytes per frame by phase. Diagnosis: HANGLINE_BENCH_FRAMES=1 prints every allocating frame;
    /// HANGLINE_BENCH_TYPES=Press (or another phase) samples the types allocated in that phase over 60 more rounds.
    /// </summary>
    private sealed class Meter
    {
        public readonly Dictionary<Phase, (int frames, int allocating, long bytes, long largest, long jitter)> Phases = new();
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

        public static SdkCallLog? Calls;
        public static readonly NotificationTap Tap = new();
        private static long recorded;

        /// <summary>One frame; the managed bytes it allocated on this thread. A frame that wrote analytics or ran an
        /// SDK notification is also put in that phase of <see cref="Current"/>.</summary>
        public static long Step(HeadlessHost host)
        {
            Tap.Delivered = false;
            long jitter = host.Context.Physics.JitterStepBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            LastJitter = host.Context.Physics.JitterStepBytes - jitter;
            long now = Calls?.RecordedCount ?? 0;
            WroteAnalytics = now != recorded;
            if (WroteAnalytics) Current?.Add(Phase.Analytics, bytes);
            recorded = now;
            if (Tap.Delivered) Current?.Add(Phase.Notification, bytes);
            return bytes;
        }

        /// <summary>Whether the last frame <see cref="Step"/> ran wrote an analytics call.</summary>
        public static bool WroteAnalytics;

        /// <summary>What Jitter's own step allocated in the last frame <see cref="Step"/> ran.</summary>
        public static long LastJitter;

        /// <summary>The meter of the round being measured; frames of warm-up rounds go to theirs.</summary>
        public static Meter? Current;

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
            if (List && bytes > 0) Console.Error.WriteLine($"{phase} frame {p.frames}: {bytes} B (Jitter's step {LastJitter} B)");
            bool larger = bytes > p.largest;
            Phases[phase] = (p.frames + 1, p.allocating + (bytes > 0 ? 1 : 0), p.bytes + bytes, larger ? bytes : p.largest, larger ? LastJitter : p.jitter);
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
            Meter.Calls = LocalSdks.Register(host.Context);
            host.FrameTap = Meter.Tap;
            host.Context.Audio.Recording = false; // as in the window, where nothing reads it
            host.Boot(0);
            var warm = new Meter();
            // two rounds warm up: the JIT, pools that size themselves on first use
            for (int round = 0; round < 3; round++)
            {
                var meter = Meter.Current = round < 2 ? warm : new Meter();
                if (!Round(host, level, data.Route, dying, meter)) throw new InvalidOperationException($"level {level}: an attempt did not end as expected");
                if (round < 2) continue;
                var screens = Screens(host, level, data.Route, meter);
                foreach (var phase in Enum.GetValues<Phase>())
                {
                    var (frames, allocating, bytes, largest, jitter) = meter.Phases.GetValueOrDefault(phase);
                    if (frames == 0 && phase >= Phase.Analytics) continue; // a screen this build does not show
                    bool isEvent = Events.Contains(phase);
                    rows.Add(new BenchRow(Name, $"{Where(phase, level, screens)} {Label(phase)} frames",
                        $"largest {largest} B (Jitter's step {jitter} B of it); {frames} frames, {allocating} allocating, {bytes} B in all",
                        isEvent ? "< 1 KB each" : "0 B", isEvent ? largest < 1024 : bytes == 0, largest));
                }
                rows.Add(new BenchRow(Name, $"level {level} collections from press to outcome", meter.Collections.ToString(CultureInfo.InvariantCulture), "0", meter.Collections == 0));
            }
            Meter.Current = null;
            if (Meter.Sampling) Sample(host, level, data.Route, dying);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { } // a leftover temp folder is harmless
        }
        foreach (var r in rows) yield return r;
    }

    private static string Label(Phase phase)
    {
        var name = phase.ToString();
        var words = new System.Text.StringBuilder();
        foreach (char ch in name)
        {
            if (char.IsUpper(ch) && words.Length > 0 && !char.IsUpper(words[^1])) words.Append(' ');
            words.Append(char.ToLowerInvariant(ch));
        }
        return words.ToString().Replace("victory a", "victory A").Replace("victory b", "victory B").Replace("let go", "let-go");
    }

    private static string Where(Phase phase, int level, Dictionary<Phase, int> screens) =>
        screens.TryGetValue(phase, out int at) ? $"level {at}" : $"level {level}";

    /// <summary>
    /// Each victory screen (A with the gold straight away, A's victory panel, B, the new-skin offer on a fifth level)
    /// after a win with the level's stored route, and the character wardrobe opened from the level: the frames that
    /// open it, then two seconds of it standing open. Returns the level each screen's phases were measured on.
    /// </summary>
    private static Dictionary<Phase, int> Screens(HeadlessHost host, int level, IReadOnlyList<Vector2> winning, Meter meter)
    {
        var store = host.Context.Store;
        string variant = store.GetString(SaveKeys.Version_new);
        bool hadB = store.HasKey(SaveKeys.VersionB);
        int skins = store.GetInt(SaveKeys.HasSkinNumber);
        int offerLevel = OfferLevel();
        ScreenRun[] runs =
        [
            new("victory A, panel", level, Phase.VictoryAOpening, Phase.VictoryASteady, s => { s.SetString(SaveKeys.Version_new, HomeScreen.VersionA); s.SetInt(SaveKeys.VersionB, 1); }, ui => ui.victoryPanel),
            new("victory B", level, Phase.VictoryBOpening, Phase.VictoryBSteady, s => s.SetString(SaveKeys.Version_new, HomeScreen.VersionB), ui => ui.victoryPanelB),
            new("new-skin offer", offerLevel, Phase.OfferOpening, Phase.OfferSteady, s => { s.SetString(SaveKeys.Version_new, HomeScreen.VersionA); s.SetInt(SaveKeys.HasSkinNumber, 1); }, ui => ui.getNewPanel),
        ];
        var measured = new Dictionary<Phase, int>();
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        foreach (var run in runs)
        {
            var route = run.Level == level ? winning : LevelLoader.LoadFile(files[run.Level - 1], HazardKinds.Discovered).Route;
            // twice: the first time warms the screen's code and pools up
            for (int pass = 0; pass < 2; pass++)
            {
                run.Variant(store);
                SceneManager.LoadScene(run.Level);
                host.Frames(1);
                // the attempt itself was measured in the rounds: only the screen counts here
                var scratch = Meter.Current = new Meter();
                if (!WaitReady(host, run.Level, scratch, null) || Attempt(host, route, scratch) != Phase.Win) break;
                var target = Meter.Current = pass == 0 ? scratch : meter;
                ShowScreen(host, run, target);
                Meter.Current = meter;
                if (pass == 1) { measured[run.Opening] = run.Level; measured[run.Steady] = run.Level; }
            }
        }
        Wardrobe(host, level, meter, measured);
        RewardedVideo(host, level, meter, measured);
        store.SetString(SaveKeys.Version_new, variant);
        if (hadB) store.SetInt(SaveKeys.VersionB, 1); else store.DeleteKey(SaveKeys.VersionB);
        store.SetInt(SaveKeys.HasSkinNumber, skins);
        SceneManager.LoadScene(level);
        host.Frames(1);
        return measured;
    }

    // a level that offers a skin after its win (every fifth does); HANGLINE_BENCH_OFFER_LEVEL picks another
    private static int OfferLevel() => int.Parse(Environment.GetEnvironmentVariable("HANGLINE_BENCH_OFFER_LEVEL") ?? "30", CultureInfo.InvariantCulture);

    /// <summary>
    /// Frames from the win until the screen has stood open for four seconds are its opening (its buttons come in at
    /// set times); then two seconds steady.
    /// </summary>
    private const int EntranceFrames = 4 * 60;

    private static void ShowScreen(HeadlessHost host, ScreenRun run, Meter meter)
    {
        int openFor = -1;
        for (int i = 0; i < 60 * 10; i++)
        {
            var ui = UIManager.instance;
            bool open = ui is not null && run.Panel(ui) is { activeInHierarchy: true };
            if (open && openFor < 0) openFor = 0;
            bool steady = openFor >= EntranceFrames;
            if (steady && openFor >= EntranceFrames + 120) return;
            long bytes = Meter.Step(host);
            if (SceneManager.isLoadPending || SceneManager.GetActiveScene().buildIndex != run.Level) return; // the screen moved on by itself
            meter.Add(steady ? run.Steady : run.Opening, bytes);
            if (openFor >= 0) openFor++;
        }
    }

    /// <summary>The character wardrobe opened from a level scene (behind its black screen), then two seconds open.</summary>
    private static void Wardrobe(HeadlessHost host, int level, Meter meter, Dictionary<Phase, int> measured)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            SceneManager.LoadScene(level);
            host.Frames(1);
            if (!WaitReady(host, level, meter, null) || UIManager.instance is not { } ui) return;
            var target = Meter.Current = pass == 0 ? new Meter() : meter;
            ui.Character_Btn();
            int openFor = -1;
            for (int i = 0; i < 60 * 5 && openFor < 60 + 120; i++)
            {
                bool open = ui.characterPanel is { activeInHierarchy: true };
                if (open && openFor < 0) openFor = 0;
                target.Add(openFor >= 60 ? Phase.WardrobeSteady : Phase.WardrobeOpening, Meter.Step(host));
                if (openFor >= 0) openFor++;
            }
            Meter.Current = meter;
        }
        measured[Phase.WardrobeOpening] = level;
        measured[Phase.WardrobeSteady] = level;
    }

    /// <summary>
    /// A rewarded video asked for from a level (a placement that grants nothing), played to its end by the ad
    /// stand-in and loaded again: the SDK's notifications are events, the frames of the video steady.
    /// </summary>
    private static void RewardedVideo(HeadlessHost host, int level, Meter meter, Dictionary<Phase, int> measured)
    {
        var overlay = host.Context.Services.Get<Hangline.Engine.Sdk.IAdOverlay>();
        for (int pass = 0; pass < 2; pass++)
        {
            SceneManager.LoadScene(level);
            host.Frames(1);
            if (!WaitReady(host, level, meter, null) || HomeScreen.GetInstance is not { } home || GameManager.GetInstance is not { } gm) return;
            // an ad loaded for the level first, as a player who looks at the level gives it time to
            if (!host.RunUntil(() => home.IsCanRewarded(), 30)) return;
            var target = Meter.Current = pass == 0 ? new Meter() : meter;
            gm.placement2 = "null";
            home.ShowRewardedAd();
            bool shown = false;
            for (int i = 0; i < 60 * 60; i++)
            {
                long bytes = Meter.Step(host);
                bool playing = overlay?.Video is not null;
                shown |= playing;
                if (!Meter.Tap.Delivered) target.Add(Phase.VideoShowing, bytes);
                if (shown && !playing && home.IsCanRewarded()) break; // closed, and the next one loaded
            }
            Meter.Current = meter;
        }
        measured[Phase.VideoShowing] = level;
    }

    /// <summary>
    /// A win and the victory screen, then the level again for a death and the game's reset. The stored route wins
    /// from a fresh scene (the moving hazards are in step with it), so the win comes first.
    /// </summary>
    private static bool Round(HeadlessHost host, int level, IReadOnlyList<Vector2> winning, IReadOnlyList<Vector2> dying, Meter meter)
    {
        if (!WaitReady(host, level, meter, null) || Attempt(host, winning, meter) != Phase.Win) return false;
        // the victory screen stays open until the game moves on to the next level by itself
        bool offered = false;
        for (int i = 0; i < 180; i++)
        {
            long bytes = Meter.Step(host);
            if (SceneManager.GetActiveScene().buildIndex != level) break; // that frame loaded the next level
            // on a level that offers a skin the offer opens during the sequence (its "shown" event written, then the
            // panel): an opening, not the sequence's steady frames
            offered |= UIManager.instance?.getNewPanel is { activeInHierarchy: true };
            // the frame that stores the gold and asks for the next level is an event of its own
            if (SceneManager.isLoadPending) meter.Add(Phase.NextLevel, bytes);
            else if (!Meter.WroteAnalytics) meter.Add(offered ? Phase.OfferOpening : Phase.Victory, bytes);
        }
        SceneManager.LoadScene(level);
        if (!WaitReady(host, level, meter, null) || Attempt(host, dying, meter) != Phase.Death) return false;
        if (!WaitReady(host, level, meter, Phase.AfterDeath)) return false;
        for (int i = 0; i < 60; i++) AfterDeathFrame(host, meter, Phase.AfterDeath); // a player looks before drawing again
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
            var gm = GameManager.GetInstance;
            if (gm is not null && SceneManager.GetActiveScene().buildIndex == level && CanDraw(gm, afterDeath: phase == Phase.AfterDeath)) return true;
            if (phase is { } p) AfterDeathFrame(host, meter, p);
            else host.Frames(1);
        }
        return false;
    }

    /// <summary>
    /// A frame after a death: the level's reset (the route cleared, the pulley sent home) and the character gripping
    /// the pulley again are events (a grip is set in one frame and welded in a later frame's step, which counts too);
    /// the frames between and after them are steady.
    /// </summary>
    private static void AfterDeathFrame(HeadlessHost host, Meter meter, Phase steady)
    {
        var gm = GameManager.GetInstance;
        bool couldDraw = gm?.isCanDraw ?? false, held = gm is not null && Holding(gm);
        int links = host.Context.Physics.LinksMade;
        long bytes = Meter.Step(host);
        bool changed = gm is not null && (gm.isCanDraw != couldDraw || Holding(gm) != held);
        meter.Add(changed || host.Context.Physics.LinksMade != links ? Phase.Reset : steady, bytes);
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
            bool wasWon = gm.isCom, held = Holding(gm);
            int before = gm.DieIndex, bodies = host.Context.Physics.BodiesAdded;
            long bytes = meter.RidingStep(host);
            // a shell a cannon fires is made in one frame and gets its body in the next: both are the shot's
            bool shot = host.Context.Physics.BodiesAdded != bodies;
            meter.Add(gm.isCom && !wasWon ? Phase.Win : gm.DieIndex > before ? Phase.Death : held && !Holding(gm) ? Phase.LetGo : shot ? Phase.Shot : Phase.Riding, bytes);
        }
        return null;
    }

    // the pulley still holds the character by a hand
    private static bool Holding(GameManager gm) => gm.SlidingRod?.GetComponent<FixedJoint>()?.connectedBody is not null;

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

    /// <summary>Notes whether SDK work was delivered in a frame.</summary>
    private sealed class NotificationTap : IFrameTap
    {
        public bool Delivered;
        public void BeforeFrame(GameContext context, ref FrameInput input) { }
        void IFrameTap.Delivered(string label) => Delivered = true;
        public void Paused(bool paused) { }
        public void AfterFrame(GameContext context) { }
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
