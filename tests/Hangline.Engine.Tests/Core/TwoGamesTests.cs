/*
 * Runs two headless games on two threads and checks that objects, tags, stored values and frame
 * counts stay apart.
 */
using Hangline.Engine;

namespace Hangline.Engine.Tests.Core;

public class TwoGamesTests
{
    [Fact]
    public void TwoHeadlessGamesOnTwoThreadsDoNotSeeEachOther()
    {
        var results = new string[2];
        var threads = new Thread[2];
        using var gate = new Barrier(2);
        for (int i = 0; i < 2; i++)
        {
            // The lambda needs its own copy, since the loop variable is shared by both closures.
            int id = i;
            threads[i] = new Thread(() =>
            {
                using var host = new HeadlessHost();
                var go = new GameObject($"only-{id}") { tag = "Player" };
                Store.SetInt("who", id);
                // Both games hold their object and stored value before either one steps.
                gate.SignalAndWait();
                host.Frames(10 + id * 5);
                // Neither game reads its results or disposes its host until both have stepped.
                gate.SignalAndWait();
                results[id] = $"{GameObject.FindGameObjectsWithTag("Player").Length}:{GameObject.FindWithTag("Player")!.name}:{Store.GetInt("who")}:{Time.frameCount}";
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        Assert.Equal("1:only-0:0:10", results[0]);
        Assert.Equal("1:only-1:1:15", results[1]);
    }
}
