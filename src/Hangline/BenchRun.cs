using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// The window's benchmarks. Frames: N frames of fixed 1/60 s steps without a frame cap, timed and counted in managed
/// bytes; the demo scene by default, or a level scene where whole attempts are played: the level's stored route is
/// drawn as a player would (one point a frame) once the level is ready, ridden to its outcome, and after a win the
/// level opens again. First frame: start-up times. Loads: resident memory over level scene loads. Each ends with one
/// JSON line for the bench program.
/// </summary>
internal static class BenchRun
{
    // Two seconds first: pools that grow once (particle buffers at their second burst, text layouts) settle here.
    private const int Warmup = 120;

    /// <summary>The phases of the last scripted frame.</summary>
    public static readonly FramePhases Phases = new();

    /// <summary>Managed bytes the game's own step (not the drawing) allocated in the last scripted frame.</summary>
    public static long LastGameBytes;

    // diagnosis: HANGLINE_BENCH_FRAMES=1 names every measured frame that allocated
    private static readonly bool ListFrames = Environment.GetEnvironmentVariable("HANGLINE_BENCH_FRAMES") == "1";

    // diagnosis: HANGLINE_BENCH_SHOTS=DIR:F1,F2,... saves the canvas of those measured frames (DIR/frame-F.png), to
    // compare pictures before and after a renderer change (with a fixed --supersample the frames are repeatable)
    private static readonly (string folder, HashSet<int> frames)? Shots = ParseShots(Environment.GetEnvironmentVariable("HANGLINE_BENCH_SHOTS"));

