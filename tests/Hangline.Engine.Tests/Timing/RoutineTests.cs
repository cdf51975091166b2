/*
 * Checks on which frame coroutines and delayed calls run, using a headless host whose clock moves
 * only when a test asks for frames. One frame is a sixtieth of a second, so waits become exact
 * frame numbers, which the iterators log through Time.frameCount. RoutineTests covers hand-written
 * iterators: starting, waiting, nesting, stopping and allocation. RoutineStepsTests runs a
 * prebuilt RoutineSteps chain beside an equivalent iterator, requires equal logs, and then starts
 * the chain repeatedly. The host is created before the GameObjects and disposed when the test
 * ends.
 */
using System.Collections;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// The GameObject is handed no reference to the host, so the host is made first; the caller
    /// receives both and must dispose the host.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("owner").AddComponent<Host>());
    }

    /// <summary>
    /// Logs at the start, after the wait and after one null yield, so one joined string shows the
    /// length of the wait and that a null yield costs a single frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, float wait)
    {
        log.Add($"a@{Time.frameCount}");
        yield return Wait.Seconds(wait);
        log.Add($"b@{Time.frameCount}");
        yield return null;
        log.Add($"c@{Time.frameCount}");
    }

    /// <summary>
    /// At 60 frames a second 0.4 s is 24 frames and 2.2 s is 132, so b lands there and c one frame
    /// later. A wait of zero still gives up the current frame, hence b@1.
    /// </summary>
    [Theory]
    [InlineData(0f, "a@0,b@1,c@2")]
    [InlineData(0.4f, "a@0,b@24,c@25")]
    [InlineData(2.2f, "a@0,b@132,c@133")]
    public void RunsAtOnceToFirstYieldAndResumesOnTheFrameTheWaitEnds(float wait, string expected)
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, wait));
        // Checked before any frame has run, so only StartCoroutine itself can have executed the
        // body up to its first yield.
        Assert.Equal(new[] { "a@0" }, log);
        // Long enough for the slowest case, which logs c on frame 133.
        host.Frames(140);
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingTheComponentDoesNot()
    {
        var (host, owner) = Make();
        using var _ = host;
        int ticks = 0;
        owner.StartCoroutine(Forever(() => ticks++));
        owner.enabled = false;
        host.Frames(3);
        // One tick comes from the start and three from the frames, all after the start with the
        // component disabled.
        Assert.Equal(4, ticks);
        owner.gameObject.SetActive(false);
        host.Frames(3);
        owner.gameObject.SetActive(true);
        // Reactivating the object must not revive the routine, so these frames leave the count at
        // 4.
        host.Frames(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndStopStopsOnlyTheOne()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add($"child1@{Time.frameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"child2@{Time.frameCount}");
        }
        IEnumerator Parent()
        {
            log.Add($"parent1@{Time.frameCount}");
            // The child is yielded as a plain IEnumerator, not passed to StartCoroutine. It begins
            // within the same call, so child1 is logged on frame 0 as well.
            yield return Child();
            log.Add($"parent2@{Time.frameCount}"); // on the frame the child ends, not the one after
        }
        var parent = owner.StartCoroutine(Parent());
        int other = 0;
        var handle = owner.StartCoroutine(Forever(() => other++));
        host.Frames(2);
        owner.StopCoroutine(handle);
        Assert.False(handle.IsRunning);
        Assert.True(parent.IsRunning);
        // Two frames have passed already; these ten reach frame 12, beyond frame 6 where the
        // child's 0.1 s wait ends.
        host.Frames(10);
        Assert.Equal(new[] { "parent1@0", "child1@0", "child2@6", "parent2@6" }, log);
        Assert.False(parent.IsRunning); // ended on its own
        // One tick at the start and two from the frames before the stop.
        Assert.Equal(3, other);
        owner.StopCoroutine(handle); // stale handle is ignored
        owner.StopCoroutine(default);
    }

    [Fact]
    public void ARoutineEndingMidFrameLeavesTheOthersOnEveryFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        IEnumerator OneFrame()
        {
            yield return null;
        }
        var frames = new List<int>();
        var first = owner.StartCoroutine(OneFrame());
        owner.StartCoroutine(Forever(() => frames.Add(Time.frameCount)));
        owner.StartCoroutine(Forever(() => { }));
        host.Frames(3);
        Assert.False(first.IsRunning);
        // The first routine ends on frame 1 while its neighbours are still to be run. If its
        // removal made the loop skip one, the 1 would be missing here.
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
    }

    [Fact]
    public void DelayedCallsFireOnceAndCancel()
    {
        var (host, owner) = Make();
        using var _ = host;
        int fired = 0, cancelled = 0;
        owner.Invoke(() => fired++, 0.5f);
        // A delay of 0.5 s is 30 frames: frame 29 must still be silent and the next one fires.
        host.Frames(29);
        Assert.Equal(0, fired);
        host.Frames(1);
        Assert.Equal(1, fired);
        owner.Invoke(() => cancelled++, 0.1f);
        owner.CancelInvoke();
        // The cancelled call was due after 6 frames, so 20 leave it ample time to fire wrongly,
        // and the first call time to fire twice.
        host.Frames(20);
        Assert.Equal(0, cancelled);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void SteadyRoutinesAllocateNothing()
    {
        var (host, owner) = Make();
        using var _ = host;
        for (int i = 0; i < 50; i++) owner.StartCoroutine(Blink());
        // Warm-up: first-use allocations happen here, before the counter is read. The counter
        // covers the current thread only.
        host.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// One cycle takes 4 frames, 3 for the 0.05 s wait and 1 for the null, so 120 measured frames
    /// repeat both kinds of yield about 30 times per routine.
    /// </summary>
    private static IEnumerator Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(0.05f);
            yield return null;
        }
    }

    /// <summary>
    /// Ticks before its first yield, so a caller sees one tick at the start and then one per frame.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}

