using Hangline.Engine;
using Hangline.Engine.Replay;
using Hangline.Game.Automation;
using Hangline.Game.Automation.Replays;

namespace Hangline.App;

/// <summary>
/// The window's --record and --replay: a recording writes every frame of the run to a file; a replay feeds a file's
/// frames back from the settings it started with, in memory, so a player's progress is never touched, and then
/// lets the live input take over.
/// </summary>
internal sealed class WindowRecording : IDisposable
{
    private readonly string path;
    private readonly Replay? replay;
    private ReplayRecorder? recorder;
    private ReplayPlayer? player;
    private bool reported;

    private WindowRecording(string path, Replay? replay)
    {
        this.path = path;
        this.replay = replay;
    }

    /// <summary>True when playing a file back (the game then keeps its settings in memory).</summary>
    public bool IsReplay => replay is not null;

    /// <summary>The level the run opens: the recorded one for a replay, else the command line's.</summary>
    public int? Level(int? commandLine) => replay is null ? commandLine : RunRecording.LevelOf(replay.Header);

    /// <summary>Offline as recorded for a replay, else as the command line says.</summary>
    public bool Offline(bool commandLine) => replay is null ? commandLine : replay.Header.Options.GetValueOrDefault("offline") == "true";

    /// <summary>Reads a replay file or checks a recording can be written, before the window opens; null for neither.</summary>
    public static bool TryOpen(AppOptions options, TextWriter errors, out WindowRecording? session)
    {
        session = null;
        if (options.RecordFile is not null && options.ReplayFile is not null)
        {
            errors.WriteLine("--record and --replay cannot be given together: record a live run, or play one back.");
            return false;
        }
        if (options.ReplayFile is { } file)
        {
            try
            {
                using var reader = new StreamReader(file);
                session = new WindowRecording(file, ReplayFile.Read(reader));
                return true;
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"--replay takes a Hangline replay file, and \"{file}\" is not one: {e.Message}.");
                return false;
            }
        }
        if (options.RecordFile is { } record) session = new WindowRecording(record, null);
        return true;
    }

    /// <summary>Before the first frame: the recorded settings for a replay, or the recording's header.</summary>
    public bool Attach(DesktopHost host, AppOptions options, TextWriter errors)
    {
        var ctx = host.Context;
        if (replay is not null)
        {
            StoredSettings.Into(ctx.Store, replay.Header.Settings);
            RunRecording.Apply(ctx, replay.Header);
            player = new ReplayPlayer(replay, host.Host);
            host.Host.FrameTap = player;
            return true;
        }
        try
        {
            var header = RunRecording.Header(ctx, RunRecording.Options(ctx, options.Level, options.Offline));
            recorder = ReplayRecorder.Create(path, header);
            host.Host.FrameTap = recorder;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"--record could not write \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Once a frame: says how a replay went once its last recorded frame has played.</summary>
    public void AfterFrame(DesktopHost host)
    {
        if (player is null || reported || !player.Done) return;
        reported = true;
        player.CheckEnding(host.Context);
        var result = new ReplayResult(player.DivergedAt is null, player.Played, player.DivergedAt, player.Difference,
            RunRecording.BuildId() == replay!.Header.Build, replay.Header.Build, RunRecording.BuildId(), RunRecording.Ending(host.Context), replay.Ending);
        Console.WriteLine($"replay: {result.Verdict}; the game goes on with your input");
        host.Context.Log.Log($"replay of {path}: {result.Verdict}");
    }

    /// <summary>At quit: the recording's ending.</summary>
    public void Finish(DesktopHost host)
    {
        if (recorder is null) return;
        try { recorder.Finish(host.Context, RunRecording.Ending(host.Context)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { host.Context.Log.Log($"--record: could not finish {path}: {e.Message}"); }
        Console.WriteLine($"recorded {recorder.Frames} frames to {path}");
    }

    public void Dispose() => recorder?.Dispose();
}
