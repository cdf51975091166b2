/*
 * Runs LevelForge on temp folders and judges the files it leaves: they must load, be won by their
 * stored route, repeat for the same seed and measure the same in LevelVerifier. The band parser
 * and the difficulty curve are checked by value, without files. xUnit creates a new instance for
 * each test case, so each case gets its own folder name, and Dispose removes the folder
 * afterwards.
 */
using Hangline.Game.Automation;
using Hangline.Game.Automation.Checks;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Tests.Solver;

public sealed class LevelForgeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hangline-forge-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// With four workers the same-seed test also demands that the result does not depend on which
    /// worker finishes first.
    /// </summary>
    private static readonly SolverOptions Small = new() { Workers = 4 };

    [Fact]
    public void Writes_levels_that_load_and_win_with_their_route_and_leaves_existing_files_alone()
    {
        Directory.CreateDirectory(folder);
        // Level 22 lies inside the range asked for, so the run meets this file and has to skip it
        // rather than overwrite or parse it.
        var mine = Path.Combine(folder, "022.json");
        File.WriteAllText(mine, "not touched");

        var report = LevelForge.Run(folder, 21, 22, 3, solver: Small);

        Assert.Equal([22], report.Skipped);
        Assert.Equal("not touched", File.ReadAllText(mine));
        Assert.Empty(report.Failed);
        Assert.Equal([21], report.Written.Select(w => w.Level));
        foreach (var n in new[] { 21 })
        {
            var level = LevelLoader.LoadFile(Path.Combine(folder, LevelLoader.FileNameFor(n)), HazardKinds.Discovered);
            Assert.True(level.IsValid, string.Join("; ", level.Errors));
            Assert.NotEmpty(level.Route);
            // The route is checked twice: here that it can be drawn without touching a zone, then
            // that playing it from the written file wins.
            Assert.True(new FreeSpace(level).Allows(level.Route));
            var replay = HeadlessRunner.Play(new PlayRequest(n, level.Route) { LevelFolder = folder });
            Assert.Equal(PlayOutcome.Won, replay.Outcome);
        }
    }

    [Fact]
    public void The_same_seed_composes_the_same_level()
    {
        var a = Path.Combine(folder, "a");
        var b = Path.Combine(folder, "b");
        LevelForge.Run(a, 31, 31, 9, solver: Small);
        LevelForge.Run(b, 31, 31, 9, solver: Small);
        // Comparing the whole text covers the route and the number formatting as well as the
        // layout.
        Assert.Equal(File.ReadAllText(Path.Combine(a, "031.json")), File.ReadAllText(Path.Combine(b, "031.json")));
    }

    [Fact]
    public void A_level_forged_into_a_band_measures_the_same_in_verify()
    {
        // A band from 0 to 100 spans the full range the parser accepts, so the level is measured
        // without the score being a reason to turn it down.
        var report = LevelForge.Run(folder, 21, 21, 3, solver: Small, band: new DifficultyBand(0, 100));

        var forged = Assert.Single(report.Written);
        Assert.NotNull(forged.Difficulty);
        // The folder holds only level 21, so the check lists 1-20 as missing.
        var verified = LevelVerifier.Check(folder, CheckDepth.Full, workers: 4)[^1];
        Assert.Equal("021.json", verified.File);
        Assert.Equal(verified.Difficulty!.Value, forged.Difficulty!.Value, 0.01f);
    }

    [Theory]
    [InlineData("55-62", 55f, 62f)]
    [InlineData(" 50.5 - 60 ", 50.5f, 60f)]
    [InlineData("60-60", 60f, 60f)]
    [InlineData("62-55", null, null)]
    [InlineData("55", null, null)]
    [InlineData("-5-10", null, null)]
    [InlineData("50-101", null, null)]
    [InlineData("a-b", null, null)]
    public void A_band_is_read_as_low_dash_high(string text, float? low, float? high)
    {
        // Equal ends and spaces are accepted. Reversed ends, a single number, a leading minus, a
        // value above 100 and letters give null, and then both Low and High compare as null.
        var band = DifficultyBand.Parse(text);
        Assert.Equal(low, band?.Low);
        Assert.Equal(high, band?.High);
    }

    [Fact]
    public void Difficulty_rises_across_each_block_and_the_set_with_a_breather_at_each_block_start()
    {
        Assert.Equal(0f, LevelForge.Difficulty(LevelForge.FirstLevel));
        Assert.Equal(1f, LevelForge.Difficulty(LevelForge.LastLevel));
        for (int block = 11; block < 100; block += 10)
        {
            var curve = Enumerable.Range(block, 10).Select(LevelForge.Difficulty).ToList();
            // Sorting must leave the curve unchanged, so it may stay level but not fall within a
            // block such as 21 to 30.
            Assert.Equal(curve.Order(), curve);
            // A higher allowed win rate means an easier level, so the first level of a block must
            // allow more wins than the second.
            Assert.True(LevelForge.MaxWinRate(block) > LevelForge.MaxWinRate(block + 1), $"no breather at {block}");
            if (block > 11) Assert.True(LevelForge.Difficulty(block) < LevelForge.Difficulty(block - 1), $"level {block} is no easier than {block - 1}");
        }
        Assert.True(LevelForge.MaxWinRate(12) > LevelForge.MaxWinRate(LevelForge.LastLevel));
    }

    [Theory]
    [InlineData("{\"name\": \"cut off\", \"start\": {")]
    [InlineData("{\"name\": \"no start\"}")]
    [InlineData("[]")]
    public void Mend_and_reroute_report_a_damaged_level_file_and_leave_it_as_it_was(string damaged)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, LevelLoader.FileNameFor(33));
        File.WriteAllText(file, damaged);
        var said = new List<string>();

        var mended = LevelForge.Mend(folder, 33, 33, said.Add, workers: 2);
        // Runs on the same file after Mend, so the final read shows whether either of them changed
        // it.
        var rerouted = LevelForge.Reroute(folder, 33, 33, 1, said.Add, workers: 2);

        Assert.Equal([33], mended.Failed);
        Assert.Equal([33], rerouted.Failed);
        Assert.All(said, line => Assert.Contains("cannot be read as a level", line));
        Assert.Equal(damaged, File.ReadAllText(file));
    }

    public void Dispose()
    {
        // Cases that write no files never create the folder; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed here.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
