/*
 * Steps a headless host under a constant load and reports what its frames allocate and how long
 * they take. Run boots a scene filled by Build, warms it up, then steps 600 single frames twice
 * and reports the second pass. The coroutines and tweens Build starts have to run without end,
 * because the last row checks that 100 of each are still going.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Bench;

/// <summary>A headless scene of 1,000 objects with idle components, 100 routines and 100 tweens over 600 frames.</summary>
public sealed class CoreBench : IBenchFigure
{
    public string Name => "core";

    private sealed class Idle : Behaviour;

    private sealed class Runner : Behaviour
    {
        public IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                yield return null;
            }
        }
    }

    public IEnumerable<BenchRow> Run()
    {
        using var host = new HeadlessHost(new BuildList().Add("bench", _ => Build()));
        host.Boot();
        host.Frames(1200); // warm-up, past JIT tiering
        const int frames = 600;
        // Given its full capacity here, and Clear keeps that, so Add never grows the list inside
        // the metered loop.
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long bytes = 0;
        for (int pass = 0; pass < 2; pass++) // the first pass warms the measuring loop itself
        {
            times.Clear();
            // Counts this thread only; allocations made on other threads don't show in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Frames(1);
                times.Add(sw.Elapsed.TotalMicroseconds);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double perFrame = bytes / (double)frames;
        // The verdict uses the unrounded value: a single 24-byte object over 600 frames is 0.04 B,
        // which prints as 0 B but still fails.
        yield return new BenchRow(Name, "alloc/frame", $"{perFrame:0.#} B", "0 B", perFrame == 0);
        yield return new BenchRow(Name, "frame p50", $"{AllocationMeter.Percentile(times, 50):0.0} us", "", null);
        yield return new BenchRow(Name, "frame p99", $"{AllocationMeter.Percentile(times, 99):0.0} us", "", null);
        yield return new BenchRow(Name, "running", $"{host.Context.RunningRoutines} routines, {host.Context.RunningTweens} tweens", "100, 100", host.Context.RunningRoutines == 100 && host.Context.RunningTweens == 100);
    }

    private static void Build()
    {
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Idle>();
            // Changing this limit changes both counts that Run expects.
            if (i < 100)
            {
                var r = go.AddComponent<Runner>();
                go.transform.position = new Vector3(i, 0, 0);
                Tween.Move(go.transform, new Vector3(i, 5, 0), 0.75f).SetLoops(-1, LoopType.Yoyo);
                r.StartCoroutine(r.Loop());
            }
        }
    }
}
