using System.Globalization;

namespace Hangline.Engine.Replay;

/// <summary>
/// Feeds a recording back into a game frame by frame (time steps, pointer, touches, pauses) and compares what
/// happens with what was recorded: the notifications delivered and the state checks. The first difference is kept,
/// so a replay that no longer matches says where instead of drifting on silently. After the last recorded frame
/// the live input passes through.
/// </summary>
public sealed class ReplayPlayer(Replay replay, GameHost host) : IFrameTap
{
    private readonly List<string> delivered = new();
    private int index;
    private bool applying;

    public Replay Replay => replay;

    /// <summary>Recorded frames played so far.</summary>
    public int Played => index;

    /// <summary>True once every recorded frame was played.</summary>
    public bool Done => index >= replay.Frames.Count;

    /// <summary>The first frame (1-based) where the game parted from the recording, or null while it matches.</summary>
    public int? DivergedAt { get; private set; }

    /// <summary>What differed at <see cref="DivergedAt"/>.</summary>
    public string? Difference { get; private set; }

    public void BeforeFrame(GameContext context, ref FrameInput input)
    {
        applying = !Done;
        if (!applying) return;
        var f = replay.Frames[index];
        if (f.PauseBefore is { } pause) host.Pause(pause);
        input = f.Input;
        context.Input.FeedTouches(f.Touches ?? []);
        delivered.Clear();
    }

    public void Delivered(string label)
    {
        if (applying) delivered.Add(label);
    }

    public void Paused(bool paused)
    {
    }

    public void AfterFrame(GameContext context)
    {
        if (!applying) return;
        var f = replay.Frames[index++];
        if (DivergedAt is not null) return;
        var expected = f.Delivered ?? [];
        if (!expected.SequenceEqual(delivered))
            Diverge($"the recording got [{string.Join(", ", expected)}] from outside, this run got [{string.Join(", ", delivered)}]");
        else if (f.Check is { } check && StateCheck.Of(context) != check)
            Diverge("the game's state differs from the recording's");
    }

    /// <summary>After the last frame: compares the final state with the recording's ending, if it has one.</summary>
    public void CheckEnding(GameContext context)
    {
        if (DivergedAt is not null || replay.Ending is not { } ending || !ending.TryGetValue("check", out var check)) return;
        if (StateCheck.Of(context).ToString("x16", CultureInfo.InvariantCulture) != check)
        {
            index = replay.Frames.Count;
            Diverge("the final state differs from the recording's");
        }
    }

    private void Diverge(string what)
    {
        DivergedAt = index;
        Difference = what;
    }
}