    private static (string, HashSet<int>)? ParseShots(string? value)
    {
        int colon = value?.LastIndexOf(':') ?? -1;
        if (colon <= 0) return null;
        var frames = new HashSet<int>();
        foreach (var part in value![(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int f)) frames.Add(f);
        return frames.Count == 0 ? null : (value[..colon], frames);
    }

    public static int Run(DesktopHost host, FrameRenderer renderer, int frames, int? level, Action<Vector2, bool, bool, bool> frame)
    {
        LevelDriver? driver = null;
        if (level is { } wanted)
        {
            if (!Reach(host, wanted, () => frame(new Vector2(-1, -1), false, false, false)))
            {
                Console.Error.WriteLine($"bench: level scene {wanted} did not open within 30 s of game time");
                return 1;
            }
            driver = new LevelDriver(wanted);
        }
        var times = new double[frames];
        var cpu = new double[frames];
        var update = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        var swap = new double[frames];
        var toPresented = new double[frames];
        var threadCpu = new double[frames];
        var isLoad = new bool[frames];
        var notes = FrameProfile.Enabled ? new string[frames] : [];
        long allocated = 0, largest = 0, steadyBytes = 0, largestSteady = 0;
        // the play frames after the first level scene, where first uses no longer count: the bytes target's measure
        long laterBytes = 0, largestLater = 0;
        int allocating = 0, loads = 0, laterFrames = 0;
        Scene? scene0;
        using (host.Context.Enter()) scene0 = SceneManager.GetActiveScene();
        float startScale = renderer.Supersample;
        var sw = new Stopwatch();
        long uploadedBefore = 0;
        for (int i = 0; i < Warmup + frames; i++)
        {
            if (i == Warmup) driver?.ResetCounts();
            var input = driver?.Next(host) ?? (new Vector2(-1, -1), false, false, false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame(input.pointer, input.held, input.pressed, input.released);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i < Warmup) { if (i == Warmup - 1) { FrameProfile.Reset(); uploadedBefore = MeshBatch.UploadedVertices; } continue; }
            times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
            cpu[i - Warmup] = Phases.GameCpuMs;
            update[i - Warmup] = Phases.UpdateMs;
            submit[i - Warmup] = Phases.SubmitMs;
            present[i - Warmup] = Phases.PresentMs;
            swap[i - Warmup] = Phases.SwapMs;
            toPresented[i - Warmup] = Phases.GameCpuMs + Phases.PresentMs;
            threadCpu[i - Warmup] = Phases.ThreadCpuMs;
            if (FrameProfile.Enabled) notes[i - Warmup] = $"{driver?.State}, {renderer.Supersample:0.#}x{(renderer.PreviewsDrawn > 0 ? ", a preview drawn" : "")}";
            allocated += after - before;
            // a frame that opened a scene builds it; every other frame counts as play
            Scene now;
            using (host.Context.Enter()) now = SceneManager.GetActiveScene();
            if (!ReferenceEquals(now, scene0)) { scene0 = now; loads++; isLoad[i - Warmup] = true; }
            else
            {
                steadyBytes += after - before;
                largestSteady = Math.Max(largestSteady, after - before);
                if (loads > 0) { laterBytes += after - before; laterFrames++; largestLater = Math.Max(largestLater, after - before); }
            }
            if (after > before)
            {
                allocating++;
                largest = Math.Max(largest, after - before);
                if (ListFrames) Console.Error.WriteLine($"bench: frame {i - Warmup} allocated {after - before} B ({LastGameBytes} B in the game's step)");
            }
            if (i == Warmup) startScale = renderer.Supersample;
            if (Shots is { } shots && shots.frames.Contains(i - Warmup)
                && !renderer.Export(Path.Combine(shots.folder, $"frame-{i - Warmup}.png"), out var why))
                Console.Error.WriteLine($"bench: frame {i - Warmup}: {why}");
        }
        FrameProfile.Print();
        if (FrameProfile.Enabled)
        {
            // the frames behind p99: which sections they spent their time in, and what the game was doing
            var slow = Enumerable.Range(0, frames).OrderByDescending(f => cpu[f]).Take(Math.Max(1, frames / 50));
            foreach (var f in slow.Order()) Console.WriteLine($"profile: slow frame {f} game CPU {cpu[f]:0.00} ms ({notes[f]}{(isLoad[f] ? ", a scene load" : "")}):{FrameProfile.Describe(f)}");
            foreach (var g in Enumerable.Range(0, frames).GroupBy(f => isLoad[f] ? "scene load" : notes[f].Split(' ')[0] + (notes[f].EndsWith(" drawn", StringComparison.Ordinal) ? " with a preview" : "")))
                Console.WriteLine($"profile: {g.Key} {g.Count()} frames, {g.Count(f => cpu[f] > 2)} over 2 ms, median {g.Select(f => cpu[f]).Order().ElementAt(g.Count() / 2):0.00} ms; section medians:{FrameProfile.Medians(g)}");
        }
        double uploaded = (MeshBatch.UploadedVertices - uploadedBefore) / (double)frames;
        // a frame that built a new level scene is load time, reported as its own figure; every other frame (riding,
        // drawing, the victory screens, the offer) is a play frame
        var loadCpu = Enumerable.Range(0, frames).Where(f => isLoad[f]).Select(f => cpu[f]).Order().ToArray();
        double[] Play(double[] all) => Enumerable.Range(0, frames).Where(f => !isLoad[f]).Select(f => all[f]).ToArray();
        var allCpu = cpu.ToArray();
        (cpu, update, submit, threadCpu) = (Play(cpu), Play(update), Play(submit), Play(threadCpu));
        foreach (var a in (double[][])[times, cpu, update, submit, present, swap, toPresented, threadCpu, allCpu]) Array.Sort(a);
        double P(double[] s, double q) => s[Math.Min(s.Length - 1, (int)(s.Length * q))];
        string scene;
        using (host.Context.Enter()) scene = SceneManager.GetActiveScene().name;
        Console.WriteLine($"bench: scene \"{scene}\", {frames} frames at {renderer.Width}x{renderer.Height} canvas ({renderer.Supersample:0.##}x), window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"
                          + (driver is null ? "" : $", {driver.Attempts} attempts: {driver.Wins} won, {driver.Deaths} deaths, {driver.Refused} presses refused"));
        double loadMax = loadCpu.Length > 0 ? loadCpu[^1] : 0, loadMedian = loadCpu.Length > 0 ? loadCpu[loadCpu.Length / 2] : 0;
        Console.WriteLine($"bench: frame p50 {P(times, 0.5):0.00} ms, p95 {P(times, 0.95):0.00} ms; game CPU (update, physics, draw submission) of the {cpu.Length} play frames p50 {P(cpu, 0.5):0.00} ms, p99 {P(cpu, 0.99):0.00} ms (main thread's own CPU time p50 {P(threadCpu, 0.5):0.00}, p99 {P(threadCpu, 0.99):0.00} ms); {loads} scene loads {loadMedian:0.0} ms median, {loadMax:0.0} ms longest (p99 of all frames {P(allCpu, 0.99):0.00} ms); {allocated / (double)frames:0.#} bytes/frame ({steadyBytes / (double)Math.Max(1, frames - loads):0.#} outside the {loads} scene loads, largest such frame {largestSteady} B; after the first level scene {laterBytes / (double)Math.Max(1, laterFrames):0.#}, largest frame {largestLater} B), {uploaded:0} vertices uploaded/frame"
                          + (allocating > 0 ? $" ({allocating} frames allocated, largest {largest} B)" : ""));
        Console.WriteLine($"bench: phases p50 / p99: update {P(update, 0.5):0.00} / {P(update, 0.99):0.00} ms, draw submission {P(submit, 0.5):0.00} / {P(submit, 0.99):0.00} ms, present (the driver rasterises the canvas) {P(present, 0.5):0.00} / {P(present, 0.99):0.00} ms, swap {P(swap, 0.5):0.00} / {P(swap, 0.99):0.00} ms; up to the end of the present {P(toPresented, 0.5):0.00} / {P(toPresented, 0.99):0.00} ms");
        if (startScale != renderer.Supersample) Console.WriteLine($"bench: supersampling moved from {startScale:0.##}x during the run");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\":\"frames\",\"scene\":\"{scene}\",\"frames\":{frames},\"frameP50Ms\":{P(times, 0.5):0.000},\"frameP95Ms\":{P(times, 0.95):0.000},\"cpuP50Ms\":{P(cpu, 0.5):0.000},\"cpuP99Ms\":{P(cpu, 0.99):0.000},\"threadCpuP50Ms\":{P(threadCpu, 0.5):0.000},\"threadCpuP99Ms\":{P(threadCpu, 0.99):0.000},\"allFramesCpuP99Ms\":{P(allCpu, 0.99):0.000},\"loadMedianMs\":{loadMedian:0.000},\"loadMaxMs\":{loadMax:0.000},\"updateP99Ms\":{P(update, 0.99):0.000},\"submitP50Ms\":{P(submit, 0.5):0.000},\"submitP99Ms\":{P(submit, 0.99):0.000},\"presentP50Ms\":{P(present, 0.5):0.000},\"presentP99Ms\":{P(present, 0.99):0.000},\"withPresentP99Ms\":{P(toPresented, 0.99):0.000},\"bytesPerFrame\":{allocated / (double)frames:0.##},\"allocatingFrames\":{allocating},\"largestFrameBytes\":{largest},\"attempts\":{driver?.Attempts ?? 0},\"wins\":{driver?.Wins ?? 0},\"deaths\":{driver?.Deaths ?? 0},\"refused\":{driver?.Refused ?? 0},\"verticesPerFrame\":{uploaded:0},\"loads\":{loads},\"playBytesPerFrame\":{steadyBytes / (double)Math.Max(1, frames - loads):0.##},\"largestPlayFrameBytes\":{largestSteady},\"laterPlayBytesPerFrame\":{laterBytes / (double)Math.Max(1, laterFrames):0.##},\"largestLaterPlayFrameBytes\":{largestLater}}}"));
        return 0;
    }

    /// <summary>Prints when the first frame was presented, counted from the process start, with the steps before it.</summary>
    public static int FirstFrame(Action frame)
    {
        StartupClock.Mark("boot");
        frame();
        StartupClock.Mark("presented");
        Console.WriteLine("bench: first frame " + StartupClock.Describe());
        Console.WriteLine("{\"mode\":\"first-frame\"," + StartupClock.Json() + "}");
        return 0;
    }

    /// <summary>Opens level scenes 1, 2, … one after another (40 frames each) and reports the resident memory.</summary>
    public static int Loads(DesktopHost host, FrameRenderer renderer, int loads, Action frame)
    {
        int levels;
        using (host.Context.Enter()) levels = SceneManager.sceneCountInBuildSettings - 1;
        if (levels < 1)
        {
            Console.Error.WriteLine("bench: this build has no level scenes");
            return 1;
        }
        for (int i = 0; i < 10; i++) frame();
        long first = Resident(), after10 = 0;
        for (int n = 1; n <= loads; n++)
        {
            int index = (n - 1) % levels + 1;
            using (host.Context.Enter()) SceneManager.LoadScene(index);
            // long enough for the still surfaces and lines to settle into their batch and layer, as in play
            // (the frame that shows the new scene prunes the old one's caches, as in play)
            for (int f = 0; f < StillShapes.SettleFrames + 10; f++) frame();
            if (n == 10) after10 = Resident();
        }
        GC.Collect();
        long last = Resident();
        long managed = GC.GetTotalMemory(false), committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Console.WriteLine($"bench: resident {first / 1048576.0:0} MB at the first frame, {after10 / 1048576.0:0} MB after 10 loads, {last / 1048576.0:0} MB after {loads}; managed heap {managed / 1048576.0:0.0} MB ({committed / 1048576.0:0.0} MB committed); supersampling {renderer.Supersample:0.0}x");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\":\"loads\",\"loads\":{loads},\"firstMB\":{first / 1048576.0:0.0},\"after10MB\":{after10 / 1048576.0:0.0},\"lastMB\":{last / 1048576.0:0.0},\"managedMB\":{managed / 1048576.0:0.0},\"managedCommittedMB\":{committed / 1048576.0:0.0},\"supersample\":{renderer.Supersample:0.0}}}"));
        return 0;
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    /// <summary>Steps the game through the loading screen until the level scene is active.</summary>
    public static bool Reach(DesktopHost host, int level, Action step)
    {
        for (int i = 0; i < 30 * 60; i++)
        {
            int active;
            using (host.Context.Enter()) active = SceneManager.GetActiveScene().buildIndex;
            if (active == level) return true;
            step();
        }
        return false;
    }

    private static IReadOnlyList<Vector2> RouteOf(int level)
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        if (level < 1 || level > files.Count) return [];
        try { return LevelLoader.LoadFile(files[level - 1], HazardKinds.Discovered).Route; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return []; }
    }

    /// <summary>
    /// Plays whole attempts on one level: presses at the route's first point once the level can be drawn on, drags
    /// through the rest, releases, then waits for the outcome; a win's aftermath plays for two seconds before the level
    /// opens again, a death's reset is the game's own.
    /// </summary>
    private sealed class LevelDriver(int level)
    {
        private readonly IReadOnlyList<Vector2> route = RouteOf(level);
        private int point = -1;
        private bool riding;
        private int deathsBefore, aftermath, sinceRelease;

        public int Attempts { get; private set; }
        public int Wins { get; private set; }
        public int Deaths { get; private set; }
        public int Refused { get; private set; }

        /// <summary>What the driver is doing (the slow-frame list names it).</summary>
        public string State => aftermath > 0 ? $"aftermath {120 - aftermath}" : riding ? $"riding {sinceRelease}" : point >= 0 ? $"drawing {point}" : "waiting";

        public void ResetCounts() => Attempts = Wins = Deaths = Refused = 0;

        private static readonly (Vector2, bool, bool, bool) Idle = (new Vector2(-1, -1), false, false, false);

        public (Vector2 pointer, bool held, bool pressed, bool released) Next(DesktopHost host)
        {
            using var _ = host.Context.Enter();
            if (aftermath > 0)
            {
                if (--aftermath == 0) SceneManager.LoadScene(level);
                return Idle;
            }
            if (route.Count == 0 || SceneManager.GetActiveScene().buildIndex != level || GameManager.GetInstance is not { } gm || Camera.main is not { } cam) return Idle;
            if (riding)
            {
                sinceRelease++;
                if (gm.isCom) { Wins++; riding = false; aftermath = 120; }
                else if (gm.DieIndex > deathsBefore) { Deaths++; riding = false; }
                // still drawable a moment after the release: the press did not start a route (a panel took it)
                else if (sinceRelease > 5 && gm.isCanDraw && gm.isReadyToDraw) { Refused++; riding = false; }
                return Idle;
            }
            if (point < 0)
            {
                if (!gm.isCanDraw || !gm.isReadyToDraw || gm.isCom) return Idle;
                point = 0;
                return (ToCanvas(cam, route[0]), true, true, false);
            }
            point++;
            if (point < route.Count) return (ToCanvas(cam, route[point]), true, false, false);
            point = -1;
            riding = true;
            sinceRelease = 0;
            Attempts++;
            deathsBefore = gm.DieIndex;
            return (ToCanvas(cam, route[^1]), false, false, true);
        }

        // the drawing reads points at a fixed depth, where pixels map to the level's plane affinely
        private static Vector2 ToCanvas(Camera cam, Vector2 world)
        {
            var o = cam.ScreenToWorldPoint(new Vector3(0, 0, GameManager.DrawDepth));
            var ex = cam.ScreenToWorldPoint(new Vector3(1, 0, GameManager.DrawDepth)) - o;
            var ey = cam.ScreenToWorldPoint(new Vector3(0, 1, GameManager.DrawDepth)) - o;
            float det = ex.X * ey.Y - ey.X * ex.Y;
            float dx = world.X - o.X, dy = world.Y - o.Y;
            return new Vector2((dx * ey.Y - ey.X * dy) / det, (ex.X * dy - dx * ex.Y) / det);
        }
    }
}

/// <summary>Start-up steps in milliseconds since the process started (the first-frame benchmark prints them).</summary>
internal static class StartupClock
{
    // a mark only reads the monotonic clock; the process's start time (slow to ask for) is read once, when printed
    private static readonly List<(string step, long at)> marks = new();

    public static void Mark(string step) => marks.Add((step, Stopwatch.GetTimestamp()));

    private static IEnumerable<(string step, double ms)> SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        long now = Stopwatch.GetTimestamp();
        double age = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return marks.Select(m => (m.step, age - Stopwatch.GetElapsedTime(m.at, now).TotalMilliseconds)).ToList();
    }

    public static string Describe() => string.Join(", ", SinceStart().Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.step} {m.ms:0} ms")));

    public static string Json() => string.Join(",", SinceStart().Select(m => string.Create(CultureInfo.InvariantCulture, $"\"{m.step}Ms\":{m.ms:0}")));
}
