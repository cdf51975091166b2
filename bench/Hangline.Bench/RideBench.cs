/*
 * Measures frame time and allocation of a whole game scene during a ride. Run boots a one-level
 * game from inline JSON, draws the route once to warm up, ends that attempt, draws it again and
 * meters 600 single frames. Ride feeds the input a finger would give, and ScreenOf finds the
 * pixels to touch. The first row tells whether the ride was still under way at the end, without
 * which the other figures would describe something else.
 */
using System.Diagnostics;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;

namespace Hangline.Bench;

/// <summary>A level scene riding a 20-point route with the character hanging, measured over 600 frames of the ride.</summary>
public sealed class RideBench : IBenchFigure
{
    public string Name => "ride";

    private const string Level = """
        {
          "name": "bench", "speed": 1.2, "background": "blue_sky", "ground": "water",
          "start": { "x": -5, "y": 9 }, "flag": { "x": -11, "y": -9 },
          "zones": [{ "x": 0, "y": 14, "width": 4, "height": 1 }],
          "platforms": [{ "x": 0, "y": -6, "width": 20, "height": 1 }],
          "hazards": [], "route": []
        }
        """;

    public IEnumerable<BenchRow> Run()
    {
        var kinds = new HazardKinds();
        var build = GameBuild.Create([() => LevelLoader.Parse(Level, "bench.json", kinds)], kinds);
        using var host = new HeadlessHost(build);
        host.Boot(1);
        host.Frames(30);

        var route = new Vector2[20];
        // A zigzag from x -4.5 to 5.0 with y switching between 8.5 and 6.5; point 3 is (-3.0,
        // 6.5).
        for (int i = 0; i < route.Length; i++) route[i] = new Vector2(-4.5f + i * 0.5f, i % 2 == 0 ? 8.5f : 6.5f);

        Ride(host, route);       // warm-up ride, past JIT tiering
        host.Frames(900);
        var gm = GameManager.GetInstance!;
        // Ride does not check whether drawing is possible, so frames are left to pass between this
        // and the second ride.
        gm.Dead();
        host.Frames(60);

        Ride(host, route);
        host.Frames(30);         // the ride has started: its tween exists
        const int frames = 600;
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        // Looked up before metering starts, so the search adds nothing to the measured bytes.
        var joint = gm.SlidingRod!.GetComponent<FixedJoint>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frames(1);
            times.Add(sw.Elapsed.TotalMicroseconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Checked once, after the last metered frame.
        bool hanging = joint.connectedBody is not null && !gm.isCanDraw;

        double perFrame = bytes / (double)frames;
        double p99 = AllocationMeter.Percentile(times, 99);
        yield return new BenchRow(Name, "riding, hanging", hanging ? "yes" : "no", "yes", hanging);
        yield return new BenchRow(Name, "alloc/frame", $"{perFrame:0.#} B", "0 B", perFrame == 0);
        yield return new BenchRow(Name, "frame p50", $"{AllocationMeter.Percentile(times, 50):0.0} us", "", null);
        yield return new BenchRow(Name, "frame p99", $"{p99:0.0} us", "<= 1000 us", p99 <= 1000);
    }

    /// <summary>
    /// Each point gets a frame of its own, so 20 points take 21 frames, the last one for the
    /// release.
    /// </summary>
    private static void Ride(HeadlessHost host, Vector2[] route)
    {
        host.Press(ScreenOf(route[0]));
        host.Frames(1);
        for (int i = 1; i < route.Length; i++)
        {
            host.Drag(ScreenOf(route[i]));
            host.Frames(1);
        }
        host.Release();
        host.Frames(1);
    }

    /// <summary>The canvas pixel whose route point has these x and y (the pixel-to-point map is affine at a fixed depth).</summary>
    private static Vector2 ScreenOf(Vector2 world)
    {
        var cam = Camera.main!;
        const float step = 500f, d = GameManager.DrawDepth;
        // Three probes give the point at (540, 960) and the world movement per pixel along each
        // screen axis.
        var o = cam.ScreenToWorldPoint(new Vector3(540, 960, d));
        var ex = (cam.ScreenToWorldPoint(new Vector3(540 + step, 960, d)) - o) / step;
        var ey = (cam.ScreenToWorldPoint(new Vector3(540, 960 + step, d)) - o) / step;
        // Solves the two equations for the pixel offset by Cramer's rule. With 0.01 units per
        // pixel, no skew and the origin at (0, 0), the point (1, 2) gives pixel (640, 1160). The
        // determinant must not be zero.
        double det = (double)ex.X * ey.Y - (double)ey.X * ex.Y;
        double dx = world.X - o.X, dy = world.Y - o.Y;
        return new Vector2((float)(540 + (dx * ey.Y - ey.X * dy) / det), (float)(960 + (ex.X * dy - dx * ex.Y) / det));
    }
}
