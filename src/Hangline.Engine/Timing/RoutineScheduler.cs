/*
 * Keeps each timed routine as a pooled record with a stack of enumerators, the innermost on top.
 * Start runs a routine at once up to its first yield, and ResumeAll later runs those whose wait is
 * over. Both go through Step, which turns the yielded value into the wait fields that ResumeAll
 * tests. Finish marks a record inactive, and Sweep takes it off the running list and back to the
 * pool.
 */
using System.Collections;

namespace Hangline.Engine;

internal sealed class RoutineRecord
{
    /// <summary>
    /// Raised at each start and each sweep, so old handles stop matching: a new record starts as 1,
    /// is swept to 2 and restarts as 3, and a handle holding 1 reads as not running.
    /// </summary>
    public int generation;
    public bool active;
    public Behaviour? owner;
    public readonly Stack<IEnumerator> stack = new();
    public double resumeAt;      // game time at which a timed wait ends
    public int earliestFrame;    // never resume in the frame that yielded
    public RoutineRecord? waitingFor;
    public int waitingForGeneration;
}

/// <summary>
/// Runs the timed routines of one game between frames. Records and waits are pooled, so routines
/// that yield null or pooled waits allocate nothing in steady state.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Lets a wait end when rounding leaves the clock a hair short of its end time.
    /// </summary>
    private const double Tolerance = 1e-6;
    private readonly GameContext ctx;
    private readonly List<RoutineRecord> running = new();
    private readonly Stack<RoutineRecord> freeRecords = new();
    private readonly Stack<WaitForSeconds> freeWaits = new();
    /// <summary>
    /// While ResumeAll walks the list by index, Finish leaves ended records in place, since
    /// removing one would shift the entries still to visit.
    /// </summary>
    private bool resuming;

    public RoutineScheduler(GameContext ctx) => this.ctx = ctx;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.active) n++;
            return n;
        }
    }

    public WaitForSeconds RentWait(float seconds)
    {
        var w = freeWaits.Count > 0 ? freeWaits.Pop() : new WaitForSeconds(0);
        w.seconds = seconds;
        w.pooled = true;
        return w;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            ctx.Log.Log($"Routine not started: \"{owner.gameObject.name}\" is inactive.");
            return default;
        }
        var rec = freeRecords.Count > 0 ? freeRecords.Pop() : new RoutineRecord();
        rec.generation++;
        rec.active = true;
        rec.owner = owner;
        rec.stack.Clear();
        rec.stack.Push(routine);
        rec.waitingFor = null;
        running.Add(rec);
        // Taken before the first step, because a routine that ends within it is swept and its
        // generation raised.
        var handle = new Coroutine(rec);
        Step(rec);
        return handle;
    }

    public void Stop(Coroutine handle)
    {
        if (!handle.IsRunning) return;
        Finish(handle.record!);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.active && r.owner == owner) Finish(r);
        }
    }

    private void Finish(RoutineRecord r)
    {
        r.active = false;
        r.owner = null;
        r.stack.Clear();
        r.waitingFor = null;
        if (!resuming) Sweep();
    }

    private void Sweep()
    {
        // Backwards, so a removal moves only entries already visited.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (!r.active)
            {
                running.RemoveAt(i);
                r.generation++;
                freeRecords.Push(r);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    public void ResumeAll()
    {
        resuming = true;
        try
        {
            // Start appends beyond this count and has already run the new routine's first step.
            int n = running.Count;
            int frame = ctx.Time.frameCount;
            double now = ctx.Time.timeAsDouble;
            for (int i = 0; i < n; i++)
            {
                var r = running[i];
                if (!r.active || frame < r.earliestFrame) continue;
                if (r.waitingFor is { } child)
                {
                    // A changed generation means the awaited routine ended and its record went
                    // back to the pool, perhaps to serve another routine, so the wait is over.
                    if (child.active && child.generation == r.waitingForGeneration) continue;
                    r.waitingFor = null;
                }
                else if (now + Tolerance < r.resumeAt) continue;
                Step(r);
            }
        }
        finally
        {
            resuming = false;
            Sweep();
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    private void Step(RoutineRecord r)
    {
        while (r.active && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                if (r.owner is { } o) ctx.Lifecycle.ReportError(o, e);
                // An exception in a nested enumerator ends the whole routine; its parents are not
                // resumed.
                Finish(r);
                return;
            }
            if (!r.active) return; // stopped from inside
            if (!more)
            {
                r.stack.Pop();
                continue; // the parent resumes at once
            }
            var y = top.Current;
            // A routine that yields in frame 10 resumes in frame 11 at the earliest, even after a
            // wait of zero seconds.
            r.earliestFrame = ctx.Time.frameCount + 1;
            r.resumeAt = 0;
            switch (y)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.resumeAt = ctx.Time.timeAsDouble + w.seconds;
                    // The time is already copied to resumeAt, so the wait can be reused now.
                    // Clearing the flag keeps a second yield of the same object from pushing it
                    // twice.
                    if (w.pooled) { w.pooled = false; freeWaits.Push(w); }
                    return;
                case IEnumerator nested:
                    // The loop goes on with the nested enumerator, so its first part runs in this
                    // same frame.
                    r.stack.Push(nested);
                    continue;
                case Coroutine c:
                    // Yielding a routine that has already ended costs one frame, like null.
                    if (c.IsRunning)
                    {
                        r.waitingFor = c.record;
                        r.waitingForGeneration = c.generation;
                    }
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        if (r.active) Finish(r);
    }
}
