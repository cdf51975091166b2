namespace Hangline.Bench;

/// <summary>Bytes allocated on this thread by a piece of work, after a warm-up.</summary>
public static class AllocationMeter
{
    /// <summary>Runs <paramref name="warmup"/> once, then measures <paramref name="work"/>.</summary>
    public static long Measure(Action work, Action? warmup = null)
    {
        (warmup ?? work)();
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static byte[]? sink;

    /// <summary>The meter must see a 10,000-byte array and report nothing for an empty action.</summary>
    public static bool SelfTest(out string detail)
    {
        long nothing = Measure(static () => { });
        long array = Measure(static () => sink = new byte[10_000]);
        detail = $"nothing {nothing} B, array {array} B";
        return nothing == 0 && array >= 10_000;
    }

    /// <summary>Percentile of a sample (0..100), by nearest rank.</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
