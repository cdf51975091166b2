namespace Hangline.Game.Automation;

/// <summary>
/// Plays many independent headless games on a fixed set of threads. Each worker takes the next job the moment it
/// finishes one, so jobs handed out longest first do not leave one worker running alone at the end, and each
/// worker's thread keeps its physics world from one game to the next (see the engine's spare world).
/// </summary>
public static class HeadlessWorkers
{
    /// <summary>
    /// The collector's young-generation budget for a process that plays games on every core (verify). Every game
    /// builds a level scene of over 100 KB that is garbage a few milliseconds later; with the default budget that
    /// is a collection every hundred games or so, each one stopping every worker. The runtime reads the budget only from
    /// its environment at start, so such a process is started with it.
    /// </summary>
    public static readonly (string Name, string Value) GcBudget = ("DOTNET_GCgen0size", "0x8000000");

    /// <summary>Whether this process started with a young-generation budget of its own (ours or one a user set).</summary>
    public static bool HasGcBudget => Environment.GetEnvironmentVariable(GcBudget.Name) is { Length: > 0 };

    /// <summary>
    /// Runs <paramref name="job"/> for 0 .. <paramref name="count"/> - 1 in that order of taking, on
    /// <paramref name="workers"/> threads (0: one per core). The first exception a job throws stops the others from
    /// taking more and is rethrown here once every worker is done.
    /// </summary>
    public static void Run(int count, int workers, Action<int> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int threads = Math.Max(1, Math.Min(count, workers > 0 ? workers : Environment.ProcessorCount));
        int next = -1;
        Exception? failure = null;
        void Work()
        {
            for (int i; Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < count;)
            {
                try { job(i); }
                catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
            }
        }

        var started = new Thread[threads - 1];
        for (int t = 0; t < started.Length; t++)
        {
            started[t] = new Thread(Work) { IsBackground = true, Name = $"headless worker {t + 2}" };
            started[t].Start();
        }
        Work(); // the calling thread is the first worker
        foreach (var t in started) t.Join();
        if (failure is not null) throw new AggregateException(failure);
    }
}
