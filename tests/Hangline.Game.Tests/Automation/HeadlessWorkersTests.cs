/*
 * Checks how HeadlessWorkers shares jobs among threads, and that games played one after another on
 * a thread do not affect each other. The scheduling tests pass small counting jobs to
 * HeadlessWorkers.Run. The game test plays shipped levels on new threads: Ride steps a host by
 * hand and hashes the physics after each frame, while RouteTrial.Run supplies the outcome. A
 * thread that has already played other games must give the same results as a fresh one.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Services;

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
            // The pause keeps each job busy long enough for other workers to take some, so surplus
            // threads would show in the count.
            Thread.Sleep(1);
        });
        Assert.All(runs, n => Assert.Equal(1, n));
        // Five jobs on 16 workers may use at most 5 threads. With no jobs the upper bound is still
        // 1, and zero threads pass.
        Assert.InRange(threads.Count, 0, Math.Max(1, Math.Min(count, workers)));
    }

    /// <summary>
    /// An empty kind asks for the first level with no hazards at all. First throws if no shipped
    /// level fits.
    /// </summary>
    private static LevelData ShippedWith(string kind) =>
        GameBuild.LevelFiles(LevelLoader.DefaultFolder).Select(f => LevelLoader.LoadFile(f, HazardKinds.Discovered))
            .First(l => kind.Length == 0 ? l.Hazards.Count == 0 : l.Hazards.Any(h => h.Kind.Kind == kind));

    private static T OnNewThread<T>(Func<T> play)
    {
        T result = default!;
        var thread = new Thread(() => result = play());
        thread.Start();
        // Join must come before result is read: it waits for the game to end and makes the other
        // thread's write visible.
        thread.Join();
        return result;
    }

    /// <summary>A lean game of the level as verify plays it: the physics state of every frame from the first press on.</summary>
    private static List<ulong> Ride(LevelData level, IReadOnlyList<Vector2> route)
    {
        using var host = new HeadlessHost(GameBuild.Create([() => level]));
        LeanScene.Use(host.Context);
        // The build holds a single level, so the override is 1 whatever number the level's file
        // has.
        LaunchOptions.Register(host.Context, new LaunchOptions { LevelOverride = 1 });
        LocalSdks.Register(host.Context);
        host.Boot(0);
        Assert.True(host.RunUntil(() => GameManager.GetInstance is { isCanDraw: true, isReadyToDraw: true }, 15));
        // The map is made from the main camera, so it has to wait until the scene is up.
        var screen = ScreenMap.Of(Camera.main!);
        var states = new List<ulong>();
        host.Press(screen.ToCanvas(route[0]));
        for (int f = 0; f < 240; f++)
        {
            // Each frame takes one route point. With 3 points the press is on frame 0, the drags
            // on frames 1 and 2, and the release on frame 3. The route must have fewer than 240
            // points, or the release is never reached.
            if (f > 0 && f < route.Count) host.Drag(screen.ToCanvas(route[f]));
            if (f == route.Count) host.Release();
            host.Frames(1);
            states.Add(host.Context.Physics.StateHash());
        }
        return states;
    }

    // A worker's thread hands a finished game's physics world and emptied lists to its next game: nothing of one
    // game may reach the next. Every frame of the second game's bodies, and its outcome, against the first game of
    // a thread; each pair in both orders.
    [Theory]
    [InlineData("", "cannon")]
    [InlineData("cannon", "")]
    [InlineData("spikes", "torpedo")]
    [InlineData("torpedo", "spikes")]
    [InlineData("fire", "fire")] // the flames' particle buffers, handed on, kill as new ones do
    public void A_game_after_another_on_the_same_thread_plays_as_the_first_game_of_a_thread(string before, string kind)
    {
        var first = ShippedWith(before);
        var level = ShippedWith(kind);
        // Both threads end with the same Ride and trial, so the two games played before them are
        // the only difference.
        var fresh = OnNewThread(() => (Ride(level, level.Route), RouteTrial.Run(level, level.Route)));
        var after = OnNewThread(() =>
        {
            RouteTrial.Run(first, first.Route);
            RouteTrial.Run(first, first.Route.Take(2).ToList()); // one that falls
            return (Ride(level, level.Route), RouteTrial.Run(level, level.Route));
        });
        Assert.Equal(fresh.Item1, after.Item1);
        Assert.Equal(fresh.Item2.Outcome, after.Item2.Outcome);
        Assert.Equal(fresh.Item2.Closest, after.Item2.Closest);
        // Without this, two equal losses would also pass.
        Assert.True(after.Item2.Won);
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
        // Only job 3 throws, so the aggregate must hold that one exception and nothing from the
        // other workers.
        Assert.Equal("job 3", Assert.Single(e.InnerExceptions).Message);
        Assert.True(started < 100, $"{started} jobs started after the failure");
        Assert.Throws<ArgumentOutOfRangeException>(() => HeadlessWorkers.Run(-1, 2, _ => { }));
    }
}
