using System.Collections.Concurrent;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation;

/// <summary>One level's replay of its stored route.</summary>
public sealed record VerifiedLevel(int Level, string File, PlayOutcome? Outcome, double Seconds, string? Problem)
{
    public bool Wins => Outcome == PlayOutcome.Won;
}

/// <summary>Replays the stored winning route of every level file headless, one game per worker.</summary>
public static class LevelVerifier
{
    public static IReadOnlyList<VerifiedLevel> VerifyAll(string? levelFolder = null, int workers = 0)
    {
        var folder = levelFolder ?? LevelLoader.DefaultFolder;
        var files = GameBuild.LevelFiles(folder);
        var results = new ConcurrentBag<VerifiedLevel>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount };
        // one level at a time to each worker: levels differ a lot in length, so fixed ranges would leave workers idle
        var levels = Partitioner.Create(Enumerable.Range(0, files.Count), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(levels, options, i => results.Add(Verify(folder, i + 1, files[i])));
        return results.OrderBy(r => r.Level).ToList();
    }

    private static VerifiedLevel Verify(string folder, int level, string path)
    {
        var name = Path.GetFileName(path);
        var data = LevelLoader.LoadFile(path, HazardKinds.Discovered);
        if (!data.IsValid) return new(level, name, null, 0, string.Join("; ", data.Errors));
        if (data.Route.Count == 0) return new(level, name, null, 0, "no stored route");
        try
        {
            var r = HeadlessRunner.Play(new PlayRequest(level, data.Route) { LevelFolder = folder });
            return new(level, name, r.Outcome, r.Seconds, r.Problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new(level, name, null, 0, $"the replay failed: {e.Message}");
        }
    }
}
