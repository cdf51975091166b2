using System.Diagnostics;
using System.Numerics;
using Hangline.App.Render;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// The benchmark: N frames of fixed 1/60 s steps without a frame cap, timed and counted in managed bytes. The demo
/// scene by default; with a level, that level scene after the loading screen, where the level's stored route is
/// drawn as a player would (one point a frame) and ridden, again each time the level is ready to draw.
/// </summary>
internal static class BenchRun
{
    // Two seconds first: pools that grow once (particle buffers at their second burst, text layouts) settle here.
    private const int Warmup = 120;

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
            driver = new LevelDriver(RouteOf(wanted));
        }
        var times = new double[frames];
        long allocated = 0, largest = 0;
        int allocating = 0;
        float startScale = renderer.Supersample;
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + frames; i++)
        {
            var input = driver?.Next(host) ?? (new Vector2(-1, -1), false, false, false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame(input.pointer, input.held, input.pressed, input.released);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i < Warmup) { if (i == Warmup - 1) FrameProfile.Reset(); continue; }
            times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
            allocated += after - before;
            if (after > before) { allocating++; largest = Math.Max(largest, after - before); }
            if (i == Warmup) startScale = renderer.Supersample;
        }
        FrameProfile.Print();
        Array.Sort(times);
        double p50 = times[frames / 2], p95 = times[Math.Min(frames - 1, (int)(frames * 0.95))];
        string scene;
        using (host.Context.Enter()) scene = SceneManager.GetActiveScene().name;
        Console.WriteLine($"bench: scene \"{scene}\", {frames} frames at {renderer.Width}x{renderer.Height} canvas ({renderer.Supersample:0.##}x), window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"
                          + (driver is null ? "" : $", route drawn {driver.Drawn} times"));
        Console.WriteLine($"bench: frame p50 {p50:0.00} ms, p95 {p95:0.00} ms, {allocated / (double)frames:0.#} bytes/frame"
                          + (allocating > 0 ? $" ({allocating} frames allocated, largest {largest} B)" : ""));
        if (startScale != renderer.Supersample) Console.WriteLine($"bench: supersampling moved from {startScale:0.##}x during the run");
        return 0;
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

    /// <summary>Presses at the route's first point once the level can be drawn on, drags through the rest, releases.</summary>
    private sealed class LevelDriver(IReadOnlyList<Vector2> route)
    {
        private int point = -1;

        public int Drawn { get; private set; }

        public (Vector2 pointer, bool held, bool pressed, bool released) Next(DesktopHost host)
        {
            using var _ = host.Context.Enter();
            if (route.Count == 0 || GameManager.GetInstance is not { } gm || Camera.main is not { } cam) return (new Vector2(-1, -1), false, false, false);
            if (point < 0)
            {
                if (!gm.isCanDraw || !gm.isReadyToDraw || gm.isCom) return (new Vector2(-1, -1), false, false, false);
                point = 0;
                Drawn++;
                return (ToCanvas(cam, route[0]), true, true, false);
            }
            point++;
            if (point < route.Count) return (ToCanvas(cam, route[point]), true, false, false);
            var last = ToCanvas(cam, route[^1]);
            point = -1;
            return (last, false, false, true);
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
