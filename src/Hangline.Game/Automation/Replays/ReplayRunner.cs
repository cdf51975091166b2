using System.Globalization;
using Hangline.Engine;
using Hangline.Engine.Replay;
using Hangline.Engine.Sdk;
using Hangline.Game.Scenes;
using Hangline.Game.Services;

namespace Hangline.Game.Automation.Replays;

/// <summary>What a replay came to, beside what the recording says it came to.</summary>
public sealed record ReplayResult(
    bool Matches,
    int FramesPlayed,
    int? DivergedAt,
    string? Difference,
    bool SameBuild,
    string RecordedBuild,
    string ThisBuild,
    IReadOnlyDictionary<string, string> Ending,
    IReadOnlyDictionary<string, string>? RecordedEnding)
{
    /// <summary>One plain sentence on whether the replay matched, and if not where and probably why.</summary>
    public string Verdict
    {
        get
        {
            if (Matches) return string.Create(CultureInfo.InvariantCulture, $"the replay matches its recording frame for frame ({FramesPlayed} frames)");
            string where = string.Create(CultureInfo.InvariantCulture, $"from frame {DivergedAt}: {Difference}");
            return SameBuild
                ? $"the replay no longer matches its recording {where} (same build: please report this as a bug)"
                : $"the replay was recorded by build {RecordedBuild} and this is {ThisBuild}; it no longer matches {where}";
        }
    }
}

/// <summary>Plays a recording headless, from the settings it started with, and reports whether it matched.</summary>
public static class ReplayRunner
{
    public static ReplayResult Play(Replay replay, string? levelFolder = null)
    {
        var build = GameBuild.Create(levelFolder);
        using var host = new HeadlessHost(build); // settings in memory: a replay never touches a player's progress
        var ctx = host.Context;
        StoredSettings.Into(ctx.Store, replay.Header.Settings);
        RunRecording.Apply(ctx, replay.Header);
        LocalSdks.Register(ctx);

        var player = new ReplayPlayer(replay, host);
        host.FrameTap = player;
        host.Boot(0);
        while (!player.Done) host.Frame(0, default, false, false, false);
        player.CheckEnding(ctx);

        var thisBuild = RunRecording.BuildId(levelFolder);
        return new ReplayResult(player.DivergedAt is null, player.Played, player.DivergedAt, player.Difference,
            thisBuild == replay.Header.Build, replay.Header.Build, thisBuild, RunRecording.Ending(ctx), replay.Ending);
    }

    /// <summary>Reads and plays a replay file.</summary>
    /// <exception cref="ReplayFormatException">The file is not a replay this build can read.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static ReplayResult PlayFile(string path, string? levelFolder = null)
    {
        using var reader = new StreamReader(path);
        return Play(ReplayFile.Read(reader), levelFolder);
    }
}
