using System.Collections.Concurrent;
using Hangline.Game.Automation;

namespace Hangline.Game.Tests.Automation;

public sealed class HeadlessWorkersTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(37, 1)]
    [InlineData(37, 4)]
    [InlineData(5, 16)]
    public void Every_job_runs_exactly_once_on_at_most_the_workers_asked_for(int count, int workers)
    {
        var runs = new int[count];
        var threads = new ConcurrentDictionary<int, bool>();
        HeadlessWorkers.Run(count, workers, i =>
        {
            Interlocked.Increment(ref runs[i]);
            threads[Environment.CurrentManagedThreadId] = true;
            Thread.Sleep(1);
        });
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.InRange(threads.Count, 0, Math.Max(1, Math.Min(count, workers)));
    }

    [Fact]
    public void One_worker_plays_the_jobs_in_order_on_the_calling_thread()
    {
        var order = new List<int>();
        int caller = Environment.CurrentManagedThreadId;
        HeadlessWorkers.Run(10, 1, i =>
        {
            Assert.Equal(caller, Environment.CurrentManagedThreadId);
            order.Add(i);
        });
        Assert.Equal(Enumerable.Range(0, 10), order);
    }

    [Fact]
    public void A_failing_job_stops_the_rest_from_starting_and_is_rethrown_after_the_workers_end()
    {
        int started = 0;
        var e = Assert.Throws<AggregateException>(() => HeadlessWorkers.Run(1000, 4, i =>
        {
            Interlocked.Increment(ref started);
            if (i == 3) throw new InvalidOperationException("job 3");
            Thread.Sleep(2);
        }));
        Assert.Equal("job 3", Assert.Single(e.InnerExceptions).Message);
        Assert.True(started < 100, $"{started} jobs started after the failure");
        Assert.Throws<ArgumentOutOfRangeException>(() => HeadlessWorkers.Run(-1, 2, _ => { }));
    }
}
