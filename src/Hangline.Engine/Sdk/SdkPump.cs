using System.Collections.Concurrent;

namespace Hangline.Engine.Sdk;

/// <summary>An SDK that keeps time of its own (delays, a playing video): the host advances it once a frame.</summary>
public interface ISdkDriven
{
    /// <summary>Moves the SDK's clock on by <paramref name="seconds"/> (the frame's wall time).</summary>
    void Advance(double seconds);

    /// <summary>True while the SDK shows something full-screen that takes all input from the game.</summary>
    bool CapturesInput { get; }
}

/// <summary>
/// The way from the SDKs into the game: SDKs post their notifications here from any thread, and the host runs
/// them on the main thread in the input step of the next frame, after advancing the SDKs that keep time.
/// </summary>
public sealed class SdkPump
{
    private readonly ConcurrentQueue<(Action Work, string? Label)> queue = new();
    private readonly List<ISdkDriven> driven = new();
    private readonly EngineLog? log;

    /// <summary>Creates a pump; a failing notification is reported to <paramref name="log"/>.</summary>
    public SdkPump(EngineLog? log = null) => this.log = log;

    /// <summary>Queues a notification; safe from any thread.</summary>
    public void Post(Action notification) => queue.Enqueue((notification, null));

    /// <summary>Queues a notification with a label that says what it is ("ad:loaded"), so a replay can check it arrived on the same frame.</summary>
    public void Post(Action notification, string label) => queue.Enqueue((notification, label));

    /// <summary>Adds an SDK to advance every frame (once).</summary>
    public void Drive(ISdkDriven sdk)
    {
        if (!driven.Contains(sdk)) driven.Add(sdk);
    }

    /// <summary>True while any driven SDK shows a full-screen view.</summary>
    public bool CapturesInput
    {
        get
        {
            for (int i = 0; i < driven.Count; i++)
                if (driven[i].CapturesInput) return true;
            return false;
        }
    }

    /// <summary>Notifications waiting for the next frame.</summary>
    public int Pending => queue.Count;

    /// <summary>Host hook: advances the driven SDKs, then runs every queued notification (main thread only), telling <paramref name="tap"/> of labelled ones.</summary>
    public void Run(double seconds, IFrameTap? tap = null)
    {
        seconds = Math.Max(0, seconds);
        for (int i = 0; i < driven.Count; i++) driven[i].Advance(seconds);
        // Only what was queued before this pass: a handler that posts again is served next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var queued); n--)
        {
            if (queued.Label is { } label) tap?.Delivered(label);
            try { queued.Work(); }
            catch (Exception e) { log?.Log($"Exception in queued work: {e}"); }
        }
    }
}