public class RoutineStepsTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Must stay step for step equal to Written, since the test compares their logs. The condition
    /// on the first Wait decides whether that wait happens at all.
    /// </summary>
    private static RoutineSteps Steps(List<string> log, Func<bool> longer) => new RoutineSteps()
        .Then(() => log.Add($"a@{Time.frameCount}"))
        .Wait(0.5f, longer)
        .Wait(0.4f)
        .Then(() => log.Add($"b@{Time.frameCount}"))
        .Then(() => log.Add($"c@{Time.frameCount}"))
        .Wait(0)
        .Then(() => log.Add($"d@{Time.frameCount}"));

    private static IEnumerator Written(List<string> log, Func<bool> longer)
    {
        log.Add($"a@{Time.frameCount}");
        if (longer()) yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(0.4f);
        log.Add($"b@{Time.frameCount}");
        log.Add($"c@{Time.frameCount}");
        yield return Wait.Seconds(0);
        log.Add($"d@{Time.frameCount}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StepsRunOnTheFramesTheWrittenRoutineDoesAndAgainWhenStartedAgain(bool longer)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        List<string> stepped = new(), written = new();
        // Built once and begun in both rounds, so state left over from the first run would show up
        // in the second log.
        var steps = Steps(stepped, () => longer);
        for (int round = 0; round < 2; round++)
        {
            owner.StartCoroutine(steps.Begin());
            owner.StartCoroutine(Written(written, () => longer));
            // The longer variant waits 30 + 24 frames and then one for the zero wait, ending 55
            // frames after its start, so each round finishes within 70.
            host.Frames(70);
        }
        Assert.Equal(string.Join(",", written), string.Join(",", stepped));
        // Four entries per round; without this, two empty logs would also compare equal.
        Assert.Equal(8, stepped.Count);
    }

    [Fact]
    public void StartingAgainAllocatesNothingAndAnOverlappingStartRunsApart()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Host>();
        int done = 0;
        var steps = new RoutineSteps().Wait(0.1f).Then(() => done++);
        owner.StartCoroutine(steps.Begin());
        // The first run finishes here, so the measured start below can reuse what it left behind.
        host.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartCoroutine(steps.Begin());
        host.Frames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, done);

        // a start while one runs, and a start after one was stopped half-way, each run to their own end
        owner.StartCoroutine(steps.Begin());
        host.Frames(3);
        owner.StartCoroutine(steps.Begin());
        var stopped = owner.StartCoroutine(steps.Begin());
        owner.StopCoroutine(stopped);
        owner.StartCoroutine(steps.Begin());
        host.Frames(10);
        // Two earlier runs plus the three that were not stopped; the stopped one must neither
        // count nor disturb the others.
        Assert.Equal(5, done);
        Assert.Throws<ArgumentOutOfRangeException>(() => steps.Wait(-1));
    }
}
