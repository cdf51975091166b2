/*
 * Records headless attempts to replay files and checks that playing them back gives the same game.
 * Record plays a level through HeadlessRunner, which writes the file as it goes, and returns the
 * live result with the file's path. ReplayRunner then plays the file and compares it with what was
 * recorded. Other tests alter, cut short or replace the recorded text first, to see how
 * differences and unreadable files are reported. Each test works in its own temporary folder.
 */
using Hangline.Engine.Replay;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Replays;
using Hangline.Game.Content;

namespace Hangline.Game.Tests.Automation;

public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hangline-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Without a route the level's stored one is used with the start point put in front. A route
    /// passed in must begin at the start itself, as the one in the death test does. The file is
    /// named by level only, so a second recording of a level in one test goes to the same path.
    /// </summary>
    private (PlayResult Played, string File) Record(int level, IReadOnlyList<System.Numerics.Vector2>? route = null)
    {
        var file = Path.Combine(dir, $"{level}.replay");
        var data = LevelLoader.LoadFile(Path.Combine(LevelLoader.DefaultFolder, LevelLoader.FileNameFor(level)), HazardKinds.Discovered);
        route ??= [data.Start, .. data.Route];
        return (HeadlessRunner.Play(new PlayRequest(level, route) { RecordTo = file }), file);
    }

    [Theory]
    [InlineData(1)]  // a plain win
    [InlineData(13)] // a cannon level: shells, shake and effects
    public void A_recorded_attempt_replays_to_the_same_outcome_frame_for_frame(int level)
    {
        var (played, file) = Record(level);
        var replay = ReplayRunner.PlayFile(file);

        Assert.True(replay.Matches, replay.Verdict);
        Assert.NotNull(replay.RecordedEnding);
        foreach (var key in new[] { "scene", "wins", "deaths", "frames", "seconds", "gold" })
            Assert.Equal(replay.RecordedEnding![key], replay.Ending[key]);
        // This compares the replay with the live game, not just with the file, so a wrong ending
        // in the recording would show.
        Assert.Equal(played.Outcome == PlayOutcome.Won ? "1" : "0", replay.Ending["wins"]);
    }

    [Fact]
    public void A_death_replays_as_a_death()
    {
        var (played, file) = Record(1, [new(-4, 10), new(-4, 6)]); // straight down into the water
        Assert.NotEqual(PlayOutcome.Won, played.Outcome);
        var replay = ReplayRunner.PlayFile(file);
        Assert.True(replay.Matches, replay.Verdict);
        Assert.Equal("1", replay.Ending["deaths"]);
    }

    [Fact]
    public void A_replay_that_no_longer_matches_says_where_and_names_both_builds()
    {
        var (_, file) = Record(1);
        var lines = File.ReadAllLines(file).ToList();
        // an older build: another build id, and its player's pointer went elsewhere during the drag
        lines[0] = lines[0].Replace("\"build\":\"", "\"build\":\"0.0.9+", StringComparison.Ordinal);
        // The search starts at index 1 to pass over the header. It takes the first line where a 1
        // is the last value or stands just before an object. FindIndex gives -1 when there is
        // none, which the next check catches.
        int drag = lines.FindIndex(1, l => l.EndsWith(",1]", StringComparison.Ordinal) || l.Contains(",1,{", StringComparison.Ordinal));
        Assert.True(drag > 0);
        // Only the second value changes: "[2.5,7,1]" becomes "[2.5,5,1]". The rest of the line
        // stays, so the file still reads as a replay.
        lines[drag] = System.Text.RegularExpressions.Regex.Replace(lines[drag], @"^\[([^,]+),([^,]+),", "[$1,5,");
        File.WriteAllLines(file, lines);

        var replay = ReplayRunner.PlayFile(file);

        Assert.False(replay.Matches);
        // This follows from the changed header, while the failed match comes from the changed drag
        // line.
        Assert.False(replay.SameBuild);
        Assert.Contains("recorded by build 0.0.9+", replay.Verdict);
        Assert.Contains("no longer matches from frame", replay.Verdict);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"level\":3}\n", "not a Hangline replay")]
    [InlineData("{\"replay\":\"hangline-replay\",\"format\":99,\"build\":\"x\",\"options\":{},\"seeds\":{},\"settings\":[]}\n", "newer build")]
    public void Files_that_are_not_replays_are_refused_in_plain_words(string text, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(new StringReader(text)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_recording_cut_off_by_a_kill_still_replays_up_to_the_cut()
    {
        var (_, file) = Record(1);
        var lines = File.ReadAllLines(file);
        // Keeps the first half as whole lines and five characters of the next. With 101 lines that
        // is 50 whole lines and one broken one.
        var cut = string.Join("\n", lines.Take(lines.Length / 2)) + "\n" + lines[lines.Length / 2][..5];
        var replay = ReplayFile.Read(new StringReader(cut));
        Assert.Null(replay.Ending);
        // One of the whole lines is the header and the broken line is dropped, so 50 whole lines
        // give 49 frames.
        Assert.Equal(lines.Length / 2 - 1, replay.Frames.Count);
        // There is no recorded ending to compare, so a match here rests on the frames before the
        // cut.
        Assert.True(ReplayRunner.Play(replay).Matches);
    }
}
