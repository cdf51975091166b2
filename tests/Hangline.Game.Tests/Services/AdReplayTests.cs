/*
 * Records a headless run whose ads do not fill, then plays the file back to show that the ad
 * settings travel with it. The replay must match as recorded, and must stop matching once the
 * header names another ad profile.
 */
using Hangline.Engine;
using Hangline.Engine.Replay;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation.Replays;
using Hangline.Game.Scenes;

namespace Hangline.Game.Tests.Services;

public sealed class AdReplayTests : IDisposable
{
    /// <summary>
    /// A random name per test instance keeps parallel runs from sharing a file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "hangline-ad-replay-" + Guid.NewGuid().ToString("N") + ".replay");

    public void Dispose() => File.Delete(file);

    [Fact]
    public void A_recording_keeps_its_ad_profile_so_the_replay_sees_the_same_notifications_on_the_same_frames()
    {
        var profile = AdProfile.Never with { Seed = 9 };
        using (var host = new HeadlessHost(GameBuild.Create()))
        {
            var ctx = host.Context;
            // The profile goes in before the SDKs are registered and the header is built, and the
            // recorder is attached before boot, so the recording starts with the first frame.
            ctx.Services.Set(profile);
            LocalSdks.Register(ctx);
            using var recorder = ReplayRecorder.Create(file, RunRecording.Header(ctx, RunRecording.Options(ctx, null, false)));
            host.FrameTap = recorder;
            host.Boot(0);
            host.Seconds(15);
            recorder.Finish(ctx, RunRecording.Ending(ctx));
        }

        // Read after the block above has disposed the recorder and the host.
        var text = File.ReadAllText(file);
        Assert.Contains("ad:load-failed", text, StringComparison.Ordinal);
        var options = ReplayFile.Read(new StringReader(text)).Header.Options;
        Assert.Equal(("never", "9"), (options["ads"], options["adsSeed"]));
        var replay = ReplayRunner.PlayFile(file);
        Assert.True(replay.Matches, replay.Verdict);

        // Played back with the default ads, the first load fills instead of failing: the replay says so.
        File.WriteAllText(file, text.Replace("\"ads\":\"never\"", "\"ads\":\"always\"", StringComparison.Ordinal));
        Assert.False(ReplayRunner.PlayFile(file).Matches);
    }
}
